using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SlimeRunner.Engine;

// Registration: colliders and bodies join and leave as they are enabled and disabled. Structural changes made
// between steps (a rigid body added after its collider, a resized box) are settled lazily before the next step or query.
public sealed partial class PhysicsWorld
{
    /// <summary>Inertia is computed for a box at least this wide, so tiny colliders do not spin wildly.</summary>
    private const float MinInertiaSize = 0.1f;

    /// <summary>Changes whenever a rigid body joins or leaves, so cached body look-ups know to look again.</summary>
    private int _bodyVersion;

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World is not null)
        {
            return;
        }

        c.World = this;
        // A fresh id on every enable: an overlap that goes on while the collider was away begins anew.
        c.Id = _nextColliderId++;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!ReferenceEquals(c.World, this))
        {
            return;
        }

        if (!_disposed)
        {
            if (c.Shape is null && c.Owner is { Body: not null } && !c.ShapeDirty)
            {
                // It leaves before a step settled it onto its body: its shape is made now, to be kept as a spare
                // (see AttachWaiting).
                Attach(c);
            }

            Detach(c);
        }

        var last = _colliders.Count - 1;
        var i = c.ListIndex;
        if (i >= 0 && i <= last && ReferenceEquals(_colliders[i], c))
        {
            _colliders[i] = _colliders[last];
            _colliders[i].ListIndex = i;
            _colliders.RemoveAt(last);
        }

        c.ResetPhysicsState();
    }

    internal void NoteShapeDirty() => _shapesDirty = true;

    /// <summary>Puts the collider's shape into its rigid body's Jitter body, or into a static body of its own.</summary>
    private void Attach(Collider c)
    {
        var owner = FindRigidBody(c.Node);
        c.Owner = owner;
        c.ShapeDirty = false;
        var node = c.Node;
        var scale = node.LossyScale;
        c.SeenVersion = node.TransformVersion;
        c.SeenScale = scale;
        if (owner is not null && owner.Body is null)
        {
            return; // parked until its rigid body joins the world
        }

        JBody body;
        var relPos = Vector3.Zero;
        var relRot = Quaternion.Identity;
        if (owner is null)
        {
            body = Unpark(c.ParkedBody) ?? _world.CreateRigidBody();
            c.ParkedBody = null;
            body.MotionType = MotionType.Static;
            body.Position = node.Position.ToJ();
            body.Orientation = node.Rotation.ToJ();
            body.Tag = c;
            c.OwnsBody = true;
        }
        else
        {
            // Now part of a rigid body: its own static body is not coming back.
            Release(c.ParkedBody);
            c.ParkedBody = null;
            body = owner.Body!;
            if (!ReferenceEquals(owner.Node, node))
            {
                RelativePose(owner.Node, node, out relPos, out relRot);
            }

            c.OwnsBody = false;
        }

        c.SeenRelativePosition = relPos;
        c.SeenRelativeRotation = relRot;
        var shape = TakeSpareShape(c, relPos, relRot, scale) ?? c.BuildShape(relPos, relRot, scale)!;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        ReserveTree();
        _shapeOwners[shape] = c;
        c.Shape = shape;
        c.Body = body;
        if (owner is null)
        {
            if (!c.IsTrigger)
            {
                ReserveStatic(body);
            }

            c.KindIndex = _statics.Count;
            _statics.Add(new StaticEntry(c, node));
            if (c.IsTrigger)
            {
                _staticTriggers.Add(c);
            }

            StampStatic(c);
        }
        else
        {
            c.KindIndex = _attached.Count;
            _attached.Add(c);
            c.MovedStamp = _pass;
            owner.AttachedColliders.Add(c);
            ApplyMass(owner);
        }
    }

    /// <summary>The collider's spare shape when it was built for exactly this placement in its body, else null.</summary>
    private static RigidBodyShape? TakeSpareShape(Collider c, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var spare = c.SpareShape;
        c.SpareShape = null;
        return spare is not null && spare.RigidBody is null && c.SpareRelativePosition == relPos &&
               c.SpareRelativeRotation == relRot && c.SpareScale == scale
            ? spare
            : null;
    }

    /// <summary>Takes the collider's shape out of the world (it stays registered).</summary>
    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (c.InGrid)
        {
            _staticTriggers.Remove(c);
        }

        if (shape is not null)
        {
            _shapeOwners.Remove(shape);
            RemoveKindEntry(c);
            if (c.OwnsBody)
            {
                var own = c.Body!;
                own.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                Park(own);
                c.ParkedBody = own;
                KeepSpareShape(c, shape);
            }
            else if (c.Owner is { } owner)
            {
                owner.AttachedColliders.Remove(c);
                if (owner.Body is { } body && ReferenceEquals(body, c.Body))
                {
                    body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                    ApplyMass(owner);
                    KeepSpareShape(c, shape);
                }
            }
        }

        c.Shape = null;
        c.Body = null;
        c.OwnsBody = false;
        c.Owner = null;
    }

    /// <summary>Keeps the shape for the collider's return, unless it is to be rebuilt (a setting changed).</summary>
    private static void KeepSpareShape(Collider c, RigidBodyShape shape)
    {
        if (c.ShapeDirty)
        {
            c.SpareShape = null;
            return;
        }

        c.SpareShape = shape;
        c.SpareRelativePosition = c.SeenRelativePosition;
        c.SpareRelativeRotation = c.SeenRelativeRotation;
        c.SpareScale = c.SeenScale;
    }

    private void RemoveKindEntry(Collider c)
    {
        var i = c.KindIndex;
        c.KindIndex = -1;
        if (c.OwnsBody)
        {
            var last = _statics.Count - 1;
            if (i >= 0 && i <= last && ReferenceEquals(_statics[i].Collider, c))
            {
                _statics[i] = _statics[last];
                _statics[i].Collider.KindIndex = i;
                _statics.RemoveAt(last);
            }
        }
        else
        {
            var last = _attached.Count - 1;
            if (i >= 0 && i <= last && ReferenceEquals(_attached[i], c))
            {
                _attached[i] = _attached[last];
                _attached[i].KindIndex = i;
                _attached.RemoveAt(last);
            }
        }
    }

    private static void RelativePose(Node frame, Node node, out Vector3 position, out Quaternion rotation)
    {
        var inv = Quaternion.Inverse(frame.Rotation);
        position = Vector3.Transform(node.Position - frame.Position, inv);
        rotation = Quaternion.Normalize(StableMath.Multiply(inv, node.Rotation));
    }

    /// <summary>Settles structural changes: colliders whose rigid body appeared, left or changed, and shapes to rebuild.</summary>
    internal void EnsureAttachments()
    {
        if (_attachmentsDirty)
        {
            _attachmentsDirty = false;
            _shapesDirty = false;
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                var owner = FindRigidBody(c.Node);
                var parked = c.Shape is null;
                var canAttach = owner is null || owner.Body is not null;
                if (c.ShapeDirty || !ReferenceEquals(owner, c.Owner) || (parked && canAttach))
                {
                    Detach(c);
                    Attach(c);
                }
            }
        }
        else if (_shapesDirty)
        {
            _shapesDirty = false;
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.ShapeDirty)
                {
                    Detach(c);
                    Attach(c);
                }
            }
        }
    }

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.World is not null)
        {
            return;
        }

        var node = rb.Node;
        var parked = Unpark(rb.ParkedBody);
        rb.ParkedBody = null;
        var body = parked ?? NewMovingBody();
        body.Tag = rb;
        if (parked is not null)
        {
            // Out of the static parking first, so it wakes as it is placed, as a new body would.
            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        }

        body.Position = node.Position.ToJ();
        body.Orientation = node.Rotation.ToJ();
        rb.World = this;
        rb.Reshown = parked is not null;
        rb.Body = body;
        rb.SeenVersion = node.TransformVersion;
        rb.KinematicMoving = false;
        rb.TeleportNext = false;
        rb.Depth = DepthOf(node);
        rb.MovedStamp = _pass;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplySettings(rb);
        ApplyMass(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }

        // Parents before children, so poses written back to nodes stay consistent down the hierarchy.
        var at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > rb.Depth)
        {
            at--;
        }

        _bodies.Insert(at, rb);
        _bodyVersion++;
        _attachmentsDirty = true;
        if (_ragdolls.Count > 0 && node.GetComponentInParent<ActiveRagdoll>() is not null)
        {
            _ragdollsDirty = true;
        }
    }

    private JBody NewMovingBody()
    {
        var body = _world.CreateRigidBody();
        ReserveMoving(body);
        return body;
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (!ReferenceEquals(rb.World, this))
        {
            return;
        }

        if (!_disposed && rb.Body is { } body)
        {
            AttachWaiting(rb);
            var attached = rb.AttachedColliders;
            for (var i = attached.Count - 1; i >= 0; i--)
            {
                var c = attached[i];
                Detach(c);
                c.Owner = rb; // parked until the body is back
            }

            attached.Clear();
            Park(body);
            rb.ParkedBody = body;
        }

        _bodies.Remove(rb);
        _bodyVersion++;
        rb.World = null;
        rb.Body = null;
        _attachmentsDirty = true;
        if (rb.Ragdoll is not null)
        {
            _ragdollsDirty = true;
        }
    }

    /// <summary>
    /// Colliders still waiting for <paramref name="rb"/> (it leaves before a step settled them) get their shapes now,
    /// to be kept as spares: pooled things are made shown and hidden at once, and their first showing in play must
    /// make nothing.
    /// </summary>
    private void AttachWaiting(RigidBody rb)
    {
        if (!_attachmentsDirty)
        {
            return;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape is null && ReferenceEquals(c.Owner, rb))
            {
                Attach(c);
            }
        }
    }

    private static int DepthOf(Node node)
    {
        var d = 0;
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            d++;
        }

        return d;
    }

    /// <summary>Drag, gravity and frozen axes onto the Jitter body.</summary>
    internal void ApplySettings(RigidBody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        const float dt = GameClock.FixedStep;
        body.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
        body.AffectedByGravity = rb.UseGravity;
        // Frozen axes bind the simulation only: a kinematic body goes wherever its node goes.
        var frozen = rb.IsKinematic ? 0 : ((int)rb.Constraints >> 1) & (int)MotionAxes.All;
        body.AllowedMotion = (MotionAxes)((int)MotionAxes.All & ~frozen);
    }

    /// <summary>Mass, and an inertia from the box around the body's shapes (at least <see cref="MinInertiaSize"/> wide).</summary>
    internal void ApplyMass(RigidBody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var q = JQuaternion.Identity;
            var p = JVector.Zero;
            shapes[i].CalculateBoundingBox(q, p, out var box);
            min = JVector.Min(min, box.Min);
            max = JVector.Max(max, box.Max);
        }

        var size = shapes.Count > 0 ? (max - min).ToNumerics() : Vector3.Zero;
        size = Vector3.Max(size, new Vector3(MinInertiaSize));
        var m = rb.Mass;
        var k = m / 12f;
        var inertia = new JSymmetricMatrix(
            k * (size.Y * size.Y + size.Z * size.Z), 0f, 0f,
            k * (size.X * size.X + size.Z * size.Z), 0f,
            k * (size.X * size.X + size.Y * size.Y));
        body.SetMassInertia(inertia, m, false);
    }

    /// <summary>Switches the Jitter body between kinematic and dynamic as <see cref="RigidBody.IsKinematic"/> says.</summary>
    internal void ApplyKinematic(RigidBody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.KinematicMoving = false;
            rb.TeleportNext = true;
        }
        else
        {
            var node = rb.Node;
            body.MotionType = MotionType.Dynamic;
            body.Position = node.Position.ToJ();
            body.Orientation = node.Rotation.ToJ();
            body.SetActivationState(true);
            rb.SeenVersion = node.TransformVersion;
            rb.TeleportNext = false;
        }

        rb.MovedStamp = _pass;
        ApplySettings(rb);
    }
}
