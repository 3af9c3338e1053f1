/*
 * Plays whole attempts in the real scene with the road goods hidden: wait panel, run, end panel
 * and back to waiting. Start and Tap go through the real buttons, while EndWith stands in for the
 * fight by stopping the player, raising the level and showing the end panel. AssertWaitingOn then
 * checks the complete waiting state after a reset, so a new piece of state that a reset must
 * restore belongs there. The order of Start, EndWith and Tap matters, since the next or resume
 * button can be tapped once its end panel is up.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>Waiting, playing, the end panel and back, through the real buttons.</summary>
public sealed class AttemptFlowTests() : GameFixture(clearRoad: true)
{
    /// <summary>
    /// Levels count from 1 and the road children from 0, so level 1 reads child 0.
    /// </summary>
    private Vector3 StartOf(int level) => GameRoads.GetChild(level - 1).Find("StartSection/StartPos")!.Position;

    private void Start()
    {
        Tap(Panels.start_button);
        Host.RunFrames(5);
    }

    /// <summary>Stops the player and moves the level number as wins would, then shows the end panel as the fight does.</summary>
    private void EndWith(bool win, int levelUps = 1)
    {
        // Control ends before the level moves, and the level moves before the panel shows, so the
        // later tap on the next button resets onto the new level's road. A loss runs the loop zero
        // times and leaves the level as it was.
        PlayerManager.instance!.EndControl();
        for (var i = 0; i < (win ? levelUps : 0); i++)
        {
            Levels.GameLevelUp();
        }

        Panels.ShowEnd(win);
        Host.Step();
    }

    private void AssertWaitingOn(int level)
    {
        Assert.False(Panels.end_panel.ActiveSelf);
        Assert.True(Panels.wait_panel.ActiveSelf);
        Assert.Equal("Level" + level, Panels.level_info.text);
        Assert.Equal("0/10", Panels.bullet_count_info.text);
        Assert.Equal(0f, Panels.player_form_progress.fill_amount);
        Assert.Same(Panels.runner_mode_images[0], Panels.pre_player_image.sprite);
        Assert.Same(Panels.runner_mode_images[1], Panels.next_player_image.sprite);
        // Exactly one of the six roads may be active, the one at index level - 1.
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(i == level - 1, GameRoads.GetChild(i).ActiveSelf);
        }

        Assert.Same(Player.Node.Find("MainFollowTarget"), Value.follow_camera.follow_target);
        // The carrier holds the position along the road and the player sits at zero inside it, so
        // an offset left over from the last run would show up in one of these two checks.
        Assert.True(Vector3.Distance(StartOf(level), Carrier.Position) < 1e-3f);
        Assert.Equal(Vector3.Zero, Player.Node.LocalPosition);
        Assert.False(Player.AllowMove);
    }

    [Fact]
    public void The_start_button_lets_the_player_run()
    {
        var before = Carrier.Position;

        Start();

        Assert.False(Panels.wait_panel.ActiveSelf);
        Assert.True(Panels.game_panel.ActiveSelf);
        Assert.True(Player.AllowMove);
        Assert.True(Player.anim!.GetBool(Animator.StringToHash("run")));
        Assert.True(Vector3.Distance(before, Carrier.Position) > 0.2f);
    }

    [Fact]
    public void Touching_the_end_line_stops_the_runner_and_turns_the_camera_to_the_stage()
    {
        Start();

        RunUntilStopped();

        Assert.False(Player.AllowMove);
        Assert.True(Player.anim!.GetBool(Animator.StringToHash("run")), "the run animation stays on for the walk in");
        Assert.Same(Host.Find("The-Game/FightStage/StageFollowTarget"), Value.follow_camera.follow_target);
        var endLine = Host.Find("The-Game/FightStage/EndLine").Position;
        // The runner must halt at the line or up to two units short of it, not beyond it.
        Assert.InRange(Carrier.Position.Z, endLine.Z - 2f, endLine.Z);
    }

    [Fact]
    public void Next_after_a_win_resets_the_world_on_the_next_road()
    {
        Start();
        Host.RunFrames(200);
        EndWith(win: true);
        Assert.True(Panels.win_end.ActiveSelf);
        Assert.False(Panels.fail_end.ActiveSelf);

        Tap(Panels.next_button);

        AssertWaitingOn(2);
    }

    [Fact]
    public void Retry_after_a_failure_keeps_the_level_and_its_road()
    {
        // The win comes first so that the loss happens on level 2. On level 1, keeping the level
        // could not be told from falling back to the first one.
        Start();
        EndWith(win: true);
        Tap(Panels.next_button);
        Start();
        Host.RunFrames(100);
        EndWith(win: false);
        Assert.True(Panels.fail_end.ActiveSelf);
        Assert.False(Panels.win_end.ActiveSelf);

        Tap(Panels.resume_button);

        AssertWaitingOn(2);
    }

    [Fact]
    public void Six_wins_in_a_row_go_through_every_road_and_wrap_to_the_first()
    {
        // The loop variable is the level expected after the win. The sixth win would give 7, which
        // has no road, so level 1 is expected instead, and its label reads "Level1" again.
        for (var level = 2; level <= 7; level++)
        {
            Start();
            EndWith(win: true);
            Tap(Panels.next_button);

            AssertWaitingOn(level == 7 ? 1 : level);
        }
    }

    [Fact]
    public void After_a_reset_the_start_button_runs_again_from_the_roads_start()
    {
        Start();
        Host.RunFrames(300);
        EndWith(win: false);
        Tap(Panels.resume_button);
        var start = Carrier.Position;
        // Thirty idle frames show that no movement from the earlier run is left over to push the
        // carrier before the button is pressed.
        Host.RunFrames(30);
        Assert.Equal(start, Carrier.Position);

        Start();

        Assert.True(Player.AllowMove);
        Assert.Equal(0, Player.move_path!.next_point_index);
        Assert.True(Vector3.Distance(start, Carrier.Position) > 0.2f);
    }

    [Fact]
    public void A_reset_while_waiting_runs_the_whole_sequence_again()
    {
        // No attempt has been played here, so the reset must also work on a world that is already
        // in its starting state.
        Panels.ResetHandle();
        Host.Step();

        AssertWaitingOn(1);
    }
}
