namespace SlimeRunner.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>The player's switches for this runtime; read them where they apply, every time.</summary>
    public PlayerSettings Settings { get; } = new();
}
