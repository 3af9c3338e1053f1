using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>A sphere in its node's local space; the radius is scaled by the largest axis of the node's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;
}
