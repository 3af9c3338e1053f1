namespace SlimeRunner.Engine;

// The runtime's sound.
public sealed partial class EngineRuntime
{
    /// <summary>
    /// The sound service cues go to; none means silence. Its <see cref="IAudio.EndFrame"/> runs as the last stage of
    /// every frame with the frame's unscaled length, so a paused stretch is still mixed (as silence).
    /// </summary>
    public IAudio? Audio { get; set; }
}
