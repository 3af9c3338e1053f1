using System.Numerics;
using Jitter2.LinearMath;

namespace SlimeRunner.Engine;

// The physics step, in order: settle structure, ragdoll poses, nodes to bodies, springs, simulation,
// bodies to nodes, trigger overlaps.
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body that turns further than this (radians) in one step is teleported, not driven.</summary>
    private const float KinematicTeleportAngle = 1f;

    /// <summary>Called by the frame loop once per physics step, after the physics-step callbacks.</summary>
    public void Simulate(float dt)
    {
        if (_disposed || dt <= 0f)
        {
            return;
        }

        EnsureAttachments();
        EnsureRagdolls();
        FollowRagdollPoses();
        SyncColliders();
        EnsureAttachments(); // a static collider may have been moved under a rigid body
        SyncBodies(dt);
        ApplySprings(dt);
        _world.Step(dt, false);
        WriteBack();
        FindTriggerBeginnings();
        StepCount++;
    }

    /// <summary>Static colliders follow their nodes; colliders whose scale or place on their body changed are rebuilt.</summary>
    private void SyncColliders()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape is null)
            {
                continue;
            }

            var node = c.Node;
            var version = node.TransformVersion;
            if (version == c.SeenVersion)
            {
                continue;
            }

            c.SeenVersion = version;
            if (node.LossyScale != c.SeenScale)
            {
                c.ShapeDirty = true;
                _shapesDirty = true;
                continue;
            }

            if (c.OwnsBody)
            {
                if (node.Parent is not null && FindRigidBody(node) is not null)
                {
                    _attachmentsDirty = true;
                    continue;
                }

                Place(c.Body!, node);
                c.MovedStamp = _pass;
                if (c.InGrid)
                {
                    _staticTriggers.Move(c);
                }
            }
            else if (c.Owner is { } owner && !ReferenceEquals(owner.Node, node))
            {
                RelativePose(owner.Node, node, out var p, out var r);
                if (Vector3.DistanceSquared(p, c.SeenRelativePosition) > 1e-10f || MathF.Abs(Quaternion.Dot(r, c.SeenRelativeRotation)) < 0.999999f)
                {
                    c.ShapeDirty = true;
                    _shapesDirty = true;
                }
            }
        }
    }

    /// <summary>Nodes moved by game code: dynamic bodies are teleported there, kinematic ones driven (or teleported after a jump).</summary>
    private void SyncBodies(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var node = rb.Node;
            var version = node.TransformVersion;
            if (!rb.IsKinematic)
            {
                if (version != rb.SeenVersion)
                {
                    rb.SeenVersion = version;
                    Place(body, node);
                    rb.MovedStamp = _pass;
                }

                continue;
            }

            if (version == rb.SeenVersion && !rb.TeleportNext)
            {
                if (rb.KinematicMoving)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    rb.KinematicMoving = false;
                }

                continue;
            }

            rb.SeenVersion = version;
            rb.MovedStamp = _pass;
            var target = node.Position;
            var targetRotation = node.Rotation;
            var delta = target - body.Position.ToNumerics();
            var spin = JitterMath.AngularVelocity(body.Orientation.ToNumerics(), targetRotation, dt, out var angle);
            if (rb.TeleportNext || delta.LengthSquared() > RigidBody.KinematicTeleportDistance * RigidBody.KinematicTeleportDistance || angle > KinematicTeleportAngle)
            {
                body.Position = target.ToJ();
                body.Orientation = targetRotation.ToJ();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.KinematicMoving = false;
                rb.TeleportNext = false;
                continue;
            }

            body.Velocity = (delta / dt).ToJ();
            body.AngularVelocity = spin.ToJ();
            rb.KinematicMoving = true;
            body.SetActivationState(true);
        }
    }

    /// <summary>Puts a body at its node's placement; the orientation only when it changed (setting it drops cached contacts).</summary>
    private static void Place(Jitter2.Dynamics.RigidBody body, Node node)
    {
        body.Position = node.Position.ToJ();
        var rotation = node.Rotation.ToJ();
        var current = body.Orientation;
        if (rotation.X != current.X || rotation.Y != current.Y || rotation.Z != current.Z || rotation.W != current.W)
        {
            body.Orientation = rotation;
        }
    }

    /// <summary>Dynamic bodies that moved (or whose node was shifted by a parent's write) put their pose on their node.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic)
            {
                continue;
            }

            var body = rb.Body!;
            var node = rb.Node;
            if (body.IsActive || node.TransformVersion != rb.SeenVersion)
            {
                node.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
                rb.SeenVersion = node.TransformVersion;
                rb.MovedStamp = _pass;
            }
        }
    }
}
