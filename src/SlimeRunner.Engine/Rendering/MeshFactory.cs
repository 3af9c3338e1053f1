using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// Generated low-poly shapes for casual 3D art, centred on the origin unless noted, with smooth normals where the
/// surface is round and flat ones on faces. Sizes are full sizes in world units. Each call makes a new mesh; share it
/// between renderers rather than making one per object. Round shapes come with coarser <see cref="Mesh.DetailLevels"/>
/// for when they show small.
/// </summary>
public static partial class MeshFactory
{
    /// <summary>A box of <paramref name="size"/> with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.Build("Box");
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A unit cube.</summary>
    public static Mesh Cube() => Box(Vector3.One);

    /// <summary>
    /// A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/> (clamped to
    /// half the smallest side), <paramref name="segments"/> steps per rounded edge.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3) =>
        WithRoundedBoxDetails(BuildRoundedBox(size, radius, segments), size, radius, segments);

    private static Mesh BuildRoundedBox(Vector3 size, float radius, int segments)
    {
        segments = Math.Max(1, segments);
        var h = size * 0.5f;
        var r = Math.Clamp(radius, 0f, Math.Min(h.X, Math.Min(h.Y, h.Z)));
        var inner = h - new Vector3(r);
        var xs = EdgeCoordinates(h.X, r, segments);
        var ys = EdgeCoordinates(h.Y, r, segments);
        var zs = EdgeCoordinates(h.Z, r, segments);
        var b = new MeshBuilder();
        // Each face is a grid on the plain box, pushed out round the inner box.
        RoundedFace(b, 0, +1, ys, zs, h, inner, r);
        RoundedFace(b, 0, -1, ys, zs, h, inner, r);
        RoundedFace(b, 1, +1, xs, zs, h, inner, r);
        RoundedFace(b, 1, -1, xs, zs, h, inner, r);
        RoundedFace(b, 2, +1, xs, ys, h, inner, r);
        RoundedFace(b, 2, -1, xs, ys, h, inner, r);
        return b.Build("RoundedBox");
    }

    /// <summary>A sphere of <paramref name="radius"/> with <paramref name="segments"/> steps round and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10) =>
        WithRoundDetails(BuildSphere(radius, segments, rings), radius, segments, rings, 3, 2, BuildSphere);

    private static Mesh BuildSphere(float radius, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        var first = b.VertexCount;
        for (var ring = 0; ring <= rings; ring++)
        {
            var v = ring / (float)rings;
            var theta = v * MathF.PI;
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var phi = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(n * radius, n, new Vector2(u, v));
            }
        }

        b.AddGrid(first, rings + 1, segments + 1);
        return b.Build("Sphere");
    }

    /// <summary>A capsule standing on y: total <paramref name="height"/> (at least the diameter) and <paramref name="radius"/>.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int capRings = 5) =>
        WithRoundDetails(BuildCapsule(radius, height, segments, capRings), radius, segments, 2 * capRings, 4, 2,
            (r, s, rings) => BuildCapsule(r, height, s, rings / 2), ringStep: 2);

    private static Mesh BuildCapsule(float radius, float height, int segments, int capRings)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        var half = Math.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        var first = b.VertexCount;
        var rows = 0;
        // Top cap from the pole down to the equator, then the bottom cap from its equator to the pole.
        for (var cap = 0; cap < 2; cap++)
        {
            for (var ring = 0; ring <= capRings; ring++)
            {
                var theta = (cap == 0 ? ring : capRings + ring) / (float)(2 * capRings) * MathF.PI;
                var centreY = cap == 0 ? half : -half;
                for (var s = 0; s <= segments; s++)
                {
                    var u = s / (float)segments;
                    var phi = u * MathF.Tau;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    var p = n * radius + new Vector3(0f, centreY, 0f);
                    b.AddVertex(p, n, new Vector2(u, 0.5f - p.Y / Math.Max(1e-6f, height)));
                }

                rows++;
            }
        }

        b.AddGrid(first, rows, segments + 1);
        return b.Build("Capsule");
    }

    /// <summary>A cylinder standing on y, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        return Frustum("Cylinder", radius, radius, height, segments);
    }

    /// <summary>A cone standing on y with its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        return Frustum("Cone", radius, 0f, height, segments);
    }

    /// <summary>A ring lying flat (round the y axis): <paramref name="majorRadius"/> to the tube's centre, <paramref name="minorRadius"/> for the tube.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int segments = 24, int sides = 12) =>
        WithTorusDetails(BuildTorus(majorRadius, minorRadius, segments, sides), majorRadius, minorRadius, segments, sides);

    private static Mesh BuildTorus(float majorRadius, float minorRadius, int segments, int sides)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        var first = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var u = s / (float)segments;
            var phi = u * MathF.Tau;
            var centre = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi)) * majorRadius;
            var outward = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            for (var k = 0; k <= sides; k++)
            {
                var v = k / (float)sides;
                var a = v * MathF.Tau;
                var n = outward * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
                b.AddVertex(centre + n * minorRadius, n, new Vector2(u, v));
            }
        }

        b.AddGrid(first, segments + 1, sides + 1);
        return b.Build("Torus");
    }

    /// <summary>A flat ground piece in x, z facing up (+y), <paramref name="subdivisions"/> squares per side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        var first = b.VertexCount;
        for (var r = 0; r <= subdivisions; r++)
        {
            var v = r / (float)subdivisions;
            for (var c = 0; c <= subdivisions; c++)
            {
                var u = c / (float)subdivisions;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1f - v));
            }
        }

        b.AddGrid(first, subdivisions + 1, subdivisions + 1);
        return b.Build("Plane");
    }

    /// <summary>An upright rectangle in x, y facing −z (toward a camera that looks along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var a = b.AddVertex(new Vector3(-width / 2f, -height / 2f, 0f), n, new Vector2(0f, 1f));
        var c = b.AddVertex(new Vector3(width / 2f, -height / 2f, 0f), n, new Vector2(1f, 1f));
        var d = b.AddVertex(new Vector3(width / 2f, height / 2f, 0f), n, new Vector2(1f, 0f));
        var e = b.AddVertex(new Vector3(-width / 2f, height / 2f, 0f), n, new Vector2(0f, 0f));
        b.AddQuad(a, c, d, e);
        return b.Build("Quad");
    }

    /// <summary>
    /// A soft slime blob resting on y = 0: a dome of <paramref name="radius"/> across and about
    /// <paramref name="height"/> tall, with a flattened, slightly spread foot.
    /// </summary>
    public static Mesh Blob(float radius = 0.5f, float height = 0.8f, int segments = 18, int rings = 12) =>
        WithRoundDetails(BuildBlob(radius, height, segments, rings), MathF.Max(radius * 1.12f, height), segments, rings, 3, 3,
            (_, s, r) => BuildBlob(radius, height, s, r));

    private static Mesh BuildBlob(float radius, float height, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(3, rings);
        var b = new MeshBuilder();
        var first = b.VertexCount;
        for (var ring = 0; ring <= rings; ring++)
        {
            var v = ring / (float)rings;
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var p = BlobPoint(u, v, radius, height);
                // Normal from the surface's slopes; nudged off the poles, where one slope vanishes.
                var vv = Math.Clamp(v, 1e-3f, 1f - 1e-3f);
                const float e = 1e-3f;
                var du = BlobPoint(u + e, vv, radius, height) - BlobPoint(u - e, vv, radius, height);
                var dv = BlobPoint(u, vv + e, radius, height) - BlobPoint(u, vv - e, radius, height);
                var n = Vector3.Cross(du, dv);
                var centre = new Vector3(0f, height * 0.4f, 0f);
                if (Vector3.Dot(n, p - centre) < 0f)
                {
                    n = -n;
                }

                if (ring == 0)
                {
                    n = Vector3.UnitY;
                }
                else if (ring == rings)
                {
                    n = -Vector3.UnitY;
                }

                b.AddVertex(p, n, new Vector2(u, v));
            }
        }

        b.AddGrid(first, rings + 1, segments + 1);
        return b.Build("Blob");
    }

    private static Vector3 BlobPoint(float u, float v, float radius, float height)
    {
        var theta = v * MathF.PI;
        var phi = u * MathF.Tau;
        var y = MathF.Cos(theta);
        var ring = MathF.Max(0f, MathF.Sin(theta));
        // Spread the lower half a little and flatten its underside so the blob sits on the ground.
        var spread = y < 0f ? 1f + 0.12f * MathF.Sin(-y * MathF.PI) : 1f;
        var yy = y >= 0f ? y * 0.6f * height + 0.4f * height : (1f + y) * 0.4f * height;
        var lower = y < 0f ? MathF.Pow(ring, 0.35f) : ring;
        return new Vector3(lower * spread * radius * MathF.Cos(phi), yy, lower * spread * radius * MathF.Sin(phi));
    }

    private static Mesh Frustum(string name, float bottomRadius, float topRadius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var h = height * 0.5f;
        var slope = (bottomRadius - topRadius) / Math.Max(1e-6f, height);
        var first = b.VertexCount;
        for (var row = 0; row < 2; row++)
        {
            var y = row == 0 ? -h : h;
            var r = row == 0 ? bottomRadius : topRadius;
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                // The tip's normals take the middle of each side, so the point still shades smoothly.
                var phi = (r <= 0f ? u + 0.5f / segments : u) * MathF.Tau;
                var dir = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                var n = dir + new Vector3(0f, slope, 0f);
                b.AddVertex(dir * r + new Vector3(0f, y, 0f), n, new Vector2(u, 1f - row));
            }
        }

        b.AddGrid(first, 2, segments + 1);
        Cap(b, -h, bottomRadius, -Vector3.UnitY, segments);
        if (topRadius > 0f)
        {
            Cap(b, h, topRadius, Vector3.UnitY, segments);
        }

        return b.Build(name);
    }

    private static void Cap(MeshBuilder b, float y, float radius, Vector3 normal, int segments)
    {
        var centre = b.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var s = 0; s < segments; s++)
        {
            var phi = s / (float)segments * MathF.Tau;
            var c = MathF.Cos(phi);
            var sn = MathF.Sin(phi);
            b.AddVertex(new Vector3(c * radius, y, sn * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }

        for (var s = 0; s < segments; s++)
        {
            b.AddTriangle(centre, first + s, first + (s + 1) % segments);
        }
    }

    private static void Face(MeshBuilder b, Vector3 normal, Vector3 right, Vector3 up, Vector3 half)
    {
        var centre = normal * half;
        var rx = right * half;
        var uy = up * half;
        var a = b.AddVertex(centre - rx - uy, normal, new Vector2(0f, 1f));
        var c = b.AddVertex(centre + rx - uy, normal, new Vector2(1f, 1f));
        var d = b.AddVertex(centre + rx + uy, normal, new Vector2(1f, 0f));
        var e = b.AddVertex(centre - rx + uy, normal, new Vector2(0f, 0f));
        b.AddQuad(a, c, d, e);
    }

    /// <summary>Grid coordinates along one axis: arcs of <paramref name="segments"/> steps at both rounded ends.</summary>
    private static float[] EdgeCoordinates(float half, float radius, int segments)
    {
        var inner = half - radius;
        var list = new List<float>();
        for (var k = 0; k <= segments; k++)
        {
            list.Add(-inner - radius * MathF.Cos(k / (float)segments * MathF.PI / 2f));
        }

        for (var k = 0; k <= segments; k++)
        {
            var x = inner + radius * MathF.Sin(k / (float)segments * MathF.PI / 2f);
            if (x > list[^1] + 1e-6f)
            {
                list.Add(x);
            }
        }

        return [.. list];
    }

    private static void RoundedFace(MeshBuilder b, int axis, int sign, float[] us, float[] vs, Vector3 half, Vector3 inner, float radius)
    {
        var first = b.VertexCount;
        for (var i = 0; i < us.Length; i++)
        {
            for (var j = 0; j < vs.Length; j++)
            {
                var p = axis switch
                {
                    0 => new Vector3(sign * half.X, us[i], vs[j]),
                    1 => new Vector3(us[i], sign * half.Y, vs[j]),
                    _ => new Vector3(us[i], vs[j], sign * half.Z),
                };
                var clamped = Vector3.Clamp(p, -inner, inner);
                var d = p - clamped;
                var n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : AxisVector(axis, sign);
                var pos = radius > 0f ? clamped + n * radius : p;
                b.AddVertex(pos, n, new Vector2(j / (float)(vs.Length - 1), i / (float)(us.Length - 1)));
            }
        }

        b.AddGrid(first, us.Length, vs.Length);
    }

    private static Vector3 AxisVector(int axis, int sign) => axis switch
    {
        0 => new Vector3(sign, 0f, 0f),
        1 => new Vector3(0f, sign, 0f),
        _ => new Vector3(0f, 0f, sign),
    };
}
