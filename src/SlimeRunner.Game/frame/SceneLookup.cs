using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Lookups of the nodes the scene must hold. The scene is trusted, but a missing node is a broken build of the scene,
/// so it says which node is missing instead of failing later on a null.
/// </summary>
public static class SceneLookup
{
    /// <summary>The node at <paramref name="path"/> under <paramref name="parent"/>.</summary>
    public static Node Child(Node parent, string path) =>
        parent.Find(path) ?? throw new InvalidOperationException($"The scene has no node \"{path}\" under \"{parent.Name}\".");

    /// <summary>The only active node named <paramref name="name"/>.</summary>
    public static Node Active(string name) =>
        Scene.Current.FindActive(name) ?? throw new InvalidOperationException($"The scene has no active node \"{name}\".");

    /// <summary>A node by a path from the roots.</summary>
    public static Node Path(string path) =>
        Scene.Current.FindPath(path) ?? throw new InvalidOperationException($"The scene has no node \"{path}\".");

    /// <summary>The component of type <typeparamref name="T"/> on <paramref name="node"/>.</summary>
    public static T Component<T>(Node node) where T : class =>
        node.GetComponent<T>() ?? throw new InvalidOperationException($"The node \"{node.Name}\" has no {typeof(T).Name}.");
}
