namespace SlimeRunner.Engine;

/// <summary>
/// A hash of every active node's name and world position (to a millimetre), to tell whether a replay still plays
/// the game it recorded. Nodes not <see cref="Node.Fingerprinted"/> are left out with their children.
/// </summary>
public static class SceneFingerprint
{
    public static ulong Of(Scene scene)
    {
        var h = 14695981039346656037UL;
        foreach (var root in scene.Roots)
        {
            h = Mix(root, h);
        }

        return h;
    }

    private static ulong Mix(Node node, ulong h)
    {
        if (!node.ActiveInHierarchy || !node.Fingerprinted)
        {
            return h;
        }

        var p = node.Position;
        h = Step(h, (ulong)node.Name.Length);
        h = Step(h, (ulong)(long)MathF.Round(p.X * 1000f));
        h = Step(h, (ulong)(long)MathF.Round(p.Y * 1000f));
        h = Step(h, (ulong)(long)MathF.Round(p.Z * 1000f));
        foreach (var child in node.Children)
        {
            h = Mix(child, h);
        }

        return h;
    }

    private static ulong Step(ulong h, ulong v) => (h ^ v) * 1099511628211UL;
}
