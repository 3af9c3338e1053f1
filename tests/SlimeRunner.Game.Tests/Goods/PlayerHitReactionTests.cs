/*
 * Checks how the player reacts when it meets goods on the road. Some tests call
 * HitRoadGoodsPrepare and then run RunnerReactHandle by hand, which splits the moment of contact
 * from the end of the reaction. Others go through Touch and let the host step frames, so the goods
 * drive the reaction to its end. Two numbers tell the stages apart: Count changes at the contact,
 * while Fixed rises when a merge ends. Part and Form show what the body looks like at each stage.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Goods;

public sealed class PlayerHitReactionTests : PlayerGoodsFixture
{
    /// <summary>
    /// The last name matches no kind of goods, so the list also covers the fallthrough: an unknown
    /// name must act like the quiet kinds and not throw.
    /// </summary>
    public static TheoryData<string> QuietKinds => new() { "GreenBean", "RedBean", "BreakWall", "OtherGoods", "NoSuchGoods" };

    [Theory]
    [MemberData(nameof(QuietKinds))]
    public void Goods_without_a_body_reaction_only_pulse(string name)
    {
        // The reaction is chosen by the name passed in, so the player's own node can serve as the
        // touched one here.
        Player.HitRoadGoodsPrepare(Player.Node, name);

        Assert.Equal(1, Pulses.Pulses);
        Assert.Null(Player.goods_react_args);
        // With no handler and no arguments left behind, nothing can later show or hide a part for
        // this contact.
        Assert.Null(Player.RunnerReactHandle);
        Assert.Equal(0, Count);
    }

    [Fact]
    public void A_merge_names_the_hanging_slime_and_its_end_shows_the_part_and_waves()
    {
        var slime = Slimes()[0];
        Player.HitRoadGoodsPrepare(slime.Node, "Slime");
        Assert.Equal([Player.hang_slimes[0]], Player.goods_react_args!);
        Assert.NotNull(Player.RunnerReactHandle);
        // The slime is kept under the index of the part it will become, which lets a later cut
        // find the merge it has to stop.
        Assert.Same(slime, Player._merge_slime_array[0]);
        // The count and its label move at the contact, before the part is shown. Fixed follows
        // when the handler runs below.
        Assert.Equal(1, Count);
        Assert.Equal("1/10", Game.Panels.bullet_count_info.text);

        // Running the handler by hand ends the merge at once, without waiting for the slime to fly
        // in.
        Player.RunnerReactHandle!();
        Assert.True(Part(0).ActiveSelf);
        Assert.True(Form(0).ActiveSelf);
        Assert.Equal(1, Fixed);
        var wave = Part(0).GetChild(0).GetComponent<Animator>()!;
        Assert.True(wave.GetBool("wave"));
        // The wave is a timed state: it is on right after the merge and must have been switched
        // off within 2.1 seconds.
        Host.RunSeconds(2.1f);
        Assert.False(wave.GetBool("wave"));
    }

    [Fact]
    public void Finished_merges_replace_the_part_and_form_before()
    {
        var progress = Game.Panels.player_form_progress.fill_amount;
        MergeFinished(2);

        Assert.Equal(2, Count);
        Assert.Equal(2, Fixed);
        Assert.False(Part(0).ActiveSelf);
        Assert.True(Part(1).ActiveSelf);
        Assert.False(Form(0).ActiveSelf);
        Assert.True(Form(1).ActiveSelf);
        // Each merge fills a tenth of the bar, so two add 0.2. The comparison is relative because
        // the bar need not start at zero.
        Assert.Equal(progress + 0.2f, Game.Panels.player_form_progress.fill_amount, 3);
        Assert.Equal(2, Pulses.Pulses);
    }

    public static TheoryData<string> Cutters => new() { "Trap", "Pipe", "GroundSpineGroup", "Bomb" };

    [Theory]
    [MemberData(nameof(Cutters))]
    public void A_cut_after_a_finished_merge_hides_the_form_now_and_the_part_when_the_cut_ends(string name)
    {
        MergeFinished(1);
        // A bare node is enough, since the name selects the cut and the node is merely handed on
        // in the arguments.
        var touched = new Node("Touched", Game.Host.Scene);

        Player.HitRoadGoodsPrepare(touched, name);

        var part0Mesh = Part(0).GetChild(0).GetChild(0).GetComponent<SkinnedMeshRenderer>();
        // The order matters to whoever receives the arguments: first the mesh of the part being
        // cut, then the node that was touched.
        Assert.Equal(new object[] { part0Mesh!, touched }, Player.goods_react_args!);
        Assert.Equal(0, Count);
        Assert.Equal(0, Fixed);
        Assert.False(Form(0).ActiveSelf);
        // Form and count drop at the contact, but the part stays visible while the cut lasts. The
        // handler hides it at the end.
        Assert.True(Part(0).ActiveSelf);

        Player.RunnerReactHandle!();
        Assert.False(Part(0).ActiveSelf);
        Assert.All(Player._slime_parts, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void A_trap_during_the_top_merge_stops_it_and_cuts_that_part()
    {
        MergeFinished(1);
        var slime = Slimes()[1];
        Touch(slime);
        // Three frames leave the second merge in flight: Count is already 2 while Fixed is still
        // 1.
        Host.RunFrames(3);
        Assert.Equal(2, Count);
        Assert.Same(slime, Player._merge_slime_array[1]);

        var trap = PlacedTrap<GroundSpineGroup>();
        // Keeping the trap on the player holds the cut open, so the state during the cut can be
        // checked before it ends.
        BringToPlayer(trap);
        Touch(trap);

        Assert.Null(slime.timer_event);
        // Part 1 is shown although its merge did not finish, so that there is something to cut.
        // Fixed stays at 1, because that merge was not counted as finished.
        Assert.True(Part(1).ActiveSelf);
        Assert.Equal(1, Count);
        Assert.Equal(1, Fixed);
        Assert.True(Form(0).ActiveSelf);

        SendAway(trap);
        Host.Step();
        Assert.False(Part(1).ActiveSelf);
        // Waiting well past the length of a merge shows that the stopped one does not end late and
        // bring part 1 back.
        Host.RunSeconds(3f);
        Assert.Equal(1, Fixed);
        Assert.False(Part(1).ActiveSelf);
        Assert.True(Part(0).ActiveSelf);
    }

    [Fact]
    public void Two_merges_under_way_finish_each_on_its_own_part()
    {
        var slimes = Slimes();
        // Contact order sets the part index, distance sets the landing order. Touching the far
        // slime first gives it index 0, yet the near one, 0.5 away with index 1, arrives before
        // it.
        var far = slimes.OrderByDescending(s => Vector3.Distance(s.Node.Position, Player.Node.Position)).First();
        var near = slimes.First(s => s != far);
        near.Node.Position = Player.Node.Position + new Vector3(0f, 0f, 0.5f);
        Touch(far);
        Touch(near);

        // The later contact (index 1) lands first: it shows part 1 without touching part 0's merge.
        Host.RunUntil("the first merge finished", () => Fixed == 1, 600);
        // Fixed is 1 here while the visible part is index 1, so Fixed counts finished merges and
        // does not name the part that landed.
        Assert.True(Part(1).ActiveSelf);
        Assert.True(Form(1).ActiveSelf);
        Host.RunUntil("the second merge finished", () => Fixed == 2, 600);
        Assert.True(Part(0).ActiveSelf);
        Assert.True(Form(0).ActiveSelf);
        Assert.Equal(2, Count);
    }

    [Fact]
    public void A_bomb_with_no_part_left_blows_up_by_itself_and_the_failure_panel_follows_half_a_second_later()
    {
        var bomb = ABomb();
        var fx = Game.Host.Find("The-Resources/PublicFX/BombFX").GetComponent<ParticleEffect>()!;
        Touch(bomb);

        Assert.False(bomb.Node.ActiveSelf);
        // With no part to lose, the bomb hides without being marked as triggered, unlike the bomb
        // that takes a part in the next test.
        Assert.False(bomb.is_trigger);
        Assert.True(fx.IsPlaying);
        Assert.Equal(bomb.Node.Position, fx.Node.Position);
        Assert.True(Dead);
        Assert.False(Player.AllowMove);
        Assert.False(Player.Node.GetComponent<BoxCollider>()!.Enabled);

        // A frame is 0.02 s, so half a second is 25 frames. Checking after 24 and after 26
        // brackets that moment without resting on the exact frame.
        Host.RunFrames(24);
        Assert.False(Game.Panels.fail_end.ActiveInHierarchy);
        Host.RunFrames(2);
        Assert.True(Game.Panels.fail_end.ActiveInHierarchy);
    }

    [Fact]
    public void A_bomb_with_a_part_flashes_the_shield_and_takes_the_part()
    {
        MergeFinished(2);
        var shield = Player.Node.Find("SlimeShield")!;
        var bomb = ABomb();
        Touch(bomb);

        Assert.Equal(new Vector3(0.4f), shield.LocalScale);
        Assert.False(bomb.Node.ActiveSelf);
        Assert.True(bomb.is_trigger);
        Assert.Equal(1, Count);
        // A bomb takes its part during the contact itself, with no frame run in between, whereas a
        // trap leaves the part visible until its cut ends.
        Assert.False(Part(1).ActiveSelf);
        Assert.True(Part(0).ActiveSelf);
        Assert.False(Dead);

        Host.Step();
        // The shield starts at 0.4 and grows by 0.02 in a frame. It must be back at zero scale
        // within the 0.55 seconds that follow.
        Assert.Equal(0.42f, shield.LocalScale.X, 4);
        Host.RunSeconds(0.55f);
        Assert.Equal(Vector3.Zero, shield.LocalScale);
    }

    [Fact]
    public void Beyond_ten_parts_merges_grow_the_body_and_the_first_cut_shrinks_it_back()
    {
        // Taken before the ten merges, because Slimes() leaves out goods that are no longer
        // active.
        var slimes = Slimes();
        MergeFinished(10);
        Assert.Equal("10/10", Game.Panels.bullet_count_info.text);
        var body = Player.body!;

        for (var i = 0; i < 2; i++)
        {
            // Each contact starts with no handlers, as the runner's notice makes sure.
            Player.RunnerReactHandle = null;
            Player.HitRoadGoodsPrepare(slimes[i].Node, "Slime");
            // Merges eleven and twelve have no part of their own and are given hanging slimes 0
            // and 1.
            Assert.Equal([Player.hang_slimes[i]], Player.goods_react_args!);
            Player.RunnerReactHandle!();
        }

        Assert.Equal(12, Count);
        // The two merges beyond ten scale the body from 1 to 1.1, while the label stays capped at
        // 10/10 although Count is 12.
        Assert.Equal(1.1f, body.LocalScale.X, 4);
        Assert.Equal("10/10", Game.Panels.bullet_count_info.text);

        var touched = new Node("Touched", Game.Host.Scene);
        Player.RunnerReactHandle = null;
        Player.HitRoadGoodsPrepare(touched, "Trap");
        Assert.Equal(Vector3.One, body.LocalScale);
        // The cut drops the surplus and one real part together: 12 falls to 10, then to 9. The
        // part being cut is therefore index 9, and form 8 becomes the visible one.
        Assert.Equal(9, Count);
        Assert.Equal("9/10", Game.Panels.bullet_count_info.text);
        Assert.Same(Part(9).GetChild(0).GetChild(0).GetComponent<SkinnedMeshRenderer>(), Player.goods_react_args![0]);
        Assert.True(Form(8).ActiveSelf);
        Assert.True(Part(8).ActiveSelf);
        Assert.False(Form(9).ActiveSelf);
        Assert.Equal(9, Fixed);
    }

    [Fact]
    public void A_game_reset_brings_the_dead_player_back()
    {
        // No slime has been merged, so this first contact finds no part to take and kills the
        // player.
        Touch(PlacedTrap<GroundSpineGroup>());
        Assert.True(Dead);

        Player.GameReset();

        Assert.False(Dead);
        // The collider has to come back along with the animator flag, or the revived player would
        // meet no goods.
        Assert.True(Player.Node.GetComponent<BoxCollider>()!.Enabled);
    }
}
