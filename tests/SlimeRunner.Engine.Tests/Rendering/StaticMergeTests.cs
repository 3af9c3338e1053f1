/*
 * Exercises the merging of nearby static renderers into batches that are drawn as one mesh.
 * StaticCube places the pieces, Cull runs the render world's pass for the current camera into one
 * shared draw list, and the tests compare its batches with the renderers left to be drawn alone.
 * World.StaticRebuilds counts how often the merge is made anew, which tells a reused merge from a
 * repeated one.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.Rendering;

/// <summary>Static renderers merged into world-space meshes: a camera looking along +z over a few static cubes.</summary>
public sealed class StaticMergeTests : IDisposable
{
    /// <summary>
    /// Shared by the tests, so none of them may alter it.
    /// </summary>
    private static readonly Mesh Cube = MeshFactory.Cube();
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    /// <summary>
    /// Refilled by each Cull, so a list returned earlier shows the newest result; take out what is
    /// needed before culling again.
    /// </summary>
    private readonly DrawList _list = new();

    public StaticMergeTests()
    {
        _camera = new Node("Camera", _host.Scene) { Tag = "MainCamera" }.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    private RenderWorld World => _host.Runtime.RenderWorld;

    private MeshRenderer StaticCube(Vector3 position, Color colour, Node? parent = null, Mesh? mesh = null)
    {
        var node = parent is null ? new Node("Cube", _host.Scene) : new Node("Cube", parent);
        node.Position = position;
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Cube;
        r.Material = new Material(colour);
        // Marked static last, when place, mesh and material are already set.
        r.IsStatic = true;
        return r;
    }

    /// <summary>
    /// With cull off, nothing is dropped for being out of view; with batch off, static pieces come
    /// back as single renderers.
    /// </summary>
    private DrawList Cull(bool cull = true, bool batch = true)
    {
        World.Cull(new DrawView(Frustum.FromViewProjection(_camera.ViewProjection), _camera.Node.Position, _camera.FogEnd, cull, batch), _list);
        return _list;
    }

    [Fact]
    public void Touching_pieces_of_different_colours_merge_into_one_world_space_mesh_coloured_per_vertex()
    {
        var red = StaticCube(new Vector3(0f, 0f, 10f), new Color(1f, 0f, 0f));
        var blue = StaticCube(new Vector3(1f, 0f, 10f), new Color(0f, 0f, 1f));
        var moving = new Node("Moving", _host.Scene) { Position = new Vector3(0f, 2f, 10f) }.AddComponent<MeshRenderer>();
        moving.Mesh = Cube;

        var list = Cull();

        var batch = Assert.Single(list.Batches);
        Assert.Equal(2, batch.RendererCount);
        // The cube that is not static stays out of the batch, although it is close to the others
        // and in view.
        Assert.Equal([moving], list.Renderers);
        Assert.Equal(2 * Cube.VertexCount, batch.Mesh.VertexCount);
        Assert.Equal(2 * Cube.Indices.Length, batch.Mesh.Indices.Length);
        // A white material leaves the tint to the vertex colours checked below.
        Assert.Equal(Color.White, batch.Material.Color);
        for (var i = 0; i < Cube.VertexCount; i++)
        {
            // The cubes are neither turned nor scaled, so world space is the mesh vertex plus the
            // node's position. The red cube was made first and fills the first half of the merged
            // arrays.
            Assert.Equal(Cube.Vertices[i] + red.Node.Position, batch.Mesh.Vertices[i]);
            Assert.Equal(Cube.Vertices[i] + blue.Node.Position, batch.Mesh.Vertices[Cube.VertexCount + i]);
            Assert.Equal(red.Material.Color, batch.Mesh.Colors![i]);
            Assert.Equal(blue.Material.Color, batch.Mesh.Colors![Cube.VertexCount + i]);
        }

        // Off, everything is drawn on its own again.
        Assert.Empty(Cull(batch: false).Batches);
        // The two static cubes and the moving one.
        Assert.Equal(3, _list.Renderers.Count);
    }

    [Fact]
    public void A_merged_piece_that_moves_or_is_recoloured_is_taken_out_the_same_frame_and_drawn_alone()
    {
        var still = StaticCube(new Vector3(0.2f, 0f, 10f), Color.White);
        var moved = StaticCube(new Vector3(1.4f, 0f, 10f), Color.White);
        var recoloured = StaticCube(new Vector3(2.6f, 0f, 10f), Color.White);
        Assert.Equal(3, Cull().Batches.Single().RendererCount);
        // Read after the first pass, so the initial build is not counted.
        var rebuilds = World.StaticRebuilds;

        moved.Node.Position += new Vector3(0f, 1f, 0f);
        recoloured.Material.Color = new Color(1f, 0.5f, 0f);
        var list = Cull();

        Assert.Equal(1, list.Batches.Single().RendererCount);
        Assert.Equal(new HashSet<Renderer> { moved, recoloured }, list.Renderers.ToHashSet());
        Assert.True(moved.LeftStatic && recoloured.LeftStatic && !still.LeftStatic);
        // Two pieces leaving in the same frame cost one rebuild, not two.
        Assert.Equal(rebuilds + 1, World.StaticRebuilds);
        // It stays out: moving back does not merge it again.
        moved.Node.Position -= new Vector3(0f, 1f, 0f);
        Assert.Equal(1, Cull().Batches.Single().RendererCount);
    }

    [Fact]
    public void The_merge_is_rebuilt_only_when_static_pieces_are_shown_or_hidden()
    {
        var roadA = new Node("RoadA", _host.Scene);
        var roadB = new Node("RoadB", _host.Scene);
        for (var i = 0; i < 5; i++)
        {
            StaticCube(new Vector3(i, 0f, 10f), Color.White, roadA);
            StaticCube(new Vector3(i, 0f, 12f), Color.White, roadB);
        }

        roadB.SetActive(false);
        // This pass builds the merge with road A alone, so the 30 frames after it should need no
        // further build.
        Cull();
        var rebuilds = World.StaticRebuilds;
        for (var f = 0; f < 30; f++)
        {
            _host.RunFrames(1);
            Cull();
        }

        Assert.Equal(rebuilds, World.StaticRebuilds);
        Assert.Equal(5, _list.BakedRenderers);

        // The next level: one road hidden, the other shown.
        roadA.SetActive(false);
        roadB.SetActive(true);
        var list = Cull();

        // Hiding one road and showing the other between two passes adds up to a single rebuild.
        Assert.Equal(rebuilds + 1, World.StaticRebuilds);
        Assert.Equal(5, list.BakedRenderers);
        // Road B lies at z 12; a piece left over from road A, at z 10, would fall outside this
        // range.
        Assert.All(list.Batches.Single().Mesh.Vertices, v => Assert.InRange(v.Z, 11.4f, 12.6f));
    }

    [Fact]
    public void Merged_meshes_split_before_sixteen_bit_indices_run_out_and_lose_no_vertex()
    {
        var big = MeshFactory.Sphere(0.5f, 200, 150);
        // At 20,000 vertices or more, five spheres make at least 100,000, beyond the 65,536 that
        // sixteen-bit indices can address, while one sphere alone still fits.
        Assert.InRange(big.VertexCount, 20000, 40000);
        for (var i = 0; i < 5; i++)
        {
            StaticCube(new Vector3(i, 0f, 10f), Color.White, mesh: big);
        }

        var batches = Cull(cull: false).Batches;

        Assert.True(batches.Count >= 2);
        Assert.All(batches, b => Assert.InRange(b.Mesh.VertexCount, 1, Mesh.MaxVertices));
        Assert.Equal(5 * big.VertexCount, batches.Sum(b => b.Mesh.VertexCount));
        // Indices must count from the start of their own mesh, not from the start of the whole
        // merge.
        Assert.All(batches, b => Assert.All(b.Mesh.Indices, ix => Assert.InRange(ix, 0, b.Mesh.VertexCount - 1)));
    }

    [Fact]
    public void See_through_layered_and_far_apart_pieces_keep_apart()
    {
        var glass = StaticCube(new Vector3(0f, 0f, 10f), new Color(1f, 1f, 1f, 0.5f));
        var layered = StaticCube(new Vector3(1f, 0f, 10f), Color.White);
        // A second material makes the piece layered, which is enough to keep it out of the merge.
        layered.Materials = [new Material(Color.White), new Material(Color.Black)];
        StaticCube(new Vector3(2f, 0f, 10f), Color.White);
        // At two cell sizes away it cannot share a cell with the cube before it, so each forms a
        // batch of one.
        StaticCube(new Vector3(2f, 0f, 10f + 2f * StaticBatcher.CellSize), Color.White);

        var list = Cull(cull: false);

        Assert.Equal(2, list.Batches.Count);
        Assert.Equal(new HashSet<Renderer> { glass, layered }, list.Renderers.ToHashSet());
    }

    [Fact]
    public void Merged_meshes_out_of_view_are_not_drawn()
    {
        StaticCube(new Vector3(0f, 0f, 10f), Color.White);
        // Behind the camera and more than a cell from the first cube, so it gets a batch of its
        // own that the view can drop.
        StaticCube(new Vector3(0f, 0f, -10f - StaticBatcher.CellSize), Color.White);

        Assert.Single(Cull().Batches);
        Assert.Equal(2, Cull(cull: false).Batches.Count);
    }
}
