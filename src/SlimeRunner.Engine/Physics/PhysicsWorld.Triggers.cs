using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace SlimeRunner.Engine;

// Trigger contacts. Jitter has no sensors and runs no narrow phase between two non-dynamic bodies, so trigger pairs
// are kept out of its solver (see PairFilter) and found here after each step, then confirmed exactly:
// - a trigger on a rigid body queries Jitter's tree every pass;
// - a static trigger queries the tree in a pass after it was moved or made;
// - any other collider on a rigid body that moved looks up the static triggers it touches in a grid.
// Pairs none of these looked at keep their state (a body asleep inside a trigger gives no false exit), and pairs
// that were not overlapping in the previous pass are beginnings. Two static colliders never begin.
public sealed partial class PhysicsWorld
{
    // Sized for a busy duel up front: they are filled in every step, and growing one there is garbage in the middle of play.
    private readonly StaticTriggerGrid _staticTriggers = new();
    private readonly List<Collider> _gridHits = new(64);
    private readonly List<Collider> _movedStaticTriggers = new(256);
    private readonly List<ContactPair> _begun = new(64);
    private Dictionary<ulong, ContactPair> _overlapping = new(512);
    private Dictionary<ulong, ContactPair> _overlappingNext = new(512);

    /// <summary>Counts trigger passes; colliders and bodies stamp the pass in which they moved.</summary>
    private int _pass;

    /// <summary>Marks a static collider as moved (or made) in this pass; a static trigger will query the tree.</summary>
    private void StampStatic(Collider c)
    {
        c.MovedStamp = _pass;
        if (c.IsTrigger && !c.InMovedList)
        {
            c.InMovedList = true;
            _movedStaticTriggers.Add(c);
        }
    }

    private bool Moved(Collider c) => c.MovedStamp == _pass || (c.Owner is { } owner && owner.MovedStamp == _pass);

    /// <summary>True for the colliders that query the tree in this pass.</summary>
    private bool QueriesTree(Collider c) => c.IsTrigger && c.Shape is not null && (c.Owner is not null || Moved(c));

    private void FindTriggerBeginnings()
    {
        _begun.Clear();
        var next = _overlappingNext;
        next.Clear();
        foreach (var (key, pair) in _overlapping)
        {
            var (a, b) = (pair.A, pair.B);
            if (a.Shape is not null && b.Shape is not null && ReferenceEquals(a.World, this) && ReferenceEquals(b.World, this) &&
                PairKey(a.Id, b.Id) == key && !Moved(a) && !Moved(b) &&
                !(a.IsTrigger && a.Owner is not null) && !(b.IsTrigger && b.Owner is not null))
            {
                next[key] = pair;
            }
        }

        for (var i = 0; i < _attached.Count; i++)
        {
            var a = _attached[i];
            if (a.IsTrigger)
            {
                QueryTree(a, next);
            }
            else if (Moved(a))
            {
                QueryStaticTriggers(a, next);
            }
        }

        for (var i = 0; i < _movedStaticTriggers.Count; i++)
        {
            var a = _movedStaticTriggers[i];
            a.InMovedList = false;
            if (a.Shape is not null && a.OwnsBody && a.IsTrigger && a.MovedStamp == _pass)
            {
                QueryTree(a, next);
            }
        }

        _movedStaticTriggers.Clear();
        if (_begun.Count > 1)
        {
            // Found in the order of Jitter's tree, whose shape differs from process to process; handlers run in
            // collider order so that a replay plays the same.
            _begun.Sort(ContactPairOrder);
        }

        _pass++;
        (_overlapping, _overlappingNext) = (next, _overlapping);
    }

    private void QueryTree(Collider a, Dictionary<ulong, ContactPair> next)
    {
        var sink = new TreeSink(this, a, next);
        var box = a.Shape!.WorldBoundingBox;
        _world.DynamicTree.Query(ref sink, in box);
    }

    /// <summary>Takes the tree's candidates for one querying collider straight to the exact test.</summary>
    private readonly struct TreeSink(PhysicsWorld world, Collider a, Dictionary<ulong, ContactPair> next) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is not RigidBodyShape shapeB || ReferenceEquals(a.Shape, shapeB) || !world._shapeOwners.TryGetValue(shapeB, out var b))
            {
                return;
            }

            if (b.Owner is null ? a.Owner is null : ReferenceEquals(b.Owner, a.Owner))
            {
                return; // two static colliders, or two colliders of one body
            }

            if (b.Id < a.Id && world.QueriesTree(b))
            {
                return; // b finds a too and takes the pair
            }

            world.Test(a, b, next);
        }
    }

    private void QueryStaticTriggers(Collider a, Dictionary<ulong, ContactPair> next)
    {
        _gridHits.Clear();
        var box = a.Shape!.WorldBoundingBox;
        _staticTriggers.Query(a, in box, _gridHits);
        for (var k = 0; k < _gridHits.Count; k++)
        {
            var b = _gridHits[k];
            if (!Moved(b)) // a moved static trigger queries the tree itself
            {
                Test(a, b, next);
            }
        }
    }

    private void Test(Collider a, Collider b, Dictionary<ulong, ContactPair> next)
    {
        var boxA = a.Shape!.WorldBoundingBox;
        var boxB = b.Shape!.WorldBoundingBox;
        if (JBoundingBox.Disjoint(boxA, boxB) || !Overlap(a, b))
        {
            return;
        }

        var key = PairKey(a.Id, b.Id);
        if (next.TryAdd(key, new ContactPair(a, b)) && !_overlapping.ContainsKey(key))
        {
            _begun.Add(new ContactPair(a, b));
        }
    }

    private static bool Overlap(Collider a, Collider b) => OverlapTests.Overlap(a.Shape!, a.Body!, b.Shape!, b.Body!);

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

    // A cached delegate: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<ContactPair> ContactPairOrder =
        static (x, y) => PairKey(x.A.Id, x.B.Id).CompareTo(PairKey(y.A.Id, y.B.Id));
}
