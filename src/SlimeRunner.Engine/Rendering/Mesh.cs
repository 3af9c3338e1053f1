using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// Triangle mesh as plain data, shared by every renderer that draws it. Positions are in mesh space (the space of the
/// node that draws it); triangles wind clockwise seen from their front. After changing the arrays' contents call
/// <see cref="MarkChanged"/> (and <see cref="RecalculateBounds"/> if positions moved) so the backend uploads them again.
/// </summary>
public sealed class Mesh
{
    /// <summary>Most vertices a mesh may have: the backend draws with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = [];
    private DetailLevel[] _details = [];
    private int _detailsVersion;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Vertex positions in mesh space. Setting them recomputes <see cref="Bounds"/>.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            if (value.Length > MaxVertices)
            {
                throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices; '{Name}' has {value.Length}.", nameof(value));
            }

            _vertices = value;
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>Unit normals, one per vertex (empty: the backend draws flat, unlit-looking faces).</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>Texture coordinates, one per vertex, or empty.</summary>
    public Vector2[] UVs { get; set; } = [];

    /// <summary>Vertex colours multiplied with the material colour, one per vertex, or null for white.</summary>
    public Color[]? Colors { get; set; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get; set; } = [];

    /// <summary>For skinned meshes: which bones move each vertex (one per vertex), or null.</summary>
    public BoneWeight[]? BoneWeights { get; set; }

    /// <summary>
    /// For skinned meshes: per bone, the matrix that takes a mesh-space point into that bone's local space in the rest
    /// pose (row-vector convention). <see cref="SkinnedMeshRenderer.BindToCurrentPose"/> fills it.
    /// </summary>
    public Matrix4x4[]? BindPoses { get; set; }

    /// <summary>Box around <see cref="Vertices"/> in mesh space.</summary>
    public Bounds Bounds { get; private set; }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Increases on every <see cref="MarkChanged"/>; the backend uploads again when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned upload of this mesh; engine code never reads it.</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Coarser stand-ins drawn in place of this mesh when it shows small on screen, finest first. They hold while the
    /// mesh is unchanged: after <see cref="MarkChanged"/> (new vertices, say) there are none until set again.
    /// </summary>
    public ReadOnlySpan<DetailLevel> DetailLevels => _detailsVersion == Version ? _details : [];

    /// <summary>Sets <see cref="DetailLevels"/>: each level strays further from this mesh's surface than the one before.</summary>
    public void SetDetailLevels(params DetailLevel[] levels)
    {
        for (var i = 0; i < levels.Length; i++)
        {
            if (!(levels[i].Error > 0f) || (i > 0 && levels[i].Error <= levels[i - 1].Error) || ReferenceEquals(levels[i].Mesh, this))
            {
                throw new ArgumentException($"Detail levels of '{Name}' go from fine to coarse, each straying further (and more than 0) from the mesh.", nameof(levels));
            }
        }

        _details = levels;
        _detailsVersion = Version;
    }

    /// <summary>
    /// The coarsest of <see cref="DetailLevels"/> whose surface strays at most <paramref name="error"/> (mesh units)
    /// from this mesh's, or this mesh when none is close enough.
    /// </summary>
    public Mesh WithinError(float error)
    {
        var chosen = this;
        if (_detailsVersion != Version)
        {
            return chosen;
        }

        var details = _details;
        for (var i = 0; i < details.Length && details[i].Error <= error; i++)
        {
            chosen = details[i].Mesh;
        }

        return chosen;
    }

    /// <summary>Frees the backend's upload (if it holds one); the next draw uploads again. Call on the draw thread.</summary>
    public void ReleaseBackend()
    {
        (BackendHandle as IDisposable)?.Dispose();
        BackendHandle = null;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        for (var i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted), for meshes built by hand.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            // Clockwise front faces in a left-handed world: (b - a) x (c - a) points out of the front.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        Normals = normals;
        MarkChanged();
    }
}
