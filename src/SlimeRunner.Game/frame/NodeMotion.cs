using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Moves in a node's own axes, the way the runner and its carrier step.</summary>
public static class NodeMotion
{
    /// <summary>
    /// Moves <paramref name="node"/> by <paramref name="delta"/> given in its own axes (its rotation, not its scale).
    /// Works on the local position, so axes the step does not touch keep their exact values.
    /// </summary>
    public static void TranslateSelf(Node node, Vector3 delta)
    {
        var local = Vector3.Transform(delta, node.LocalRotation);
        if (node.Parent is { } parent)
        {
            var s = parent.LossyScale;
            local = new Vector3(local.X / NonZero(s.X), local.Y / NonZero(s.Y), local.Z / NonZero(s.Z));
        }

        node.LocalPosition += local;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
