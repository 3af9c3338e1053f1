using System.Runtime.CompilerServices;

namespace SlimeRunner.Engine;

/// <summary>
/// Gamepad buttons by position on a standard pad (values match the desktop backend's numbering): the face buttons
/// are named by compass point, so "south" is A on an Xbox pad and Cross on a PlayStation pad.
/// </summary>
public enum GamepadButton : byte
{
    None = 0,
    DPadUp = 1,
    DPadRight = 2,
    DPadDown = 3,
    DPadLeft = 4,
    North = 5,
    East = 6,
    South = 7,
    West = 8,
    LeftBumper = 9,
    LeftTrigger = 10,
    RightBumper = 11,
    RightTrigger = 12,
    Back = 13,
    Guide = 14,
    Start = 15,
    LeftStick = 16,
    RightStick = 17,
}

/// <summary>Gamepad axes (values match the desktop backend's numbering). Sticks read −1 to 1, y down; triggers −1 (up) to 1.</summary>
public enum GamepadAxis : byte
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}

/// <summary>One pad as a poll reports it: whether it is there, the buttons held, the buttons that went down since the last frame, and six axes.</summary>
public struct GamepadState
{
    /// <summary>Number of axes a pad reports.</summary>
    public const int AxisCount = 6;

    /// <summary>The highest button number (<see cref="GamepadButton.RightStick"/>).</summary>
    public const int MaxButton = 17;

    public bool Connected;

    /// <summary>Held buttons, bit n for <see cref="GamepadButton"/> n.</summary>
    public uint Buttons;

    /// <summary>Buttons that went down since the last frame (a press and release between two frames still shows here).</summary>
    public uint Pressed;

    public GamepadAxes Axes;

    public readonly bool IsHeld(GamepadButton button) => (Buttons & Bit(button)) != 0;

    public readonly bool WentDown(GamepadButton button) => (Pressed & Bit(button)) != 0;

    public readonly float Axis(GamepadAxis axis) => Axes[(int)axis];

    /// <summary>The bit of <paramref name="button"/> in <see cref="Buttons"/> and <see cref="Pressed"/>; none for <see cref="GamepadButton.None"/>.</summary>
    public static uint Bit(GamepadButton button) => button == GamepadButton.None ? 0u : 1u << (int)button;

    /// <summary>Every bit a real button can have.</summary>
    public const uint KnownButtons = ((1u << (MaxButton + 1)) - 1) & ~1u;
}

/// <summary>The six axes of a pad, inline.</summary>
[InlineArray(GamepadState.AxisCount)]
public struct GamepadAxes
{
    private float _axis;
}

/// <summary>The pads a frame reports, inline (no allocation per frame).</summary>
[InlineArray(MaxPads)]
public struct GamepadSlots
{
    /// <summary>Pads a host reports at most.</summary>
    public const int MaxPads = 4;

    private GamepadState _pad;
}
