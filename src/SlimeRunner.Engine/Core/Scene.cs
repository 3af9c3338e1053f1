namespace SlimeRunner.Engine;

/// <summary>
/// The live scene: root nodes, the components that take part in each phase, and the end-of-frame destroy queue.
/// </summary>
public sealed partial class Scene
{
    private readonly List<Node> _roots = [];
    private readonly List<Node> _destroyNodes = [];
    private readonly List<Component> _destroyComponents = [];

    internal Scene(EngineRuntime runtime)
    {
        Runtime = runtime;
    }

    public EngineRuntime Runtime { get; }

    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Adds a detached tree (built by content code) as a root; its components' creation steps run now.</summary>
    public Node AddRoot(Node node)
    {
        if (node.Scene is not null)
        {
            throw new InvalidOperationException($"Node '{node.Name}' is already in a scene.");
        }

        if (node.Parent is not null)
        {
            throw new InvalidOperationException($"Node '{node.Name}' has a parent; add the top of its tree instead.");
        }

        _roots.Add(node);
        Attach(node);
        return node;
    }

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal void InsertRoot(Node node)
    {
        if (!_roots.Contains(node))
        {
            _roots.Add(node);
        }
    }

    /// <summary>Brings a detached subtree into this scene and runs creation steps in tree order.</summary>
    internal void Attach(Node node)
    {
        Runtime.GameThread.Check("Scene: adding node", node.Name);
        node.SetSceneRecursive(this);
        CreateRecursive(node);
    }

    private void CreateRecursive(Node node)
    {
        // Copy the count: a creation step may add components or children, which register themselves.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.State == ComponentState.Attached)
            {
                Register(c);
                c.RunCreate();
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CreateRecursive(children[i]);
        }
    }

    internal void RegisterAndCreate(Component c)
    {
        Runtime.GameThread.Check("Scene: adding a component to node", c.Node.Name);
        Register(c);
        c.RunCreate();
    }

    /// <summary>The first node named <paramref name="name"/> that is active in the hierarchy, depth first from the roots in order.</summary>
    public Node? FindActive(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindActiveIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static Node? FindActiveIn(Node node, string name)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        if (node.Name == name)
        {
            return node;
        }

        foreach (var child in node.Children)
        {
            var found = FindActiveIn(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A node by a path of names from the roots ("ServeModes/Single"), active or not; null if none.</summary>
    public Node? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name == rootName && !root.IsDestroyed)
            {
                return slash < 0 ? root : root.Find(path[(slash + 1)..]);
            }
        }

        return null;
    }

    /// <summary>Visits every live node, depth first.</summary>
    public void ForEachNode(Action<Node> visit)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            Visit(_roots[i], visit);
        }
    }

    private static void Visit(Node node, Action<Node> visit)
    {
        visit(node);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], visit);
        }
    }

    /// <summary>Number of live nodes in the scene (walks the tree; for diagnostics).</summary>
    public int CountNodes()
    {
        var count = 0;
        foreach (var root in _roots)
        {
            count += CountIn(root);
        }

        return count;
    }

    private static int CountIn(Node node)
    {
        var n = 1;
        foreach (var child in node.Children)
        {
            n += CountIn(child);
        }

        return n;
    }

    internal void QueueDestroy(Node node)
    {
        Runtime.GameThread.Check("Scene: destroying node", node.Name);
        _destroyNodes.Add(node);
    }

    internal void QueueDestroy(Component c)
    {
        Runtime.GameThread.Check("Scene: destroying a component");
        _destroyComponents.Add(c);
    }

    /// <summary>End-of-frame stage: removes what was asked to be destroyed during the frame.</summary>
    internal void FlushDestroyed()
    {
        // Handlers run by OnDestroy may queue more; loop until the queues are empty.
        while (_destroyComponents.Count > 0 || _destroyNodes.Count > 0)
        {
            for (var i = 0; i < _destroyComponents.Count; i++)
            {
                _destroyComponents[i].DestroyNow();
            }

            _destroyComponents.Clear();
            for (var i = 0; i < _destroyNodes.Count; i++)
            {
                _destroyNodes[i].DestroyNow();
            }

            _destroyNodes.Clear();
        }

        CompactPhaseLists();
    }

    /// <summary>Marks everything destroyed without running notices: the scene is going away.</summary>
    internal void Teardown()
    {
        foreach (var root in _roots)
        {
            root.MarkDestroyedForTeardown();
        }

        _roots.Clear();
        ClearPhaseLists();
    }
}

public sealed partial class Scene
{
    /// <summary>The scene of the current runtime.</summary>
    public static Scene Current => EngineRuntime.Current.Scene;
}
