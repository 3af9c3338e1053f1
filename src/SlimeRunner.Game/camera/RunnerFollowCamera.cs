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

    /// <summary>
    /// How far the running view moves, in the runner's axes, per unit of body growth (a body twice the first part's
    /// size is one unit): up and back, so a big slime does not hide the road ahead.
    /// </summary>
    public static readonly Vector3 PullBackPerGrowth = new(0f, 0.9f, -1.4f);

    /// <summary>How quickly the pull-back follows a change of size, per second.</summary>
    private const float PullBackRate = 3f;

    private float _pull_growth;

    /// <summary>The body growth the running view allows for now (it eases toward the body's own).</summary>
    public float pull_growth => _pull_growth;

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
        Node.Position = Lerp(Node.Position, _follow_target!.Position + PullBack(), t);
        var tilt = ViewFraming.For(Camera, _follow_target);
        var goal = tilt.IsIdentity ? _follow_target.Rotation : StableMath.Multiply(_follow_target.Rotation, tilt);
        Node.Rotation = StableMath.Lerp(Node.Rotation, goal, t);
    }

    /// <summary>The running view's offset for the body's size; the other views have none.</summary>
    private Vector3 PullBack()
    {
        var growth = 0f;
        if (follow_target_map.TryGetValue("runner_main", out var main) && ReferenceEquals(main, _follow_target))
        {
            growth = PlayerManager.main_runner?.body_growth ?? 0f;
        }

        _pull_growth += (growth - _pull_growth) * (1f - MathF.Exp(-PullBackRate * GameTime.DeltaTime));
        var axes = _follow_target!.Parent?.Rotation ?? _follow_target.Rotation;
        return Vector3.Transform(PullBackPerGrowth * _pull_growth, axes);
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
            ForgetShake();
        }

        FreezeCodeTransform(freeze_code);
    }
}
