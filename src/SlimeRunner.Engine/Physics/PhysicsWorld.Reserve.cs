using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SlimeRunner.Engine;

// Room in Jitter's own tables, made when the world is made and with each new Jitter body. Jitter starts a body's contact and connection tables
// and an island's body table empty and grows them at the first contacts, which come in the middle of play (a wall's
// bricks fly apart on a run, a bullet's bones meet the boss). Jitter has no public way to size them, so its fields
// are reached by name (Jitter2 2.13); a renamed field fails every physics test at once.
public sealed partial class PhysicsWorld
{
    /// <summary>Spheres along each edge of the warm-up pile: 5 × 5 × 5 spheres, each touching its six neighbours, about 300 contacts.</summary>
    private const int WarmUpSide = 5;

    /// <summary>Spheres in the warm-up chain, which is cut in two.</summary>
    private const int WarmUpChain = 64;

    /// <summary>Height of the warm-up pile: far below anything a scene holds.</summary>
    private const float WarmUpDepth = -10_000f;

    /// <summary>Contacts a moving body's table holds before it grows (a brick among bricks on the ground has about ten).</summary>
    private const int MovingBodyContacts = 17;

    /// <summary>
    /// Moving bodies a moving body's table of touching ones holds before it grows (a brick of a broken wall has been seen
    /// touching nine moving bodies at once).
    /// </summary>
    private const int MovingBodyConnections = 16;

    /// <summary>Bodies an island's table holds before it grows (a broken wall is one island of a dozen bricks).</summary>
    private const int IslandBodies = 17;

    /// <summary>
    /// Contacts a solid static body's table holds before it grows (the stage's back wall catches a duel's bullets).
    /// Triggers get none: their pairs never reach Jitter.
    /// </summary>
    private const int StaticBodyContacts = 17;

    /// <summary>
    /// Jitter's world-wide tables (the contact dictionary's shards, the pools of contacts and islands, the lists of
    /// contacts made, broken and sorted in a step, of islands put to sleep, of moved proxies and free tree nodes) start
    /// empty and grow at each new high, in the middle of play. A pile of touching spheres far below everything makes
    /// about ten times the contacts of a busy duel, then flies apart (every contact breaks) and is put to sleep at
    /// once, and is removed. It costs about a millisecond, once per world.
    /// </summary>
    private void WarmUpJitter() => WarmUp(_world);

    /// <summary>
    /// Compiles the physics library's code on a throwaway world, on the calling thread, so that the first real world
    /// (built meanwhile on another thread) finds it ready. A world made later is exactly as it would be without this.
    /// </summary>
    public static void PrepareCode()
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        WarmUp(world);
        world.Dispose();
    }

    private static void WarmUp(World world)
    {
        var pile = new List<JBody>(WarmUpSide * WarmUpSide * WarmUpSide + WarmUpChain);
        for (var x = 0; x < WarmUpSide; x++)
        {
            for (var y = 0; y < WarmUpSide; y++)
            {
                for (var z = 0; z < WarmUpSide; z++)
                {
                    pile.Add(WarmUpSphere(new JVector(x, WarmUpDepth + y, z)));
                }
            }
        }

        // And a chain cut in the middle: the search that splits an island walks both halves.
        var chain = pile.Count;
        for (var i = 0; i < WarmUpChain; i++)
        {
            pile.Add(WarmUpSphere(new JVector(100f + i, WarmUpDepth, 0f)));
        }

        Steps(3);
        pile[chain + WarmUpChain / 2].Position = new JVector(100f, WarmUpDepth, 100f);
        Steps(1);
        foreach (var body in pile)
        {
            body.Position = new JVector(body.Position.X * 10f, body.Position.Y, body.Position.Z * 10f) + new JVector(0f, 0f, body.Position.Y * 10f);
        }

        Steps(1);
        foreach (var body in pile)
        {
            body.MotionType = MotionType.Static;
        }

        Steps(2);
        foreach (var body in pile)
        {
            world.Remove(body);
        }

        JBody WarmUpSphere(JVector at)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(0.6f));
            body.AffectedByGravity = false;
            body.Position = at;
            return body;
        }

        void Steps(int n)
        {
            for (var i = 0; i < n; i++)
            {
                world.Step(GameClock.FixedStep, false);
            }
        }
    }

    private void ReserveMoving(JBody body)
    {
        ContactsOf(body).EnsureCapacity(MovingBodyContacts);
        var connections = ConnectionsOf(body);
        connections.Capacity = Math.Max(connections.Capacity, MovingBodyConnections);
        if (body.Island is { } island)
        {
            BodiesOf(island).EnsureCapacity(IslandBodies);
        }

        // Islands waiting in Jitter's pool are the ones split-off groups are moved into.
        foreach (var pooled in IslandPoolOf(_world))
        {
            BodiesOf(pooled).EnsureCapacity(IslandBodies);
        }
    }

    private static void ReserveStatic(JBody body) => ContactsOf(body).EnsureCapacity(StaticBodyContacts);

    /// <summary>
    /// The tree's list of free nodes holds every node it has, made as shapes join (the tree grows as goods are placed):
    /// goods hidden in the middle of a run free their nodes, and more of them than ever before would grow the list there.
    /// </summary>
    private void ReserveTree()
    {
        var tree = _world.DynamicTree;
        FreeNodesOf(tree).EnsureCapacity(NodePointerOf(tree) + 1);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodesOf(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodePointer")]
    private static extern ref int NodePointerOf(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);
}
