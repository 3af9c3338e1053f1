namespace SlimeRunner.Engine;

/// <summary>
/// The one random generator the game shares. The game never seeds it; the host may (tests, replays, --seed).
/// A small PCG generator, so a seed gives the same numbers on every platform and runtime version.
/// </summary>
public sealed class SharedRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;
    private ulong _state;

    public SharedRandom(ulong seed)
    {
        Seed(seed);
    }

    public void Seed(ulong seed)
    {
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    /// <summary>
    /// The generator's whole state: read it to take a point of a run, set it to go on from that point again (a
    /// tool that replays one level from where a run reached it). Valid at any time; setting it drops nothing else.
    /// </summary>
    public ulong State
    {
        get => _state;
        set => _state = value;
    }

    public uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * Multiplier + Increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>A float in [a, b], both ends included.</summary>
    public float Range(float a, float b)
    {
        var t = ToUnit(NextUInt());
        return a + (b - a) * t;
    }

    /// <summary>Maps raw bits to one of 2^24 + 1 evenly spaced values from 0 to 1, both included.</summary>
    internal static float ToUnit(uint bits) => (bits % 16777217u) / 16777216f;

    /// <summary>An integer in [a, b), the upper end excluded; <paramref name="a"/> when the range is empty.</summary>
    public int Range(int a, int b)
    {
        if (b <= a)
        {
            return a;
        }

        var span = (ulong)((long)b - a);
        var r = ((ulong)NextUInt() << 32 | NextUInt()) % span;
        return (int)(a + (long)r);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}

/// <summary>Game code's view of the current runtime's shared generator.</summary>
public static class RandomRange
{
    /// <summary>A float in [a, b], both ends included.</summary>
    public static float Range(float a, float b) => EngineRuntime.Current.Random.Range(a, b);

    /// <summary>An integer in [a, b), the upper end excluded.</summary>
    public static int Range(int a, int b) => EngineRuntime.Current.Random.Range(a, b);

    public static float Value => EngineRuntime.Current.Random.Value;
}
