using Jitter2.Dynamics.Constraints;

namespace SlimeRunner.Engine;

/// <summary>
/// A physical body of linked rigid bodies (a pelvis and a few limbs: every <see cref="RigidBody"/> on this node and
/// below it) that follows an animated body. Each body follows the node at the same path of names under
/// <see cref="AnimatedRoot"/> ("Body" under the ragdoll follows "Body" under the animated root); a body with no
/// counterpart keeps its place relative to its parent. Alive, the bodies are kinematic and take the animated pose
/// every physics step; dead, they are dynamic and fall limp under gravity, each held to its parent body by a ball
/// joint at its node's origin. Limbs of one ragdoll never collide with each other.
/// </summary>
public sealed class ActiveRagdoll : Component
{
    private readonly List<RigidBody> _bodies = [];
    private RagdollState _state;
    private Node? _animatedRoot;

    /// <summary>
    /// Alive (default) or dead. Takes effect at once: dead hands the bodies to the simulation, alive makes them
    /// kinematic and puts them back on the animated pose in the next physics step. Hides the lifecycle state of
    /// <see cref="Component"/>; read that through a <see cref="Component"/> reference.
    /// </summary>
    public new RagdollState State
    {
        get => _state;
        set
        {
            if (_state == value)
            {
                return;
            }

            _state = value;
            if (World is not null)
            {
                ApplyState();
            }
        }
    }

    /// <summary>The root of the animated node tree the bodies follow; by default this node's parent.</summary>
    public Node? AnimatedRoot
    {
        get => _animatedRoot ?? (Node.Parent is { } p && p.Exists ? p : null);
        set
        {
            _animatedRoot = value;
            World?.MarkRagdollsDirty();
        }
    }

    /// <summary>The rigid body on the pelvis node: the first one on this node or below it (depth first). Null if none.</summary>
    public RigidBody? Pelvis
    {
        get
        {
            Refresh();
            return _bodies.Count > 0 ? _bodies[0] : null;
        }
    }

    /// <summary>All bodies of the ragdoll, the pelvis first, parents before children.</summary>
    public IReadOnlyList<RigidBody> Bodies
    {
        get
        {
            Refresh();
            return _bodies;
        }
    }

    protected override void OnEnable()
    {
        if (Runtime.Physics is PhysicsWorld world)
        {
            world.AddRagdoll(this);
        }
    }

    protected override void OnDisable() => World?.RemoveRagdoll(this);

    /// <summary>A copy starts outside every physics world and finds its own bodies.</summary>
    protected override void OnCopied(Component original, CopyMap map)
    {
        World = null;
        Links.Clear();
        Targets.Clear();
        _bodies.Clear();
        Collected = false;
    }

    private void Refresh()
    {
        if (World is { } world)
        {
            world.EnsureRagdolls();
        }
        else if (!Collected)
        {
            Node.GetComponentsInChildren(_bodies);
        }
    }

    internal void ApplyState()
    {
        var alive = _state == RagdollState.Alive;
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].IsKinematic = alive;
        }
    }

    // ---- bookkeeping of the physics world ----

    internal PhysicsWorld? World { get; set; }

    internal List<RigidBody> BodyList => _bodies;

    /// <summary>The animated node each body follows, by index in <see cref="BodyList"/> (null: none).</summary>
    internal List<Node?> Targets { get; private set; } = [];

    internal List<BallSocket> Links { get; private set; } = [];

    internal bool Collected { get; set; }
}
