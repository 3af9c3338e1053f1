using System.Numerics;

namespace SlimeRunner.Game;

/// <summary>Drives the slime gun only while a drag is held, and tells its handlers of each press and release.</summary>
public sealed class PressMovePanel : MovePanel
{
    public Action? MouseDownHandle;
    public Action? MouseUpHandle;

    /// <summary>Drag speed, in reference pixels, that a held aim key (arrows, WASD) stands for: a steady turn.</summary>
    public float key_aim_speed = 16f;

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
            AimFromKeys();
            return;
        }

        SampleDrag();
        _move_object!.Move(_move_speed, _move_direction);
    }

    /// <summary>The fire action (Space, Enter, the pad's south button): the release handlers run as a release would run them.</summary>
    protected override void Update()
    {
        if (GameContext.Of(Runtime).controls.Down(GameAction.Fire))
        {
            MouseUpHandle?.Invoke();
        }
    }

    /// <summary>Held aim keys turn the object at a steady rate, as a steady drag would; the stick as far as it is pushed.</summary>
    private void AimFromKeys()
    {
        var aim = GameContext.Of(Runtime).controls.AimVector();
        var length = aim.Length();
        if (length <= 0f)
        {
            return;
        }

        _move_object!.Move(key_aim_speed * length, new Vector3(aim / length, 0f));
    }
}
