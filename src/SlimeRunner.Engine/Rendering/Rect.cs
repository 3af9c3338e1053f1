using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// A screen rectangle in pixels. For overlay drawing and computed UI rectangles, x and y are the top-left corner
/// with y running down from the top of the screen.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public Vector2 Size => new(Width, Height);

    /// <summary>True when <paramref name="p"/> (in the same convention as the rectangle) lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
