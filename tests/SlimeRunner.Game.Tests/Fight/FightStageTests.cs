/*
 * Checks the timing and scoring of FightStage with a FakeFighter on each side, whose Calls list
 * records what the stage asked of it and in what order. Begin places the player and starts the
 * stage; BeginFighting also runs the walk and the aim until the boss is prepared, which has to
 * happen before hits are dealt. Time is advanced in pairs of runs that end just before and just
 * after a deadline, so an event that comes too early fails as surely as one that comes too late.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Fight;

public sealed class FightStageTests : FightFixture
{
    private readonly FakeFighter _player;
    private readonly FakeFighter _boss;

    public FightStageTests()
    {
        _player = Fighter.AddComponent<FakeFighter>();
        _boss = BossNode.AddComponent<FakeFighter>();
        StartUp();
    }

    private FightStage Begin(Vector3 player_at)
    {
        // The position is set before FightInit because the walk to the stand position starts from
        // wherever the fighter is.
        Fighter.Position = player_at;
        var stage = Stage.AddComponent<FightStage>();
        stage.FightInit(_player);
        return stage;
    }

    /// <summary>Walks in, aims and runs until both fighters are prepared.</summary>
    private FightStage BeginFighting()
    {
        var stage = Begin(new Vector3(0f, 0f, 8f));
        Host.RunUntil("the boss was prepared for the fight", () => _boss.Calls.Contains("PrepareFight"), 200);
        return stage;
    }

    private void HitBoss(int times)
    {
        for (var i = 0; i < times; i++)
        {
            _boss.GetHurt(null);
        }
    }

    [Fact]
    public void The_player_walks_to_the_stand_position_a_tenth_per_step_including_the_climb()
    {
        var start = new Vector3(0f, 1f, 2f);
        var stage = Begin(start);
        var stand = EndLinePos + new Vector3(0f, 0f, 2f);

        Host.Step();

        Assert.Equal(stand, stage.runner_stand_pos);
        var step = Fighter.Position - start;
        Assert.Equal(0.1f, step.Length(), 4);
        // The tenth is measured along the slanted line to the stand position, so height gets its
        // share of the step: the Y part of the unit direction times 0.1.
        Assert.Equal(Vector3.Normalize(stand - start).Y * 0.1f, step.Y, 4);

        Host.RunUntil("the player arrived on the stage", () => _player.Calls.Contains("arrived"), 200);
        // Arrival is accepted within one step's length, so the player need not land exactly on the
        // stand position.
        Assert.True(Vector3.Distance(Fighter.Position, stand) <= 0.1f);
        Assert.Equal(["arrived", "aim"], _player.Calls);
    }

    [Fact]
    public void One_second_of_aim_then_the_gun_opens_the_boss_walks_and_releases_fire()
    {
        Begin(new Vector3(0f, 0f, 8f));
        Host.RunUntil("the player took aim", () => _player.Calls.Contains("aim"), 200);

        // The two runs bracket one second: nothing may have happened at 0.98 s, and the whole
        // opening sequence must be done at 1.02 s.
        Run(0.98f);
        Assert.DoesNotContain("hide_body", _player.Calls);
        Run(0.04f);

        Assert.Equal(["arrived", "aim", "hide_body", "PrepareFight"], _player.Calls);
        Assert.Equal(["PrepareFight"], _boss.Calls);
        Assert.Same(_boss, _player.Rival);
        Assert.Same(_player, _boss.Rival);
        Assert.Same(Game.Find("Fighter/MainFollowTarget2"), Value.follow_camera.follow_target);
        var panel = Value.press_move_panel;
        Assert.True(panel.Enabled);
        Assert.Same(_player.Gun, panel.move_object);
        Assert.Null(panel.MouseDownHandle);

        panel.MouseUpHandle!.Invoke();
        Assert.Equal("OnceFight", _player.Calls[^1]);
    }

    /// <summary>
    /// A null result means the fight is still undecided, as after four boss hits. A single hit on
    /// the player loses whether the boss has taken none or four.
    /// </summary>
    [Theory]
    [InlineData(4, false, null)]
    [InlineData(5, false, true)]
    [InlineData(0, true, false)]
    [InlineData(4, true, false)]
    public void Five_boss_hits_win_and_a_single_enemy_hit_loses(int boss_hits, bool player_hit, bool? result)
    {
        var stage = BeginFighting();

        HitBoss(boss_hits);
        if (player_hit)
        {
            _player.GetHurt(null);
        }

        Assert.Equal(result is not null, stage.fight_end);
        // Six seconds is well past the 3.5 s an ending takes, so in the undecided case a missing
        // panel means that no ending was started.
        Run(6f);
        if (result is null)
        {
            Assert.False(Panels.end_panel.ActiveSelf);
            Assert.DoesNotContain("stop_motion", _boss.Calls);
            Assert.True(Value.press_move_panel.Enabled);
            return;
        }

        Assert.True(Panels.end_panel.ActiveSelf);
        Assert.Equal(result.Value, Panels.win_end.ActiveSelf);
        Assert.Equal(!result.Value, Panels.fail_end.ActiveSelf);
    }

    [Fact]
    public void A_win_plays_out_over_three_and_a_half_seconds_and_the_stage_removes_itself()
    {
        var stage = BeginFighting();
        HitBoss(5);

        Assert.Equal(["PrepareFight", "stop_motion"], _boss.Calls);
        Assert.False(Value.press_move_panel.Enabled);
        Assert.Null(Value.press_move_panel.move_object);

        // The checks add up from the fifth hit: nothing at 1.98 s, EndFight at 2.02 s, the win
        // performance by 3.02 s, no panel at 3.48 s and the panel at 3.52 s.
        Run(1.98f);
        Assert.DoesNotContain("EndFight", _player.Calls);
        Run(0.04f);
        Assert.Same(Stage.Find("StageFollowTarget"), Value.follow_camera.follow_target);
        Assert.Equal("EndFight", _player.Calls[^1]);
        Assert.Equal("EndFight", _boss.Calls[^1]);
        // The level is already the next one while the end panel is still to come.
        Assert.Equal(2, LevelController.instance!.current_level);
        Assert.False(Panels.end_panel.ActiveSelf);

        Run(1.0f);
        Assert.Equal("win", _player.Calls[^1]);
        Assert.True(_player.Alive);

        Run(0.46f);
        Assert.False(Panels.end_panel.ActiveSelf);
        Run(0.04f);
        Assert.True(Panels.win_end.ActiveSelf);
        // The variable still holds the reference, so this is true because the engine's equality
        // treats a removed component as null. The lookup below confirms that the node has lost it
        // too.
        Assert.True(stage == null);
        Assert.Null(Stage.GetComponent<FightStage>());
    }

    [Fact]
    public void A_loss_kills_the_player_at_the_fights_end_and_keeps_the_level()
    {
        BeginFighting();
        HitBoss(4);
        _player.GetHurt(null);

        Run(2.02f);
        // The last two calls are compared in order: the fight must be ended before the player
        // performs its death.
        Assert.Equal(["EndFight", "dead"], _player.Calls[^2..]);
        Run(1.5f);

        Assert.DoesNotContain("win", _player.Calls);
        Assert.Equal(1, LevelController.instance!.current_level);
        Assert.True(Panels.fail_end.ActiveSelf);
    }

    [Fact]
    public void A_hit_during_the_wait_stops_the_boss_again_and_restarts_the_two_seconds()
    {
        var stage = BeginFighting();
        HitBoss(5);
        // Without a restart EndFight would come 0.5 s after the sixth hit. It must still be
        // missing 1.98 s after that hit, 3.48 s after the fifth, and be there 0.04 s later.
        Run(1.5f);

        HitBoss(1);

        Assert.Equal(6, stage.player_score);
        Assert.Equal(2, _boss.Calls.Count(c => c == "stop_motion"));
        Run(1.98f);
        Assert.DoesNotContain("EndFight", _player.Calls);
        Run(0.04f);
        Assert.Contains("EndFight", _player.Calls);
        Run(1.5f);
        Assert.True(Panels.win_end.ActiveSelf);
        // Two winning hits led to a single ending, so the level rose by one and not by two.
        Assert.Equal(2, LevelController.instance!.current_level);
    }

    [Fact]
    public void The_end_panel_shows_the_result_as_it_stands_when_it_opens()
    {
        var stage = BeginFighting();
        HitBoss(5);
        Run(1f);

        // The player hit after the win was decided: the loss threshold is met too.
        _player.GetHurt(null);

        // Five boss hits still stand here, yet the loss condition outweighs them. The level stays
        // at 1 as well, because it would advance at EndFight and the result has turned by then.
        Assert.False(stage.player_win);
        Run(3.6f);
        Assert.True(Panels.fail_end.ActiveSelf);
        Assert.False(Panels.win_end.ActiveSelf);
        Assert.Equal(1, LevelController.instance!.current_level);
    }
}
