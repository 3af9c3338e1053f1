namespace SlimeRunner.Game;

/// <summary>Wild slimes, laid from the slime maps.</summary>
public sealed class SlimeManager() : MapGoodsManager<SlimeManager>(MapsFile, 1, "slime maps use 0 (no slime) and 1 (a wild slime)", 1)
{
    /// <summary>Packaged name of the slime maps.</summary>
    public const string MapsFile = "RoadGoodsMaps/SlimeMaps.txt";

    /// <summary>Reads and checks the slime maps; a missing or broken file stops start-up.</summary>
    public void LoadSlimeMaps() => LoadMaps();

    protected override RoadRandomAlgorithm CreateRandomAlgorithm() => new SlimeRandom(GoodsMapsData);
}
