namespace SlimeRunner.Game;

/// <summary>The update phase in which a timer event ticks.</summary>
public enum TimerEventMode
{
    /// <summary>Frame update.</summary>
    Normal = 0,

    /// <summary>Physics step.</summary>
    Fixed = 1,

    /// <summary>Late update, after all frame updates.</summary>
    Late = 2,

    /// <summary>Never ticks.</summary>
    None = 3,
}
