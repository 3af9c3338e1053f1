using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Core;

/// <summary>Records which phase ran, in which frame, for which probe.</summary>
public sealed class PhaseLog
{
    [ThreadStatic]
    private static PhaseLog? t_ambient;

    /// <summary>
    /// The log probes made on this thread write to before a test has given them their own (creation steps run on
    /// AddComponent). Per thread, as tests run in parallel.
    /// </summary>
    public static PhaseLog? Ambient { get => t_ambient; set => t_ambient = value; }

    public List<string> Entries { get; } = [];

    public void Add(string probe, string phase, long frame) => Entries.Add($"{frame}:{probe}.{phase}");

    public int Count(string probe, string phase) => Entries.Count(e => e.EndsWith($":{probe}.{phase}", StringComparison.Ordinal));

    public int IndexOf(string probe, string phase) => Entries.FindIndex(e => e.EndsWith($":{probe}.{phase}", StringComparison.Ordinal));
}

/// <summary>A component that logs every phase the engine gives it.</summary>
public class Probe : Component
{
    public PhaseLog? Log = PhaseLog.Ambient;
    public string Id = PendingId ?? "p";

    [ThreadStatic]
    private static string? t_pendingId;

    /// <summary>The id the next probe made on this thread takes (so its creation step is logged under it).</summary>
    public static string? PendingId { get => t_pendingId; set => t_pendingId = value; }
    public Action<Probe>? OnUpdateAction;
    public Action<Probe>? OnFixedAction;
    public float LastFixedTime;

    private long Frame => EngineRuntime.Current.Clock.FrameCount;

    protected override void Awake() => Log?.Add(Id, "Awake", Frame);

    protected override void OnEnable() => Log?.Add(Id, "OnEnable", Frame);

    protected override void OnDisable() => Log?.Add(Id, "OnDisable", Frame);

    protected override void Start() => Log?.Add(Id, "Start", Frame);

    protected override void FixedUpdate()
    {
        LastFixedTime = GameTime.Now;
        Log?.Add(Id, "FixedUpdate", Frame);
        OnFixedAction?.Invoke(this);
    }

    protected override void Update()
    {
        Log?.Add(Id, "Update", Frame);
        OnUpdateAction?.Invoke(this);
    }

    protected override void LateUpdate() => Log?.Add(Id, "LateUpdate", Frame);

    protected override void OnOverlay() => Log?.Add(Id, "OnOverlay", Frame);

    protected override void OnDestroy() => Log?.Add(Id, "OnDestroy", Frame);
}

/// <summary>Overrides nothing but its creation step.</summary>
public sealed class Quiet : Component
{
    public int Awakes;

    protected override void Awake() => Awakes++;
}
