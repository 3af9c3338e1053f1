using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The duel at the end of a level, added to "FightStage" when the player reaches the end line and removed once the end
/// panel is up. It walks the player in, lets it aim, opens the gun to the pointer, lets the boss walk in, counts hits
/// (five on the boss win, one on the player loses) and plays the ending. Every timed step runs in physics steps on the
/// shared <see cref="Value.timer_event1"/>, so a new step always replaces the pending one.
/// </summary>
public sealed class FightStage : Component
{
    private const float StepOntoStage = 0.1f;

    private IFight? _player;
    private bool _fight_end;
    private bool _player_win;
    private IFight? _enemy;
    private Vector3 _runner_stand_pos;
    private Vector3 _runner_walk_velocity;
    private int _win_score = 5;
    private bool _fighting;
    private bool _boss_hurried;

    private Func<bool>? _walking_in;
    private Action? _on_arrived;
    private Action? _on_aim_done;
    private Action? _fire_once;
    private Action? _end_stage_fight;
    private Action? _exit_stage;
    private Action? _on_exited;
    private Action? _enemy_get_score;
    private Action? _player_get_score;

    /// <summary>Boss hits so far; −1 once the player has been hit.</summary>
    public int player_score;

    /// <summary>The player has lost when <see cref="player_score"/> is at or below this.</summary>
    public int lose_score = -1;

    public bool fight_end => _fight_end;

    public bool player_win => _player_win;

    public int win_score => _win_score;

    public IFight? enemy => _enemy;

    /// <summary>The fight could no longer be won and the boss was told to hurry.</summary>
    public bool boss_hurried => _boss_hurried;

    public Vector3 runner_stand_pos => _runner_stand_pos;

    /// <summary>Hands the stage its player; called right after the component is added, before it first runs.</summary>
    public void FightInit(IFight player) => _player = player;

    /// <summary>Clears the result; nothing in the game calls it.</summary>
    public void InitGame()
    {
        _fight_end = false;
        _player_win = false;
    }

    protected override void Start()
    {
        _fight_end = false;
        _player_win = false;
        InitStage();
        PanelController.instance?.ShowFightReadout(ShotsLeft(), _win_score);
        RivalsEnterStage();
    }

    /// <summary>The timed steps, made once per stage: they are handed out in the middle of play.</summary>
    private void MakeSteps()
    {
        _walking_in ??= () => _player!.WalkToStage(_runner_walk_velocity, _runner_stand_pos);
        _on_arrived ??= OnArrived;
        _on_aim_done ??= OnAimDone;
        _fire_once ??= () => _player!.OnceFight(_enemy);
        _end_stage_fight ??= EndStageFight;
        _exit_stage ??= ExitStage;
        _on_exited ??= OnExited;
        _enemy_get_score ??= EnemyGetScore;
        _player_get_score ??= PlayerGetScore;
    }

    /// <summary>The shots the player's gun still allows; none without a gun.</summary>
    private int ShotsLeft() => (_player?.Weapon as SlimeGun)?.allow_bullet_count ?? 0;

    public void InitStage()
    {
        _enemy = SceneLookup.Child(Node, "Boss").GetComponent<IFight>();
        _runner_stand_pos = SceneLookup.Child(Node, "EndLine").Position + new Vector3(0f, 0f, 2f);
        var to_stand = _runner_stand_pos - _player!.FighterTrans.Position;
        // Already standing there: no step at all rather than a direction made of a zero length.
        _runner_walk_velocity = to_stand.LengthSquared() > 0f ? Vector3.Normalize(to_stand) * StepOntoStage : Vector3.Zero;
    }

    public void RivalsEnterStage()
    {
        MakeSteps();
        Value.timer_event1.DoCheckDoSet(null, _walking_in!, _on_arrived, TimerEventMode.Fixed);
    }

    private void OnArrived()
    {
        _player!.FightPerform("aim", null);
        // 30 animation frames: one second of the aim pose before the gun opens.
        Value.timer_event1.DoAnimFrameDoSet(null, 30, _on_aim_done, TimerEventMode.Fixed);
    }

    private void OnAimDone()
    {
        Value.follow_camera.SelectFollow("runner_main2");
        _player!.FightPerform("hide_body", null);
        StartStageFight();
    }

    public void StartStageFight()
    {
        MakeSteps();
        _player!.PrepareFight(_enemy, _enemy_get_score);
        _enemy?.PrepareFight(_player, _player_get_score);
        // Every fight's sight starts on the boss, wherever the last fight left the gun.
        if (_player.Weapon is SlimeGun gun && _enemy is Boss boss)
        {
            gun.AimAt(boss.aim_point);
        }

        _fighting = true;
        if (_player.Weapon is IMove weapon)
        {
            Value.press_move_panel.StartPressMove(weapon, null, _fire_once);
        }

        PanelController.instance?.ShowFightHint();
    }

    // Once the shots left cannot make up the hits still needed and nothing is flying, waiting for the boss's slow
    // walk is only waiting: it hurries, and the warning says so.
    protected override void FixedUpdate()
    {
        if (!_fighting || _fight_end || _boss_hurried || _player?.Weapon is not SlimeGun gun ||
            gun.allow_bullet_count + player_score >= _win_score || gun.AnyBulletInFlight())
        {
            return;
        }

        _boss_hurried = true;
        _enemy?.FightPerform("hurry", null);
        PanelController.instance?.ShowBossComing();
    }

    /// <summary>The boss was hit: one point for the player.</summary>
    public void PlayerGetScore()
    {
        player_score += 1;
        PanelController.instance?.CountBossHit(_win_score);
        if (player_score >= _win_score)
        {
            _fight_end = true;
            _player_win = true;
        }

        JudgeBattleResult();
    }

    /// <summary>The player was hit: the enemy wins outright.</summary>
    public void EnemyGetScore()
    {
        player_score = -1;
        if (player_score <= lose_score)
        {
            if (PanelController.instance is { } panels)
            {
                panels.tally.loss_reason = ShotsLeft() > 0 ? LossReason.BossReachedYou : LossReason.OutOfShots;
            }

            _fight_end = true;
            _player_win = false;
        }

        JudgeBattleResult();
    }

    /// <summary>Once decided, every further score stops the boss again and restarts the two-second wait.</summary>
    public void JudgeBattleResult()
    {
        if (!_fight_end)
        {
            return;
        }

        MakeSteps();
        _enemy?.FightPerform("stop_motion", null);
        Value.timer_event1.DoTimerDoSet(null, 2.0f, _end_stage_fight, TimerEventMode.Fixed);
        Value.press_move_panel.EndPressMove();
    }

    public void EndStageFight()
    {
        Value.follow_camera.SelectFollow("stage");
        _player!.EndFight();
        _enemy?.EndFight();
        if (_player_win)
        {
            LevelController.instance!.GameLevelUp();
        }
        else
        {
            _player.SwitchLife(false);
        }

        Value.timer_event1.DoTimerDoSet(null, 1.0f, _exit_stage, TimerEventMode.Fixed);
    }

    public void ExitStage()
    {
        if (_player_win)
        {
            _player!.FightPerform("win", null);
        }

        Value.timer_event1.DoTimerDoSet(null, 0.5f, _on_exited, TimerEventMode.Fixed);
    }

    private void OnExited()
    {
        PanelController.instance!.ShowEnd(_player_win);
        Destroy();
    }
}
