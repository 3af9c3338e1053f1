namespace SlimeRunner.Engine;

/// <summary>Marks scenery that never moves once its level is placed, so it is drawn through merged meshes.</summary>
public static class StaticGeometry
{
    /// <summary>Sets <see cref="Renderer.IsStatic"/> on every renderer in the tree under (and on) <paramref name="root"/>.</summary>
    public static void Mark(Node root)
    {
        foreach (var r in root.GetComponents<Renderer>())
        {
            r.IsStatic = true;
        }

        foreach (var child in root.Children)
        {
            Mark(child);
        }
    }
}
