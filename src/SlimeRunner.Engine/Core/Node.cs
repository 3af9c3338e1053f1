namespace SlimeRunner.Engine;

/// <summary>
/// A scene node: a name, a place in the hierarchy, a transform and the components attached to it.
/// A node made with <c>new Node(name)</c> is detached (a template, or a tree under construction) until it is
/// given a live parent or added to a scene as a root; its components' creation steps run at that moment.
/// </summary>
public sealed partial class Node : EngineObject
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Node? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    /// <summary>Makes a detached node (not yet in a scene).</summary>
    public Node(string name = "Node")
    {
        Name = name;
    }

    /// <summary>Makes a node that is a root of <paramref name="scene"/> at once.</summary>
    public Node(string name, Scene scene) : this(name)
    {
        scene.AddRoot(this);
    }

    /// <summary>Makes a node as the last child of <paramref name="parent"/>, with identity local transform.</summary>
    public Node(string name, Node parent) : this(name)
    {
        SetParent(parent, worldPositionStays: false);
    }

    public string Name { get; set; }

    /// <summary>Free-form tag, "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31 (see <see cref="Layers"/>); 0 is "Default".</summary>
    public int Layer { get; set; }

    /// <summary>
    /// False for a node that only shows the game and never changes it (an on-screen button): it and its children are
    /// left out of <see cref="SceneFingerprint"/>, so adding one leaves every recording's fingerprints as they were.
    /// True by default.
    /// </summary>
    public bool Fingerprinted { get; set; } = true;

    /// <summary>The live scene this node belongs to, or null while detached.</summary>
    public Scene? Scene { get; private set; }

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Shows or hides this node; enable and disable notices go to the components whose state changes.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        Scene?.Runtime.GameThread.Check("Node.SetActive on node", Name);
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        var now = _activeSelf && (_parent is null || _parent._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        if (Scene is not null)
        {
            foreach (var c in _components)
            {
                if (c.Enabled)
                {
                    c.HierarchyActiveChanged(now);
                }
            }
        }

        foreach (var child in _children)
        {
            child.RefreshActiveInHierarchy();
        }
    }

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (null: a scene root). With <paramref name="worldPositionStays"/>
    /// the world placement is kept and the local values are recomputed; otherwise the local values are kept.
    /// Parenting a detached node to a live one brings the whole subtree into the scene and runs its creation steps.
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Node '{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        if (Scene is not null && parent is not null && parent.Scene is null)
        {
            throw new InvalidOperationException($"Live node '{Name}' cannot be moved under detached node '{parent.Name}'.");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var targetScene = parent is null ? Scene : parent.Scene;
        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        _parent = parent;
        parent?._children.Add(this);
        if (parent is null && targetScene is not null)
        {
            targetScene.InsertRoot(this);
        }

        if (worldPositionStays)
        {
            SetWorldPlacement(worldPos, worldRot, worldScale);
        }
        else
        {
            MarkTransformDirty();
        }

        var enteringScene = Scene is null && targetScene is not null;
        if (enteringScene)
        {
            // Active flags first, so enable notices during creation see the right hierarchy state.
            RefreshActiveInHierarchySilently();
            targetScene!.Attach(this);
        }
        else
        {
            RefreshActiveInHierarchy();
        }
    }

    private void RefreshActiveInHierarchySilently()
    {
        _activeInHierarchy = _activeSelf && (_parent is null || _parent._activeInHierarchy);
        foreach (var child in _children)
        {
            child.RefreshActiveInHierarchySilently();
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    /// <summary>The direct child named at the start of <paramref name="path"/>, or a descendant by a path of names ("ServeModes/Single"); null if none.</summary>
    public Node? Find(string path)
    {
        var node = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            if (segment.Length == 0)
            {
                continue;
            }

            Node? next = null;
            foreach (var child in node._children)
            {
                if (!child.IsDestroyed && segment.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>Marks this node, its subtree and all their components for removal at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending)
        {
            return;
        }

        if (Scene is null)
        {
            DestroyNow();
            return;
        }

        IsDestroyPending = true;
        Scene.QueueDestroy(this);
    }

    /// <summary>Removes the node at once: disable and destroy notices, then it counts as none.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        for (var i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].DestroyNow();
        }

        for (var i = _components.Count - 1; i >= 0; i--)
        {
            _components[i].DestroyNow();
        }

        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        IsDestroyPending = true;
        IsDestroyed = true;
    }

    internal void MarkDestroyedForTeardown()
    {
        foreach (var child in _children)
        {
            child.MarkDestroyedForTeardown();
        }

        foreach (var c in _components)
        {
            c.MarkDestroyedForTeardown();
        }

        IsDestroyPending = true;
        IsDestroyed = true;
    }

    public override string ToString() => Name;
}
