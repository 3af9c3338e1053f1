using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>A body moved by physics (dynamic) or by its node (kinematic). Stub surface; behaviour follows.</summary>
public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;

    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    public RigidBodyConstraints Constraints { get; set; }

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    public Vector3 Position => Node.Position;

    public Quaternion Rotation => Node.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
}
