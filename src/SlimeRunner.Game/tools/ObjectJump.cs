using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Flies a node to a target on a ballistic arc whose peak lies a given height above the higher of start and
/// target. The owner calls <see cref="CheckJumpEnd"/> every frame until it returns true; the node then lies near,
/// not exactly on, the target.
/// </summary>
public sealed class ObjectJump
{
    /// <summary>Horizontal velocity, units per second (y is 0).</summary>
    public Vector3 jump_velocity;

    /// <summary>(0, g, 0): taken off the vertical velocity every second.</summary>
    public Vector3 gravity_accelerate;

    /// <summary>Flight time in seconds.</summary>
    public float jump_interval;

    /// <summary>Game time the jump began.</summary>
    public float jump_timer;

    /// <summary>Current vertical velocity (only y is non-zero).</summary>
    public Vector3 up_velocity;

    /// <summary>Flight time found by <see cref="GetJumpInfo"/>.</summary>
    public float jump_time;

    /// <summary>
    /// Prepares a jump of <paramref name="jump_object"/> from where it is now to <paramref name="target_pos"/>. A jump
    /// whose peak would lie below the start or not above the target, with a value that is not a finite number, or
    /// with gravity of 0 or less, has no flight to make: it changes nothing (an earlier jump flies on).
    /// </summary>
    /// <param name="max_point_offset">Height of the peak above the higher end; 0 toward a lower target is a plain fall.</param>
    /// <param name="gravity">Magnitude of gravity.</param>
    public void ObjectJumpInit(Node jump_object, Vector3 target_pos, float max_point_offset, float gravity)
    {
        if (jump_object == null)
        {
            return;
        }

        var p = jump_object.Position;
        var t = target_pos;
        var start_h = p.Y;
        var max_h = t.Y >= p.Y ? t.Y + max_point_offset : p.Y + max_point_offset;
        var finite = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) &&
                     float.IsFinite(t.X) && float.IsFinite(t.Y) && float.IsFinite(t.Z) &&
                     float.IsFinite(max_point_offset) && float.IsFinite(gravity) && float.IsFinite(max_h);
        if (!finite || !(gravity > 0f) || max_h < start_h || max_h <= t.Y)
        {
            return;
        }

        GetJumpInfo(start_h, max_h, t.Y, gravity);

        var flat = new Vector3(t.X - p.X, 0f, t.Z - p.Z);
        var d = flat.Length();
        jump_velocity = d > 1e-5f ? flat / d * (d / jump_time) : Vector3.Zero;
        gravity_accelerate = new Vector3(0f, gravity, 0f);
        jump_interval = jump_time;
        jump_timer = GameTime.Now;
    }

    /// <summary>
    /// The vertical part of the preparation: launch speed and flight time. Changes nothing when the peak is not above
    /// the target, lies below the start, or gravity is not a positive number (no flight time comes out of those).
    /// </summary>
    public void GetJumpInfo(float start_h, float max_h, float target_h, float gravity)
    {
        if (!(max_h > target_h) || !(max_h >= start_h) || !(gravity > 0f) || !float.IsFinite(gravity) || !float.IsFinite(max_h))
        {
            return;
        }

        var u = MathF.Sqrt(2f * gravity * (max_h - start_h));
        up_velocity = new Vector3(0f, u, 0f);
        var w = MathF.Sqrt(2f * gravity * (max_h - target_h));
        jump_time = (u + w) / gravity;
    }

    /// <summary>One frame of flight; true once the flight time is over.</summary>
    public bool CheckJumpEnd(Node jump_object)
    {
        var dt = GameTime.DeltaTime;
        jump_object.Position += (jump_velocity + up_velocity) * dt;
        up_velocity -= gravity_accelerate * dt;
        return GameTime.Now - jump_timer >= jump_interval;
    }
}
