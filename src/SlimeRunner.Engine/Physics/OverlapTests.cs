/*
 * Decides whether two collider shapes interpenetrate, each placed by the Jitter body that holds
 * it. Overlap picks a test from the two shape types: sphere pairs compare centre distance, a
 * sphere and a box go to SphereBox in either argument order, two boxes go to BoxBox, and the rest
 * falls through to NarrowPhase. The closed-form tests take the body's position as the shape's
 * centre, so they hold only for shapes without an offset. Nothing is stored between calls.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SlimeRunner.Engine;

/// <summary>
/// Exact overlap of two collider shapes for trigger contacts. Plain spheres and boxes (most goods, bones and
/// fragments) have closed-form tests far cheaper than the general MPR test used for anything with an offset.
/// </summary>
internal static class OverlapTests
{
    /// <summary>Shapes must interpenetrate by more than this to overlap: flush faces (goods on the ground) do not.</summary>
    private const float Slop = 1e-4f;

    public static bool Overlap(RigidBodyShape shapeA, JBody bodyA, RigidBodyShape shapeB, JBody bodyB)
    {
        switch (shapeA)
        {
            case SphereShape sa when shapeB is SphereShape sb:
                {
                    // The sign check comes first because squaring a negative reach would make it
                    // look positive. Two spheres of radius 0.5 reach 0.9999, so centres exactly 1
                    // apart do not overlap.
                    var r = sa.Radius + sb.Radius - Slop;
                    return r > 0f && (bodyA.Position - bodyB.Position).LengthSquared() < r * r;
                }

            case SphereShape sa when shapeB is BoxShape bb:
                return SphereBox(bodyA.Position, sa.Radius, bb, bodyB);
            case BoxShape ba when shapeB is SphereShape sb:
                return SphereBox(bodyB.Position, sb.Radius, ba, bodyA);
            case BoxShape ba when shapeB is BoxShape bb:
                return BoxBox(ba, bodyA, bb, bodyB);
        }

        var qa = bodyA.Orientation;
        var qb = bodyB.Orientation;
        var pa = bodyA.Position;
        var pb = bodyB.Position;
        return NarrowPhase.Overlap(shapeA, shapeB, qa, qb, pa, pb);
    }

    private static bool SphereBox(JVector center, float radius, BoxShape box, JBody boxBody)
    {
        var orientation = boxBody.Orientation;
        // The inverse rotation brings the sphere's centre into the box's frame, where the box is
        // axis-aligned around the origin.
        var local = JVector.ConjugatedTransform(center - boxBody.Position, orientation);
        var half = box.Size * 0.5f;
        // Each term is how far the centre lies beyond the faces on one axis, 0 when between them.
        // With half.X 0.5 and local.X 0.8, dx is 0.3; a centre inside the box gives distance 0.
        var dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        var dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        var dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        var r = radius - Slop;
        return r > 0f && dx * dx + dy * dy + dz * dz < r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes (the 15 axes of face normals and edge crossings).</summary>
    private static bool BoxBox(BoxShape a, JBody bodyA, BoxShape b, JBody bodyB)
    {
        const float eps = 1e-6f;
        var ea = (a.Size * 0.5f).ToNumerics();
        var eb = (b.Size * 0.5f).ToNumerics();
        var ma = Matrix4x4.CreateFromQuaternion(bodyA.Orientation.ToNumerics());
        var mb = Matrix4x4.CreateFromQuaternion(bodyB.Orientation.ToNumerics());
        // System.Numerics transforms row vectors, so the matrix rows are the box's local axes in
        // world space.
        Span<Vector3> ua = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> ub = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // Entry i * 3 + j is the cosine between axis i of A and axis j of B; eps keeps
                // rounding on near-parallel edges from faking a separation.
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }

        var d = (bodyB.Position - bodyA.Position).ToNumerics();
        Span<float> t = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];
        Span<float> hea = [ea.X, ea.Y, ea.Z];
        Span<float> heb = [eb.X, eb.Y, eb.Z];

        for (var i = 0; i < 3; i++)
        {
            // Reach of B along A's face normal i. Aligned unit cubes 1 apart give 1 >= 0.5 + 0.5 -
            // Slop, so flush faces count as separate.
            var rb = heb[0] * absR[i * 3] + heb[1] * absR[i * 3 + 1] + heb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) >= hea[i] + rb - Slop)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = hea[0] * absR[j] + hea[1] * absR[3 + j] + hea[2] * absR[6 + j];
            // Column j of r turns the centre offset from A's axes to B's axis j.
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) >= ra + heb[j] - Slop)
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                // The axis is the cross product of A's edge i and B's edge j, left unnormalised:
                // both sides of the comparison scale with its length.
                var ra = hea[i1] * absR[i2 * 3 + j] + hea[i2] * absR[i1 * 3 + j];
                var rb = heb[j1] * absR[i * 3 + j2] + heb[j2] * absR[i * 3 + j1];
                var tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) // no slop here: parallel edges give a degenerate axis
                {
                    return false;
                }
            }
        }

        return true;
    }
}
