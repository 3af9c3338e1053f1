namespace SlimeRunner.Game;

/// <summary>A component on "ServeModes/Single" that start-up initialises once, in the order of the node's components.</summary>
public interface IServeMode
{
    /// <summary>Called once by start-up.</summary>
    void Init();
}
