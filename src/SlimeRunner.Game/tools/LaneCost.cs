using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// What a lane costs the autopilot, in the runner carrier's frame (x sideways, z ahead): a hazard in the lane or
/// crossed on the way over to it, a wild slime near it. Only goods whose node lies in the window ahead have a say.
/// </summary>
internal static class LaneCost
{
    /// <summary>How far ahead goods are looked at by default (the expert's look).</summary>
    public const float LookAhead = 8f;

    /// <summary>How far behind the carrier goods still count (the runner's body reaches back).</summary>
    public const float Behind = -0.5f;

    public const float LaneStep = 0.1f;
    public const float LaneLimit = 1.6f;

    /// <summary>The lanes tried, left to right, each a sideways place on the road.</summary>
    public static readonly float[] Lanes = MakeLanes();

    /// <summary>True for a forward distance inside the window (its edges included).</summary>
    public static bool InWindow(float z, float lookAhead = LookAhead) => !(z < Behind || z > lookAhead);

    /// <summary>True for a collider's forward extent that reaches into the window.</summary>
    public static bool InWindow(float minZ, float maxZ, float lookAhead = LookAhead) => !(maxZ < Behind || minZ > lookAhead);

    /// <summary>The weight of goods at forward distance <paramref name="z"/>: the nearer, the more it matters.</summary>
    public static float Nearness(float z) => 1f / (1f + MathF.Max(0f, z));

    /// <summary>Leaving a lane costs by how far it is from where the runner is.</summary>
    public static float Move(float x, float current) => 0.4f * MathF.Abs(x - current);

    /// <summary>A wild slime at sideways <paramref name="slimeX"/> pulls the lanes near it (a negative cost).</summary>
    public static float Slime(float x, float slimeX, float nearness)
    {
        var d = MathF.Abs(x - slimeX);
        return d < 0.9f ? -12f * nearness * (1f - d / 0.9f) : 0f;
    }

    /// <summary>
    /// <paramref name="cost"/> with one hazard collider's span added: in the lane, and close by across the way from
    /// <paramref name="current"/> to the lane (a hazard alongside must not be cut across).
    /// </summary>
    public static float Hazard(float cost, float x, float current, float halfWidth, float minX, float maxX, float minZ)
    {
        if (x + halfWidth + 0.15f > minX && x - halfWidth - 0.15f < maxX)
        {
            cost += 100f / (1f + MathF.Max(0f, minZ));
        }

        if (minZ < 2.5f && MathF.Max(x, current) + halfWidth + 0.15f > minX && MathF.Min(x, current) - halfWidth - 0.15f < maxX)
        {
            cost += 60f;
        }

        return cost;
    }

    /// <summary>
    /// The collider's extent in the carrier's frame: its eight corners taken to the world and back through
    /// <paramref name="toCarrier"/>. Colliders other than boxes and spheres span nothing.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) Span(Collider c, in CarrierFrame toCarrier)
    {
        Vector3 center;
        Vector3 half;
        switch (c)
        {
            case BoxCollider box:
                center = box.Center;
                half = box.Size / 2f;
                break;
            case SphereCollider sphere:
                center = sphere.Center;
                half = new Vector3(sphere.Radius);
                break;
            default:
                return (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toWorld = c.Node.LocalToWorld;
        for (var i = 0; i < 8; i++)
        {
            var corner = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = toCarrier.Local(StableMath.Transform(corner, toWorld));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    private static float[] MakeLanes()
    {
        // Stepped by adding, as the lanes always were, so each lane is the same float it was.
        var lanes = new List<float>();
        for (var x = -LaneLimit; x <= LaneLimit + 1e-3f; x += LaneStep)
        {
            lanes.Add(x);
        }

        return [.. lanes];
    }
}

/// <summary>
/// World points taken into a node's frame with the node's inverse matrix worked out once, giving what
/// <see cref="Node.InverseTransformPoint"/> gives (the same inverse, or the same fallback when there is none).
/// </summary>
internal readonly struct CarrierFrame
{
    private readonly Matrix4x4 _inverse;
    private readonly Vector3 _position;
    private readonly bool _invertible;

    public CarrierFrame(Node node)
    {
        _invertible = StableMath.Invert(node.LocalToWorld, out _inverse);
        _position = node.Position;
    }

    public Vector3 Local(Vector3 world) => _invertible ? StableMath.Transform(world, _inverse) : world - _position;
}
