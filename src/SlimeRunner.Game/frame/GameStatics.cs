namespace SlimeRunner.Game;

/// <summary>The game keeps a few process-wide lists; a host clears them before it loads a new scene.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        TimerEvent.ResetPool();
        GameObserver.ResetStatics();
    }
}
