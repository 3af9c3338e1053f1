/*
 * Checks the end cards by two routes that meet in the panels' shared tally. Some tests play a
 * level to its loss and read the card; others write the tally by hand and open the card with
 * ShowEnd, which must come after the numbers are set. Two tests also step a LevelWatcher beside
 * the game, so that its report and the card can be held to the same counts. xUnit builds a new
 * fixture for each case, so no tally carries over from one to the next.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>What the end cards say: the real reason for a loss, the level's numbers, and stars that mean something.</summary>
public sealed class EndCardTests : HudFixture
{
    /// <summary>
    /// The first string picks a branch of the test's switch, the second is the exact card text.
    /// What splits the boss losses is the shots left when the boss arrives: 3 unfired give "The
    /// boss reached you!", while 2 fired of 2, or 0 from the start, give "Out of shots!".
    /// </summary>
    public static TheoryData<string, string> Losses => new()
    {
        { "no slime left", "No slime left!" },
        { "boss with shots left", "The boss reached you!" },
        { "boss after the last shot", "Out of shots!" },
        { "boss with no shot at all", "Out of shots!" },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void The_failure_card_names_how_the_level_was_lost(string how, string reason)
    {
        switch (how)
        {
            case "no slime left":
                Tap(Panels.start_button);
                Player.HitTrigger(AHazard());
                break;
            case "boss with shots left":
                ToTheFight(3);
                break;
            case "boss after the last shot":
                ToTheFight(2);
                FireAway();
                FireAway();
                break;
            // Also takes any string the cases above don't match, so a mistyped key in the data
            // would run as the fight with no shots.
            default:
                ToTheFight(0);
                break;
        }

        RunUntilEndCard("the level ended");
        Assert.True(Panels.fail_end.ActiveSelf);
        Assert.Equal(reason, Panels.fail_reason!.text);
    }

    [Fact]
    public void The_level_report_counts_the_shots_fired_like_the_card()
    {
        var watcher = new LevelWatcher();
        ToTheFight(4);
        FireAway();
        // The watcher looks after the first shot but not between the next two, so the report must
        // reach 3 without a look per shot.
        watcher.AfterFrame(Host.Runtime);
        FireAway();
        FireAway();
        // The frame limit ends the loop if no card comes up, leaving the asserts below to fail
        // instead of the test hanging.
        while (!Panels.end_panel.ActiveSelf && Host.Frames < 5000)
        {
            Host.Step();
            watcher.AfterFrame(Host.Runtime);
        }

        var report = Assert.Single(watcher.reports);
        Assert.Equal(3, report.shots);
        Assert.Equal(3, Panels.tally.shots_fired);
        Assert.Contains("shots  3", report.ToString(), StringComparison.Ordinal);
        // Matched whole, with the three spaces and the line break, so a change of the card's
        // layout fails here too.
        Assert.Equal("Slimes merged 0   Parts lost 0\nShots fired 3   Hits 0", Panels.fail_numbers!.text);
    }

    [Fact]
    public void The_cut_that_takes_the_last_slime_is_a_part_lost_once()
    {
        var watcher = new LevelWatcher();
        Tap(Panels.start_button);
        var hazard = AHazard();
        Player.HitTrigger(hazard);
        // Touches after the last slime is gone (a spine group's next spikes) take nothing more.
        Player.HitTrigger(hazard);
        while (!Panels.end_panel.ActiveSelf && Host.Frames < 5000)
        {
            Host.Step();
            watcher.AfterFrame(Host.Runtime);
        }

        var report = Assert.Single(watcher.reports);
        Assert.Equal(LossReason.NoSlimeLeft, Panels.tally.loss_reason);
        Assert.Equal(1, report.road_hits);
        Assert.Equal("Slimes merged 0   Parts lost 1\nShots fired 0   Hits 0", Panels.fail_numbers!.text);
    }

    /// <summary>
    /// The second star goes with no part lost, the third with as many hits as shots. So 0 lost with
    /// 7 shots and 5 hits lights the first two, and 1 lost with 5 of 5 lights the first and third.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool, bool> StarCases => new()
    {
        // parts lost, shots fired, boss hits → second star, third star; the first is the win itself
        { 0, 5, 5, true, true, true },
        { 1, 5, 5, true, false, true },
        { 0, 7, 5, true, true, false },
        { 2, 8, 5, true, false, false },
        { 0, 6, 6, true, true, true },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void The_win_card_lights_a_star_per_rule_met(int lost, int fired, int hits, bool first, bool second, bool third)
    {
        // The merged count has no part in the stars; 9 is there to be found again in the card's
        // text.
        Panels.tally.slimes_merged = 9;
        Panels.tally.parts_lost = lost;
        Panels.tally.shots_fired = fired;
        Panels.tally.boss_hits = hits;

        Panels.ShowEnd(true);

        bool[] expected = [first, second, third];
        for (var i = 0; i < 3; i++)
        {
            // A star counts as lit by its alpha, above 0.9, not by its node being active.
            var lit = Panels.stars[i]!.color.A > 0.9f;
            Assert.True(expected[i] == lit, $"star {i + 1}: lit {lit}");
        }

        Assert.Equal($"Slimes merged 9   Parts lost {lost}\nShots fired {fired}   Hits {hits}", Panels.win_numbers!.text);
    }

    [Fact]
    public void A_lost_attempt_earns_no_star_and_a_reset_clears_the_numbers()
    {
        // The same object is read again after the reset, so the reset has to clear this tally in
        // place; putting a new one in the panels would leave the old 5s here.
        var tally = Panels.tally;
        tally.shots_fired = 5;
        tally.boss_hits = 5;
        // With 5 hits of 5 shots and no part lost a win would earn these stars, so the loss alone
        // must refuse them.
        Assert.False(tally.StarEarned(0, won: false));
        Assert.False(tally.StarEarned(2, won: false));

        Panels.ShowEnd(false);
        Tap(Panels.resume_button);

        Assert.Equal(0, tally.shots_fired);
        Assert.Equal(0, tally.boss_hits);
        Assert.Equal(LossReason.None, tally.loss_reason);
        Assert.False(Panels.fight_info!.ActiveSelf);
    }

    [Fact]
    public void Every_text_the_cards_and_the_hud_can_show_is_in_the_loaded_font()
    {
        // Three slimes against five needed hits bring up the shot warning, so its text is checked
        // along with the readout.
        ToTheEndLine(3);
        AssertDrawable();
        foreach (var reason in new[] { LossReason.NoSlimeLeft, LossReason.BossReachedYou, LossReason.OutOfShots })
        {
            // Set before ShowEnd, so that each pass has the card write a different reason.
            Panels.tally.loss_reason = reason;
            Panels.ShowEnd(false);
            AssertDrawable();
        }

        Panels.ShowEnd(true);
        AssertDrawable();
    }

    private void AssertDrawable()
    {
        Host.Scene.ForEachNode(n =>
        {
            if (n.GetComponent<UiText>() is { } label)
            {
                foreach (var c in label.text)
                {
                    // The message gives the character as at least four hex digits, U+0041 for "A",
                    // since one the font lacks may not print readably either.
                    Assert.True(UiGlyphs.CanDraw(c), $"\"{label.text}\" on {n.Name}: U+{(int)c:X4} is not loaded");
                }
            }
        });
    }

    /// <summary>
    /// Finds the first node tagged RoadGoods that has a Trap on itself or on its parent. The walk
    /// goes on after a match, so the null check is what keeps the first; finding none throws.
    /// </summary>
    private Node AHazard()
    {
        Node? found = null;
        Host.Scene.ForEachNode(n =>
        {
            if (found is null && n.Tag == "RoadGoods" && (n.GetComponent<Trap>() ?? n.Parent?.GetComponent<Trap>()) is not null)
            {
                found = n;
            }
        });
        return found ?? throw new InvalidOperationException("no trap collider in the scene");
    }
}
