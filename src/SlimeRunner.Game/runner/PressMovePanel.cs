using System.Numerics;
using SlimeRunner.Engine;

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

    /// <summary>Enter or Space fires: the release handlers run as a release would run them.</summary>
    protected override void Update()
    {
        if (PanelKeys.MainKeyDown())
        {
            MouseUpHandle?.Invoke();
        }
    }

    /// <summary>Held arrows or WASD turn the object at a steady rate, as a steady drag would.</summary>
    private void AimFromKeys()
    {
        var x = Axis(Key.Right, Key.D) - Axis(Key.Left, Key.A);
        var y = Axis(Key.Up, Key.W) - Axis(Key.Down, Key.S);
        if (x == 0f && y == 0f)
        {
            return;
        }

        var direction = Vector2.Normalize(new Vector2(x, y));
        _move_object!.Move(key_aim_speed, new Vector3(direction, 0f));
    }

    private static float Axis(Key arrow, Key letter) => GameInput.GetKey(arrow) || GameInput.GetKey(letter) ? 1f : 0f;
}
