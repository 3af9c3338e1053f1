using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace SlimeRunner.Bench.Level;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB allocated, naming the type of the object that
/// crossed the mark) and files each under the phase the game was in when it was raised. Samples arrive late, on
/// another thread, so they are matched to phases by their time stamps.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentQueue<(DateTime Time, string Type, long Bytes)> _samples = new();
    private readonly List<(DateTime From, PlayPhase Phase)> _phases = [];

    /// <summary>Marks the phase the game is in from now on (call from the game thread when it changes).</summary>
    public void Mark(PlayPhase phase) => _phases.Add((DateTime.UtcNow, phase));

    /// <summary>Sampled bytes by type for <paramref name="phase"/>, largest first.</summary>
    public List<(string Type, long Bytes, int Samples)> Top(PlayPhase phase)
    {
        var byType = new Dictionary<string, (long Bytes, int Samples)>();
        foreach (var (time, type, bytes) in _samples)
        {
            if (PhaseAt(time) != phase)
            {
                continue;
            }

            byType.TryGetValue(type, out var sum);
            byType[type] = (sum.Bytes + bytes, sum.Samples + 1);
        }

        return byType.Select(kv => (kv.Key, kv.Value.Bytes, kv.Value.Samples)).OrderByDescending(t => t.Bytes).ToList();
    }

    private PlayPhase PhaseAt(DateTime time)
    {
        var phase = PlayPhase.Other;
        foreach (var (from, p) in _phases)
        {
            if (from > time)
            {
                break;
            }

            phase = p;
        }

        return phase;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
        {
            return;
        }

        var type = "?";
        long bytes = 0;
        for (var i = 0; i < e.PayloadNames.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "TypeName":
                    type = e.Payload![i] as string ?? "?";
                    break;
                case "AllocationAmount64":
                    bytes = Convert.ToInt64(e.Payload![i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "AllocationAmount" when bytes == 0:
                    bytes = Convert.ToInt64(e.Payload![i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
            }
        }

        _samples.Enqueue((e.TimeStamp.ToUniversalTime(), type, bytes));
    }
}
