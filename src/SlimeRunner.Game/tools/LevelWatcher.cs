using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Watches a running game from outside and writes one <see cref="LevelReport"/> each time the end panel appears:
/// merges and road hits are the goods that reacted during the level, boss hits the fight's score.
/// Call <see cref="AfterFrame"/> after every frame.
/// </summary>
public sealed class LevelWatcher
{
    private readonly List<RoadGoods> _goods = [];
    private bool _endShown;
    private int _bossHits;
    private float _levelStart;
    private int _merged;
    private int _hits;

    public List<LevelReport> reports { get; } = [];

    public void AfterFrame(EngineRuntime runtime)
    {
        var panels = PanelController.instance;
        if (panels == null)
        {
            return;
        }

        if (_goods.Count == 0)
        {
            RoadGoodsSurvey.Collect(runtime.Scene, _goods);
        }

        // Goods forget their reaction when they are placed again, so count while the level runs.
        var merged = 0;
        var hits = 0;
        foreach (var g in _goods)
        {
            if (g.is_trigger)
            {
                if (g is Slime)
                {
                    merged++;
                }
                else if (RoadGoodsSurvey.IsHazard(g))
                {
                    hits++;
                }
            }
        }

        _merged = Math.Max(_merged, merged);
        _hits = Math.Max(_hits, hits);

        var stage = Value.project_main?.Find("FightStage")?.GetComponent<FightStage>();
        if (stage != null)
        {
            _bossHits = Math.Max(_bossHits, stage.player_score);
        }

        var shown = panels.end_panel.ActiveInHierarchy;
        if (shown && !_endShown)
        {
            var won = panels.win_end.ActiveInHierarchy;
            var level = LevelController.instance!.current_level;
            // A win has already moved the level on.
            var played = won ? (level == 1 ? LevelController.instance.GetLevelCount() : level - 1) : level;
            reports.Add(new LevelReport(played, won, _merged, _hits, _bossHits, runtime.Clock.Time - _levelStart));
        }

        if (!shown && _endShown)
        {
            _merged = 0;
            _hits = 0;
            _bossHits = 0;
            _levelStart = runtime.Clock.Time;
        }

        _endShown = shown;
    }
}
