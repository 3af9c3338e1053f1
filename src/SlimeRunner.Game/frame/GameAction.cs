namespace SlimeRunner.Game;

/// <summary>What a player can do, whatever the device. Keys, pad buttons and the pointer map onto these.</summary>
public enum GameAction
{
    SteerLeft,
    SteerRight,
    AimUp,
    AimDown,
    AimLeft,
    AimRight,
    Fire,
    Confirm,
    Back,
    Pause,
    Mute,
    Screenshot,
    Fullscreen,
    FocusUp,
    FocusDown,
    FocusLeft,
    FocusRight,
}

/// <summary>
/// Where an action counts. Two actions of one context cannot share a key (binding one takes it from the other);
/// actions of different contexts may (Space fires in the fight and confirms on panels). Everywhere actions clash
/// with every context.
/// </summary>
public enum BindingContext
{
    Road,
    Fight,
    Panels,
    Everywhere,
}

/// <summary>The device a player used last: what the hints name.</summary>
public enum InputDevice
{
    /// <summary>Nothing pressed yet: hints name every way.</summary>
    None,
    Keys,
    Mouse,
    Pad,
}
