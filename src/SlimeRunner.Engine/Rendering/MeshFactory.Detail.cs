using System.Numerics;

namespace SlimeRunner.Engine;

// Coarser stand-ins for the round shapes, each with how far its surface strays from the full mesh's.
public static partial class MeshFactory
{
    /// <summary>Fractions of the full steps round and along each coarser level keeps.</summary>
    private static readonly float[] DetailSteps = [0.65f, 0.45f, 0.3f];

    /// <summary>
    /// Levels for a shape made of <paramref name="segments"/> steps round and <paramref name="rings"/> from pole to
    /// pole over a surface of about <paramref name="radius"/>, rebuilt by <paramref name="build"/> with fewer steps
    /// (rings in multiples of <paramref name="ringStep"/>).
    /// </summary>
    private static Mesh WithRoundDetails(
        Mesh full, float radius, int segments, int rings, int minSegments, int minRings, Func<float, int, int, Mesh> build, int ringStep = 1)
    {
        var fullError = RoundStray(radius, segments, rings);
        var levels = new List<DetailLevel>(DetailSteps.Length);
        var (lastSegments, lastRings) = (segments, rings);
        foreach (var step in DetailSteps)
        {
            var s = Math.Min(lastSegments, Math.Max(minSegments, (int)MathF.Round(segments * step)));
            var r = Math.Min(lastRings, Math.Max(minRings, (int)MathF.Round(rings * step / ringStep) * ringStep));
            if (s == lastSegments && r == lastRings)
            {
                continue;
            }

            // Both surfaces lie within their own stray of the true one, so they are at most the sum apart.
            levels.Add(new DetailLevel(build(radius, s, r), RoundStray(radius, s, r) + fullError));
            (lastSegments, lastRings) = (s, r);
        }

        full.SetDetailLevels([.. levels]);
        return full;
    }

    /// <summary>How far inside a round surface the middle of its widest flat face lies.</summary>
    private static float RoundStray(float radius, int segments, int rings) =>
        radius * (1f - MathF.Cos(MathF.PI / segments) * MathF.Cos(MathF.PI / (2f * rings)));

    private static Mesh WithTorusDetails(Mesh full, float majorRadius, float minorRadius, int segments, int sides)
    {
        var fullError = TorusStray(majorRadius, minorRadius, segments, sides);
        var levels = new List<DetailLevel>(DetailSteps.Length);
        var (lastSegments, lastSides) = (segments, sides);
        foreach (var step in DetailSteps)
        {
            var s = Math.Min(lastSegments, Math.Max(3, (int)MathF.Round(segments * step)));
            var k = Math.Min(lastSides, Math.Max(3, (int)MathF.Round(sides * step)));
            if (s == lastSegments && k == lastSides)
            {
                continue;
            }

            levels.Add(new DetailLevel(BuildTorus(majorRadius, minorRadius, s, k), TorusStray(majorRadius, minorRadius, s, k) + fullError));
            (lastSegments, lastSides) = (s, k);
        }

        full.SetDetailLevels([.. levels]);
        return full;
    }

    private static float TorusStray(float majorRadius, float minorRadius, int segments, int sides) =>
        (MathF.Abs(majorRadius) + MathF.Abs(minorRadius)) * (1f - MathF.Cos(MathF.PI / segments)) +
        MathF.Abs(minorRadius) * (1f - MathF.Cos(MathF.PI / sides));

    /// <summary>Levels for a rounded box: fewer steps per rounded edge, then the plain box.</summary>
    private static Mesh WithRoundedBoxDetails(Mesh full, Vector3 size, float radius, int segments)
    {
        var h = size * 0.5f;
        var r = Math.Clamp(radius, 0f, Math.Min(h.X, Math.Min(h.Y, h.Z)));
        if (r <= 0f)
        {
            return full;
        }

        var inner = h - new Vector3(r);
        var fullError = RoundedBoxStray(full, inner, r);
        var levels = new List<DetailLevel>(segments);
        for (var s = Math.Max(1, segments) - 1; s >= 0; s--)
        {
            var coarse = s > 0 ? BuildRoundedBox(size, radius, s) : Box(size);
            var error = RoundedBoxStray(coarse, inner, r) + fullError;
            if (levels.Count == 0 || error > levels[^1].Error)
            {
                levels.Add(new DetailLevel(coarse, error));
            }
        }

        full.SetDetailLevels([.. levels]);
        return full;
    }

    /// <summary>
    /// The farthest a vertex, edge middle or triangle centre of <paramref name="mesh"/> lies from the true rounded box
    /// (an inner box of half size <paramref name="inner"/> grown by <paramref name="radius"/>).
    /// </summary>
    private static float RoundedBoxStray(Mesh mesh, Vector3 inner, float radius)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var stray = 0f;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            var (a, b, c) = (v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            stray = MathF.Max(stray, MathF.Max(Off(a), MathF.Max(Off((a + b) * 0.5f), MathF.Max(Off((b + c) * 0.5f),
                MathF.Max(Off((c + a) * 0.5f), Off((a + b + c) / 3f))))));
        }

        return stray;

        float Off(Vector3 p) => MathF.Abs(Vector3.Max(Vector3.Abs(p) - inner, Vector3.Zero).Length() - radius);
    }
}
