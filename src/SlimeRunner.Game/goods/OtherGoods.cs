namespace SlimeRunner.Game;

/// <summary>Scenery that counts as road goods but reacts to nothing and is never hidden by a recycle.</summary>
public sealed class OtherGoods : RoadGoods
{
    public override void GoodsReact(object[]? args, Action? ReactHandle)
    {
    }

    public override void RecycleRoadGoods(BreakRecycle br)
    {
    }
}
