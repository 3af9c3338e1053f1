using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace SlimeRunner.Engine;

/// <summary>
/// The System.Numerics operations whose results depend on the processor, computed the same way on every one.
/// Since .NET 9 these use <c>MultiplyAddEstimate</c>, which fuses a multiply and an add where the processor has FMA
/// and rounds twice where it has not, so a replay recorded on one machine drifted on another. Here each such step is
/// a true fused multiply-add (<see cref="Vector128.FusedMultiplyAdd(Vector128{float}, Vector128{float}, Vector128{float})"/>:
/// one rounding everywhere, in hardware or not), in the runtime's own order, so the results are the ones the runtime
/// gives on a processor with FMA. Engine, game and content code call these; the originals are banned there.
/// </summary>
public static class StableMath
{
    /// <summary><paramref name="a"/> then <paramref name="b"/> (as <c>a * b</c>, row vectors).</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        var x = Row(b.M11, b.M12, b.M13, b.M14);
        var y = Row(b.M21, b.M22, b.M23, b.M24);
        var z = Row(b.M31, b.M32, b.M33, b.M34);
        var w = Row(b.M41, b.M42, b.M43, b.M44);
        return FromRows(
            Transform4(Row(a.M11, a.M12, a.M13, a.M14), x, y, z, w),
            Transform4(Row(a.M21, a.M22, a.M23, a.M24), x, y, z, w),
            Transform4(Row(a.M31, a.M32, a.M33, a.M34), x, y, z, w),
            Transform4(Row(a.M41, a.M42, a.M43, a.M44), x, y, z, w));
    }

    /// <summary>The point <paramref name="position"/> through <paramref name="m"/> (as <c>Vector3.Transform</c>).</summary>
    public static Vector3 Transform(Vector3 position, in Matrix4x4 m)
    {
        var r = Row(m.M11, m.M12, m.M13, m.M14) * position.X;
        r = Vector128.FusedMultiplyAdd(Row(m.M21, m.M22, m.M23, m.M24), Vector128.Create(position.Y), r);
        r = Vector128.FusedMultiplyAdd(Row(m.M31, m.M32, m.M33, m.M34), Vector128.Create(position.Z), r);
        return (r + Row(m.M41, m.M42, m.M43, m.M44)).AsVector3();
    }

    /// <summary>The direction <paramref name="normal"/> through <paramref name="m"/>, translation left out (as <c>Vector3.TransformNormal</c>).</summary>
    public static Vector3 TransformNormal(Vector3 normal, in Matrix4x4 m)
    {
        var r = Row(m.M11, m.M12, m.M13, m.M14) * normal.X;
        r = Vector128.FusedMultiplyAdd(Row(m.M21, m.M22, m.M23, m.M24), Vector128.Create(normal.Y), r);
        r = Vector128.FusedMultiplyAdd(Row(m.M31, m.M32, m.M33, m.M34), Vector128.Create(normal.Z), r);
        return r.AsVector3();
    }

    /// <summary>The rotation <paramref name="a"/> then... as <c>a * b</c> of System.Numerics (b applied first).</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b)
    {
        var l = a.AsVector128();
        var r = b.AsVector128();
        var result = r * l.GetElement(3);
        result = Vector128.FusedMultiplyAdd(Vector128.Shuffle(r, Vector128.Create(3, 2, 1, 0)) * l.GetElement(0), Vector128.Create(1f, -1f, 1f, -1f), result);
        result = Vector128.FusedMultiplyAdd(Vector128.Shuffle(r, Vector128.Create(2, 3, 0, 1)) * l.GetElement(1), Vector128.Create(1f, 1f, -1f, -1f), result);
        result = Vector128.FusedMultiplyAdd(Vector128.Shuffle(r, Vector128.Create(1, 0, 3, 2)) * l.GetElement(2), Vector128.Create(-1f, 1f, 1f, -1f), result);
        return result.AsQuaternion();
    }

    /// <summary>Linear blend, <paramref name="t"/> 0 gives <paramref name="a"/> (as <c>Vector3.Lerp</c>).</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        Vector128.FusedMultiplyAdd(a.AsVector128Unsafe(), Vector128.Create(1f - t), b.AsVector128Unsafe() * t).AsVector3();

    /// <summary>Linear blend, <paramref name="t"/> 0 gives <paramref name="a"/> (as <c>Vector2.Lerp</c>).</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) =>
        Vector128.FusedMultiplyAdd(a.AsVector128Unsafe(), Vector128.Create(1f - t), b.AsVector128Unsafe() * t).AsVector2();

    /// <summary>Linear blend of rotations along the shorter way, normalised (as <c>Quaternion.Lerp</c>).</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        var other = b.AsVector128();
        other = Vector128.ConditionalSelect(Vector128.GreaterThanOrEqual(Vector128.Create(Quaternion.Dot(a, b)), Vector128<float>.Zero), other, -other);
        return Quaternion.Normalize(Vector128.FusedMultiplyAdd(a.AsVector128(), Vector128.Create(1f - t), other * t).AsQuaternion());
    }

    /// <summary>
    /// The rotation of <paramref name="yaw"/> about y, <paramref name="pitch"/> about x and <paramref name="roll"/>
    /// about z, in radians (as <c>Quaternion.CreateFromYawPitchRoll</c>; sines and cosines in double precision).
    /// </summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = SinCos(roll * 0.5f);
        var (sp, cp) = SinCos(pitch * 0.5f);
        var (sy, cy) = SinCos(yaw * 0.5f);
        Quaternion q;
        q.X = cy * sp * cr + sy * cp * sr;
        q.Y = sy * cp * cr - cy * sp * sr;
        q.Z = cy * cp * sr - sy * sp * cr;
        q.W = cy * cp * cr + sy * sp * sr;
        return q;
    }

    /// <summary>The inverse of <paramref name="m"/>; false (and NaN) when it has none (as <c>Matrix4x4.Invert</c>).</summary>
    public static bool Invert(in Matrix4x4 m, out Matrix4x4 result)
    {
        Vector128<float> left = Row(m.M11, m.M12, m.M13, m.M14);
        Vector128<float> right = Row(m.M21, m.M22, m.M23, m.M24);
        Vector128<float> left2 = Row(m.M31, m.M32, m.M33, m.M34);
        Vector128<float> right2 = Row(m.M41, m.M42, m.M43, m.M44);
        Vector128<float> left3 = Shuffle(left, right, 68);
        Vector128<float> left4 = Shuffle(left, right, 238);
        Vector128<float> right3 = Shuffle(left2, right2, 68);
        Vector128<float> right4 = Shuffle(left2, right2, 238);
        left = Shuffle(left3, right3, 136);
        right = Shuffle(left3, right3, 221);
        left2 = Shuffle(left4, right4, 136);
        right2 = Shuffle(left4, right4, 221);
        Vector128<float> vector = Vector128.Shuffle(left2, Vector128.Create(0, 0, 1, 1));
        Vector128<float> vector2 = Vector128.Shuffle(right2, Vector128.Create(2, 3, 2, 3));
        Vector128<float> vector3 = Vector128.Shuffle(left, Vector128.Create(0, 0, 1, 1));
        Vector128<float> vector4 = Vector128.Shuffle(right, Vector128.Create(2, 3, 2, 3));
        Vector128<float> vector5 = Shuffle(left2, left, 136);
        Vector128<float> vector6 = Shuffle(right2, right, 221);
        Vector128<float> addend = vector * vector2;
        Vector128<float> addend2 = vector3 * vector4;
        Vector128<float> addend3 = vector5 * vector6;
        vector = Vector128.Shuffle(left2, Vector128.Create(2, 3, 2, 3));
        vector2 = Vector128.Shuffle(right2, Vector128.Create(0, 0, 1, 1));
        vector3 = Vector128.Shuffle(left, Vector128.Create(2, 3, 2, 3));
        vector4 = Vector128.Shuffle(right, Vector128.Create(0, 0, 1, 1));
        vector5 = Shuffle(left2, left, 221);
        vector6 = Shuffle(right2, right, 136);
        addend = Vector128.FusedMultiplyAdd(-vector, vector2, addend);
        addend2 = Vector128.FusedMultiplyAdd(-vector3, vector4, addend2);
        addend3 = Vector128.FusedMultiplyAdd(-vector5, vector6, addend3);
        vector4 = Shuffle(addend, addend3, 93);
        vector = Vector128.Shuffle(right, Vector128.Create(1, 2, 0, 1));
        vector2 = Shuffle(vector4, addend, 50);
        vector3 = Vector128.Shuffle(left, Vector128.Create(2, 0, 1, 0));
        vector4 = Shuffle(vector4, addend, 153);
        Vector128<float> left5 = Shuffle(addend2, addend3, 253);
        vector5 = Vector128.Shuffle(right2, Vector128.Create(1, 2, 0, 1));
        vector6 = Shuffle(left5, addend2, 50);
        Vector128<float> vector7 = Vector128.Shuffle(left2, Vector128.Create(2, 0, 1, 0));
        left5 = Shuffle(left5, addend2, 153);
        Vector128<float> addend4 = vector * vector2;
        Vector128<float> addend5 = vector3 * vector4;
        Vector128<float> addend6 = vector5 * vector6;
        Vector128<float> addend7 = vector7 * left5;
        vector4 = Shuffle(addend, addend3, 4);
        vector = Vector128.Shuffle(right, Vector128.Create(2, 3, 1, 2));
        vector2 = Shuffle(addend, vector4, 147);
        vector3 = Vector128.Shuffle(left, Vector128.Create(3, 2, 3, 1));
        vector4 = Shuffle(addend, vector4, 38);
        left5 = Shuffle(addend2, addend3, 164);
        vector5 = Vector128.Shuffle(right2, Vector128.Create(2, 3, 1, 2));
        vector6 = Shuffle(addend2, left5, 147);
        vector7 = Vector128.Shuffle(left2, Vector128.Create(3, 2, 3, 1));
        left5 = Shuffle(addend2, left5, 38);
        addend4 = Vector128.FusedMultiplyAdd(-vector, vector2, addend4);
        addend5 = Vector128.FusedMultiplyAdd(-vector3, vector4, addend5);
        addend6 = Vector128.FusedMultiplyAdd(-vector5, vector6, addend6);
        addend7 = Vector128.FusedMultiplyAdd(-vector7, left5, addend7);
        vector = Vector128.Shuffle(right, Vector128.Create(3, 0, 3, 0));
        vector2 = Shuffle(addend, addend3, 74);
        vector2 = Vector128.Shuffle(vector2, Vector128.Create(0, 3, 2, 0));
        vector3 = Vector128.Shuffle(left, Vector128.Create(1, 3, 0, 2));
        vector4 = Shuffle(addend, addend3, 76);
        vector4 = Vector128.Shuffle(vector4, Vector128.Create(3, 0, 1, 2));
        vector5 = Vector128.Shuffle(right2, Vector128.Create(3, 0, 3, 0));
        vector6 = Shuffle(addend2, addend3, 234);
        vector6 = Vector128.Shuffle(vector6, Vector128.Create(0, 3, 2, 0));
        vector7 = Vector128.Shuffle(left2, Vector128.Create(1, 3, 0, 2));
        left5 = Shuffle(addend2, addend3, 236);
        left5 = Vector128.Shuffle(left5, Vector128.Create(3, 0, 1, 2));
        vector *= vector2;
        vector3 *= vector4;
        vector5 *= vector6;
        vector7 *= left5;
        Vector128<float> right5 = addend4 - vector;
        addend4 += vector;
        Vector128<float> right6 = addend5 + vector3;
        addend5 -= vector3;
        Vector128<float> right7 = addend6 - vector5;
        addend6 += vector5;
        Vector128<float> right8 = addend7 + vector7;
        addend7 -= vector7;
        addend4 = Shuffle(addend4, right5, 216);
        addend5 = Shuffle(addend5, right6, 216);
        addend6 = Shuffle(addend6, right7, 216);
        addend7 = Shuffle(addend7, right8, 216);
        addend4 = Vector128.Shuffle(addend4, Vector128.Create(0, 2, 1, 3));
        addend5 = Vector128.Shuffle(addend5, Vector128.Create(0, 2, 1, 3));
        addend6 = Vector128.Shuffle(addend6, Vector128.Create(0, 2, 1, 3));
        addend7 = Vector128.Shuffle(addend7, Vector128.Create(0, 2, 1, 3));
        var num = Vector4.Dot(addend4.AsVector4(), left.AsVector4());
        if (float.Abs(num) < float.Epsilon)
        {
            result = Nan;
            return false;
        }

        var vector8 = Vector128<float>.One / num;
        result = FromRows(addend4 * vector8, addend5 * vector8, addend6 * vector8, addend7 * vector8);
        return true;
    }

    private static (float Sin, float Cos) SinCos(float x) => ((float)Math.Sin(x), (float)Math.Cos(x));

    private static readonly Matrix4x4 Nan = FromRows(Vector128.Create(float.NaN), Vector128.Create(float.NaN), Vector128.Create(float.NaN), Vector128.Create(float.NaN));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Row(float a, float b, float c, float d) => Vector128.Create(a, b, c, d);

    private static Vector128<float> Transform4(Vector128<float> v, Vector128<float> x, Vector128<float> y, Vector128<float> z, Vector128<float> w)
    {
        var r = x * v.GetElement(0);
        r = Vector128.FusedMultiplyAdd(y, Vector128.Create(v.GetElement(1)), r);
        r = Vector128.FusedMultiplyAdd(z, Vector128.Create(v.GetElement(2)), r);
        return Vector128.FusedMultiplyAdd(w, Vector128.Create(v.GetElement(3)), r);
    }

    private static Matrix4x4 FromRows(Vector128<float> x, Vector128<float> y, Vector128<float> z, Vector128<float> w) => new(
        x.GetElement(0), x.GetElement(1), x.GetElement(2), x.GetElement(3),
        y.GetElement(0), y.GetElement(1), y.GetElement(2), y.GetElement(3),
        z.GetElement(0), z.GetElement(1), z.GetElement(2), z.GetElement(3),
        w.GetElement(0), w.GetElement(1), w.GetElement(2), w.GetElement(3));

    /// <summary>SSE's two-source shuffle: two lanes of <paramref name="a"/>, then two of <paramref name="b"/>, picked by <paramref name="control"/>.</summary>
    private static Vector128<float> Shuffle(Vector128<float> a, Vector128<float> b, byte control) => Vector128.Create(
        a.GetElement(control & 3), a.GetElement((control >> 2) & 3), b.GetElement((control >> 4) & 3), b.GetElement((control >> 6) & 3));
}
