using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Audio;

/// <summary>Sounds render on a worker nobody waits for in a window: a render that fails is said once, never lost in silence.</summary>
public sealed class FailedRenderTests
{
    // A design with a fault in it: its layers are missing, so rendering it throws.
    private static readonly SoundRecipe Broken = new(-3f, null!);
    private static readonly SoundCue Cracked = new(5, "cracked");
    private static readonly SoundCue BrokenLoop = new(12, "broken_loop");

    [Fact]
    public void A_sound_that_fails_to_render_is_said_once_stays_silent_and_costs_no_other_sound()
    {
        var told = new List<string>();
        var catalog = MixerFixture.Catalog()
            .Effect(Cracked, [MixerFixture.Tone(300f, 0.1f), Broken])
            .Music(BrokenLoop, new MusicScore(60f, 2, -6f, null!));
        var bank = new SoundBank(catalog, failed: told.Add);
        bank.RenderNow();
        var missing = new List<string>();
        var mixer = new MixingAudio(bank, [new MixerFixture.CapturingSink()], missing: missing.Add, waitForSounds: true);

        for (var frame = 0; frame < 3; frame++)
        {
            mixer.Play(Cracked, variant: 1);
            mixer.Play(MixerFixture.Beep);
            mixer.Music(BrokenLoop);
            mixer.EndFrame(1f / 60f);
        }

        Assert.Equal(2, bank.FailedRenders);
        Assert.Equal(2, told.Count);
        Assert.Single(told, l => l.StartsWith("sound: 'cracked' (design 2) could not be rendered (NullReferenceException", StringComparison.Ordinal));
        Assert.Single(told, l => l.StartsWith("sound: the music loop 'broken_loop' could not be rendered", StringComparison.Ordinal));
        Assert.NotNull(bank.Effect(Cracked.Id, 0));
        Assert.NotNull(bank.Loop(MixerFixture.LoopA.Id));
        Assert.Equal(3, mixer.VoicesStarted(MixerFixture.Beep));
        Assert.Equal(0, mixer.VoicesStarted(Cracked));
        Assert.Empty(missing); // it is in the catalog: a failed render, not a missing cue
    }

    [Fact]
    public void A_catalog_that_cannot_be_made_is_said_once_and_whoever_waits_still_sees_the_fault()
    {
        var told = new List<string>();
        var bank = new SoundBank(() => throw new InvalidDataException("bad design"), failed: told.Add);

        var e = Assert.Throws<InvalidDataException>(bank.WaitForRendering);
        Assert.Throws<InvalidDataException>(bank.WaitForRendering);

        Assert.Equal("bad design", e.Message);
        Assert.Equal(["sound: the game's sounds could not be made (InvalidDataException: bad design); playing silently"], told);
    }
}
