/*
 * Pins down how a camera maps between world and screen on a 750 by 1334 display. The tests project
 * points of known geometry, or project one and then reverse it, both through a ray and through
 * ScreenToWorldPoint. Others cover which camera counts as the main one and what a change of screen
 * size does to a camera that already exists.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.Rendering;

public sealed class ProjectionTests : IDisposable
{
    private readonly HeadlessHost _host = new(screenWidth: 750, screenHeight: 1334);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The default tag makes the new camera a candidate for Camera.Main ahead of untagged ones.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string tag = "MainCamera")
    {
        var node = new Node("Cam", _host.Scene) { Tag = tag, Position = position, EulerAngles = euler };
        var cam = node.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 10f)]
    [InlineData(0f, 30f, 0f, 4f, -2f, 25f)]
    [InlineData(25f, -40f, 0f, -3f, 1f, 8f)]
    [InlineData(10f, 200f, 15f, 1f, 3f, -20f)]
    public void A_projected_point_lies_on_the_ray_back_through_its_screen_point(float rx, float ry, float rz, float px, float py, float pz)
    {
        var cam = MakeCamera(new Vector3(1f, 5f, -3f), new Vector3(rx, ry, rz));
        // A point some way in front of the camera, offset sideways.
        var world = cam.Node.Position + cam.Node.Forward * 12f + new Vector3(px, py, pz) * 0.2f;

        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // The scaled offsets are at most about 5.1 long, less than the 12 units forward, so each
        // case stays in front of the camera.
        Assert.True(screen.Z > 0f);
        Assert.Equal(1f, ray.Direction.Length(), 3);
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        // With a unit direction, GetPoint(along) is the ray's closest point to the world point, so
        // a tiny distance means the ray passes through it.
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, world) < 1e-3f);
    }

    [Fact]
    public void Screen_points_have_y_up_and_z_as_distance_in_front()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        var right = cam.WorldToScreenPoint(new Vector3(1f, 0f, 10f));
        var up = cam.WorldToScreenPoint(new Vector3(0f, 1f, 10f));
        var behind = cam.WorldToScreenPoint(new Vector3(0f, 0f, -5f));

        Assert.Equal(375f, centre.X, 3);
        Assert.Equal(667f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y);
        // A point behind the camera still gets a result, marked by its negative z.
        Assert.Equal(-5f, behind.Z, 4);
        // The top edge of the view is half the vertical field of view above the axis.
        var top = cam.WorldToScreenPoint(new Vector3(0f, MathF.Tan(MathF.PI / 6f) * 10f, 10f));
        Assert.Equal(1334f, top.Y, 1);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        // With no camera in the scene, Main is null and does not throw.
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Same(first, Camera.Main);
        var tagged = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(tagged, Camera.Main);

        // Disabling the component and hiding the node both take a camera out of the choice, so
        // Main falls back to the first and then to null.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.Node.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Projection_follows_the_screen_size()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        _host.Runtime.ScreenSize = new Vector2(1000f, 500f);

        var p = cam.WorldToScreenPoint(new Vector3(0f, 0f, 4f));

        // The camera was made before the resize and must pick up the new size: the centre is half
        // of 1000 by 500, and the aspect is 1000 / 500 = 2.
        Assert.Equal(500f, p.X, 3);
        Assert.Equal(250f, p.Y, 3);
        Assert.Equal(2f, cam.Aspect, 4);
    }
}
