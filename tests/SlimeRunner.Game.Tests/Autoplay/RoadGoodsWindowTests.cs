/*
 * Tests when RoadGoodsWindow looks at goods again after leaving them asleep. The constructor sets
 * a slime and a bomb outside the window and has it find them; each test then changes the scene,
 * calls Look and reads the members count. Plain counts the same goods directly from their
 * positions, as a check on the expected number.
 */
using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Goods;

namespace SlimeRunner.Game.Tests.Autoplay;

/// <summary>
/// Goods outside the autopilot's window sleep, and whatever could bring one inside wakes it: the carrier going
/// ahead or turning, the goods moved, or the carrier scaled.
/// </summary>
public sealed class RoadGoodsWindowTests : GoodsFixture
{
    private readonly Node _carrier;
    private readonly Slime _slime;
    private readonly Bomb _bomb;
    private readonly RoadGoodsWindow _window = new();

    public RoadGoodsWindowTests()
    {
        _carrier = new Node("Carrier", Host.Scene);
        // With the carrier at the origin, the slime is too far ahead at 20 and the bomb too far
        // behind at -6, so neither starts as a member.
        _slime = AddWildSlime(new Vector3(0f, 0f, 20f));
        _bomb = AddGoods<Bomb>(new Vector3(0.5f, 0f, -6f));
        _window.FindGoods(Host.Scene);
    }

    [Theory]
    [InlineData("carrier goes ahead", 1)]
    [InlineData("carrier turns round", 1)]
    [InlineData("slime moved near", 1)]
    [InlineData("carrier scaled", 1)]
    [InlineData("carrier steps aside", 0)]
    public void A_sleeping_goods_is_found_once_it_could_be_in_the_window(string change, int members)
    {
        _window.Look(_carrier);
        Assert.Equal(2, _window.looked);
        Assert.Equal(0, _window.members);
        _window.Look(_carrier);
        // Nothing has moved since the first look, so both goods must still be asleep and go
        // unexamined.
        Assert.Equal(0, _window.looked);

        switch (change)
        {
            case "carrier goes ahead":
                // Brings the slime to 6 ahead and leaves the bomb 20 behind.
                _carrier.Position = new Vector3(0f, 0f, 14f);
                break;
            case "carrier turns round":
                // Half a turn swaps front and back: the bomb is now 6 ahead and the slime 20
                // behind.
                _carrier.LocalEulerAngles = new Vector3(0f, 180f, 0f);
                break;
            case "slime moved near":
                _slime.Node.Position = new Vector3(0.3f, 0f, 4f);
                break;
            case "carrier scaled":
                // Scaling by 3 divides local distances, so the slime at 20 comes to about 6.67,
                // though nothing has changed position.
                _carrier.LocalScale = new Vector3(3f);
                break;
            default:
                // A sideways step leaves both distances ahead unchanged, so the window stays
                // empty.
                _carrier.Position = new Vector3(0.2f, 0f, 0f);
                break;
        }

        _window.Look(_carrier);
        Assert.Equal(members, _window.members);
        Assert.Equal(members, Plain());
    }

    [Fact]
    public void A_goods_shown_again_is_in_the_window_at_once()
    {
        _slime.Node.Position = new Vector3(0f, 0f, 3f);
        _slime.Node.SetActive(false);
        // The slime is within range but hidden, so only its active flag keeps it out; showing it
        // must take effect on the next look without any movement.
        _window.Look(_carrier);
        Assert.Equal(0, _window.members);

        _slime.Node.SetActive(true);
        _window.Look(_carrier);
        Assert.Equal(1, _window.members);
        Assert.Equal(1, Plain());
    }

    /// <summary>The slimes and hazards a look at every goods finds in the window.</summary>
    private int Plain()
    {
        var n = 0;
        foreach (var g in new RoadGoods[] { _slime, _bomb })
        {
            n += g.Node.ActiveInHierarchy && !g.is_trigger && LaneCost.InWindow(_carrier.InverseTransformPoint(g.Node.Position).Z) ? 1 : 0;
        }

        return n;
    }
}
