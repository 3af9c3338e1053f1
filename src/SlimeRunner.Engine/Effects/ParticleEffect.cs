namespace SlimeRunner.Engine;

/// <summary>A particle effect on a node: play, stop, is playing. Its looks come from its emitter settings.</summary>
public class ParticleEffect : Component
{
    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Times <see cref="Play"/> was called (for tests and diagnostics).</summary>
    public int PlayCount { get; private set; }

    public virtual void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public virtual void Stop() => IsPlaying = false;
}
