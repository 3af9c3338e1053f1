namespace SlimeRunner.Engine;

/// <summary>Game code's view of the current runtime's clock.</summary>
public static class GameTime
{
    private static GameClock Clock => EngineRuntime.Current.Clock;

    /// <summary>Scaled game time in seconds (the step's time inside a physics step).</summary>
    public static float Now => Clock.Time;

    /// <summary>Scaled frame length in seconds, or 0.02 inside a physics step.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Multiplier of game time; 0 stops game time and physics steps.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static long FrameCount => Clock.FrameCount;
}
