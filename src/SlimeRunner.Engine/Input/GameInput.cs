using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>Game code's view of the current runtime's input for this frame.</summary>
public static class GameInput
{
    private static InputState State => EngineRuntime.Current.Input;

    /// <summary>Pointer position in screen pixels, y up from the bottom.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool PointerHeld => State.PointerHeld;

    public static bool PointerPressed => State.PointerPressed;

    public static bool PointerReleased => State.PointerReleased;

    /// <summary>"Mouse X", "Mouse Y" or "Mouse ScrollWheel".</summary>
    public static float GetAxis(string name) => State.GetAxis(name);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>True while a watched key (arrows, WASD, space, enter, modifiers) is held.</summary>
    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>Modifier keys held this frame, or held when a key went down during it.</summary>
    public static KeyModifiers Modifiers => State.Modifiers;

    /// <summary>Screen size in pixels.</summary>
    public static Vector2 ScreenSize => EngineRuntime.Current.ScreenSize;
}
