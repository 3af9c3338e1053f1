using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Runners;

/// <summary>Steering keys behave like a stick on the road: a tap corrects a little, a hold ramps up, letting go stops.</summary>
public sealed class KeySteeringTests
{
    /// <summary>An eighth of the width between the side limits.</summary>
    private const float TapBound = 2f * RunnerSteering.MoveLimit / 8f;

    private static float SideOffset(GameFixture game) => game.Player.Node.LocalPosition.X;

    private static GameFixture Running(float frameLength)
    {
        var game = new GameFixture(frameLength: frameLength, clearRoad: true);
        game.Host.RunSeconds(0.4f);
        game.Tap(game.Panels.start_button);
        game.Host.RunSeconds(0.2f);
        return game;
    }

    [Theory]
    [InlineData(1f / 30f, Key.Right)]
    [InlineData(1f / 60f, Key.Right)]
    [InlineData(1f / 144f, Key.Right)]
    [InlineData(1f / 60f, Key.A)]
    public void A_tenth_of_a_second_tap_moves_the_slime_at_most_an_eighth_of_the_road_at_any_frame_length(float frameLength, Key key)
    {
        using var game = Running(frameLength);
        var before = SideOffset(game);

        game.Host.Input.HoldKey(key);
        game.Host.RunFrames((int)MathF.Round(0.1f / frameLength));
        game.Host.Input.ReleaseKey(key);
        game.Host.RunSeconds(1f);

        var moved = MathF.Abs(SideOffset(game) - before);
        Assert.InRange(moved, 0.01f, TapBound);
    }

    /// <summary>Runs about <paramref name="seconds"/> and returns the game time the physics steps in them covered.</summary>
    private static float Seconds(GameFixture game, float seconds)
    {
        var steps = 0;
        for (var i = (int)MathF.Round(seconds / game.Host.FrameLength); i > 0; i--)
        {
            game.Host.Step();
            steps += game.Host.Runtime.Timings.PhysicsSteps;
        }

        return steps * RunnerSteering.StepSeconds;
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_hold_reaches_the_full_rate_in_about_0_3_seconds_and_letting_go_stops_at_once(float frameLength)
    {
        using var game = Running(frameLength);
        var fullRate = RunnerSteering.SideStep(Value.auto_move_panel.key_steer_speed, 1f) / RunnerSteering.StepSeconds;

        game.Host.Input.HoldKey(Key.Left);
        game.Host.RunSeconds(0.1f);
        var early = SideOffset(game);
        var earlyTime = Seconds(game, 0.05f);
        var earlyRate = MathF.Abs(SideOffset(game) - early) / earlyTime;

        // At 0.3 s the ramp is full (and the slime still short of the side limit for the next 0.1 s).
        Seconds(game, 0.15f);
        var late = SideOffset(game);
        var lateTime = Seconds(game, 0.1f);
        var lateRate = MathF.Abs(SideOffset(game) - late) / lateTime;

        game.Host.Input.ReleaseKey(Key.Left);
        game.Host.Step();
        var released = SideOffset(game);
        game.Host.RunSeconds(0.5f);

        Assert.InRange(earlyRate, 0.1f * fullRate, 0.75f * fullRate);
        Assert.Equal(fullRate, lateRate, 0.01f * fullRate);
        Assert.Equal(released, SideOffset(game));
    }
}
