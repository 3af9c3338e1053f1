using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// A rectangle that takes pointer presses for its node: a press that begins inside it calls <c>OnPointerDown</c> on
/// the node's components, and the release, wherever it happens, calls <c>OnPointerUp</c>. On a UI node the rectangle
/// is centred on the node's pivot plus <see cref="Offset"/>, in canvas units; on other nodes it is centred on the
/// node's world x, y taken as screen pixels. It takes no part in 3D physics.
/// </summary>
public sealed class BoxCollider2D : Collider
{
    /// <summary>Width and height in canvas units (1 × 1 by default).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Centre's offset from the node's pivot, in canvas units, y up.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>True when a screen point (pixels, y up from the bottom) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var r = ScreenRectYUp();
        return r.Contains(screenPoint);
    }

    /// <summary>The rectangle in screen pixels with y up: (x, y) is its lower-left corner.</summary>
    public Rect ScreenRectYUp()
    {
        var node = Node;
        Vector2 centre;
        float k;
        if (node.GetComponent<UiRect>() is { } rect)
        {
            var r = UiLayout.CanvasRectOf(node);
            k = UiLayout.ScaleOf(node);
            centre = new Vector2(r.X, r.Y) + r.Size * rect.Pivot + Offset;
        }
        else if (node.GetComponentInParent<Canvas>() is { } canvas)
        {
            var r = UiLayout.CanvasRectOf(node);
            k = canvas.ScaleFactor;
            centre = r.Center + Offset;
        }
        else
        {
            k = 1f;
            var p = node.Position;
            centre = new Vector2(p.X, p.Y) + Offset;
        }

        var size = Size * k;
        var c = centre * k;
        return new Rect(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>Starts taking presses when it becomes active and enabled.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        (Runtime.PointerRouter as PointerRouter)?.Add(this);
    }

    /// <summary>Stops taking presses.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        (Runtime.PointerRouter as PointerRouter)?.Remove(this);
    }
}
