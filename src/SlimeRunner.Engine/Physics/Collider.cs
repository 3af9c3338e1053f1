using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SlimeRunner.Engine;

/// <summary>
/// Base of colliders. A 3D collider takes part in physics while it is enabled on a node active in the hierarchy:
/// it moves with the <see cref="AttachedRigidBody"/> (on its node or the nearest ancestor) or, with none, it is
/// static and follows its node whenever game code moves it. The node's <see cref="Node.Layer"/> is its layer.
/// Colliders without a 3D shape (2D rectangles for pointer routing) take no part in the physics world.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger reports overlaps (<c>OnTriggerEnter</c>) and takes no collision response. Default false.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => SetShapeValue(ref _isTrigger, value);
    }

    /// <summary>The rigid body this collider moves with (on its node or the nearest ancestor), or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Owner is { } owner && owner.Exists ? owner : PhysicsWorld.FindRigidBody(Node);

    /// <summary>World-space axis-aligned bounds of the shape, from the node's current placement.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        if (!TryGetWorldBounds(out min, out max))
        {
            min = max = Node.Position;
        }
    }

    /// <summary>Computes world bounds; false for a collider without a 3D shape.</summary>
    private protected virtual bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        min = max = default;
        return false;
    }

    /// <summary>True for colliders that have a 3D shape and so take part in the physics world.</summary>
    internal virtual bool HasShape => false;

    /// <summary>
    /// Makes the Jitter shape in the frame of the body that will hold it: <paramref name="relativePosition"/> and
    /// <paramref name="relativeRotation"/> place this collider's node in that frame; <paramref name="scale"/> is its lossy scale.
    /// </summary>
    internal virtual RigidBodyShape? BuildShape(Vector3 relativePosition, Quaternion relativeRotation, Vector3 scale) => null;

    /// <summary>Sets a shape setting; a change rebuilds the shape before the next physics step.</summary>
    private protected void SetShapeValue<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Marks the shape for rebuilding before the next physics step (size, centre or trigger flag changed).</summary>
    private protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        SpareShape = null;
        World?.NoteShapeDirty();
    }

    /// <summary>Joins the physics world when the collider becomes active and enabled.</summary>
    protected override void OnEnable()
    {
        if (HasShape && Runtime.Physics is PhysicsWorld world)
        {
            world.AddCollider(this);
        }
    }

    /// <summary>Leaves the physics world when the collider stops being active and enabled, or is destroyed.</summary>
    protected override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>A destroyed collider does not come back: its parked static body goes.</summary>
    protected override void OnDestroy()
    {
        PhysicsWorld.Release(ParkedBody);
        ParkedBody = null;
    }

    /// <summary>A copy starts outside every physics world.</summary>
    protected override void OnCopied(Component original, CopyMap map)
    {
        ResetPhysicsState();
        SpareShape = null;
        ParkedBody = null;
    }

    internal void ResetPhysicsState()
    {
        World = null;
        Shape = null;
        Body = null;
        OwnsBody = false;
        Owner = null;
        ListIndex = -1;
        KindIndex = -1;
        ShapeDirty = false;
        InMovedList = false;
    }

    // ---- bookkeeping of the physics world (valid while World is set) ----

    /// <summary>The world this collider is registered in.</summary>
    internal PhysicsWorld? World { get; set; }

    /// <summary>Unique within its world; used in overlap pair keys.</summary>
    internal int Id { get; set; }

    internal int ListIndex { get; set; } = -1;

    /// <summary>Index in the world's list of static entries or of colliders on bodies, by kind; -1 while parked.</summary>
    internal int KindIndex { get; set; } = -1;

    /// <summary>The Jitter shape while it is in a body; null while parked (its rigid body is not in the world).</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The Jitter body holding <see cref="Shape"/>: the owner's, or the collider's own static body.</summary>
    internal JBody? Body { get; set; }

    /// <summary>True when <see cref="Body"/> is this collider's own static body.</summary>
    internal bool OwnsBody { get; set; }

    /// <summary>The rigid body the shape was attached to (null: static).</summary>
    internal RigidBody? Owner { get; set; }

    internal bool ShapeDirty { get; set; }

    /// <summary>
    /// The shape this collider last had on its rigid body, kept when it leaves so that switching the collider off
    /// and on again (soft bullets do it every shot) reuses it instead of building a new one. Dropped when a shape
    /// setting changes.
    /// </summary>
    internal RigidBodyShape? SpareShape { get; set; }

    internal Vector3 SpareRelativePosition { get; set; }

    internal Quaternion SpareRelativeRotation { get; set; }

    internal Vector3 SpareScale { get; set; }

    /// <summary>This collider's own static body, emptied and kept while the collider is away (see <see cref="PhysicsWorld"/>).</summary>
    internal JBody? ParkedBody { get; set; }

    /// <summary>The trigger pass in which this collider last moved (or was built); see <see cref="PhysicsWorld"/>.</summary>
    internal int MovedStamp { get; set; } = -1;

    /// <summary>A static trigger waiting in the world's list of triggers to query in the coming pass.</summary>
    internal bool InMovedList { get; set; }

    internal int SeenVersion { get; set; }

    internal Vector3 SeenScale { get; set; }

    /// <summary>For a collider below its rigid body's node: its placement in the body's frame when the shape was built.</summary>
    internal Vector3 SeenRelativePosition { get; set; }

    internal Quaternion SeenRelativeRotation { get; set; } = Quaternion.Identity;

    // Static triggers are filed in the world's StaticTriggerGrid.
    internal bool InGrid { get; set; }

    internal bool GridOversized { get; set; }

    internal GridCell GridMin { get; set; }

    internal GridCell GridMax { get; set; }

    internal int GridLookup { get; set; }

    // The last grid look-up made by this collider while moving: its cells, and whether they held no trigger at all.
    internal bool LookupEmpty { get; set; }

    internal int LookupVersion { get; set; } = -1;

    internal GridCell LookupMin { get; set; }

    internal GridCell LookupMax { get; set; }

    /// <summary>Takes part in contacts right now: registered, with a shape in a body, and not on its way out.</summary>
    internal bool TakesPart => World is not null && Shape is not null && !IsDestroyPending && !Node.IsDestroyPending;
}
