namespace SlimeRunner.Game;

// The player's part of a game reset, after the runner is back at the road's start.
public sealed partial class Player
{
    /// <summary>
    /// Alive again, the camera back on the runner, the win pose off, and the body as on the first attempt: a failure
    /// on the road may have hidden every form, and only a fight resets the body otherwise. Contacts whose reaction a
    /// restart ended come back to the pool; a cut still running goes on and gives its own back when it ends.
    /// </summary>
    public override void MoreGameReset()
    {
        TakeBackDropped();
        ResetBodyLook();
        SwitchLife(true);
        Value.follow_camera.SelectFollow("runner_main");
        _anim?.SetBool(_win_hash, false);
    }
}
