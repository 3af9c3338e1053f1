using System.Globalization;

namespace SlimeRunner.Game;

/// <summary>
/// The largest map grid a road can take: a map's row is one line of points across the road, and its rows are the
/// lines of one block along it. Every cell becomes goods in the pool for every block, so a grid past what the road
/// can hold only costs start-up time and memory.
/// </summary>
public readonly record struct GoodsMapsLimit(int max_rows, int max_cells, string rows_reason, string cells_reason)
{
    /// <summary>One point a unit across a road <paramref name="road_width"/> wide, one line a unit along a block <paramref name="block_length"/> long.</summary>
    public static GoodsMapsLimit ForRoad(float road_width, float block_length)
    {
        var cells = Math.Max(1, (int)MathF.Floor(road_width + 1e-4f));
        var rows = Math.Max(1, (int)MathF.Floor(block_length + 1e-4f));
        var inv = CultureInfo.InvariantCulture;
        return new GoodsMapsLimit(
            rows,
            cells,
            string.Create(inv, $"a {block_length:0.##}-unit block of road holds at most {rows} lines (one a unit)"),
            string.Create(inv, $"a line across the {road_width:0.##}-unit road holds at most {cells} points (one a unit)"));
    }
}
