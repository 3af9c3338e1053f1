namespace SlimeRunner.Engine;

/// <summary>Draws <see cref="Mesh"/> at its node's placement with <see cref="Renderer.Materials"/>, lit by the scene's light.</summary>
public sealed class MeshRenderer : Renderer
{
    private Bounds _worldBounds;
    private float _worldScale;
    private int _boundsTransform = -1;
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion;
    private int _boundsPasses;

    /// <summary>The shared mesh to draw; none draws nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <inheritdoc/>
    public override Bounds? WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null || mesh.VertexCount == 0)
            {
                return null;
            }

            var node = Node;
            var passes = Materials.Length;
            if (node.TransformVersion != _boundsTransform || !ReferenceEquals(mesh, _boundsMesh) || mesh.Version != _boundsMeshVersion ||
                passes != _boundsPasses)
            {
                var local = mesh.Bounds;
                if (passes > 1)
                {
                    // Extra materials draw shells a little larger than the mesh (see ShellScale).
                    local = new Bounds(local.Center, local.Size * ShellScale(passes - 1));
                }

                var toWorld = node.LocalToWorld;
                _worldBounds = local.Transform(toWorld);
                _worldScale = MathF.Sqrt(MathF.Max(
                    toWorld.M11 * toWorld.M11 + toWorld.M12 * toWorld.M12 + toWorld.M13 * toWorld.M13,
                    MathF.Max(toWorld.M21 * toWorld.M21 + toWorld.M22 * toWorld.M22 + toWorld.M23 * toWorld.M23,
                        toWorld.M31 * toWorld.M31 + toWorld.M32 * toWorld.M32 + toWorld.M33 * toWorld.M33)));
                _boundsTransform = node.TransformVersion;
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
                _boundsPasses = passes;
            }

            return _worldBounds;
        }
    }

    /// <summary>The most the node's placement stretches any direction of the mesh (kept with <see cref="WorldBounds"/>).</summary>
    internal float WorldScale => WorldBounds is null ? 0f : _worldScale;

    /// <summary>How much larger than the mesh (about its bounds' centre) material <paramref name="pass"/> is drawn.</summary>
    public static float ShellScale(int pass) => 1f + 0.004f * pass;

    /// <summary>Copies work out their own bounds.</summary>
    protected override void OnCopied(Component original, CopyMap map)
    {
        base.OnCopied(original, map);
        _boundsTransform = -1;
        _boundsMesh = null;
    }
}
