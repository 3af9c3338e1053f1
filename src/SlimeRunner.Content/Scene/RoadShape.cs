namespace SlimeRunner.Content;

/// <summary>One stretch of a road: its length along the centre line, how far it turns (degrees, + right) and rises.</summary>
internal readonly record struct RoadPiece(float Length, float Turn = 0f, float Rise = 0f);

/// <summary>A game road as a designer lays it out: a colour theme and its pieces, first to last.</summary>
internal sealed record RoadShape(RoadTheme Theme, RoadPiece[] Pieces)
{
    public float Length
    {
        get
        {
            var sum = 0f;
            foreach (var p in Pieces)
            {
                sum += p.Length;
            }

            return sum;
        }
    }
}

/// <summary>The six roads, growing with the level. Every road ends heading straight into the fight stage.</summary>
internal static class RoadShapes
{
    public static readonly RoadShape[] Levels =
    [
        // Level 1: an easy warm-up, one lazy S-bend on the flat.
        new(RoadTheme.Mint, [new(14f), new(18f, 30f), new(8f), new(18f, -30f), new(22f)]),

        // Level 2: a bend to the left, a ramp up, back to the right.
        new(RoadTheme.Sky, [new(12f), new(20f, -35f), new(6f), new(24f, 0f, 1.5f), new(20f, 35f), new(13f)]),

        // Level 3: a wider S and a slide down toward the stage; long enough for a ninth map of wild slimes.
        new(RoadTheme.Lemon, [new(12f), new(16f, 30f), new(24f, -60f), new(16f, 30f), new(8f), new(20f, 0f, -1.2f), new(18f)]),

        // Level 4: over a hill with a bend on top.
        new(RoadTheme.Peach, [new(12f), new(26f, 0f, 1.6f), new(22f, 40f), new(10f), new(22f, -40f), new(20f, 0f, -1.6f), new(13f)]),

        // Level 5: a zigzag, then a last climb; long enough for a ninth block of traps, walls and bombs.
        new(RoadTheme.Lavender,
            [new(12f), new(14f, 25f), new(14f, -50f), new(14f, 50f), new(14f, -50f), new(14f, 25f), new(10f), new(24f, 0f, 1.4f), new(26f)]),

        // Level 6: the long one, a climbing sweep and a big bend.
        new(RoadTheme.Coral,
            [new(12f), new(24f, -45f), new(8f), new(24f, 0f, 1.8f), new(28f, 90f), new(6f), new(24f, -45f), new(20f, 0f, -0.8f), new(14f)]),
    ];
}
