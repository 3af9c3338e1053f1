using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// The six planes of a camera's view volume in world space, taken from the view-projection matrix the frame is drawn
/// with (row vectors, clip = world × matrix, clip z from −w to w). A box outside any plane cannot show a pixel.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>
    /// The planes of <paramref name="viewProjection"/> (world to clip, row vectors). Each plane keeps the inside where
    /// a·x + b·y + c·z + d ≥ 0.
    /// </summary>
    public static Frustum FromViewProjection(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(w + x, w - x, w + y, w - y, w + z, w - z);
    }

    /// <summary>False only when the box lies wholly outside one of the planes (a box near a corner may pass).</summary>
    public bool Intersects(in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e) && Inside(_top, c, e) &&
               Inside(_near, c, e) && Inside(_far, c, e);
    }

    private static bool Inside(Vector4 plane, Vector3 centre, Vector3 extents)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var reach = Vector3.Dot(Vector3.Abs(n), extents);
        return Vector3.Dot(n, centre) + plane.W + reach >= 0f;
    }
}
