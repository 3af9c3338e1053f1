using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// A rectangle of the UI, placed inside its parent's rectangle (the nearest ancestor with a <see cref="UiRect"/>, or
/// the <see cref="Canvas"/>) by anchors, pivot, anchored position and size, all in canvas units with y up from the
/// bottom. Anchors and pivot are fractions of the parent (0, 0 bottom-left; 1, 1 top-right); the node's local scale
/// (x, y) scales the rectangle about its pivot. The layout is computed when asked, so it always follows the window.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle (0.5, 0.5 by default).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rectangle (0.5, 0.5 by default).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle that sits at the anchored position, as a fraction of its size (centre by default).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot's offset from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the span of the anchors, in canvas units (100 × 100 by default). With equal anchors it is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Stretches to the parent's full rectangle: anchors at the corners, no offset, no size delta.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The rectangle's size in canvas units, as laid out now.</summary>
    public Vector2 Size => CanvasRect.Size;

    /// <summary>The rectangle in canvas units: (x, y) is its lower-left corner, y up from the bottom of the canvas.</summary>
    public Rect CanvasRect => UiLayout.CanvasRectOf(Node);

    /// <summary>The rectangle in screen pixels for drawing: (x, y) is its top-left corner, y down from the top.</summary>
    public Rect ScreenRect => UiLayout.ScreenRectOf(Node);

    /// <summary>True when a screen point (pixels, y up from the bottom, as the pointer reports it) lies inside.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => UiLayout.ContainsScreenPoint(Node, screenPoint);
}
