namespace SlimeRunner.Engine;

// Drawing data of the runtime.
public sealed partial class EngineRuntime
{
    /// <summary>What there is to draw; filled by enabled cameras, lights, renderers, effects and canvases.</summary>
    public RenderWorld RenderWorld { get; } = new();
}
