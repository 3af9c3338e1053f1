namespace SlimeRunner.Engine;

/// <summary>
/// Background work run by hand, for headless tests: give <see cref="Schedule"/> to <see cref="FolderPackagedFiles"/>
/// and decide when, and in which order, its reads finish. Not thread-safe; use it from the test's thread.
/// </summary>
public sealed class ManualWork
{
    private readonly List<Action> _pending = [];

    public ManualWork()
    {
        Schedule = _pending.Add;
    }

    /// <summary>Queues one piece of work instead of running it.</summary>
    public Action<Action> Schedule { get; }

    /// <summary>Pieces queued and not run yet.</summary>
    public int Count => _pending.Count;

    /// <summary>Runs the piece queued <paramref name="index"/>-th among those still waiting.</summary>
    public void Run(int index)
    {
        var work = _pending[index];
        _pending.RemoveAt(index);
        work();
    }

    /// <summary>Runs every waiting piece in the order queued, including pieces queued meanwhile.</summary>
    public void RunAll()
    {
        while (_pending.Count > 0)
        {
            Run(0);
        }
    }
}
