namespace SlimeRunner.Engine;

/// <summary>
/// Game time for one runtime. Scaled time advances by the frame's real length times <see cref="TimeScale"/>;
/// physics steps follow it in fixed 0.02 s steps. Inside a physics step <see cref="Time"/> and
/// <see cref="DeltaTime"/> read the step's values.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    private double _frameTime;
    private double _fixedTime;
    private float _frameDelta;
    private float _timeScale = 1f;

    /// <summary>Longest real frame that counts; a longer stall is clipped so physics cannot spiral.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>Most physics steps in one frame.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Multiplier of game time; 0 stops game time and physics steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>True while physics steps run (the physics stage of the frame).</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled game time in seconds: the step's time inside a physics step, else the frame's.</summary>
    public float Time => (float)(InFixedStep ? _fixedTime : _frameTime);

    /// <summary>Scaled length of the current frame, or <see cref="FixedStep"/> inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : _frameDelta;

    /// <summary>Real (unscaled) length of the current frame in seconds, after clipping.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since the runtime started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run since the runtime started.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Begins a frame of <paramref name="realSeconds"/>; returns how many physics steps it owes.</summary>
    internal int BeginFrame(float realSeconds)
    {
        var dt = Math.Clamp(realSeconds, 0f, MaxDeltaTime);
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        FrameCount++;
        _frameDelta = dt * _timeScale;
        _frameTime += _frameDelta;

        var steps = 0;
        // A small epsilon so that frames of exactly 0.02 s step once per frame despite rounding.
        while (_fixedTime + FixedStep <= _frameTime + 1e-9)
        {
            if (steps == MaxStepsPerFrame)
            {
                _fixedTime = _frameTime;
                break;
            }

            _fixedTime += FixedStep;
            steps++;
        }

        // Steps are replayed from the earliest one owed.
        _fixedTime -= steps * FixedStep;
        return steps;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        _fixedTime += FixedStep;
        FixedStepCount++;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
