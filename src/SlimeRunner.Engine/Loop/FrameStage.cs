namespace SlimeRunner.Engine;

/// <summary>The stages of a frame, in the order they run.</summary>
public enum FrameStage
{
    Input,
    Start,
    Physics,
    Pointer,
    Update,
    LateUpdate,
    Draw,
    Destroy,

    /// <summary>The frame's length of sound mixed and handed to the sinks.</summary>
    Audio,
}

/// <summary>Wall-clock cost of each stage of the last frame, for the debug overlay and benchmarks.</summary>
public sealed class FrameTimings
{
    public const int StageCount = 9;

    private readonly double[] _ms = new double[StageCount];

    /// <summary>Milliseconds spent in <paramref name="stage"/> during the last frame.</summary>
    public double this[FrameStage stage] => _ms[(int)stage];

    /// <summary>Milliseconds for the whole last frame.</summary>
    public double Total { get; private set; }

    /// <summary>Physics steps run in the last frame.</summary>
    public int PhysicsSteps { get; internal set; }

    internal void Set(FrameStage stage, long ticks) => _ms[(int)stage] = ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    internal void SetTotal(long ticks) => Total = ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
}
