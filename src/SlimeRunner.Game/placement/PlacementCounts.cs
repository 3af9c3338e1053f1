namespace SlimeRunner.Game;

/// <summary>The counts a placement is laid out by: blocks on this road, lines per block, points per line.</summary>
public readonly record struct PlacementCounts(int prepared_blocks_count, int block_lines_count, int points_count);
