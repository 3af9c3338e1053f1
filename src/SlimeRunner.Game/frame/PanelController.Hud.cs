using System.Globalization;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// The HUD beyond the design's indicators: the road progress, the fight readout, the first fight's hint, the warning
// when the shots cannot win, and the end cards' stars, numbers and reason. Every widget here is optional: a scene
// without it simply shows less.
public sealed partial class PanelController
{
    private const string HintText = "Drag to aim, release to fire";
    /// <summary>The warning's words once the fight cannot be won and the boss hurries.</summary>
    public const string BossComingText = "Out of shots \u2014 the boss is coming";

    private const string HintKeys = "\u2190\u2191\u2193\u2192 / WASD aim, Space / Enter fire";

    private static readonly Color StarLit = Color.FromHex(0xFFC93C);
    private static readonly Color StarDim = Color.FromHex(0x2E2A4F).WithAlpha(0.18f);

    /// <summary>Shots-left texts, made once: the readout changes on every shot.</summary>
    private static readonly string[] ShotsTexts = MakeTexts("SHOTS LEFT ", "");

    private readonly LevelTally _tally = new();
    private readonly RoadProgress _road_progress = new();

    private UiImage? _progress_fill;
    private Node? _fight_info;
    private UiText? _hits_text;
    private UiImage? _hits_fill;
    private UiText? _shots_text;
    private Node? _fight_hint;
    private Node? _shot_warning;
    private UiText? _shot_warning_text;
    private readonly UiImage?[] _stars = new UiImage?[3];
    private UiText? _win_numbers;
    private UiText? _fail_reason;
    private UiText? _fail_tip;
    private UiText? _fail_numbers;
    private bool _fight_hint_shown;
    private bool _boss_coming;
    private int _shown_hits = -1;
    private int _shown_needed = -1;
    private string[] _hits_texts = [];
    private int _hits_texts_needed = -1;

    /// <summary>The numbers of the attempt being played.</summary>
    public LevelTally tally => _tally;

    public UiImage? progress_fill => _progress_fill;

    public Node? fight_info => _fight_info;

    public UiText? hits_text => _hits_text;

    public UiImage? hits_fill => _hits_fill;

    public UiText? shots_text => _shots_text;

    public Node? fight_hint => _fight_hint;

    public Node? shot_warning => _shot_warning;

    public UiText? shot_warning_text => _shot_warning_text;

    public IReadOnlyList<UiImage?> stars => _stars;

    public UiText? win_numbers => _win_numbers;

    public UiText? fail_reason => _fail_reason;

    public UiText? fail_numbers => _fail_numbers;

    private void InitHud()
    {
        var canvas = Value.project_canvas;
        _progress_fill = canvas.Find("GamePanel/RoadProgress/Fill")?.GetComponent<UiImage>();
        _fight_info = canvas.Find("GamePanel/FightInfo");
        _hits_text = _fight_info?.Find("Hits")?.GetComponent<UiText>();
        _hits_fill = _fight_info?.Find("HitsBar/Fill")?.GetComponent<UiImage>();
        _shots_text = _fight_info?.Find("Shots")?.GetComponent<UiText>();
        _fight_hint = canvas.Find("GamePanel/FightHint");
        if (_fight_hint?.Find("Text")?.GetComponent<UiText>() is { } hint)
        {
            hint.text = HintText;
        }

        if (_fight_hint?.Find("Keys")?.GetComponent<UiText>() is { } keys)
        {
            keys.text = HintKeys;
        }

        _shot_warning = canvas.Find("GamePanel/ShotWarning");
        _shot_warning_text = _shot_warning?.Find("Text")?.GetComponent<UiText>();
        for (var i = 0; i < _stars.Length; i++)
        {
            _stars[i] = _win_end!.Find("Card/Star" + (i + 1))?.GetComponent<UiImage>();
        }

        _win_numbers = _win_end!.Find("Card/Numbers")?.GetComponent<UiText>();
        _fail_reason = _fail_end!.Find("Card/Text")?.GetComponent<UiText>();
        _fail_tip = _fail_end!.Find("Card/Tip")?.GetComponent<UiText>();
        _fail_numbers = _fail_end!.Find("Card/Numbers")?.GetComponent<UiText>();
        InitFeedback();
        ClearHud();
    }

    /// <summary>The end line was reached: the readout comes up, and a plain warning when the shots cannot win.</summary>
    public void ShowFightReadout(int shots, int hits_needed)
    {
        _fight_info?.SetActive(true);
        _progress_fill?.fill_amount = 1f;
        UpdateFightShots(shots);
        UpdateFightHits(_tally.boss_hits, hits_needed);
        var short_of_shots = shots < hits_needed;
        _shot_warning?.SetActive(short_of_shots);
        if (short_of_shots && _shot_warning_text != null)
        {
            _shot_warning_text.text = string.Create(CultureInfo.InvariantCulture,
                $"{shots} {(shots == 1 ? "shot" : "shots")}, {hits_needed} hits needed");
        }
    }

    /// <summary>
    /// The gun opened: the first fight of a run says how to aim and fire. The warning, when up, has the hint's place
    /// under the gun; the hint then waits for the next fight.
    /// </summary>
    public void ShowFightHint()
    {
        if (_fight_hint_shown || _shot_warning is { ActiveSelf: true })
        {
            return;
        }

        _fight_hint_shown = true;
        _fight_hint?.SetActive(true);
    }

    public void UpdateFightShots(int shots_left)
    {
        if (_shots_text != null)
        {
            _shots_text.text = shots_left >= 0 && shots_left < ShotsTexts.Length
                ? ShotsTexts[shots_left]
                : "SHOTS LEFT " + shots_left.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// "HITS n/m". The texts for every count up to the target are made when the target is first shown (the readout
    /// opens before the duel), so a hit in the middle of the duel makes nothing.
    /// </summary>
    private string HitsText(int hits, int hits_needed)
    {
        if (_hits_texts_needed != hits_needed)
        {
            _hits_texts_needed = hits_needed;
            _hits_texts = new string[Math.Clamp(hits_needed + 1, 0, 100)];
            for (var i = 0; i < _hits_texts.Length; i++)
            {
                _hits_texts[i] = MakeHitsText(i, hits_needed);
            }
        }

        return hits >= 0 && hits < _hits_texts.Length ? _hits_texts[hits] : MakeHitsText(hits, hits_needed);
    }

    private static string MakeHitsText(int hits, int hits_needed) =>
        string.Create(CultureInfo.InvariantCulture, $"HITS {hits}/{hits_needed}");

    public void UpdateFightHits(int hits, int hits_needed)
    {
        // Bullets already in flight still land after the fifth hit: the card counts them, the readout says won.
        hits = Math.Min(hits, hits_needed);
        if (hits == _shown_hits && hits_needed == _shown_needed)
        {
            return;
        }

        _shown_hits = hits;
        _shown_needed = hits_needed;
        if (_hits_text != null)
        {
            _hits_text.text = HitsText(hits, hits_needed);
        }

        _hits_fill?.fill_amount = hits_needed > 0 ? (float)hits / hits_needed : 0f;
    }

    /// <summary>
    /// A shot was fired: counted, the readout follows, and the hint and the shots warning have done their job (the
    /// warning that the boss is coming stays up).
    /// </summary>
    public void CountShot(int shots_left)
    {
        _tally.shots_fired += 1;
        UpdateFightShots(shots_left);
        _fight_hint?.SetActive(false);
        if (!_boss_coming)
        {
            _shot_warning?.SetActive(false);
        }
    }

    /// <summary>The fight can no longer be won: the warning says the boss is on its way.</summary>
    public void ShowBossComing()
    {
        _boss_coming = true;
        _fight_hint?.SetActive(false);
        _shot_warning?.SetActive(true);
        _shot_warning_text?.text = BossComingText;
    }

    /// <summary>The boss was struck.</summary>
    public void CountBossHit(int hits_needed)
    {
        _tally.boss_hits += 1;
        UpdateFightHits(_tally.boss_hits, hits_needed);
    }

    /// <summary>Fills the card about to show: stars and numbers for a win, the reason and numbers for a loss.</summary>
    private void FillEndCard(bool is_win)
    {
        _fight_info?.SetActive(false);
        _fight_hint?.SetActive(false);
        _shot_warning?.SetActive(false);
        var numbers = string.Create(CultureInfo.InvariantCulture,
            $"Slimes merged {_tally.slimes_merged}   Parts lost {_tally.parts_lost}\nShots fired {_tally.shots_fired}   Hits {_tally.boss_hits}");
        if (is_win)
        {
            for (var i = 0; i < _stars.Length; i++)
            {
                _stars[i]?.color = _tally.StarEarned(i, true) ? StarLit : StarDim;
            }

            _win_numbers?.text = numbers;
            return;
        }

        var (reason, tip) = _tally.loss_reason switch
        {
            LossReason.NoSlimeLeft => ("No slime left!", "Grab slimes, dodge the traps!"),
            LossReason.OutOfShots => ("Out of shots!", "Merge more slimes for more shots."),
            _ => ("The boss reached you!", "Aim at the boss and let go to fire."),
        };
        _fail_reason?.text = reason;
        _fail_tip?.text = tip;
        _fail_numbers?.text = numbers;
    }

    /// <summary>A new attempt: the numbers cleared and the fight's widgets hidden; the hint stays spent for the run.</summary>
    private void ClearHud()
    {
        _tally.Clear();
        _road_progress.Clear();
        _progress_fill?.fill_amount = 0f;
        _fight_info?.SetActive(false);
        _fight_hint?.SetActive(false);
        _shot_warning?.SetActive(false);
        _boss_coming = false;
        _shown_hits = -1;
        _shown_needed = -1;
        ClearFeedback();
    }

    /// <summary>The road progress follows the runner while the game panel is up.</summary>
    private void UpdateRoadProgress()
    {
        if (_progress_fill == null || !_game_panel!.ActiveSelf || _fight_info is { ActiveSelf: true })
        {
            return;
        }

        var runner = PlayerManager.main_runner;
        if (runner == null || runner.move_carrier is not { } carrier || LevelController.instance is not { } levels)
        {
            return;
        }

        _progress_fill.fill_amount = _road_progress.Along(levels.GetCurrentRoadPath(), EndLinePosition(), carrier.Position);
    }

    private static System.Numerics.Vector3 EndLinePosition() =>
        Value.project_main.Find("FightStage/EndLine")?.Position ?? System.Numerics.Vector3.Zero;

    private static string[] MakeTexts(string before, string after)
    {
        var texts = new string[11];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = before + i.ToString(CultureInfo.InvariantCulture) + after;
        }

        return texts;
    }
}
