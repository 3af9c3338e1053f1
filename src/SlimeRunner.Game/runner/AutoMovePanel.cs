using System.Numerics;

namespace SlimeRunner.Game;

/// <summary>Drives the running player every physics step, held or not, so it runs on its own and is steered by drags.</summary>
public sealed class AutoMovePanel : MovePanel
{
    /// <summary>Drag speed, in reference pixels, that a fully held steering key stands for.</summary>
    public float key_steer_speed = 24f;

    private bool _key_steering;

    public void StartAutoMove(IMove move_object)
    {
        _move_object = move_object;
        Enabled = true;
    }

    public void EndAutoMove()
    {
        _move_object = null;
        _is_hold = false;
        Enabled = false;
    }

    protected override void UpdateMove()
    {
        if (_is_hold)
        {
            SampleDrag();
        }
        else
        {
            SteerFromKeys();
        }

        _move_object!.Move(_move_speed, _move_direction);
    }

    /// <summary>Held steering keys or the stick stand in for a sideways drag; letting go stops it like a release does.</summary>
    private void SteerFromKeys()
    {
        var axis = GameContext.Of(Runtime).controls.SteerStep();
        if (axis != 0f)
        {
            _key_steering = true;
            _move_speed = key_steer_speed * MathF.Min(1f, MathF.Abs(axis));
            _move_direction = new Vector3(MathF.Sign(axis), 0f, 0f);
        }
        else if (_key_steering)
        {
            _key_steering = false;
            InitMove();
        }
    }
}
