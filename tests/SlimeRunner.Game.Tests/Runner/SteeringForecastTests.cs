using System.Numerics;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Runners;

/// <summary>
/// The steering model's forecast of a drag, set against the real runner steered by the same drag through the
/// pointer: what the autopilot plans with is what the runner does.
/// </summary>
public sealed class SteeringForecastTests
{
    /// <summary>
    /// A drag as a finger makes it: pointer motion per frame for a number of frames, with a lift and a fresh press
    /// in between. Slow, fast past the speed cap, back, and hard into the side limit.
    /// </summary>
    public static TheoryData<int, int, float[]> Drags => new()
    {
        { 750, 1334, [2f, 2f, 3f, 0f, -1f, 4f] },
        { 750, 1334, [40f, 40f, -60f, 0f, 25f, 25f] },
        { 1080, 1920, [6f, -3f, 12f, 12f, -20f, 1f] },
        { 480, 640, [90f, 90f, 90f, -10f, 0f, 5f] },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_forecast_of_a_drag_is_where_the_runner_goes(int width, int height, float[] pointerSteps)
    {
        using var game = new GameFixture(width: width, height: height, clearRoad: true);
        var host = game.Host;
        game.Tap(game.Panels.start_button);
        Assert.True(game.Player.AllowMove);

        var panel = Value.auto_move_panel;
        var fit = new Vector2(panel.fit_x_ratio, panel.fit_y_ratio);
        var forecast = new SteeringForecast(game.Player.Node.LocalPosition.X);
        var farthest = 0f;
        var pointer = new Vector3(width * 0.5f, height * 0.3f, 0f);

        void Frame(bool press = false, bool release = false)
        {
            host.Step();
            forecast.Frame(pointer, host.Runtime.Timings.PhysicsSteps, fit, press, release);
            var x = game.Player.Node.LocalPosition.X;
            Assert.Equal(forecast.x, x, 5);
            farthest = MathF.Max(farthest, MathF.Abs(x));
        }

        for (var part = 0; part < pointerSteps.Length; part++)
        {
            host.Press(pointer.X, pointer.Y);
            Frame(press: true);
            for (var frame = 0; frame < 20; frame++)
            {
                pointer += new Vector3(pointerSteps[part], part % 2 == 0 ? 1.5f : -0.5f, 0f);
                host.MoveTo(pointer.X, pointer.Y);
                Frame();
            }

            host.Release();
            Frame(release: true);
            for (var frame = 0; frame < 3; frame++)
            {
                Frame();
            }

            pointer = new Vector3(width * 0.5f, height * 0.3f, 0f);
        }

        Assert.True(farthest > 0.3f, $"the drags moved the runner only {farthest}");
        Assert.True(game.Player.AllowMove);
    }
}
