namespace SlimeRunner.Engine;

/// <summary>
/// Sound for runs nobody hears (headless, no audio device, no recording): cues and music changes are counted and
/// nothing is rendered or mixed.
/// </summary>
public sealed class CountingAudio : AudioService
{
    public override void EndFrame(float realSeconds)
    {
    }

    protected override void OnPlay(SoundCue cue, int variant)
    {
    }

    protected override void OnMusic(SoundCue? loop, float level)
    {
    }
}
