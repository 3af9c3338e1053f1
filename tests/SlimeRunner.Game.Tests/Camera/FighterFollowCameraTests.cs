/*
 * Checks the fight camera, which orbits its target at two angles and a distance that pointer and
 * scroll change within limits, and its stick view, which ignores both. The constructor registers
 * the target as "fighter_main", places the pointer and runs one frame, so the tests start from a
 * camera that has already updated once. Input given to the host is followed by a step before its
 * effect is checked.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Cameras;

public sealed class FighterFollowCameraTests : CameraFixture
{
    private readonly Node _target;
    private readonly FighterFollowCamera _camera;

    public FighterFollowCameraTests()
    {
        _target = Target("FighterTarget", new Vector3(2f, 1f, 30f));
        _camera = CameraNode.AddComponent<FighterFollowCamera>();
        _camera.follow_target_map["fighter_main"] = _target;
        Host.Input.MoveTo(300f, 600f);
        Host.Step();
    }

    private static float Deg(float radians) => radians * 180f / MathF.PI;

    [Fact]
    public void It_starts_at_its_orbit_offset_looking_at_the_target()
    {
        Assert.Equal(20f / 60f, _camera.camera_smooth, 4);
        Assert.Equal(8f, _camera.observe_distance);

        // The first late update already clamps the horizontal angle to its only allowed value, 30°.
        Assert.Equal(30f, Deg(_camera.alpha_angle), 3);
        Assert.Equal(20f, Deg(_camera.beta_angle), 3);
        // Spherical coordinates with y up: distance 8, pitch 20° and horizontal angle 30° give
        // about (6.51, 2.74, 3.76).
        var d = 8f;
        var b = 20f * MathF.PI / 180f;
        var a = 30f * MathF.PI / 180f;
        var offset = new Vector3(d * MathF.Cos(b) * MathF.Cos(a), d * MathF.Sin(b), d * MathF.Cos(b) * MathF.Sin(a));
        Assert.True(Vector3.Distance(offset, _camera.view_offset) < 1e-4f);
    }

    [Fact]
    public void Pointer_and_scroll_never_take_the_orbit_out_of_its_limits()
    {
        var y = 600f;
        for (var i = 0; i < 40; i++)
        {
            // The first 20 frames drive y from 600 up to 8600 and scroll by +50, the next 20 take
            // y back and scroll by -50, while x swings between 800 and -200. Such large steps
            // press on the limits, and the run ends at the farthest distance, 15, and the lowest
            // pitch, 20°.
            y += i < 20 ? 400f : -400f;
            Host.Input.MoveTo(300f + (i % 2 == 0 ? 500f : -500f), y);
            Host.Input.Scroll(i < 20 ? 50f : -50f);
            Host.Step();

            Assert.InRange(_camera.observe_distance, 2f, 15f);
            Assert.InRange(Deg(_camera.beta_angle), 20f - 1e-3f, 60f + 1e-3f);
            Assert.Equal(30f, Deg(_camera.alpha_angle), 3);
        }

        Assert.Equal(15f, _camera.observe_distance);
        Assert.Equal(20f, Deg(_camera.beta_angle), 3);
    }

    [Fact]
    public void Scrolling_away_brings_it_in_to_the_nearest_distance()
    {
        for (var i = 0; i < 10; i++)
        {
            // Positive scroll shortens the distance: it starts at 8 and stops at the lower limit,
            // 2.
            Host.Input.Scroll(30f);
            Host.Step();
        }

        Assert.Equal(2f, _camera.observe_distance);
    }

    [Fact]
    public void The_stick_view_stays_put_whatever_the_pointer_does()
    {
        _camera.SelectFollow("stick");
        for (var i = 0; i < 10; i++)
        {
            Host.Input.MoveTo(100f * i, 50f * i);
            Host.Input.Scroll(i);
            Host.Step();
        }

        // This view has no target node to follow, so the camera has to hold a fixed position and
        // pitch through ten frames of changing input.
        Assert.Null(_camera.follow_target);
        Assert.Equal(new Vector3(0f, 34.4f, 523.6f), CameraNode.Position);
        Assert.Equal(37f, CameraNode.EulerAngles.X, 3);
    }

    [Fact]
    public void Reset_view_offset_takes_degrees()
    {
        // At a pitch of 90° the cosine is about 0 and the sine 1, so all 5 units go to y. Read as
        // radians, 90 would give a y of about 4.47 and fail.
        _camera.ResetViewOffset(0f, 90f, 5f);

        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), _camera.view_offset) < 1e-4f);
    }
}
