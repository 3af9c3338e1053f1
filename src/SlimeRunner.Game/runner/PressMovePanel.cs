namespace SlimeRunner.Game;

/// <summary>Drives the slime gun only while a drag is held, and tells its handlers of each press and release.</summary>
public sealed class PressMovePanel : MovePanel
{
    public Action? MouseDownHandle;
    public Action? MouseUpHandle;

    /// <summary>Takes the object and replaces both handler lists; enables the panel.</summary>
    public void StartPressMove(IMove move_object, Action? MouseDownHandle, Action? MouseUpHandle)
    {
        _move_object = move_object;
        this.MouseDownHandle = MouseDownHandle;
        this.MouseUpHandle = MouseUpHandle;
        Enabled = true;
    }

    public void EndPressMove()
    {
        _move_object = null;
        _is_hold = false;
        MouseDownHandle = null;
        MouseUpHandle = null;
        Enabled = false;
    }

    protected override void OnPointerDown()
    {
        base.OnPointerDown();
        MouseDownHandle?.Invoke();
    }

    protected override void OnPointerUp()
    {
        base.OnPointerUp();
        MouseUpHandle?.Invoke();
    }

    protected override void UpdateMove()
    {
        if (!_is_hold)
        {
            return;
        }

        SampleDrag();
        _move_object!.Move(_move_speed, _move_direction);
    }
}
