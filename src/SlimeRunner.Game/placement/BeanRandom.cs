namespace SlimeRunner.Game;

/// <summary>Beans: one bean map per block; cell 1 takes a bean of the first template, cell 2 one of the second.</summary>
public sealed class BeanRandom(byte[][,] goods_maps_data)
    : MapRandom(goods_maps_data, spacing: 0.8f, line_height: 0.5f, line_gap: 2.4f, block_gap: 1.2f, two_templates: true);
