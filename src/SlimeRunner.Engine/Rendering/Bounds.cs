using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>An axis-aligned box given by its centre and full size (mesh bounds are in mesh space).</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p)
    {
        var min = Min;
        var max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    /// <summary>The smallest box holding this one and <paramref name="p"/>.</summary>
    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The smallest box holding this one and <paramref name="other"/>.</summary>
    public Bounds Encapsulate(in Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The same box grown by <paramref name="margin"/> on every side.</summary>
    public Bounds Expand(float margin) => new(Center, Size + new Vector3(2f * margin));

    /// <summary>
    /// The axis-aligned box around this box carried by <paramref name="matrix"/> (row vectors, as node matrices are):
    /// it holds every transformed corner.
    /// </summary>
    public Bounds Transform(in Matrix4x4 matrix)
    {
        var centre = StableMath.Transform(Center, matrix);
        var e = Extents;
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(centre, extents * 2f);
    }

    /// <summary>Distance from <paramref name="p"/> to the nearest point of the box (0 inside).</summary>
    public float DistanceTo(Vector3 p)
    {
        var d = Vector3.Max(Vector3.Abs(p - Center) - Extents, Vector3.Zero);
        return d.Length();
    }
}
