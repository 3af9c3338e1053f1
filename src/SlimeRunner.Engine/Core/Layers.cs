namespace SlimeRunner.Engine;

/// <summary>
/// The layer names of one runtime, 0..31: "Default" is 0, "Ignore Raycast" 2 and "UI" 5; the content names the rest
/// when it builds its scene. Names are case-sensitive. Each runtime has its own (<see cref="EngineRuntime.Layers"/>),
/// so two games in one process may name their layers differently.
/// </summary>
public sealed class LayerNames
{
    private readonly string?[] _names = new string?[32];

    public LayerNames()
    {
        _names[0] = "Default";
        _names[2] = "Ignore Raycast";
        _names[5] = "UI";
    }

    /// <summary>
    /// Names layer <paramref name="index"/>; called by the content while it builds the scene, before anything looks
    /// the name up. Registering the same name at the same index again is allowed; the same name at another index throws.
    /// </summary>
    public void Register(int index, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, 31);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != index)
        {
            throw new InvalidOperationException($"Layer '{name}' is already layer {existing}.");
        }

        _names[index] = name;
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < _names.Length; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of layer <paramref name="index"/>, or null when it has none or is out of 0..31.</summary>
    public string? LayerToName(int index) => index is >= 0 and < 32 ? _names[index] : null;

    /// <summary>The mask of the named layers; an unknown name adds nothing.</summary>
    public LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        var v = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0)
            {
                v |= 1 << i;
            }
        }

        return new LayerMask(v);
    }
}

/// <summary>The layer names of the current runtime (<see cref="EngineRuntime.Current"/>), for component code.</summary>
public static class Layers
{
    /// <inheritdoc cref="LayerNames.Register"/>
    public static void Register(int index, string name) => EngineRuntime.Current.Layers.Register(index, name);

    /// <inheritdoc cref="LayerNames.NameToLayer"/>
    public static int NameToLayer(string name) => EngineRuntime.Current.Layers.NameToLayer(name);

    /// <inheritdoc cref="LayerNames.LayerToName"/>
    public static string? LayerToName(int index) => EngineRuntime.Current.Layers.LayerToName(index);
}

/// <summary>A set of layers as bits.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of layers named in the current runtime; an unknown name adds nothing.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<string> names) => EngineRuntime.Current.Layers.GetMask(names);

    public static implicit operator int(LayerMask m) => m.Value;
}
