using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Autoplay;

/// <summary>Run alone: other tests' threads would share the runtime's caches while the bytes are counted.</summary>
[CollectionDefinition(nameof(SteadyBytesCollection), DisableParallelization = true)]
public sealed class SteadyBytesCollection;

/// <summary>
/// Steady play makes no garbage: once the first two levels have met every code path, pooled thing and physics table
/// (the body's last parts first show in the second), the steady frames of the next two allocate nothing on the game
/// thread, on the road (contacts with every kind of goods) or in the duel (shots, hits, ties to the walls).
/// </summary>
[Collection(nameof(SteadyBytesCollection))]
public sealed class SteadyBytesTests
{
    private const int WarmUpLevels = 2;
    private const int MeasuredLevels = 2;

    /// <summary>Frames into a stretch of one phase before they count: the first ones set the road or the duel up.</summary>
    private const int SettleFrames = 30;

    private enum Phase
    {
        Other,
        Running,
        Fighting,
    }

    [Fact]
    public void Steady_running_and_fighting_frames_allocate_nothing_after_the_first_levels()
    {
        using var host = new HeadlessHost(1);
        GameScene.Load(host.Runtime);
        host.Runtime.InputSource = new AutoPilot();
        var watcher = new LevelWatcher();
        var counted = new Dictionary<Phase, int> { [Phase.Running] = 0, [Phase.Fighting] = 0 };
        var bytes = new Dictionary<Phase, long> { [Phase.Running] = 0, [Phase.Fighting] = 0 };
        var allocating = new List<string>();
        var phase = Phase.Other;
        var stretch = 0;
        for (var i = 0; i < 60 * 60 * 8 && watcher.reports.Count < WarmUpLevels + MeasuredLevels; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var frame = GC.GetAllocatedBytesForCurrentThread() - before;
            var now = PhaseNow();
            stretch = now == phase ? stretch + 1 : 0;
            phase = now;
            if (phase != Phase.Other && stretch >= SettleFrames && watcher.reports.Count >= WarmUpLevels)
            {
                counted[phase]++;
                bytes[phase] += frame;
                if (frame > 0 && allocating.Count < 10)
                {
                    allocating.Add($"frame {i} ({phase}, level {watcher.reports.Count + 1}): {frame} B");
                }
            }

            watcher.AfterFrame(host.Runtime);
        }

        Assert.Equal(WarmUpLevels + MeasuredLevels, watcher.reports.Count);
        Assert.True(counted[Phase.Running] > 2000, $"only {counted[Phase.Running]} steady running frames");
        Assert.True(counted[Phase.Fighting] > 200, $"only {counted[Phase.Fighting]} steady fighting frames");
        Assert.True(bytes[Phase.Running] == 0 && bytes[Phase.Fighting] == 0,
            $"running {bytes[Phase.Running]} B, fighting {bytes[Phase.Fighting]} B: {string.Join("; ", allocating)}");
    }

    private static Phase PhaseNow()
    {
        var panels = PanelController.instance;
        if (panels?.end_panel is null || panels.end_panel.ActiveInHierarchy)
        {
            return Phase.Other;
        }

        if (PlayerManager.main_runner?.move_path is not null)
        {
            return Phase.Running;
        }

        var stage = Value.project_main?.Find("FightStage")?.GetComponent<FightStage>();
        return stage != null && !stage.fight_end ? Phase.Fighting : Phase.Other;
    }
}
