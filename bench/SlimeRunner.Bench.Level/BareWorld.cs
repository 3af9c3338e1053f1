/*
 * Copies the engine's physics state once, in the constructor, into a separate solver world that
 * can then be stepped and timed without the engine. Ragdoll groups come first, then bodies, then
 * colliders, then mass and motion, then joints, each pass using what the earlier ones built; a
 * local map from engine body to copied body ties them together. Afterwards the engine is not read
 * again: Step works only from the copied bodies and the spring list. The trigger set and the body
 * tags stay in use, because the pair filter consults them while the solver looks for collisions.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SlimeRunner.Engine;
using EngineBody = SlimeRunner.Engine.RigidBody;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SlimeRunner.Bench.Level;

/// <summary>
/// A bare Jitter2 world holding what the engine's world holds at one moment: every enabled collider as a shape (on
/// its rigid body, or on a static body of its own), the bodies' poses, velocities, masses, drags, gravity and frozen
/// axes, triggers and one ragdoll's own limbs kept out of the solver by a broad-phase filter, and the spring joints
/// as Hooke impulses before each step. It is stepped by hand: no nodes, no trigger query, no game code moving things.
/// </summary>
internal sealed class BareWorld : IDisposable
{
    private readonly World _world = new();
    private readonly List<(JBody Own, JBody? Other, Vector3 Anchor, Vector3 OtherAnchor, float Min, float Max, float K, float C)> _springs = [];

    public BareWorld(PhysicsWorld engine, Scene scene)
    {
        _world.SolveMode = SolveMode.Deterministic;
        _world.Gravity = J(engine.Gravity);
        // The filter keeps a reference to this set, so shapes added further down still count
        // although the set is empty here.
        _world.BroadPhaseFilter = new PairFilter(Triggers);

        // Ragdoll limbs share a group object, so the filter can keep one ragdoll from colliding with itself.
        var groups = new Dictionary<EngineBody, object>();
        scene.ForEachNode(n =>
        {
            var ragdoll = n.GetComponent<ActiveRagdoll>();
            if (ragdoll != null)
            {
                // Only the identity of this object matters: limbs of one ragdoll share it, while
                // two different ragdolls have different ones and can still collide.
                var group = new object();
                foreach (var limb in ragdoll.Bodies)
                {
                    groups[limb] = group;
                }
            }
        });

        var bodies = new Dictionary<EngineBody, JBody>();
        foreach (var rb in engine.Bodies)
        {
            var body = _world.CreateRigidBody();
            body.Position = J(rb.Position);
            body.Orientation = JQ(rb.Rotation);
            // A body outside any ragdoll gets a null group, which the filter never treats as a
            // match.
            body.Tag = new BodyTag(groups.GetValueOrDefault(rb));
            bodies[rb] = body;
        }

        foreach (var c in engine.Colliders)
        {
            var rb = c.AttachedRigidBody;
            JBody body;
            Vector3 origin;
            Quaternion turn;
            if (rb is not null && bodies.TryGetValue(rb, out var owner))
            {
                body = owner;
                origin = rb.Position;
                turn = rb.Rotation;
            }
            else
            {
                // Reached when the collider has no rigid body, or one that is not among the
                // engine's bodies. The node's pose then serves as the frame the shape is placed
                // in.
                body = _world.CreateRigidBody();
                body.MotionType = MotionType.Static;
                origin = c.Node.Position;
                turn = c.Node.Rotation;
                body.Position = J(origin);
                body.Orientation = JQ(turn);
            }

            var shape = ShapeOf(c, origin, turn);
            if (shape is null)
            {
                continue;
            }

            // Preserve leaves mass and inertia alone while shapes are added; SetMass sets them
            // once the body has all its shapes.
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (c.IsTrigger)
            {
                // This must be the object added to the body, wrapper included, since that is what
                // the filter looks up.
                Triggers.Add(shape);
            }
        }

        foreach (var (rb, body) in bodies)
        {
            if (body.Shapes.Count == 0)
            {
                // The sphere's bounding box is 0.1 wide, the same as the smallest size SetMass
                // uses. It is not in the trigger set, so the filter lets it collide.
                body.AddShape(new SphereShape(0.05f), MassInertiaUpdateMode.Preserve);
            }

            SetMass(body, rb.Mass);
            const float dt = GameClock.FixedStep;
            // Turns a drag rate into the fraction of speed lost in one fixed step: drag 0 gives 0,
            // and large drags approach 1 without passing it.
            body.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
            body.AffectedByGravity = rb.UseGravity;
            if (rb.IsKinematic)
            {
                body.MotionType = MotionType.Kinematic;
            }
            else
            {
                // Shifting right by one lines the engine's freeze flags up with the solver's axis
                // bits, and the flagged axes are then removed from All. For example, a constraint
                // value of 2 becomes 1 and clears the lowest axis bit.
                body.AllowedMotion = (MotionAxes)((int)MotionAxes.All & ~(((int)rb.Constraints >> 1) & (int)MotionAxes.All));
            }

            body.Velocity = J(rb.Velocity);
            body.AngularVelocity = J(rb.AngularVelocity);
            body.SetActivationState(!rb.IsSleeping);
        }

        foreach (var joint in engine.Joints)
        {
            var own = joint.Node.GetComponent<EngineBody>();
            if (own is null || !bodies.TryGetValue(own, out var a))
            {
                continue;
            }

            JBody? b = null;
            // With no connected body, b stays null and the far end is a fixed world point. A
            // connected body that was not copied drops the spring instead, so it is not mistaken
            // for a world anchor.
            if (joint.ConnectedBody is { } connected && !bodies.TryGetValue(connected, out b))
            {
                continue;
            }

            _springs.Add((a, b, joint.Anchor * joint.Node.LossyScale, joint.ConnectedAnchor, joint.MinDistance, joint.MaxDistance, joint.Spring, joint.Damper));
        }

        BodyCount = bodies.Count;
        // Counts the engine's colliders, including any for which ShapeOf returns null.
        ShapeCount = engine.Colliders.Count;
    }

    /// <summary>Trigger shapes: the filter keeps them out of the solver.</summary>
    public HashSet<RigidBodyShape> Triggers { get; } = [];

    public int BodyCount { get; }

    public int ShapeCount { get; }

    public int SpringCount => _springs.Count;

    public void Step()
    {
        const float dt = GameClock.FixedStep;
        for (var i = 0; i < _springs.Count; i++)
        {
            var (own, other, anchor, otherAnchor, min, max, k, c) = _springs[i];
            var pa = P(own.Position) + Vector3.Transform(anchor, Q(own.Orientation));
            var pb = other is null ? otherAnchor : P(other.Position) + Vector3.Transform(otherAnchor, Q(other.Orientation));
            var d = pb - pa;
            var distance = d.Length();
            // Zero inside the slack range, positive when too long, negative when too short. With
            // min 2 and max 3, a distance of 5 gives 2, 2.5 gives 0 and 1 gives -1.
            var stretch = distance > max ? distance - max : distance < min ? distance - min : 0f;
            // The distance test also protects the division below, as coinciding ends give no
            // direction.
            if (stretch == 0f || distance < 1e-6f)
            {
                continue;
            }

            var axis = d / distance;
            var va = PointVelocity(own, pa);
            var vb = other is null ? Vector3.Zero : PointVelocity(other, pb);
            // Force times step length, along the line from own end to other end. A positive value
            // pulls the ends together; the damper term grows when they separate and shrinks when
            // they close.
            var impulse = axis * ((k * stretch + c * Vector3.Dot(vb - va, axis)) * dt);
            if (own.MotionType == MotionType.Dynamic)
            {
                own.ApplyImpulse(J(impulse), J(pa), true);
            }

            if (other is not null && other.MotionType == MotionType.Dynamic)
            {
                other.ApplyImpulse(J(-impulse), J(pb), true);
            }
        }

        _world.Step(dt, false);
    }

    public int AwakeBodies()
    {
        var n = 0;
        foreach (var b in _world.RigidBodies)
        {
            if (b.MotionType == MotionType.Dynamic && b.IsActive)
            {
                n++;
            }
        }

        return n;
    }

    public void Dispose() => _world.Dispose();

    private static RigidBodyShape? ShapeOf(Collider c, Vector3 origin, Quaternion turn)
    {
        var back = Quaternion.Inverse(turn);
        switch (c)
        {
            case BoxCollider box:
                {
                    box.GetWorldBox(out var centre, out var half, out var rotation);
                    var shape = new BoxShape(J(Vector3.Max(half * 2f, new Vector3(1e-3f))));
                    // World pose expressed in the body's frame: with an unturned body at (1,0,0)
                    // and a box centred at (3,0,0), the offset is (2,0,0).
                    return Place(shape, Vector3.Transform(centre - origin, back), back * rotation);
                }

            case SphereCollider sphere:
                {
                    sphere.GetWorldSphere(out var centre, out var radius);
                    return Place(new SphereShape(MathF.Max(radius, 1e-3f)), Vector3.Transform(centre - origin, back), Quaternion.Identity);
                }

            default:
                return null;
        }
    }

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        // Skips the wrapper for offsets under 0.00001 and turns under about half a degree. Abs is
        // needed because q and -q are the same rotation.
        if (offset.LengthSquared() < 1e-10f && MathF.Abs(rotation.W) > 0.99999f)
        {
            return shape;
        }

        var m = JMatrix.CreateFromQuaternion(JQ(rotation));
        var o = J(offset);
        return new TransformedShape(shape, o, m);
    }

    private static void SetMass(JBody body, float mass)
    {
        // As the engine does: inertia of the box around the shapes, at least 0.1 wide.
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var s in body.Shapes)
        {
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            min = JVector.Min(min, box.Min);
            max = JVector.Max(max, box.Max);
        }

        var size = Vector3.Max(P(max - min), new Vector3(0.1f));
        var k = mass / 12f;
        // Solid-box inertia on the diagonal: mass 12 and size (1,2,3) give k = 1 and 13, 10, 5.
        // Trigger shapes count towards the size too.
        body.SetMassInertia(new JSymmetricMatrix(k * (size.Y * size.Y + size.Z * size.Z), 0f, 0f, k * (size.X * size.X + size.Z * size.Z), 0f,
            k * (size.X * size.X + size.Y * size.Y)), mass, false);
    }

    private static Vector3 PointVelocity(JBody body, Vector3 point) =>
        P(body.Velocity) + Vector3.Cross(P(body.AngularVelocity), point - P(body.Position));

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private static JQuaternion JQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Vector3 P(JVector v) => new(v.X, v.Y, v.Z);

    private static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    private sealed record BodyTag(object? Ragdoll);

    private sealed class PairFilter(HashSet<RigidBodyShape> triggers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            {
                return true;
            }

            if (triggers.Contains(a) || triggers.Contains(b))
            {
                return false;
            }

            var ta = a.RigidBody?.Tag as BodyTag;
            var tb = b.RigidBody?.Tag as BodyTag;
            // False only when both bodies carry the same non-null group. Static bodies have no
            // tag, so they still collide with ragdolls.
            return !(ta?.Ragdoll is { } group && ReferenceEquals(group, tb?.Ragdoll));
        }
    }
}
