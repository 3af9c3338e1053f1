using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The lane the autopilot would head for now: each lane of <see cref="LaneCost.Lanes"/> costed over the wild slimes
/// and hazards within <see cref="look_ahead"/> of the runner carrier, the cheapest taken. Anything that wants to
/// push toward the autopilot's choice (a steering help) keeps one of these per player and asks it once per frame
/// while the runner moves; it allocates nothing after the first call.
/// </summary>
public sealed class LaneSurvey
{
    private readonly RoadGoodsWindow _window = new();
    private readonly float[] _laneCosts = new float[LaneCost.Lanes.Length];

    /// <summary>A survey that sees <paramref name="lookAhead"/> units of road ahead (the expert's 8 by default).</summary>
    public LaneSurvey(float lookAhead = LaneCost.LookAhead)
    {
        _window.look_ahead = lookAhead;
    }

    /// <summary>How far ahead goods are seen, in units along the carrier's forward.</summary>
    public float look_ahead => _window.look_ahead;

    /// <summary>Times a lane was chosen.</summary>
    public int choices { get; private set; }

    /// <summary>The cost of each of <see cref="LaneCost.Lanes"/> at the last choice.</summary>
    internal ReadOnlySpan<float> lane_costs => _laneCosts;

    internal RoadGoodsWindow window => _window;

    /// <summary>
    /// The sideways place (runner local x, within ±<see cref="LaneCost.LaneLimit"/>) the autopilot would steer
    /// <paramref name="player"/> to; where it is now when the player has no carrier.
    /// </summary>
    public float ChooseLane(Player player) => ChooseLane(player, 1f);

    /// <summary>
    /// As <see cref="ChooseLane(Player)"/>, for a player who takes its body to be <paramref name="widthShare"/> of
    /// its real width (a new player judges gaps by the slime it started with, not the one it grew into).
    /// </summary>
    public float ChooseLane(Player player, float widthShare)
    {
        var current = player.Node.LocalPosition.X;
        var carrier = player.move_carrier;
        if (carrier == null)
        {
            return current;
        }

        _window.FindGoods(player.Node.Scene);
        _window.Look(carrier);
        var halfWidth = widthShare == 1f ? RunnerHalfWidth(player) : RunnerHalfWidth(player) * widthShare;
        var best = current;
        var bestCost = float.MaxValue;
        var lanes = LaneCost.Lanes;
        for (var i = 0; i < lanes.Length; i++)
        {
            var x = lanes[i];
            var cost = _window.Cost(x, current, halfWidth);
            _laneCosts[i] = cost;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = x;
            }
        }

        choices++;
        return best;
    }

    /// <summary>Half the runner's collider width in the world, which grows with the body.</summary>
    public static float RunnerHalfWidth(Player player)
    {
        var box = player.Node.GetComponent<BoxCollider>();
        return box == null ? 0.5f : box.Size.X * player.Node.LossyScale.X / 2f;
    }
}
