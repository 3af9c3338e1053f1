using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// A damped spring from <see cref="Anchor"/> on this node's rigid body to <see cref="ConnectedAnchor"/> on
/// <see cref="ConnectedBody"/> (or a fixed world point when there is none). While the anchors are further apart
/// than <see cref="MaxDistance"/> (or closer than <see cref="MinDistance"/>) a force of
/// <see cref="Spring"/> × excess plus <see cref="Damper"/> × their speed apart acts on both ends, each physics step.
/// A joint on a node without a rigid body holds its end fixed to that node. Destroyed like any component.
/// </summary>
public sealed class SpringJoint : Component
{
    private RigidBody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private bool _autoConfigure = true;
    private float _spring = 10f;
    private float _damper = 0.2f;
    private float _minDistance;
    private float _maxDistance;

    /// <summary>The body at the other end; null pins the other end to the world point <see cref="ConnectedAnchor"/>.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            ConfigureConnectedAnchor();
        }
    }

    /// <summary>This end, in the node's local space. Default (0, 0, 0).</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            ConfigureConnectedAnchor();
        }
    }

    /// <summary>The other end, in the connected body's local space (world space without a connected body).</summary>
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set => _connectedAnchor = value;
    }

    /// <summary>
    /// While on (the default), the connected anchor is placed where <see cref="Anchor"/> is at the moment the joint is
    /// made, its connected body is set or its anchor moves, so the spring holds the shape it was made in.
    /// </summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set
        {
            _autoConfigure = value;
            ConfigureConnectedAnchor();
        }
    }

    /// <summary>Spring strength in newtons per unit of excess length. Default 10.</summary>
    public float Spring
    {
        get => _spring;
        set => _spring = MathF.Max(value, 0f);
    }

    /// <summary>Damping in newtons per unit per second of the ends' speed apart. Default 0.2.</summary>
    public float Damper
    {
        get => _damper;
        set => _damper = MathF.Max(value, 0f);
    }

    /// <summary>Shortest slack length; closer ends are pushed apart. Default 0.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = MathF.Max(value, 0f);
    }

    /// <summary>Longest slack length; further ends are pulled together. Default 0 (the spring pulls the anchors onto each other).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = MathF.Max(value, 0f);
    }

    /// <summary>The two ends in world space, from the nodes' current placements.</summary>
    public void GetWorldAnchors(out Vector3 anchor, out Vector3 connectedAnchor)
    {
        anchor = Node.TransformPoint(_anchor);
        connectedAnchor = _connectedBody is { } cb && cb.Exists ? cb.Node.TransformPoint(_connectedAnchor) : _connectedAnchor;
    }

    /// <summary>Joins the physics world when enabled; a new joint places its connected anchor first.</summary>
    protected override void OnEnable()
    {
        if (Runtime.Physics is PhysicsWorld world)
        {
            world.AddJoint(this);
        }
    }

    protected override void OnDisable() => World?.RemoveJoint(this);

    protected override void Awake() => ConfigureConnectedAnchor();

    /// <summary>A copy starts outside every physics world (its anchors are copied as they are).</summary>
    protected override void OnCopied(Component original, CopyMap map)
    {
        World = null;
        ListIndex = -1;
        OwnBody = null;
        OwnBodyVersion = -1;
    }

    private void ConfigureConnectedAnchor()
    {
        if (!_autoConfigure || State == ComponentState.Destroyed)
        {
            return;
        }

        var world = Node.TransformPoint(_anchor);
        _connectedAnchor = _connectedBody is { } cb && cb.Exists ? cb.Node.InverseTransformPoint(world) : world;
    }

    internal PhysicsWorld? World { get; set; }

    internal int ListIndex { get; set; } = -1;

    /// <summary>The rigid body on this node as last looked up, and the world's body count version it was looked up at.</summary>
    internal RigidBody? OwnBody { get; set; }

    internal int OwnBodyVersion { get; set; } = -1;

    /// <summary>Excess length in the last step, to tell a changing spring (which wakes sleeping bodies) from a steady one.</summary>
    internal float LastStretch { get; set; }
}
