using System.Diagnostics.CodeAnalysis;

namespace SlimeRunner.Engine;

/// <summary>
/// What the engine finds on a component type by looking at it: the phases the loop will call and the fields a
/// template copy remaps. The self-check compares these with a list written from a full build, so a member the
/// native compiler dropped is reported instead of the game silently skipping it.
/// </summary>
public static class ComponentMembers
{
    /// <summary>The phases <paramref name="componentType"/> overrides, as the loop sees them, in call order.</summary>
    public static IReadOnlyList<string> Phases([DynamicallyAccessedMembers(Component.Reflected)] Type componentType)
    {
        var phases = ComponentPhaseScanner.For(CheckComponent(componentType));
        var names = new List<string>();
        foreach (var phase in Enum.GetValues<ComponentPhases>())
        {
            if (phase != ComponentPhases.None && phases.HasFlag(phase))
            {
                names.Add(phase.ToString());
            }
        }

        return names;
    }

    /// <summary>The fields a template copy remaps on <paramref name="componentType"/>, as "DeclaringType.field".</summary>
    public static IReadOnlyList<string> CopiedFields([DynamicallyAccessedMembers(Component.Reflected)] Type componentType)
    {
        var names = new List<string>();
        foreach (var f in NodeCopier.FieldsOf(CheckComponent(componentType)))
        {
            names.Add(f.DeclaringType!.Name + "." + f.Name);
        }

        return names;
    }

    /// <summary>
    /// Adds to <paramref name="nodes"/> the nodes <paramref name="component"/> refers to through the fields a template
    /// copy remaps (a node, a component's node, arrays and lists of them), such as the templates it makes copies of.
    /// </summary>
    public static void AddReferencedNodes(Component component, ICollection<Node> nodes)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(nodes);
        foreach (var f in NodeCopier.FieldsOf(component.GetType()))
        {
            switch (f.GetValue(component))
            {
                case EngineObject one:
                    AddNode(one, nodes);
                    break;
                case System.Collections.IEnumerable many and not string:
                    foreach (var item in many)
                    {
                        AddNode(item, nodes);
                    }

                    break;
            }
        }
    }

    private static void AddNode(object? item, ICollection<Node> nodes)
    {
        var node = item switch
        {
            Node n => n,
            Component { IsDestroyed: false } c => c.Node,
            _ => null,
        };
        if (node is not null && !node.IsDestroyed)
        {
            nodes.Add(node);
        }
    }

    [return: DynamicallyAccessedMembers(Component.Reflected)]
    private static Type CheckComponent([DynamicallyAccessedMembers(Component.Reflected)] Type type) =>
        typeof(Component).IsAssignableFrom(type) ? type : throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
}
