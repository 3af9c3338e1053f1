namespace SlimeRunner.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>This runtime's layer names; the content names its own while it builds the scene.</summary>
    public LayerNames Layers { get; } = new();
}
