using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>A damped spring between an anchor on its node's rigid body and one on a connected body (or a world point).</summary>
public sealed class SpringJoint : Component
{
    public RigidBody? ConnectedBody { get; set; }

    public Vector3 Anchor { get; set; }

    public Vector3 ConnectedAnchor { get; set; }

    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    public float Spring { get; set; }

    public float Damper { get; set; }

    public float MinDistance { get; set; }

    public float MaxDistance { get; set; }
}
