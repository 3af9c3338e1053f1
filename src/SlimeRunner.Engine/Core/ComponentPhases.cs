using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace SlimeRunner.Engine;

/// <summary>Which phases a component type overrides, found once per type so the loop skips the rest.</summary>
[Flags]
internal enum ComponentPhases
{
    None = 0,
    Start = 1,
    FixedUpdate = 2,
    Update = 4,
    LateUpdate = 8,
    Overlay = 16,
    TriggerEnter = 32,
    PointerDown = 64,
    PointerUp = 128,
    PointerCancel = 256,
}

internal static class ComponentPhaseScanner
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, ComponentPhases> Cache = new();

    /// <summary>The phases <paramref name="type"/> overrides, found once per type.</summary>
    public static ComponentPhases For([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        if (!Cache.TryGetValue(type, out var phases))
        {
            phases = Scan(type);
            Cache.TryAdd(type, phases);
        }

        return phases;
    }

    // The methods of the type and its bases (a base's override counts) whose first declaration is Component's own.
    private static ComponentPhases Scan([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        var phases = ComponentPhases.None;
        foreach (var m in type.GetMethods(Instance))
        {
            if (m.DeclaringType != typeof(Component) && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                phases |= Phase(m.Name);
            }
        }

        return phases;
    }

    private static ComponentPhases Phase(string method) => method switch
    {
        "Start" => ComponentPhases.Start,
        "FixedUpdate" => ComponentPhases.FixedUpdate,
        "Update" => ComponentPhases.Update,
        "LateUpdate" => ComponentPhases.LateUpdate,
        "OnOverlay" => ComponentPhases.Overlay,
        "OnTriggerEnter" => ComponentPhases.TriggerEnter,
        "OnPointerDown" => ComponentPhases.PointerDown,
        "OnPointerUp" => ComponentPhases.PointerUp,
        "OnPointerCancel" => ComponentPhases.PointerCancel,
        _ => ComponentPhases.None,
    };
}
