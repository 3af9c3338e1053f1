using System.Numerics;
using Raylib_cs;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>
/// Mouse and keyboard from the Raylib window, in the engine's screen convention (y up from the bottom). The window
/// polls Raylib several times a frame and calls <see cref="Collect"/> after each poll; every press, release and key
/// that went down since the last frame is queued in order and handed over in <see cref="Poll"/>.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    // Every key the game knows: any of them may be bound to a held action.
    private static readonly Key[] Watched = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    /// <summary>Raw counts older than this that found no partner are dropped (a press outside the window, say).</summary>
    private const double RawMatchSeconds = 0.5;

    private readonly X11Clicks? _raw;
    private readonly GamepadReader _pads;
    private readonly List<PointerEdge> _edges = [];
    private readonly List<Key> _keys = [];
    private readonly List<Key> _frameKeys = [];
    private KeyModifiers _keyModifiers;
    private bool _down;
    private float _scroll;
    private int _rawPresses;
    private int _rawReleases;
    private double _rawSince;

    /// <summary>Reads the mouse, the keys and <paramref name="gamepads"/> (Raylib's pads unless a fake stands in).</summary>
    public RaylibInput(bool watchRawClicks = true, IGamepadDevice? gamepads = null)
    {
        _raw = watchRawClicks ? X11Clicks.TryOpen() : null;
        _pads = new GamepadReader(gamepads ?? new RaylibGamepads());
    }

    /// <summary>Reads the pads once more (after a fake pad's script moved on, before the frame takes them).</summary>
    public void CollectPads() => _pads.Collect();

    /// <summary>Keys that went down in the frame being run (whatever source plays the game): window keys read these.</summary>
    public IReadOnlyList<Key> FrameKeys => _frameKeys;

    /// <summary>Modifiers held when the frame's keys went down, or now.</summary>
    public KeyModifiers FrameModifiers { get; private set; }

    /// <summary>True when the raw click watcher is running (X11 with the input extension).</summary>
    public bool WatchesRawClicks => _raw is not null;

    /// <summary>
    /// After each Raylib poll: takes the button's change, a click the poll swallowed whole, the keys that went down
    /// and the wheel. Call exactly once per poll (the wheel and the key queue are per poll).
    /// </summary>
    public void Collect()
    {
        var at = Pointer();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        _raw?.Drain(ref _rawPresses, ref _rawReleases);
        if (down != _down)
        {
            _edges.Add(new PointerEdge(down ? PointerEdgeKind.Press : PointerEdgeKind.Release, at));
            // The raw stream saw this edge too (now or in a later poll): it is not a lost one.
            if (down)
            {
                _rawPresses--;
            }
            else
            {
                _rawReleases--;
            }

            _down = down;
        }

        if (_raw is not null)
        {
            TakeSwallowedClicks(at);
        }

        // A key and its modifier often go down and up within one poll (a quick Alt+Enter): a modifier that went
        // down earlier in this poll's queue counts as held for the keys after it.
        var modifiers = HeldModifiers();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (Key)k;
            _keys.Add(key);
            modifiers |= InputState.ModifierOf(key);
            _keyModifiers |= modifiers;
        }

        _scroll += Raylib.GetMouseWheelMove();
        _pads.Collect();
    }

    /// <summary>Moves what was collected into the frame about to run; call once per frame before it runs.</summary>
    public void BeginFrame()
    {
        _frameKeys.Clear();
        _frameKeys.AddRange(_keys);
        _keys.Clear();
        FrameModifiers = _keyModifiers | HeldModifiers();
        _keyModifiers = KeyModifiers.None;
    }

    public void Poll(ref InputFrame frame)
    {
        frame.PointerPosition = Pointer();
        frame.PointerHeld = _down;
        frame.PointerEdges?.AddRange(_edges);
        foreach (var e in _edges)
        {
            frame.PointerPressed |= e.Kind == PointerEdgeKind.Press;
            frame.PointerReleased |= e.Kind == PointerEdgeKind.Release;
        }

        _edges.Clear();
        frame.Scroll = _scroll;
        _scroll = 0f;
        frame.KeysDown?.AddRange(_frameKeys);
        frame.Modifiers = FrameModifiers;
        foreach (var key in Watched)
        {
            if (Raylib.IsKeyDown((KeyboardKey)(int)key))
            {
                frame.KeysHeld?.Add(key);
            }
        }

        _pads.Fill(ref frame);
    }

    /// <summary>
    /// A press and a release the raw stream has that Raylib's polls never showed: a click that came and went inside
    /// one poll. It is put back as the edges it was, in the order the still-current button state allows.
    /// </summary>
    private void TakeSwallowedClicks(Vector2 at)
    {
        var now = Raylib.GetTime();
        if (_rawPresses == 0 && _rawReleases == 0)
        {
            _rawSince = now;
            return;
        }

        while (_rawPresses > 0 && _rawReleases > 0)
        {
            _rawPresses--;
            _rawReleases--;
            if (_down)
            {
                _edges.Add(new PointerEdge(PointerEdgeKind.Release, at));
                _edges.Add(new PointerEdge(PointerEdgeKind.Press, at));
            }
            else
            {
                _edges.Add(new PointerEdge(PointerEdgeKind.Press, at));
                _edges.Add(new PointerEdge(PointerEdgeKind.Release, at));
            }
        }

        if (now - _rawSince > RawMatchSeconds)
        {
            _rawPresses = 0;
            _rawReleases = 0;
            _rawSince = now;
        }
    }

    private static Vector2 Pointer()
    {
        var m = Raylib.GetMousePosition();
        return new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
    }

    private static KeyModifiers HeldModifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            m |= KeyModifiers.Shift;
        }

        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            m |= KeyModifiers.Control;
        }

        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            m |= KeyModifiers.Alt;
        }

        return m;
    }

    public void Dispose() => _raw?.Dispose();
}
