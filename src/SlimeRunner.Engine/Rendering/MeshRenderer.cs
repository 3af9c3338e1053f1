namespace SlimeRunner.Engine;

/// <summary>Draws <see cref="Mesh"/> at its node's placement with <see cref="Renderer.Materials"/>, lit by the scene's light.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The shared mesh to draw; none draws nothing.</summary>
    public Mesh? Mesh { get; set; }
}
