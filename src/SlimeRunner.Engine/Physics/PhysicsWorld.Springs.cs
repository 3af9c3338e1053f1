using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SlimeRunner.Engine;

// Spring joints: a Hooke spring with a damper, applied as impulses at both anchors before each step. Jitter's own
// soft constraints are stable but far too damped, and ignore the turn of off-centre anchors.
public sealed partial class PhysicsWorld
{
    private readonly List<SpringJoint> _joints = [];

    /// <summary>Spring joints taking part now (for debug drawing and diagnostics).</summary>
    public IReadOnlyList<SpringJoint> Joints => _joints;

    internal void AddJoint(SpringJoint joint)
    {
        if (_disposed || joint.World is not null)
        {
            return;
        }

        joint.World = this;
        joint.ListIndex = _joints.Count;
        joint.LastStretch = 0f;
        _joints.Add(joint);
    }

    internal void RemoveJoint(SpringJoint joint)
    {
        if (!ReferenceEquals(joint.World, this))
        {
            return;
        }

        var last = _joints.Count - 1;
        var i = joint.ListIndex;
        if (i >= 0 && i <= last && ReferenceEquals(_joints[i], joint))
        {
            _joints[i] = _joints[last];
            _joints[i].ListIndex = i;
            _joints.RemoveAt(last);
        }

        joint.World = null;
        joint.ListIndex = -1;
    }

    private void ApplySprings(float dt)
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.OwnBodyVersion != _bodyVersion)
            {
                joint.OwnBody = joint.Node.GetComponent<RigidBody>();
                joint.OwnBodyVersion = _bodyVersion;
            }

            ApplySpring(joint, dt);
        }
    }

    private static void ApplySpring(SpringJoint joint, float dt)
    {
        var own = joint.OwnBody?.Body;
        var connected = joint.ConnectedBody;
        JBody? other = null;
        if (connected is not null)
        {
            // A connected body that is gone or out of the world holds nothing.
            if (connected.IsDestroyed || connected.Body is null)
            {
                return;
            }

            other = connected.Body;
        }

        var ownMoves = own is not null && own.MotionType == MotionType.Dynamic;
        var otherMoves = other is not null && other.MotionType == MotionType.Dynamic;
        if (!ownMoves && !otherMoves)
        {
            return;
        }

        var pa = AnchorPoint(own, joint.Node, joint.Anchor, out var va);
        var pb = other is null ? joint.ConnectedAnchor : AnchorPoint(other, connected!.Node, joint.ConnectedAnchor, out _);
        var vb = other is null ? Vector3.Zero : PointVelocity(other, pb);

        var d = pb - pa;
        var distance = d.Length();
        float stretch;
        if (distance > joint.MaxDistance)
        {
            stretch = distance - joint.MaxDistance;
        }
        else if (distance < joint.MinDistance)
        {
            stretch = distance - joint.MinDistance;
        }
        else
        {
            joint.LastStretch = 0f;
            return;
        }

        if (distance < 1e-6f)
        {
            return;
        }

        var axis = d / distance;
        var apart = Vector3.Dot(vb - va, axis);
        var force = joint.Spring * stretch + joint.Damper * apart;
        var impulse = axis * (force * dt);
        // A steady spring lets resting bodies sleep; a changing one wakes them.
        var wake = MathF.Abs(stretch - joint.LastStretch) > 1e-4f || MathF.Abs(apart) > 1e-3f;
        joint.LastStretch = stretch;
        if (ownMoves)
        {
            var j = impulse.ToJ();
            var p = pa.ToJ();
            own!.ApplyImpulse(j, p, wake);
        }

        if (otherMoves)
        {
            var j = (-impulse).ToJ();
            var p = pb.ToJ();
            other!.ApplyImpulse(j, p, wake);
        }
    }

    /// <summary>An anchor in world space: on the Jitter body's current pose, or on the node for an end without a body.</summary>
    private static Vector3 AnchorPoint(JBody? body, Node node, Vector3 anchor, out Vector3 velocity)
    {
        if (body is null)
        {
            velocity = Vector3.Zero;
            return node.TransformPoint(anchor);
        }

        var p = body.Position.ToNumerics() + Vector3.Transform(anchor * node.LossyScale, body.Orientation.ToNumerics());
        velocity = PointVelocity(body, p);
        return p;
    }

    private static Vector3 PointVelocity(JBody body, Vector3 point) =>
        body.Velocity.ToNumerics() + Vector3.Cross(body.AngularVelocity.ToNumerics(), point - body.Position.ToNumerics());
}
