namespace SlimeRunner.Engine;

/// <summary>Game code's log: one line to the current runtime's <see cref="EngineRuntime.Log"/>.</summary>
public static class EngineLog
{
    public static void Write(string line) => EngineRuntime.Current.Log(line);
}
