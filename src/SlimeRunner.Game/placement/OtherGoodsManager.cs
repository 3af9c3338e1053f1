namespace SlimeRunner.Game;

/// <summary>Other goods: lays its lines but makes no goods of its own.</summary>
public sealed class OtherGoodsManager : RoadGoodsManager<OtherGoodsManager>
{
    protected override RoadRandomAlgorithm CreateRandomAlgorithm() => new OtherGoodsRandom();

    public override void MoreInit()
    {
    }

    public override void CreateRoadGoods()
    {
    }
}
