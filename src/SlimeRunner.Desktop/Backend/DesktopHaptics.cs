using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>A desktop has nothing to buzz: the pulse is accepted and does nothing, and it never fails.</summary>
internal sealed class DesktopHaptics : IHaptics
{
    public void LightImpact()
    {
    }
}
