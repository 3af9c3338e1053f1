using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>Base of colliders. The physics system fills in shapes, layers and contacts.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and takes no collision response.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider moves with: on its node or the nearest ancestor; null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Node.GetComponentInParent<RigidBody>();

    /// <summary>World-space axis-aligned bounds.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max) => throw new NotImplementedException();
}
