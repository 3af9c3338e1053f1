using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Goods;

namespace SlimeRunner.Game.Tests.Cameras;

/// <summary>The running view backs off and rises as the body grows, and comes back once the body is small again.</summary>
public sealed class RunnerViewTests : PlayerGoodsFixture
{
    /// <summary>Where the camera sits in the player's own axes.</summary>
    private Vector3 ViewOffset() => Player.Node.InverseTransformPoint(Value.follow_camera.Node.Position);

    [Fact]
    public void A_bigger_body_pulls_the_camera_back_and_up()
    {
        Host.RunSeconds(2f);
        var small = ViewOffset();
        Assert.Equal(0f, Player.body_growth);

        MergeFinished(6);
        Host.RunSeconds(3f);
        var big = ViewOffset();

        Assert.True(Player.body_growth > 0.8f, $"growth {Player.body_growth}");
        Assert.True(big.Y - small.Y > 0.6f, $"up {big.Y - small.Y}");
        Assert.True(small.Z - big.Z > 1f, $"back {small.Z - big.Z}");

        // The view the engine draws is the camera node's own, which is where the pull-back went.
        var drawn = Host.Runtime.RenderWorld.MainCamera!.Node;
        Assert.Same(Value.follow_camera.Node, drawn);

        // The end of a fight takes the body back to its first size.
        Player.player_exp_counter!.ResetExpCounter();
        Host.RunSeconds(3f);
        Assert.Equal(0f, Player.body_growth);
        Assert.True(Vector3.Distance(small, ViewOffset()) < 0.05f);
    }
}
