namespace SlimeRunner.Game;

/// <summary>
/// A family laid from maps (beans and wild slimes, which differ only in data): the maps file is read and checked at
/// start, its grid gives the lines per block and the points per line, and each template gets a full pool.
/// </summary>
public abstract class MapGoodsManager<T> : RoadGoodsManager<T> where T : MapGoodsManager<T>
{
    private readonly string _maps_file;
    private readonly byte _max_cell;
    private readonly string _cell_meaning;
    private readonly int _templates_count;

    /// <param name="maps_file">Packaged name of the maps.</param>
    /// <param name="max_cell">The largest cell value the maps may use.</param>
    /// <param name="cell_meaning">What the cell values mean, for the message about a broken file.</param>
    /// <param name="templates_count">Templates, each getting one goods per cell of every block.</param>
    protected MapGoodsManager(string maps_file, byte max_cell, string cell_meaning, int templates_count)
    {
        _maps_file = maps_file;
        _max_cell = max_cell;
        _cell_meaning = cell_meaning;
        _templates_count = templates_count;
    }

    /// <summary>The maps, one grid per map in file order.</summary>
    public byte[][,] GoodsMapsData { get; private set; } = [];

    public override void MoreInit()
    {
        LoadMaps();
        CreateConsistWithMap();
    }

    /// <summary>Reads and checks the maps; a missing or broken file stops start-up.</summary>
    protected void LoadMaps()
    {
        var text = new LoadMapInfo().GetSingleString(_maps_file);
        GoodsMapsData = GoodsMapsParser.Parse(text, _maps_file, _max_cell, _cell_meaning, MapsLimit());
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
        for (var module = 0; module < _templates_count; module++)
        {
            CreateOneClassRoadGoods(n, module);
        }
    }
}
