using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// The input of the current frame, sampled once in the input stage. Screen points have y up from the bottom,
/// in pixels of the current screen size.
/// </summary>
public sealed class InputState
{
    /// <summary>Pixels of pointer movement per unit of the "Mouse X" / "Mouse Y" axes.</summary>
    public const float PixelsPerAxisUnit = 10f;

    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly List<PointerEdge> _edges = [];
    private Vector2 _previousPosition;
    private bool _hasPrevious;
    private bool _held;
    private bool _pressed;
    private bool _released;
    private Vector2 _delta;
    private float _scroll;
    private KeyModifiers _modifiers;

    /// <summary>
    /// While true (a pause panel is up) the game's input is held back: every query here answers as if nothing were
    /// pressed, held, moved or scrolled, and the pointer router serves only modal canvases. The pause panel itself
    /// reads the keys through <see cref="RawKeyDown"/>. False by default; stays as set across frames.
    /// </summary>
    public bool Blocked { get; set; }

    /// <summary>Pointer position in screen pixels, y up from the bottom.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the primary button (or finger) is down.</summary>
    public bool PointerHeld => _held && !Blocked;

    /// <summary>True in a frame the pointer went down (at least once).</summary>
    public bool PointerPressed => _pressed && !Blocked;

    /// <summary>True in a frame the pointer went up (at least once).</summary>
    public bool PointerReleased => _released && !Blocked;

    /// <summary>
    /// Every press and release of this frame in the order they happened; a quick tap between two frames is a press
    /// and a release here even though <see cref="PointerHeld"/> never showed it. Valid until the next input stage.
    /// The pointer router's to read: it applies <see cref="Blocked"/> itself.
    /// </summary>
    public IReadOnlyList<PointerEdge> PointerEdges => _edges;

    /// <summary>Modifier keys held this frame, or held when a key went down during it.</summary>
    public KeyModifiers Modifiers => Blocked ? KeyModifiers.None : _modifiers;

    /// <summary>Modifier keys as the device reports them, blocked or not.</summary>
    public KeyModifiers RawModifiers => _modifiers;

    /// <summary>Pointer movement since the last frame, in pixels (y up).</summary>
    public Vector2 PointerDelta => Blocked ? Vector2.Zero : _delta;

    /// <summary>Scroll wheel movement this frame, in notches (positive away from the user).</summary>
    public float Scroll => Blocked ? 0f : _scroll;

    /// <summary>Scroll notches this frame, blocked or not (a paused panel reads it), positive away from the user.</summary>
    public float RawScroll => _scroll;

    /// <summary>True when <paramref name="key"/> went down this frame.</summary>
    public bool GetKeyDown(Key key) => !Blocked && _keysDown.Contains(key);

    /// <summary>
    /// Forgets the keys that went down this frame, for the rest of it: the key that closed a pause panel must not also
    /// press something in the game that the same frame unblocks.
    /// </summary>
    public void ConsumeKeys() => _keysDown.Clear();

    /// <summary>True when <paramref name="key"/> went down this frame, blocked or not (for the pause panel itself).</summary>
    public bool RawKeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>How many keys went down this frame, blocked or not.</summary>
    public int RawKeyCount => _keysDown.Count;

    /// <summary>True while <paramref name="key"/> is held, blocked or not.</summary>
    public bool RawKey(Key key) => _keysHeld.Contains(key);

    /// <summary>True while <paramref name="key"/> is held (for the keys the host watches: arrows, WASD, space, enter, modifiers).</summary>
    public bool GetKey(Key key) => !Blocked && _keysHeld.Contains(key);

    /// <summary>
    /// A named axis: "Mouse X" and "Mouse Y" (pointer movement this frame, a tenth of the pixels) and
    /// "Mouse ScrollWheel" (a tenth of the scroll notches). Unknown names read 0.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => PointerDelta.X / PixelsPerAxisUnit,
        "Mouse Y" => PointerDelta.Y / PixelsPerAxisUnit,
        "Mouse ScrollWheel" => Scroll / PixelsPerAxisUnit,
        _ => 0f,
    };

    /// <summary>
    /// Pad <paramref name="index"/> (0 to <see cref="GamepadSlots.MaxPads"/> − 1) as the device reported it this frame,
    /// blocked or not: the game's action layer reads it and applies <see cref="Blocked"/> itself. Out of range reads
    /// as not connected.
    /// </summary>
    public GamepadState RawGamepad(int index) =>
        (uint)index < GamepadSlots.MaxPads ? _gamepads[index] : default;

    private GamepadSlots _gamepads;

    /// <summary>Input stage: takes this frame's raw input from the host's source.</summary>
    internal void Sample(in InputFrame frame)
    {
        _gamepads = frame.Gamepads;
        PointerPosition = frame.PointerPosition;
        _delta = _hasPrevious ? frame.PointerPosition - _previousPosition : Vector2.Zero;
        _previousPosition = frame.PointerPosition;
        _hasPrevious = true;
        _held = frame.PointerHeld;
        SampleEdges(in frame);
        var modifiers = frame.Modifiers;
        _scroll = frame.Scroll;
        _keysDown.Clear();
        if (frame.KeysDown is not null)
        {
            foreach (var k in frame.KeysDown)
            {
                _keysDown.Add(k);
            }
        }

        _keysHeld.Clear();
        if (frame.KeysHeld is not null)
        {
            foreach (var k in frame.KeysHeld)
            {
                _keysHeld.Add(k);
                modifiers |= ModifierOf(k);
            }
        }

        _modifiers = modifiers;
    }

    /// <summary>The modifier a key is (either side), or none.</summary>
    public static KeyModifiers ModifierOf(Key key) => key switch
    {
        Key.LeftShift or Key.RightShift => KeyModifiers.Shift,
        Key.LeftControl or Key.RightControl => KeyModifiers.Control,
        Key.LeftAlt or Key.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    /// <summary>
    /// The source's edges as given; a source that only sets the two flags gets at most one of each, ordered so the
    /// frame ends in the held state it reported (still held: the release came first).
    /// </summary>
    private void SampleEdges(in InputFrame frame)
    {
        _edges.Clear();
        if (frame.PointerEdges is { Count: > 0 } given)
        {
            _edges.AddRange(given);
        }
        else
        {
            var at = frame.PointerPosition;
            if (frame.PointerPressed && frame.PointerReleased && frame.PointerHeld)
            {
                _edges.Add(new PointerEdge(PointerEdgeKind.Release, at));
                _edges.Add(new PointerEdge(PointerEdgeKind.Press, at));
            }
            else
            {
                if (frame.PointerPressed)
                {
                    _edges.Add(new PointerEdge(PointerEdgeKind.Press, at));
                }

                if (frame.PointerReleased)
                {
                    _edges.Add(new PointerEdge(PointerEdgeKind.Release, at));
                }
            }
        }

        _pressed = false;
        _released = false;
        foreach (var e in _edges)
        {
            _pressed |= e.Kind == PointerEdgeKind.Press;
            _released |= e.Kind == PointerEdgeKind.Release;
        }
    }
}

/// <summary>One frame of raw input as a host reports it.</summary>
public struct InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerPressed;
    public bool PointerReleased;
    public float Scroll;

    /// <summary>
    /// Presses and releases in the order they happened, for sources that see more than one per frame; the runtime
    /// hands a cleared list each frame. Left empty, the two flags above stand for at most one of each.
    /// </summary>
    public List<PointerEdge>? PointerEdges;

    /// <summary>Modifier keys held (or held when a key went down this frame).</summary>
    public KeyModifiers Modifiers;

    /// <summary>Keys that went down this frame; the host owns the list and may reuse it.</summary>
    public List<Key>? KeysDown;

    /// <summary>Watched keys that are held this frame; the host owns the list and may reuse it.</summary>
    public List<Key>? KeysHeld;

    /// <summary>The pads, as the device reports them on this frame's poll; a pad not there reads as not connected.</summary>
    public GamepadSlots Gamepads;
}

/// <summary>Where a host's input comes from: a device, a script or a replay.</summary>
public interface IInputSource
{
    /// <summary>Called once per frame in the input stage; fill <paramref name="frame"/>.</summary>
    void Poll(ref InputFrame frame);
}
