using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Sound;

/// <summary>
/// Scripted plays (an autoplayed win, each way to lose, a pause with the panel's sounds) between them raise every
/// cue the catalog has, and nothing the catalog lacks: a cue with no sound, or a sound no play can raise, shows here.
/// </summary>
public sealed class CueCatalogTests : HudFixture
{
    private const int LevelsWon = 2;

    [Fact]
    public void The_cues_heard_in_the_scripted_plays_are_exactly_the_catalog()
    {
        var heard = new SortedSet<string>(StringComparer.Ordinal);
        // The fixture's game first: the autopilot's host, made second, is the thread's current game when it ends.
        LoseEachWayThenPause(heard);
        WinLevels(heard);

        var catalog = new SortedSet<string>(GameSounds.Catalog().Cues.Select(c => c.Name), StringComparer.Ordinal);
        Assert.True(catalog.SetEquals(heard),
            $"never heard: [{string.Join(", ", catalog.Except(heard))}]; heard but not in the catalog: [{string.Join(", ", heard.Except(catalog))}]");
    }

    /// <summary>The autopilot plays the first levels to their wins.</summary>
    private static void WinLevels(SortedSet<string> heard)
    {
        using var host = new HeadlessHost(1);
        GameScene.Load(host.Runtime);
        host.Runtime.Audio = new CueRecorder(heard);
        host.Runtime.InputSource = new AutoPilot();
        var watcher = new LevelWatcher();
        for (var i = 0; i < 60 * 60 * 3 * LevelsWon && watcher.reports.Count < LevelsWon; i++)
        {
            host.Step();
            watcher.AfterFrame(host.Runtime);
        }

        Assert.Equal(LevelsWon, watcher.reports.Count);
        Assert.All(watcher.reports, r => Assert.True(r.won, r.ToString()));
    }

    /// <summary>No slime left, the boss reached with shots left, out of shots; a retry after each; then a pause.</summary>
    private void LoseEachWayThenPause(SortedSet<string> heard)
    {
        Host.Runtime.Audio = new CueRecorder(heard);

        // One slime counted in: a pipe takes it, then a trap finds none left.
        Player.player_exp_counter!.UpdateExp(true);
        Tap(Panels.start_button);
        Player.HitTrigger(ColliderOf<Pipe>());
        Host.RunFrames(10);
        Player.HitTrigger(ColliderOf<Trap>());
        RunUntilEndCard("no slime left");
        Assert.Equal(LossReason.NoSlimeLeft, Panels.tally.loss_reason);
        Tap(Panels.resume_button);

        ToTheFight(3);
        RunUntilEndCard("the boss reached the player");
        Assert.Equal(LossReason.BossReachedYou, Panels.tally.loss_reason);
        Tap(Panels.resume_button);

        ToTheFight(2);
        FireAway();
        FireAway();
        RunUntilEndCard("out of shots");
        Assert.Equal(LossReason.OutOfShots, Panels.tally.loss_reason);
        Tap(Panels.resume_button);

        // A pause mid-level: a switch flipped there and back, then resume.
        Tap(Panels.start_button);
        Host.PressKey(Key.Escape);
        Host.Step();
        var menu = PauseMenu.instance!;
        Assert.True(menu.is_paused);
        menu.PressItem(PauseRows.IndexOf("ReduceMotion"));
        menu.PressItem(PauseRows.IndexOf("ReduceMotion"));
        menu.PressItem(PauseRows.IndexOf("Resume"));
        Host.Step();
        Assert.False(menu.is_paused);
    }

    private Node ColliderOf<T>() where T : RoadGoods
    {
        Node? found = null;
        Host.Scene.ForEachNode(n =>
        {
            if (found is null && n.Tag == "RoadGoods" && (n.GetComponent<T>() ?? n.Parent?.GetComponent<T>()) is not null)
            {
                found = n;
            }
        });
        return found ?? throw new InvalidOperationException($"no {typeof(T).Name} collider in the scene");
    }

    /// <summary>Counts like the headless service and writes down the name of every cue and loop raised.</summary>
    private sealed class CueRecorder(SortedSet<string> heard) : AudioService
    {
        public override void EndFrame(float realSeconds)
        {
        }

        protected override void OnPlay(SoundCue cue, int variant) => heard.Add(cue.Name);

        protected override void OnMusic(SoundCue? loop, float level)
        {
            if (loop is { } l)
            {
                heard.Add(l.Name);
            }
        }
    }
}
