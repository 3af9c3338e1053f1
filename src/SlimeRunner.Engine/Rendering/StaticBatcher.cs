using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// Merges the enabled static renderers (<see cref="Renderer.IsStatic"/>) into a few large world-space meshes per
/// area and material kind (emission, texture); each renderer's colour goes into its vertices' colours, so touching
/// pieces of different colours stay in one mesh and keep their drawing order (overlapping coplanar faces resolve as
/// they did when drawn one by one). The merge is rebuilt when a static renderer joins or leaves the draw lists (a level is shown or
/// hidden); a merged renderer whose node, mesh or material changes afterwards is taken out for good the same frame,
/// so a moved or recoloured thing never shows where it was.
/// </summary>
internal sealed class StaticBatcher
{
    /// <summary>Side of the square areas (x and z, world units) merged together, so culling still skips far parts.</summary>
    public const float CellSize = 48f;

    private readonly List<Renderer> _members = [];
    private readonly List<Baked> _baked = [];
    private readonly List<StaticBatch> _batches = [];
    private bool _dirty;

    /// <summary>The merged meshes of the last rebuild.</summary>
    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>How many times the merge was built (for benchmarks and tests).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>How many renderers the last rebuild merged.</summary>
    public int BakedCount => _baked.Count;

    public void Add(Renderer r)
    {
        if (r.IsStatic && !r.LeftStatic && !_members.Contains(r))
        {
            _members.Add(r);
            _dirty = true;
        }
    }

    public void Remove(Renderer r)
    {
        if (_members.Remove(r))
        {
            _dirty = true;
        }
    }

    /// <summary>Takes out merged renderers that changed, and rebuilds the merge if anything joined, left or changed.</summary>
    public void Update()
    {
        for (var i = 0; i < _baked.Count; i++)
        {
            var b = _baked[i];
            if (!b.StillAsMerged())
            {
                b.Renderer.LeftStatic = true;
                _members.Remove(b.Renderer);
                _dirty = true;
            }
        }

        if (_dirty)
        {
            Rebuild();
        }
    }

    private void Rebuild()
    {
        _dirty = false;
        Rebuilds++;
        foreach (var b in _baked)
        {
            b.Renderer.Baked = false;
        }

        _baked.Clear();
        foreach (var batch in _batches)
        {
            batch.Mesh.ReleaseBackend();
        }

        _batches.Clear();
        var groups = new Dictionary<GroupKey, List<Renderer>>();
        foreach (var r in _members)
        {
            if (!Mergeable(r, out var mesh))
            {
                continue;
            }

            var centre = r.WorldBounds!.Value.Center;
            var material = r.Materials[0];
            var key = new GroupKey(material.Emission, material.MainTexture,
                (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
            }

            list.Add(r);
            _baked.Add(new Baked(r, mesh));
            r.Baked = true;
        }

        foreach (var (key, list) in groups)
        {
            Merge(list, key);
        }
    }

    /// <summary>Only one opaque material over a plain mesh merges; see-through and layered looks draw on their own.</summary>
    private static bool Mergeable(Renderer r, out Mesh mesh)
    {
        mesh = null!;
        if (r is not MeshRenderer { Mesh: { VertexCount: > 0 } m } || r.Materials.Length != 1)
        {
            return false;
        }

        var material = r.Materials[0];
        if (material is null || material.IsTransparent || material.Color.A <= 0.001f || m.Indices.Length < 3)
        {
            return false;
        }

        mesh = m;
        return true;
    }

    private void Merge(List<Renderer> renderers, GroupKey key)
    {
        var start = 0;
        while (start < renderers.Count)
        {
            // Fill one mesh up to the 16-bit index limit, then start the next.
            var vertices = 0;
            var end = start;
            while (end < renderers.Count && vertices + ((MeshRenderer)renderers[end]).Mesh!.VertexCount <= Mesh.MaxVertices)
            {
                vertices += ((MeshRenderer)renderers[end]).Mesh!.VertexCount;
                end++;
            }

            if (end == start)
            {
                // A single mesh at the limit merges alone.
                vertices = ((MeshRenderer)renderers[end]).Mesh!.VertexCount;
                end++;
            }

            _batches.Add(Build(renderers, start, end, vertices, key));
            start = end;
        }
    }

    private static StaticBatch Build(List<Renderer> renderers, int start, int end, int vertexCount, GroupKey key)
    {
        var indexCount = 0;
        var anyUvs = false;
        for (var i = start; i < end; i++)
        {
            var m = ((MeshRenderer)renderers[i]).Mesh!;
            indexCount += m.Indices.Length / 3 * 3;
            anyUvs |= m.UVs.Length == m.VertexCount;
        }

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = anyUvs ? new Vector2[vertexCount] : [];
        var colours = new Color[vertexCount];
        var indices = new int[indexCount];
        var v = 0;
        var k = 0;
        for (var i = start; i < end; i++)
        {
            var r = (MeshRenderer)renderers[i];
            var m = r.Mesh!;
            var toWorld = r.Node.LocalToWorld;
            // Normals go through the inverse transpose, as the shader's normal matrix does.
            var normalMatrix = StableMath.Invert(toWorld, out var inverse) ? Matrix4x4.Transpose(inverse) : toWorld;
            var meshNormals = m.Normals.Length == m.VertexCount ? m.Normals : FlatNormals(m);
            var tint = r.Materials[0].Color;
            var meshColours = m.Colors is { } mc && mc.Length == m.VertexCount ? mc : null;
            for (var j = 0; j < m.VertexCount; j++)
            {
                positions[v + j] = StableMath.Transform(m.Vertices[j], toWorld);
                var n = StableMath.TransformNormal(meshNormals[j], normalMatrix);
                normals[v + j] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                if (anyUvs)
                {
                    uvs[v + j] = j < m.UVs.Length ? m.UVs[j] : Vector2.Zero;
                }

                colours[v + j] = meshColours is null ? tint : Multiply(meshColours[j], tint);
            }

            var triangleIndices = m.Indices.Length / 3 * 3;
            for (var j = 0; j < triangleIndices; j++)
            {
                indices[k++] = m.Indices[j] + v;
            }

            v += m.VertexCount;
        }

        var mesh = new Mesh($"Static {key.CellX},{key.CellZ}")
        {
            Vertices = positions,
            Normals = normals,
            UVs = uvs,
            Colors = colours,
            Indices = indices,
        };
        var material = new Material(Color.White, "Static") { Emission = key.Emission, MainTexture = key.Texture };
        return new StaticBatch(mesh, material, end - start);
    }

    private static Vector3[] FlatNormals(Mesh m)
    {
        var copy = new Mesh(m.Name) { Vertices = m.Vertices, Indices = m.Indices };
        copy.RecalculateNormals();
        return copy.Normals;
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private readonly record struct GroupKey(Color Emission, Texture? Texture, int CellX, int CellZ);

    /// <summary>A merged renderer and what it looked like when merged.</summary>
    private readonly struct Baked(Renderer renderer, Mesh mesh)
    {
        private readonly int _transform = renderer.Node.TransformVersion;
        private readonly int _meshVersion = mesh.Version;
        private readonly Material[] _materials = renderer.Materials;
        private readonly Material _material = renderer.Materials[0];
        private readonly Color _colour = renderer.Materials[0].Color;
        private readonly Color _emission = renderer.Materials[0].Emission;
        private readonly Texture? _texture = renderer.Materials[0].MainTexture;

        public Renderer Renderer { get; } = renderer;

        public bool StillAsMerged()
        {
            var r = (MeshRenderer)Renderer;
            return r.Node.TransformVersion == _transform && ReferenceEquals(r.Mesh, mesh) && mesh.Version == _meshVersion &&
                   ReferenceEquals(r.Materials, _materials) && _materials.Length == 1 && ReferenceEquals(_materials[0], _material) &&
                   _material.Color == _colour && _material.Emission == _emission && ReferenceEquals(_material.MainTexture, _texture);
        }
    }
}
