/*
 * Places the camera on a sphere around a followed node, from a distance and two angles. The base
 * class's Start calls MoreInit, which picks the opening view; its LateUpdate then runs
 * FollowHandle while a target is set, turning pointer and wheel input into new angles and
 * distance, then easing the position. Rotation is set when a view is chosen, not during the
 * follow.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>An orbit camera: the pointer turns it around its target within limits and the scroll wheel zooms.</summary>
public sealed class FighterFollowCamera : FollowCamera
{
    private Vector3 _view_offset;
    private float _observe_distance;
    private float _alpha_angle;
    private float _beta_angle;

    /// <summary>Horizontal angle bounds, radians.</summary>
    public float x_min_limit = 0.5235988f;

    public float x_max_limit = 0.5235988f;

    /// <summary>Elevation bounds, radians.</summary>
    public float y_min_limit = 0.34906587f;

    public float y_max_limit = 1.0471976f;

    private float _view_y;
    private float _view_xz;

    /// <summary>Angle change per unit of pointer axis per second.</summary>
    public float rotate_speed = 10f;

    /// <summary>Distance change per unit of scroll axis per second.</summary>
    public float scale_speed = 1000f;

    public Vector3 view_offset => _view_offset;

    public float observe_distance => _observe_distance;

    public float alpha_angle => _alpha_angle;

    public float beta_angle => _beta_angle;

    public override void MoreInit()
    {
        var frame = GameTime.DeltaTime;
        // Fixed at start-up: a 1/60 s frame gives 0.33, so each later frame closes a third of the
        // gap. A zero frame length would give 0 and the camera would never move.
        _camera_smooth = 20f * (frame > 0f ? frame : RunnerFollowCamera.UnmeasuredFrame);
        SelectFollow("fighter_main");
    }

    public void CalculateViewOffset()
    {
        // Distance 8 at elevation 20° gives a height of 2.74 and a horizontal reach of 7.52, which
        // the other angle splits between x and z.
        _view_y = _observe_distance * MathF.Sin(_beta_angle);
        _view_xz = _observe_distance * MathF.Cos(_beta_angle);
        _view_offset = new Vector3(_view_xz * MathF.Cos(_alpha_angle), _view_y, _view_xz * MathF.Sin(_alpha_angle));
    }

    /// <summary>Angles in degrees.</summary>
    public void ResetViewOffset(float alpha_angle, float beta_angle, float observe_distance)
    {
        // Values are stored unclamped; the next FollowHandle brings them within the limits.
        _observe_distance = observe_distance;
        _alpha_angle = 2f * alpha_angle * MathF.PI / 360f;
        _beta_angle = 2f * beta_angle * MathF.PI / 360f;
        CalculateViewOffset();
    }

    public override void FollowHandle()
    {
        var dt = GameTime.DeltaTime;
        _alpha_angle = Clamp(_alpha_angle - GameInput.GetAxis("Mouse X") * dt * rotate_speed, x_min_limit, x_max_limit);
        _beta_angle = Clamp(_beta_angle + GameInput.GetAxis("Mouse Y") * dt * rotate_speed, y_min_limit, y_max_limit);
        _observe_distance = Clamp(_observe_distance - GameInput.GetAxis("Mouse ScrollWheel") * dt * scale_speed, 2f, 15f);
        CalculateViewOffset();
        Node.Position = Lerp(Node.Position, _follow_target!.Position + _view_offset, _camera_smooth);
    }

    public override void SelectFollow(string change_name)
    {
        switch (change_name)
        {
            case "fighter_main":
                _observe_distance = 8f;
                _alpha_angle = -1.2740904f;
                _beta_angle = 0.34906587f;
                // Must precede ChangeFollowTarget, which places the camera with this offset.
                CalculateViewOffset();
                ChangeFollowTarget("fighter_main", false, 7);
                break;
            case "stick":
                // Without a target LateUpdate returns before FollowHandle, so the pose set here
                // holds.
                _follow_target = null;
                _observe_distance = 40f;
                Node.Position = new Vector3(0f, 34.4f, 523.6f);
                Node.EulerAngles = new Vector3(37f, 0f, 0f);
                break;
        }
    }

    public override void ChangeFollowTarget(string target_name, bool is_smooth, byte freeze_code)
    {
        // Throws for an unregistered name, before the old target is replaced.
        _follow_target = TargetOf(target_name);
        if (!is_smooth)
        {
            // Move first, since LookAt turns the camera from where it stands.
            Node.Position = _follow_target.Position + _view_offset;
            Node.LookAt(_follow_target.Position);
        }

        FreezeCodeTransform(freeze_code);
    }
}
