using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Placement;

/// <summary>
/// A level on a small bent, climbing road: 10 straight ahead, 10 turning right, 5 climbing (25 in all), 6 wide. The
/// packaged files come from a folder of the test's own, so each test writes the maps it needs.
/// </summary>
public abstract class PlacementFixture : IDisposable
{
    /// <summary>The road path's points.</summary>
    protected static readonly Vector3[] PathPoints =
    [
        new(0f, 0f, 0f), new(0f, 0f, 10f), new(6f, 0f, 18f), new(6f, 3f, 22f),
    ];

    private readonly string _assets;

    protected PlacementFixture()
    {
        _assets = Directory.CreateTempSubdirectory("goods-assets-").FullName;
        Host = new HeadlessHost(frameLength: GameClock.FixedStep);
        Host.Runtime.Services.Set<IPackagedFiles>(new FolderPackagedFiles(_assets));
        Host.Runtime.Services.Set<IAppInfo>(new AppInfoValues(_assets.Replace('\\', '/'), "Test"));
        var modes = new Node("ServeModes", Host.Scene);
        _ = new Node("Public", modes);
        Single = new Node("Single", modes);
        Resources = new Node("The-Resources", Host.Scene);
        new Node("BombFX", new Node("PublicFX", Resources)).AddComponent<ParticleEffect>();
        var roads = new Node("GameRoads", Resources);
        var road = new Node("Road1", roads);

        // The width is the section mesh's y size times the section's x scale: 3 × 2.
        var section = new Node("StartSection", road) { LocalScale = new Vector3(2f, 1f, 1f) };
        section.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(1f, 3f, 0.2f);
        var paths = new Node("RoadPaths", Resources);
        Path = new Node("path", paths);
        foreach (var p in PathPoints)
        {
            _ = new Node("point", Path) { LocalPosition = p };
        }

        Value.project_resources = Resources;
        GameObserver.Init();
        Value.timer_event2 = TimerEvent.GenerateTimerEvent();
        Single.AddComponent<LevelController>().Init();
    }

    protected HeadlessHost Host { get; }

    protected Node Single { get; }

    protected Node Resources { get; }

    protected Node Path { get; }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_assets, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Writes a packaged file; "\n" in <paramref name="text"/> becomes CR LF.</summary>
    protected void WriteAsset(string name, string text)
    {
        var path = System.IO.Path.Combine(_assets, name);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.Replace("\n", "\r\n", StringComparison.Ordinal));
    }

    /// <summary>The path on disk of the packaged file <paramref name="name"/>, its folder made.</summary>
    protected string AssetPath(string name)
    {
        var path = System.IO.Path.Combine(_assets, name);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>A template of kind <typeparamref name="T"/> with a child, as a designer would make it.</summary>
    protected static Node Template<T>(string name) where T : RoadGoods, new()
    {
        var node = new Node(name) { Tag = "RoadGoods" };
        node.AddComponent<BoxCollider>().IsTrigger = true;
        _ = new Node("Look", node);
        node.AddComponent<T>();
        return node;
    }

    /// <summary>A bean template with its mesh and effect child.</summary>
    protected static Node BeanTemplate<T>(string fx) where T : Bean, new()
    {
        var node = Template<T>(typeof(T).Name);
        node.AddComponent<MeshRenderer>();
        new Node(fx, node).AddComponent<ParticleEffect>();
        return node;
    }

    /// <summary>A manager of family <paramref name="type"/> on "ServeModes/Single".</summary>
    protected T AddManager<T>(string type, int max_blocks, float interval, int lines, int points, params Node[] modules)
        where T : RoadGoodsManager<T>, new()
    {
        var manager = Single.AddComponent<T>();
        manager.road_goods_type = type;
        manager.max_blocks_count = max_blocks;
        manager.blocks_interval = interval;
        manager.block_lines_count = lines;
        manager.points_count = points;
        manager.road_goods_modules = modules;
        return manager;
    }

    /// <summary>A fresh line pool of <paramref name="lines"/> lines of <paramref name="points"/> points, and an empty set root.</summary>
    protected (Node Pool, Node SetRoot) Lines(int lines, int points)
    {
        var pool = new Node("Pool", Resources);
        for (var i = 0; i < lines; i++)
        {
            var line = new Node("Line", pool);
            for (var j = 0; j < points; j++)
            {
                _ = new Node("Point", line);
            }
        }

        return (pool, new Node("SetRoot", Resources));
    }

    /// <summary>The road arrays as the managers build them.</summary>
    protected static (Vector3[] Pos, float[] Dis) RoadArrays()
    {
        var pos = (Vector3[])PathPoints.Clone();
        var dis = new float[pos.Length];
        for (var i = 1; i < pos.Length; i++)
        {
            dis[i] = dis[i - 1] + Vector3.Distance(pos[i - 1], pos[i]);
        }

        return (pos, dis);
    }

    /// <summary>Runs an algorithm's line placement on this road.</summary>
    protected (Node Pool, Node SetRoot) PlaceLines(RoadRandomAlgorithm algorithm, int blocks, int lines, int points, int pool_lines)
    {
        var (pos, dis) = RoadArrays();
        algorithm.RandomInit(new PlacementCounts(blocks, lines, points), new Vector2(6f, dis[^1]), pos, dis);
        var (pool, root) = Lines(pool_lines, points);
        algorithm.RandomSetRoadGoodsLines(pool, root);
        return (pool, root);
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
