using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Fight;

/// <summary>
/// A fight that can no longer be won (the shots left cannot make up the hits still needed, and nothing is flying)
/// ends soon: the boss hurries and reaches the player within 3 s, and the warning says it is coming. A fight that can
/// still be won keeps the boss's own walk.
/// </summary>
public sealed class BossHurryTests : GameFixture
{
    private Node Stage => Host.Find("The-Game/FightStage");

    private FightStage Fight => Stage.GetComponent<FightStage>()!;

    private Boss Boss => Stage.Find("Boss")!.GetComponent<Boss>()!;

    private SlimeGun Gun => Player.slime_gun!;

    /// <summary>Runs to the end line and gives the gun <paramref name="shots"/> before it opens.</summary>
    private void FightWith(int shots)
    {
        RoadPlay.RunToTheEndLine(this);
        Gun.allow_bullet_count = shots;
        Host.RunUntil("the fight opened the gun", () => Value.press_move_panel.Enabled, 600);
    }

    /// <summary>One shot straight up, over the walls, where it strikes nothing.</summary>
    private void ShootAway()
    {
        Gun.Node.LocalEulerAngles = new Vector3(-70f, 0f, 0f);
        Host.Step();
        Host.Press(Host.Runtime.ScreenSize.X / 2f, 300f);
        Host.Step();
        Host.Release();
        Host.Step();
    }

    private Vector3 BossChest => Stage.Find("Boss/Ragdoll/Body/Chest")!.Position + new Vector3(0f, 0.6f, 0f);

    /// <summary>Game seconds from the hurry to the boss's attack, which decides the fight as lost.</summary>
    private float SecondsFromHurryToAttack()
    {
        Host.RunUntil("the fight could no longer be won", () => Fight.boss_hurried, 1200);
        var hurried = GameTime.Now;
        Assert.True(Boss.is_hurrying);
        Assert.True(Panels.shot_warning!.ActiveInHierarchy);
        Assert.Equal("Out of shots \u2014 the boss is coming", Panels.shot_warning_text!.text);
        Host.RunUntil("the boss attacked", () => Fight.fight_end, 1200);
        Assert.False(Fight.player_win);
        return GameTime.Now - hurried;
    }

    [Fact]
    public void Too_few_shots_from_the_start_bring_the_boss_within_3_seconds_of_the_gun_opening()
    {
        FightWith(shots: 2);
        var opened = GameTime.Now;

        var seconds = SecondsFromHurryToAttack();

        Assert.True(seconds <= 3f, $"the boss took {seconds:F2} s");
        Assert.True(GameTime.Now - opened <= 3.05f, "the hurry began as the gun opened");
    }

    [Fact]
    public void Every_shot_missed_brings_the_boss_within_3_seconds_of_the_last_one_landing_nowhere()
    {
        FightWith(shots: 5);
        for (var i = 0; i < 5; i++)
        {
            ShootAway();
            // One shot in the air may still hit: nothing hurries until the last one is down.
            Assert.False(Fight.boss_hurried, $"hurried with {Gun.allow_bullet_count} shots left");
        }

        Host.RunUntil("the last bullet stopped flying", () => !Gun.AnyBulletInFlight(), 400);
        Host.Step();
        Assert.True(Fight.boss_hurried);

        var seconds = SecondsFromHurryToAttack();

        Assert.True(seconds <= 3f, $"the boss took {seconds:F2} s");
    }

    [Fact]
    public void A_boss_knocked_down_by_the_last_shot_still_gets_up_and_arrives_within_3_seconds()
    {
        FightWith(shots: 2);
        RoadPlay.AimAndShoot(this, () => BossChest);
        RoadPlay.AimAndShoot(this, () => BossChest);
        Host.RunUntil("a hit knocked the boss down", () => Boss.is_down, 300);

        var seconds = SecondsFromHurryToAttack();

        Assert.True(seconds <= 3f, $"the boss took {seconds:F2} s");
    }

    [Fact]
    public void A_fight_that_can_still_be_won_keeps_the_boss_at_its_walk()
    {
        FightWith(shots: 5);
        var from = Boss.body_bones.Position;
        Run(3f);

        Assert.False(Fight.boss_hurried);
        Assert.False(Boss.is_hurrying);
        Assert.False(Fight.fight_end);
        Assert.False(Panels.shot_warning!.ActiveInHierarchy);
        // Its own pace: 0.015 a step, 0.75 a second.
        Assert.InRange(Vector3.Distance(from, Boss.body_bones.Position), 2.2f, 2.3f);
    }

    private void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / GameClock.FixedStep));
}
