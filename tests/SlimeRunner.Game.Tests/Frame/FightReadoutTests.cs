/*
 * Follows the fight's readout from the end line into the fight, against a boss that needs five
 * hits. ToTheEndLine stops where the shots are first counted and the warning is decided, while
 * ToTheFight goes on until shots can be fired. The tests then compare the panel texts with the
 * shared tally as shots and hits come in. Warning and hint share one place, so the slime count
 * passed in also decides which of them can show.
 */
using SlimeRunner.Game.Tests.Fight;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>The fight's readout, the first fight's hint and the warning when the shots cannot win.</summary>
public sealed class FightReadoutTests : HudFixture
{
    /// <summary>
    /// A null warning means none may show. Five shots for five hits is the edge that stays silent,
    /// and one shot takes the singular.
    /// </summary>
    [Theory]
    [InlineData(0, "0 shots, 5 hits needed")]
    [InlineData(1, "1 shot, 5 hits needed")]
    [InlineData(4, "4 shots, 5 hits needed")]
    [InlineData(5, null)]
    [InlineData(8, null)]
    public void The_end_line_warns_exactly_when_the_shots_are_fewer_than_the_hits_needed(int slimes, string? warning)
    {
        // Hidden before the end line, so a warning seen later was brought up by reaching it.
        Assert.False(Panels.shot_warning!.ActiveSelf);

        ToTheEndLine(slimes);

        Assert.True(Panels.fight_info!.ActiveInHierarchy);
        Assert.Equal("SHOTS LEFT " + slimes, Panels.shots_text!.text);
        Assert.Equal("HITS 0/5", Panels.hits_text!.text);
        Assert.Equal(warning is not null, Panels.shot_warning.ActiveInHierarchy);
        if (warning is not null)
        {
            Assert.Equal(warning, Panels.shot_warning_text!.text);
        }
    }

    [Fact]
    public void The_readout_follows_every_shot_and_every_hit_and_the_hint_goes_with_the_first_shot()
    {
        ToTheFight(7);
        Assert.True(Panels.fight_hint!.ActiveInHierarchy);

        RoadPlay.AimAndShoot(this, () => BossChest);
        Assert.False(Panels.fight_hint.ActiveInHierarchy);
        Assert.Equal("SHOTS LEFT 6", Panels.shots_text!.text);
        // The shot count drops on firing but the hit counts on impact, so the slime needs time to
        // fly. One hit of five then fills the bar to 0.2.
        Host.RunUntil("the aimed shot struck the boss", () => Panels.tally.boss_hits == 1, 300);
        Assert.Equal("HITS 1/5", Panels.hits_text!.text);
        Assert.Equal(0.2f, Panels.hits_fill!.fill_amount, 4);

        FireAway();
        FireAway();
        Assert.Equal("SHOTS LEFT 4", Panels.shots_text.text);
        Assert.Equal(3, Panels.tally.shots_fired);
        // Time for the two unaimed shots to land: they cost shots, 6 to 4, but add no hit.
        Host.RunSeconds(2f);
        Assert.Equal("HITS 1/5", Panels.hits_text.text);
        Assert.Equal(1, Panels.tally.boss_hits);
    }

    [Fact]
    public void Hits_past_the_win_still_count_on_the_card_but_the_readout_stops_at_the_hits_needed()
    {
        ToTheFight(7);
        for (var i = 0; i < 7; i++)
        {
            // The argument is the hits needed. Seven calls leave the tally at 7, while the text
            // stops at 5/5 and the bar at 1.
            Panels.CountBossHit(5);
        }

        Assert.Equal("HITS 5/5", Panels.hits_text!.text);
        Assert.Equal(1f, Panels.hits_fill!.fill_amount);
        Assert.Equal(7, Panels.tally.boss_hits);
    }

    [Fact]
    public void A_fight_short_of_shots_says_the_boss_is_coming_once_the_gun_opens_and_keeps_saying_it()
    {
        ToTheEndLine(3);
        Assert.Equal("3 shots, 5 hits needed", Panels.shot_warning_text!.text);
        Host.RunUntil("the gun opened", () => Value.press_move_panel.Enabled, 600);
        Host.Step();
        Assert.True(Panels.shot_warning!.ActiveInHierarchy);
        Assert.Equal(PanelController.BossComingText, Panels.shot_warning_text.text);

        FireAway();

        Assert.True(Panels.shot_warning.ActiveInHierarchy);
        Assert.Equal("SHOTS LEFT 2", Panels.shots_text!.text);
    }

    [Fact]
    public void The_hint_shows_at_the_first_fight_of_a_run_only_and_waits_while_the_warning_has_its_place()
    {
        // Two shots are short of five, so the warning takes the place and the hint is not used up:
        // it still shows in the next fight.
        ToTheFight(2);
        Assert.True(Panels.shot_warning!.ActiveInHierarchy);
        Assert.False(Panels.fight_hint!.ActiveInHierarchy);
        RunUntilEndCard("the boss reached the player");

        Tap(Panels.resume_button);
        ToTheFight(5);
        Assert.True(Panels.fight_hint.ActiveInHierarchy);
        // No shot is fired in this fight, so the hint's absence from the third one comes from
        // having been shown, not from firing.
        RunUntilEndCard("the boss reached the player");
        Assert.False(Panels.fight_hint.ActiveInHierarchy);

        Tap(Panels.resume_button);
        ToTheFight(5);
        Assert.True(Panels.fight_info!.ActiveInHierarchy);
        Assert.False(Panels.fight_hint.ActiveInHierarchy);
    }
}
