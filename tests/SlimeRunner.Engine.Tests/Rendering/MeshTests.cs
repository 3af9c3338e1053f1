using System.Numerics;

namespace SlimeRunner.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string, Mesh, Vector3, Vector3> Shapes => new()
    {
        { "box", MeshFactory.Box(2f, 1f, 3f), new Vector3(-1f, -0.5f, -1.5f), new Vector3(1f, 0.5f, 1.5f) },
        { "rounded box", MeshFactory.RoundedBox(new Vector3(2f, 1f, 1f), 0.3f), new Vector3(-1f, -0.5f, -0.5f), new Vector3(1f, 0.5f, 0.5f) },
        { "sphere", MeshFactory.Sphere(0.5f), new Vector3(-0.5f), new Vector3(0.5f) },
        { "capsule", MeshFactory.Capsule(0.5f, 2f), new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { "cylinder", MeshFactory.Cylinder(0.5f, 1f), new Vector3(-0.5f), new Vector3(0.5f) },
        { "cone", MeshFactory.Cone(0.5f, 1f), new Vector3(-0.5f), new Vector3(0.5f) },
        { "torus", MeshFactory.Torus(1f, 0.25f), new Vector3(-1.25f, -0.25f, -1.25f), new Vector3(1.25f, 0.25f, 1.25f) },
        { "plane", MeshFactory.Plane(4f, 6f, 3), new Vector3(-2f, 0f, -3f), new Vector3(2f, 0f, 3f) },
        { "quad", MeshFactory.Quad(2f, 1f), new Vector3(-1f, -0.5f, 0f), new Vector3(1f, 0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_shapes_have_their_size_valid_indices_and_faces_that_agree_with_their_normals(string name, Mesh mesh, Vector3 min, Vector3 max)
    {
        AssertClose(min, mesh.Bounds.Min, name);
        AssertClose(max, mesh.Bounds.Max, name);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UVs.Length);
        Assert.True(mesh.TriangleCount > 0);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Clockwise seen from the front: the backend's culling depends on it.
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{name}: triangle {t / 3} faces away from its normals");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("rounded box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("blob")]
    public void Closed_round_shapes_have_outward_normals(string name)
    {
        var mesh = name switch
        {
            "box" => MeshFactory.Cube(),
            "rounded box" => MeshFactory.RoundedBox(Vector3.One, 0.2f),
            "sphere" => MeshFactory.Sphere(),
            "capsule" => MeshFactory.Capsule(),
            "cylinder" => MeshFactory.Cylinder(),
            "cone" => MeshFactory.Cone(),
            _ => MeshFactory.Blob(),
        };
        var centre = mesh.Bounds.Center;

        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i] - centre) > -1e-4f, $"{name}: normal {i} points inward");
        }
    }

    [Fact]
    public void A_blob_rests_on_the_ground_and_is_as_wide_and_tall_as_asked()
    {
        var blob = MeshFactory.Blob(radius: 0.5f, height: 0.8f);

        Assert.Equal(0f, blob.Bounds.Min.Y, 3);
        Assert.Equal(0.8f, blob.Bounds.Max.Y, 2);
        Assert.InRange(blob.Bounds.Size.X, 1f, 1.2f);
    }

    [Fact]
    public void A_mesh_refuses_more_vertices_than_the_backend_can_index()
    {
        var mesh = new Mesh("huge");

        var e = Assert.Throws<ArgumentException>(() => mesh.Vertices = new Vector3[Mesh.MaxVertices + 1]);
        Assert.Contains("huge", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Normals_recalculated_for_a_hand_built_triangle_point_out_of_its_clockwise_front()
    {
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX],
            Indices = [0, 1, 2],
        };

        mesh.RecalculateNormals();

        // Seen from -z (a camera looking along +z), 0 → up → right is clockwise.
        AssertClose(-Vector3.UnitZ, mesh.Normals[0], "triangle");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"{what}: expected {expected}, got {actual}");
}
