namespace SlimeRunner.Desktop;

/// <summary>A start-up failure the program reports in one line and exits 1 for.</summary>
internal sealed class GameStartException(string message) : Exception(message);
