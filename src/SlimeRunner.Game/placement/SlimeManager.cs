namespace SlimeRunner.Game;

/// <summary>Wild slimes, laid from the slime maps.</summary>
public sealed class SlimeManager : RoadGoodsManager<SlimeManager>
{
    /// <summary>Packaged name of the slime maps.</summary>
    public const string MapsFile = "RoadGoodsMaps/SlimeMaps.txt";

    /// <summary>The slime maps, one grid per map in file order.</summary>
    public byte[][,] GoodsMapsData { get; private set; } = [];

    public override void MoreInit()
    {
        LoadSlimeMaps();
        CreateConsistWithMap();
    }

    /// <summary>Reads and checks the slime maps; a missing or broken file stops start-up.</summary>
    public void LoadSlimeMaps()
    {
        var text = new LoadMapInfo().GetSingleString(MapsFile);
        GoodsMapsData = GoodsMapsParser.Parse(text, MapsFile, 1, "slime maps use 0 (no slime) and 1 (a wild slime)", MapsLimit());
    }

    /// <summary>Lines per block and points per line come from the maps.</summary>
    public void CreateConsistWithMap()
    {
        block_lines_count = GoodsMapsData[0].GetLength(0);
        points_count = GoodsMapsData[0].GetLength(1);
    }

    public override void CreateRoadGoods() => CreateOneClassRoadGoods(max_blocks_count * points_count * block_lines_count, 0);
}
