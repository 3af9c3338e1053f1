using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// Keys as a stick: a steering key ramps up while held, so a tap is a small correction and a hold a full turn.
public sealed partial class GameControls
{
    /// <summary>Seconds a held steering key takes to reach the full rate.</summary>
    public const float SteerRampSeconds = 0.3f;

    private float _steer_ramp;
    private int _steer_sign;

    /// <summary>
    /// One physics step's steering from the keys, the d-pad and the stick: −1 (left) to 1 (right). A key held ramps
    /// from nothing to 1 in <see cref="SteerRampSeconds"/> of physics steps, so any frame length gives the same;
    /// letting go gives 0 at once; the other way round starts the ramp again. The stick counts as it is deflected.
    /// Call once per physics step while the runner may move.
    /// </summary>
    public float SteerStep()
    {
        var sign = (Held(GameAction.SteerRight) ? 1 : 0) - (Held(GameAction.SteerLeft) ? 1 : 0);
        if (legacy_input)
        {
            return sign;
        }

        if (sign != _steer_sign)
        {
            _steer_ramp = 0f;
            _steer_sign = sign;
        }

        if (sign != 0)
        {
            _steer_ramp = MathF.Min(1f, _steer_ramp + RunnerSteering.StepSeconds / SteerRampSeconds);
        }

        var keys = sign * _steer_ramp;
        var pad = stick.X;
        return MathF.Abs(pad) > MathF.Abs(keys) ? pad : keys;
    }

    /// <summary>
    /// The aim from the keys, the d-pad and the stick: each axis −1 to 1 (y up), no longer than 1; zero when nothing
    /// aims. Keys aim at the full rate at once (the sight moves steadily), the stick as far as it is pushed.
    /// </summary>
    public Vector2 AimVector()
    {
        var keys = new Vector2(
            (Held(GameAction.AimRight) ? 1 : 0) - (Held(GameAction.AimLeft) ? 1 : 0),
            (Held(GameAction.AimUp) ? 1 : 0) - (Held(GameAction.AimDown) ? 1 : 0));
        if (keys != Vector2.Zero)
        {
            return Vector2.Normalize(keys);
        }

        var pad = stick;
        return pad.LengthSquared() > 1f ? Vector2.Normalize(pad) : pad;
    }
}
