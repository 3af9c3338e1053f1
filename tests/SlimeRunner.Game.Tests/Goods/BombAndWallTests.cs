/*
 * Drives a bomb, a breakable wall and the BreakRecycle helper frame by frame on the fixture's
 * small road. A touch through GoodsReact starts a timed effect, Host steps move time and physics
 * on, and RecycleRoadGoods puts the goods back into their unused state. The wall tests depend on
 * frame counts, because walls share one hide timer that a later touch takes over and a recycle
 * cancels. The last test calls the recycler directly to show what it records and restores.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Goods;

public sealed class BombAndWallTests : GoodsFixture
{
    /// <summary>
    /// Local places of the three bricks, in child order; the tests compare whole sequences against
    /// this array, so order matters.
    /// </summary>
    private static readonly Vector3[] FragmentPlaces =
    [
        new(-0.5f, 0.25f, 0f), new(0.5f, 0.25f, 0f), new(0f, 0.75f, 0f),
    ];

    /// <summary>
    /// Bricks are added in the build callback, which runs before the BreakWall component is added
    /// and started, so the wall finds them in place. They begin kinematic, so physics leaves them
    /// alone until the wall breaks.
    /// </summary>
    private BreakWall AddWall(Vector3 position, Vector3 fragmentEuler = default) => AddGoods<BreakWall>(position, node =>
    {
        foreach (var place in FragmentPlaces)
        {
            var fragment = new Node("Brick", node) { LocalPosition = place, LocalEulerAngles = fragmentEuler };
            fragment.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.45f, 0.4f);
            fragment.AddComponent<RigidBody>().IsKinematic = true;
        }
    });

    /// <summary>
    /// Evaluated afresh on each enumeration, so the result reflects the bodies' state at that
    /// moment.
    /// </summary>
    private static IEnumerable<RigidBody> Bodies(BreakWall wall) => wall.Node.Children.Select(c => c.GetComponent<RigidBody>()!);

    [Fact]
    public void A_bomb_without_arguments_does_nothing()
    {
        var bomb = AddGoods<Bomb>(new Vector3(0f, 0f, 5f));
        bomb.GoodsReact(null, Handle);

        Assert.True(bomb.Node.ActiveSelf);
        Assert.False(bomb.is_trigger);
        Assert.False(BombFX.IsPlaying);
        Assert.Equal(0, HandleCalls);
    }

    [Fact]
    public void A_bomb_with_arguments_blows_up_follows_itself_for_half_a_second_and_hands_back_at_once()
    {
        var bomb = AddGoods<Bomb>(new Vector3(1f, 0f, 5f));
        // The second argument is the node the blast follows, here the bomb itself.
        bomb.GoodsReact([new object(), bomb.Node], Handle);

        Assert.Equal(1, HandleCalls);
        Assert.False(bomb.Node.ActiveSelf);
        Assert.True(bomb.is_trigger);
        Assert.True(BombFX.IsPlaying);

        // The blast starts at the bomb, not where the last one went off.
        Assert.Equal(bomb.Node.Position, BombFX.Node.Position);
        // Moves the already hidden bomb to show that the effect keeps following its node and does
        // not just stay where it started.
        bomb.Node.Position += new Vector3(0f, 0f, 1f);
        Host.Step();
        Assert.Equal(bomb.Node.Position, BombFX.Node.Position);
        Host.RunUntil("the bomb effect stopped", () => !BombFX.IsPlaying, 40);
        // The clock includes the frame run while building the bomb, and the upper bound leaves
        // room for whole frames.
        Assert.InRange(Host.Runtime.Clock.Time, 0.5f, 0.55f);

        bomb.RecycleRoadGoods(new BreakRecycle());
        Assert.False(bomb.is_trigger);
        Assert.False(bomb.Node.ActiveSelf);
    }

    [Fact]
    public void A_wall_hands_back_first_then_breaks_and_is_hidden_a_second_later()
    {
        var wall = AddWall(new Vector3(0f, 0f, 5f));
        var kinematicDuringHandler = false;
        // All bodies must still be kinematic when the handler runs; they are released only
        // afterwards.
        wall.GoodsReact(null, () => kinematicDuringHandler = Bodies(wall).All(b => b.IsKinematic));

        Assert.True(kinematicDuringHandler);
        Assert.All(Bodies(wall), b => Assert.False(b.IsKinematic));
        Assert.True(wall.is_trigger);

        // The wall is still shown after 49 frames and hidden by the 51st, which pins the delay
        // without depending on how the last frame rounds.
        Host.RunFrames(49);
        Assert.True(wall.Node.ActiveSelf);
        Host.RunFrames(2);
        Assert.False(wall.Node.ActiveSelf);
    }

    [Fact]
    public void A_second_wall_within_a_second_takes_the_timer_and_only_it_is_hidden()
    {
        var first = AddWall(new Vector3(0f, 0f, 5f));
        var second = AddWall(new Vector3(0f, 0f, 9f));
        first.GoodsReact(null, null);
        Host.RunFrames(20);
        second.GoodsReact(null, null);

        // By now 65 frames have passed since the first touch, beyond the first wall's own delay,
        // but only 45 since the second. Both walls are still shown because the second touch
        // restarted the shared timer.
        Host.RunFrames(45);
        Assert.True(first.Node.ActiveSelf);
        Assert.True(second.Node.ActiveSelf);
        // Brings the second wall to 51 frames, when its hide has run. The 60 frames after that
        // show that the first wall's hide was lost, not merely late.
        Host.RunFrames(6);
        Assert.False(second.Node.ActiveSelf);
        Host.RunFrames(60);
        Assert.True(first.Node.ActiveSelf);

        // Fragments lie where physics left them until the recycle.
        Assert.NotEqual(FragmentPlaces[2], first.Node.GetChild(2).LocalPosition);
        first.RecycleRoadGoods(new BreakRecycle());
        Assert.Equal(FragmentPlaces, first.Node.Children.Select(c => c.LocalPosition));
    }

    [Fact]
    public void A_wall_recycled_before_its_second_is_whole_hidden_and_not_hidden_again_once_placed()
    {
        var wall = AddWall(new Vector3(0f, 0f, 5f));
        wall.GoodsReact(null, null);
        // Stops about halfway, with the bricks loose and the hide still pending.
        Host.RunFrames(25);

        wall.RecycleRoadGoods(new BreakRecycle());
        Assert.False(wall.Node.ActiveSelf);
        Assert.False(wall.is_trigger);
        wall.Node.SetActive(true); // placement shows the walls it uses
        Assert.Equal(FragmentPlaces, wall.Node.Children.Select(c => c.LocalPosition));
        Assert.All(Bodies(wall), b =>
        {
            // Restoring places is not enough: a brick left non-kinematic or with speed would drift
            // off again once the wall is shown.
            Assert.True(b.IsKinematic);
            Assert.Equal(Vector3.Zero, b.Velocity);
        });

        // Makes 55 frames since the touch, past the moment when the old hide would have come.
        Host.RunFrames(30);
        Assert.True(wall.Node.ActiveSelf); // the old hide was dropped with the recycle
    }

    [Fact]
    public void An_untouched_wall_is_hidden_by_a_recycle()
    {
        var wall = AddWall(new Vector3(0f, 0f, 5f));
        Host.RunFrames(2);
        wall.RecycleRoadGoods(new BreakRecycle());
        Assert.False(wall.Node.ActiveSelf);
    }

    [Fact]
    public void Fragments_come_back_without_rotation()
    {
        // The bricks start turned, yet the wall's recycle returns them to identity and not to
        // their starting angles.
        var wall = AddWall(Vector3.Zero, new Vector3(0f, 30f, 10f));
        wall.GoodsReact(null, null);
        Host.RunFrames(10);

        wall.RecycleRoadGoods(new BreakRecycle());

        Assert.All(wall.Node.Children, c => Assert.Equal(Quaternion.Identity, c.LocalRotation));
    }

    [Fact]
    public void The_recycler_records_and_restores_local_places()
    {
        var br = new BreakRecycle();
        var wall = AddWall(Vector3.Zero, new Vector3(0f, 45f, 0f));
        br.GetFragmentsPos(wall.Node, out var positions);
        br.GetFragmentsEulerAngle(wall.Node, out var angles);
        Assert.Equal(FragmentPlaces, positions);
        Assert.All(angles, a => Assert.Equal(45f, a.Y, 3));

        // Frees the bricks so that physics moves them, giving the restore below something to undo.
        foreach (var body in Bodies(wall))
        {
            body.IsKinematic = false;
        }

        Host.RunFrames(20);
        br.RecycleFragments(wall.Node, positions, angles);
        Assert.Equal(FragmentPlaces, wall.Node.Children.Select(c => c.LocalPosition));
        Assert.All(wall.Node.Children, c => Assert.Equal(45f, c.LocalEulerAngles.Y, 3));

        // Null arrays are allowed: each brick then goes to the local origin with no rotation, and
        // is made kinematic as before.
        br.RecycleFragments(wall.Node, null, null);
        Assert.All(wall.Node.Children, c =>
        {
            Assert.Equal(Vector3.Zero, c.LocalPosition);
            Assert.Equal(Quaternion.Identity, c.LocalRotation);
            Assert.True(c.GetComponent<RigidBody>()!.IsKinematic);
        });

        // A node without children gives an empty array, and restoring it with null angles must not
        // throw.
        var empty = new Node("Empty", Host.Scene);
        br.GetFragmentsPos(empty, out var none);
        Assert.Empty(none);
        br.RecycleFragments(empty, none, null);
    }
}
