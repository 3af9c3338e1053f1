/*
 * Each test passes a list's `Add` to `MixingAudio` as its `missing` callback, raises cues, ends
 * frames and then reads the list. One bank is fully rendered first and the other has its catalog
 * held back, which separates an absent cue from one that is not ready.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Audio;

/// <summary>A cue the catalog has no sound for plays nothing, and says so once per cue instead of staying silent.</summary>
public sealed class MissingCueTests
{
    /// <summary>
    /// The ids must stay clear of those in `MixerFixture.Catalog()` (1 to 4, 10 and 11), or these
    /// cues would find a sound.
    /// </summary>
    private static readonly SoundCue Typo = new(20, "typo");
    private static readonly SoundCue Forgotten = new(21, "forgotten");
    private static readonly SoundCue NoLoop = new(30, "no_loop");

    [Fact]
    public void Each_missing_cue_is_told_once_and_cues_in_the_catalog_never()
    {
        var told = new List<string>();
        var bank = new SoundBank(MixerFixture.Catalog());
        bank.RenderNow();
        var sink = new MixerFixture.CapturingSink();
        var mixer = new MixingAudio(bank, [sink], missing: told.Add);

        for (var frame = 0; frame < 3; frame++)
        {
            mixer.Play(MixerFixture.Beep);
            mixer.Play(Typo);
            mixer.Play(Forgotten);
            mixer.Play(Typo);
            // Frames 0 and 2 ask for the absent loop with `LoopA` between them, so asking again
            // after a change of music must not repeat the message.
            mixer.Music(frame % 2 == 0 ? NoLoop : MixerFixture.LoopA);
            mixer.EndFrame(1f / 60f);
        }

        // Typo is raised six times, Forgotten three and NoLoop twice, yet each adds one message.
        Assert.Equal(3, told.Count);
        Assert.Single(told, l => l.Contains("'typo'", StringComparison.Ordinal) && l.Contains("effect", StringComparison.Ordinal));
        Assert.Single(told, l => l.Contains("'forgotten'", StringComparison.Ordinal));
        Assert.Single(told, l => l.Contains("'no_loop'", StringComparison.Ordinal) && l.Contains("loop", StringComparison.Ordinal));
        Assert.Equal(3, mixer.VoicesStarted(MixerFixture.Beep));
        Assert.Equal(0, mixer.VoicesStarted(Typo));
    }

    [Fact]
    public void Nothing_is_told_while_the_catalog_is_not_made_nor_with_music_off()
    {
        var told = new List<string>();
        var gate = new ManualResetEventSlim();
        var bank = new SoundBank(() =>
        {
            // Holds the catalog back until the test has ended a frame without it.
            gate.Wait();
            return MixerFixture.Catalog();
        }, music: false);
        var mixer = new MixingAudio(bank, [new MixerFixture.CapturingSink()], missing: told.Add);

        // Rendering has started but the catalog is not made: a cue not yet rendered is no missing cue.
        mixer.Play(MixerFixture.Beep);
        mixer.EndFrame(1f / 60f);
        Assert.Empty(told);

        gate.Set();
        // Must follow `gate.Set()`, as the rendering waited for here cannot finish while the gate
        // is closed.
        bank.WaitForRendering();
        // Absent from the catalog too, but this bank was made with `music: false`, so no message
        // is due.
        mixer.Music(NoLoop);
        mixer.Play(MixerFixture.Beep);
        mixer.EndFrame(1f / 60f);
        Assert.Empty(told);
    }
}
