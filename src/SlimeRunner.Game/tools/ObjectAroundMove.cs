using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Keeps a node circling a centre node at a radius and an angular speed. The owner calls <see cref="StayAround"/>
/// every frame. The orbit angle runs from +z toward +x whatever the centre's rotation; the height is left to
/// whatever moves the node up or down.
/// </summary>
public sealed class ObjectAroundMove
{
    /// <summary>Orbit radius, world units.</summary>
    internal float _around_radius;

    /// <summary>Degrees per second.</summary>
    internal float _angular_speed;

    internal Node? _around_object;

    internal Node? _around_center;

    /// <summary>True: the orbit is the node's local position; false: a world position around the centre.</summary>
    internal bool _is_local;

    /// <summary>Orbit angle so far, degrees; never reset.</summary>
    internal float _angled;

    /// <summary>Stores the orbit and puts the node on it, along the centre's forward axis.</summary>
    public void PrepareAround(float around_radius, float angular_speed, Node around_object, Node around_center, bool is_local)
    {
        ArgumentNullException.ThrowIfNull(around_object);
        ArgumentNullException.ThrowIfNull(around_center);
        _around_radius = around_radius;
        _angular_speed = angular_speed;
        _around_object = around_object;
        _around_center = around_center;
        _is_local = is_local;

        var f = around_center.Forward * around_radius;
        var h = new Vector3(f.X, 0f, f.Z);
        if (is_local)
        {
            around_object.LocalPosition = h;
        }
        else
        {
            around_object.Position = around_center.Position + h;
        }
    }

    /// <summary>One frame of orbit.</summary>
    public void StayAround()
    {
        if (_around_object is null || _around_center is null)
        {
            throw new InvalidOperationException("StayAround needs PrepareAround first.");
        }

        // C#'s % keeps the sign of the product, so a negative speed orbits the other way.
        _angled += _angular_speed * GameTime.DeltaTime % 360f;
        var a = _angled * 0.017453292f;
        var x = _around_radius * MathF.Sin(a);
        var z = _around_radius * MathF.Cos(a);
        if (_is_local)
        {
            _around_object.LocalPosition = new Vector3(x, _around_object.LocalPosition.Y, z);
        }
        else
        {
            var c = _around_center.Position;
            _around_object.Position = new Vector3(c.X + x, _around_object.Position.Y, c.Z + z);
        }
    }
}
