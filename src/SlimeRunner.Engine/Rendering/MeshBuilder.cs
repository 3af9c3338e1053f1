using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// Collects vertices and triangles for generated meshes. Triangles are turned, one by one, to face the way their
/// vertex normals point, so shape code only has to get the normals right.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _positions.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, wound clockwise seen from the side its normals point to. Degenerate ones are dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }

        var normal = _normals[a] + _normals[b] + _normals[c];
        _indices.Add(a);
        if (Vector3.Dot(face, normal) >= 0f)
        {
            _indices.Add(b);
            _indices.Add(c);
        }
        else
        {
            _indices.Add(c);
            _indices.Add(b);
        }
    }

    /// <summary>Adds the two triangles of the quad a-b-c-d (in order round its edge).</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Joins a grid of <paramref name="rows"/> × <paramref name="columns"/> vertices added row by row from
    /// <paramref name="first"/> into quads.
    /// </summary>
    public void AddGrid(int first, int rows, int columns)
    {
        for (var r = 0; r + 1 < rows; r++)
        {
            for (var c = 0; c + 1 < columns; c++)
            {
                var i = first + r * columns + c;
                AddQuad(i, i + 1, i + columns + 1, i + columns);
            }
        }
    }

    public Mesh Build(string name) => new(name)
    {
        Vertices = [.. _positions],
        Normals = [.. _normals],
        UVs = [.. _uvs],
        Indices = [.. _indices],
    };
}
