namespace SlimeRunner.Engine;

/// <summary>
/// A platform's haptic feedback. A host installs one in <see cref="EngineRuntime.Services"/>; a platform without
/// haptics installs none (or a stand-in that shows a small cue).
/// </summary>
public interface IHaptics
{
    /// <summary>One short, light impact pulse. Called on the main thread, usually from a trigger-contact notice; must not throw.</summary>
    void LightImpact();
}

/// <summary>Game code's view of <see cref="IHaptics"/>: a pulse that does nothing when the platform has no haptics.</summary>
public static class Haptics
{
    /// <summary>One light impact pulse on the current runtime's haptics, if any. Never fails.</summary>
    public static void LightImpact()
    {
        if (EngineRuntime.HasCurrent)
        {
            EngineRuntime.Current.Services.Get<IHaptics>()?.LightImpact();
        }
    }
}
