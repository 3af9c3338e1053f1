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
    private Vector2 _previousPosition;
    private bool _hasPrevious;

    /// <summary>Pointer position in screen pixels, y up from the bottom.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the primary button (or finger) is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True in the frame the pointer went up.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Pointer movement since the last frame, in pixels (y up).</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Scroll wheel movement this frame, in notches (positive away from the user).</summary>
    public float Scroll { get; private set; }

    /// <summary>True when <paramref name="key"/> went down this frame.</summary>
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>True while <paramref name="key"/> is held (for the keys the host watches: arrows, A, D, W, S, space).</summary>
    public bool GetKey(Key key) => _keysHeld.Contains(key);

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

    /// <summary>Input stage: takes this frame's raw input from the host's source.</summary>
    internal void Sample(in InputFrame frame)
    {
        PointerPosition = frame.PointerPosition;
        PointerDelta = _hasPrevious ? frame.PointerPosition - _previousPosition : Vector2.Zero;
        _previousPosition = frame.PointerPosition;
        _hasPrevious = true;
        PointerPressed = frame.PointerPressed;
        PointerReleased = frame.PointerReleased;
        PointerHeld = frame.PointerHeld;
        Scroll = frame.Scroll;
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
            }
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

    /// <summary>Keys that went down this frame; the host owns the list and may reuse it.</summary>
    public List<Key>? KeysDown;

    /// <summary>Watched keys that are held this frame; the host owns the list and may reuse it.</summary>
    public List<Key>? KeysHeld;
}

/// <summary>Where a host's input comes from: a device, a script or a replay.</summary>
public interface IInputSource
{
    /// <summary>Called once per frame in the input stage; fill <paramref name="frame"/>.</summary>
    void Poll(ref InputFrame frame);
}
