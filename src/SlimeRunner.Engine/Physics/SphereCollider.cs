using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SlimeRunner.Engine;

/// <summary>A sphere in its node's local space; the radius is scaled by the largest axis of the node's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in the node's local space. Default (0, 0, 0).</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    /// <summary>Radius in the node's local units. Default 0.5; radii below 0.0005 world units are widened to that.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    /// <summary>The sphere in world space, from the node's current placement.</summary>
    public void GetWorldSphere(out Vector3 center, out float radius)
    {
        center = Node.TransformPoint(_center);
        radius = ShapeFactory.SphereRadius(_radius, Node.LossyScale);
    }

    internal override bool HasShape => true;

    internal override RigidBodyShape BuildShape(Vector3 relativePosition, Quaternion relativeRotation, Vector3 scale)
    {
        var sphere = new SphereShape(ShapeFactory.SphereRadius(_radius, scale));
        return ShapeFactory.Place(sphere, relativePosition, relativeRotation, _center * scale);
    }

    private protected override bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        GetWorldSphere(out var c, out var r);
        min = c - new Vector3(r);
        max = c + new Vector3(r);
        return true;
    }
}
