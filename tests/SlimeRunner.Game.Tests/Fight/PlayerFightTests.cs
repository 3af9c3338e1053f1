/*
 * Drives the real player object through the calls a stage makes on it: preparing, performing,
 * firing, being hurt and ending a fight. Most tests call the player directly and read the state of
 * its gun, body animator and experience counter, while the end line test plays the road to get
 * there. Merging slimes is what loads the gun, so a test that wants shots merges first.
 */
using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Fight;

/// <summary>The player as the stage drives it, in the real scene.</summary>
public sealed class PlayerFightTests : GameFixture
{
    /// <summary>
    /// Counts calls of the hurt handlers that tests hand to PrepareFight.
    /// </summary>
    private int _hurt;

    private SlimeGun Gun => Player.slime_gun!;

    private Animator BodyAnimator => Player.Node.Find("Body")!.GetComponent<Animator>()!;

    /// <summary>
    /// Adds slimes through the experience counter, as the gun's allowed shots follow from that
    /// count.
    /// </summary>
    private void Merge(int slimes)
    {
        for (var i = 0; i < slimes; i++)
        {
            Player.player_exp_counter!.UpdateExp(true);
        }
    }

    [Fact]
    public void The_gun_is_found_in_the_holster_and_starts_closed_with_its_bullets_made()
    {
        Assert.Same(Player.Node.Find("Holster/SlimeGun")!.GetComponent<SlimeGun>(), Gun);
        Assert.Same(Gun, Player.Weapon);
        Assert.Same(Player.Node, Player.FighterTrans);
        Assert.False(Gun.Node.ActiveSelf);
        Assert.Equal(10, Host.Find("The-Resources/SlimeBullets").ChildCount);
    }

    [Fact]
    public void Each_merged_slime_is_one_more_shot_for_the_gun()
    {
        Merge(3);
        Assert.Equal(3, Gun.allow_bullet_count);
        // Three and nine make twelve, but the count stops at ten, the number of bullets made for
        // the gun.
        Merge(9);
        Assert.Equal(10, Gun.allow_bullet_count);
    }

    [Fact]
    public void Touching_the_end_line_stops_the_player_turns_to_the_stage_and_starts_a_fight()
    {
        RoadPlay.RunToTheEndLine(this);

        Assert.False(Player.AllowMove);
        Assert.Same(Host.Find("The-Game/FightStage/StageFollowTarget"), Value.follow_camera.follow_target);
        Assert.NotNull(Host.Find("The-Game/FightStage").GetComponent<FightStage>());
        Assert.True(BodyAnimator.GetBool("run"));
    }

    [Fact]
    public void A_holster_without_a_gun_leaves_the_player_unarmed_and_its_fight_steps_do_nothing()
    {
        // The step lets the destruction take effect before InitSlimeGun looks in the holster
        // again.
        Gun.Destroy();
        Host.Step();
        Player.InitSlimeGun();

        Assert.Null(Player.Weapon);
        Player.player_exp_counter!.UpdateExp(true);
        Player.PrepareFight(null, () => _hurt++);
        Player.OnceFight(null);
        Player.EndFight();
        Host.RunFrames(5);
        Assert.Null(Player.Weapon);
    }

    [Fact]
    public void The_hurt_handler_is_only_the_one_given_last_and_is_none_before()
    {
        // With no handler set yet, this call must simply do nothing.
        Player.GetHurt(null);
        // The different amounts tell the cases apart: 1 means only the last handler ran, 100 only
        // the first, and 101 both.
        Player.PrepareFight(null, () => _hurt += 100);
        Player.PrepareFight(null, () => _hurt += 1);

        Player.GetHurt(null);

        Assert.Equal(1, _hurt);
        Assert.True(Gun.Node.ActiveSelf);
        Assert.True(Gun.allow_draw_sight);
    }

    [Fact]
    public void Without_a_merged_slime_a_release_fires_nothing()
    {
        Player.PrepareFight(null, null);
        Host.Step();

        Player.OnceFight(null);

        Assert.All(Gun.all_bullets, b => Assert.False(b.Node.ActiveSelf));
        Assert.True(Gun.Node.ActiveSelf);
    }

    [Theory]
    [InlineData("aim", "aim", true)]
    [InlineData("win", "win", true)]
    [InlineData("dance", "aim", false)]
    public void Performances_set_the_animations_they_name(string performance, string parameter, bool expected)
    {
        Player.FightPerform(performance, null);

        Assert.Equal(expected, BodyAnimator.GetBool(parameter));
        Assert.True(Player.Node.Find("Body")!.ActiveSelf);
    }

    [Fact]
    public void Ending_the_fight_shows_the_body_again_as_a_fresh_slime_and_closes_the_gun()
    {
        // Everything EndFight has to undo is set first: experience, an extra part, another slime
        // form, the aim animation, a hidden body, an open gun and a running move panel. Without
        // this the checks below would hold even if EndFight did nothing.
        Merge(4);
        Player._slime_parts[3].SetActive(true);
        Player.slime_forms[0].SetActive(false);
        Player.slime_forms[3].SetActive(true);
        Player.FightPerform("aim", null);
        Player.FightPerform("hide_body", null);
        Player.PrepareFight(null, () => _hurt++);
        Value.press_move_panel.StartPressMove(Gun, null, null);
        Assert.False(Player.Node.Find("Body")!.ActiveSelf);

        Player.EndFight();

        Assert.True(Player.Node.Find("Body")!.ActiveSelf);
        Assert.False(BodyAnimator.GetBool("aim"));
        Assert.False(Value.press_move_panel.Enabled);
        Assert.False(Gun.Node.ActiveSelf);
        Assert.False(Gun.allow_draw_sight);
        Assert.Equal(0, Player.player_exp_counter!.exp_count);
        Assert.All(Player._slime_parts, p => Assert.False(p.ActiveSelf));
        // Only the first form may show, so the one switched on above must be off again.
        Assert.Equal([true, false, false, false], Player.slime_forms.Take(4).Select(f => f.ActiveSelf));
        Player.GetHurt(null);
        Assert.Equal(1, _hurt); // the hurt handler stays set
    }
}
