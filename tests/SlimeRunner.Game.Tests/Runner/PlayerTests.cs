/*
 * Checks how the real player, built by the game's own scene, answers changes of its counter and
 * the calls made on it in a fight. The counter tests call the counter directly instead of touching
 * goods, so what shows up in the panels, the gun and the body arrives through the handlers the
 * game has attached. The remaining tests call the player's life and fight methods and read the
 * collider, Animator and body nodes. GameFixture supplies the scene and is asked for a cleared
 * road.
 */
using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Runners;

/// <summary>The player's body, counter and fighter side, on the real player made by the real scene.</summary>
public sealed class PlayerTests() : GameFixture(clearRoad: true)
{
    /// <summary>
    /// Reads the counter from the player on each use, so a missing one fails the test at the point
    /// of use.
    /// </summary>
    private ExpCounterOver Counter => Player.player_exp_counter!;

    private void Merge(int times)
    {
        for (var i = 0; i < times; i++)
        {
            Counter.UpdateExp(true);
        }
    }

    [Theory]
    [InlineData(1, "1/10", 0.1f)]
    [InlineData(3, "3/10", 0.3f)]
    [InlineData(10, "10/10", 1f)]
    [InlineData(13, "10/10", 1f)]
    public void Counted_merges_move_the_bullet_count_and_the_form_progress(int merges, string bullets, float fill)
    {
        Merge(merges);

        Assert.Equal(bullets, Panels.bullet_count_info.text);
        Assert.Equal(fill, Panels.player_form_progress.fill_amount, 4);
        // The gun is checked when the player has one; its bullet count is capped like the display,
        // so 13 merges give 10.
        if (Player.slime_gun is { } gun)
        {
            Assert.Equal(Math.Min(merges, 10), gun.allow_bullet_count);
        }
    }

    [Fact]
    public void A_loss_from_the_top_reports_nine_and_steps_the_progress_back()
    {
        Merge(12);

        Counter.UpdateExp(false);

        // One loss at a count of 12 lands on 9, not 11, because the surplus above the top is
        // dropped first.
        Assert.Equal("9/10", Panels.bullet_count_info.text);
        Assert.Equal(0.9f, Panels.player_form_progress.fill_amount, 4);
    }

    [Fact]
    public void The_template_starts_with_every_part_hidden_and_the_first_form_shown()
    {
        Assert.Equal(10, Player._slime_parts.Length);
        Assert.All(Player._slime_parts, p => Assert.False(p.ActiveSelf));
        Assert.Equal(10, Player.slime_forms.Count);
        // Unlike the loose parts and the hanging slimes, the forms start with one shown: index 0,
        // the look that a reset goes back to.
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], Player.slime_forms.Select(f => f.ActiveSelf));
        Assert.Equal(10, Player.hang_slimes.Count);
        Assert.All(Player.hang_slimes, h => Assert.False(h.ActiveSelf));
        Assert.Equal(10, Player._merge_slime_array.Length);
    }

    [Fact]
    public void Body_parts_keep_the_layout_cutting_goods_rely_on()
    {
        // These children are looked up by index, so adding or reordering nodes in the template
        // breaks the lookup without a compile error. The skin is child 0 of the model, and
        // children 2, 4 and 6 must be among its bones.
        foreach (var part in Player._slime_parts)
        {
            var model = part.GetChild(0);
            Assert.NotNull(model.GetComponent<Animator>());
            var skin = model.GetChild(0).GetComponent<SkinnedMeshRenderer>();
            Assert.NotNull(skin);
            Assert.True(model.ChildCount >= 7);
            Assert.Contains(model.GetChild(2), skin.Bones);
            Assert.Contains(model.GetChild(4), skin.Bones);
            Assert.Contains(model.GetChild(6), skin.Bones);
            Assert.Equal(Vector3.Zero, model.GetChild(4).LocalPosition);
        }

        var hang = Player.hang_slimes[0];
        Assert.NotNull(hang.Find("UpBody"));
        // At least two materials are required, so code may use index 1 without checking.
        Assert.True(hang.Find("ChangeBall")!.GetChild(0).GetComponent<MeshRenderer>()!.Materials.Length >= 2);
        Assert.NotNull(hang.Find("Ragdoll/mixamorig:Hips"));
    }

    [Fact]
    public void The_counters_reset_brings_the_body_back_to_its_first_look()
    {
        Merge(4);
        // From here each piece of state is set by hand to something other than its first look, so
        // that a reset which skips one of them fails an assertion below.
        Player._slime_parts[3].SetActive(true);
        Player.slime_forms[0].SetActive(false);
        Player.slime_forms[3].SetActive(true);
        Player._fixed_body_index = 4;
        Player.body!.LocalScale = new Vector3(1.15f);

        Counter.ResetExpCounter();

        Assert.All(Player._slime_parts, p => Assert.False(p.ActiveSelf));
        // The count is checked as well as index 0, because showing the first form without hiding
        // form 3 would leave two bodies visible.
        Assert.Equal(1, Player.slime_forms.Count(f => f.ActiveSelf));
        Assert.True(Player.slime_forms[0].ActiveSelf);
        Assert.Equal(0, Player._fixed_body_index);
        Assert.Equal(Vector3.One, Player.body.LocalScale);
        Assert.Equal(0, Counter.exp_count);
    }

    [Fact]
    public void A_dead_player_takes_no_contacts_until_alive_again()
    {
        var collider = Player.Node.GetComponent<BoxCollider>()!;
        var die = Animator.StringToHash("die");

        Player.SwitchLife(false);
        // Contacts are stopped by disabling the collider, while the die flag drives the animation;
        // both must be undone on revival.
        Assert.False(collider.Enabled);
        Assert.True(Player.anim!.GetBool(die));

        Player.SwitchLife(true);
        Assert.True(collider.Enabled);
        Assert.False(Player.anim.GetBool(die));
    }

    [Fact]
    public void The_hurt_handler_is_the_one_given_by_the_latest_preparation()
    {
        var hits = new List<string>();
        // Being hurt before any preparation must pass quietly, and null arguments are accepted.
        Player.GetHurt(null);
        Assert.Empty(hits);

        Player.PrepareFight(null, () => hits.Add("first"));
        // The second preparation replaces the handler; if it were added instead, one hit would log
        // both names.
        Player.PrepareFight(null, () => hits.Add("second"));
        Player.GetHurt(null);

        Assert.Equal(["second"], hits);
    }

    [Fact]
    public void Performances_the_player_does_not_know_change_nothing()
    {
        Player.FightPerform("dance", null);
        // The body stays shown and aim stays off, so an unknown name falls through without an
        // exception or a default action.
        Assert.True(Player.body!.ActiveSelf);
        Assert.False(Player.anim!.GetBool(Animator.StringToHash("aim")));

        Player.FightPerform("aim", null);
        Player.FightPerform("hide_body", null);
        Assert.True(Player.anim.GetBool(Animator.StringToHash("aim")));
        Assert.False(Player.body.ActiveSelf);

        // One call must undo both performances, whatever their order, and also leave the press
        // panel disabled.
        Player.EndFight();
        Assert.True(Player.body.ActiveSelf);
        Assert.False(Player.anim.GetBool(Animator.StringToHash("aim")));
        Assert.False(Value.press_move_panel.Enabled);
    }
}
