namespace SlimeRunner.Engine;

/// <summary>
/// One merged mesh of static renderers that share a material's look (colour, emission, texture) and lie near each
/// other: its vertices are already in world space, so it is drawn with the identity placement. Made by the static
/// merge at level load; replaced when the set of static renderers changes.
/// </summary>
public sealed class StaticBatch
{
    internal StaticBatch(Mesh mesh, Material material, int renderers)
    {
        Mesh = mesh;
        Material = material;
        RendererCount = renderers;
        Bounds = mesh.Bounds;
    }

    /// <summary>The merged triangles, in world space.</summary>
    public Mesh Mesh { get; }

    /// <summary>The look every merged renderer had (a copy; changing it changes nothing).</summary>
    public Material Material { get; }

    /// <summary>World-space box around the merged triangles.</summary>
    public Bounds Bounds { get; }

    /// <summary>How many renderers were merged into it.</summary>
    public int RendererCount { get; }
}
