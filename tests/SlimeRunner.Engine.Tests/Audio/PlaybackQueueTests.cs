/*
 * Plays a simulated game and sound device against a PlaybackQueue and checks what the device
 * heard. Nearly all tests build a PlaybackRig, call Run with a function that gives each frame's
 * length from its start time, then read lag and silence from the played samples and the counters
 * from the queue. The times are seconds on the rig's own clock, and a second Run carries on from
 * where the first ended. Measured windows usually start after play has begun and end just short of
 * the run, so that start-up is left out. The last test drives the queue directly, without the rig.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Audio;

public sealed class PlaybackQueueTests
{
    private const double Sixtieth = 1.0 / 60;

    /// <summary>
    /// The cases vary the frame length, the device period and the pieces it is read in: 826 in
    /// pieces of 512 is read as 512 and 314, while 441 comes in one piece. Frames of 1/30 s and
    /// 1/20 s are judged only from 20 s on, because the target may still be growing before that.
    /// </summary>
    [Theory]
    [InlineData(Sixtieth, 826, 512, 1)]
    [InlineData(1.0 / 144, 826, 512, 1)]
    [InlineData(Sixtieth, 441, 441, 1)]
    [InlineData(Sixtieth, 2048, 512, 1)]
    [InlineData(1.0 / 30, 826, 512, 20)]
    [InlineData(1.0 / 20, 826, 512, 20)]
    public void Steady_frames_play_every_sample_once_in_order_at_one_lag(double frame, int period, int piece, double from)
    {
        var rig = new PlaybackRig(period, piece);
        rig.Run(30, _ => frame);

        var lags = rig.Lags(from, 29.9).ToList();
        // Silent samples have the position NaN, which equals nothing, so a gap fails this check
        // just as a skipped, repeated or resampled sample does.
        Assert.True(rig.CopiedExactly(from));
        Assert.Equal(0, rig.Silence(from, 29.9));
        // Dry runs before the window are allowed, but the count must not have risen since.
        Assert.Equal(rig.DryRunsBy(from), rig.Queue.DryRuns);
        Assert.InRange(lags.Max() - lags.Min(), 0, 0.0005);
        // Long frames lengthen the target (their samples come a frame late; slow frames at the start may have grown
        // it further); the lag settles within the deadband.
        Assert.InRange(rig.Queue.Target - Math.Max(PlaybackQueue.FirstTarget, 2 * frame + period / 44100.0 + 0.010), -0.0005, 0.020 * rig.Queue.DryRuns + 0.0005);
        Assert.InRange(lags.Average() - rig.Queue.Target, -0.0105, 0.0105);
    }

    [Fact]
    public void Frames_that_get_longer_or_uneven_change_what_is_queued_but_not_the_lag()
    {
        // The lengths run from 8 to 40 ms and average 20.7 ms; k carries on from frame to frame,
        // so the pattern repeats about every 0.2 s.
        double[] uneven = [0.008, 0.031, 0.016, 0.040, 0.012, 0.020, 0.017, 0.038, 0.009, 0.016];
        var k = 0;
        var rig = new PlaybackRig();
        rig.Run(40, t => t switch
        {
            < 10 => Sixtieth,
            < 20 => 1.0 / 40,
            < 30 => uneven[k++ % uneven.Length],
            _ => Sixtieth,
        });

        var lags = rig.Lags(1, 39.9).ToList();
        Assert.Equal(0, rig.Silence(1, 39.9));
        Assert.Equal(0, rig.Queue.DryRuns);
        Assert.Equal(0, rig.Queue.DroppedFrames);
        Assert.InRange(lags.Max() - lags.Min(), 0, 0.0005);
    }

    /// <summary>
    /// Over 90 s a drift of 0.002 adds up to 180 ms, far more than the 35 ms the lag may move
    /// below, so the queue passes only by following the device's clock.
    /// </summary>
    [Theory]
    [InlineData(0.002)]
    [InlineData(-0.002)]
    [InlineData(0.0002)]
    public void A_device_clock_that_runs_fast_or_slow_is_followed_without_drops_or_silence(double drift)
    {
        var rig = new PlaybackRig(deviceDrift: drift);
        rig.Run(90, _ => Sixtieth);

        var lags = rig.Lags(1, 89.9).ToList();
        Assert.Equal(0, rig.Silence(1, 89.9));
        Assert.Equal(0, rig.Queue.DryRuns);
        Assert.Equal(0, rig.Queue.DroppedFrames);
        // It settles where the reader's change of speed matches the drift: within the 40 ms bound.
        Assert.InRange(lags.Max() - lags.Min(), 0, 0.035);
        var settled = rig.Lags(60, 89.9).ToList();
        Assert.InRange(settled.Max() - settled.Min(), 0, 0.0105);
    }

    /// <summary>
    /// Each case gives the stall in seconds, the dry runs it causes, whether samples are dropped,
    /// and the most the lag may rise afterwards.
    /// </summary>
    [Theory]
    [InlineData(0.040, 0, false, 0.0)]
    [InlineData(0.075, 1, false, 0.060)]
    [InlineData(0.400, 1, true, 0.030)]
    public void A_stall_of_the_game_is_silence_only_as_long_as_the_queue_cannot_cover_it(double stall, int dryRuns, bool skips, double mostShift)
    {
        var stalled = false;
        var rig = new PlaybackRig();
        rig.Run(19, t =>
        {
            // The captured flag makes exactly one frame long, the first that starts at 10 s or
            // later.
            if (stalled || t < 10)
            {
                return Sixtieth;
            }

            stalled = true;
            return stall;
        });

        // The two windows leave out 9.9 to 11 s, where the stall and the recovery from it take
        // place.
        var before = rig.Lags(1, 9.9).Average();
        var after = rig.Lags(11, 18.9).ToList();
        Assert.Equal(dryRuns, rig.Queue.DryRuns);
        // The stall's samples come with the frame after it, play resumes at a device period, and a dry run adds 20 ms
        // to the target.
        Assert.InRange(rig.Silence(9.9, 11), 0, Math.Max(0, stall + Sixtieth + 826 / 44100.0 - PlaybackQueue.FirstTarget + 0.020 * dryRuns));
        // A stall within the bound plays late, nothing skipped; a longer one drops back to the (grown) target.
        Assert.Equal(skips, rig.Queue.DroppedFrames > 0);
        Assert.InRange(after.Min() - before, -0.0005, mostShift);
        Assert.InRange(after.Max() - before, -0.0005, mostShift);
    }

    /// <summary>
    /// Here the dry run must not raise the target, unlike the same event at 10 s in the test above.
    /// The 150 ms frame is the first to start at 0.8 s or later.
    /// </summary>
    [Fact]
    public void A_stall_in_the_first_two_seconds_of_play_leaves_the_lag_and_the_target_where_they_were()
    {
        var stalled = false;
        var rig = new PlaybackRig();
        rig.Run(10, t =>
        {
            if (stalled || t < 0.8)
            {
                return Sixtieth;
            }

            stalled = true;
            return 0.15;
        });

        var before = rig.Lags(0.3, 0.75).ToList();
        var after = rig.Lags(1.5, 9.9).ToList();
        Assert.Equal(1, rig.Queue.DryRuns);
        // The whole number 6 means decimal places, while the 0.0005 below is a tolerance in
        // seconds.
        Assert.Equal(PlaybackQueue.FirstTarget, rig.Queue.Target, 6);
        Assert.True(rig.Queue.DroppedFrames > 0);
        Assert.Equal(before.Average(), after.Min(), 0.0005);
        Assert.Equal(before.Average(), after.Max(), 0.0005);
    }

    /// <summary>
    /// The long frame starts at about 5 s and ends at about 5.2 s, so the minute is up between the
    /// two runs: at 64 s the target still has its full 20 ms, at 67 s only 10 ms of it.
    /// </summary>
    [Fact]
    public void The_target_a_stall_grew_steps_back_after_a_minute_without_another()
    {
        var stalled = false;
        var rig = new PlaybackRig();
        rig.Run(64, t =>
        {
            if (stalled || t < 5)
            {
                return Sixtieth;
            }

            stalled = true;
            return 0.2;
        });

        Assert.Equal(1, rig.Queue.DryRuns);
        Assert.Equal(PlaybackQueue.FirstTarget + 0.020, rig.Queue.Target, 6);
        rig.Run(67, _ => Sixtieth);
        Assert.Equal(PlaybackQueue.FirstTarget + 0.010, rig.Queue.Target, 6);
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(1.5)]
    public void A_first_frame_that_measured_the_start_up_is_dropped_and_play_starts_at_the_usual_lag(double firstWrite)
    {
        var rig = new PlaybackRig(firstWrite: firstWrite);
        rig.Run(5, _ => Sixtieth);

        // The surplus of the first write is counted as backlog and not as dropped frames, which is
        // why the next check still expects zero.
        Assert.InRange(rig.Queue.BacklogFrames / 44100.0, firstWrite - 0.1, firstWrite);
        Assert.Equal(0, rig.Queue.DroppedFrames);
        var lags = rig.Lags(0.5, 4.9).ToList();
        Assert.InRange(lags.Max() - lags.Min(), 0, 0.0005);
        Assert.InRange(lags.Average(), PlaybackQueue.FirstTarget - 0.001, PlaybackQueue.FirstTarget + 2 * 826 / 44100.0 + 0.001);
    }

    [Fact]
    public void A_device_that_stopped_asking_for_longer_than_the_ring_lasts_plays_on_at_the_usual_lag()
    {
        var rig = new PlaybackRig();
        rig.Run(10, _ => Sixtieth);
        var before = rig.Lags(1, 9.9).Average();
        // Only the device pauses; the game goes on writing, so about 220,500 sample frames (5 s)
        // arrive with nobody reading them.
        rig.StopPullsUntil(15);
        rig.Run(20, _ => Sixtieth);

        var after = rig.Lags(15.5, 19.9).ToList();
        Assert.InRange(after.Average() - before, -0.015, 0.015);
        Assert.InRange(after.Max() - after.Min(), 0, 0.0005);
        Assert.Equal(0, rig.Silence(15.5, 19.9));
    }

    [Fact]
    public void A_stream_a_little_slower_than_the_clock_is_followed_instead_of_starving_the_device()
    {
        // Over 90 s the stream falls 45 ms short of the clock. The rig's Lags would count that
        // shortfall as growing lag, because it converts places in the stream at the nominal rate,
        // so the queue's own Lag is checked instead.
        var rig = new PlaybackRig(streamSpeed: 0.9995);
        rig.Run(90, _ => Sixtieth);

        Assert.Equal(0, rig.Silence(1, 89.9));
        Assert.Equal(0, rig.Queue.DryRuns);
        Assert.Equal(0, rig.Queue.DroppedFrames);
        Assert.InRange(rig.Queue.Lag - rig.Queue.Target, -0.0105, 0.0105);
    }

    [Fact]
    public void Writing_and_reading_allocate_nothing()
    {
        var queue = new PlaybackQueue();
        var chunk = new float[735 * 2];
        var output = new float[826 * 2];
        // One write and one read come before the measurement, so whatever is allocated on first
        // use is not counted. The loop then asks for 826 frames for every 735 written, so more is
        // requested than supplied.
        queue.Write(chunk);
        queue.Read(output);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            queue.Write(chunk);
            queue.Read(output);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

}
