namespace SlimeRunner.Game;

/// <summary>
/// How much room the runner has among the hazards just around it: the widest sideways stretch within its side
/// limit that no trap, pipe, spine or bomb collider covers, over the hazards reaching from just behind the carrier
/// to <see cref="Reach"/> ahead. Call <see cref="Measure"/> once per frame while the runner moves.
/// </summary>
public sealed class FreeGapMeter
{
    /// <summary>How far ahead hazards count: two hazards within this of each other are met together.</summary>
    public const float Reach = 3f;

    private readonly RoadGoodsWindow _window = new() { look_ahead = Reach };

    /// <summary>The narrowest room measured since the last <see cref="Clear"/> (units; 3.6 when no hazard was met).</summary>
    public float narrowest { get; private set; } = 2f * RunnerSteering.MoveLimit;

    public void Clear() => narrowest = 2f * RunnerSteering.MoveLimit;

    /// <summary>The room around <paramref name="player"/> now, also kept in <see cref="narrowest"/>.</summary>
    public float Measure(Player player)
    {
        var carrier = player.move_carrier;
        if (carrier == null)
        {
            return narrowest;
        }

        _window.FindGoods(player.Node.Scene);
        _window.Look(carrier);
        var free = _window.WidestFree(RunnerSteering.MoveLimit);
        narrowest = MathF.Min(narrowest, free);
        return free;
    }
}
