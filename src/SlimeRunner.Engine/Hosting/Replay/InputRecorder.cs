namespace SlimeRunner.Engine;

/// <summary>
/// Wraps a host's input source and writes down what it reports, frame by frame, with world fingerprints. Install it
/// as the runtime's input source; call <see cref="EndFrame"/> after each frame.
/// </summary>
public sealed class InputRecorder(IInputSource inner, ReplayLog log) : IInputSource
{
    private InputFrame _last;
    private Key[] _lastKeys = [];
    private Key[] _lastHeld = [];
    private int _width;
    private int _height;

    public ReplayLog Log { get; } = log;

    public void Poll(ref InputFrame frame)
    {
        inner.Poll(ref frame);
        _last = frame;
        _last.KeysDown = null;
        _last.KeysHeld = null;
        // The log keeps the two flags; the edge list is the runtime's and reused next frame.
        _last.PointerEdges = null;
        _lastKeys = frame.KeysDown is { Count: > 0 } keys ? [.. keys] : [];
        _lastHeld = frame.KeysHeld is { Count: > 0 } held ? [.. held] : [];
    }

    /// <summary>Records the frame that just ran, of <paramref name="length"/> seconds.</summary>
    public void EndFrame(EngineRuntime runtime, float length)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // The size the frame ran at: a resize or a fullscreen toggle is kept with the frame it first applied to.
        var (w, h) = ((int)runtime.ScreenSize.X, (int)runtime.ScreenSize.Y);
        var resized = w != _width || h != _height;
        if (_width == 0)
        {
            resized = w != Log.ScreenWidth || h != Log.ScreenHeight;
        }

        (_width, _height) = (w, h);
        Log.Frames.Add(resized ? new ReplayFrame(length, _last, _lastKeys, _lastHeld, w, h) : new ReplayFrame(length, _last, _lastKeys, _lastHeld));
        if (Log.Frames.Count % ReplayLog.CheckpointInterval == 0)
        {
            Log.Checkpoints.Add(new ReplayCheckpoint(Log.Frames.Count, SceneFingerprint.Of(runtime.Scene)));
        }
    }
}
