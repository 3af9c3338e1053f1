/*
 * Tests the geometry that MeshFactory generates and the rules Mesh keeps for vertices, normals and
 * detail levels, without a scene or host. Theory data pairs shapes with their expected bounds, or
 * with a function giving the distance to the ideal surface, and the tests walk the vertices and
 * indices against it. One convention runs through them: triangles are clockwise from the front,
 * which in these coordinates makes the cross product of the edges b - a and c - a point out of the
 * front.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Each row gives the corners expected for the sizes passed in, with the shape centred on the
    /// origin. A torus of ring radius 1 and tube radius 0.25 reaches 1.25 sideways but only 0.25
    /// up; the plane and the quad are flat, so one axis is zero in both corners.
    /// </summary>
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
        // Normals and UVs are looked up by vertex index, so each vertex needs one of both.
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UVs.Length);
        Assert.True(mesh.TriangleCount > 0);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Clockwise seen from the front: the backend's culling depends on it.
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            // The sum of the corner normals stands for the side the triangle should face. A
            // triangle without area has a zero cross product and fails too, because the comparison
            // is strict.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{name}: triangle {t / 3} faces away from its normals");
        }
    }

    /// <summary>
    /// Judges each normal against the direction from the centre of the bounds, which suits solids
    /// that bulge away from it. A torus would fail, as the normals on its inner ring point towards
    /// the centre. The small negative limit admits normals that rounding tips slightly past a right
    /// angle.
    /// </summary>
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
        // A name without its own arm falls through to the blob, so a new row needs an arm as well.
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

    /// <summary>
    /// Each function gives zero on the ideal surface. The capsule of height 2 and radius 0.5 has a
    /// core line reaching 0.5 up and down, so (0, 1, 0) yields 0.5 - 0.5 = 0. The rounded box
    /// shrinks its half sizes 0.5, 0.25 and 0.25 by the radius 0.18 to 0.32, 0.07 and 0.07, and
    /// measures 0.18 outward from that inner box.
    /// </summary>
    public static TheoryData<string, Mesh, Func<Vector3, float>> RoundShapes => new()
    {
        { "sphere", MeshFactory.Sphere(0.5f, 14, 9), p => p.Length() - 0.5f },
        { "small sphere", MeshFactory.Sphere(2f, 8, 5), p => p.Length() - 2f },
        { "capsule", MeshFactory.Capsule(0.5f, 2f, 16, 5), p => new Vector3(p.X, MathF.Max(0f, MathF.Abs(p.Y) - 0.5f), p.Z).Length() - 0.5f },
        {
            "torus", MeshFactory.Torus(1f, 0.25f, 24, 12),
            p => new Vector2(new Vector2(p.X, p.Z).Length() - 1f, p.Y).Length() - 0.25f
        },
        {
            "rounded box", MeshFactory.RoundedBox(new Vector3(1f, 0.5f, 0.5f), 0.18f, 2),
            p => Vector3.Max(Vector3.Abs(p) - new Vector3(0.32f, 0.07f, 0.07f), Vector3.Zero).Length() - 0.18f
        },
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void Coarser_levels_of_round_shapes_have_fewer_triangles_and_stray_no_further_than_they_say(string name, Mesh mesh, Func<Vector3, float> surface)
    {
        var levels = mesh.DetailLevels.ToArray();
        Assert.True(levels.Length >= 2, $"{name}: {levels.Length} levels");
        var triangles = mesh.TriangleCount;
        foreach (var level in levels)
        {
            // Compares with the level before, starting from the full mesh, so the counts must fall
            // strictly from level to level.
            Assert.True(level.Mesh.TriangleCount < triangles, $"{name}: a level with {level.Mesh.TriangleCount} triangles after {triangles}");
            triangles = level.Mesh.TriangleCount;
            var m = level.Mesh;
            // Corners, edge middles and triangle centres of the level all lie within its error of the true shape,
            // which the full mesh follows more closely still.
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var (a, b, c) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
                // A flat triangle with its corners on a curved surface cuts beneath it, and the
                // gap is wider away from the corners; hence the edge middles and the centre. The
                // absolute value treats points inside and outside alike.
                foreach (var p in new[] { a, (a + b) * 0.5f, (b + c) * 0.5f, (c + a) * 0.5f, (a + b + c) / 3f })
                {
                    Assert.True(MathF.Abs(surface(p)) <= level.Error + 1e-4f, $"{name}: a point {MathF.Abs(surface(p))} off, level error {level.Error}");
                }
            }

            // The limit is inclusive: asking for exactly a level's error returns that level, not a
            // finer one. Two levels with equal errors could not both pass.
            Assert.Same(m, mesh.WithinError(level.Error));
        }

        // Slightly below the first level's error no level qualifies, and the full mesh itself
        // comes back.
        Assert.Same(mesh, mesh.WithinError(levels[0].Error * 0.99f));
    }

    [Fact]
    public void Detail_levels_must_go_from_fine_to_coarse()
    {
        var mesh = MeshFactory.Cube();
        var a = MeshFactory.Cube();
        var b = MeshFactory.Cube();

        // Refused in turn: errors that fall, the mesh as a level of itself, and an error of zero.
        // The accepted call uses cubes with equal triangle counts, so the order is judged by the
        // errors and not by the triangles.
        Assert.Throws<ArgumentException>(() => mesh.SetDetailLevels(new DetailLevel(a, 0.2f), new DetailLevel(b, 0.1f)));
        Assert.Throws<ArgumentException>(() => mesh.SetDetailLevels(new DetailLevel(mesh, 0.2f)));
        Assert.Throws<ArgumentException>(() => mesh.SetDetailLevels(new DetailLevel(a, 0f)));
        mesh.SetDetailLevels(new DetailLevel(a, 0.1f), new DetailLevel(b, 0.2f));
        // A limit of 1 admits both levels, and the coarser one is chosen.
        Assert.Same(b, mesh.WithinError(1f));
    }

    [Fact]
    public void A_blob_rests_on_the_ground_and_is_as_wide_and_tall_as_asked()
    {
        var blob = MeshFactory.Blob(radius: 0.5f, height: 0.8f);

        Assert.Equal(0f, blob.Bounds.Min.Y, 3);
        Assert.Equal(0.8f, blob.Bounds.Max.Y, 2);
        // Twice the radius asks for a width of 1; the outline may bulge beyond that, up to 1.2,
        // but may not fall short.
        Assert.InRange(blob.Bounds.Size.X, 1f, 1.2f);
    }

    [Fact]
    public void A_mesh_refuses_more_vertices_than_the_backend_can_index()
    {
        var mesh = new Mesh("huge");

        // One above the limit is the shortest array to be refused. The setter throws on
        // assignment, and its message must name the mesh so that the culprit can be found.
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

        // Needs vertices and indices in place, since the faces come from them. Here the edges are
        // (0, 1, 0) and (1, 0, 0), whose cross product is (0, 0, -1).
        mesh.RecalculateNormals();

        // Seen from -z (a camera looking along +z), 0 → up → right is clockwise.
        AssertClose(-Vector3.UnitZ, mesh.Normals[0], "triangle");
    }

    /// <summary>
    /// Measures the length of the whole difference, not each axis; 2e-3 leaves room for rounding
    /// and for facets that stop just short of the ideal size.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"{what}: expected {expected}, got {actual}");
}
