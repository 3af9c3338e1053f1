using System.Diagnostics;

namespace SlimeRunner.Engine;

/// <summary>
/// The one thread allowed to make some calls: a runtime's frame and scene changes, or the window's GPU uploads. It is
/// the thread that made the owner until <see cref="TakeOver"/> hands it to another, at a named hand-over point (a
/// scene loaded on a worker, then taken by the window's thread). Debug builds check each such call with
/// <see cref="Check"/> and fail with a message naming both threads; release builds compile the checks out, on
/// purpose: they guard the code's shape, not a player's run.
/// </summary>
/// <param name="owns">What the thread owns, as the failure says it ("this runtime's frame and scene").</param>
public sealed class GameThread(string owns)
{
    private Thread _thread = Thread.CurrentThread;

    /// <summary>True on the owning thread.</summary>
    public bool IsCurrent => ReferenceEquals(Thread.CurrentThread, _thread);

    /// <summary>Makes the calling thread the owner from now on; called at a hand-over point, once the old owner is done.</summary>
    public void TakeOver() => _thread = Thread.CurrentThread;

    /// <summary>
    /// Debug builds: throws an <see cref="InvalidOperationException"/> saying so when <paramref name="call"/> is made on
    /// another thread than the owner; <paramref name="name"/> (a node's, say) is only formatted then, so a check that
    /// passes allocates nothing. Release builds: not compiled in.
    /// </summary>
    [Conditional("DEBUG")]
    public void Check(string call, string? name = null)
    {
        if (!IsCurrent)
        {
            var what = name is null ? call : $"{call} '{name}'";
            throw new InvalidOperationException(
                $"{what} was called on thread {Describe(Thread.CurrentThread)}, but {owns} belongs to thread " +
                $"{Describe(_thread)}. The frame, scene changes and GPU uploads run on the game thread only; other " +
                "threads hand their results over at the points listed in docs/threads.md.");
        }
    }

    private static string Describe(Thread thread) =>
        $"{thread.ManagedThreadId} ({(string.IsNullOrEmpty(thread.Name) ? "unnamed" : thread.Name)})";
}
