namespace SlimeRunner.Game;

/// <summary>The placement algorithm of each family word: the class named after the word followed by "Random".</summary>
public static class RoadRandomAlgorithms
{
    private static readonly Dictionary<string, Func<RoadRandomAlgorithm>> Makers = new(StringComparer.Ordinal)
    {
        [nameof(BarrierRandom)] = static () => new BarrierRandom(),
        [nameof(BeanRandom)] = static () => new BeanRandom(),
        [nameof(OtherGoodsRandom)] = static () => new OtherGoodsRandom(),
        [nameof(SlimeRandom)] = static () => new SlimeRandom(),
        [nameof(TrapRandom)] = static () => new TrapRandom(),
    };

    /// <summary>A fresh algorithm for <paramref name="road_goods_type"/>; an unknown word is a broken scene.</summary>
    public static RoadRandomAlgorithm Create(string road_goods_type) =>
        Makers.TryGetValue(road_goods_type + "Random", out var make)
            ? make()
            : throw new InvalidOperationException($"No placement algorithm \"{road_goods_type}Random\" for the road goods family \"{road_goods_type}\".");
}
