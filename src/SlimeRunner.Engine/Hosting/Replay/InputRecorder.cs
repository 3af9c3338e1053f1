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

    public ReplayLog Log { get; } = log;

    public void Poll(ref InputFrame frame)
    {
        inner.Poll(ref frame);
        _last = frame;
        _last.KeysDown = null;
        _last.KeysHeld = null;
        _lastKeys = frame.KeysDown is { Count: > 0 } keys ? [.. keys] : [];
        _lastHeld = frame.KeysHeld is { Count: > 0 } held ? [.. held] : [];
    }

    /// <summary>Records the frame that just ran, of <paramref name="length"/> seconds.</summary>
    public void EndFrame(EngineRuntime runtime, float length)
    {
        Log.Frames.Add(new ReplayFrame(length, _last, _lastKeys, _lastHeld));
        if (Log.Frames.Count % ReplayLog.CheckpointInterval == 0)
        {
            Log.Checkpoints.Add(new ReplayCheckpoint(Log.Frames.Count, SceneFingerprint.Of(runtime.Scene)));
        }
    }
}

/// <summary>Feeds a recorded run back, frame by frame, and checks the world against the recorded fingerprints.</summary>
public sealed class ReplayInput(ReplayLog log) : IInputSource
{
    private int _next;
    private int _checkpoint;

    public ReplayLog Log { get; } = log;

    /// <summary>True when every recorded frame has been played.</summary>
    public bool Finished => _next >= Log.Frames.Count;

    /// <summary>Length of the frame about to be played, as recorded.</summary>
    public float NextFrameLength => Finished ? 1f / 60f : Log.Frames[_next].Length;

    public void Poll(ref InputFrame frame)
    {
        if (Finished)
        {
            frame.PointerPressed = false;
            frame.PointerReleased = false;
            return;
        }

        var f = Log.Frames[_next++];
        var keys = frame.KeysDown;
        var held = frame.KeysHeld;
        frame = f.Input;
        frame.KeysDown = keys;
        frame.KeysHeld = held;
        keys?.AddRange(f.Keys);
        held?.AddRange(f.Held);
    }

    /// <summary>
    /// After a frame: compares the world with the recording's fingerprint for this frame, if there is one.
    /// A difference throws a <see cref="ReplayException"/> saying where the replay stopped matching.
    /// </summary>
    public void CheckFrame(EngineRuntime runtime, string currentBuild)
    {
        while (_checkpoint < Log.Checkpoints.Count && Log.Checkpoints[_checkpoint].Frame < _next)
        {
            _checkpoint++;
        }

        if (_checkpoint >= Log.Checkpoints.Count || Log.Checkpoints[_checkpoint].Frame != _next)
        {
            return;
        }

        var expected = Log.Checkpoints[_checkpoint++].Fingerprint;
        if (SceneFingerprint.Of(runtime.Scene) != expected)
        {
            var which = Log.Build == currentBuild
                ? "this build recorded it, so the game is not deterministic here"
                : $"it was recorded by build {Log.Build} and this is build {currentBuild}";
            throw new ReplayException($"The replay no longer matches the game at frame {_next} ({which}); stopping instead of playing on.");
        }
    }
}
