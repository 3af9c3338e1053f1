using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SlimeRunner.Engine;

/// <summary>
/// A body in the physics world while it is enabled on a node active in the hierarchy. A dynamic body is moved by
/// the simulation and writes its pose back to its node after every physics step (game code that moves the node
/// teleports the body, keeping its velocity). A kinematic body follows its node: each physics step it is driven at
/// the velocity that reaches the node's placement, so it pushes dynamic bodies in its way; a jump of more than
/// <see cref="KinematicTeleportDistance"/> in one step (a reset, a placement) teleports it instead.
/// The colliders on its node and below it (down to the next rigid body) are its shape.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>A kinematic body whose node jumps further than this in one physics step is teleported, not pushed.</summary>
    public const float KinematicTeleportDistance = 0.5f;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidBodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms. Default 1; values below 1e-6 count as 1e-6.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-6f);
            World?.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second (the share of velocity lost per second is 1 − e^(−drag)). Default 0.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(value, 0f);
            World?.ApplySettings(this);
        }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>. Default 0.05.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(value, 0f);
            World?.ApplySettings(this);
        }
    }

    /// <summary>World gravity acts on this body. Default true.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>
    /// Kinematic bodies follow their node and ignore forces. Turning it on stops the body (velocity and angular
    /// velocity become zero) and the next physics step puts it exactly where its node is; turning it off hands the
    /// body to the simulation from its node's placement, awake.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }

            World?.ApplyKinematic(this);
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn (dynamic bodies only). Default none.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & RigidBodyConstraints.FreezeAll;
            World?.ApplySettings(this);
        }
    }

    /// <summary>Velocity in world units per second. Always zero for a kinematic body; setting it there has no effect.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? (_isKinematic ? Vector3.Zero : b.Velocity.ToNumerics()) : _velocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            _velocity = value;
            if (Body is { } b)
            {
                b.Velocity = value.ToJ();
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes. Always zero for a kinematic body.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? (_isKinematic ? Vector3.Zero : b.AngularVelocity.ToNumerics()) : _angularVelocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            _angularVelocity = value;
            if (Body is { } b)
            {
                b.AngularVelocity = value.ToJ();
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>World position of the body (as of the last physics step); its node's position while it is not in the world.</summary>
    public Vector3 Position => Body is { } b ? b.Position.ToNumerics() : Node.Position;

    /// <summary>World rotation of the body (as of the last physics step); its node's rotation while it is not in the world.</summary>
    public Quaternion Rotation => Body is { } b ? b.Orientation.ToNumerics() : Node.Rotation;

    /// <summary>True while the simulation has put the body to sleep (it is at rest and costs nothing).</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive && !Reshown;

    /// <summary>
    /// Pushes a dynamic body; kinematic bodies ignore it. The velocity changes at once (Force and Acceleration act
    /// for one physics step of 0.02 s). Call it from a physics-step callback for a steady force.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }

        var dv = mode switch
        {
            ForceMode.Force => force * (GameClock.FixedStep / _mass),
            ForceMode.Acceleration => force * GameClock.FixedStep,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        Velocity += dv;
    }

    /// <summary>Joins the physics world when the body becomes active and enabled.</summary>
    protected override void OnEnable()
    {
        if (Runtime.Physics is PhysicsWorld world)
        {
            world.AddBody(this);
        }
    }

    /// <summary>Leaves the physics world; the colliders that belong to it take no part until it is back. It comes back at rest.</summary>
    protected override void OnDisable()
    {
        World?.RemoveBody(this);
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>A destroyed body does not come back: its parked Jitter body goes.</summary>
    protected override void OnDestroy()
    {
        PhysicsWorld.Release(ParkedBody);
        ParkedBody = null;
    }

    /// <summary>A copy starts outside every physics world.</summary>
    protected override void OnCopied(Component original, CopyMap map)
    {
        World = null;
        Body = null;
        ParkedBody = null;
        Ragdoll = null;
        AttachedColliders = [];
    }

    // ---- bookkeeping of the physics world ----

    internal PhysicsWorld? World { get; set; }

    internal JBody? Body { get; set; }

    /// <summary>The Jitter body kept, emptied and static, while this body is out of the world; reused when it is back.</summary>
    internal JBody? ParkedBody { get; set; }

    /// <summary>
    /// Back in the world on its parked Jitter body, which wakes only in the next step: until then it counts as awake,
    /// as a new body would.
    /// </summary>
    internal bool Reshown { get; set; }

    /// <summary>Colliders whose shapes are in <see cref="Body"/>.</summary>
    internal List<Collider> AttachedColliders { get; private set; } = [];

    internal int SeenVersion { get; set; }

    /// <summary>The trigger pass in which this body last moved.</summary>
    internal int MovedStamp { get; set; } = -1;

    internal int Depth { get; set; }

    /// <summary>A kinematic body driven at a non-zero velocity in the last step.</summary>
    internal bool KinematicMoving { get; set; }

    /// <summary>Put the kinematic body exactly at its node in the next step, without pushing.</summary>
    internal bool TeleportNext { get; set; }

    /// <summary>The ragdoll this body is a limb of, if any (its limbs do not collide with each other).</summary>
    internal ActiveRagdoll? Ragdoll { get; set; }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;
}
