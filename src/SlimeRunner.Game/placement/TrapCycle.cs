using System.Collections.Immutable;

namespace SlimeRunner.Game;

/// <summary>
/// One step of the trap cycle: the template the block's goods are copied from, the turn given to the copy's first
/// child, and where the block's line stands across the road.
/// </summary>
/// <param name="module">Template index in the trap manager's modules.</param>
/// <param name="child_yaw">Local Euler y of the copy's first child, in degrees; null leaves the template's turn.</param>
/// <param name="x">Across the road; null draws it from −1 to 1 for every line.</param>
/// <param name="y">Height of the line above the road.</param>
public readonly record struct TrapStep(int module, float? child_yaw, float? x, float y);

/// <summary>
/// The trap cycle, read by both the manager (templates by block) and the placement (places by line), so the two
/// cannot drift apart: block b and line b take step b mod the cycle's length.
/// </summary>
public static class TrapCycle
{
    /// <summary>The steps in order: centre, left edge, random, right edge, random on the road, random above it.</summary>
    public static readonly ImmutableArray<TrapStep> steps =
    [
        new(0, null, 0f, -0.2f),
        new(2, 90f, -3f, -1f),
        new(1, null, null, -1f),
        new(2, -90f, 3f, -1f),
        new(3, null, null, 0.02f),
        new(4, null, null, 0.4f),
    ];

    /// <summary>The step of block or line <paramref name="index"/>.</summary>
    public static TrapStep At(int index) => steps[index % steps.Length];
}
