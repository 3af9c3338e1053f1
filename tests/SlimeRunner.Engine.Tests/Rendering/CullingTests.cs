/*
 * Checks which renderers, lines and particle effects end up in a DrawList when the render world
 * culls for one camera, and checks the bounding boxes and view volume that the decision rests on.
 * xUnit builds a new instance for each test case, so each starts with its own headless scene and
 * camera and disposes the host afterwards. The tests place nodes, then call Cull, which builds a
 * DrawView from the camera's present state and refills the one list. A later call therefore
 * overwrites what an earlier one returned, and results have to be read before culling again.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.Rendering;

/// <summary>
/// What a frame draws: a camera at the origin looking along +z (60° high, 2:1 wide screen, fog ending at 100), with
/// unit cubes placed around it.
/// </summary>
public sealed class CullingTests : IDisposable
{
    /// <summary>
    /// The 800 by 400 screen gives the 2:1 aspect that the places below are worked out for: with a
    /// 60° vertical view the half height at depth z is z · tan 30° ≈ 0.577z, and the half width is
    /// twice that, about 1.155z.
    /// </summary>
    private readonly HeadlessHost _host = new(screenWidth: 800, screenHeight: 400);
    private readonly Camera _camera;
    private readonly DrawList _list = new();

    public CullingTests()
    {
        var node = new Node("Camera", _host.Scene) { Tag = "MainCamera" };
        _camera = node.AddComponent<Camera>();
        _camera.FieldOfView = 60f;
        _camera.FogDistance = 100f;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Shared by the tests of this class, so none may alter it; the skinned test, which writes bone
    /// weights, makes a cube of its own.
    /// </summary>
    private static readonly Mesh Cube = MeshFactory.Cube();

    private MeshRenderer CubeAt(Vector3 position, Color? colour = null, float size = 1f)
    {
        var node = new Node("Cube", _host.Scene) { Position = position, LocalScale = new Vector3(size) };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.Material = new Material(colour ?? Color.White);
        return r;
    }

    /// <summary>
    /// Reads the camera at the moment of the call, so a view made before the camera moves no longer
    /// matches it.
    /// </summary>
    private DrawView View(bool cull = true, bool batch = true) =>
        new(Frustum.FromViewProjection(_camera.ViewProjection), _camera.Node.Position, _camera.FogEnd, cull, batch);

    private DrawList Cull(bool cull = true, bool batch = true)
    {
        _host.Runtime.RenderWorld.Cull(View(cull, batch), _list);
        return _list;
    }

    /// <summary>
    /// The edge cases follow from the half width of about 1.155 times the depth. At z = 20 the
    /// cube's far face lies at 20.5, where the screen edge is at x = 23.67: centred at 23.4, its
    /// left side at 22.9 is in view; centred at 24.3, its left side at 23.8 is not. Along z, the
    /// cube at 103 begins at 102.5, past the fog's end at 100.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Places => new()
    {
        { "straight ahead", 0f, 0f, 10f, true },
        { "behind the eye", 0f, 0f, -10f, false },
        { "far to the left", -40f, 0f, 10f, false },
        { "far above", 0f, 30f, 10f, false },
        { "half across the right edge", 11.55f * 2f + 0.3f, 0f, 20f, true },
        { "just past the right edge", 11.55f * 2f + 1.2f, 0f, 20f, false },
        { "inside the fog", 0f, 0f, 95f, true },
        { "wholly past the fog's end", 0f, 0f, 103f, false },
        { "around the eye", 0f, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_renderer_is_drawn_only_where_it_can_show_a_pixel(string place, float x, float y, float z, bool drawn)
    {
        var r = CubeAt(new Vector3(x, y, z));

        var list = Cull();

        // Has to be read before the second Cull refills the list. The pass without culling must
        // then contain the renderer at each place, so a hidden row can't succeed merely because
        // its cube was never registered.
        Assert.True(drawn == list.Renderers.Contains(r), place);
        Assert.Contains(r, Cull(cull: false).Renderers);
    }

    /// <summary>
    /// Compares two answers from the same camera: the volume taken from the view-projection matrix
    /// and the pixel position from WorldToScreenPoint. Moving the camera off the origin and turning
    /// it brings out mistakes in sign or matrix order that an unturned camera would hide.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 35f, 0f)]
    [InlineData(20f, -70f, 10f)]
    [InlineData(-30f, 180f, 0f)]
    public void The_view_volume_agrees_with_where_the_camera_projects_points(float pitch, float yaw, float roll)
    {
        _camera.Node.Position = new Vector3(3f, 2f, -4f);
        _camera.Node.EulerAngles = new Vector3(pitch, yaw, roll);
        var frustum = Frustum.FromViewProjection(_camera.ViewProjection);
        var size = _host.Runtime.ScreenSize;
        // The fixed seed repeats the same points, so a failure can be reproduced. Offsets reach 30
        // units either way on each axis, which puts points behind the eye as well as in front.
        var random = new System.Random(7);
        var checkedPoints = 0;
        for (var i = 0; i < 4000; i++)
        {
            var p = _camera.Node.Position + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 60f;
            var s = _camera.WorldToScreenPoint(p);
            // Within two pixels of a screen edge, rounding could tip the two calculations
            // different ways, so such points count as neither inside nor outside and are skipped.
            // So are points between the eye and the near plane that project onto the screen.
            // Behind the eye, depth alone makes a point outside.
            var margin = 2f;
            var inside = s.Z > _camera.NearClip && s.X > margin && s.X < size.X - margin && s.Y > margin && s.Y < size.Y - margin;
            var outside = s.Z < 0f || s.X < -margin || s.X > size.X + margin || s.Y < -margin || s.Y > size.Y + margin;
            if (!inside && !outside)
            {
                continue;
            }

            checkedPoints++;
            // A box of zero size turns Intersects into a test of a single point.
            Assert.Equal(inside, frustum.Intersects(new Bounds(p, Vector3.Zero)));
        }

        // Guards the loop itself: if most points were skipped, it would pass while proving little.
        Assert.True(checkedPoints > 3000);
    }

    /// <summary>
    /// The mirrored row reverses the order along x: the side that was the minimum becomes the
    /// maximum, so carrying Min and Max across without sorting them again would give an inverted
    /// box.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "turned about y", Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, 0f, 1f) },
        { "tilted and stretched", Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 1.1f, -0.4f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, -5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_carried_box_holds_every_carried_corner_and_no_more(string placement, Matrix4x4 matrix)
    {
        var box = new Bounds(new Vector3(1f, 2f, -1f), new Vector3(2f, 1f, 4f));
        var carried = box.Transform(matrix);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Bits 0, 1 and 2 of c choose the sign on x, y and z, so 0 to 7 visit the eight corners; c
        // = 5 gives +x, -y, +z.
        for (var c = 0; c < 8; c++)
        {
            var corner = box.Center + box.Extents * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
            var p = Vector3.Transform(corner, matrix);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // Both sides must match, not just enclose: a box that is too large would still hold the
        // corners but would keep hidden things in the draw list.
        Assert.True(Vector3.Distance(min, carried.Min) < 1e-4f, placement);
        Assert.True(Vector3.Distance(max, carried.Max) < 1e-4f, placement);
    }

    [Fact]
    public void Bounds_follow_the_node_and_its_parent_when_they_move()
    {
        var holder = new Node("Holder", _host.Scene) { Position = new Vector3(0f, 0f, -20f) };
        var r = CubeAt(Vector3.Zero);
        // Keeping the local position puts the cube at the holder, at z = -20. Had it kept its
        // world position, it would stay at the origin around the eye and be drawn.
        r.Node.SetParent(holder, worldPositionStays: false);
        Assert.DoesNotContain(r, Cull().Renderers);

        holder.Position = new Vector3(0f, 0f, 20f);
        Assert.Contains(r, Cull().Renderers);

        // Grown around the eye from behind it, it is drawn again.
        r.Node.LocalScale = new Vector3(500f);
        // Half of 500 is 250, so the cube spans z from -350 to 150 although its centre is behind
        // the camera.
        holder.Position = new Vector3(0f, 0f, -100f);
        Assert.Contains(r, Cull().Renderers);
        Assert.Equal(new Vector3(0f, 0f, -100f), r.WorldBounds!.Value.Center);
    }

    [Fact]
    public void A_skinned_mesh_is_kept_by_the_bounds_of_its_pose_not_its_rest()
    {
        var model = new Node("Model", _host.Scene) { Position = new Vector3(0f, 0f, -10f) };
        var bone = new Node("Bone", model);
        var mesh = MeshFactory.Cube();
        // Each vertex follows bone 0 alone, so the cube moves rigidly with it. Binding happens
        // while the cube is behind the camera; moving the bone to z = 15 afterwards must carry the
        // centre of the bounds there.
        mesh.BoneWeights = Enumerable.Repeat(BoneWeight.Single(0), mesh.VertexCount).ToArray();
        var skin = model.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        skin.Bones = [bone];
        skin.BindToCurrentPose();
        Assert.DoesNotContain(skin, Cull().Renderers);

        // The bone reaches in front of the camera while the renderer's node stays behind it.
        bone.Position = new Vector3(0f, 0f, 15f);
        Assert.Contains(skin, Cull().Renderers);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 15f), skin.WorldBounds!.Value.Center) < 1e-4f);
    }

    [Fact]
    public void Lines_and_particles_are_culled_by_their_own_extent()
    {
        var behind = new Node("Behind", _host.Scene).AddComponent<LineRenderer>();
        behind.Positions = [new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, -9f)];
        var across = new Node("Across", _host.Scene).AddComponent<LineRenderer>();
        across.Positions = [new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 30f)];
        var wide = new Node("Wide", _host.Scene).AddComponent<LineRenderer>();
        // Just off the left edge at z = 10, but wide enough to reach in.
        wide.Positions = [new Vector3(-12.5f, 0f, 10f), new Vector3(-12.5f, 0f, 11f)];
        wide.Width = 3f;
        var sparks = new Node("Sparks", _host.Scene) { Position = new Vector3(0f, 0f, -8f) }.AddComponent<ParticleEffect>();
        sparks.BurstCount = 20;
        sparks.StartSpeed = 0f;
        sparks.SpeedVariation = 0f;
        sparks.Play();
        // Frames have to run before particles are alive. The count is checked so that the empty
        // effect list below is the work of culling and not of an effect with nothing to draw.
        _host.RunFrames(2);
        Assert.True(sparks.AliveCount > 0);

        var list = Cull();

        Assert.Equal([across, wide], list.Lines);
        Assert.Empty(list.ParticleEffects);
        sparks.Node.Position = new Vector3(0f, 0f, 8f);
        // The first burst is cleared so that the second check rests on particles emitted in front
        // of the camera.
        sparks.Clear();
        sparks.Play();
        _host.RunFrames(2);
        Assert.Equal([sparks], Cull().ParticleEffects);
        // Without culling the line behind the camera comes back too, which makes three.
        Assert.Equal(3, Cull(cull: false).Lines.Count);
    }
}
