using System.Numerics;
using System.Runtime.InteropServices;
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
        var statics = CollectionsMarshal.AsSpan(_statics);
        for (var i = 0; i < statics.Length; i++)
        {
            ref var entry = ref statics[i];
            var node = entry.Node;
            var version = node.TransformVersion;
            if (version != entry.SeenVersion)
            {
                entry.SeenVersion = version;
                FollowNode(entry.Collider, node);
            }
        }

        for (var i = 0; i < _attached.Count; i++)
        {
            var c = _attached[i];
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
            }
            else if (!ReferenceEquals(c.Owner!.Node, node))
            {
                RelativePose(c.Owner.Node, node, out var p, out var r);
                if (Vector3.DistanceSquared(p, c.SeenRelativePosition) > 1e-10f || MathF.Abs(Quaternion.Dot(r, c.SeenRelativeRotation)) < 0.999999f)
                {
                    c.ShapeDirty = true;
                    _shapesDirty = true;
                }
            }
        }
    }

    /// <summary>A static collider whose node moved: its body goes there (or its shape is rebuilt, or it joins a rigid body).</summary>
    private void FollowNode(Collider c, Node node)
    {
        if (node.LossyScale != c.SeenScale)
        {
            c.ShapeDirty = true;
            _shapesDirty = true;
        }
        else if (node.Parent is not null && FindRigidBody(node) is not null)
        {
            _attachmentsDirty = true;
        }
        else
        {
            Place(c.Body!, node);
            if (c.InGrid)
            {
                _staticTriggers.Move(c);
            }

            StampStatic(c);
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
            var target = node.Position;
            var targetRotation = node.Rotation;
            var delta = target - body.Position.ToNumerics();
            var spin = JitterMath.AngularVelocity(body.Orientation.ToNumerics(), targetRotation, dt, out var angle);
            if (delta.LengthSquared() < 1e-14f && angle < 1e-7f)
            {
                // Set to where it already is.
                if (rb.KinematicMoving)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    rb.KinematicMoving = false;
                }

                rb.TeleportNext = false;
                continue;
            }

            rb.MovedStamp = _pass;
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

    /// <summary>
    /// Dynamic bodies put their pose on their node: those awake and moving, and those whose node was shifted by a
    /// parent's write. A body that is awake but still (within 1e-5 units) leaves its node as it is, so it neither
    /// costs a write nor counts as moved for trigger contacts.
    /// </summary>
    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.Reshown = false;
            if (rb.IsKinematic)
            {
                continue;
            }

            var body = rb.Body!;
            var node = rb.Node;
            var shifted = node.TransformVersion != rb.SeenVersion;
            if (!shifted && !body.IsActive)
            {
                continue;
            }

            var position = body.Position.ToNumerics();
            var rotation = body.Orientation.ToNumerics();
            if (!shifted && IsStill(node, position, rotation))
            {
                continue;
            }

            node.SetPositionAndRotation(position, rotation);
            rb.SeenVersion = node.TransformVersion;
            rb.MovedStamp = _pass;
        }
    }

    private static bool IsStill(Node node, Vector3 position, Quaternion rotation)
    {
        const float still = 1e-5f;
        var p = node.Position;
        if (Vector3.DistanceSquared(p, position) > still * still)
        {
            return false;
        }

        var q = node.Rotation;
        return MathF.Abs(q.X - rotation.X) + MathF.Abs(q.Y - rotation.Y) + MathF.Abs(q.Z - rotation.Z) + MathF.Abs(q.W - rotation.W) < 4f * still;
    }
}
