namespace SlimeRunner.Engine;

/// <summary>Turns a frame's raw device input into what the game acts on (see <see cref="EngineRuntime.InputMapping"/>).</summary>
public interface IInputMapping
{
    /// <summary>Called once per frame in the input stage, after <see cref="EngineRuntime.Input"/> was sampled and before any physics step.</summary>
    void MapInput(EngineRuntime runtime);
}
