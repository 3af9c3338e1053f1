using System.Collections.Concurrent;

namespace SlimeRunner.Engine;

/// <summary>
/// One runtime's file requests in flight. Reads finish on any thread and queue here; the frame delivers them on
/// the main thread in the order they finished.
/// </summary>
internal sealed class FileRequestQueue(EngineRuntime runtime)
{
    private readonly ConcurrentQueue<FileRequest> _finished = new();
    private int _inFlight;

    /// <summary>Requests sent and not yet delivered.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Main thread, from <see cref="FileRequest.Send"/>.</summary>
    public void Begin(FileRequest request)
    {
        Interlocked.Increment(ref _inFlight);
        var files = PackagedFiles.For(runtime);
        try
        {
            files.BeginRead(request.Location, (bytes, error) => request.Finish(bytes, error, this));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            request.Finish(null, e.Message, this);
        }
    }

    /// <summary>Any thread: the request has its result.</summary>
    public void Finished(FileRequest request) => _finished.Enqueue(request);

    /// <summary>
    /// Update stage, before the start steps and frame updates: delivers every request that finished since the last
    /// frame. Allocates nothing when none did.
    /// </summary>
    public void DeliverFinished()
    {
        while (_finished.TryDequeue(out var request))
        {
            Interlocked.Decrement(ref _inFlight);
            request.Deliver(runtime);
        }
    }
}
