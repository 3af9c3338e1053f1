namespace SlimeRunner.Engine;

/// <summary>
/// Feeds a recorded run back, frame by frame, and checks the world against the recorded fingerprints. Frames come
/// from a log in memory or are streamed from a checked <see cref="ReplayFile"/>, one ahead of the frame playing.
/// </summary>
public sealed class ReplayInput : IInputSource, IDisposable
{
    private readonly IReadOnlyList<ReplayFrame>? _frames;
    private readonly ReplayFrameReader? _reader;
    private readonly IReadOnlyList<ReplayCheckpoint> _checkpoints;
    private readonly string _build;
    private int _width;
    private int _height;
    private ReplayFrame _ahead;
    private bool _haveAhead;
    private bool _ended;
    private int _next;
    private int _checkpoint;

    public ReplayInput(ReplayLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _frames = log.Frames;
        _checkpoints = log.Checkpoints;
        _build = log.Build;
        (_width, _height) = (log.ScreenWidth, log.ScreenHeight);
        Version = log.Version;
        Setup = log.Setup;
    }

    /// <summary>Streams the frames of <paramref name="file"/>; dispose the input to close the file early.</summary>
    public ReplayInput(ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        _reader = file.OpenFrames();
        _checkpoints = file.Checkpoints;
        _build = file.Build;
        (_width, _height) = (file.ScreenWidth, file.ScreenHeight);
        Version = file.Version;
        Setup = file.Setup;
    }

    /// <summary>The recording's format: the game plays one older than <see cref="ReplayLog.FormatVersion"/> with the input handling of its time.</summary>
    public int Version { get; }

    /// <summary>The recording's "set" lines: the game's bindings and switches at its start.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Setup { get; }

    /// <summary>The screen size the next frame plays at, as recorded (the last one once finished).</summary>
    public (int Width, int Height) NextScreenSize => LookAhead() && _ahead.Resized ? (_ahead.ScreenWidth, _ahead.ScreenHeight) : (_width, _height);

    /// <summary>Recorded frames played so far.</summary>
    public long Played => _next;

    /// <summary>True when every recorded frame has been played.</summary>
    public bool Finished => !LookAhead();

    /// <summary>Length of the frame about to be played, as recorded (1/60 s once finished).</summary>
    public float NextFrameLength => LookAhead() ? _ahead.Length : 1f / 60f;

    public void Poll(ref InputFrame frame)
    {
        if (!LookAhead())
        {
            frame.PointerPressed = false;
            frame.PointerReleased = false;
            return;
        }

        var f = _ahead;
        _haveAhead = false;
        _next++;
        if (f.Resized)
        {
            (_width, _height) = (f.ScreenWidth, f.ScreenHeight);
        }

        // The frame runs at the size it was recorded at, in every host: the layout and the pointer's scale follow it.
        if (EngineRuntime.HasCurrent)
        {
            EngineRuntime.Current.ScreenSize = new System.Numerics.Vector2(_width, _height);
        }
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
        ArgumentNullException.ThrowIfNull(runtime);
        while (_checkpoint < _checkpoints.Count && _checkpoints[_checkpoint].Frame < _next)
        {
            _checkpoint++;
        }

        if (_checkpoint >= _checkpoints.Count || _checkpoints[_checkpoint].Frame != _next)
        {
            return;
        }

        var expected = _checkpoints[_checkpoint++].Fingerprint;
        if (SceneFingerprint.Of(runtime.Scene) != expected)
        {
            // A checksum only proves the lines agree with each other, not that nobody wrote them: a file edited and
            // summed again, or a build that plays differently, are the causes, never the game's own determinism.
            var which = _build != currentBuild
                ? $"it was recorded by build {_build} and this is build {currentBuild}"
                : "the file was changed, or another build made it";
            throw new ReplayException($"The recording and the game differ from frame {_next} ({which}); stopping instead of playing on.");
        }
    }

    /// <summary>
    /// Before a frame of a window replay: pointer positions are in the recorded screen's pixels, so a window of
    /// another size (resized, or opened smaller by the display) would play another game. That stops the replay with
    /// a <see cref="ReplayException"/> saying so, instead of a fingerprint mismatch later that blames the game.
    /// </summary>
    public void CheckScreenSize(int width, int height)
    {
        var (w, h) = NextScreenSize;
        if (!Finished && (width != w || height != h))
        {
            throw new ReplayException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"The window size changed during the replay: it is {width} × {height} pixels at frame {_next + 1}, but the replay was " +
                $"recorded at {w} × {h}; keep the window at that size, or replay with --headless."));
        }
    }

    private bool LookAhead()
    {
        if (_haveAhead)
        {
            return true;
        }

        if (_ended)
        {
            return false;
        }

        if (_frames is not null)
        {
            _haveAhead = _next < _frames.Count;
            if (_haveAhead)
            {
                _ahead = _frames[_next];
            }
        }
        else
        {
            _haveAhead = _reader!.TryRead(out _ahead);
        }

        _ended = !_haveAhead;
        return _haveAhead;
    }

    public void Dispose() => _reader?.Dispose();
}
