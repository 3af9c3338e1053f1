/*
 * Copies engine meshes into vertex and index arrays that Raylib owns and sends them to the GPU.
 * For keeps a static upload in the mesh's BackendHandle and makes a new one when the versions
 * differ, while Dynamic hands out an upload that its caller holds and disposes. Upload builds both
 * kinds with reversed winding but leaves the positions in engine space; only UpdateSkin negates Z
 * itself. Uploading and updating must happen on the thread that Gpu.Thread accepts.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = SlimeRunner.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace SlimeRunner.Desktop;

/// <summary>
/// A mesh uploaded to the GPU. Triangles are turned over on the way: the mirrored world would show their backs.
/// Static uploads follow the engine mesh's version; dynamic ones (skinned meshes) get new positions every frame.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RlMesh _mesh;

    private GpuMesh(RlMesh mesh, int version)
    {
        _mesh = mesh;
        Version = version;
    }

    public RlMesh Mesh => _mesh;

    public int Version { get; }

    public int VertexCount => _mesh.VertexCount;

    /// <summary>The upload of <paramref name="mesh"/>, made or refreshed when its version changed.</summary>
    public static GpuMesh? For(EngineMesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh g && g.Version == mesh.Version)
        {
            return g;
        }

        (mesh.BackendHandle as GpuMesh)?.Unload();
        // Cleared before the upload, so if that throws or yields null the mesh does not keep a
        // handle whose GPU data is already freed.
        mesh.BackendHandle = null;
        var upload = Upload(mesh, dynamic: false);
        mesh.BackendHandle = upload;
        return upload;
    }

    /// <summary>A dynamic copy of <paramref name="mesh"/>'s layout whose positions and normals are rewritten each frame.</summary>
    public static GpuMesh? Dynamic(EngineMesh mesh) => Upload(mesh, dynamic: true);

    /// <summary>Writes new world positions and normals (engine space; mirrored here) and sends them to the GPU.</summary>
    public void UpdateSkin(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        Gpu.Thread.Check("GpuMesh.UpdateSkin");
        // The shorter length wins, so extra positions are ignored and vertices beyond a short span
        // keep their earlier values.
        var n = Math.Min(_mesh.VertexCount, positions.Length);
        var v = _mesh.Vertices;
        var nn = _mesh.Normals;
        for (var i = 0; i < n; i++)
        {
            v[i * 3] = positions[i].X;
            v[i * 3 + 1] = positions[i].Y;
            v[i * 3 + 2] = -positions[i].Z;
        }

        // Normals are taken only if they cover all n vertices; otherwise the previous ones stay in
        // the array and are sent again.
        var hasNormals = normals.Length >= n;
        for (var i = 0; i < n && hasNormals; i++)
        {
            nn[i * 3] = normals[i].X;
            nn[i * 3 + 1] = normals[i].Y;
            nn[i * 3 + 2] = -normals[i].Z;
        }

        // Buffer 0 holds positions and buffer 2 normals; sizes are in bytes, so 100 vertices send
        // 100 * 3 * 4 = 1200.
        Raylib.UpdateMeshBuffer(_mesh, 0, v, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, nn, n * 3 * sizeof(float), 0);
    }

    public void Dispose() => Unload();

    public void Unload()
    {
        // Resetting the struct brings the count to zero, which makes a second Unload or Dispose do
        // nothing instead of freeing twice.
        if (_mesh.VertexCount > 0)
        {
            Raylib.UnloadMesh(_mesh);
            _mesh = default;
        }
    }

    private static GpuMesh? Upload(EngineMesh mesh, bool dynamic)
    {
        Gpu.Thread.Check("GpuMesh.Upload of mesh", mesh.Name);
        var count = mesh.VertexCount;
        var indices = mesh.Indices;
        // Without vertices or one whole triangle there is nothing to draw, so callers must handle
        // null.
        if (count == 0 || indices.Length < 3)
        {
            return null;
        }

        var normals = mesh.Normals.Length == count ? mesh.Normals : FlatFallbackNormals(mesh);
        var uvs = mesh.UVs;
        var colors = mesh.Colors;
        // Integer division drops an incomplete last triangle: 7 indices give 2 triangles.
        var triangles = indices.Length / 3;
        // UnloadMesh later frees these arrays with Raylib's allocator, so they must come from
        // MemAlloc and not from managed memory.
        var m = new RlMesh
        {
            VertexCount = count,
            TriangleCount = triangles,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort))),
        };
        var vertices = mesh.Vertices;
        for (var i = 0; i < count; i++)
        {
            m.Vertices[i * 3] = vertices[i].X;
            m.Vertices[i * 3 + 1] = vertices[i].Y;
            m.Vertices[i * 3 + 2] = vertices[i].Z;
            m.Normals[i * 3] = normals[i].X;
            m.Normals[i * 3 + 1] = normals[i].Y;
            m.Normals[i * 3 + 2] = normals[i].Z;
            // Missing texture coordinates become zero, so a short or empty UV array is fine.
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
        }

        // Colours are all or nothing: with any other count the pointer stays null, and
        // InstanceDrawer supplies white when the mesh has no colour buffer.
        if (colors is not null && colors.Length == count)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
            for (var i = 0; i < count; i++)
            {
                var c = Space.ToRaylib(colors[i]);
                m.Colors[i * 4] = c.R;
                m.Colors[i * 4 + 1] = c.G;
                m.Colors[i * 4 + 2] = c.B;
                m.Colors[i * 4 + 3] = c.A;
            }
        }

        for (var t = 0; t < triangles; t++)
        {
            // a, c, b: the mirror turns clockwise into counter-clockwise, so swap back.
            m.Indices[t * 3] = (ushort)indices[t * 3];
            m.Indices[t * 3 + 1] = (ushort)indices[t * 3 + 2];
            m.Indices[t * 3 + 2] = (ushort)indices[t * 3 + 1];
        }

        // Passed by ref because Raylib writes the buffer ids into the struct; wrap it only
        // afterwards, or the copy would lack them.
        Raylib.UploadMesh(ref m, dynamic);
        return new GpuMesh(m, mesh.Version);
    }

    private static Vector3[] FlatFallbackNormals(EngineMesh mesh)
    {
        // Computed on a scratch mesh, so the caller's mesh does not have its own normals replaced.
        var copy = new EngineMesh(mesh.Name) { Vertices = mesh.Vertices, Indices = mesh.Indices };
        copy.RecalculateNormals();
        return copy.Normals;
    }
}
