using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>Computes UI rectangles from the node tree; see <see cref="UiRect"/> and <see cref="Canvas"/>.</summary>
public static class UiLayout
{
    /// <summary>
    /// The rectangle of <paramref name="node"/> in canvas units (y up): its <see cref="UiRect"/>'s, or its parent's
    /// for a node without one; the whole canvas for the canvas node (or the whole screen outside any canvas).
    /// </summary>
    public static Rect CanvasRectOf(Node node)
    {
        if (node.GetComponent<Canvas>() is { } canvas)
        {
            var size = canvas.Size;
            return new Rect(0f, 0f, size.X, size.Y);
        }

        var parent = node.Parent;
        var parentRect = parent is not null ? CanvasRectOf(parent) : ScreenCanvasRect(node);
        var rect = node.GetComponent<UiRect>();
        if (rect is null)
        {
            return parentRect;
        }

        var parentMin = new Vector2(parentRect.X, parentRect.Y);
        var parentSize = parentRect.Size;
        var anchorMin = parentMin + parentSize * rect.AnchorMin;
        var anchorMax = parentMin + parentSize * rect.AnchorMax;
        var scale = node.LocalScale;
        var size2 = (anchorMax - anchorMin + rect.SizeDelta) * new Vector2(scale.X, scale.Y);
        var pivotAt = Vector2.Lerp(anchorMin, anchorMax, rect.Pivot) + rect.AnchoredPosition;
        var min = pivotAt - size2 * rect.Pivot;
        return new Rect(min.X, min.Y, size2.X, size2.Y);
    }

    /// <summary>Screen pixels per canvas unit for <paramref name="node"/>: its canvas's scale factor, or 1 outside a canvas.</summary>
    public static float ScaleOf(Node node) => node.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    /// <summary>The rectangle of <paramref name="node"/> in screen pixels, top-left corner with y down from the top.</summary>
    public static Rect ScreenRectOf(Node node)
    {
        var r = CanvasRectOf(node);
        var k = ScaleOf(node);
        var screenHeight = node.Scene?.Runtime.ScreenSize.Y ?? EngineRuntime.Current.ScreenSize.Y;
        return new Rect(r.X * k, screenHeight - (r.Y + r.Height) * k, r.Width * k, r.Height * k);
    }

    /// <summary>True when a screen point (pixels, y up) lies inside the node's rectangle.</summary>
    public static bool ContainsScreenPoint(Node node, Vector2 screenPoint)
    {
        var r = CanvasRectOf(node);
        var k = ScaleOf(node);
        return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k).Contains(screenPoint);
    }

    private static Rect ScreenCanvasRect(Node node)
    {
        var screen = node.Scene?.Runtime.ScreenSize ?? EngineRuntime.Current.ScreenSize;
        return new Rect(0f, 0f, screen.X, screen.Y);
    }
}
