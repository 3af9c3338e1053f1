using Raylib_cs;
using SlimeRunner.Engine;
using GamepadAxis = SlimeRunner.Engine.GamepadAxis;
using GamepadButton = SlimeRunner.Engine.GamepadButton;

namespace SlimeRunner.Desktop;

/// <summary>
/// The pads as the window's library reports them on each poll: whether a slot holds a pad, its buttons, its axes.
/// The seam between the backend and the device, so a fake pad can stand in where no pad is attached.
/// </summary>
internal interface IGamepadDevice
{
    bool IsAvailable(int pad);

    bool IsButtonDown(int pad, GamepadButton button);

    float Axis(int pad, GamepadAxis axis);
}

/// <summary>Raylib's gamepad API (GLFW's mapping database underneath).</summary>
internal sealed class RaylibGamepads : IGamepadDevice
{
    public const string MappingsFile = "Input/gamecontrollerdb.txt";

    /// <summary>
    /// Hands the shipped mappings to GLFW (after the window opened). A missing or unreadable file leaves GLFW's
    /// built-in ones, with one line saying so.
    /// </summary>
    public static void LoadMappings(string assetsFolder, TextWriter log)
    {
        var path = Path.Combine(assetsFolder, MappingsFile);
        try
        {
            var text = File.ReadAllText(path);
            if (Raylib.SetGamepadMappings(text) <= 0)
            {
                log.WriteLine($"gamepad mappings in {path} were not taken; using the built-in ones");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.WriteLine($"no gamepad mappings read ({e.Message}); using the built-in ones");
        }
    }

    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public bool IsButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, (Raylib_cs.GamepadButton)(int)button);

    public float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, (Raylib_cs.GamepadAxis)(int)axis);
}

/// <summary>
/// Reads the pads at each poll and hands a frame their state: held buttons as the last poll saw them, every button
/// that went down at any poll since the last frame (a quick tap between frames still counts), and the axes.
/// </summary>
internal sealed class GamepadReader(IGamepadDevice device)
{
    private GamepadSlots _pads;

    /// <summary>After each poll of the device.</summary>
    public void Collect()
    {
        for (var i = 0; i < GamepadSlots.MaxPads; i++)
        {
            ref var pad = ref _pads[i];
            if (!device.IsAvailable(i))
            {
                pad.Connected = false;
                pad.Buttons = 0;
                pad.Axes = default;
                continue;
            }

            pad.Connected = true;
            uint buttons = 0;
            for (var b = 1; b <= GamepadState.MaxButton; b++)
            {
                if (device.IsButtonDown(i, (GamepadButton)b))
                {
                    buttons |= 1u << b;
                }
            }

            pad.Pressed |= buttons & ~pad.Buttons;
            pad.Buttons = buttons;
            for (var a = 0; a < GamepadState.AxisCount; a++)
            {
                var v = device.Axis(i, (GamepadAxis)a);
                pad.Axes[a] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
            }
        }
    }

    /// <summary>Into the frame about to run; the presses start again.</summary>
    public void Fill(ref InputFrame frame)
    {
        frame.Gamepads = _pads;
        for (var i = 0; i < GamepadSlots.MaxPads; i++)
        {
            if (!_pads[i].Connected)
            {
                frame.Gamepads[i] = default;
            }

            _pads[i].Pressed = 0;
        }
    }
}
