/*
 * Follows a wild slime through its merge into a hanging slime, and through the ways that merge can
 * be cut short. GoodsReact starts it with the hanging node as its argument; it then flies in,
 * changes the hanging slime and flashes, and the handler runs at the end. HandleCalls shows
 * whether that end was reached. ForceStopMerge cancels the merge, while RecycleRoadGoods hides the
 * slime and lets the merge go on.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Goods;

/// <summary>
/// Frame counts here rest on a 0.02 s step. For a hanging slime 1.6 away, the flight ends in frame
/// 9, the change in frame 55 and the flash in frame 70.
/// </summary>
public sealed class SlimeTests : GoodsFixture
{
    private static readonly int PerformCode = Animator.StringToHash("perform_code");

    [Fact]
    public void Without_arguments_nothing_changes()
    {
        var slime = AddWildSlime(Vector3.Zero);
        // Null arguments leave the slime untouched: the collider stays on and no timer starts, so
        // a later contact can still begin a merge.
        slime.GoodsReact(null, Handle);
        Host.RunFrames(5);

        Assert.True(slime.slime_collider!.Enabled);
        Assert.False(slime.is_trigger);
        Assert.Null(slime.timer_event);
        Assert.Equal(Vector3.Zero, slime.Node.Position);
        Assert.Equal(0, HandleCalls);
    }

    [Fact]
    public void A_merge_flies_in_then_changes_the_hanging_slime_then_flashes_in_and_ends()
    {
        var slime = AddWildSlime(Vector3.Zero);
        var hang = AddHangingSlime(new Vector3(0f, 0f, 1.6f));
        slime.GoodsReact([hang.Node], Handle);
        // The collider goes off at the contact, which keeps the same slime from being touched
        // again while it merges.
        Assert.False(slime.slime_collider!.Enabled);
        Assert.True(slime.is_trigger);

        // Phase 1: 0.16 a physics step straight at the hanging slime, until within 0.2.
        Host.Step();
        Assert.Equal(0.16f, slime.Node.Position.Z, 4);
        // The 1 is the step already run above. After 8 steps 0.32 is left, after 9 steps 0.16,
        // which is the first distance within 0.2.
        var approach = 1 + Frames(() => !slime.Node.ActiveSelf);
        Assert.Equal(9, approach);

        // Phase 2 began in that same frame: the hanging slime shows, the hips sit at the upper body, the ball is tiny.
        Assert.True(hang.Node.ActiveSelf);
        Assert.Equal(hang.UpBody.Position, hang.Hips.Position);
        Assert.Equal(1f - 0.015f, hang.UpBody.LocalScale.X, 4);
        Assert.Equal(0.015f, hang.ChangeBall.LocalScale.X, 4);
        Assert.Equal(0f, hang.Flash.Color.A);

        // It shrinks the upper body in late updates until it is no bigger than 0.3.
        var change = 1 + Frames(() => !hang.UpBody.ActiveSelf);
        Assert.Equal(47, change);
        Assert.InRange(hang.UpBody.LocalScale.X, 0.28f, 0.3f);
        Assert.Equal(0, HandleCalls);

        // Phase 3: 0.3 s of flash in physics steps, then the end.
        var flash = Frames(() => HandleCalls > 0);
        Assert.Equal(15, flash);
        // The flash gains 0.017 alpha a step, reaching 0.255. The ball grew by 0.015 in each of 47
        // changes and grows by 0.0045 in each of 15 flash steps, about 0.7725 in all.
        Assert.Equal(15 * 0.017f, hang.Flash.Color.A, 4);
        Assert.Equal(47 * 0.015f + 15 * 0.0045f, hang.ChangeBall.LocalScale.X, 3);
        Assert.False(hang.Node.ActiveSelf);
        Assert.False(slime.Node.ActiveSelf);
        Assert.True(slime.slime_collider.Enabled);
        Assert.Null(slime.timer_event);

        // Running on shows that the end happens once and the timer does not fire again.
        Host.RunFrames(20);
        Assert.Equal(1, HandleCalls);
    }

    [Fact]
    public void Stopped_while_flying_it_stays_where_it_is_and_can_be_touched_again()
    {
        var slime = AddWildSlime(Vector3.Zero);
        var hang = AddHangingSlime(new Vector3(0f, 0f, 3f));
        slime.GoodsReact([hang.Node], Handle);
        // Three steps cover 0.48 of the 3 units, so the slime is surely still in flight when it is
        // stopped.
        Host.RunFrames(3);
        var stoppedAt = slime.Node.Position;

        slime.ForceStopMerge();
        Host.RunFrames(10);

        Assert.Equal(stoppedAt, slime.Node.Position);
        Assert.True(slime.Node.ActiveSelf);
        Assert.True(slime.slime_collider!.Enabled);
        Assert.False(hang.Node.ActiveSelf);
        Assert.Null(slime.timer_event);

        // A full second merge proves that the stop left no state behind that would block a new
        // contact.
        slime.GoodsReact([hang.Node], Handle);
        Host.RunUntil("the merge handler ran", () => HandleCalls == 1, 200);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    public void Stopped_while_changing_or_flashing_it_stays_hidden_and_never_ends(int frames)
    {
        var slime = AddWildSlime(Vector3.Zero);
        var hang = AddHangingSlime(new Vector3(0f, 0f, 1.6f));
        slime.GoodsReact([hang.Node], Handle);
        Host.RunFrames(frames);
        Assert.False(slime.Node.ActiveSelf);
        Assert.True(hang.Node.ActiveSelf);

        slime.ForceStopMerge();
        // At most 50 frames of the merge were left, so 100 would have exposed a handler that still
        // ran.
        Host.RunFrames(100);

        Assert.False(slime.Node.ActiveSelf);
        Assert.False(hang.Node.ActiveSelf);
        Assert.True(slime.slime_collider!.Enabled);
        Assert.Equal(0, HandleCalls);
    }

    [Fact]
    public void Force_stop_without_a_merge_does_nothing()
    {
        var slime = AddWildSlime(new Vector3(1f, 0f, 2f));
        slime.ForceStopMerge();

        Assert.True(slime.Node.ActiveSelf);
        Assert.True(slime.slime_collider!.Enabled);
        Assert.Equal(new Vector3(1f, 0f, 2f), slime.Node.Position);
    }

    [Fact]
    public void A_recycle_hides_the_slime_but_lets_its_merge_finish()
    {
        var slime = AddWildSlime(Vector3.Zero);
        var hang = AddHangingSlime(new Vector3(0f, 0f, 1f));
        slime.GoodsReact([hang.Node], Handle);
        Host.RunFrames(2);

        slime.RecycleRoadGoods(new BreakRecycle());

        Assert.False(slime.is_trigger);
        Assert.False(slime.Node.ActiveSelf);
        // The merge does not depend on the slime's node being active: it was hidden in flight and
        // still reaches its end.
        Host.RunUntil("the merge handler ran", () => HandleCalls == 1, 200);
    }

    [Fact]
    public void Every_activation_draws_an_idle_from_1_to_4()
    {
        var slime = AddWildSlime(Vector3.Zero);
        var anim = slime.Node.GetChild(0).GetComponent<Animator>()!;
        var seen = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            // The idle is drawn on activation, so the node has to go off and on again for each
            // draw.
            slime.Node.SetActive(false);
            slime.Node.SetActive(true);
            seen.Add(anim.GetInteger(PerformCode));
        }

        Assert.Subset(new HashSet<int> { 1, 2, 3, 4 }, seen);
        // Asking for three of the four values leaves room for chance, yet still fails if the draw
        // is stuck on one or two.
        Assert.True(seen.Count >= 3);
    }

    /// <summary>Frames run until <paramref name="condition"/> holds.</summary>
    private int Frames(Func<bool> condition)
    {
        var frames = 0;
        // The condition is tested before the first step, so one that already holds gives 0. The
        // limit below turns a condition that is never met into a failure instead of an endless
        // loop.
        while (!condition())
        {
            Host.Step();
            frames++;
            Assert.True(frames < 1000, "the condition never held");
        }

        return frames;
    }
}
