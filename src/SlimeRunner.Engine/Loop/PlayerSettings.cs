namespace SlimeRunner.Engine;

/// <summary>
/// The player's in-session switches for one runtime (the pause panel changes them). Nothing here is saved: every
/// runtime starts with the defaults.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>When on, hits are shown without camera shake or screen flashes (false by default).</summary>
    public bool ReduceMotion { get; set; }
}
