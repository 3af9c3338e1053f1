using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Tools;

/// <summary>The screenshot tool that freezes the game belongs to development runs only.</summary>
public sealed class DevelopmentToolsTests
{
    /// <summary>Starts level 1, runs on the road pressing space every 20 frames if asked, and fingerprints the world.</summary>
    private static (ulong Fingerprint, float TimeScale, float GameTime) RunOnTheRoad(bool pressSpace)
    {
        using var game = new GameFixture(frameLength: 1f / 60f);
        game.Tap(game.Panels.start_button);
        for (var i = 0; i < 240; i++)
        {
            if (pressSpace && i % 20 == 0)
            {
                game.Host.PressKey(Key.Space);
            }

            game.Host.Step();
        }

        Assert.Empty(game.Host.Find("Tools").Components);
        return (SceneFingerprint.Of(game.Host.Scene), GameTime.TimeScale, GameTime.Now);
    }

    [Fact]
    public void Space_in_a_players_run_neither_freezes_nor_changes_the_game()
    {
        var quiet = RunOnTheRoad(pressSpace: false);
        var spaced = RunOnTheRoad(pressSpace: true);

        Assert.Equal(1f, spaced.TimeScale);
        Assert.Equal(quiet, spaced);
    }
}
