using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Moves the runner's carrier along the points of a road path, turning it each step by a tenth of the angle left to
/// the point it heads for. The points are copied once, when the follower is made.
/// </summary>
public sealed class MovePath
{
    private readonly Vector3[] _path_point_array;
    private int _next_point_index;
    private Vector3 _next_point;
    private readonly Node _move_object;
    private readonly float _check_distance;
    private bool _allow_change_angle;
    private Vector3 _move_direction;
    private float _angle_difference;

    public MovePath(Node path_root, Node move_object)
    {
        _allow_change_angle = true;
        _check_distance = 0.5f;
        _path_point_array = new Vector3[path_root.ChildCount];
        for (var i = 0; i < _path_point_array.Length; i++)
        {
            _path_point_array[i] = path_root.GetChild(i).Position;
        }

        _move_object = move_object;
        _next_point_index = -1;
        NextPoint();
    }

    /// <summary>Index of the point headed for: −1 before the first, the point count once they are used up.</summary>
    public int next_point_index => _next_point_index;

    public Vector3 next_point => _next_point;

    public bool allow_change_angle => _allow_change_angle;

    public Vector3 move_direction => _move_direction;

    /// <summary>The last signed angle, in degrees, between the way to the point and the heading.</summary>
    public float angle_difference => _angle_difference;

    /// <summary>One step along the node's own axes, then the turn; true when the point is within reach after it.</summary>
    public bool KeepMove(Vector3 move_velocity)
    {
        NodeMotion.TranslateSelf(_move_object, move_velocity);
        FollowHeight(move_velocity.Length());
        ChangeMoveAngle();
        return Vector3.Distance(_move_object.Position, _next_point) < _check_distance;
    }

    /// <summary>
    /// The carrier only turns about the vertical, so a level step never gains height: on a climbing or falling stretch
    /// it rises or sinks in proportion to the ground it covers, staying on the line to the point. Level paths are
    /// untouched.
    /// </summary>
    private void FollowHeight(float step)
    {
        var position = _move_object.Position;
        var rise = _next_point.Y - position.Y;
        if (rise == 0f)
        {
            return;
        }

        var ground = new Vector2(_next_point.X - position.X, _next_point.Z - position.Z).Length();
        var share = ground + step > 1e-6f ? step / (ground + step) : 1f;
        _move_object.Position = position with { Y = position.Y + rise * share };
    }

    /// <summary>Heads for the next point; false when none is left.</summary>
    public bool NextPoint()
    {
        _next_point_index++;
        if (_next_point_index >= _path_point_array.Length)
        {
            return false;
        }

        _next_point = _path_point_array[_next_point_index];
        _allow_change_angle = true;
        return true;
    }

    /// <summary>Turns about the vertical by a tenth of the signed angle to the point, until it is under 0.2°.</summary>
    public void ChangeMoveAngle()
    {
        if (!_allow_change_angle)
        {
            return;
        }

        _move_direction = Normalized(_next_point - _move_object.Position);
        var a = SignedAngle(_move_direction, _move_object.Forward, Vector3.UnitY);
        _angle_difference = a;
        if (MathF.Abs(a) < 0.2f)
        {
            _allow_change_angle = false;
            return;
        }

        var euler = _move_object.EulerAngles;
        _move_object.EulerAngles = new Vector3(euler.X, euler.Y - 0.1f * a, euler.Z);
    }

    /// <summary>The unit vector, or zero for a vector too short to have a direction.</summary>
    internal static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>The angle in degrees from <paramref name="from"/> to <paramref name="to"/>, signed by their cross product along <paramref name="axis"/> (zero counts as positive).</summary>
    internal static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var unsigned = Angle(from, to);
        var cross = Vector3.Cross(from, to);
        return Vector3.Dot(axis, cross) < 0f ? -unsigned : unsigned;
    }

    /// <summary>The unsigned angle in degrees, 0 when either vector is nearly zero.</summary>
    internal static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        var dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * (180f / MathF.PI);
    }
}
