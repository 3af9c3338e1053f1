/*
 * Checks TimerEvent, the component behind timed callbacks: its pool, the ways to set an event up
 * (duration, frame count, check, switch, polled interval) and the ways it ends. An event is taken
 * from the pool by setting it up, not by fetching it, and becomes free again when it ends. On each
 * tick the tick handler runs first, then the end condition is tested, and the end handler runs
 * last, with the event already free. Most tests use Fixed mode, where one frame is one physics
 * step of 0.02 s, so durations turn into exact tick counts.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Timers;

public sealed class TimerEventTests : TimerFixture
{
    [Fact]
    public void The_pool_hands_out_the_first_free_event_and_grows_only_when_all_are_busy()
    {
        var first = TimerEvent.GetTimerEvent();
        Assert.Same(first, TimerEvent.GetTimerEvent()); // not taken until set up
        first.DoSwitchOn(null, null, TimerEventMode.Fixed);
        var second = TimerEvent.GetTimerEvent();
        second.DoSwitchOn(null, null, TimerEventMode.Fixed);
        var third = TimerEvent.GetTimerEvent();
        third.DoSwitchOn(null, null, TimerEventMode.Fixed);
        Assert.Equal(3, TimerEvent.timer_event_list.Count);
        Assert.All(TimerEvent.timer_event_list, e => Assert.Same(Public, e.Node));

        // With two events free, the pool must choose the one earlier in the list, not the one
        // freed last.
        first.DoSwitchOff(false);
        third.DoSwitchOff(false);
        Assert.Same(first, TimerEvent.GetTimerEvent());

        // Both are taken again, so all three are busy and the next request has to add a fourth, at
        // index 3.
        first.DoSwitchOn(null, null, TimerEventMode.Fixed);
        third.DoSwitchOn(null, null, TimerEventMode.Fixed);
        var fourth = TimerEvent.GetTimerEvent();
        Assert.Equal(4, TimerEvent.timer_event_list.Count);
        Assert.Same(fourth, TimerEvent.timer_event_list[3]);
    }

    [Fact]
    public void Owned_events_live_on_public_and_stay_out_of_the_pool()
    {
        var owned = TimerEvent.GenerateTimerEvent();
        Assert.Same(Public, owned.Node);
        // An owned event is never listed, so GetTimerEvent cannot hand it to anybody else.
        Assert.Empty(TimerEvent.timer_event_list);
        Assert.False(owned.is_used);
        Assert.Equal(TimerEventMode.Fixed, owned.timer_mode);
        Assert.Equal(TimerEvent.HandleType.None, owned.handle_type);
    }

    [Fact]
    public void An_end_handler_can_take_the_event_that_just_ended()
    {
        var e = Pooled();
        TimerEvent? handedOut = null;
        var usedInside = true;
        e.DoFrameDoSet(null, 1, () =>
        {
            // Read inside the handler, because the rule concerns this moment: the event is
            // released before its end handler is called.
            usedInside = e.is_used;
            handedOut = TimerEvent.GetTimerEvent();
        }, TimerEventMode.Fixed);

        Host.Step();

        Assert.False(usedInside);
        Assert.Same(e, handedOut);
    }

    [Fact]
    public void A_timed_event_ticks_until_its_duration_has_passed_and_ends_on_that_tick()
    {
        var e = Pooled();
        var ticks = 0;
        var ends = 0;
        var ticksAtEnd = -1;
        e.DoTimerDoSet(() => ticks++, 0.1f, () =>
        {
            ends++;
            ticksAtEnd = ticks;
        }, TimerEventMode.Fixed);

        // Ten frames are twice the duration, so a tick or an end after the fifth step would show
        // in the counts.
        Host.RunFrames(10);

        Assert.Equal(1, ends);
        Assert.Equal(5, ticksAtEnd); // 0.02 s steps: the fifth reaches 0.1 s
        Assert.Equal(5, ticks);
        Assert.False(e.is_used);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_duration_of_zero_or_less_ends_on_the_first_tick_after_one_call(float interval)
    {
        var e = Pooled();
        var ticks = 0;
        var ends = 0;
        e.DoTimerDoSet(() => ticks++, interval, () => ends++, TimerEventMode.Fixed);
        Host.RunFrames(3);
        // The duration is tested after the tick handler, so even a negative one allows a single
        // tick.
        Assert.Equal((1, 1), (ticks, ends));
    }

    [Fact]
    public void Thirty_animation_frames_last_about_a_second()
    {
        var e = Pooled();
        e.DoAnimFrameDoSet(null, 30, null, TimerEventMode.Fixed);
        // One animation frame counts as a thirtieth of a second, so 30 of them come to about 1 s.
        Assert.Equal(30 * 0.033333335f, e.general_interval);
        var start = GameTime.Now;
        Host.RunUntil("the event ended", () => !e.is_used, 200);
        // An event can only end on a step, so it may run up to one step of 0.02 s over; 0.001
        // allows for rounding.
        Assert.InRange(Host.Runtime.Clock.Time - start, 1.0f - 0.001f, 1.02f + 0.001f);
    }

    [Fact]
    public void Re_setting_a_running_event_restarts_its_duration_and_drops_the_old_end_handler()
    {
        var e = Pooled();
        var oldEnds = 0;
        var newEnds = 0;
        e.DoTimerDoSet(null, 0.1f, () => oldEnds++, TimerEventMode.Fixed);
        Host.RunFrames(3);
        var restart = GameTime.Now;
        e.DoTimerDoSet(null, 0.1f, () => newEnds++, TimerEventMode.Fixed);
        // 0.14 s have passed since the first set-up, so the old duration of 0.1 s would have ended
        // by now.
        Host.RunFrames(4);
        Assert.Equal(0, newEnds); // 0.08 s since the re-set
        Host.RunFrames(1);

        Assert.Equal(0, oldEnds);
        Assert.Equal(1, newEnds);
        Assert.Equal(0.1f, Host.Runtime.Clock.Time - restart, 3);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public void A_frame_count_event_calls_its_tick_n_times_then_ends(int count, int expectedTicks)
    {
        var e = Pooled();
        var log = new List<string>();
        e.DoFrameDoSet(() => log.Add("tick"), count, () => log.Add("end"), TimerEventMode.Fixed);
        Host.RunFrames(6);
        var expected = Enumerable.Repeat("tick", expectedTicks).Append("end");
        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_check_event_ends_on_the_first_false_check_after_that_ticks_call()
    {
        var e = Pooled();
        var log = new List<string>();
        var checks = 0;
        e.DoCheckDoSet(() => log.Add("tick"), () =>
        {
            log.Add("check");
            // True for the first and second check and false for the third, so three ticks run
            // before the end.
            return ++checks < 3;
        }, () => log.Add("end"), TimerEventMode.Fixed);

        Host.RunFrames(6);

        Assert.Equal(["tick", "check", "tick", "check", "tick", "check", "end"], log);
    }

    [Fact]
    public void A_check_event_ended_by_its_own_tick_is_over_for_that_tick()
    {
        var e = Pooled();
        var checks = 0;
        var ends = 0;
        // EndTimerEvent frees the event without calling the end handler, and the check for that
        // tick is skipped as well.
        e.DoCheckDoSet(() => e.EndTimerEvent(), () =>
        {
            checks++;
            return false;
        }, () => ends++, TimerEventMode.Fixed);
        Host.RunFrames(2);
        Assert.Equal((0, 0), (checks, ends));
    }

    [Fact]
    public void A_switch_runs_until_switched_off_with_or_without_its_end_handler()
    {
        var quiet = Pooled();
        TimerEvent loud = null!;
        var quietEnds = 0;
        var loudTicks = 0;
        var usedWhenLoudEnded = true;
        // Switched on before the next event is fetched; while it was free, the pool would hand out
        // the same event twice.
        quiet.DoSwitchOn(null, () => quietEnds++, TimerEventMode.Fixed);
        loud = TimerEvent.GetTimerEvent();
        loud.DoSwitchOn(() => loudTicks++, () => usedWhenLoudEnded = loud.is_used, TimerEventMode.Fixed);
        Host.RunFrames(20);
        Assert.Equal(20, loudTicks); // made outside a frame, it starts before the first step

        // The argument decides whether the end handler runs: false ends silently, true calls it
        // once the event is free.
        quiet.DoSwitchOff(false);
        loud.DoSwitchOff(true);
        Host.RunFrames(3);

        Assert.Equal(0, quietEnds);
        Assert.False(usedWhenLoudEnded);
        Assert.Equal(20, loudTicks);
        Assert.False(loud.is_used);
    }

    [Fact]
    public void Each_mode_ticks_in_its_own_phase_and_mode_none_never_ticks()
    {
        var normal = TimerEvent.GenerateTimerEvent();
        var fixedEvent = TimerEvent.GenerateTimerEvent();
        var late = TimerEvent.GenerateTimerEvent();
        var never = TimerEvent.GenerateTimerEvent();
        Host.Step();
        // The list starts empty after the first step, so it holds exactly the next frame.
        var phases = new List<string>();
        normal.DoSwitchOn(() => phases.Add(Host.Runtime.Clock.InFixedStep ? "normal-in-fixed" : "normal"), null, TimerEventMode.Normal);
        fixedEvent.DoSwitchOn(() => phases.Add(Host.Runtime.Clock.InFixedStep ? "fixed" : "fixed-outside"), null, TimerEventMode.Fixed);
        late.DoSwitchOn(() => phases.Add("late"), null, TimerEventMode.Late);
        never.DoSwitchOn(() => phases.Add("never"), null, TimerEventMode.None);

        Host.Step();

        // The set-up order was normal, fixed, late; the result follows the phases of a frame, with
        // the physics step first.
        Assert.Equal(["fixed", "normal", "late"], phases);
        // An event in mode None is still taken, although it never ticks and so cannot end by
        // itself.
        Assert.True(never.is_used);
    }

    [Fact]
    public void Physics_step_events_do_not_tick_while_time_is_stopped()
    {
        var e = Pooled();
        var ticks = 0;
        e.DoSwitchOn(() => ticks++, null, TimerEventMode.Fixed);
        GameTime.TimeScale = 0f;
        Host.RunFrames(10);
        Assert.Equal(0, ticks);
        GameTime.TimeScale = 1f;
        Host.RunFrames(2);
        // Two frames give two ticks: the ten frames spent at time scale 0 are not made up for.
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void An_interval_poll_fires_once_when_due_and_restarts_from_that_moment()
    {
        var e = Pooled();
        var fired = 0;
        // This kind of event does not fire by itself; its handler runs only from TryIntervalDo,
        // and only if the interval has passed.
        e.IntervalDoSet(0.1f, () => fired++);
        Host.RunFrames(3);
        e.TryIntervalDo();
        Assert.Equal(0, fired);

        Host.RunFrames(4); // 0.14 s: due since 0.1 s
        e.TryIntervalDo();
        // The first poll restarted the interval, so a second one at the same moment finds nothing
        // due.
        e.TryIntervalDo();
        Assert.Equal(1, fired);
        Assert.Equal(GameTime.Now, e.general_timer);
        // Firing does not free an interval event; it stays taken for the next round.
        Assert.True(e.is_used);

        Host.RunFrames(4);
        e.TryIntervalDo();
        Assert.Equal(1, fired); // 0.08 s since the last firing, not since the due time
        Host.RunFrames(1);
        e.TryIntervalDo();
        Assert.Equal(2, fired);
    }

    [Fact]
    public void An_interval_poll_without_an_end_handler_does_nothing()
    {
        var e = Pooled();
        // With an interval of 0 the event is due at every poll, so only the missing handler can
        // keep the timer from restarting.
        e.IntervalDoSet(0f, null);
        var before = e.general_timer;
        Host.RunFrames(3);
        e.TryIntervalDo();
        Assert.Equal(before, e.general_timer);
    }

    [Fact]
    public void An_end_handler_may_set_its_own_event_up_again_to_chain_steps()
    {
        var e = TimerEvent.GenerateTimerEvent();
        Host.Step();
        var steps = new List<string>();
        e.DoFrameDoSet(null, 2, () =>
        {
            steps.Add("one");
            // Setting up the same event here works because it was freed before this handler ran; a
            // release afterwards would wipe out the new step.
            e.DoTimerDoSet(null, 0.04f, () =>
            {
                steps.Add("two");
                e.DoFrameDoSet(null, 1, () => steps.Add("three"), TimerEventMode.Fixed);
            }, TimerEventMode.Fixed);
        }, TimerEventMode.Fixed);

        Host.RunFrames(2);
        Assert.Equal(["one"], steps);
        // The second stage lasts 0.04 s, two steps counted from the end of the first.
        Host.RunFrames(2);
        Assert.Equal(["one", "two"], steps);
        Host.RunFrames(1);
        Assert.Equal(["one", "two", "three"], steps);
        Assert.False(e.is_used);
    }

    [Fact]
    public void Ending_a_free_event_again_calls_nothing()
    {
        var e = Pooled();
        var ends = 0;
        e.DoFrameDoSet(null, 1, () => ends++, TimerEventMode.Fixed);
        Host.Step();
        // The event ended on the step above. Neither call may run the old end handler again, so
        // the count stays at 1.
        e.EndUpdateTimer();
        e.EndTimerEvent();
        Assert.Equal(1, ends);
        // Ending also sets the mode back to None.
        Assert.Equal(TimerEventMode.None, e.timer_mode);
    }
}
