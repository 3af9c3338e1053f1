/*
 * Checks GameObserver's static handler lists and its follow effect, in which a particle node
 * tracks a target for a set time. The two reset lists keep their handlers from call to call, while
 * the general list is emptied once it has fired. All follow effects share one timer event,
 * public_timer_event, so starting another one replaces whatever was running. The times rest on
 * physics steps of 0.02 s, one to a frame.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Timers;

public sealed class GameObserverTests : TimerFixture
{
    public GameObserverTests()
    {
        GameObserver.Init();
        // One frame has passed before any test body runs, so tests measure from a GameTime.Now
        // they take themselves and not from zero.
        Host.Step();
    }

    private (Node Fx, ParticleEffect Effect) Effect(string name)
    {
        var node = new Node(name, Host.Scene);
        return (node, node.AddComponent<ParticleEffect>());
    }

    [Fact]
    public void Reset_lists_fire_in_the_order_handlers_were_added()
    {
        GameObserver.ManagersReset(); // nothing registered: nothing happens
        GameObserver.IndividualReset();
        // Both lists write to one log, so it shows the order within a list and also that a second
        // reset calls the same handlers again.
        var log = new List<string>();
        GameObserver.ManagersResetHandle += () => log.Add("player");
        GameObserver.ManagersResetHandle += () => log.Add("goods");
        GameObserver.IndividualityResetHandle += () => log.Add("gun");

        GameObserver.ManagersReset();
        GameObserver.IndividualReset();
        GameObserver.ManagersReset();

        Assert.Equal(["player", "goods", "gun", "player", "goods"], log);
    }

    [Fact]
    public void The_general_list_fires_each_handler_once_then_empties()
    {
        var fired = 0;
        GameObserver.GeneralHandle += () => fired++;
        GameObserver.GeneralHandle += () => fired += 10;
        GameObserver.UseGeneralHandle();
        GameObserver.UseGeneralHandle();
        // One firing adds 1 + 10 = 11; had the second call fired again, the sum would be 22.
        Assert.Equal(11, fired);
        Assert.Null(GameObserver.GeneralHandle);
    }

    [Fact]
    public void A_follow_effect_on_a_node_without_particles_changes_nothing()
    {
        var bare = new Node("BombFX", Host.Scene) { Position = new Vector3(1, 2, 3) };
        var target = new Node("Bomb", Host.Scene) { Position = new Vector3(9, 9, 9) };
        var ended = false;
        GameObserver.UseFollowFX(bare, target, 0.5f, () => ended = true);
        // Forty frames last 0.8 s, well past the 0.5 s asked for, so an event that had started
        // would have ended by now.
        Host.RunFrames(40);
        Assert.False(ended);
        // The shared event must stay free; the call backs out before taking it.
        Assert.False(GameObserver.public_timer_event!.is_used);
        Assert.Equal(new Vector3(1, 2, 3), bare.Position);
    }

    [Fact]
    public void A_follow_effect_moves_with_its_node_every_step_then_stops()
    {
        var (fx, effect) = Effect("BombFX");
        var target = new Node("Bomb", Host.Scene);
        var ends = 0;
        var start = GameTime.Now;
        GameObserver.UseFollowFX(fx, target, 0.5f, () => ends++);
        Assert.True(effect.IsPlaying);
        Assert.Equal(Vector3.Zero, fx.Position); // the first move waits for the next step

        var moved = 0;
        // The cap of 100 keeps the loop from running forever if the effect never stops.
        while (effect.IsPlaying && moved < 100)
        {
            // The target moves before the step, and the effect must be there after that same step,
            // the last one included.
            target.Position = new Vector3(moved, 0, 0);
            Host.Step();
            Assert.Equal(new Vector3(moved, 0, 0), fx.Position);
            moved++;
        }

        Assert.Equal(25, moved); // 25 steps of 0.02 s
        Assert.Equal(0.5f, GameTime.Now - start, 3);
        Assert.Equal(1, ends);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void A_second_follow_effect_takes_the_event_over()
    {
        var (firstFx, first) = Effect("FirstFX");
        var (secondFx, second) = Effect("SecondFX");
        var firstTarget = new Node("A", Host.Scene);
        var secondTarget = new Node("B", Host.Scene) { Position = new Vector3(5, 0, 0) };
        var firstEnds = 0;
        var secondEnds = 0;

        GameObserver.UseFollowFX(firstFx, firstTarget, 0.5f, () => firstEnds++);
        Host.RunFrames(10); // 0.2 s in
        var restart = GameTime.Now;
        GameObserver.UseFollowFX(secondFx, secondTarget, 0.5f, () => secondEnds++);
        // The first target moves only after the takeover. Its effect stays at the origin, which
        // proves that nothing follows this target any longer.
        firstTarget.Position = new Vector3(-3, 0, 0);
        Host.RunUntil("the second effect stopped", () => !second.IsPlaying, 100);

        // The time runs from the second call; the 0.2 s already used by the first effect is not
        // deducted.
        Assert.Equal(0.5f, GameTime.Now - restart, 3);
        // The replaced effect is dropped without its end handler being called.
        Assert.Equal(0, firstEnds);
        Assert.Equal(1, secondEnds);
        Assert.True(first.IsPlaying); // nobody stops the first any more
        Assert.Equal(Vector3.Zero, firstFx.Position);
        Assert.Equal(new Vector3(5, 0, 0), secondFx.Position);
    }

    [Fact]
    public void The_same_effect_called_again_moves_on_to_the_newer_node_and_restarts()
    {
        var (fx, effect) = Effect("BombFX");
        var a = new Node("A", Host.Scene) { Position = new Vector3(1, 0, 0) };
        var b = new Node("B", Host.Scene) { Position = new Vector3(2, 0, 0) };
        GameObserver.UseFollowFX(fx, a, 0.5f, null);
        Host.RunFrames(10);
        GameObserver.UseFollowFX(fx, b, 0.5f, null);
        // 24 steps make 0.48 s since the second call, just short of 0.5 s; the 25th step ends it.
        // Counted from the first call, the effect would have stopped long before.
        Host.RunFrames(24);
        Assert.True(effect.IsPlaying);
        Assert.Equal(b.Position, fx.Position);
        Host.RunFrames(1);
        Assert.False(effect.IsPlaying);
        // The second call plays the effect afresh although it was still playing.
        Assert.Equal(2, effect.PlayCount);
    }
}
