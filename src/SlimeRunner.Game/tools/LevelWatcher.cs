using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Watches a running game from outside and writes one <see cref="LevelReport"/> each time the end panel appears:
/// merges are the merges that began (a slime whose merge a cut stopped stays on the road and may merge again), road
/// hits the hazards that reacted, boss hits the fight's score, shots the bullets out. Each report counts one attempt:
/// the count starts again at every reset, also at Restart level, whose attempt ends without a report.
/// Call <see cref="AfterFrame"/> after every frame.
/// </summary>
public sealed class LevelWatcher
{
    private readonly List<RoadGoods> _goods = [];
    private readonly HashSet<Slime> _merging = [];
    private bool _goodsFound;
    private bool _endShown;

    // The start panel is up when the game starts; only its coming back marks a new attempt.
    private bool _waitShown = true;
    private int _bossHits;
    private float _levelStart;
    private int _merged;
    private int _hits;
    private int _shots;

    public List<LevelReport> reports { get; } = [];

    public void AfterFrame(EngineRuntime runtime)
    {
        var panels = PanelController.instance;
        if (panels == null)
        {
            return;
        }

        if (!_goodsFound)
        {
            // Only slimes and hazards are counted; beans and walls are most of the goods.
            RoadGoodsSurvey.Collect(runtime.Scene, _goods);
            _goodsFound = _goods.Count > 0;
            _goods.RemoveAll(g => g is not Slime && !RoadGoodsSurvey.IsHazard(g));
        }

        // Goods forget their reaction when they are placed again, so count while the level runs.
        var hits = 0;
        foreach (var g in _goods)
        {
            if (g is Slime slime)
            {
                if (slime.timer_event != null)
                {
                    _merged += _merging.Add(slime) ? 1 : 0;
                }
                else
                {
                    _merging.Remove(slime);
                }
            }
            else if (g.is_trigger && RoadGoodsSurvey.IsHazard(g))
            {
                hits++;
            }
        }

        _hits = Math.Max(_hits, hits);

        // Fired bullets stay out (stuck or fallen) until the reset puts them away.
        if (PlayerManager.main_runner?.Weapon is SlimeGun gun)
        {
            var out_now = 0;
            var bullets = gun.all_bullets;
            for (var i = 0; i < bullets.Count; i++)
            {
                out_now += bullets[i].Node.ActiveSelf ? 1 : 0;
            }

            _shots = Math.Max(_shots, out_now);
        }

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
            reports.Add(new LevelReport(played, won, _merged, _hits, _bossHits, runtime.Clock.Time - _levelStart, _shots));
        }

        // Every reset shows the start panel again; after an end panel it also hides that panel in the same frame.
        var waiting = panels.wait_panel.ActiveInHierarchy;
        if ((!shown && _endShown) || (waiting && !_waitShown))
        {
            _merged = 0;
            _hits = 0;
            _bossHits = 0;
            _shots = 0;
            _levelStart = runtime.Clock.Time;
        }

        _endShown = shown;
        _waitShown = waiting;
    }
}
