/*
 * Plays out cuts by traps, pipes and spine groups on a bare body part, without the player.
 * GoodsReact takes the part's mesh and the touched spine node, whose TrapPoint child draws the
 * bones while a timer event runs. Each later frame checks the part's distance from that point; at
 * 3 or more the bones snap back, the event is released and the end handler runs. Tests steer this
 * by moving the part between steps. The later tests cover overlapping cuts, where goods remember
 * only their latest event and events are reused from a pool.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Goods;

public sealed class CutTests : GoodsFixture
{
    public static TheoryData<string> Kinds => new() { nameof(Trap), nameof(Pipe), nameof(GroundSpineGroup) };

    private RoadGoods AddCutter(string kind, Vector3 position) => kind switch
    {
        nameof(Trap) => AddGoods<Trap>(position),
        nameof(Pipe) => AddGoods<Pipe>(position),
        _ => AddGoods<GroundSpineGroup>(position),
    };

    /// <summary>
    /// The event sits in a field of each class, not of RoadGoods, so a new kind of cutter needs its
    /// own arm here or it reads as null.
    /// </summary>
    private static TimerEvent? EventOf(RoadGoods goods) => goods switch
    {
        Trap t => t.timer_event,
        Pipe p => p.timer_event,
        GroundSpineGroup g => g.timer_event,
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Without_arguments_nothing_happens(string kind)
    {
        var goods = AddCutter(kind, Vector3.Zero);
        goods.GoodsReact(null, Handle);
        Host.RunFrames(3);

        Assert.False(goods.is_trigger);
        Assert.Null(EventOf(goods));
        Assert.True(goods.Node.ActiveSelf);
        Assert.Equal(0, HandleCalls);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_cut_holds_the_bones_until_the_part_is_3_from_the_point(string kind)
    {
        // The goods stand at z 10 with the trap point 0.5 to the side, so bones held at the point
        // are clearly away from their rest place on the part.
        var goods = AddCutter(kind, new Vector3(0f, 0f, 10f));
        var spine = TrapPointHolder(goods.Node, new Vector3(0.5f, 0f, 0f));
        var point = spine.Find("TrapPoint")!;
        var part = AddBodyPart(new Vector3(0f, 0f, 10f));

        goods.GoodsReact(part.CutArgs(spine), Handle);
        Host.Step();
        // A trap or spine group puts the bones right on the point in the first step, while a pipe
        // pulls them gradually, so for a pipe only some movement can be asserted.
        if (kind != nameof(Pipe))
        {
            Assert.All(part.Bones, b => Assert.Equal(point.Position, b.Position));
        }
        else
        {
            Assert.All(part.Bones, b => Assert.NotEqual(Vector3.Zero, b.LocalPosition));
        }

        // Just short of 3 the cut goes on; at 3 it ends in that late update.
        part.Part.Position = point.Position + new Vector3(0f, 0f, 2.99f);
        Host.Step();
        Assert.Equal(0, HandleCalls);

        // Exactly 3 already ends the cut: the limit is inclusive.
        part.Part.Position = point.Position + new Vector3(0f, 0f, 3f);
        Host.Step();
        Assert.Equal(1, HandleCalls);
        Assert.All(part.Bones, b => Assert.Equal(Vector3.Zero, b.LocalPosition));
        Assert.False(EventOf(goods)!.is_used);

        // Trap and pipe go with their first cut; a spine group stays until its third.
        Assert.Equal(kind == nameof(GroundSpineGroup), goods.Node.ActiveSelf);
        // Further frames must not call the handler again, since the event has been released.
        Host.RunFrames(5);
        Assert.Equal(1, HandleCalls);
    }

    [Fact]
    public void A_part_already_3_away_is_pulled_once_and_the_cut_ends_in_the_first_late_update()
    {
        var trap = AddGoods<Trap>(Vector3.Zero);
        var spine = TrapPointHolder(trap.Node, Vector3.Zero);
        var part = AddBodyPart(new Vector3(0f, 0f, 5f));
        var bonePositions = new List<Vector3>();
        // The handler stores the bone's local position as it runs, so the list shows both that it
        // ran once and what state it saw.
        trap.GoodsReact(part.CutArgs(spine), () => bonePositions.Add(part.Bones[0].LocalPosition));

        Host.Step();

        // The handler runs after the bones snapped back.
        Assert.Equal([Vector3.Zero], bonePositions);
        Assert.False(trap.Node.ActiveSelf);
        Assert.True(trap.is_trigger);
    }

    [Fact]
    public void A_pipe_bone_gains_0_07_of_speed_each_tick()
    {
        var pipe = AddGoods<Pipe>(new Vector3(0f, 0f, 0f));
        var spine = TrapPointHolder(pipe.Node, new Vector3(0f, 0f, -2f));
        var part = AddBodyPart(new Vector3(0f, 0f, 0.5f));
        var bone = part.Bones[0];
        // Holds the start position and then one per frame. The part is 2.5 from the point, short
        // of 3, so the cut is still running for all three steps.
        var z = new List<float> { bone.Position.Z };
        pipe.GoodsReact(part.CutArgs(spine), Handle);

        for (var i = 0; i < 3; i++)
        {
            Host.Step();
            z.Add(bone.Position.Z);
        }

        // The steps grow by 0.07 each, 0.07, 0.14 and 0.21, which takes the bone from 0.5 to 0.08
        // on its way to -2.
        Assert.Equal(-0.07f, z[1] - z[0], 4);
        Assert.Equal(-0.14f, z[2] - z[1], 4);
        Assert.Equal(-0.21f, z[3] - z[2], 4);
    }

    [Fact]
    public void A_spine_group_is_used_up_on_its_third_cut_and_a_recycle_restores_it_only_then()
    {
        var group = AddGoods<GroundSpineGroup>(Vector3.Zero);
        var spines = new[] { TrapPointHolder(group.Node, new Vector3(-1f, 0f, 0f)), TrapPointHolder(group.Node, new Vector3(1f, 0f, 0f)) };
        // The part is about 5.1 from either trap point, so each cut begins and ends within a
        // single step.
        var part = AddBodyPart(new Vector3(0f, 0f, 5f));

        for (var cut = 1; cut <= 3; cut++)
        {
            // The cuts alternate between the two spines, which shows that the count belongs to the
            // group and not to one spine.
            group.GoodsReact(part.CutArgs(spines[cut % 2]), Handle);
            Host.Step();
            Assert.Equal(cut, HandleCalls);
            Assert.Equal(3 - cut, group.trigger_count);
            Assert.Equal(cut < 3, group.Node.ActiveSelf);
            // The group counts as triggered only once its last cut is spent, unlike a trap, which
            // is marked by its first.
            Assert.Equal(cut == 3, group.is_trigger);
        }

        // A used-up group gets its full count back, but stays hidden until placement shows it.
        group.RecycleRoadGoods(new BreakRecycle());
        Assert.Equal(3, group.trigger_count);
        Assert.False(group.is_trigger);
        Assert.False(group.Node.ActiveSelf);
    }

    [Fact]
    public void A_spine_group_recycled_after_one_touch_comes_back_with_two_left()
    {
        var group = AddGoods<GroundSpineGroup>(Vector3.Zero);
        var spine = TrapPointHolder(group.Node, Vector3.Zero);
        group.GoodsReact(AddBodyPart(new Vector3(0f, 0f, 5f)).CutArgs(spine), Handle);
        Host.Step();

        group.RecycleRoadGoods(new BreakRecycle());
        group.Node.SetActive(true);

        // One touch takes the count from 3 to 2, and a recycle leaves a partly used group at that
        // number.
        Assert.Equal(2, group.trigger_count);
        Assert.False(group.is_trigger);
    }

    [Theory]
    [InlineData(nameof(Trap))]
    [InlineData(nameof(Pipe))]
    public void Touched_again_during_a_cut_both_cuts_end_with_the_first(string kind)
    {
        var goods = AddCutter(kind, Vector3.Zero);
        var spine = TrapPointHolder(goods.Node, Vector3.Zero);
        var first = AddBodyPart(new Vector3(0f, 0f, 1f));
        var second = AddBodyPart(new Vector3(0f, 0f, 0.5f));
        var order = new List<string>();
        goods.GoodsReact(first.CutArgs(spine), () => order.Add("first"));
        Host.Step();
        // Replaces the goods' remembered event while the first cut is still running.
        goods.GoodsReact(second.CutArgs(spine), () => order.Add("second"));
        Host.Step();

        // Only the first part is moved past 3; the second is still 0.5 from the point, so distance
        // alone would not end its cut.
        first.Part.Position = new Vector3(0f, 0f, 4f);
        Host.Step();

        // The first cut's end releases the latest event, so the second ends inside it, before the first's handler.
        Assert.Equal(["second", "first"], order);
        Assert.False(goods.Node.ActiveSelf);
        Assert.All(second.Bones, b => Assert.Equal(Vector3.Zero, b.LocalPosition));
    }

    [Fact]
    public void A_cut_still_running_at_a_reset_ends_later_and_hides_the_goods_placed_again()
    {
        var trap = AddGoods<Trap>(Vector3.Zero);
        var spine = TrapPointHolder(trap.Node, Vector3.Zero);
        var part = AddBodyPart(new Vector3(0f, 0f, 1f));
        trap.GoodsReact(part.CutArgs(spine), Handle);
        Host.Step();

        // The recycle clears the trigger flag but does not stop the running cut, which is still
        // tied to the part's distance.
        trap.RecycleRoadGoods(new BreakRecycle());
        trap.Node.SetActive(true);
        Assert.False(trap.is_trigger);
        Host.RunFrames(3);
        Assert.Equal(0, HandleCalls);

        // Distance counts in either direction: 10 behind the point ends the cut as well.
        part.Part.Position = new Vector3(0f, 0f, -10f);
        Host.Step();
        Assert.Equal(1, HandleCalls);
        Assert.False(trap.Node.ActiveSelf);
    }

    [Fact]
    public void The_end_of_an_older_cut_leaves_a_reused_event_alone()
    {
        // Two spines: the later cut ends first, its event goes back to the pool and is taken by someone else.
        var group = AddGoods<GroundSpineGroup>(Vector3.Zero);
        var near = TrapPointHolder(group.Node, new Vector3(0f, 0f, 0f));
        var far = TrapPointHolder(group.Node, new Vector3(0f, 0f, 20f));
        // Each part is 1 from its own trap point, at 0 and at 20, so both cuts run until one part
        // is moved.
        var first = AddBodyPart(new Vector3(0f, 0f, 1f));
        var second = AddBodyPart(new Vector3(0f, 0f, 19f));
        group.GoodsReact(first.CutArgs(near), Handle);
        // Started last, so the group's timer_event now refers to this cut's event.
        group.GoodsReact(second.CutArgs(far), Handle);
        Host.Step();

        second.Part.Position = new Vector3(0f, 0f, 30f);
        Host.Step();
        Assert.Equal(1, HandleCalls);
        // Taking an event right after the release returns the same object, which the group still
        // refers to.
        var reused = TimerEvent.GetTimerEvent();
        Assert.Same(group.timer_event, reused);
        var otherEnded = false;
        // Ten seconds is far longer than the test runs, so this callback could fire early only if
        // the old cut interfered.
        reused.DoTimerDoSet(null, 10f, () => otherEnded = true, TimerEventMode.Fixed);

        // Ends the older cut. It must not release the event in timer_event, which now serves the
        // new owner.
        first.Part.Position = new Vector3(0f, 0f, 10f);
        Host.Step();

        Assert.Equal(2, HandleCalls);
        Assert.False(otherEnded);
        Assert.True(reused.is_used);
    }
}
