/*
 * Finds by reflection which phase methods a component type overrides and packs the answer into bit
 * flags. Component.Bind asks For when a component is attached; a type not yet cached goes through
 * Scan, which runs Check once per flag.
 */
using System.Collections.Concurrent;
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
    private static readonly ConcurrentDictionary<Type, ComponentPhases> Cache = new();

    public static ComponentPhases For(Type type) => Cache.GetOrAdd(type, Scan);

    /// <summary>
    /// Awake, OnEnable, OnDisable and OnDestroy have no flag, as Component calls them without
    /// consulting Phases. The names are plain strings, so they must match Component's methods
    /// exactly.
    /// </summary>
    private static ComponentPhases Scan(Type type)
    {
        var phases = ComponentPhases.None;
        Check(type, "Start", ComponentPhases.Start, ref phases);
        Check(type, "FixedUpdate", ComponentPhases.FixedUpdate, ref phases);
        Check(type, "Update", ComponentPhases.Update, ref phases);
        Check(type, "LateUpdate", ComponentPhases.LateUpdate, ref phases);
        Check(type, "OnOverlay", ComponentPhases.Overlay, ref phases);
        Check(type, "OnTriggerEnter", ComponentPhases.TriggerEnter, ref phases);
        Check(type, "OnPointerDown", ComponentPhases.PointerDown, ref phases);
        Check(type, "OnPointerUp", ComponentPhases.PointerUp, ref phases);
        Check(type, "OnPointerCancel", ComponentPhases.PointerCancel, ref phases);
        return phases;
    }

    private static void Check(Type type, string name, ComponentPhases flag, ref ComponentPhases phases)
    {
        // Climbs from the type but stops before Component, so an override inherited from a middle
        // class counts and the empty base methods do not.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A method that merely hides a phase with "new" is its own base definition, so it sets
            // no flag.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                phases |= flag;
                return;
            }
        }
    }
}
