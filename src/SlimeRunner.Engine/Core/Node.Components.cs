using System.Diagnostics.CodeAnalysis;

namespace SlimeRunner.Engine;

// Components: attached in order; lookups skip destroyed ones.
public sealed partial class Node
{
    /// <summary>
    /// Attaches a new component. On a live node its creation step (and enable notice, if active) runs now;
    /// on a detached node they run when the node enters a scene.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a new component of a runtime type with a public parameterless constructor.</summary>
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed node '{Name}'.");
        }

        c.Bind(this);
        _components.Add(c);
        Scene?.RegisterAndCreate(c);
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>The first live component of type <typeparamref name="T"/> on this node, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node or, failing that, on its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeSelf = true) where T : class
    {
        for (var n = includeSelf ? this : _parent; n is not null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var c = child.GetComponentInChildren<T>(includeInactive);
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>All live components of type <typeparamref name="T"/> on this node, in the order they were attached.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>All components of type <typeparamref name="T"/> in this subtree, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t)
            {
                results.Add(t);
            }
        }

        foreach (var child in _children)
        {
            child.CollectInChildren(results, includeInactive);
        }
    }
}
