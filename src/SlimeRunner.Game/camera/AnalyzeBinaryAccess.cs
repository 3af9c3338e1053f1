namespace SlimeRunner.Game;

/// <summary>Reads a small integer as flags, highest bit first.</summary>
public sealed class AnalyzeBinaryAccess
{
    /// <summary>Element i is bit (<paramref name="access_count"/> − 1 − i) of <paramref name="binary_code"/>.</summary>
    public bool[] TransformCode(int binary_code, int access_count)
    {
        var flags = new bool[access_count];
        TransformCode(binary_code, flags);
        return flags;
    }

    /// <summary>As <see cref="TransformCode(int, int)"/> with the length of <paramref name="flags"/> as the count, written into it.</summary>
    public void TransformCode(int binary_code, bool[] flags)
    {
        var access_count = flags.Length;
        for (var i = 0; i < access_count; i++)
        {
            flags[i] = (binary_code & (1 << (access_count - 1 - i))) != 0;
        }
    }
}
