using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// Lays a game road out from its pieces: a centre line sampled every half unit, stripes two units long that follow it, path
/// points every three, and scenery along the sides. The road is placed so that it ends at the fight stage's edge
/// (the world origin) heading along +z.
/// </summary>
internal static class RoadBuilder
{
    /// <summary>Road width; the goods placement reads it from the start section (mesh height 1 × scale x).</summary>
    public const float Width = 6f;

    public const float SlabThickness = 0.6f;

    /// <summary>How much higher every other stage tile is drawn than its neighbours, so their overlaps never flicker.</summary>
    public const float SeamLift = 0.01f;
    private const float SampleStep = 0.5f;
    private const float SlabLength = 2f;
    private const float PointSpacing = 3f;
    private const float SceneryGap = 7f;

    /// <summary>How far the last path point reaches onto the stage, so the runner crosses the end line.</summary>
    public const float StageReach = 3f;

    public static Node Build(string name, RoadShape shape)
    {
        var line = CentreLine.Sample(shape, SampleStep);
        var road = new Node(name);
        var palette = RoadPalette.Of(shape.Theme);
        var start = 0f;
        for (var i = 0; i < shape.Pieces.Length; i++)
        {
            var end = start + shape.Pieces[i].Length;
            var section = i == 0 ? StartSection(road, line, end, palette) : new Node("Section" + i, road);
            if (i > 0)
            {
                Slabs(section, line, start, end, palette);
            }

            Points(section, line, start, end, last: i == shape.Pieces.Length - 1);

            // The start section is scaled to the road's size, so its scenery hangs beside it instead.
            Scenery(i == 0 ? road.Find("StartRim")! : section, line, start, end, palette, i);
            start = end;
        }

        return road;
    }

    /// <summary>The first piece: one slab whose unit box and x scale give the road width, with "StartPos".</summary>
    private static Node StartSection(Node road, CentreLine line, float end, RoadPalette palette)
    {
        var mid = line.At(end / 2f);
        var section = new Node("StartSection", road)
        {
            Position = mid.Surface - mid.Up * (SlabThickness / 2f),
            Rotation = mid.Rotation,
            LocalScale = new Vector3(Width, SlabThickness, end + 0.25f),
        };

        // The section's box gives the road's width to the placement; it is not drawn, so the start's stripes are
        // the same edge-to-edge ribbons as every other section's, with nothing lying on top of them.
        Looks.UnitBox(section, palette.StripeA).Enabled = false;
        var rim = new Node("StartRim", road);
        Slabs(rim, line, 0f, end, palette);

        // A pad behind the start, so the waiting camera looks over road rather than water.
        var back = line.At(0f);
        Looks.Box(rim, "StartPad", back.Surface - back.Forward * 4f - back.Up * (SlabThickness / 2f), back.Rotation,
            new Vector3(Width, SlabThickness, 8f), palette.StripeA);
        Looks.Box(rim, "StartPadRim", back.Surface - back.Forward * 4f - back.Up * 0.55f, back.Rotation,
            new Vector3(Width + 0.5f, 0.8f, 8.2f), palette.Rim);
        var startLine = line.At(3f);
        for (var k = 0; k < 8; k++)
        {
            var colour = k % 2 == 0 ? Palette.White : Palette.Ink;
            Looks.Box(rim, "StartCheck", startLine.Surface + startLine.Right * (-2.625f + 0.75f * k) + new Vector3(0f, 0.02f, 0f),
                startLine.Rotation, new Vector3(0.75f, 0.04f, 0.6f), colour);
        }

        var startPos = new Node("StartPos", section);
        startPos.Position = line.At(1.5f).Surface;
        return section;
    }

    /// <summary>
    /// The section's surface as meshes that follow the curve: the stripes of each colour in one mesh, every stripe a
    /// ribbon from its start to its end sampled along the centre line, so neighbours meet edge to edge (no overlap
    /// to fight over, no stair steps on a bend), and the rim below them the same way.
    /// </summary>
    private static void Slabs(Node section, CentreLine line, float start, float end, RoadPalette palette)
    {
        var a = new MeshBuilder();
        var b = new MeshBuilder();
        var index = (int)MathF.Round(start / SlabLength);
        for (var s = start; s < end - 1e-3f; s += SlabLength, index++)
        {
            var stripeEnd = MathF.Min(s + SlabLength, end);
            Ribbon(index % 2 == 0 ? a : b, line, s, stripeEnd, Width, 0f, SlabThickness);
        }

        var rim = new MeshBuilder();
        Ribbon(rim, line, start, end, Width + 0.5f, 0.15f, 0.95f);
        Surface(section, "Slabs", a, palette.StripeA);
        Surface(section, "Stripes", b, palette.StripeB);
        Surface(section, "Rim", rim, palette.Rim);
    }

    private static void Surface(Node section, string name, MeshBuilder mesh, Color colour)
    {
        if (mesh.VertexCount > 0)
        {
            Looks.Draw(new Node(name, section), mesh.Build("Road" + name), colour);
        }
    }

    /// <summary>
    /// A strip of road from <paramref name="from"/> to <paramref name="to"/> along the centre line, <paramref name="width"/>
    /// across: its top <paramref name="top"/> below the surface and its two sides down to <paramref name="bottom"/>
    /// below it, sampled every half unit (and at both ends exactly), in world space.
    /// </summary>
    private static void Ribbon(MeshBuilder mesh, CentreLine line, float from, float to, float width, float top, float bottom)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling((to - from) / SampleStep - 1e-3f));
        var first = mesh.VertexCount;
        for (var i = 0; i <= steps; i++)
        {
            var f = line.At(from + (to - from) * i / steps);
            var half = f.Right * (width / 2f);
            var upper = f.Surface - f.Up * top;
            var lower = f.Surface - f.Up * bottom;
            var v = i / (float)steps;
            mesh.AddVertex(upper - half, f.Up, new Vector2(0f, v));
            mesh.AddVertex(upper + half, f.Up, new Vector2(1f, v));
            mesh.AddVertex(upper - half, -f.Right, new Vector2(0f, v));
            mesh.AddVertex(lower - half, -f.Right, new Vector2(1f, v));
            mesh.AddVertex(upper + half, f.Right, new Vector2(0f, v));
            mesh.AddVertex(lower + half, f.Right, new Vector2(1f, v));
        }

        for (var i = 0; i < steps; i++)
        {
            var k = first + i * 6;
            var n = k + 6;
            mesh.AddQuad(k, k + 1, n + 1, n);
            mesh.AddQuad(k + 2, k + 3, n + 3, n + 2);
            mesh.AddQuad(k + 4, k + 5, n + 5, n + 4);
        }
    }

    /// <summary>Path points every three units along the whole road, each section holding its own.</summary>
    private static void Points(Node section, CentreLine line, float start, float end, bool last)
    {
        var points = new Node("Points", section);
        var first = MathF.Floor(start / PointSpacing) + 1f;
        for (var s = first * PointSpacing; s <= end + 1e-3f; s += PointSpacing)
        {
            new Node("Point", points).Position = line.At(s).Surface;
        }

        if (last)
        {
            var exit = line.At(end);
            new Node("Point", points).Position = exit.Surface + exit.Forward * StageReach;
        }
    }

    /// <summary>Trees, bushes and sweets on alternating sides, far enough out to leave the road clear.</summary>
    private static void Scenery(Node section, CentreLine line, float start, float end, RoadPalette palette, int pieceIndex)
    {
        var n = 0;
        // Nothing right beside the start: the camera waits there, just behind the runner.
        var first = MathF.Max(start + SceneryGap / 2f, 12f);
        for (var s = first; s < end; s += SceneryGap, n++)
        {
            var at = line.At(s);
            var side = (n + pieceIndex) % 2 == 0 ? 1f : -1f;
            var kind = (n * 7 + pieceIndex * 3) % 4;
            var offset = Width / 2f + 2.4f + (n * 13 % 5) * 0.45f;
            var ground = at.Surface + at.Right * (side * offset) - new Vector3(0f, SlabThickness, 0f);
            Scenery(section, kind, ground, palette);

            // A smaller companion on the other side keeps both edges lively.
            var other = at.Surface + at.Right * (-side * (offset + 0.8f)) - new Vector3(0f, SlabThickness, 0f);
            Scenery(section, (kind + 2) % 4, other, palette, 0.7f);
        }
    }

    private static void Scenery(Node parent, int kind, Vector3 ground, RoadPalette palette, float size = 1f)
    {
        var node = new Node("Scenery", parent) { Position = ground, LocalScale = new Vector3(size) };
        switch (kind)
        {
            case 0:
                Looks.Tree(node, palette);
                break;
            case 1:
                Looks.Bush(node, palette);
                break;
            case 2:
                Looks.Lollipop(node, palette);
                break;
            default:
                Looks.Mushroom(node, palette);
                break;
        }
    }
}

/// <summary>A road's centre line: where it is, which way it heads and how steep it is at each distance along it.</summary>
internal sealed class CentreLine
{
    private readonly Vector3[] _positions;
    private readonly float[] _yaw;
    private readonly float[] _slope;
    private readonly float _step;

    private CentreLine(Vector3[] positions, float[] yaw, float[] slope, float step)
    {
        _positions = positions;
        _yaw = yaw;
        _slope = slope;
        _step = step;
    }

    public float Length => (_positions.Length - 1) * _step;

    /// <summary>Walks the pieces from the origin, then shifts the line so that it ends at the world origin.</summary>
    public static CentreLine Sample(RoadShape shape, float step)
    {
        var turn = 0f;
        foreach (var p in shape.Pieces)
        {
            turn += p.Turn;
        }

        if (MathF.Abs(turn) > 1e-3f)
        {
            throw new InvalidOperationException($"A road's turns must add up to 0 so it meets the stage head on; they add up to {turn}°.");
        }

        var count = (int)MathF.Round(shape.Length / step) + 1;
        var positions = new Vector3[count];
        var yaw = new float[count];
        var slope = new float[count];
        var piece = 0;
        var pieceStart = 0f;
        var yawStart = 0f;
        var heightStart = 0f;
        var position = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            var s = i * step;
            while (piece < shape.Pieces.Length - 1 && s > pieceStart + shape.Pieces[piece].Length + 1e-4f)
            {
                yawStart += shape.Pieces[piece].Turn;
                heightStart += shape.Pieces[piece].Rise;
                pieceStart += shape.Pieces[piece].Length;
                piece++;
            }

            var p = shape.Pieces[piece];
            var u = Math.Clamp((s - pieceStart) / p.Length, 0f, 1f);
            yaw[i] = yawStart + p.Turn * u;
            var smooth = u * u * (3f - 2f * u);
            slope[i] = p.Rise * 6f * u * (1f - u) / p.Length;
            if (i > 0)
            {
                var heading = (yaw[i] + yaw[i - 1]) / 2f * MathF.PI / 180f;
                position += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * step;
            }

            positions[i] = position with { Y = heightStart + p.Rise * smooth };
        }

        var shift = -positions[^1];
        for (var i = 0; i < count; i++)
        {
            positions[i] += shift;
        }

        return new CentreLine(positions, yaw, slope, step);
    }

    /// <summary>The frame of the road at distance <paramref name="s"/> from its start.</summary>
    public RoadFrame At(float s)
    {
        var f = Math.Clamp(s / _step, 0f, _positions.Length - 1);
        var i = Math.Min((int)f, _positions.Length - 2);
        var t = f - i;
        var position = StableMath.Lerp(_positions[i], _positions[i + 1], t);
        var yaw = _yaw[i] + (_yaw[i + 1] - _yaw[i]) * t;
        var slope = _slope[i] + (_slope[i + 1] - _slope[i]) * t;
        return new RoadFrame(position, yaw, MathF.Atan(slope) * 180f / MathF.PI);
    }
}

/// <summary>A point of the centre line on the road's surface, its heading and its pitch (degrees, + climbing).</summary>
internal readonly record struct RoadFrame(Vector3 Surface, float Yaw, float Climb)
{
    /// <summary>Euler x tilts forward down, so a climb is a negative x.</summary>
    public Quaternion Rotation => Euler.ToQuaternion(-Climb, Yaw, 0f);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(0f, Yaw, 0f));

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}
