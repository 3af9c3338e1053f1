using System.Globalization;

namespace SlimeRunner.Game;

/// <summary>
/// Turns the text of a goods maps file into its grids. Maps are separated by one empty line; rows by CR LF; cells by
/// single spaces. The first map fixes the size (its row count and the cell count of its first row); later maps may
/// carry extra rows and cells, which are ignored. Anything else is refused with one message naming the file, the map
/// and the row, so a broken file stops start-up instead of placing nonsense later.
/// </summary>
public static class GoodsMapsParser
{
    /// <summary>
    /// The grids of <paramref name="text"/>, one per map in file order. <paramref name="max_cell"/> is the largest cell
    /// value the family defines (2 for beans, 1 for slimes); <paramref name="cell_meaning"/> says what the values mean,
    /// for the message. A first map larger than <paramref name="limit"/> is refused at the row where it grows past it.
    /// </summary>
    public static byte[][,] Parse(string text, string file_name, byte max_cell, string cell_meaning, GoodsMapsLimit? limit = null)
    {
        if (text.Length == 0)
        {
            throw Fail(file_name, "the file is empty; it needs at least one map.");
        }

        var lines = SplitLines(text, file_name);
        var maps = new List<byte[,]>();
        var rows = 0;
        var columns = 0;
        var first = 0;
        var map_number = 1;
        while (true)
        {
            var end = first;
            while (end < lines.Count && lines[end].Length > 0)
            {
                end++;
            }

            if (end == first)
            {
                // An empty line where a map should start.
                throw first == 0
                    ? Fail(file_name, "the file starts with an empty line; the first line must be row 1 of map 1.")
                    : first == lines.Count
                        ? Fail(file_name, $"the file ends with an empty line after map {map_number - 1}; it may end with one line break at most.")
                        : Fail(file_name, $"there are two or more empty lines after map {map_number - 1}; maps are separated by exactly one empty line.");
            }

            if (maps.Count == 0)
            {
                rows = end - first;
                columns = CellsOf(lines[first]).Length;
                if (limit is { } l && columns > l.max_cells)
                {
                    throw Fail(file_name, 1, 1, $"the row has {columns} cells; {l.cells_reason}.");
                }

                if (limit is { } m && rows > m.max_rows)
                {
                    throw Fail(file_name, 1, m.max_rows + 1, $"the map has more than {m.max_rows} rows; {m.rows_reason}.");
                }
            }

            maps.Add(ReadMap(lines, first, end, rows, columns, map_number, file_name, max_cell, cell_meaning));
            if (end == lines.Count)
            {
                break;
            }

            first = end + 1;
            map_number++;
        }

        return [.. maps];
    }

    /// <summary>The lines of the file without their CR LF; one final line break is allowed and dropped.</summary>
    private static List<string> SplitLines(string text, string file_name)
    {
        var lines = new List<string>();
        var start = 0;
        while (true)
        {
            var lf = text.IndexOf('\n', start);
            var line = lf < 0 ? text[start..] : text[start..lf];
            if (lf >= 0)
            {
                if (line.Length == 0 || line[^1] != '\r')
                {
                    throw Fail(file_name, $"line {lines.Count + 1} ends with a bare LF; the maps files use CR LF line ends.");
                }

                line = line[..^1];
            }

            if (line.Contains('\r', StringComparison.Ordinal))
            {
                throw Fail(file_name, $"line {lines.Count + 1} holds a CR that is not followed by LF; the maps files use CR LF line ends.");
            }

            lines.Add(line);
            if (lf < 0)
            {
                break;
            }

            start = lf + 1;
            if (start == text.Length)
            {
                // One line break after the last row is allowed.
                break;
            }
        }

        return lines;
    }

    private static byte[,] ReadMap(
        List<string> lines, int first, int end, int rows, int columns, int map_number, string file_name, byte max_cell, string cell_meaning)
    {
        var have = end - first;
        if (have < rows)
        {
            throw Fail(file_name, map_number, have + 1, $"the map has only {have} row{(have == 1 ? "" : "s")}; every map needs {rows} like map 1.");
        }

        var grid = new byte[rows, columns];
        for (var r = 0; r < rows; r++)
        {
            var cells = CellsOf(lines[first + r]);
            if (cells.Length == 1 && cells[0].Length == 0)
            {
                throw Fail(file_name, map_number, r + 1, "the row is blank; a row is a list of cells separated by single spaces.");
            }

            if (cells.Length < columns)
            {
                throw Fail(file_name, map_number, r + 1,
                    $"the row has only {cells.Length} cell{(cells.Length == 1 ? "" : "s")}; every row needs {columns} like row 1 of map 1.");
            }

            for (var c = 0; c < columns; c++)
            {
                var cell = cells[c];
                if (cell.Length == 0)
                {
                    throw Fail(file_name, map_number, r + 1, $"cell {c + 1} is empty (two spaces in a row); cells are separated by single spaces.");
                }

                if (!byte.TryParse(cell, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
                {
                    throw Fail(file_name, map_number, r + 1, $"cell {c + 1} is \"{cell}\", not a whole number from 0 to 255.");
                }

                if (value > max_cell)
                {
                    throw Fail(file_name, map_number, r + 1, $"cell {c + 1} is {value}; {cell_meaning}.");
                }

                grid[r, c] = value;
            }
        }

        return grid;
    }

    /// <summary>A row's cells: white space at both ends removed, then split at every single space.</summary>
    private static string[] CellsOf(string line) => line.Trim().Split(' ');

    private static GoodsMapsException Fail(string file_name, string what) =>
        new(file_name, $"Goods maps file \"{file_name}\": {what}");

    private static GoodsMapsException Fail(string file_name, int map_number, int row_number, string what) =>
        new(file_name, $"Goods maps file \"{file_name}\", map {map_number}, row {row_number}: {what}");
}
