using System.Numerics;

namespace SlimeRunner.Game;

// Steering: the move panel drives the runner through IMove once per physics step.
public abstract partial class Runner
{
    /// <summary>Each permission builds a fresh path follower from the path's first point; taking it drops the follower.</summary>
    public bool AllowMove
    {
        get => _allow_move;
        set
        {
            _allow_move = value;
            _anim?.SetBool(_run_hash, value);
            var path = LevelController.instance!.GetCurrentRoadPath();
            _move_path = value ? new MovePath(path, _move_carrier!) : null;
        }
    }

    private SteeringAssist? _steering_assist;

    /// <summary>
    /// 0.06 along the path, then sideways by the drag as <see cref="RunnerSteering"/> says (plus the steering help's
    /// push, when it is on), within its limit of the path line.
    /// </summary>
    public void Move(float move_speed, Vector3 move_direction)
    {
        if (_move_path is not null && _move_path.KeepMove(new Vector3(0f, 0f, 1f) * _forward_speed * _the_delta) && !_move_path.NextPoint())
        {
            // The carrier stops at the path's end; steering goes on.
            _move_path = null;
        }

        var s = RunnerSteering.SideStep(move_speed, move_direction.X);
        var help = GameSettings.Current.steering_help.Value;
        if (help != SteeringHelp.Off && this is Player player)
        {
            _steering_assist ??= new SteeringAssist();
            s += _steering_assist.Push(help, player, s);
        }

        NodeMotion.TranslateSelf(Node, new Vector3(s, 0f, 0f));
        var local = Node.LocalPosition;
        if (local.X > _move_limit)
        {
            Node.LocalPosition = new Vector3(_move_limit, local.Y, local.Z);
        }
        else if (local.X < -_move_limit)
        {
            Node.LocalPosition = new Vector3(-_move_limit, local.Y, local.Z);
        }
    }

    /// <summary>The drag origin is pulled toward the pointer, so steering follows the finger's recent motion.</summary>
    public void MoveEnd(Vector3 mouse_vec, ref Vector3 rocker_base_vec) =>
        rocker_base_vec = RunnerSteering.FollowOrigin(rocker_base_vec, mouse_vec);
}
