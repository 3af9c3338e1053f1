using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Goods;

/// <summary>
/// A small scene for road goods on their own: timer events on "ServeModes/Public", the resources root with the bomb
/// blast, the owned timers, and builders for goods and for the player-side nodes they act on. One physics step and
/// one late update per frame.
/// </summary>
public abstract class GoodsFixture : IDisposable
{
    protected GoodsFixture()
    {
        Host = new HeadlessHost(frameLength: GameClock.FixedStep);
        var modes = new Node("ServeModes", Host.Scene);
        _ = new Node("Public", modes);
        _ = new Node("Single", modes);
        Resources = new Node("The-Resources", Host.Scene);
        var fx = new Node("PublicFX", Resources);
        BombFX = new Node("BombFX", fx).AddComponent<ParticleEffect>();
        Value.project_resources = Resources;
        GameObserver.Init();
        Value.timer_event1 = TimerEvent.GenerateTimerEvent();
        Value.timer_event2 = TimerEvent.GenerateTimerEvent();
        Road = new Node("Road", Host.Scene);
    }

    protected HeadlessHost Host { get; }

    protected Node Resources { get; }

    protected ParticleEffect BombFX { get; }

    /// <summary>Where the tests put goods.</summary>
    protected Node Road { get; }

    /// <summary>Calls to the end handlers made by <see cref="Handle"/>.</summary>
    protected int HandleCalls { get; private set; }

    /// <summary>An end handler that counts its calls.</summary>
    protected Action Handle => () => HandleCalls++;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A goods of kind <typeparamref name="T"/> on the road, tagged and with a trigger collider, started.</summary>
    protected T AddGoods<T>(Vector3 position, Action<Node>? build = null) where T : RoadGoods, new()
    {
        var node = new Node(typeof(T).Name) { Tag = "RoadGoods" };
        node.LocalPosition = position;
        node.AddComponent<BoxCollider>().IsTrigger = true;
        build?.Invoke(node);
        var goods = node.AddComponent<T>();
        node.SetParent(Road, worldPositionStays: false);
        Host.Step();
        return goods;
    }

    /// <summary>A bean with its mesh renderer and its effect child <paramref name="fx_name"/>.</summary>
    protected T AddBean<T>(string fx_name) where T : Bean, new() => AddGoods<T>(Vector3.Zero, node =>
    {
        node.AddComponent<MeshRenderer>();
        new Node(fx_name, node).AddComponent<ParticleEffect>();
    });

    /// <summary>A node with a "TrapPoint" child, as the collider node of a cutting goods.</summary>
    protected static Node TrapPointHolder(Node parent, Vector3 local)
    {
        var holder = new Node("Spine", parent) { Tag = "RoadGoods", LocalPosition = local };
        _ = new Node("TrapPoint", holder);
        return holder;
    }

    /// <summary>
    /// A body part as the player carries it: part → model (with the "wave" animator) → the skinned mesh at child 0,
    /// bones at children 2, 4 and 6.
    /// </summary>
    protected BodyPart AddBodyPart(Vector3 position)
    {
        var part = new Node("Part", Host.Scene) { LocalPosition = position };
        var model = new Node("Model", part);
        model.AddComponent<Animator>();
        var mesh = new Node("Mesh", model).AddComponent<SkinnedMeshRenderer>();
        var bones = new List<Node>();
        for (var i = 1; i <= 6; i++)
        {
            var child = new Node(i % 2 == 0 ? "Bone" + i : "Other" + i, model);
            if (i % 2 == 0)
            {
                bones.Add(child);
            }
        }

        return new BodyPart(part, model, mesh, [.. bones]);
    }

    /// <summary>A hanging slime laid out as the merge expects, hidden, at <paramref name="position"/>.</summary>
    protected HangingSlime AddHangingSlime(Vector3 position)
    {
        var hang = new Node("HangSlime", Host.Scene) { LocalPosition = position };
        var up = new Node("UpBody", hang) { LocalPosition = new Vector3(0f, 0.5f, 0f) };
        var ball = new Node("ChangeBall", hang);
        var ballMesh = new Node("BallMesh", ball).AddComponent<MeshRenderer>();
        ballMesh.Materials = [new Material(Color.White), new Material(new Color(1f, 0.5f, 0.2f, 1f))];
        var ragdoll = new Node("Ragdoll", hang);
        var hips = new Node("mixamorig:Hips", ragdoll);
        hang.SetActive(false);
        return new HangingSlime(hang, up, ball, ballMesh.Materials[1], hips);
    }

    /// <summary>A wild slime: its node with the box collider, the "Body" child with its animator.</summary>
    protected Slime AddWildSlime(Vector3 position) => AddGoods<Slime>(position, node =>
    {
        new Node("Body", node).AddComponent<Animator>();
    });

    protected sealed record BodyPart(Node Part, Node Model, SkinnedMeshRenderer Mesh, Node[] Bones)
    {
        public object[] CutArgs(Node touched) => [Mesh, touched];
    }

    protected sealed record HangingSlime(Node Node, Node UpBody, Node ChangeBall, Material Flash, Node Hips);
}
