/*
 * Builds the two animator controllers that PlayerContent attaches to the player: one on the "Body"
 * node, the other on each body part's model. Both are made once, when the class initialises, and
 * shared by the nodes that use them. Clips address nodes by path, so the names used here must
 * match those PlayerContent gives the children of "Body".
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// The player's animations. They move the body's "SlimeParts" and "SlimeForms" rather than "Body" itself, whose scale
/// the game grows when the slime is over capacity.
/// </summary>
internal static class PlayerAnimations
{
    /// <summary>
    /// Must stay above Body: static fields initialise in textual order, and MakeBody reads this
    /// array through Clip.
    /// </summary>
    private static readonly string[] Moved = ["SlimeParts", "SlimeForms"];

    /// <summary>Bools "run", "aim", "die" and "win"; the later states win when several hold.</summary>
    public static readonly AnimatorController Body = MakeBody();

    /// <summary>The happy wobble of a body part that has just merged: bool "wave".</summary>
    public static readonly AnimatorController Wave = new AnimatorController("Wave")
        .AddBool("wave")
        .AddState("Wave", Clip("Wave", true, rotation: [(0f, new Vector3(0f, 0f, -9f)), (0.25f, new Vector3(0f, 0f, 9f)), (0.5f, new Vector3(0f, 0f, -9f))],
            scale: [(0f, new Vector3(1.08f, 0.92f, 1.08f)), (0.25f, new Vector3(0.94f, 1.08f, 0.94f)), (0.5f, new Vector3(1.08f, 0.92f, 1.08f))], path: ""),
            AnimatorCondition.IfBool("wave"), fadeSeconds: 0.15f);

    private static AnimatorController MakeBody()
    {
        var idle = Clip("Idle", true, scale: [(0f, new Vector3(1f, 1f, 1f)), (0.8f, new Vector3(1.04f, 0.96f, 1.04f)), (1.6f, new Vector3(1f, 1f, 1f))]);
        // Position and scale share key times, so the slime is squashed on the ground (0 and 0.36)
        // and stretched at the top of the hop (0.18).
        var run = Clip("Run", true,
            position: [(0f, Vector3.Zero), (0.18f, new Vector3(0f, 0.28f, 0f)), (0.36f, Vector3.Zero)],
            scale: [(0f, new Vector3(1.12f, 0.86f, 1.12f)), (0.18f, new Vector3(0.92f, 1.1f, 0.92f)), (0.36f, new Vector3(1.12f, 0.86f, 1.12f))]);
        var aim = Clip("Aim", true,
            rotation: [(0f, new Vector3(-8f, 0f, 0f)), (0.6f, new Vector3(-5f, 0f, 0f)), (1.2f, new Vector3(-8f, 0f, 0f))],
            scale: [(0f, new Vector3(1.02f, 0.98f, 1.02f)), (0.6f, new Vector3(0.98f, 1.02f, 0.98f)), (1.2f, new Vector3(1.02f, 0.98f, 1.02f))]);
        // The turn ends at 360 degrees, the same facing as 0, so the loop restarts without a
        // visible jump.
        var win = Clip("Win", true,
            position: [(0f, Vector3.Zero), (0.3f, new Vector3(0f, 1.1f, 0f)), (0.6f, Vector3.Zero)],
            rotation: [(0f, Vector3.Zero), (0.6f, new Vector3(0f, 360f, 0f))],
            scale: [(0f, new Vector3(1.15f, 0.85f, 1.15f)), (0.3f, new Vector3(0.92f, 1.1f, 0.92f)), (0.6f, new Vector3(1.15f, 0.85f, 1.15f))]);
        // Does not loop, because its last key differs from its first: the slime ends flattened to
        // a fifth of its height.
        var die = Clip("Die", false,
            scale: [(0f, Vector3.One), (0.25f, new Vector3(1.5f, 0.2f, 1.5f))],
            position: [(0f, Vector3.Zero), (0.25f, new Vector3(0f, -0.05f, 0f))]);
        // Order sets priority: with "run" and "die" both true, Die plays because it is added
        // later. Idle always holds, so it must come first, as the fallback.
        return new AnimatorController("PlayerBody")
            .AddBool("run").AddBool("aim").AddBool("die").AddBool("win")
            .AddState("Idle", idle, AnimatorCondition.Always)
            .AddState("Run", run, AnimatorCondition.IfBool("run"))
            .AddState("Aim", aim, AnimatorCondition.IfBool("aim"))
            .AddState("Win", win, AnimatorCondition.IfBool("win"))
            .AddState("Die", die, AnimatorCondition.IfBool("die"), fadeSeconds: 0.1f);
    }

    /// <summary>A clip with the same keys on every moved node (or on <paramref name="path"/> alone).</summary>
    private static AnimationClip Clip(
        string name,
        bool loop,
        (float, Vector3)[]? position = null,
        (float, Vector3)[]? rotation = null,
        (float, Vector3)[]? scale = null,
        string? path = null)
    {
        var clip = new AnimationClip(name, loop);
        // Null means both moved nodes; an empty path is not null, so Wave gets a single node, its
        // path left empty.
        foreach (var node in path is null ? Moved : [path])
        {
            if (position is not null)
            {
                clip.Position(node, position);
            }

            if (rotation is not null)
            {
                clip.Rotation(node, rotation);
            }

            if (scale is not null)
            {
                clip.Scale(node, scale);
            }
        }

        return clip;
    }
}
