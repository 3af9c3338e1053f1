namespace SlimeRunner.Game;

/// <summary>Beans, laid from the bean maps: all goods of template 0, then as many of template 1.</summary>
public sealed class BeanManager : RoadGoodsManager<BeanManager>
{
    /// <summary>Packaged name of the bean maps.</summary>
    public const string MapsFile = "RoadGoodsMaps/BeanMaps.txt";

    /// <summary>The bean maps, one grid per map in file order.</summary>
    public byte[][,] GoodsMapsData { get; private set; } = [];

    public override void MoreInit()
    {
        LoadBeanMaps();
        CreateConsistWithMap();
    }

    /// <summary>Reads and checks the bean maps; a missing or broken file stops start-up.</summary>
    public void LoadBeanMaps()
    {
        var text = new LoadMapInfo().GetSingleString(MapsFile);
        GoodsMapsData = GoodsMapsParser.Parse(text, MapsFile, 2, "bean maps use 0 (no bean), 1 and 2 (the two beans)", MapsLimit());
    }

    /// <summary>Lines per block and points per line come from the maps.</summary>
    public void CreateConsistWithMap()
    {
        block_lines_count = GoodsMapsData[0].GetLength(0);
        points_count = GoodsMapsData[0].GetLength(1);
    }

    public override void CreateRoadGoods()
    {
        var n = max_blocks_count * points_count * block_lines_count;
        CreateOneClassRoadGoods(n, 0);
        CreateOneClassRoadGoods(n, 1);
    }
}
