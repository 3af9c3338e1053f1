/*
 * Touches one goods of each kind, with reduce motion off and on, and watches the following frames
 * for the edge flash, the camera shake and the floating minus one. Flash and shake need both a
 * cutting goods or bomb and the setting off, while the minus one depends on the goods alone. A
 * second test plays the feedback directly, without a contact, to show that repeated shakes leave
 * the camera where it was.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Goods;

/// <summary>
/// Hits that are felt: only cuts and bombs flash the screen's edge and shake the camera, never with reduce motion
/// on; a lost part floats a "−1" either way.
/// </summary>
public sealed class HitFeedbackTests : PlayerGoodsFixture
{
    public static TheoryData<string, bool> Kinds()
    {
        var data = new TheoryData<string, bool>();
        foreach (var kind in new[] { "Slime", "GreenBean", "RedBean", "BreakWall", "Trap", "Pipe", "GroundSpineGroup", "Bomb" })
        {
            data.Add(kind, false);
            data.Add(kind, true);
        }

        return data;
    }

    /// <summary>
    /// Any name without its own arm, "Bomb" included, gives a bomb. Slime takes index 3, clear of
    /// the two that the merges before it use up.
    /// </summary>
    private RoadGoods Goods(string kind) => kind switch
    {
        "Slime" => Slimes()[3],
        "GreenBean" => Placed<GreenBean>(BeanManager.instance!.road_goods_list)[0],
        "RedBean" => Placed<RedBean>(BeanManager.instance!.road_goods_list)[0],
        "BreakWall" => Placed<BreakWall>(BarrierManager.instance!.road_goods_list)[0],
        "Trap" => PlacedTrap<Trap>(),
        "Pipe" => PlacedTrap<Pipe>(),
        "GroundSpineGroup" => PlacedTrap<GroundSpineGroup>(),
        _ => ABomb(),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_cuts_and_bombs_flash_and_shake_and_reduce_motion_stops_both(string kind, bool reduceMotion)
    {
        // Two parts are on the player first, so a cut has one to take and does not end the run.
        MergeFinished(2);
        Host.RunFrames(10);
        GameContext.Of(Host.Runtime).settings.reduce_motion.Value = reduceMotion;
        var goods = Goods(kind);
        var cutter = goods is Trap or Pipe or GroundSpineGroup or Bomb;

        Touch(goods);
        var flashed = false;
        var shaken = false;
        var minus = false;
        for (var frame = 0; frame < 30; frame++)
        {
            Host.Step();
            var flash = Game.Panels.hit_flash!;
            // Gathered over all 30 frames, since an effect may be gone again by the last one.
            flashed |= flash.Node.ActiveInHierarchy && flash.color.A > 0f;
            shaken |= Value.follow_camera.shake_offset.LengthSquared() > 0f;
            minus |= Game.Panels.minus_one!.ActiveInHierarchy;
        }

        // A Trap gives true with the setting off and false with it on; a Slime gives false in both
        // cases.
        Assert.Equal(cutter && !reduceMotion, flashed);
        Assert.Equal(cutter && !reduceMotion, shaken);
        Assert.Equal(cutter, minus);
        // The text is checked for harmless kinds too, where the label stays hidden; it uses the
        // minus sign U+2212, not a hyphen.
        Assert.Equal("\u22121", Game.Panels.minus_one!.GetComponent<UiText>()!.text);

        // Both die away and leave the camera where the follow alone puts it.
        Host.RunSeconds(1f);
        Assert.False(Game.Panels.hit_flash!.Node.ActiveInHierarchy);
        Assert.Equal(System.Numerics.Vector3.Zero, Value.follow_camera.shake_offset);
        Assert.False(Game.Panels.minus_one.ActiveInHierarchy);
    }

    [Fact]
    public void A_shake_never_drifts_the_camera_off_its_follow()
    {
        var still = Value.follow_camera.Node.Position;
        for (var i = 0; i < 5; i++)
        {
            Game.Panels.PlayHitFeedback(Player.Node, part_lost: false);
            Host.RunFrames(7);
        }

        Host.RunSeconds(1f);
        // An offset left in the position by each shake would add up over the five and exceed this
        // tolerance.
        Assert.True(System.Numerics.Vector3.Distance(still, Value.follow_camera.Node.Position) < 1e-3f);
    }
}
