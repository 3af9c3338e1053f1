using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace SlimeRunner.Engine;

// Trigger contacts. Jitter has no sensors and runs no narrow phase between two non-dynamic bodies, so trigger pairs
// are kept out of its solver (see PairFilter) and found here after each step: every collider that moves with a
// rigid body queries the tree with its bounds, candidates are confirmed exactly, and pairs that were not
// overlapping in the previous step are beginnings. Static pairs never begin: nothing moves them into each other.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<ContactPair> _begun = [];
    private HashSet<ulong> _overlapping = [];
    private HashSet<ulong> _overlappingNext = [];

    /// <summary>Trigger overlaps that began in the last step and wait for <see cref="DeliverContacts"/>.</summary>
    internal int PendingContactCount => _begun.Count;

    private void FindTriggerBeginnings()
    {
        _begun.Clear();
        var next = _overlappingNext;
        next.Clear();
        var tree = _world.DynamicTree;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (a.Owner is null || a.Shape is not { } shapeA)
            {
                continue;
            }

            _candidates.Clear();
            var box = shapeA.WorldBoundingBox;
            tree.Query(_candidates, in box);
            for (var k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape shapeB || ReferenceEquals(shapeA, shapeB) ||
                    !_shapeOwners.TryGetValue(shapeB, out var b))
                {
                    continue;
                }

                if (!a.IsTrigger && !b.IsTrigger)
                {
                    continue;
                }

                // Both move with bodies: the pair is looked at once, from the lower id; never within one body.
                if (b.Owner is not null && (ReferenceEquals(b.Owner, a.Owner) || b.Id < a.Id))
                {
                    continue;
                }

                if (!Overlap(a, b))
                {
                    continue;
                }

                var key = PairKey(a.Id, b.Id);
                if (next.Add(key) && !_overlapping.Contains(key))
                {
                    _begun.Add(new ContactPair(a, b));
                }
            }
        }

        (_overlapping, _overlappingNext) = (next, _overlapping);
    }

    private static bool Overlap(Collider a, Collider b)
    {
        var bodyA = a.Body!;
        var bodyB = b.Body!;
        var shapeA = a.Shape!;
        var shapeB = b.Shape!;
        var qa = bodyA.Orientation;
        var qb = bodyB.Orientation;
        var pa = bodyA.Position;
        var pb = bodyB.Position;
        return NarrowPhase.Overlap(shapeA, shapeB, qa, qb, pa, pb);
    }

    private static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>
    /// Called by the frame loop right after <see cref="Simulate"/>: tells both sides of every overlap that began in
    /// that step, on the collider's node and, once more, on the node of the rigid body it belongs to. A notice is
    /// skipped once either collider has left (disabled, hidden or destroyed by an earlier handler).
    /// </summary>
    public void DeliverContacts()
    {
        if (_disposed)
        {
            return;
        }

        // Handlers may add, hide or destroy things; the list of this step's beginnings is not touched by them.
        for (var i = 0; i < _begun.Count; i++)
        {
            var pair = _begun[i];
            if (!pair.A.TakesPart || !pair.B.TakesPart)
            {
                continue;
            }

            Notify(pair.A, pair.B);
            if (!pair.A.TakesPart || !pair.B.TakesPart)
            {
                continue;
            }

            Notify(pair.B, pair.A);
        }

        _begun.Clear();
    }

    private static void Notify(Collider self, Collider other)
    {
        var node = self.Node;
        NotifyNode(node, other);
        var bodyNode = self.Owner?.Node;
        if (bodyNode is not null && !ReferenceEquals(bodyNode, node) && self.TakesPart && other.TakesPart)
        {
            NotifyNode(bodyNode, other);
        }
    }

    private static void NotifyNode(Node node, Collider other)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Phases & ComponentPhases.TriggerEnter) != 0 && c.IsActiveAndEnabled &&
                c.State is ComponentState.Created or ComponentState.Started)
            {
                c.CallTriggerEnter(other);
            }
        }
    }

    private readonly record struct ContactPair(Collider A, Collider B);
}
