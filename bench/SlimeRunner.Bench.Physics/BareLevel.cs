/*
 * Builds the bodies that Level lays out straight in a Jitter2 World and advances them by one Dt
 * per Step call, without worker threads. The constructor creates the bodies and keeps those that
 * are moved or pulled later in arrays indexed like Level's position functions. Step then sets the
 * runner's motion, places the bullet roots, restacks the fragments once a lap, applies the springs
 * and only then lets the world solve. That order matters: the springs measure from the roots' new
 * positions, and the solve consumes their impulses.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SlimeRunner.Bench.Physics;

/// <summary>
/// The same bodies in a bare Jitter2 world, stepped by hand: the same moves, the same springs as impulses, and
/// trigger shapes kept out of the solver by a broad-phase filter. No trigger query, no nodes.
/// </summary>
internal sealed class BareLevel : IDisposable
{
    private readonly World _world = new();
    private readonly JBody[] _fragments = new JBody[Level.FragmentCount];
    private readonly JBody[] _roots = new JBody[Level.BulletCount];
    private readonly JBody[] _bones = new JBody[Level.BulletCount * (Level.BonesPerBullet - 1)];
    /// <summary>
    /// Parallel to _bones: entry i is bone i's rest offset from its root. It is used unrotated,
    /// which holds because Bone limits roots and bones to linear motion.
    /// </summary>
    private readonly JVector[] _boneAnchor = new JVector[Level.BulletCount * (Level.BonesPerBullet - 1)];
    private readonly JBody _runner;
    private int _step;

    public BareLevel()
    {
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.BroadPhaseFilter = new TriggerFilter();
        Static(new Vector3(0f, -0.5f, 15f), new BoxShape(40f, 1f, 60f), trigger: false);
        for (var i = 0; i < Level.TriggerCount; i++)
        {
            Static(Level.TriggerPosition(i), new BoxShape(Level.TriggerSize.X, Level.TriggerSize.Y, Level.TriggerSize.Z), trigger: true);
        }

        for (var i = 0; i < Level.FragmentCount; i++)
        {
            var f = _world.CreateRigidBody();
            f.AddShape(new BoxShape(Level.FragmentSize.X, Level.FragmentSize.Y, Level.FragmentSize.Z));
            f.Position = J(Level.FragmentPosition(i));
            // The mass is set after the shape because adding a shape recomputes the mass from its
            // volume by default, which would overwrite it.
            f.SetMassInertia(1f);
            // Jitter2 damping is the fraction of velocity lost per step, so a drag rate is
            // converted with 1 - exp(-rate * Dt): 0.1 at Dt 0.02 gives about 0.002.
            f.Damping = (1f - MathF.Exp(-0.1f * Level.Dt), 1f - MathF.Exp(-0.05f * Level.Dt));
            _fragments[i] = f;
        }

        _runner = _world.CreateRigidBody();
        _runner.AddShape(new BoxShape(1f));
        _runner.Position = J(Level.RunnerPosition(0));
        _runner.MotionType = MotionType.Kinematic;

        for (var b = 0; b < Level.BulletCount; b++)
        {
            var root = Bone(Level.BulletCentre(b, 0), 0.15f, 10f);
            // The tag takes the root out of collisions only; it stays a dynamic body of mass 10
            // that the springs pull on.
            root.Tag = TriggerFilter.TriggerTag;
            _roots[b] = root;
            for (var k = 1; k < Level.BonesPerBullet; k++)
            {
                // Roots are not stored here, so each bullet fills six slots: bullet 2, bone 3
                // lands in 2 * 6 + 2 = 14. Step finds the root again by 14 / 6 = 2.
                var i = b * (Level.BonesPerBullet - 1) + (k - 1);
                _bones[i] = Bone(Level.BulletCentre(b, 0) + Level.BoneOffset(k), 0.08f, 1f);
                _boneAnchor[i] = J(Level.BoneOffset(k));
            }
        }
    }

    public void Step()
    {
        _step++;
        var target = J(Level.RunnerPosition(_step));
        var delta = target - _runner.Position;
        // A normal step covers 0.06 units, which becomes a velocity of 3 so that the solver sees a
        // moving body. The wrap from 29.94 back to 0 exceeds the limit and is a jump with zero
        // velocity; otherwise the runner would sweep back through the track at great speed.
        if (delta.Length() > 0.5f)
        {
            _runner.Position = target;
            _runner.Velocity = JVector.Zero;
        }
        else
        {
            _runner.Velocity = delta * (1f / Level.Dt);
            _runner.SetActivationState(true);
        }

        for (var b = 0; b < Level.BulletCount; b++)
        {
            _roots[b].Position = J(Level.BulletCentre(b, _step));
        }

        // True on steps 1, 501, 1001 and so on, so the first call already restacks and shoves the
        // walls. Spin and orientation are cleared too, to start each lap from the same state.
        if (_step % Level.LapSteps == 1)
        {
            for (var i = 0; i < _fragments.Length; i++)
            {
                var f = _fragments[i];
                f.Position = J(Level.FragmentPosition(i));
                f.Orientation = JQuaternion.Identity;
                f.Velocity = J(Level.Shove(i));
                f.AngularVelocity = JVector.Zero;
                // A fragment that fell asleep during the last lap has to be woken, or its new
                // velocity would not move it.
                f.SetActivationState(true);
            }
        }

        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            var root = _roots[i / (Level.BonesPerBullet - 1)];
            var pa = bone.Position;
            var pb = root.Position + _boneAnchor[i];
            var d = pb - pa;
            var distance = d.Length();
            // At the anchor there is no direction to pull in, and dividing by the distance would
            // blow up.
            if (distance < 1e-6f)
            {
                continue;
            }

            var axis = d * (1f / distance);
            var apart = JVector.Dot(root.Velocity - bone.Velocity, axis);
            // Force times Dt: a resting bone 0.01 from its anchor gets 100 * 0.01 * 0.02 = 0.02
            // towards it. The damper adds to the pull while the two move apart and reduces it
            // while they close.
            var impulse = axis * ((Level.Spring * distance + Level.Damper * apart) * Level.Dt);
            bone.ApplyImpulse(impulse, pa, true);
            var back = -impulse;
            root.ApplyImpulse(back, pb, true);
        }

        _world.Step(Level.Dt, false);
    }

    public void Dispose() => _world.Dispose();

    private void Static(Vector3 position, RigidBodyShape shape, bool trigger)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = J(position);
        body.AddShape(shape);
        if (trigger)
        {
            body.Tag = TriggerFilter.TriggerTag;
        }
    }

    private JBody Bone(Vector3 position, float radius, float mass)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(new SphereShape(radius));
        body.Position = J(position);
        body.SetMassInertia(mass);
        body.AffectedByGravity = false;
        body.AllowedMotion = MotionAxes.Linear;
        body.Damping = (1f - MathF.Exp(-0.1f * Level.Dt), 1f - MathF.Exp(-10f * Level.Dt));
        return body;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public static readonly object TriggerTag = new();

        /// <summary>
        /// A pair is dropped if either shape's body carries the tag. The tag is read on each call,
        /// so setting it after AddShape works; a shape without a body passes.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            !(proxyA is RigidBodyShape a && ReferenceEquals(a.RigidBody?.Tag, TriggerTag)) &&
            !(proxyB is RigidBodyShape b && ReferenceEquals(b.RigidBody?.Tag, TriggerTag));
    }
}
