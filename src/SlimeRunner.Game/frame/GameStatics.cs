using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>The game's state lives in one <see cref="GameContext"/> per runtime; this starts the current one afresh.</summary>
public static class GameStatics
{
    /// <summary>Gives the runtime running on this thread an empty context; does nothing when there is none.</summary>
    public static void Reset()
    {
        if (EngineRuntime.HasCurrent)
        {
            GameContext.Renew(EngineRuntime.Current);
        }
    }
}
