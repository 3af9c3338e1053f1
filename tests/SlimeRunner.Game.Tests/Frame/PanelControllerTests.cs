/*
 * Drives the panel controller directly and reads the result back from the UI nodes: fill amounts,
 * texts, sprites and which panels are active. Each test sets or relies on a known starting state,
 * because several calls only make sense relative to what was shown before.
 */
namespace SlimeRunner.Game.Tests.Frame;

/// <summary>The panel controller's indicators and end panel, on the real UI.</summary>
public sealed class PanelControllerTests : GameFixture
{
    [Fact]
    public void The_progress_steps_by_a_share_of_the_need_and_is_clamped()
    {
        // The step is 1 / 5 = 0.2, so 0.9 would rise to 1.1 and is held at 1. The step down then
        // starts from the clamped value and gives 0.8, not 0.9.
        Panels.player_form_progress.fill_amount = 0.9f;

        Panels.UpdatePlayerFormProgress(true, 5);
        Assert.Equal(1f, Panels.player_form_progress.fill_amount);

        Panels.UpdatePlayerFormProgress(false, 5);
        Assert.Equal(0.8f, Panels.player_form_progress.fill_amount, 5);
    }

    [Theory]
    [InlineData(0, "0/10")]
    [InlineData(7, "7/10")]
    [InlineData(10, "10/10")]
    [InlineData(12, "12/10")]
    public void The_bullet_text_is_the_count_over_a_fixed_ten(int count, string text)
    {
        Panels.UpdateBulletCount(count);

        Assert.Equal(text, Panels.bullet_count_info.text);
    }

    [Fact]
    public void The_level_text_has_no_space()
    {
        Panels.SetLevelInfo(3);

        Assert.Equal("Level3", Panels.level_info.text);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void Form_pictures_show_a_form_and_the_next_one(bool levelUp, float fill)
    {
        // The level-up flag decides only the bar: empty after moving up, full after moving down.
        // The pictures are form 4 and its successor 5 in both cases.
        Panels.UpdatePlayerFormImage(levelUp, 4);

        Assert.Equal(fill, Panels.player_form_progress.fill_amount);
        Assert.Same(Panels.runner_mode_images[4], Panels.pre_player_image.sprite);
        Assert.Same(Panels.runner_mode_images[5], Panels.next_player_image.sprite);
    }

    [Fact]
    public void A_failure_after_a_win_shows_only_the_failure_part()
    {
        // The win comes first so that its part is really visible; the failure must then switch it
        // off as well as show its own.
        Panels.ShowEnd(true);
        Assert.True(Panels.win_end.ActiveSelf);
        Assert.False(Panels.fail_end.ActiveSelf);

        Panels.ShowEnd(false);

        Assert.False(Panels.game_panel.ActiveSelf);
        Assert.True(Panels.end_panel.ActiveSelf);
        Assert.True(Panels.fail_end.ActiveSelf);
        Assert.False(Panels.win_end.ActiveSelf);
    }

    [Fact]
    public void Binding_the_panels_changes_no_visibility()
    {
        // The scene is already waiting, so binding must leave the wait panel on and the other two
        // off.
        Panels.InitPanel();

        Assert.True(Panels.wait_panel.ActiveSelf);
        Assert.False(Panels.game_panel.ActiveSelf);
        Assert.False(Panels.end_panel.ActiveSelf);
        Assert.Equal(10, Panels.runner_mode_images.Length);
    }
}
