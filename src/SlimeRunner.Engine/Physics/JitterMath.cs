using System.Numerics;
using Jitter2.LinearMath;

namespace SlimeRunner.Engine;

/// <summary>Conversions between System.Numerics and Jitter's math types (same handedness and quaternion order).</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The angular velocity (radians per second, world axes) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt, out float angle)
    {
        var delta = Quaternion.Normalize(StableMath.Multiply(to, Quaternion.Conjugate(from)));
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        angle = 2f * MathF.Atan2(sinHalf, delta.W);
        if (sinHalf < 1e-7f)
        {
            angle = 0f;
            return Vector3.Zero;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        return axis * (angle / dt);
    }
}
