namespace SlimeRunner.Game;

// The player's part of a game reset, after the runner is back at the road's start.
public sealed partial class Player
{
    /// <summary>
    /// Alive again, the camera back on the runner, the win pose off, and the body as on the first attempt: a failure
    /// on the road may have hidden every form, and only a fight resets the body otherwise.
    /// </summary>
    public override void MoreGameReset()
    {
        ResetBodyLook();
        SwitchLife(true);
        Value.follow_camera.SelectFollow("runner_main");
        _anim?.SetBool(_win_hash, false);
    }
}
