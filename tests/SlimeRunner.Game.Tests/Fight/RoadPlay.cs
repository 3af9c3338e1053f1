using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Fight;

/// <summary>Plays a level's road through the pointer, as a player after bullets would, up to the fight.</summary>
internal static class RoadPlay
{
    /// <summary>
    /// The start button, then the road to the end line with the finger steering toward the nearest wild slime ahead,
    /// then on until the gun opens to the pointer.
    /// </summary>
    public static void RunToTheFight(GameFixture game)
    {
        game.Tap(game.Panels.start_button);
        SteerAfterSlimes(game);
        Assert.True(game.RunUntilStopped(), "the runner reached the end line");
        Assert.True(game.Host.RunUntil(() => Value.press_move_panel.Enabled, 600), "the fight opened the gun");
    }

    /// <summary>The start button and the road to the end line only.</summary>
    public static void RunToTheEndLine(GameFixture game)
    {
        game.Tap(game.Panels.start_button);
        SteerAfterSlimes(game);
        Assert.True(game.Host.Find("The-Game/FightStage").GetComponent<FightStage>() is not null, "the runner reached the end line");
    }

    private static void SteerAfterSlimes(GameFixture game)
    {
        var host = game.Host;
        var slimes = new List<Slime>();
        host.Scene.ForEachNode(n =>
        {
            if (n.GetComponent<Slime>() is { } slime && n.ActiveInHierarchy)
            {
                slimes.Add(slime);
            }
        });

        const float y = 400f;
        var middle = host.Runtime.ScreenSize.X / 2f;
        var x = middle;
        host.Press(x, y);
        host.Step();
        for (var frame = 0; frame < 6000 && game.Player.move_path is not null; frame++)
        {
            var target = 0f;
            var nearest = float.MaxValue;
            foreach (var slime in slimes)
            {
                var local = game.Carrier.InverseTransformPoint(slime.Node.Position);
                if (slime.Node.ActiveInHierarchy && local.Z > 0.3f && local.Z < Math.Min(30f, nearest))
                {
                    nearest = local.Z;
                    target = Math.Clamp(local.X, -1.8f, 1.8f);
                }
            }

            var move = Math.Clamp((target - game.Player.Node.LocalPosition.X) * 60f, -35f, 35f);
            if (x + move < 40f || x + move > host.Runtime.ScreenSize.X - 40f)
            {
                // Out of room on the screen: lift the finger and put it down in the middle again.
                host.Release();
                host.Step();
                x = middle;
                host.Press(x, y);
                host.Step();
                continue;
            }

            x += move;
            host.MoveTo(x, y);
            host.Step();
        }

        host.Release();
        host.Step();
    }
}
