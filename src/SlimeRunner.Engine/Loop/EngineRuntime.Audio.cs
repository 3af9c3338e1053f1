namespace SlimeRunner.Engine;

// The runtime's sound.
public sealed partial class EngineRuntime
{
    private IAudio? _audio;

    /// <summary>
    /// The sound service cues go to; none means silence. Its <see cref="IAudio.EndFrame"/> runs as the last stage of
    /// every frame with the frame's unscaled length, so a paused stretch is still mixed (as silence). A host may attach
    /// it after the scene is loaded; setting a different one raises <see cref="AudioChanged"/>. Game thread only.
    /// </summary>
    public IAudio? Audio
    {
        get => _audio;
        set
        {
            if (ReferenceEquals(_audio, value))
            {
                return;
            }

            _audio = value;
            AudioChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Raised on the game thread with the new service each time <see cref="Audio"/> is set to a different one (or to
    /// none), so what drives the sound (volumes, mute) can bind to it whenever it comes.
    /// </summary>
    public event Action<IAudio?>? AudioChanged;
}
