using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SlimeRunner.Engine;

/// <summary>A box in its node's local space (<see cref="Center"/>, <see cref="Size"/>), scaled by the node's lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the node's local space. Default (0, 0, 0).</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    /// <summary>Edge lengths in the node's local space. Default (1, 1, 1); edges below 0.001 world units are widened to that.</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetShapeValue(ref _size, value);
    }

    /// <summary>The box in world space, from the node's current placement.</summary>
    public void GetWorldBox(out Vector3 center, out Vector3 halfExtents, out Quaternion rotation)
    {
        center = Node.TransformPoint(_center);
        halfExtents = ShapeFactory.BoxEdges(_size, Node.LossyScale) * 0.5f;
        rotation = Node.Rotation;
    }

    internal override bool HasShape => true;

    internal override RigidBodyShape BuildShape(Vector3 relativePosition, Quaternion relativeRotation, Vector3 scale)
    {
        var edges = ShapeFactory.BoxEdges(_size, scale);
        var box = new BoxShape(edges.X, edges.Y, edges.Z);
        return ShapeFactory.Place(box, relativePosition, relativeRotation, _center * scale);
    }

    private protected override bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        GetWorldBox(out var c, out var h, out var r);
        var m = Matrix4x4.CreateFromQuaternion(r);
        var extent = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        min = c - extent;
        max = c + extent;
        return true;
    }
}
