/*
 * Checks how culling sorts visible renderers into instanced groups and ones drawn alone, and how
 * it swaps a mesh for a coarser detail level when the difference would be too small to see. Put
 * adds a renderer to the scene; Cull builds a view from the camera, the batching switch and the
 * two detail settings, then refills the single DrawList. The next call overwrites earlier results,
 * so a test that culls twice reads the first outcome beforehand.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.Rendering;

/// <summary>
/// Repeated meshes drawn together, and coarser detail for what shows small: a camera at the origin looking along +z
/// (60° high on a 400 pixel high screen, fog ending at 300) over spheres and cubes.
/// </summary>
public sealed class InstancingTests : IDisposable
{
    private const float ScreenHeight = 400f;

    /// <summary>
    /// Shared between tests together with its detail levels, so it must not be altered; the test
    /// that changes vertices makes its own sphere.
    /// </summary>
    private static readonly Mesh Ball = MeshFactory.Sphere(0.5f, 14, 9);
    private static readonly Mesh Cube = MeshFactory.Cube();

    private readonly HeadlessHost _host = new(screenWidth: 800, screenHeight: (int)ScreenHeight);
    private readonly Camera _camera;
    private readonly DrawList _list = new();

    public InstancingTests()
    {
        _camera = new Node("Camera", _host.Scene) { Tag = "MainCamera" }.AddComponent<Camera>();
        _camera.FieldOfView = 60f;
        _camera.FogDistance = 300f;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Pixels a unit spans one unit ahead on this screen.</summary>
    private static float PixelsPerUnit => ScreenHeight * 0.5f / MathF.Tan(30f * MathF.PI / 180f);

    private MeshRenderer Put(Mesh mesh, Vector3 position, Color colour, float size = 1f)
    {
        var node = new Node(mesh.Name, _host.Scene) { Position = position, LocalScale = new Vector3(size) };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(colour);
        return r;
    }

    /// <summary>
    /// A negative pixelsPerUnit asks for this screen's own value, since a computed property can't
    /// be a default argument. Zero is passed on as it is and turns coarser levels off. errorPixels
    /// is the most, in pixels, that a level may stray.
    /// </summary>
    private DrawList Cull(bool batch = true, float pixelsPerUnit = -1f, float errorPixels = 0.5f)
    {
        var view = new DrawView(Frustum.FromViewProjection(_camera.ViewProjection), _camera.Node.Position, _camera.FogEnd, true, batch,
            pixelsPerUnit < 0f ? PixelsPerUnit : pixelsPerUnit, errorPixels);
        _host.Runtime.RenderWorld.Cull(view, _list);
        return _list;
    }

    /// <summary>
    /// Colour doesn't split a group, but mesh and emission do: red and blue share one, while the
    /// cube and the glowing ball each form a group of one. Groups stand in the order in which their
    /// first renderer was added.
    /// </summary>
    [Fact]
    public void Renderers_of_one_mesh_and_one_kind_of_material_draw_together_each_in_its_own_colour()
    {
        var red = Put(Ball, new Vector3(-1f, 0f, 5f), new Color(1f, 0f, 0f));
        var blue = Put(Ball, new Vector3(1f, 0f, 5f), new Color(0f, 0f, 1f));
        var cube = Put(Cube, new Vector3(0f, 1f, 5f), new Color(0f, 0f, 1f));
        var glowing = Put(Ball, new Vector3(0f, -1f, 5f), new Color(1f, 0f, 0f));
        glowing.Material.Emission = new Color(0.2f, 0f, 0f);
        var glass = Put(Ball, new Vector3(2f, 0f, 5f), new Color(1f, 1f, 1f, 0.4f));
        var layered = Put(Ball, new Vector3(-2f, 0f, 5f), Color.White);
        layered.Materials = [new Material(Color.White), new Material(Color.Black)];

        var list = Cull();

        Assert.Equal(3, list.Instanced.Count);
        var balls = list.Instanced[0];
        Assert.Same(Ball, balls.Mesh);
        Assert.Equal([red, blue], balls.Renderers);
        Assert.Equal([cube], list.Instanced[1].Renderers);
        Assert.Equal([glowing], list.Instanced[2].Renderers);
        Assert.Equal(new Color(0.2f, 0f, 0f), list.Instanced[2].Emission);
        // See-through and layered looks draw on their own; every renderer in view is still listed, in order.
        Assert.Equal([glass, layered], list.Alone);
        Assert.Equal([red, blue, cube, glowing, glass, layered], list.Renderers);

        // With merging off nothing is grouped.
        Assert.Empty(Cull(batch: false).Instanced);
        Assert.Equal(6, _list.Alone.Count);
    }

    [Fact]
    public void A_mesh_that_shows_small_draws_through_the_coarsest_level_that_strays_under_the_allowed_error()
    {
        Assert.True(Ball.DetailLevels.Length >= 2);
        var near = Put(Ball, new Vector3(0f, 0f, 3f), Color.White);
        var far = Put(Ball, new Vector3(0f, 0f, 150f), Color.White);

        var list = Cull();

        // Single also proves that a renderer sits in exactly one group. The two balls look alike,
        // and part only because they draw through different levels.
        var nearGroup = list.Instanced.Single(g => g.Renderers.Contains(near));
        var farGroup = list.Instanced.Single(g => g.Renderers.Contains(far));
        Assert.Same(Ball, nearGroup.Mesh);
        Assert.NotSame(Ball, farGroup.Mesh);
        Assert.True(farGroup.Mesh.TriangleCount < Ball.TriangleCount);
        Assert.Equal(1, list.CoarserRenderers);
        // The level drawn strays under half a pixel from the nearest point of the ball; the next coarser would not.
        var distance = far.WorldBounds!.Value.DistanceTo(Vector3.Zero);
        var levels = Ball.DetailLevels.ToArray();
        var chosen = Array.FindIndex(levels, l => ReferenceEquals(l.Mesh, farGroup.Mesh));
        Assert.True(levels[chosen].Error * PixelsPerUnit / distance <= 0.5f);
        // The coarsest level has no next one to test, and the first condition keeps the index in
        // range.
        Assert.True(chosen == levels.Length - 1 || levels[chosen + 1].Error * PixelsPerUnit / distance > 0.5f);

        // Grown twice as large it shows larger and needs a finer level; with detail off it draws whole.
        far.Node.LocalScale = new Vector3(20f);
        Assert.Same(Ball, Cull().Instanced.Single(g => g.Renderers.Contains(far)).Mesh);
        far.Node.LocalScale = Vector3.One;
        // The scale was put back first, so only the zero setting can explain the full mesh. Both
        // balls then share one mesh and look, hence a single group.
        Assert.Same(Ball, Assert.Single(Cull(pixelsPerUnit: 0f).Instanced).Mesh);
    }

    [Fact]
    public void A_mesh_changed_after_its_levels_were_made_draws_whole()
    {
        var mesh = MeshFactory.Sphere(0.5f, 14, 9);
        var far = Put(mesh, new Vector3(0f, 0f, 150f), Color.White);
        Assert.NotSame(mesh, Cull().Instanced.Single().Mesh);

        // Assigning Vertices drops the levels. Those made for radius 0.5 would not fit a ball of
        // radius 0.75, and drawing one would make it shrink with distance.
        mesh.Vertices = [.. mesh.Vertices.Select(v => v * 1.5f)];

        Assert.True(mesh.DetailLevels.IsEmpty);
        Assert.Same(mesh, Assert.Single(Cull().Instanced).Mesh);
        Assert.Equal([far], _list.Instanced[0].Renderers);
    }

    [Fact]
    public void Grouping_a_steady_scene_allocates_nothing()
    {
        // Two meshes with and without glow make several groups, from z = 4 to 122 and so short of
        // the fog's end. i / 10 is whole-number division, giving heights 0 to 5.
        for (var i = 0; i < 60; i++)
        {
            var r = Put(i % 3 == 0 ? Cube : Ball, new Vector3(i % 10 - 5f, i / 10, 4f + i * 2f), new Color(i / 60f, 0.5f, 1f));
            r.Material.Emission = i % 4 == 0 ? new Color(0.1f, 0f, 0f) : Color.Black;
        }

        // Warm-up: storage may grow to the size this scene needs here, before counting starts.
        Cull();
        Cull();
        // Counts this thread only, so tests running in parallel don't disturb it. The sum below
        // waits until after the measurement because its query can allocate; it shows that the
        // quiet frames really grouped sixty renderers.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 20; f++)
        {
            Cull();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(60, _list.Instanced.Sum(g => g.Renderers.Count));
    }
}
