/*
 * Checks StableMath by folding many results into one 64-bit number instead of comparing them one
 * by one. Hash draws seeded inputs from Xoshiro and runs them through either StableMath or
 * System.Numerics, mixing in the bits of each float. One test compares the StableMath number with
 * a stored constant, another compares both paths where FMA exists. The two branches of Hash must
 * therefore make matching calls in the same order on the same inputs.
 */
using System.Numerics;
using System.Runtime.Intrinsics.X86;

namespace SlimeRunner.Engine.Tests.Core;

/// <summary>
/// The processor-independent math: every result over many random inputs hashes to one fixed value on every machine,
/// and on a processor with FMA it equals what System.Numerics gives there (the runtime's order, one rounding per step).
/// </summary>
public class StableMathTests
{
    /// <summary>
    /// The hash covers this many rounds, so Expected holds for this count alone.
    /// </summary>
    private const int Count = 20_000;

    // Renew only if the functions' results are meant to change (and then every kept recording with them).
    private const ulong Expected = 9348579098932838028UL;

    [Fact]
    public void Results_hash_to_the_same_value_on_every_processor()
    {
        Assert.Equal(Expected, Hash(stable: true));
    }

    [Fact]
    public void On_a_processor_with_fma_the_results_are_the_runtimes_own()
    {
        // Without FMA the test passes having compared nothing; there the stored hash is what
        // checks the results.
        if (!Fma.IsSupported)
        {
            return;
        }

        Assert.Equal(Hash(stable: false), Hash(stable: true));
    }

    [Fact]
    public void A_matrix_with_no_inverse_gives_false_and_nan()
    {
        // A default matrix is all zeros, so its determinant is 0. The translation afterwards shows
        // that the same call succeeds on an invertible matrix, where the inverse just negates the
        // offset.
        Assert.False(StableMath.Invert(new Matrix4x4(), out var inverse));
        Assert.True(float.IsNaN(inverse.M11) && float.IsNaN(inverse.M44));
        Assert.True(StableMath.Invert(Matrix4x4.CreateTranslation(1, 2, 3), out inverse));
        Assert.Equal(Matrix4x4.CreateTranslation(-1, -2, -3), inverse);
    }

    private static ulong Hash(bool stable)
    {
        var random = new Xoshiro(7);
        var hash = 14695981039346656037UL;
        // Bits are mixed rather than values, so a difference in the last place, or 0 against -0,
        // changes the hash. Each step feeds the next, so order counts too.
        void Mix(float v) => hash = (hash ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL;
        void Mix3(Vector3 v)
        {
            Mix(v.X);
            Mix(v.Y);
            Mix(v.Z);
        }

        void MixQ(Quaternion q)
        {
            Mix(q.X);
            Mix(q.Y);
            Mix(q.Z);
            Mix(q.W);
        }

        void MixM(Matrix4x4 m)
        {
            for (var r = 0; r < 4; r++)
            {
                for (var c = 0; c < 4; c++)
                {
                    Mix(m[r, c]);
                }
            }
        }

        for (var i = 0; i < Count; i++)
        {
            // Arguments are evaluated left to right and each Next advances the state, so adding,
            // dropping or moving a draw shifts all later inputs.
            var q1 = Quaternion.Normalize(new Quaternion(random.Next(), random.Next(), random.Next(), random.Next()));
            var q2 = Quaternion.Normalize(new Quaternion(random.Next(), random.Next(), random.Next(), random.Next()));
            var v = new Vector3(random.Next(), random.Next(), random.Next()) * 10f;
            var w = new Vector3(random.Next(), random.Next(), random.Next()) * 10f;
            // Maps [-1, 1) onto [0, 1): -1 gives 0 and 0 gives 0.5.
            var t = random.Next() * 0.5f + 0.5f;
            // The inputs are made with the stable product too, so they are the same everywhere.
            var a = StableMath.Multiply(StableMath.Multiply(Matrix4x4.CreateScale(w + new Vector3(3f)), Matrix4x4.CreateFromQuaternion(q1)), Matrix4x4.CreateTranslation(v));
            var b = StableMath.Multiply(Matrix4x4.CreateFromQuaternion(q2), Matrix4x4.CreateTranslation(w));
            if (stable)
            {
                MixM(StableMath.Multiply(a, b));
                Mix3(StableMath.Transform(v, a));
                Mix3(StableMath.TransformNormal(v, a));
                MixQ(StableMath.Multiply(q1, q2));
                Mix3(StableMath.Lerp(v, w, t));
                var l2 = StableMath.Lerp(new Vector2(v.X, v.Y), new Vector2(w.X, w.Y), t);
                Mix(l2.X);
                Mix(l2.Y);
                MixQ(StableMath.Lerp(q1, q2, t));
                // The returned flag is ignored because the output matrix is hashed either way.
                StableMath.Invert(a, out var inverse);
                MixM(inverse);
            }
            else
            {
                MixM(a * b);
                Mix3(Vector3.Transform(v, a));
                Mix3(Vector3.TransformNormal(v, a));
                MixQ(q1 * q2);
                Mix3(Vector3.Lerp(v, w, t));
                var l2 = Vector2.Lerp(new Vector2(v.X, v.Y), new Vector2(w.X, w.Y), t);
                Mix(l2.X);
                Mix(l2.Y);
                MixQ(Quaternion.Lerp(q1, q2, t));
                Matrix4x4.Invert(a, out var inverse);
                MixM(inverse);
            }
        }

        return hash;
    }

    /// <summary>A small seeded generator of floats in [-1, 1), the same everywhere.</summary>
    private sealed class Xoshiro(ulong seed)
    {
        private ulong _s = seed;

        public float Next()
        {
            // The state only steps by a fixed odd number, so it passes through all 2^64 values
            // before repeating; the scrambling works on a copy.
            _s += 0x9E3779B97F4A7C15UL;
            var z = _s;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            // The top 24 bits fit a float exactly, so nothing is rounded: 0 gives -1, 2^23 gives
            // 0, and 2^24 - 1 gives 1 - 2^-23, just below 1.
            return (z >> 40) / (float)(1 << 24) * 2f - 1f;
        }
    }
}
