/*
 * Keeps the world's active ragdolls linked and, while alive, posed after their animated bodies.
 * Changes set one dirty flag, and EnsureRagdolls then rebuilds each registered ragdoll: old joints
 * go, bodies are collected and claimed through RigidBody.Ragdoll, targets are mapped by name path,
 * and ball joints are made. FollowRagdollPoses relies on that result, reading BodyList and Targets
 * by the same index, so a rebuild has to come before it for new bodies to follow.
 */
using System.Text;
using Jitter2.Dynamics.Constraints;

namespace SlimeRunner.Engine;

// Active ragdolls: their bodies are collected (and linked) again whenever bodies join or leave the world.
public sealed partial class PhysicsWorld
{
    private readonly List<ActiveRagdoll> _ragdolls = [];
    private bool _ragdollsDirty;

    internal void MarkRagdollsDirty() => _ragdollsDirty = true;

    internal void AddRagdoll(ActiveRagdoll ragdoll)
    {
        // A ragdoll that already has a world is ignored, so it cannot be listed twice.
        if (_disposed || ragdoll.World is not null)
        {
            return;
        }

        ragdoll.World = this;
        _ragdolls.Add(ragdoll);
        _ragdollsDirty = true;
    }

    internal void RemoveRagdoll(ActiveRagdoll ragdoll)
    {
        if (!ReferenceEquals(ragdoll.World, this))
        {
            return;
        }

        // Unlink needs the body list as the last rebuild left it; clearing Collected afterwards
        // lets the ragdoll gather its bodies itself while it has no world.
        Unlink(ragdoll);
        _ragdolls.Remove(ragdoll);
        ragdoll.World = null;
        ragdoll.Collected = false;
    }

    internal void EnsureRagdolls()
    {
        if (!_ragdollsDirty || _disposed)
        {
            return;
        }

        // Cleared before the loop, so a mark made during a rebuild survives for the next call.
        _ragdollsDirty = false;
        for (var i = 0; i < _ragdolls.Count; i++)
        {
            Rebuild(_ragdolls[i]);
        }
    }

    private void Unlink(ActiveRagdoll ragdoll)
    {
        foreach (var link in ragdoll.Links)
        {
            if (!_disposed && link.IsValid)
            {
                _world.Remove(link);
            }
        }

        ragdoll.Links.Clear();
        foreach (var rb in ragdoll.BodyList)
        {
            // With nested ragdolls another one may have claimed this body since; its claim must
            // stay.
            if (ReferenceEquals(rb.Ragdoll, ragdoll))
            {
                rb.Ragdoll = null;
            }
        }
    }

    private void Rebuild(ActiveRagdoll ragdoll)
    {
        // Must run before the list is refilled, or bodies that have left the subtree would keep
        // their claim and old joints would remain.
        Unlink(ragdoll);
        var bodies = ragdoll.BodyList;
        ragdoll.Node.GetComponentsInChildren(bodies);
        ragdoll.Collected = true;
        foreach (var rb in bodies)
        {
            // Claims come before the joints because ParentBody recognises a ragdoll's bodies by
            // this reference; PairFilter uses it too.
            rb.Ragdoll = ragdoll;
        }

        ragdoll.ApplyState();
        MapTargets(ragdoll);
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var parent = ParentBody(ragdoll, rb);
            // The topmost body has no parent, and a body without a Jitter body cannot be joined;
            // both stay in the list without a joint.
            if (parent?.Body is not { } parentBody || rb.Body is not { } body)
            {
                continue;
            }

            var link = _world.CreateConstraint<BallSocket>(parentBody, body);
            // The anchor is the limb node's world position at this moment, so the pose during the
            // rebuild fixes where the joint sits on both bodies.
            link.Initialize(rb.Node.Position.ToJ());
            ragdoll.Links.Add(link);
        }
    }

    /// <summary>The nearest body of the ragdoll above <paramref name="rb"/>'s node, within the ragdoll's subtree.</summary>
    private static RigidBody? ParentBody(ActiveRagdoll ragdoll, RigidBody rb)
    {
        if (ReferenceEquals(rb.Node, ragdoll.Node))
        {
            return null;
        }

        // Nodes without a claimed body are passed over, so a limb can hang from a grandparent. The
        // ragdoll's own node is checked before the walk stops.
        for (var n = rb.Node.Parent; n is not null; n = n.Parent)
        {
            var found = n.GetComponent<RigidBody>();
            if (found is not null && ReferenceEquals(found.Ragdoll, ragdoll))
            {
                return found;
            }

            if (ReferenceEquals(n, ragdoll.Node))
            {
                break;
            }
        }

        return null;
    }

    private static void MapTargets(ActiveRagdoll ragdoll)
    {
        var targets = ragdoll.Targets;
        targets.Clear();
        var root = ragdoll.AnimatedRoot;
        var path = new StringBuilder();
        foreach (var rb in ragdoll.BodyList)
        {
            Node? target = null;
            // A body on the ragdoll's own node has an empty path, so it gets no target.
            if (root is not null && !ReferenceEquals(rb.Node, ragdoll.Node))
            {
                path.Clear();
                for (var n = rb.Node; n is not null && !ReferenceEquals(n, ragdoll.Node); n = n.Parent)
                {
                    // The walk goes upward, so names are put in front: "Hand" first, then
                    // "Arm/Hand".
                    path.Insert(0, path.Length == 0 ? n.Name : n.Name + "/");
                }

                target = root.Find(path.ToString());
                // The default animated root is the ragdoll's parent, so a path can lead back into
                // the ragdoll; such a match is dropped, or limbs would follow the ragdoll itself.
                if (target is not null && IsWithin(target, ragdoll.Node))
                {
                    target = null;
                }
            }

            // Null is added as well, to keep Targets in step with BodyList.
            targets.Add(target);
        }
    }

    private static bool IsWithin(Node node, Node ancestor)
    {
        // The walk starts at the node itself, so a node counts as within itself.
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Alive ragdolls: each body's node takes its animated counterpart's world pose before the bodies follow their nodes.</summary>
    private void FollowRagdollPoses()
    {
        for (var r = 0; r < _ragdolls.Count; r++)
        {
            var ragdoll = _ragdolls[r];
            if (ragdoll.State != RagdollState.Alive || !ragdoll.IsActiveAndEnabled)
            {
                continue;
            }

            var bodies = ragdoll.BodyList;
            var targets = ragdoll.Targets;
            // Parents come before children in the list: moving a parent node carries its children
            // along, and each child's own world pose is then written after it.
            for (var i = 0; i < bodies.Count && i < targets.Count; i++)
            {
                var target = targets[i];
                // A target can be destroyed after it was mapped; its body is then left where it is
                // relative to its parent.
                if (target is null || !target.Exists)
                {
                    continue;
                }

                var node = bodies[i].Node;
                var position = target.Position;
                var rotation = target.Rotation;
                if (node.Position != position || node.Rotation != rotation)
                {
                    node.SetPositionAndRotation(position, rotation);
                }
            }
        }
    }
}
