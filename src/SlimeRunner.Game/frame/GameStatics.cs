namespace SlimeRunner.Game;

/// <summary>The game keeps a few process-wide lists; a host clears them before it loads a new scene.</summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = [];

    public static void Reset()
    {
        TimerEvent.ResetPool();
        GameObserver.ResetStatics();
        Value.ResetStatics();
        PlayerManager.main_runner = null;
        lock (Resets)
        {
            foreach (var reset in Resets)
            {
                reset();
            }
        }
    }

    /// <summary>Adds a reset for a static that lives in a generic type (one per closed type, such as singleton instances).</summary>
    internal static void OnReset(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }
}
