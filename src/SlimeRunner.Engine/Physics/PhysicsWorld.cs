using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace SlimeRunner.Engine;

/// <summary>
/// The runtime's physics world on Jitter2: one per <see cref="EngineRuntime"/>, made with it. Rigid bodies,
/// colliders, spring joints and ragdolls register themselves while they are active and enabled. The frame loop
/// calls <see cref="Simulate"/> and then <see cref="DeliverContacts"/> once per 0.02 s physics step.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem, IDisposable
{
    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<StaticEntry> _statics = [];
    private readonly List<Collider> _attached = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private bool _attachmentsDirty;
    private bool _shapesDirty;
    private int _nextColliderId = 1;
    private bool _disposed;

    public PhysicsWorld(EngineRuntime runtime)
    {
        Runtime = runtime;
        _world = new World();
        // Jitter's broad phase keeps pairs in a set hashed with the process's random hash seed, and islands wake and
        // sleep their bodies and contacts in identity-hash order; the regular solver takes contacts in that order, so
        // the same inputs gave different results in another process. This mode solves by contact key instead.
        _world.SolveMode = SolveMode.Deterministic;
        _world.BroadPhaseFilter = new PairFilter(this);
        Gravity = new Vector3(0f, -9.81f, 0f);
        _rayPreFilter = AcceptRayProxy;
        WarmUpJitter();
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The world of the current runtime, if it has one.</summary>
    internal static PhysicsWorld? Current => EngineRuntime.HasCurrent ? EngineRuntime.Current.Physics as PhysicsWorld : null;

    /// <summary>Gravity in units per second squared. Default (0, −9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Colliders taking part now, in no fixed order (for debug drawing and diagnostics).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Rigid bodies in the world, parents before children.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>Physics steps simulated so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>The nearest rigid body on <paramref name="node"/> or its ancestors, or null.</summary>
    internal static RigidBody? FindRigidBody(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var rb = n.GetComponent<RigidBody>();
            if (rb is not null)
            {
                return rb;
            }
        }

        return null;
    }

    internal bool TryGetCollider(RigidBodyShape shape, out Collider collider) => _shapeOwners.TryGetValue(shape, out collider!);

    /// <summary>A static collider and its node, scanned every step for moves by game code.</summary>
    private struct StaticEntry(Collider collider, Node node)
    {
        public readonly Collider Collider = collider;
        public readonly Node Node = node;
        public int SeenVersion = node.TransformVersion;
    }

    /// <summary>Frees the Jitter world. Components still registered are forgotten, not notified.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var c in _colliders)
        {
            c.ResetPhysicsState();
        }

        foreach (var rb in _bodies)
        {
            rb.World = null;
            rb.Body = null;
        }

        _colliders.Clear();
        _statics.Clear();
        _attached.Clear();
        _bodies.Clear();
        _joints.Clear();
        _ragdolls.Clear();
        _shapeOwners.Clear();
        _world.Dispose();
    }
}
