/*
 * Checks the level number, the road and path it selects, and the ten-step score that raises it,
 * all on the loaded scene. Levels count from 1 while children count from 0, so level n is road and
 * path child n - 1. GameLevelUp moves the number and leaves the roads as they were;
 * NextLevelHandle then swaps the visible road and rewrites the level text, so the tests call them
 * in that order.
 */
namespace SlimeRunner.Game.Tests.Frame;

/// <summary>The level number, its roads and paths, on the real scene.</summary>
public sealed class LevelControllerTests : GameFixture
{
    [Fact]
    public void Level_ups_count_to_six_and_wrap_to_one()
    {
        // Starting from level 1, the sixth step must give 1 and not 0 or 7, and the seventh shows
        // that counting carries on normally after the wrap.
        var seen = new List<int>();
        for (var i = 0; i < 7; i++)
        {
            Levels.GameLevelUp();
            seen.Add(Levels.current_level);
        }

        Assert.Equal([2, 3, 4, 5, 6, 1, 2], seen);
    }

    [Fact]
    public void The_current_road_and_path_are_found_by_number_even_while_hidden()
    {
        Levels.GameLevelUp();

        Assert.False(GameRoads.GetChild(1).ActiveSelf);
        Assert.Same(GameRoads.GetChild(1), Levels.GetCurrentGameRoad());
        Assert.Same(RoadPaths.GetChild(1), Levels.GetCurrentRoadPath());
    }

    [Fact]
    public void Winning_level_six_shows_road_one_and_hides_road_six()
    {
        // Five steps from level 1 reach level 6, whose road is child 5.
        for (var i = 0; i < 5; i++)
        {
            Levels.GameLevelUp();
        }

        Levels.NextLevelHandle();
        Assert.True(GameRoads.GetChild(5).ActiveSelf);

        Levels.GameLevelUp();
        Levels.NextLevelHandle();

        Assert.True(GameRoads.GetChild(0).ActiveSelf);
        Assert.False(GameRoads.GetChild(5).ActiveSelf);
        Assert.Equal("Level1", Panels.level_info.text);
    }

    [Fact]
    public void Without_a_level_up_the_handle_only_rewrites_the_text()
    {
        Levels.GameLevelUp();
        Levels.GameLevelUp();
        Levels.NextLevelHandle();
        // ToArray takes a snapshot; a lazy query would be read again after the second call and
        // compare the roads with themselves.
        var shown = GameRoads.Children.Select(r => r.ActiveSelf).ToArray();

        Levels.NextLevelHandle();

        Assert.Equal(shown, GameRoads.Children.Select(r => r.ActiveSelf));
        Assert.Equal("Level3", Panels.level_info.text);
    }

    [Fact]
    public void Ten_score_steps_advance_the_level_once_and_report_it_on_the_tenth()
    {
        var reports = new List<bool>();
        for (var i = 0; i < 10; i++)
        {
            Levels.UpdateLevelScore(true, reports.Add);
        }

        Assert.Equal(Enumerable.Repeat(false, 9).Append(true), reports);
        Assert.Equal(2, Levels.current_level);
        Assert.Equal(0, Levels.level_score);
    }

    [Fact]
    public void The_score_may_go_below_zero()
    {
        var reports = new List<bool>();

        // The score goes 0, -1, 0, so the downward step is neither clamped nor dropped. The second
        // call also shows that a null callback is accepted.
        Levels.UpdateLevelScore(false, reports.Add);
        Levels.UpdateLevelScore(true, null);

        Assert.Equal([false], reports);
        Assert.Equal(0, Levels.level_score);
        Assert.Equal(1, Levels.current_level);
    }
}
