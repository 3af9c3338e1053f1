using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>Builds the game's scene into a runtime: the node tree the game finds by name, with its designer values.</summary>
public static class GameScene
{
    /// <summary>Clears the game's process-wide lists and loads the scene into <paramref name="runtime"/>.</summary>
    public static void Load(EngineRuntime runtime)
    {
        GameStatics.Reset();
        var scene = runtime.Scene;
        scene.AddRoot(BuildServeModes());
        ToolsContent.Build(scene);
    }

    /// <summary>"ServeModes" with "Public" (timer events live here) and "Single" (the serve modes, in start-up order).</summary>
    private static Node BuildServeModes()
    {
        var serveModes = new Node("ServeModes");
        _ = new Node("Public", serveModes);
        _ = new Node("Single", serveModes);
        return serveModes;
    }
}
