namespace SlimeRunner.Engine;

/// <summary>Modifier keys, either side.</summary>
[Flags]
public enum KeyModifiers : byte
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}
