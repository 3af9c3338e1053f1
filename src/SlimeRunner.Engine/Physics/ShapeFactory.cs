using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SlimeRunner.Engine;

/// <summary>Builds Jitter shapes from collider settings: scaling, minimum sizes and the offset in the body's frame.</summary>
internal static class ShapeFactory
{
    /// <summary>Smallest box edge in world units; Jitter rejects empty shapes and tiny ones collide poorly.</summary>
    public const float MinEdge = 0.001f;

    public const float MinRadius = MinEdge / 2f;

    public static Vector3 BoxEdges(Vector3 size, Vector3 scale)
    {
        var e = Vector3.Abs(size * scale);
        return Vector3.Max(e, new Vector3(MinEdge));
    }

    public static float SphereRadius(float radius, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinRadius);
    }

    /// <summary>Wraps <paramref name="shape"/> in an offset when the collider does not sit at the body's origin.</summary>
    public static RigidBodyShape Place(RigidBodyShape shape, Vector3 relativePosition, Quaternion relativeRotation, Vector3 scaledCenter)
    {
        var translation = relativePosition + Vector3.Transform(scaledCenter, relativeRotation);
        var turned = MathF.Abs(MathF.Abs(relativeRotation.W) - 1f) > 1e-6f;
        if (!turned && translation.LengthSquared() < 1e-12f)
        {
            return shape;
        }

        var rotation = turned ? JMatrix.CreateFromQuaternion(relativeRotation.ToJ()) : JMatrix.Identity;
        var jt = translation.ToJ();
        return new TransformedShape(shape, jt, rotation);
    }
}
