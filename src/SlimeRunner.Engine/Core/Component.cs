using System.Diagnostics.CodeAnalysis;

namespace SlimeRunner.Engine;

/// <summary>Where a component is in its life: attached to a detached node, created in a scene, started, destroyed.</summary>
public enum ComponentState
{
    /// <summary>Attached to a node that is not in a scene yet (a template or a tree under construction).</summary>
    Attached,

    /// <summary>Its creation step has run; it waits for its start step.</summary>
    Created,

    /// <summary>Its start step has run; it receives the phases it overrides while active and enabled.</summary>
    Started,

    /// <summary>Removed at the end of a frame; counts as none.</summary>
    Destroyed,
}

/// <summary>
/// Behaviour attached to a node. Override only the phases you need: the frame loop never calls a phase a type does
/// not override. Phases, in frame order: <see cref="Start"/> (once, before the first physics step or frame update
/// in which the component is active and enabled), <see cref="FixedUpdate"/> (every 0.02 s physics step),
/// trigger and pointer notices, <see cref="Update"/>, <see cref="LateUpdate"/>, <see cref="OnOverlay"/>.
/// </summary>
// The annotation holds for every class derived from this one: trimming keeps their methods and fields, which the loop
// (which phases a type overrides) and template copies (which fields to remap) find by reflection.
[DynamicallyAccessedMembers(Reflected)]
public abstract partial class Component : EngineObject
{
    /// <summary>The members of every component class that reflection reads: its methods, fields and constructor.</summary>
    internal const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    private bool _enabled = true;
    private Node? _node;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public ComponentState State { get; internal set; } = ComponentState.Attached;

    /// <summary>Designer switch; enable and disable notices follow it while the node is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (State is ComponentState.Created or ComponentState.Started && _node is not null && _node.ActiveInHierarchy)
            {
                Notify(value);
            }
        }
    }

    /// <summary>Enabled, on a node active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _node is not null && _node.ActiveInHierarchy;

    /// <summary>The runtime of the scene this component lives in.</summary>
    protected EngineRuntime Runtime => Node.Scene?.Runtime ?? EngineRuntime.Current;

    internal ComponentPhases Phases { get; private set; }

    internal void Bind(Node node)
    {
        if (_node is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_node.Name}'.");
        }

        _node = node;
        Phases = ComponentPhaseScanner.For(GetType());
    }

    /// <summary>Asks for removal at the end of the frame. On a detached node it happens at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending)
        {
            return;
        }

        if (_node?.Scene is null)
        {
            DestroyNow();
            return;
        }

        IsDestroyPending = true;
        _node.Scene.QueueDestroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        var wasLive = State is ComponentState.Created or ComponentState.Started;
        if (wasLive && IsActiveAndEnabled)
        {
            Call(ComponentCall.Disable);
        }

        if (wasLive)
        {
            Call(ComponentCall.Destroy);
        }

        State = ComponentState.Destroyed;
        IsDestroyPending = true;
        IsDestroyed = true;
        _node?.Scene?.NoteDestroyed();
        _node?.RemoveComponentEntry(this);
    }

    internal void MarkDestroyedForTeardown()
    {
        State = ComponentState.Destroyed;
        IsDestroyPending = true;
        IsDestroyed = true;
    }

    internal void HierarchyActiveChanged(bool active)
    {
        if (State is ComponentState.Created or ComponentState.Started)
        {
            Notify(active);
        }
    }

    private void Notify(bool enabled)
    {
        if (enabled)
        {
            Call(ComponentCall.Enable);
            _node?.Scene?.QueueStart(this);
        }
        else
        {
            Call(ComponentCall.Disable);
        }
    }

    internal void RunCreate()
    {
        State = ComponentState.Created;
        Call(ComponentCall.Awake);
        if (!IsDestroyed && IsActiveAndEnabled)
        {
            Call(ComponentCall.Enable);
            _node?.Scene?.QueueStart(this);
        }
    }

    internal void RunStart()
    {
        State = ComponentState.Started;
        Call(ComponentCall.Start);
    }

    /// <summary>True while the component sits in its scene's start queue.</summary>
    internal bool StartQueued { get; set; }

    /// <summary>Calls one phase, letting the runtime's exception policy decide whether a fault stops the frame.</summary>
    internal void Call(ComponentCall call)
    {
        try
        {
            switch (call)
            {
                case ComponentCall.Awake: Awake(); break;
                case ComponentCall.Enable: OnEnable(); break;
                case ComponentCall.Disable: OnDisable(); break;
                case ComponentCall.Start: Start(); break;
                case ComponentCall.FixedUpdate: FixedUpdate(); break;
                case ComponentCall.Update: Update(); break;
                case ComponentCall.LateUpdate: LateUpdate(); break;
                case ComponentCall.Overlay: OnOverlay(); break;
                case ComponentCall.PointerDown: OnPointerDown(); break;
                case ComponentCall.PointerUp: OnPointerUp(); break;
                case ComponentCall.PointerCancel: OnPointerCancel(); break;
                case ComponentCall.Destroy: OnDestroy(); break;
            }
        }
        catch (Exception e) when (EngineRuntime.ShouldCatch(this, e))
        {
        }
    }

    /// <summary>Delivers a trigger-contact notice under the same exception policy as the phases.</summary>
    internal void CallTriggerEnter(Collider other)
    {
        try
        {
            OnTriggerEnter(other);
        }
        catch (Exception e) when (EngineRuntime.ShouldCatch(this, e))
        {
        }
    }

    // ---- phases a component may override ----

    /// <summary>Creation step: runs when the component is added to a live node, or when its node enters a scene (scene load, template copy).</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs when the component becomes active and enabled (after <see cref="Awake"/>, and on every re-enable).</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs when the component stops being active and enabled, and before <see cref="OnDestroy"/>.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs once, in the start stage of the first frame in which the component is active and enabled.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs in every physics step (0.02 s of game time) before the simulation.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>Runs once per frame, after physics steps and pointer notices.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs once per frame after every <see cref="Update"/>.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Runs once per frame after the scene is drawn; draw screen-space pictures here.</summary>
    protected virtual void OnOverlay()
    {
    }

    /// <summary>Runs in a physics step when a trigger overlap with <paramref name="other"/> begins (both sides are told).</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Runs when a pointer press begins over this node's collider (or UI rectangle).</summary>
    protected virtual void OnPointerDown()
    {
    }

    /// <summary>Runs when a press that began over this node's collider is released, wherever the pointer is.</summary>
    protected virtual void OnPointerUp()
    {
    }

    /// <summary>
    /// Runs instead of <see cref="OnPointerUp"/> when a press that began over this node's collider is taken away
    /// without a release (the game paused under it): let go of the press, but do not act on it.
    /// </summary>
    protected virtual void OnPointerCancel()
    {
    }

    /// <summary>Runs once when the component is removed, after <see cref="OnDisable"/>.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// True for components whose frame updates run while the runtime is <see cref="EngineRuntime.Paused"/> (a pause
    /// menu); everything else stands still then (false by default). Read every frame.
    /// </summary>
    protected internal virtual bool RunsWhilePaused => false;
}

public abstract partial class Component
{
    /// <summary>A field-by-field copy, not attached, for template copies.</summary>
    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c._node = null;
        c.State = ComponentState.Attached;
        c.StartQueued = false;
        c.IsDestroyed = false;
        c.IsDestroyPending = false;
        return c;
    }

    internal void InvokeOnCopied(Component original, CopyMap map) => OnCopied(original, map);

    /// <summary>
    /// Runs on a fresh template copy after its references were remapped and before its creation step. Override to
    /// make per-copy instances of assets that must not be shared (a renderer's materials).
    /// </summary>
    protected virtual void OnCopied(Component original, CopyMap map)
    {
    }
}
