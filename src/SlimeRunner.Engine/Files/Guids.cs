namespace SlimeRunner.Engine;

/// <summary>Random GUIDs for unique names.</summary>
public static class Guids
{
    /// <summary>A new random GUID in its usual 36-character form: lower-case hexadecimal digits 8-4-4-4-12.</summary>
    public static string NewText() => Guid.NewGuid().ToString("D");
}
