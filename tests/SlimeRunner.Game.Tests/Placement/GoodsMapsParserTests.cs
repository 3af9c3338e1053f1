/*
 * Checks how the text of a goods maps file becomes one byte grid per map, indexed by row and then
 * cell. The first map sets the size: later maps are cropped to it when larger and refused when
 * smaller. Broken input must raise GoodsMapsException with a message that names the file and,
 * where it applies, the map and row. Further tests bound the first map by what a block of road can
 * hold, and run the shipped files through the same parser.
 */
namespace SlimeRunner.Game.Tests.Placement;

public sealed class GoodsMapsParserTests
{
    /// <summary>
    /// This is just the name quoted in messages; the text is passed in separately. The constant
    /// hides the System.IO class of the same name, so that class has to be written out in full
    /// below.
    /// </summary>
    private const string File = "RoadGoodsMaps/BeanMaps.txt";

    /// <summary>
    /// 2 is the highest cell value allowed, and the phrase closes the message when a cell exceeds
    /// it, as in "cell 2 is 3; bean maps use 0, 1 and 2."
    /// </summary>
    private static byte[][,] Parse(string text) => GoodsMapsParser.Parse(text, File, 2, "bean maps use 0, 1 and 2");

    /// <summary>
    /// The parser refuses a bare LF, so samples written with \n for legibility are converted first.
    /// Text that already holds \r\n must not pass through here, as its CR would be doubled.
    /// </summary>
    private static string Crlf(string text) => text.Replace("\n", "\r\n", StringComparison.Ordinal);

    /// <summary>
    /// Each entry holds a label, the text and the expected cells of each map, flattened row by row.
    /// In the fourth, map 1 is 2 by 2, so map 2 keeps just "2 2" and "0 0" from its four rows.
    /// </summary>
    public static TheoryData<string, string, byte[][]> GoodFiles => new()
    {
        { "one map, no line break at the end", "1 0 2\n0 1 0", [[1, 0, 2, 0, 1, 0]] },
        { "one line break at the end", "1 0 2\n0 1 0\n", [[1, 0, 2, 0, 1, 0]] },
        { "two maps", "1 0\n0 1\n\n2 2\n0 0", [[1, 0, 0, 1], [2, 2, 0, 0]] },
        { "extra cells and rows are ignored", "1 0\n0 1\n\n2 2 1 1\n0 0\n1 1\n1 1", [[1, 0, 0, 1], [2, 2, 0, 0]] },
        { "trailing and leading spaces", "1 0 \n 0 1\t\n\n2 2   \n0 0", [[1, 0, 0, 1], [2, 2, 0, 0]] },
    };

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void Good_files_give_one_grid_per_map_sized_by_the_first(string why, string text, byte[][] cells)
    {
        var maps = Parse(Crlf(text));

        Assert.True(cells.Length == maps.Length, why);
        for (var m = 0; m < maps.Length; m++)
        {
            // The samples all have two rows in map 1, so the expected width is half the flat
            // length: 6 cells make 3 a row.
            Assert.Equal(2, maps[m].GetLength(0));
            Assert.Equal(cells[m].Length / 2, maps[m].GetLength(1));
            // Casting a two-dimensional array walks it row by row, which matches the flat order of
            // the expected cells.
            Assert.Equal(cells[m], maps[m].Cast<byte>());
        }
    }

    [Fact]
    public void Cells_may_hold_any_byte_the_family_defines()
    {
        // With a limit of 255 the whole byte range passes, and numbers of different lengths may
        // share a row.
        var maps = GoodsMapsParser.Parse("255 0\r\n7 12", File, 255, "any");
        Assert.Equal(new byte[] { 255, 0, 7, 12 }, maps[0].Cast<byte>());
    }

    /// <summary>
    /// Near misses are told apart: "256" does not fit a byte, while 3 does but exceeds this
    /// family's limit. A line of spaces counts as a blank row, not as the empty line between maps.
    /// When a map is too short, the row named is the first missing one.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "", "Goods maps file \"RoadGoodsMaps/BeanMaps.txt\": the file is empty; it needs at least one map." },
        { "1 0\n0 1\n\n", "Goods maps file \"RoadGoodsMaps/BeanMaps.txt\": the file ends with an empty line after map 1; it may end with one line break at most." },
        { "1 0\n0 1\n\n\n1 1\n0 0", "Goods maps file \"RoadGoodsMaps/BeanMaps.txt\": there are two or more empty lines after map 1; maps are separated by exactly one empty line." },
        { "\n1 0\n0 1", "Goods maps file \"RoadGoodsMaps/BeanMaps.txt\": the file starts with an empty line; the first line must be row 1 of map 1." },
        { "1 0\n0 1\n\n1 1", "Goods maps file \"RoadGoodsMaps/BeanMaps.txt\", map 2, row 2: the map has only 1 row; every map needs 2 like map 1." },
        { "1 0 1\n0 1 0\n\n1 1 1\n0 0", "Goods maps file \"RoadGoodsMaps/BeanMaps.txt\", map 2, row 2: the row has only 2 cells; every row needs 3 like row 1 of map 1." },
        { "1 0\n0  1", "Goods maps file \"RoadGoodsMaps/BeanMaps.txt\", map 1, row 2: cell 2 is empty (two spaces in a row); cells are separated by single spaces." },
        { "1 0\n   ", "Goods maps file \"RoadGoodsMaps/BeanMaps.txt\", map 1, row 2: the row is blank; a row is a list of cells separated by single spaces." },
        { "1 0\n0 256", "Goods maps file \"RoadGoodsMaps/BeanMaps.txt\", map 1, row 2: cell 2 is \"256\", not a whole number from 0 to 255." },
        { "1 0\n0 1\n\n1 x\n0 0", "Goods maps file \"RoadGoodsMaps/BeanMaps.txt\", map 2, row 1: cell 2 is \"x\", not a whole number from 0 to 255." },
        { "1 -1\n0 1", "Goods maps file \"RoadGoodsMaps/BeanMaps.txt\", map 1, row 1: cell 2 is \"-1\", not a whole number from 0 to 255." },
        { "1 0\n0 3", "Goods maps file \"RoadGoodsMaps/BeanMaps.txt\", map 1, row 2: cell 2 is 3; bean maps use 0, 1 and 2." },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Broken_files_are_refused_with_the_file_map_row_and_fault(string text, string message)
    {
        var e = Assert.Throws<GoodsMapsException>(() => Parse(Crlf(text)));
        // The whole message is compared, so any change of wording in the parser has to be repeated
        // in the table above.
        Assert.Equal(message, e.Message);
        Assert.Equal(File, e.file_name);
    }

    [Theory]
    [InlineData("1 0\n0 1", "line 1 ends with a bare LF")]
    [InlineData("1 0\r\n0 1\r", "line 2 holds a CR that is not followed by LF")]
    public void Line_ends_other_than_crlf_are_refused(string text, string fault)
    {
        // The text goes in without Crlf, because its raw line ends are what is being tested.
        var e = Assert.Throws<GoodsMapsException>(() => Parse(text));
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("Goods maps file \"RoadGoodsMaps/BeanMaps.txt\"", e.Message, StringComparison.Ordinal);
    }

    /// <summary>A road 6 units wide with 13-unit blocks: a line holds 6 points, a block 13 lines.</summary>
    private static readonly GoodsMapsLimit Road = GoodsMapsLimit.ForRoad(road_width: 6f, block_length: 13f);

    /// <summary>
    /// Builds a grid of zeros with CRLF between rows and none after the last, so it can be parsed
    /// as it is or joined to another grid.
    /// </summary>
    private static string Grid(int rows, int cells) =>
        string.Join("\r\n", Enumerable.Repeat(string.Join(' ', Enumerable.Repeat("0", cells)), rows));

    /// <summary>
    /// The report names the first place past the bound. A 60 by 60 grid fails on the width of row 1
    /// before its row count matters, and 60 rows of 3 cells fail at row 14, not at row 60.
    /// </summary>
    [Theory]
    [InlineData(60, 60, "map 1, row 1: the row has 60 cells; a line across the 6-unit road holds at most 6 points (one a unit).")]
    [InlineData(300, 300, "map 1, row 1: the row has 300 cells; a line across the 6-unit road holds at most 6 points (one a unit).")]
    [InlineData(3, 7, "map 1, row 1: the row has 7 cells; a line across the 6-unit road holds at most 6 points (one a unit).")]
    [InlineData(14, 3, "map 1, row 14: the map has more than 13 rows; a 13-unit block of road holds at most 13 lines (one a unit).")]
    [InlineData(60, 3, "map 1, row 14: the map has more than 13 rows; a 13-unit block of road holds at most 13 lines (one a unit).")]
    public void A_grid_larger_than_the_road_can_hold_is_refused_where_it_grows_past_the_bound(int rows, int cells, string message)
    {
        var e = Assert.Throws<GoodsMapsException>(() => GoodsMapsParser.Parse(Grid(rows, cells), File, 2, "any", Road));
        Assert.Equal($"Goods maps file \"{File}\", {message}", e.Message);
    }

    [Theory]
    [InlineData(13, 6)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void A_grid_within_the_bound_is_read(int rows, int cells)
    {
        var maps = GoodsMapsParser.Parse(Grid(rows, cells), File, 2, "any", Road);
        Assert.Equal((rows, cells), (maps[0].GetLength(0), maps[0].GetLength(1)));
    }

    [Fact]
    public void Later_maps_may_be_larger_than_the_bound_as_their_extra_cells_are_ignored()
    {
        // Two line breaks between the grids make the single empty line that separates maps. The
        // second grid exceeds both bounds of the road, but is cropped to the 2 by 2 of the first.
        var text = Grid(2, 2) + "\r\n\r\n" + Grid(20, 20);
        var maps = GoodsMapsParser.Parse(text, File, 2, "any", Road);
        Assert.Equal((2, 2), (maps[1].GetLength(0), maps[1].GetLength(1)));
    }

    [Theory]
    [InlineData("BeanMaps.txt", 2)]
    [InlineData("SlimeMaps.txt", 1)]
    public void The_shipped_maps_are_well_formed(string name, byte max_cell)
    {
        // The files are read from the test's output folder, so they have to be copied there by the
        // build.
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "RoadGoodsMaps", name);
        var maps = GoodsMapsParser.Parse(System.IO.File.ReadAllText(path), "RoadGoodsMaps/" + name, max_cell, "shipped", Road);

        Assert.True(maps.Length >= 5);
        // A map made up of zeros alone fails here, even though the parser itself accepts one.
        Assert.All(maps, m => Assert.Contains(m.Cast<byte>(), c => c != 0));
    }
}
