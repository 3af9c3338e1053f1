using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>The game camera: the running view, the fight stage views and back.</summary>
public sealed class RunnerFollowCamera : FollowCamera
{
    /// <summary>
    /// The length a starting frame is taken to have when it has none: a window's very first frame measures nothing,
    /// and a factor of 0 would leave the camera behind for good.
    /// </summary>
    public const float UnmeasuredFrame = 1f / 60f;

    private Camera? _camera;

    private Camera? Camera => _camera ??= Node.GetComponent<Camera>();

    /// <summary>Factor from the length of the frame the camera starts in; never updated afterwards.</summary>
    public override void MoreInit()
    {
        var frame = GameTime.DeltaTime;
        _camera_smooth = 50f * (frame > 0f ? frame : UnmeasuredFrame);
        SelectFollow("runner_main");
    }

    public override void FollowHandle()
    {
        var t = Math.Clamp(_camera_smooth, 0f, 1f);
        Node.Position = Lerp(Node.Position, _follow_target!.Position, t);
        var tilt = ViewFraming.For(Camera, _follow_target);
        var goal = tilt.IsIdentity ? _follow_target.Rotation : _follow_target.Rotation * tilt;
        Node.Rotation = Quaternion.Lerp(Node.Rotation, goal, t);
    }

    public override void SelectFollow(string change_name)
    {
        switch (change_name)
        {
            case "runner_main":
            case "runner_main2":
                _freeze_vec = TargetOf(change_name).Position;
                ChangeFollowTarget(change_name, true, 7);
                break;
            case "stage":
                ChangeFollowTarget("stage", true, 7);
                break;
            case "boss":
                _freeze_vec = Vector3.Zero;
                ChangeFollowTarget("boss", true, 3);
                Node.EulerAngles = new Vector3(_follow_target!.EulerAngles.X, 0f, 0f);
                break;
        }
    }

    /// <summary>Turns to the target at once; the position jumps only when not smooth.</summary>
    public override void ChangeFollowTarget(string target_name, bool is_smooth, byte freeze_code)
    {
        _follow_target = TargetOf(target_name);
        Node.EulerAngles = _follow_target.EulerAngles;
        var tilt = ViewFraming.For(Camera, _follow_target);
        if (!tilt.IsIdentity)
        {
            Node.Rotation *= tilt;
        }
        if (!is_smooth)
        {
            Node.Position = _follow_target.Position;
        }

        FreezeCodeTransform(freeze_code);
    }
}
