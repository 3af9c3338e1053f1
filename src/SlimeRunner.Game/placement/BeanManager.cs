namespace SlimeRunner.Game;

/// <summary>Beans, laid from the bean maps: all goods of template 0, then as many of template 1.</summary>
public sealed class BeanManager() : MapGoodsManager<BeanManager>(MapsFile, 2, "bean maps use 0 (no bean), 1 and 2 (the two beans)", 2)
{
    /// <summary>Packaged name of the bean maps.</summary>
    public const string MapsFile = "RoadGoodsMaps/BeanMaps.txt";

    /// <summary>Reads and checks the bean maps; a missing or broken file stops start-up.</summary>
    public void LoadBeanMaps() => LoadMaps();

    protected override RoadRandomAlgorithm CreateRandomAlgorithm() => new BeanRandom(GoodsMapsData);
}
