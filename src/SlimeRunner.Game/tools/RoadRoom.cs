using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Whether the road as placed leaves a way through its hazards. A probe carrier follows the current road path the
/// way the runner's carrier does (same start, same heading, same step); every hazard collider is taken where it
/// crosses the runner's collider band in the probe's frame. Hazards whose stretches along the road lie within
/// <see cref="PairReach"/> of each other are met together: the union of their colliders must leave, inside the
/// band the runner's collider can reach (its place kept within the side limit), a free stretch at least as wide as
/// that collider. The collider, not the drawn body, is what touches a hazard, and it is the same at every body size.
/// </summary>
/// <remarks>
/// Call <see cref="Survey"/> after a placement, before the runner moves (it allocates; it is a check, not a frame
/// step). No hazard collider of ours moves: their animations turn or bob the drawing only, so a collider where it
/// stands is its whole sweep.
/// </remarks>
public static class RoadRoom
{
    /// <summary>Hazards whose stretches along the road lie within this of each other are met together (units).</summary>
    public const float PairReach = 3f;

    /// <summary>One hazard as the runner meets it: its stretch along the road and its colliders' sideways spans.</summary>
    public sealed class Hazard(string name, float from)
    {
        public string name { get; } = name;

        /// <summary>Distance the carrier had travelled when the hazard first reached the runner's collider band.</summary>
        public float from { get; } = from;

        /// <summary>Distance travelled when it last did.</summary>
        public float to { get; internal set; } = from;

        /// <summary>Each collider's sideways extent (runner local x) over the stretch.</summary>
        public List<(float min, float max)> spans { get; } = [];
    }

    /// <summary>Two hazards met together (the same one twice for a hazard alone) and the room they leave.</summary>
    public readonly record struct Meeting(Hazard first, Hazard second, float room)
    {
        public override string ToString() =>
            $"{first.name} at {first.from:F1}–{first.to:F1} with {second.name} at {second.from:F1}–{second.to:F1}: room {room:F2}";
    }

    /// <summary>What a survey found: the body width asked for and every meeting, narrowest first.</summary>
    public sealed record Report(float body_width, List<Hazard> hazards, List<Meeting> meetings)
    {
        /// <summary>The least room over every meeting (the reachable band's width with no hazard at all).</summary>
        public float narrowest => meetings.Count == 0 ? 2f * (RunnerSteering.MoveLimit + body_width / 2f) : meetings[0].room;

        /// <summary>The meetings that leave less room than the body's width.</summary>
        public IEnumerable<Meeting> squeezes => meetings.Where(m => m.room < body_width);
    }

    /// <summary>Surveys the current road for <paramref name="player"/> from where its carrier stands now.</summary>
    public static Report Survey(Player player)
    {
        var box = player.Node.GetComponent<BoxCollider>()!;
        var scale = player.Node.LossyScale;
        var half = box.Size * scale / 2f;
        var centre = box.Center * scale;
        var carrier = player.move_carrier!;
        var probe = new Node("RoomProbe") { Position = carrier.Position, Rotation = carrier.Rotation };
        var path = new MovePath(LevelController.instance!.GetCurrentRoadPath(), probe);

        var colliders = new List<(RoadGoods goods, Collider collider)>();
        var goods = new List<RoadGoods>();
        RoadGoodsSurvey.Collect(player.Node.Scene, goods);
        var found = new List<Collider>();
        foreach (var g in goods)
        {
            if (!g.Node.ActiveInHierarchy || !RoadGoodsSurvey.IsHazard(g))
            {
                continue;
            }

            g.Node.GetComponentsInChildren(found);
            foreach (var c in found)
            {
                if (c.Enabled && c.IsTrigger && c.Node.ActiveInHierarchy)
                {
                    colliders.Add((g, c));
                }
            }
        }

        var met = new Dictionary<RoadGoods, Hazard>();
        var order = new List<Hazard>(); // in the order first met
        var step = new Vector3(0f, 0f, 3f * RunnerSteering.StepSeconds);
        var travelled = 0f;
        var spanOf = new Dictionary<Collider, int>();
        for (var moving = true; moving; travelled += step.Z)
        {
            var frame = new CarrierFrame(probe);
            var place = probe.Position;
            foreach (var (g, c) in colliders)
            {
                if (Vector3.DistanceSquared(c.Node.Position, place) > 100f)
                {
                    continue;
                }

                var (min, max) = LaneCost.Span(c, frame);
                if (max.Z < centre.Z - half.Z || min.Z > centre.Z + half.Z || max.Y < centre.Y - half.Y || min.Y > centre.Y + half.Y)
                {
                    continue;
                }

                if (!met.TryGetValue(g, out var hazard))
                {
                    hazard = new Hazard(g.kind?.name ?? g.GetType().Name, travelled);
                    met.Add(g, hazard);
                    order.Add(hazard);
                }

                hazard.to = travelled;
                if (spanOf.TryGetValue(c, out var index) && index < hazard.spans.Count)
                {
                    var s = hazard.spans[index];
                    hazard.spans[index] = (MathF.Min(s.min, min.X), MathF.Max(s.max, max.X));
                }
                else
                {
                    spanOf[c] = hazard.spans.Count;
                    hazard.spans.Add((min.X, max.X));
                }
            }

            moving = !path.KeepMove(step) || path.NextPoint();
        }

        var hazards = order;
        var bodyWidth = 2f * half.X;
        var meetings = new List<Meeting>();
        for (var i = 0; i < hazards.Count; i++)
        {
            for (var j = i; j < hazards.Count && hazards[j].from - hazards[i].to <= PairReach; j++)
            {
                meetings.Add(new Meeting(hazards[i], hazards[j], Room(hazards[i], hazards[j], bodyWidth / 2f)));
            }
        }

        meetings.Sort((a, b) => a.room.CompareTo(b.room));
        return new Report(bodyWidth, hazards, meetings);
    }

    /// <summary>
    /// The widest free stretch the two hazards leave in the band a runner of half width <paramref name="halfWidth"/>
    /// can cover with its place within the side limit.
    /// </summary>
    public static float Room(Hazard a, Hazard b, float halfWidth)
    {
        var edge = RunnerSteering.MoveLimit + halfWidth;
        var spans = a.spans.Concat(ReferenceEquals(a, b) ? [] : b.spans).OrderBy(s => s.min).ToList();
        var widest = 0f;
        var from = -edge;
        foreach (var (min, max) in spans)
        {
            widest = MathF.Max(widest, MathF.Min(min, edge) - from);
            from = MathF.Max(from, max);
        }

        return MathF.Max(widest, edge - from);
    }
}
