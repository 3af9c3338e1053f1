/*
 * Plays complete levels through pointer input and checks how a fight ends and what the reset
 * leaves behind. A test lets RoadPlay run the road until the gun opens, then either fires nothing
 * or calls ShootWhenAimed, and waits for the end panel. The panel and the fight's result are read
 * before its button is tapped, because the tap starts the reset that AssertResetOn then compares
 * with a fresh level. The properties look their nodes up in the running scene at each use.
 */
using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Fight;

/// <summary>
/// Whole games in the real scene, played through the pointer: the start button, the road, the fight (aiming with the
/// gun's sight, one release per shot), the end panel's button, and the reset that follows.
/// </summary>
public sealed class FightGameTests : GameFixture
{
    private Node Stage => Host.Find("The-Game/FightStage");

    private Boss Boss => Stage.Find("Boss")!.GetComponent<Boss>()!;

    private SlimeGun Gun => Player.slime_gun!;

    private Vector3 BossChest => Stage.Find("Boss/Ragdoll/Body/Chest")!.Position + new Vector3(0f, 0.6f, 0f);

    /// <summary>
    /// Plays a shot as a patient player would: waits until the last bullet has landed and the boss is up, then drags
    /// the sight onto its chest and lets go.
    /// </summary>
    private void ShootWhenAimed()
    {
        // Shots are taken from the high end, so the bullet fired last sits at the index equal to
        // the shots left: after firing with 8, 7 remain and it is all_bullets[7]. A full gun has
        // no such index, hence null.
        var flying = Gun.allow_bullet_count < Gun.bullet_count ? Gun.all_bullets[Gun.allow_bullet_count] : null;
        // A boss hit does not end the push, so is_pushed alone would keep this waiting on a bullet
        // that already stuck. A miss counts as landed once its push runs out.
        Host.RunUntil("the boss got up", () => (flying is null || !flying.is_pushed || flying.boss_stick || flying.wall_stick) && !Boss.is_down, 900);
        // The chest goes in as a delegate, so its position is read again each frame while the boss
        // moves.
        RoadPlay.AimAndShoot(this, () => BossChest);
    }

    private void AssertResetOn(int level)
    {
        Assert.True(Panels.wait_panel.ActiveSelf);
        Assert.False(Panels.end_panel.ActiveSelf);
        Assert.Equal("Level" + level, Panels.level_info.text);
        Assert.Equal("0/10", Panels.bullet_count_info.text);
        for (var i = 0; i < 6; i++)
        {
            // Levels count from 1 and roads from 0, so level 2 expects child 1 active and the
            // other five inactive.
            Assert.Equal(i == level - 1, GameRoads.GetChild(i).ActiveSelf);
        }

        Assert.Null(Stage.GetComponent<FightStage>());
        var start = GameRoads.GetChild(level - 1).Find("StartSection/StartPos")!.Position;
        Assert.True(Vector3.Distance(start, Carrier.Position) < 1e-3f);
        Assert.True(Player.Node.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(Player.anim!.GetBool(Animator.StringToHash("die")));
        Assert.False(Player.anim.GetBool(Animator.StringToHash("win")));
        Assert.True(Player.Node.Find("Body")!.ActiveSelf);
        Assert.Same(Player.Node.Find("MainFollowTarget"), Value.follow_camera.follow_target);

        Assert.False(Gun.Node.ActiveSelf);
        Assert.False(Value.press_move_panel.Enabled);
        foreach (var bullet in Gun.all_bullets)
        {
            Assert.False(bullet.Node.ActiveSelf);
            Assert.False(bullet.boss_stick || bullet.wall_stick);
            Assert.Empty(bullet.used_spring_joint);
        }

        // A reset leaves its joints on the walls switched off, so this looks for enabled ones
        // instead of expecting none.
        Assert.DoesNotContain(Stage.Find("BrickWalls")!.Children.SelectMany(w => w.GetComponents<SpringJoint>()), j => j.Enabled);
        Assert.False(Boss.is_down);
        Assert.False(Boss.is_walking);
        Assert.Equal(Stage.Find("BossPos")!.Position, Boss.Node.Position);
        Assert.Equal(Vector3.Zero, Boss.body_bones.LocalPosition);
        Assert.Equal(RagdollState.Alive, Stage.Find("Boss/Ragdoll")!.GetComponent<ActiveRagdoll>()!.State);
    }

    [Fact]
    public void A_fight_without_shots_is_lost_and_retry_brings_the_same_level_back_whole()
    {
        RoadPlay.RunToTheFight(this);
        Assert.True(Gun.allow_bullet_count > 0);

        Host.RunUntil("the boss reached the player", () => Panels.end_panel.ActiveSelf, 2000);
        Assert.True(Panels.fail_end.ActiveSelf);
        Assert.False(Panels.win_end.ActiveSelf);
        Assert.True(Player.anim!.GetBool(Animator.StringToHash("die")));
        Assert.True(Vector3.Distance(Player.Node.Position, Boss.body_bones.Position) <= 3.7f);
        Assert.Equal(1, Levels.current_level);

        Tap(Panels.resume_button);
        AssertResetOn(1);
    }

    [Fact]
    public void Slimes_gathered_on_the_road_are_the_shots_that_beat_the_boss_and_none_is_left_for_level_two()
    {
        RoadPlay.RunToTheFight(this);
        var shots = Gun.allow_bullet_count;
        // Five hits win the fight and the gun holds ten bullets, so fewer than five gathered
        // slimes would make the rest of the test impossible.
        Assert.InRange(shots, 5, 10);

        for (var shot = 0; shot < 5; shot++)
        {
            ShootWhenAimed();
        }

        Host.RunUntil("the end panel came up", () => Panels.end_panel.ActiveSelf, 600);
        Assert.True(Panels.win_end.ActiveSelf);
        Assert.False(Panels.fail_end.ActiveSelf);
        Assert.Equal(2, Levels.current_level);
        // Each release must cost exactly one shot: with 8 gathered, 3 remain. Together with the
        // five stuck bullets below, this shows that none missed.
        Assert.Equal(shots - 5, Gun.allow_bullet_count);
        Assert.Equal(5, Gun.all_bullets.Count(b => b.boss_stick));
        Assert.True(Player.anim!.GetBool(Animator.StringToHash("win")));

        Tap(Panels.next_button);
        AssertResetOn(2);
        Assert.Equal("Level2", Panels.level_info.text);
        Assert.True(GameRoads.GetChild(1).ActiveSelf);
        Assert.Equal(0, Gun.allow_bullet_count);

        // Level two with nothing merged: the shots left over from level one are gone, the gun and the HUD agree,
        // and releases fire nothing.
        ClearRoad();
        RoadPlay.RunToTheFight(this);
        Assert.Equal(0, Player.player_exp_counter!.exp_count);
        Assert.Equal("0/10", Panels.bullet_count_info.text);
        Assert.Equal(0, Gun.allow_bullet_count);
        // The same press, drag and release that fired in level one is repeated here, so the empty
        // gun is what keeps the bullets hidden.
        for (var shot = 0; shot < 3; shot++)
        {
            RoadPlay.AimAndShoot(this, () => BossChest);
        }

        Assert.All(Gun.all_bullets, b => Assert.False(b.Node.ActiveSelf || b.is_pushed));
        Assert.Equal("0/10", Panels.bullet_count_info.text);
        Assert.Equal(0, Gun.allow_bullet_count);
    }
}
