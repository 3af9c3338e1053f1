using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace SlimeRunner.Engine;

/// <summary>
/// Copies a node tree: nodes, transforms, flags and components with all their fields. Fields that refer to nodes or
/// components inside the tree (directly, or in arrays and lists) are pointed at the copies; lists and arrays are
/// copied so the copy owns its own; every other reference (meshes, textures, handlers) is shared.
/// Components with per-copy assets (materials) finish the job in <see cref="Component.OnCopied"/>.
/// </summary>
internal static class NodeCopier
{
    /// <summary>
    /// Keyed by the component's concrete type, so later copies of that type reuse the reflection
    /// walk done by CollectFields.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static Node CopyTree(Node original)
    {
        var map = new CopyMap();
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyNode(original, null, map, pairs);
        // Waits until the whole tree is cloned: a component on the root may refer to a child whose
        // copy enters the map only when CopyNode reaches it.
        foreach (var (orig, copy) in pairs)
        {
            RemapFields(copy, map);
        }

        // A separate loop, so a handler that looks at another copied component finds its fields
        // remapped already.
        foreach (var (orig, copy) in pairs)
        {
            copy.InvokeOnCopied(orig, map);
        }

        return root;
    }

    private static Node CopyNode(Node original, Node? parent, CopyMap map, List<(Component, Component)> pairs)
    {
        var copy = new Node(original.Name)
        {
            Tag = original.Tag,
            Fingerprinted = original.Fingerprinted,
            Layer = original.Layer,
        };
        map.Add(original, copy);
        copy.LocalPosition = original.LocalPosition;
        copy.LocalRotation = original.LocalRotation;
        copy.LocalScale = original.LocalScale;
        copy.SetActive(original.ActiveSelf);
        if (parent is not null)
        {
            copy.SetParent(parent, worldPositionStays: false);
        }

        foreach (var c in original.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = c.CloneForCopy();
            copy.AttachComponent(cc);
            map.Add(c, cc);
            pairs.Add((c, cc));
        }

        foreach (var child in original.Children)
        {
            if (!child.IsDestroyed)
            {
                CopyNode(child, copy, map, pairs);
            }
        }

        return copy;
    }

    /// <summary>The fields a copy of a <paramref name="type"/> remaps (its own, then its bases'), found once per type.</summary>
    internal static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        if (!FieldCache.TryGetValue(type, out var fields))
        {
            fields = CollectFields(type);
            FieldCache.TryAdd(type, fields);
        }

        return fields;
    }

    private static void RemapFields(Component copy, CopyMap map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            switch (value)
            {
                case null:
                    continue;
                case EngineObject:
                    f.SetValue(copy, map.MapObject(value));
                    break;
                case Array array:
                    var newArray = (Array)array.Clone();
                    for (var i = 0; i < newArray.Length; i++)
                    {
                        newArray.SetValue(map.MapObject(newArray.GetValue(i)), i);
                    }

                    f.SetValue(copy, newArray);
                    break;
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var newList = TemplateLists.Make(value.GetType(), list.Count, f.DeclaringType!.Name + "." + f.Name);
                    foreach (var item in list)
                    {
                        newList.Add(map.MapObject(item));
                    }

                    f.SetValue(copy, newList);
                    break;
            }
        }
    }

    private static FieldInfo[] CollectFields([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(Component); t = BaseComponent(t))
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (typeof(EngineObject).IsAssignableFrom(ft) || ft.IsArray ||
                    (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) || ft == typeof(object))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }

    /// <summary>
    /// The base type of a component type. Every class between a component and <see cref="Component"/> is a component
    /// itself and so keeps the members <see cref="Component"/>'s annotation asks for (private fields included), which
    /// the trim analysis cannot follow through <see cref="Type.BaseType"/> on its own.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Bases of a component are components and carry Component's annotation.")]
    [return: DynamicallyAccessedMembers(Component.Reflected)]
    private static Type? BaseComponent([DynamicallyAccessedMembers(Component.Reflected)] Type type) => type.BaseType;
}
