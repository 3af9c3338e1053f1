namespace SlimeRunner.Engine;

/// <summary>
/// Layer names, 0..31. "Default" is 0; content registers the rest once at start-up. Names are case-sensitive.
/// </summary>
public static class Layers
{
    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[2] = "Ignore Raycast";
        Names[5] = "UI";
    }

    /// <summary>Names layer <paramref name="index"/>; re-registering the same name is allowed.</summary>
    public static void Register(int index, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, 31);
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != index)
        {
            throw new InvalidOperationException($"Layer '{name}' is already layer {existing}.");
        }

        Names[index] = name;
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    public static string? LayerToName(int index) => index is >= 0 and < 32 ? Names[index] : null;
}

/// <summary>A set of layers as bits.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; an unknown name adds nothing.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        var v = 0;
        foreach (var n in names)
        {
            var i = Layers.NameToLayer(n);
            if (i >= 0)
            {
                v |= 1 << i;
            }
        }

        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;
}
