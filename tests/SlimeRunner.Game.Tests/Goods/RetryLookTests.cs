using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Goods;

/// <summary>
/// The body's look on a retry, through real contacts: the road keeps one wild slime and two traps or pipes, set on the
/// road's centre line, and everything else is taken off it.
/// </summary>
public sealed class RetryLookTests : PlayerGoodsFixture
{
    private Node Body => Player.body!;

    /// <summary>Only form 0 shown, every part hidden, normal size: the look of a fresh attempt.</summary>
    private void AssertFreshLook()
    {
        Assert.True(Form(0).ActiveSelf, "form 0 is shown");
        for (var k = 1; k < Player.slime_forms.Count; k++)
        {
            Assert.False(Form(k).ActiveSelf, $"form {k} is hidden");
        }

        for (var k = 0; k < Player._slime_parts.Length; k++)
        {
            Assert.False(Part(k).ActiveSelf, $"part {k} is hidden");
        }

        Assert.Equal(Vector3.One, Body.LocalScale);
        Assert.Equal(0, Fixed);
        Assert.Equal(0, Count);
    }

    /// <summary>Hides every placed goods but the ones given and stands those on the road's centre line, at the path points given.</summary>
    private void KeepOnly(params (RoadGoods Goods, int PathPoint)[] kept)
    {
        var lists = new[]
        {
            SlimeManager.instance!.road_goods_list, TrapManager.instance!.road_goods_list,
            BarrierManager.instance!.road_goods_list, BeanManager.instance!.road_goods_list,
        };
        foreach (var goods in lists.SelectMany(l => l))
        {
            goods.Node.SetActive(false);
        }

        var path = Game.RoadPaths.GetChild(0);
        foreach (var (goods, point) in kept)
        {
            var here = path.GetChild(point).Position;
            var along = path.GetChild(point + 1).Position - here;
            goods.Node.SetActive(true);
            goods.Node.Position = here;
            goods.Node.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(along.X, along.Z), 0f, 0f);
        }
    }

    [Fact]
    public void A_retry_after_every_part_was_lost_looks_like_the_first_attempt()
    {
        AssertFreshLook();
        var traps = Placed<RoadGoods>(TrapManager.instance!.road_goods_list).Where(g => g is Trap or Pipe).ToList();
        KeepOnly((Slimes()[0], 2), (traps[0], 6), (traps[1], 10));

        Game.Tap(Game.Panels.start_button);
        Host.RunUntil("the slime merged", () => Fixed == 1, 600);
        Assert.True(Part(0).ActiveSelf);
        Host.RunUntil("the first cut took the part", () => Count == 0 && !Part(0).ActiveSelf, 900);
        Assert.All(Player.slime_forms, f => Assert.False(f.ActiveSelf));
        Host.RunUntil("the second cut found no part left", () => Dead, 900);
        Host.RunUntil("the road was lost", () => Game.Panels.fail_end.ActiveInHierarchy, 120);

        Game.Tap(Game.Panels.resume_button);

        Assert.False(Dead);
        AssertFreshLook();
    }
}
