using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Placement;

/// <summary>
/// xUnit makes a new instance for each test and each theory row, so every case starts with its own
/// asset folder, host and node tree, and with GameObserver initialised again.
/// </summary>
public sealed class RoadGoodsManagerTests : PlacementFixture
{
    private static Node SlimeTemplate()
    {
        var node = Template<Slime>("WildSlime");
        new Node("Body", node).AddComponent<Animator>();
        return node;
    }

    /// <summary>
    /// Both halves are needed: a pooled goods is inactive, and an active one counts only when it
    /// hangs from a line's "Point" node. ActiveSelf reads the goods' own flag, not its ancestors'.
    /// </summary>
    private static bool IsPlaced(RoadGoods goods) => goods.Node.ActiveSelf && goods.Node.Parent?.Name == "Point";

    [Fact]
    public void Init_builds_the_pools_and_places_the_barriers_alternating_by_point()
    {
        // Six blocks of one line with two points give 6 lines and 12 goods, one block more than
        // the road can take, so the test also sees what happens to the surplus.
        var barriers = AddManager<BarrierManager>("Barrier", 6, 5f, 1, 2, Template<Bomb>("M0"), Template<Trap>("M1"));
        barriers.Init();

        var lines = Resources.Find("AllBarrierLines")!;
        var root = Resources.Find("BarrierSetRoot")!;
        Assert.NotNull(Resources.Find("AllBarriers"));
        Assert.Equal(Vector3.Zero, root.Position);
        // Lines move between the pool and the set root rather than being copied, so the two counts
        // add up to six: five laid and one left over.
        Assert.Equal(6, lines.ChildCount + root.ChildCount);
        Assert.All(lines.Children.Concat(root.Children), l => Assert.Equal(["Point", "Point"], l.Children.Select(p => p.Name)));
        Assert.Equal(12, barriers.road_goods_list.Count);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? "M0" : "M1"), barriers.road_goods_list.Select(g => g.Node.Name));

        // 25 long at 5 a block: five lines, two goods each, in list order.
        Assert.Equal(5, root.ChildCount);
        for (var k = 0; k < 5; k++)
        {
            for (var j = 0; j < 2; j++)
            {
                var goods = barriers.road_goods_list[k * 2 + j];
                Assert.True(IsPlaced(goods));
                Assert.Same(root.GetChild(k).GetChild(j), goods.Node.Parent);
                Assert.Equal(Vector3.Zero, goods.Node.LocalPosition);
            }
        }

        // Goods 10 and 11 belong to the sixth block, which found no room, and must stay hidden.
        Assert.All(barriers.road_goods_list.Skip(10), g => Assert.False(g.Node.ActiveSelf));
    }

    [Fact]
    public void The_trap_pool_cycles_six_templates_by_block_turning_the_side_template_both_ways()
    {
        // Five templates make a cycle of six because T2 is used twice, second and fourth. With
        // eight blocks the list wraps, so entries 6 and 7 are T0 and T2 again.
        var modules = Enumerable.Range(0, 5).Select(i => Template<Trap>("T" + i)).ToArray();
        var traps = AddManager<TrapManager>("Trap", 8, 4.1f, 1, 1, modules);
        traps.Init();

        Assert.Equal(["T0", "T2", "T1", "T2", "T3", "T4", "T0", "T2"], traps.road_goods_list.Select(g => g.Node.Name));
        // The turn sits on the template's child, not on the goods node itself. A turn of −90°
        // reads as 270 here, and rounding takes off the float error of the angle conversion.
        var turns = traps.road_goods_list.Select(g => MathF.Round(Euler.Wrap(g.Node.GetChild(0).LocalEulerAngles.Y))).ToArray();
        Assert.Equal([0f, 90f, 0f, 270f, 0f, 0f, 0f, 90f], turns);

        // The k-th placed line carries module k mod 6: the side template at the left edge turned +90°, at the right −90°.
        var root = Resources.Find("TrapSetRoot")!;
        Assert.Equal(5, root.ChildCount);
        Assert.Same(root.GetChild(1).GetChild(0), traps.road_goods_list[1].Node.Parent);
        // The left edge is half the 6-unit width from the centre line: −3, compared to four
        // decimals.
        Assert.Equal(-3f, root.GetChild(1).Position.X, 4);
        Assert.Same(root.GetChild(3).GetChild(0), traps.road_goods_list[3].Node.Parent);
    }

    [Fact]
    public void Beans_come_from_the_map_in_two_halves_with_one_count()
    {
        WriteAsset("RoadGoodsMaps/BeanMaps.txt", "1 0 2\n0 2 1\n");
        // The 9 lines and 9 points are deliberately unlike the map, which has 2 rows of 3 cells;
        // the asserts after Init show that the map's size replaces them.
        var beans = AddManager<BeanManager>("Bean", 3, 8f, 9, 9,
            BeanTemplate<GreenBean>("BeanSmokeFX"), BeanTemplate<RedBean>("RedBeanFX"));
        beans.Init();

        Assert.Equal(2, beans.block_lines_count);
        Assert.Equal(3, beans.points_count);
        var list = beans.road_goods_list;
        // 3 blocks × 2 lines × 3 points make 18 goods for each bean kind: green at 0–17, red at
        // 18–35.
        Assert.Equal(36, list.Count);
        Assert.All(list.Take(18), g => Assert.IsType<GreenBean>(g));
        Assert.All(list.Skip(18), g => Assert.IsType<RedBean>(g));

        // Blocks start 1.2 × 25/3 apart, rows 1.6 × 2.4 apart; the third block lies past 20 and is not placed.
        var root = Resources.Find("BeanSetRoot")!;
        Assert.Equal(4, root.ChildCount);
        AssertNear(new Vector3(-1.6f, 0.5f, 0f), root.GetChild(0).GetChild(0).Position);
        AssertNear(new Vector3(1.6f, 0.5f, 3.84f), root.GetChild(1).GetChild(2).Position);
        // One count runs over the filled cells of both kinds; a 1 takes list[count] and a 2 takes
        // list[18 + count]. Row "1 0 2" gives 0 and 18 + 1 = 19, row "0 2 1" gives 18 + 2 = 20 and
        // 3, and the second block goes on from 4. −1 marks an empty cell.
        int[][] expected = [[0, -1, 19], [-1, 20, 3], [4, -1, 23], [-1, 24, 7]];
        for (var k = 0; k < 4; k++)
        {
            for (var j = 0; j < 3; j++)
            {
                var point = root.GetChild(k).GetChild(j);
                if (expected[k][j] < 0)
                {
                    Assert.Equal(0, point.ChildCount);
                }
                else
                {
                    Assert.Same(point, list[expected[k][j]].Node.Parent);
                    Assert.True(list[expected[k][j]].Node.ActiveSelf);
                }
            }
        }

        // Two blocks were laid with four filled cells each, so exactly eight beans are shown.
        Assert.Equal(8, list.Count(g => g.Node.ActiveSelf));
    }

    [Fact]
    public void Each_block_of_slime_lines_is_one_whole_map_and_resets_place_anew()
    {
        // The blank line separates two maps of two rows each. Read row by row they spell "100001"
        // and "010010".
        WriteAsset("RoadGoodsMaps/SlimeMaps.txt", "1 0 0\n0 0 1\n\n0 1 0\n0 1 0");
        var slimes = AddManager<SlimeManager>("Slime", 5, 5f, 1, 1, SlimeTemplate());
        slimes.Init();
        var root = Resources.Find("SlimeSetRoot")!;
        var seen = new HashSet<string>();

        // The first pass reads the placement Init made, and each later pass the one made by the
        // reset before it.
        for (var reset = 0; reset < 12; reset++)
        {
            Assert.Equal(8, root.ChildCount);
            for (var k = 0; k < 8; k += 2)
            {
                // Joins the block's two lines into six digits, each the number of active goods at
                // that point. A block mixing rows of both maps, such as "100010", or a point
                // holding two goods would match neither pattern.
                var pattern = string.Concat(Enumerable.Range(0, 6).Select(c => root.GetChild(k + c / 3).GetChild(c % 3).Children.Count(n => n.ActiveSelf)));
                Assert.Contains(pattern, new[] { "100001", "010010" });
                seen.Add(pattern);
            }

            // No goods may stay visible away from a point, for instance one left over from the
            // placement before.
            Assert.All(slimes.road_goods_list.Where(g => !IsPlaced(g)), g => Assert.False(g.Node.ActiveSelf));
            GameObserver.ManagersReset();
        }

        // Both maps must turn up somewhere in the 48 blocks looked at, so the choice is not stuck
        // on one map.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Two_resets_give_two_placements_and_recycle_everything_first()
    {
        var barriers = AddManager<BarrierManager>("Barrier", 6, 5f, 1, 2, Template<Bomb>("M0"), Template<Trap>("M1"));
        barriers.Init();
        var root = Resources.Find("BarrierSetRoot")!;
        var bomb = (Bomb)barriers.road_goods_list[0];
        // Uses the bomb up, so that the reset has a changed state to undo.
        bomb.GoodsReact([new object()], null);
        // ToArray is essential: a lazy query would read the positions only after the reset, and
        // the two sequences would then be equal.
        var first = root.Children.SelectMany(l => l.Children).Select(p => p.LocalPosition.X).ToArray();

        GameObserver.ManagersReset();

        var second = root.Children.SelectMany(l => l.Children).Select(p => p.LocalPosition.X).ToArray();
        Assert.NotEqual(first, second);
        Assert.False(bomb.is_trigger);
        Assert.True(IsPlaced(bomb));
        Assert.Equal(10, barriers.road_goods_list.Count(IsPlaced));
        // Five of the six lines are laid again and one stays in the pool. Had the reset not
        // recycled the old lines first, the pool would have run short.
        Assert.Equal(1, Resources.Find("AllBarrierLines")!.ChildCount);
    }

    [Fact]
    public void A_road_shorter_than_a_block_shows_no_goods()
    {
        // A block of 30 is longer than the 25-unit road, so not even one fits.
        var barriers = AddManager<BarrierManager>("Barrier", 2, 30f, 1, 2, Template<Bomb>("M0"), Template<Trap>("M1"));
        barriers.Init();

        Assert.Equal(0, Resources.Find("BarrierSetRoot")!.ChildCount);
        Assert.All(barriers.road_goods_list, g => Assert.False(g.Node.ActiveSelf));
    }

    [Fact]
    public void A_road_longer_than_the_pools_gets_only_the_lines_there_are()
    {
        // The road has room for five blocks of 5, but the pool holds three lines with two goods
        // each.
        var barriers = AddManager<BarrierManager>("Barrier", 3, 5f, 1, 2, Template<Bomb>("M0"), Template<Trap>("M1"));
        barriers.Init();
        // The checks run after a reset, so the recycled pool has to stop at the same limit.
        GameObserver.ManagersReset();

        Assert.Equal(3, Resources.Find("BarrierSetRoot")!.ChildCount);
        Assert.Equal(6, barriers.road_goods_list.Count(IsPlaced));
    }

    [Fact]
    public void An_empty_family_word_switches_the_manager_off()
    {
        var off = AddManager<BarrierManager>("", 3, 5f, 1, 2, Template<Bomb>("M0"), Template<Trap>("M1"));
        off.Init();
        GameObserver.ManagersReset();

        Assert.Empty(off.road_goods_list);
        Assert.Null(Resources.Find("AllBarriers"));
        Assert.Null(Resources.Find("SetRoot"));
    }

    [Fact]
    public void Other_goods_lay_lines_but_have_no_goods()
    {
        // No templates are passed, so there is nothing to make goods from, yet the lines are still
        // laid: two whole blocks of 10 fit into 25.
        var other = AddManager<OtherGoodsManager>("OtherGoods", 2, 10f, 1, 2);
        other.Init();

        Assert.Empty(other.road_goods_list);
        Assert.Equal(2, Resources.Find("OtherGoodsSetRoot")!.ChildCount);
    }

    [Theory]
    [InlineData("Bean", "RoadGoodsMaps/BeanMaps.txt")]
    [InlineData("Slime", "RoadGoodsMaps/SlimeMaps.txt")]
    public void A_missing_maps_file_stops_with_its_name_and_where_it_was_looked_for(string type, string file)
    {
        // The manager is added here and only its Init is kept as the action, so a fault while
        // setting it up would not be taken for the exception expected below.
        Action init = type == "Bean"
            ? AddManager<BeanManager>(type, 1, 5f, 1, 1).Init
            : AddManager<SlimeManager>(type, 1, 5f, 1, 1).Init;

        var e = Assert.Throws<GoodsMapsException>(init);

        Assert.StartsWith($"Goods maps file \"{file}\" is missing from the packaged assets (looked for /", e.Message, StringComparison.Ordinal);
        Assert.EndsWith($"/{file}).", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("jar:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_in_place_of_the_maps_file_is_reported_as_unreadable_not_missing()
    {
        // WriteAsset creates the folders of the path it is given, so BeanMaps.txt itself becomes a
        // folder.
        WriteAsset("RoadGoodsMaps/BeanMaps.txt/inside.txt", "1");
        var e = Assert.Throws<GoodsMapsException>(AddManager<BeanManager>("Bean", 1, 5f, 1, 1).Init);

        Assert.StartsWith("Goods maps file \"RoadGoodsMaps/BeanMaps.txt\" cannot be read (/", e.Message, StringComparison.Ordinal);
        Assert.EndsWith("/RoadGoodsMaps/BeanMaps.txt): it is a folder, not a file.", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("missing", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_named_pipe_in_place_of_the_maps_file_is_refused_without_waiting_for_a_writer()
    {
        // AssetPath makes the parent folder, which mkfifo does not do by itself.
        var path = AssetPath("RoadGoodsMaps/BeanMaps.txt");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
        {
            mkfifo.WaitForExit();
            // Without this check a failed mkfifo would show up later as a missing file, which is a
            // different message.
            Assert.Equal(0, mkfifo.ExitCode);
        }

        // A read that opened the pipe would wait here for ever for a writer.
        var e = Assert.Throws<GoodsMapsException>(AddManager<BeanManager>("Bean", 1, 5f, 1, 1).Init);

        Assert.EndsWith("/RoadGoodsMaps/BeanMaps.txt): it is not a regular file.", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(40)]
    public void A_maps_file_over_a_megabyte_is_refused_with_one_line(int megabytes)
    {
        // Valid rows, only too many of them: the size alone is the fault.
        var row = "1 0 2\r\n";
        // The row is 7 bytes and the division rounds down, so one more row takes the file past the
        // size: for 2 MB, 299,594 rows or 2,097,158 bytes. It is written directly because
        // WriteAsset would add a second CR to each line end.
        File.WriteAllText(AssetPath("RoadGoodsMaps/BeanMaps.txt"), string.Concat(Enumerable.Repeat(row, megabytes * 1024 * 1024 / row.Length + 1)));

        var e = Assert.Throws<GoodsMapsException>(AddManager<BeanManager>("Bean", 1, 5f, 1, 1).Init);

        Assert.StartsWith("Goods maps file \"RoadGoodsMaps/BeanMaps.txt\" ", e.Message, StringComparison.Ordinal);
        // The two sizes meet different limits: 2 MB breaks only the one for maps files, while 40
        // MB is also over the one for any packaged file.
        Assert.Contains(megabytes < 16 ? "over the 1 MB a maps file may hold" : "over the 16 MB a packaged file may hold", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_maps_file_the_platform_cannot_read_is_reported_with_the_reason()
    {
        // Tests may run as root, where no file is unreadable: the platform's reader stands in for the denial.
        Host.Runtime.Services.Set<IPackagedFiles>(new DeniedFiles());
        var e = Assert.Throws<GoodsMapsException>(AddManager<SlimeManager>("Slime", 1, 5f, 1, 1).Init);

        Assert.StartsWith("Goods maps file \"RoadGoodsMaps/SlimeMaps.txt\" cannot be read (", e.Message, StringComparison.Ordinal);
        Assert.EndsWith("): Permission denied.", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Refuses every read with the same reason, whichever method is used; TryRead alone has no way
    /// to pass the reason on.
    /// </summary>
    private sealed class DeniedFiles : IPackagedFiles
    {
        public void BeginRead(string location, PackagedReadCallback done) => done(null, "Permission denied");

        public bool TryRead(string location, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? bytes) => TryReadExplained(location, out bytes, out _);

        public bool TryReadExplained(string location, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? bytes, out string? unreadable)
        {
            bytes = null;
            unreadable = "Permission denied";
            return false;
        }

        public bool TryReadNamed(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? bytes, out string? unreadable) =>
            TryReadExplained(name, out bytes, out unreadable);

        public IReadOnlyList<string> ListFiles(string folderLocation) => [];
    }

    /// <summary>The fixture's road is 6 wide; blocks of 5 units.</summary>
    [Theory]
    [InlineData("Bean", 60, 60, "map 1, row 1: the row has 60 cells; a line across the 6-unit road holds at most 6 points")]
    [InlineData("Slime", 60, 60, "map 1, row 1: the row has 60 cells; a line across the 6-unit road holds at most 6 points")]
    [InlineData("Slime", 6, 3, "map 1, row 6: the map has more than 5 rows; a 5-unit block of road holds at most 5 lines")]
    public void A_maps_grid_larger_than_the_road_holds_stops_start_up_before_any_goods_are_made(string type, int rows, int cells, string message)
    {
        var file = $"RoadGoodsMaps/{type}Maps.txt";
        // The 60 × 60 grid is too large both ways, and the message expected names the cells of row
        // 1. The 6 × 3 grid has a valid width, so only its sixth row is at fault.
        WriteAsset(file, string.Join('\n', Enumerable.Repeat(string.Join(' ', Enumerable.Repeat("1", cells)), rows)));
        Action init = type == "Bean"
            ? AddManager<BeanManager>(type, 1, 5f, 1, 1, BeanTemplate<GreenBean>("G"), BeanTemplate<RedBean>("R")).Init
            : AddManager<SlimeManager>(type, 1, 5f, 1, 1, SlimeTemplate()).Init;

        var e = Assert.Throws<GoodsMapsException>(init);
        Assert.StartsWith($"Goods maps file \"{file}\", {message}", e.Message, StringComparison.Ordinal);
        // Templates were supplied, so a missing pool root shows that the check came before any
        // goods were made.
        Assert.Null(Resources.Find($"All{type}s"));
    }

    [Fact]
    public void A_broken_maps_file_stops_start_up_even_when_faults_are_only_logged()
    {
        WriteAsset("RoadGoodsMaps/BeanMaps.txt", "1 0 2\n0 2\n");
        var beans = AddManager<BeanManager>("Bean", 1, 5f, 1, 1);
        // Init runs inside a component's Start during a host step, because that is where the
        // exception policy applies; calling it directly would bypass the policy.
        var starter = new Node("Starter", Host.Scene).AddComponent<InitOnStart>();
        starter.mode = beans;
        Host.Runtime.ExceptionPolicy = ExceptionPolicy.LogAndContinue;
        Host.Runtime.Log = _ => { };

        var e = Assert.Throws<GoodsMapsException>(() => Host.Step());
        Assert.Equal("Goods maps file \"RoadGoodsMaps/BeanMaps.txt\", map 1, row 2: the row has only 2 cells; every row needs 3 like row 1 of map 1.", e.Message);
    }

    /// <summary>Runs a serve mode's Init from a start step, as start-up does.</summary>
    private sealed class InitOnStart : Component
    {
        /// <summary>
        /// Must be set before the first host step, since Start uses it without a null check.
        /// </summary>
        public IServeMode? mode;

        protected override void Start() => mode!.Init();
    }
}
