using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>Development tools in the scene: the root "Tools", and the screenshot key in a development run.</summary>
public static class ToolsContent
{
    /// <summary>Adds the root "Tools"; a player's run has no tool on it (space must not freeze the game).</summary>
    public static void Build(Scene scene) => scene.AddRoot(new Node("Tools"));

    /// <summary>A development run: space freezes the game and saves the screen beside the asset folder.</summary>
    public static void AddDevelopmentTools(Scene scene)
    {
        var tools = scene.FindPath("Tools") ?? throw new InvalidOperationException("The scene has no \"Tools\" root.");
        tools.AddComponent<ScreenCut>();
    }
}
