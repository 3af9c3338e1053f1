using SlimeRunner.Engine;

namespace SlimeRunner.Bench.Level;

/// <summary>
/// Splits a frame's game-thread bytes at the points the loop lets an outsider see: the input poll (frame start), the
/// draw stage's start (after physics, pointer, updates and late updates), the end of the overlay pass, and the
/// frame's end (destruction). Install as the runtime's renderer; wrap the input source with <see cref="Input"/>.
/// </summary>
internal sealed class StageBytes : IRenderer
{
    private long _mark;

    /// <summary>Bytes from the input poll to the draw stage, the overlay pass, and the frame's end, of the last frame.</summary>
    public long Simulation { get; private set; }

    public long Overlay { get; private set; }

    public long Destroy { get; private set; }

    public IInputSource Input(IInputSource inner) => new Probe(this, inner);

    public void FrameEnded() => Destroy = GC.GetAllocatedBytesForCurrentThread() - _mark;

    public void DrawScene(EngineRuntime runtime)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        Simulation = now - _mark;
        _mark = now;
    }

    public void FinishFrame(EngineRuntime runtime)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        Overlay = now - _mark;
        _mark = now;
    }

    private sealed class Probe(StageBytes owner, IInputSource inner) : IInputSource
    {
        public void Poll(ref InputFrame frame)
        {
            inner.Poll(ref frame);
            owner._mark = GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
