namespace SlimeRunner.Game;

/// <summary>
/// The Controls page's rows, top to bottom: each rebindable action with its label. The content builds a row of a
/// label and three cells (two keys and a pad button) per entry; the pause menu drives them from the same entry.
/// </summary>
public static class ControlRows
{
    /// <summary>One row: the action and its label.</summary>
    public readonly record struct Row(GameAction action, string label);

    public static IReadOnlyList<Row> All { get; } =
    [
        new(GameAction.SteerLeft, "Steer left"),
        new(GameAction.SteerRight, "Steer right"),
        new(GameAction.AimUp, "Aim up"),
        new(GameAction.AimDown, "Aim down"),
        new(GameAction.AimLeft, "Aim left"),
        new(GameAction.AimRight, "Aim right"),
        new(GameAction.Fire, "Fire"),
        new(GameAction.Confirm, "Confirm"),
        new(GameAction.Pause, "Pause"),
        new(GameAction.Mute, "Mute"),
        new(GameAction.Screenshot, "Screenshot"),
        new(GameAction.Fullscreen, "Fullscreen"),
    ];

    /// <summary>The cells of a row, left to right: the first key, the second key, the pad button.</summary>
    public static readonly string[] Cells = ["Key1", "Key2", "Pad"];

    /// <summary>The page's words: how long bindings last, and the keys that always work besides.</summary>
    public const string Note = "Bindings last until the game quits.\nEsc and Alt+Enter always work too.";

    /// <summary>The note while a cell waits for its key.</summary>
    public const string Waiting = "Press a key or a pad button\nfor it (Esc: keep as it was).";

    /// <summary>A pad button as the page names it.</summary>
    public static string PadName(Engine.GamepadButton button) => button switch
    {
        Engine.GamepadButton.None => "-",
        Engine.GamepadButton.DPadUp => "Pad \u2191",
        Engine.GamepadButton.DPadDown => "Pad \u2193",
        Engine.GamepadButton.DPadLeft => "Pad \u2190",
        Engine.GamepadButton.DPadRight => "Pad \u2192",
        Engine.GamepadButton.South => "A",
        Engine.GamepadButton.East => "B",
        Engine.GamepadButton.West => "X",
        Engine.GamepadButton.North => "Y",
        Engine.GamepadButton.LeftBumper => "LB",
        Engine.GamepadButton.LeftTrigger => "LT",
        Engine.GamepadButton.RightBumper => "RB",
        Engine.GamepadButton.RightTrigger => "RT",
        Engine.GamepadButton.LeftStick => "L3",
        Engine.GamepadButton.RightStick => "R3",
        _ => button.ToString(),
    };

    /// <summary>A key as the page names it: the hints' names, "-" for none.</summary>
    public static string KeyName(Engine.Key key) => key == Engine.Key.None ? "-" : PanelController.Name(key);
}
