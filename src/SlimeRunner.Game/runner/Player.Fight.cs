using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// The player as a fighter on the stage, and the end line that leads there.
public sealed partial class Player
{
    public override Node FighterTrans => Node;

    /// <summary>The slime gun: what the press move panel steers during the fight.</summary>
    public override object? Weapon => _slime_gun;

    /// <summary>The hurt handler of the current fight.</summary>
    public override event Action? GetHurtHandle;

    /// <summary>Stops, turns the camera to the stage and starts a fresh fight there, which removes itself when over.</summary>
    public override void HitEndLineReact()
    {
        Sound.Music(Sounds.fight_music);
        PlayerManager.instance!.EndControl();
        Value.follow_camera.SelectFollow("stage");
        SceneLookup.Child(Value.project_main, "FightStage").AddComponent<FightStage>().FightInit(this);
    }

    /// <summary>The given handler replaces the hurt handler; the gun opens.</summary>
    public override void PrepareFight(IFight? rival, Action? FightPushHandle)
    {
        GetHurtHandle = FightPushHandle;
        _slime_gun?.SwitchControlGun(true);
    }

    public override void StayFight(IFight? rival)
    {
    }

    public override void OnceFight(IFight? rival) => _slime_gun?.Fire();

    public override void FightPerform(string fight_perform, IFight? rival)
    {
        switch (fight_perform)
        {
            case "aim":
                _anim?.SetBool(_aim_hash, true);
                break;
            case "hide_body":
                SwitchBodyShow(false);
                break;
            case "win":
                _anim?.SetBool(_win_hash, true);
                break;
        }
    }

    /// <summary>Pointer input off, aim off, body back and reset, gun closed; the hurt handler stays.</summary>
    public override void EndFight()
    {
        Value.press_move_panel.EndPressMove();
        _anim?.SetBool(_aim_hash, false);
        SwitchBodyShow(true);
        _player_exp_counter!.ResetExpCounter();
        _slime_gun?.SwitchControlGun(false);
    }

    public override void GetHurt(object[]? args) => GetHurtHandle?.Invoke();

    public void SwitchBodyShow(bool show) => _body!.SetActive(show);
}
