using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The action layer: turns each frame's keys, pads and pointer into <see cref="GameAction"/>s through the
/// <see cref="bindings"/>. The runtime calls it in the input stage of every frame in every host (window, headless,
/// replay), so one recorded device input always gives the same actions. One per game in its <see cref="GameContext"/>.
/// Queries answer nothing while the runtime's input is blocked (a pause); the <c>Raw</c> ones answer regardless, for
/// the pause panel and the keys that work everywhere.
/// </summary>
public sealed partial class GameControls : IInputMapping
{
    /// <summary>Stick deflection read as none (of the full range); beyond it the rest is rescaled to 0–1.</summary>
    public const float DeadZone = 0.25f;

    /// <summary>Stick deflection that counts as a press of the matching focus or d-pad direction on panels.</summary>
    public const float StickPress = 0.5f;

    private readonly bool[] _held = new bool[InputBindings.AllActions.Length];
    private readonly bool[] _down = new bool[InputBindings.AllActions.Length];
    private readonly bool[] _stick_was = new bool[4];
    private readonly GameSettings _settings;
    private bool _blocked;
    private Vector2 _stick;
    private double _time;
    private double _last_press_time = double.NegativeInfinity;
    private double _press_before_time = double.NegativeInfinity;
    private uint _connected;

    internal GameControls(GameSettings settings) => _settings = settings;

    /// <summary>The binding table (defaults until the Controls page changes them; nothing is saved).</summary>
    public InputBindings bindings { get; } = new();

    /// <summary>
    /// Plays a recording of the second replay format as that format played: arrow keys steer at full rate at once,
    /// no pad, and the end cards take a key from 0.3 s and any click. Set by the replay set-up only.
    /// </summary>
    public bool legacy_input { get; set; }

    /// <summary>The device used last (keys, mouse or pad): hints name it. None until something is pressed.</summary>
    public InputDevice last_device { get; private set; }

    /// <summary>The pad that plays: the one pressed last; −1 while none has been pressed (or it went away).</summary>
    public int playing_pad { get; private set; } = -1;

    /// <summary>True in the frame the playing pad was unplugged: the pause takes it as a focus loss.</summary>
    public bool pad_lost { get; private set; }

    /// <summary>Unscaled seconds since the game started, as this layer counts them (frame lengths added up).</summary>
    public double time => _time;

    /// <summary>When the last press of any key, pad button or the pointer went down (unscaled seconds, see <see cref="time"/>).</summary>
    public double last_press_time => _last_press_time;

    /// <summary>When the press before the last one went down: with <see cref="last_press_time"/> it tells a mash from a single press.</summary>
    public double press_before_time => _press_before_time;

    /// <summary>True while <paramref name="action"/> is held on its keys or the playing pad (nothing while blocked).</summary>
    public bool Held(GameAction action) => !_blocked && _held[(int)action];

    /// <summary>True in the frame <paramref name="action"/> went down on a key or any pad (nothing while blocked).</summary>
    public bool Down(GameAction action) => !_blocked && _down[(int)action];

    /// <summary>As <see cref="Held"/>, blocked or not.</summary>
    public bool RawHeld(GameAction action) => _held[(int)action];

    /// <summary>As <see cref="Down"/>, blocked or not.</summary>
    public bool RawDown(GameAction action) => _down[(int)action];

    /// <summary>The playing pad's left stick past the dead zone, each axis −1 to 1, y up (zero while blocked).</summary>
    public Vector2 stick => _blocked ? Vector2.Zero : _stick;

    /// <summary>
    /// Forgets what went down this frame, for the rest of it: the key that closed a panel must not also press
    /// something in the game that the same frame unblocks.
    /// </summary>
    public void Consume() => Array.Clear(_down);

    /// <summary>The controls of the game running on this thread.</summary>
    public static GameControls Current => GameContext.Current.controls;

    void IInputMapping.MapInput(EngineRuntime runtime)
    {
        var input = runtime.Input;
        _time += runtime.Clock.UnscaledDeltaTime;
        _blocked = input.Blocked;
        pad_lost = false;
        Array.Clear(_held);
        Array.Clear(_down);
        var pressed = MapKeys(input);
        pressed |= MapPads(input);
        var edges = input.PointerEdges;
        for (var i = 0; i < edges.Count; i++)
        {
            if (edges[i].Kind == PointerEdgeKind.Press)
            {
                last_device = InputDevice.Mouse;
                pressed = true;
            }
        }

        if (pressed)
        {
            _press_before_time = _last_press_time;
            _last_press_time = _time;
        }
    }

    /// <summary>Keys onto actions; true when a key went down. Alt held stops every binding (Alt+Enter is fullscreen).</summary>
    private bool MapKeys(InputState input)
    {
        var alt = (input.RawModifiers & KeyModifiers.Alt) != 0;
        foreach (var action in InputBindings.AllActions)
        {
            var b = bindings[action];
            _held[(int)action] = KeyHeld(input, b.Key1) || KeyHeld(input, b.Key2);
            _down[(int)action] = !alt && (KeyDown(input, b.Key1) || KeyDown(input, b.Key2));
        }

        // Fixed besides the table: Esc pauses and backs out, Alt+Enter is fullscreen, Tab moves the focus.
        Or(GameAction.Pause, input.RawKeyDown(Key.Escape));
        Or(GameAction.Back, input.RawKeyDown(Key.Escape));
        Or(GameAction.Fullscreen, alt && (input.RawKeyDown(Key.Enter) || input.RawKeyDown(Key.KeypadEnter)));
        if (input.RawKeyDown(Key.Tab))
        {
            Or((input.RawModifiers & KeyModifiers.Shift) != 0 ? GameAction.FocusUp : GameAction.FocusDown, true);
        }

        if (input.RawKeyCount > 0)
        {
            last_device = InputDevice.Keys;
            return true;
        }

        return false;
    }

    private void Or(GameAction action, bool down) => _down[(int)action] |= down;

    // The keypad's Enter counts wherever Enter is bound.
    private static bool KeyHeld(InputState input, Key key) =>
        key != Key.None && (input.RawKey(key) || (key == Key.Enter && input.RawKey(Key.KeypadEnter)));

    private static bool KeyDown(InputState input, Key key) =>
        key != Key.None && (input.RawKeyDown(key) || (key == Key.Enter && input.RawKeyDown(Key.KeypadEnter)));
}
