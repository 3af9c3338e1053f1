namespace SlimeRunner.Engine;

/// <summary>
/// A <see cref="Setting{T}"/> seen without its type, for what only shows settings (a panel row redrawing its value):
/// it hears that the value changed, not what it became.
/// </summary>
public interface ISetting
{
    /// <summary>
    /// Raised after every change, after the typed listeners of <see cref="Setting{T}.Changed"/>; on the thread that set
    /// the value. Added or removed while a change is being told, it counts from the next change.
    /// </summary>
    event Action ValueChanged;
}
