/*
 * Takes the boss through a fight against a FakeFighter: the walk to the player, the single attack
 * within reach, the fall into a ragdoll when hurt, standing up again, the stop and the reset. The
 * constructor builds the boss's child nodes before it adds Boss, and runs start-up last; each test
 * then calls Prepare to begin the fight. Hits are counted through the handlers given to
 * PrepareFight, so _player_hurt counts the boss's attacks and _boss_hurt the hits it takes.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Fight;

public sealed class BossTests : FightFixture
{
    private readonly Boss _boss;
    private readonly FakeFighter _player;
    private readonly Node _body;
    private readonly Node _pelvis;
    private readonly ActiveRagdoll _ragdoll;
    private int _player_hurt;
    private int _boss_hurt;

    public BossTests()
    {
        _body = new Node("Body", BossNode);
        var ragdoll = new Node("Ragdoll", BossNode);
        _ragdoll = ragdoll.AddComponent<ActiveRagdoll>();
        // A second node called "Body", under the ragdoll: this one is the pelvis, while _body
        // hangs directly from the boss and is what distances are measured from. It is kinematic so
        // that it stays where a test puts it.
        _pelvis = new Node("Body", ragdoll) { LocalPosition = new Vector3(0f, 1f, 0f) };
        _pelvis.AddComponent<RigidBody>().IsKinematic = true;
        _boss = BossNode.AddComponent<Boss>();
        _player = Fighter.AddComponent<FakeFighter>();
        _player.PrepareFight(_boss, () => _player_hurt++);
        // Two units up, so the straight walk from (0, 0, 30) also has a vertical part to check.
        Fighter.Position = new Vector3(0f, 2f, 0f);
        StartUp();
    }

    private void Prepare() => _boss.PrepareFight(_player, () => _boss_hurt++);

    [Fact]
    public void It_walks_straight_at_the_player_and_attacks_once_within_reach()
    {
        Prepare();
        var from = BossNode.Position;

        Host.Step();

        // One step is 0.015 units per frame of 0.02 s. The way is about 30.07 units and the reach
        // 3.7, so the boss needs some 1760 frames, well under the 3000 allowed below.
        var expected = Vector3.Normalize(Fighter.Position - from) * 0.015f;
        var step = BossNode.Position - from;
        Assert.Equal(expected.X, step.X, 5);
        Assert.Equal(expected.Y, step.Y, 5);
        Assert.Equal(expected.Z, step.Z, 5);

        Host.RunUntil("the boss hurt the player", () => _player_hurt > 0, 3000);
        var distance = Vector3.Distance(Fighter.Position, _body.Position);
        // The boss stops on the first step that brings it within 3.7, so it can be at most one
        // step, 0.015, inside that distance.
        Assert.InRange(distance, 3.7f - 0.016f, 3.7f);
        Assert.False(_boss.is_walking);

        var stopped = BossNode.Position;
        // Another second within reach must bring no second attack and no further step.
        Run(1f);
        Assert.Equal(1, _player_hurt);
        Assert.Equal(stopped, BossNode.Position);
    }

    [Fact]
    public void Every_hit_scores_and_it_stands_up_two_seconds_after_the_last_one_where_its_pelvis_lies()
    {
        Prepare();
        Run(0.2f);
        // The height before the fall: the boss stands up at the pelvis's x and z but at this y.
        var y = _body.Position.Y;

        _boss.GetHurt(null);
        Assert.True(_boss.is_down);
        Assert.Equal(RagdollState.Dead, _ragdoll.State);
        var lying = BossNode.Position;
        Run(1f);
        Assert.Equal(lying, BossNode.Position); // down: no walking

        // This hit comes one second after the first and starts the two seconds again. The 1.98 s
        // below are 99 frames, so the boss is still down, and the single step after them is the
        // hundredth.
        _boss.GetHurt(null);
        Assert.Equal(2, _boss_hurt);
        _pelvis.Position = new Vector3(3f, _pelvis.Position.Y, 25f);
        Run(1.98f);
        Assert.True(_boss.is_down);
        var pelvis = _pelvis.Position; // where the limp body has slid to by now
        Host.Step();

        Assert.False(_boss.is_down);
        Assert.Equal(RagdollState.Alive, _ragdoll.State);
        // Up at the pelvis, then on with the walk in the same step: at most one walking step away.
        Assert.InRange(Vector3.Distance(new Vector3(pelvis.X, y, pelvis.Z), _body.Position), 0f, 0.0151f);
        Assert.True(_boss.is_walking);
    }

    [Fact]
    public void A_boss_that_stands_up_off_its_line_turns_to_the_player_and_still_reaches_it()
    {
        Prepare();
        Run(0.2f);
        _boss.GetHurt(null);
        // The limp body slid well to the side of the line the boss walked; it stands up there.
        _pelvis.Position = _body.Position + new Vector3(12f, 0f, 0f);
        Run(2.05f);
        Assert.False(_boss.is_down);

        // Starting 12 units to the side, the boss only gets within reach if it takes a new
        // direction from where it stands; the old one would carry it past the player.
        Host.RunUntil("the boss reached the player from where it stood up", () => _player_hurt > 0, 9000);
        Assert.InRange(Vector3.Distance(Fighter.Position, _body.Position), 3.7f - 0.016f, 3.7f);
    }

    [Fact]
    public void A_boss_that_is_down_still_attacks_a_player_within_reach()
    {
        Prepare();
        _boss.GetHurt(null);
        // 3.6 is just inside the reach of 3.7, so the next step must attack although the boss
        // cannot walk.
        Fighter.Position = _body.Position + new Vector3(0f, 0f, -3.6f);

        Host.Step();

        Assert.Equal(1, _player_hurt);
        Assert.True(_boss.is_down);
    }

    [Fact]
    public void After_stop_motion_it_never_attacks_and_a_boss_that_was_down_stays_down()
    {
        Prepare();
        _boss.GetHurt(null);
        _boss.FightPerform("stop_motion", null);
        // Stopping has to hand back the timer events of both the walk and the pending stand-up;
        // one left in use would still fire.
        Assert.DoesNotContain(TimerEvent.timer_event_list, e => e.is_used);

        // The player is well within reach, and five seconds is longer than the two after which a
        // boss that is down would stand up.
        Fighter.Position = _body.Position + new Vector3(0f, 0f, -1f);
        Run(5f);

        Assert.Equal(0, _player_hurt);
        Assert.True(_boss.is_down);
        Assert.False(_boss.is_walking);

        // A second stop leaves the pool alone: the walk's event may already serve someone else.
        var other = TimerEvent.GetTimerEvent();
        other.DoSwitchOn(null, null, TimerEventMode.Fixed);
        _boss.FightPerform("stop_motion", null);
        Assert.True(other.is_used);
    }

    [Fact]
    public void Ending_the_fight_drops_the_hurt_handler_and_the_reset_puts_it_back_on_its_mark()
    {
        Prepare();
        Run(1f);
        _boss.GetHurt(null);
        // Moves the body off the boss node, so that the reset has an offset to clear.
        _body.LocalPosition = new Vector3(2f, 0f, -4f);
        _boss.FightPerform("stop_motion", null);
        _boss.EndFight();

        // The count stays at the one hit from before EndFight, since the handler is gone.
        _boss.GetHurt(null);
        Assert.Equal(1, _boss_hurt);

        GameObserver.IndividualReset();

        Assert.False(_boss.is_down);
        Assert.Equal(RagdollState.Alive, _ragdoll.State);
        Assert.Equal(Vector3.Zero, _body.LocalPosition);
        Assert.Equal(Stage.Find("BossPos")!.Position, BossNode.Position);
        Assert.False(_boss.is_walking);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("dance")]
    public void Performances_it_does_not_act_on_change_nothing(string name)
    {
        Prepare();
        _boss.FightPerform(name, null);
        Host.Step();

        Assert.True(_boss.is_walking);
        Assert.False(_boss.is_down);
        Assert.True(_boss.WalkToStage(Vector3.One, Vector3.Zero));
        Assert.Null(_boss.Weapon);
        Assert.Same(BossNode, _boss.FighterTrans);
    }
}
