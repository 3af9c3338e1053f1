namespace SlimeRunner.Game;

/// <summary>Wild slimes: like beans, one slime map per block, a wild slime on every cell 1.</summary>
public sealed class SlimeRandom(byte[][,] goods_maps_data)
    : MapRandom(goods_maps_data, spacing: 0.6f, line_height: 0f, line_gap: 1.8f, block_gap: 1f, two_templates: false);
