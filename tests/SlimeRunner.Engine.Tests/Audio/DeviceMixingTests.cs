using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Audio;

/// <summary>
/// Mixing on the device's thread: cues sound at their frame's game time plus one fixed lag whatever the frames do,
/// the file gets exactly what the device played, a device that missed time comes back in step, and a device that
/// went away hands the mix back to the game thread with nothing lost from the file.
/// </summary>
public sealed class DeviceMixingTests
{
    private const double Rate = SoundSynth.SampleRate;

    public static TheoryData<string, int, double> Paces => new()
    {
        // Steady 60 Hz; frames alternating short and long; slower frames (45 Hz); a device clock a little fast and a big period.
        { "steady", 331, 0 },
        { "jittery", 331, 0 },
        { "slow", 331, 0 },
        { "drifting", 826, 0.002 },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void Cues_sound_at_their_frame_plus_the_lag_whatever_the_frames_do(string pace, int period, double drift)
    {
        var rig = new DeviceRig(period, drift);
        Func<double, double> length = pace switch
        {
            "jittery" => t => (int)(t * 60) % 2 == 0 ? 0.008 : 0.025,
            "slow" => _ => 1.0 / 45,
            _ => _ => 1.0 / 60,
        };
        var frame = 0;
        rig.Run(12, length, m =>
        {
            if (++frame % 7 != 0)
            {
                return false;
            }

            m.Play(frame % 14 == 0 ? MixerFixture.Beep : MixerFixture.Boop);
            return true;
        });

        var voices = rig.Voices();
        Assert.True(voices.Count >= rig.CueFrameTimes.Count - 1, $"{voices.Count} voices for {rig.CueFrameTimes.Count} cue frames");
        Assert.Equal(0, rig.Mixer.LateCues);
        // Past the first half second (the device's clock learnt), each voice is asked for at its frame's game time
        // plus the lag, to the mapping's half millisecond and a sample; so their spacing is the game's.
        for (var i = 0; i < voices.Count; i++)
        {
            if (rig.CueFrameTimes[i] < 0.6)
            {
                continue;
            }

            var late = voices[i].Requested - rig.CueFrameTimes[i] - MixingAudio.DeviceLag;
            Assert.InRange(late, -0.0006 - drift * 2, 0.0006 + drift * 2);
        }
    }

    [Fact]
    public void The_file_holds_exactly_what_the_device_played()
    {
        var rig = new DeviceRig();
        var frame = 0;
        rig.Run(3, _ => 1.0 / 60, m =>
        {
            m.Play(MixerFixture.Beep);
            return ++frame > 0;
        });
        rig.Mixer.EndFrame(1f / 60f);

        var file = rig.Fixture.Sink.Samples;
        Assert.True(rig.Played.Count > 2.9 * Rate * 2);
        Assert.True(rig.Played.Count == file.Count, $"played {rig.Played.Count / 2}, file {file.Count / 2}, gaps {rig.Mixer.DeviceGaps} ({rig.Mixer.SkippedFrames} skipped), late {rig.Mixer.LateCues}");
        Assert.True(rig.Played.SequenceEqual(file), "the file differs from what the device played");
        Assert.True(MixerFixture.Peak([.. rig.Played]) > 0.05f, "nothing sounded");
    }

    [Fact]
    public void A_device_that_missed_time_skips_it_fades_in_and_plays_on_in_step()
    {
        var rig = new DeviceRig();
        var cues = BoopEveryThirdOfASecond();
        rig.Run(3, _ => 1.0 / 60, cues);
        var before = rig.Played.Count;
        // The server runs dry for 120 ms and then plays on from where it stopped, behind the clock.
        rig.StopPullsUntil(3.12);
        rig.Run(6, _ => 1.0 / 60, cues);

        Assert.Equal(1, rig.Mixer.DeviceGaps);
        Assert.InRange(rig.Mixer.SkippedFrames / Rate, 0.100, 0.125);
        // Cues of the stall come late (at most by the stall), never a backlog: those after it are in step again.
        // Each late one is counted, with how late it started, as a listener would hear it.
        var voices = rig.Voices();
        var lateOnes = 0;
        for (var i = 0; i < voices.Count; i++)
        {
            var late = voices[i].Requested - rig.CueFrameTimes[i] - MixingAudio.DeviceLag;
            Assert.InRange(late, -0.0006, rig.CueFrameTimes[i] is > 2.9 and < 3.3 ? 0.125 : 0.0006);
            Assert.InRange(voices[i].Late, Math.Max(0, late - 0.0006), Math.Max(0, late) + 0.0006);
            lateOnes += voices[i].Late > 0 ? 1 : 0;
        }

        Assert.InRange(lateOnes, 1, 6);
        Assert.Equal(lateOnes, rig.Mixer.LateCues);
        Assert.Equal(voices.Max(v => v.Late), rig.Mixer.WorstLateness, 0.000001);

        // Where the mix skips, it fades in: no sample jumps from the one before (a 220 Hz tone at −20 dB moves at
        // most 0.003 a sample; a cut into it jumps up to 0.2). And the file got the skipped stretch too.
        var steps = rig.Played.Skip(before).Zip(rig.Played.Skip(before + 2), (a, b) => Math.Abs(b - a));
        Assert.InRange(steps.Max(), 0f, 0.03f);
        rig.Mixer.EndFrame(1f / 60f);
        Assert.Equal(rig.Played.Count + rig.Mixer.SkippedFrames * 2, rig.Fixture.Sink.Samples.Count);
    }

    [Theory]
    [InlineData(0.2)]
    [InlineData(0.5)]
    [InlineData(2.0)]
    public void A_device_that_stalled_for_long_skips_the_stall_and_comes_back_in_step(double stall)
    {
        var rig = new DeviceRig();
        var cues = BoopEveryThirdOfASecond();
        rig.Run(3, _ => 1.0 / 60, cues);
        rig.StopPullsUntil(3 + stall);
        rig.Run(8, _ => 1.0 / 60, cues);

        Assert.Equal(1, rig.Mixer.DeviceGaps);
        Assert.InRange(rig.Mixer.SkippedFrames / Rate, stall - 0.025, stall + 0.005);
        // A second after the stall every cue is asked for at its frame's time plus the lag again (the stall's own
        // cues came too late to play).
        var after = rig.CueFrameTimes.Where(t => t > 4 + stall).ToList();
        var voices = rig.Voices().Where(v => v.Due > 4 + stall + MixingAudio.DeviceLag).ToList();
        Assert.Equal(after.Count, voices.Count);
        Assert.All(after.Zip(voices), p => Assert.InRange(p.Second.Requested - p.First - MixingAudio.DeviceLag, -0.0006, 0.0006));
    }

    [Fact]
    public void A_game_thread_stalled_for_seconds_loses_the_newest_samples_for_the_file_never_ones_it_has_not_written()
    {
        var rig = new DeviceRig(times: false);
        var frame = 0;
        Func<MixingAudio, bool> cues = m =>
        {
            m.Play(++frame % 2 == 0 ? MixerFixture.Beep : MixerFixture.Boop);
            return true;
        };
        rig.Run(1, _ => 1.0 / 60, cues);
        // One frame of 8 s: the device plays on all along, far past what the file's ring holds.
        rig.Run(12, t => t is > 1 and < 1.05 ? 8.0 : 1.0 / 60, cues);
        rig.Mixer.EndFrame(1f / 60f);

        var dropped = (int)rig.Mixer.FileDroppedFrames * 2;
        var played = rig.Played;
        var file = rig.Fixture.Sink.Samples;
        Assert.InRange(dropped / 2 / Rate, 1.0, 3.0);
        Assert.Equal(played.Count - dropped, file.Count);
        // The file is what the device played with one stretch missing: where the ring was full. Nothing in it was
        // overwritten before it was written out (a torn ring would hold later samples in place of earlier ones).
        var same = 0;
        while (same < file.Count && file[same] == played[same])
        {
            same++;
        }

        Assert.InRange(same / 2 / Rate, 5.0, 9.0);
        Assert.True(file.Skip(same).SequenceEqual(played.Skip(same + dropped)), "after the stretch lost, the file is not what the device played");
    }

    [Fact]
    public void A_device_that_went_away_hands_the_mix_back_and_the_file_goes_on()
    {
        var rig = new DeviceRig();
        rig.Run(2, _ => 1.0 / 60, m =>
        {
            m.Play(MixerFixture.Beep);
            return true;
        });
        rig.StopPullsUntil(double.PositiveInfinity);
        rig.Run(2.5, _ => 1.0 / 60, m => false);

        Assert.True(rig.Mixer.StopDeviceMixing(TimeSpan.FromMilliseconds(50)));
        Assert.False(rig.Mixer.DeviceMixing);
        var file = rig.Fixture.Sink.Samples.Count;
        rig.Mixer.Play(MixerFixture.Beep);
        rig.Mixer.EndFrame(0.5f);

        // The game thread mixes again: half a second more in the file, with the cue in it.
        Assert.Equal(file + (int)(0.5 * Rate) * 2, rig.Fixture.Sink.Samples.Count);
        Assert.True(MixerFixture.Peak(rig.Fixture.Sink.Samples.Skip(file).ToArray()) > 0.05f);
        // A late callback of the old device plays silence and touches nothing.
        var output = new float[64];
        Array.Fill(output, 1f);
        rig.Mixer.RenderForDevice(output);
        Assert.All(output, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_device_that_opens_again_after_seconds_without_one_plays_its_cues_in_step()
    {
        var rig = new DeviceRig();
        var frame = 0;
        var raising = true;
        Func<MixingAudio, bool> cues = m =>
        {
            if (++frame % 20 != 0 || !raising)
            {
                return false;
            }

            m.Play(MixerFixture.Boop);
            return true;
        };
        rig.Run(2, _ => 1.0 / 60, cues);
        // The server dies: the device asks for nothing more, the game thread takes the mix back for four seconds.
        rig.StopPullsUntil(double.PositiveInfinity);
        raising = false;
        rig.Run(2.2, _ => 1.0 / 60, cues);
        Assert.True(rig.Mixer.StopDeviceMixing(TimeSpan.FromMilliseconds(50)));
        rig.Run(6.2, _ => 1.0 / 60, cues);
        var before = rig.Voices().Count;

        rig.Reopen();
        raising = true;
        rig.Run(10, _ => 1.0 / 60, cues);

        // Every cue after the new device opened sounds, none late, each at its frame's time plus the lag again.
        var voices = rig.Voices();
        Assert.Equal(rig.CueFrameTimes.Count, voices.Count);
        Assert.True(voices.Count - before >= 10, $"{voices.Count - before} voices after the device came back");
        Assert.Equal(0, rig.Mixer.LateCues);
        for (var i = before; i < voices.Count; i++)
        {
            if (rig.CueFrameTimes[i] < 6.8)
            {
                continue;
            }

            var late = voices[i].Requested - rig.CueFrameTimes[i] - MixingAudio.DeviceLag;
            Assert.InRange(late, -0.0006, 0.0006);
        }
    }

    [Fact]
    public void Posting_and_device_mixing_allocate_nothing()
    {
        var rig = new DeviceRig(times: false);
        var frame = 0;
        Func<MixingAudio, bool> cues = m =>
        {
            m.Play(MixerFixture.Beep);
            m.Play(MixerFixture.Sizes, frame % 3);
            m.Paused = ++frame % 200 > 180;
            return true;
        };
        // Past two pauses and their ends, so every path has run and been compiled.
        Func<double, double> pace = _ => 1.0 / 60;
        rig.Run(7, pace, cues);
        rig.Played.Capacity = rig.Played.Count + 44100 * 2 * 8;
        rig.Fixture.Sink.Samples.Capacity = rig.Fixture.Sink.Samples.Count + 44100 * 2 * 8;
        rig.CueFrameTimes.Capacity = rig.CueFrameTimes.Count + 1000;

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Run(11, pace, cues);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }

    /// <summary>A cue script for <see cref="DeviceRig.Run"/>: one boop every 20 frames.</summary>
    private static Func<MixingAudio, bool> BoopEveryThirdOfASecond()
    {
        var frame = 0;
        return m =>
        {
            if (++frame % 20 != 0)
            {
                return false;
            }

            m.Play(MixerFixture.Boop);
            return true;
        };
    }
}
