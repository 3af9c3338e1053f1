using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// One family of road goods (the family word <see cref="road_goods_type"/>): a pool of goods copied from the family's
/// templates and a pool of lines of points, all made once at start. Every managers reset recycles all the goods and
/// places them again on the road that is current then. Nothing is ever destroyed.
/// </summary>
public abstract class RoadGoodsManager<T> : ObjectsManager<T>, IServeMode where T : RoadGoodsManager<T>
{
    /// <summary>The family word: Barrier, Bean, OtherGoods, Slime or Trap; empty switches the manager off.</summary>
    public string road_goods_type = "";

    /// <summary>Blocks the pools are sized for (the longest road).</summary>
    public int max_blocks_count;

    /// <summary>Road length per block; a road gets its length divided by this many blocks.</summary>
    public float blocks_interval = 1f;

    /// <summary>Lines per block (beans and slimes take it from their maps).</summary>
    public int block_lines_count;

    /// <summary>Points per line (beans and slimes take it from their maps).</summary>
    public int points_count;

    protected Node? _all_road_goods;
    protected Node? _road_goods_set_root;

    /// <summary>The family's templates, by module index.</summary>
    public Node[] road_goods_modules = [];

    protected List<RoadGoods> _road_goods_list = [];
    protected Node? _all_road_goods_lines;

    /// <summary>Every goods made, in creation order; placements address goods by their index here.</summary>
    public IReadOnlyList<RoadGoods> road_goods_list => _road_goods_list;

    /// <summary>Parent of the lines placed on the road, in placement order.</summary>
    public Node? road_goods_set_root => _road_goods_set_root;

    /// <summary>The lines not placed.</summary>
    public Node? all_road_goods_lines => _all_road_goods_lines;

    public Node? all_road_goods => _all_road_goods;

    /// <summary>Called once by start-up: pools, then the first placement on the current road.</summary>
    public void Init()
    {
        if (road_goods_type.Length == 0)
        {
            return;
        }

        MoreInit();
        InitRoadGoods();
        CreateObjects();
        RandomSet();
    }

    /// <summary>Family set-up before anything is made.</summary>
    public abstract void MoreInit();

    /// <summary>Makes the family's goods, in list order.</summary>
    public abstract void CreateRoadGoods();

    /// <summary>A fresh placement algorithm of the family, for one placement.</summary>
    protected abstract RoadRandomAlgorithm CreateRandomAlgorithm();

    /// <summary>The goods pool and the set root under the resources root.</summary>
    public void InitRoadGoods()
    {
        _all_road_goods = NewRoot("All" + road_goods_type + "s");
        _road_goods_set_root = NewRoot(road_goods_type + "SetRoot");
        _road_goods_set_root.Position = Vector3.Zero;
    }

    public override void CreateObjects()
    {
        CreateRoadGoodsLines();
        CreateRoadGoods();
    }

    public override void ResetObjects()
    {
        if (road_goods_type.Length == 0 || _road_goods_set_root is null)
        {
            return;
        }

        RecycleSceneRoadsGoods();
        RecycleRoadGoodsSetRoot();
        RandomSet();
    }

    /// <summary>The line pool: max blocks × lines per block lines "Line" of points "Point".</summary>
    public void CreateRoadGoodsLines()
    {
        _all_road_goods_lines = NewRoot("All" + road_goods_type + "Lines");
        var lines = max_blocks_count * block_lines_count;
        for (var i = 0; i < lines; i++)
        {
            var line = new Node("Line");
            line.SetParent(_all_road_goods_lines, worldPositionStays: true);
            for (var j = 0; j < points_count; j++)
            {
                new Node("Point").SetParent(line, worldPositionStays: true);
            }
        }
    }

    /// <summary>One goods from template <paramref name="module_index"/>, hidden in the goods pool.</summary>
    public RoadGoods CreateOneClassRoadGoods(int module_index)
    {
        var copy = Node.Scene!.Instantiate(road_goods_modules[module_index], _all_road_goods, worldPositionStays: true);
        var goods = SceneLookup.Component<RoadGoods>(copy);
        _road_goods_list.Add(goods);
        copy.SetActive(false);
        return goods;
    }

    /// <summary><paramref name="duplicate_count"/> goods from template <paramref name="module_index"/>.</summary>
    public void CreateOneClassRoadGoods(int duplicate_count, int module_index)
    {
        for (var i = 0; i < duplicate_count; i++)
        {
            CreateOneClassRoadGoods(module_index);
        }
    }

    /// <summary>Every goods undoes its reaction; most kinds hide.</summary>
    public void RecycleSceneRoadsGoods()
    {
        var br = new BreakRecycle();
        foreach (var goods in _road_goods_list)
        {
            goods.RecycleRoadGoods(br);
        }
    }

    /// <summary>The placed lines go back to the end of the pool, so lines are used in rotation.</summary>
    public void RecycleRoadGoodsSetRoot()
    {
        var count = _road_goods_set_root!.ChildCount;
        for (var i = 0; i < count; i++)
        {
            _road_goods_set_root.GetChild(0).SetParent(_all_road_goods_lines, worldPositionStays: true);
        }
    }

    /// <summary>Lays the family on the current road with a fresh instance of its placement algorithm.</summary>
    public void RandomSet()
    {
        var algorithm = CreateRandomAlgorithm();
        var levels = LevelController.instance!;
        var path = levels.GetCurrentRoadPath();
        var n = path.ChildCount;
        var pos = new Vector3[n];
        var dis = new float[n];
        for (var i = 0; i < n; i++)
        {
            pos[i] = path.GetChild(i).Position;
            dis[i] = i == 0 ? 0f : dis[i - 1] + Vector3.Distance(pos[i - 1], pos[i]);
        }

        var length = n == 0 ? 0f : dis[n - 1];
        var set_size = new Vector2(RoadWidth(levels.GetCurrentGameRoad()), length);
        var count_info = new PlacementCounts((int)(length / blocks_interval), block_lines_count, points_count);
        algorithm.RandomInit(count_info, set_size, pos, dis);
        algorithm.RandomSetRoadGoodsLines(_all_road_goods_lines!, _road_goods_set_root!);
        algorithm.RandomSetRoadGoods(_road_goods_list, _road_goods_set_root!);
    }

    /// <summary>
    /// The largest map grid the current road can take: points a line across its width, lines a block along
    /// <see cref="blocks_interval"/>. None before the levels exist.
    /// </summary>
    protected GoodsMapsLimit? MapsLimit() =>
        LevelController.instance is { } levels ? GoodsMapsLimit.ForRoad(RoadWidth(levels.GetCurrentGameRoad()), blocks_interval) : null;

    /// <summary>
    /// The road's width from its "StartSection": the y size of the section mesh's bounds times the section's x scale
    /// (the section model lies on its side, so its mesh y runs across the road).
    /// </summary>
    public static float RoadWidth(Node game_road)
    {
        var section = SceneLookup.Child(game_road, "StartSection");
        var mesh = SceneLookup.Component<MeshRenderer>(section).Mesh
            ?? throw new InvalidOperationException($"The \"StartSection\" of \"{game_road.Name}\" has no mesh to measure the road width from.");
        return MathF.Abs(mesh.Bounds.Size.Y * section.LocalScale.X);
    }

    private Node NewRoot(string name)
    {
        var node = new Node(name);
        node.SetParent(Value.project_resources, worldPositionStays: true);
        return node;
    }
}
