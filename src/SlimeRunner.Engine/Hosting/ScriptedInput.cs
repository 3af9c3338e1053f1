using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// Pointer and key input driven by test or replay code. Changes take effect in the next frame's input stage:
/// a press is seen as "pressed this frame" once, then as held until a release; presses and releases made between
/// two frames all arrive, in order.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Key> _pendingKeys = [];
    private readonly List<Key> _heldKeys = [];
    private readonly List<PointerEdge> _edges = [];
    private Vector2 _position;
    private bool _held;
    private bool _pressPending;
    private bool _releasePending;
    private float _scroll;
    private GamepadSlots _pads;

    public Vector2 Position => _position;

    public bool Held => _held;

    /// <summary>Puts the pointer down at a screen point (y up from the bottom).</summary>
    public void Press(float x, float y)
    {
        _position = new Vector2(x, y);
        _held = true;
        _pressPending = true;
        _edges.Add(new PointerEdge(PointerEdgeKind.Press, _position));
    }

    /// <summary>Moves the pointer, held or not.</summary>
    public void MoveTo(float x, float y) => _position = new Vector2(x, y);

    /// <summary>Lifts the pointer where it is.</summary>
    public void Release()
    {
        if (_held || _pressPending)
        {
            _held = false;
            _releasePending = true;
            _edges.Add(new PointerEdge(PointerEdgeKind.Release, _position));
        }
    }

    /// <summary>A press and release at one point before the next frame, like a quick tap between two polls.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    public void Scroll(float notches) => _scroll += notches;

    /// <summary>Makes <paramref name="key"/> go down in the next frame.</summary>
    public void PressKey(Key key) => _pendingKeys.Add(key);

    /// <summary>Holds <paramref name="key"/> down from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key)
    {
        if (!_heldKeys.Contains(key))
        {
            _heldKeys.Add(key);
            _pendingKeys.Add(key);
        }
    }

    public void ReleaseKey(Key key) => _heldKeys.Remove(key);

    /// <summary>Plugs a pad into slot <paramref name="pad"/>, from the next frame: no button held, sticks at rest.</summary>
    public void PlugPad(int pad) => _pads[pad] = new GamepadState { Connected = true };

    /// <summary>Pulls the pad out of slot <paramref name="pad"/>.</summary>
    public void UnplugPad(int pad) => _pads[pad] = default;

    /// <summary>Pad <paramref name="button"/> goes down and up again before the next frame (a quick tap).</summary>
    public void PadPress(int pad, GamepadButton button) => _pads[pad].Pressed |= GamepadState.Bit(button);

    /// <summary>Holds pad <paramref name="button"/> from the next frame until <see cref="PadRelease"/>.</summary>
    public void PadHold(int pad, GamepadButton button)
    {
        _pads[pad].Pressed |= GamepadState.Bit(button) & ~_pads[pad].Buttons;
        _pads[pad].Buttons |= GamepadState.Bit(button);
    }

    public void PadRelease(int pad, GamepadButton button) => _pads[pad].Buttons &= ~GamepadState.Bit(button);

    /// <summary>Sets a pad's axis (−1 to 1; sticks y down, as pads report them) from the next frame.</summary>
    public void PadAxis(int pad, GamepadAxis axis, float value) => _pads[pad].Axes[(int)axis] = value;

    void IInputSource.Poll(ref InputFrame frame)
    {
        frame.Gamepads = _pads;
        for (var i = 0; i < GamepadSlots.MaxPads; i++)
        {
            _pads[i].Pressed = 0;
        }

        frame.PointerPosition = _position;
        frame.PointerHeld = _held;
        frame.PointerPressed = _pressPending;
        frame.PointerReleased = _releasePending;
        frame.PointerEdges?.AddRange(_edges);
        frame.Scroll = _scroll;
        frame.KeysDown?.AddRange(_pendingKeys);
        frame.KeysHeld?.AddRange(_heldKeys);
        _pressPending = false;
        _releasePending = false;
        _edges.Clear();
        _scroll = 0f;
        _pendingKeys.Clear();
    }
}
