namespace SlimeRunner.Engine;

/// <summary>
/// Renderers a frame draws with one call: the same mesh (at the detail chosen for each this frame) with the same kind
/// of material (emission, texture); each keeps its own placement and colour. Filled by <see cref="RenderWorld.Cull"/>
/// and reused from frame to frame.
/// </summary>
public sealed class InstanceGroup
{
    internal readonly List<MeshRenderer> Members = [];

    internal InstanceGroup(Mesh mesh, Color emission, Texture? texture)
    {
        Mesh = mesh;
        Emission = emission;
        Texture = texture;
    }

    /// <summary>What every member draws this frame: its own mesh or one of that mesh's coarser detail levels.</summary>
    public Mesh Mesh { get; }

    /// <summary>The emission every member's material has.</summary>
    public Color Emission { get; }

    /// <summary>The texture every member's material has, or none.</summary>
    public Texture? Texture { get; }

    /// <summary>The members in the order they were enabled; each draws with its node's placement and its material's colour.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => Members;
}
