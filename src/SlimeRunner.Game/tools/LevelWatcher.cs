using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Watches a running game from outside and writes one <see cref="LevelReport"/> each time the end panel appears,
/// with the numbers the end card shows: merges begun (a slime whose merge a cut stopped stays on the road and may
/// merge again), road hits as the parts lost on the road (every touch of a spine group that took a part, and the
/// cut that took the last slime), boss hits as the bullets that struck the boss, shots as the bullets fired. Each
/// report counts one attempt: the count starts again at every reset, also at Restart level, whose attempt ends
/// without a report. Call <see cref="AfterFrame"/> after every frame.
/// </summary>
public sealed class LevelWatcher
{
    private bool _endShown;

    // The start panel is up when the game starts; only its coming back marks a new attempt.
    private bool _waitShown = true;
    private float _levelStart;

    public List<LevelReport> reports { get; } = [];

    public void AfterFrame(EngineRuntime runtime)
    {
        var panels = PanelController.instance;
        if (panels == null)
        {
            return;
        }

        var shown = panels.end_panel.ActiveInHierarchy;
        if (shown && !_endShown)
        {
            var won = panels.win_end.ActiveInHierarchy;
            var level = LevelController.instance!.current_level;
            // A win has already moved the level on.
            var played = won ? (level == 1 ? LevelController.instance.GetLevelCount() : level - 1) : level;
            // The card's own numbers, so the line and the card never disagree; a reset clears them.
            var tally = panels.tally;
            reports.Add(new LevelReport(played, won, tally.slimes_merged, tally.parts_lost, tally.boss_hits,
                runtime.Clock.Time - _levelStart, tally.shots_fired));
        }

        // Every reset shows the start panel again; after an end panel it also hides that panel in the same frame.
        var waiting = panels.wait_panel.ActiveInHierarchy;
        if ((!shown && _endShown) || (waiting && !_waitShown))
        {
            _levelStart = runtime.Clock.Time;
        }

        _endShown = shown;
        _waitShown = waiting;
    }
}
