namespace SlimeRunner.Engine;

// Packaged-file requests of this runtime, delivered by the frame.
public sealed partial class EngineRuntime
{
    private FileRequestQueue? _fileRequests;

    internal FileRequestQueue FileRequests => _fileRequests ??= new FileRequestQueue(this);

    /// <summary>File requests sent and not yet delivered (see <see cref="FileRequest"/>).</summary>
    public int FileRequestsInFlight => _fileRequests?.InFlight ?? 0;
}
