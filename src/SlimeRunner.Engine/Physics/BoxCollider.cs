using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>A box in its node's local space, scaled by the node's lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;
}
