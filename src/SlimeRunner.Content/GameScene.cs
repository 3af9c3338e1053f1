using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>Builds the game's scene into a runtime: the node tree the game finds by name, with its designer values.</summary>
public static class GameScene
{
    /// <summary>
    /// Gives <paramref name="runtime"/> a fresh game context and loads the scene into it, with the runtime current on
    /// this thread for the length of the load.
    /// </summary>
    public static void Load(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var current = runtime.Enter();
        GameContext.Renew(runtime);
        FightLayers.Name(runtime.Layers);
        var scene = runtime.Scene;

        // The game, the UI and the resources first, so that the serve modes find them when they start.
        scene.AddRoot(StageContent.Build());
        scene.AddRoot(UiContent.Build());
        scene.AddRoot(ResourcesContent.Build());
        scene.AddRoot(BuildServeModes());
        scene.AddRoot(BuildStartUp());
        new Node("Analytics", scene).AddComponent<GameAnalytics>();
        ToolsContent.Build(scene);
    }

    /// <summary>
    /// "ServeModes" with "Public" (timer events live here) and "Single" (the serve modes, in start-up order: the level
    /// controller before everything that reads the current level).
    /// </summary>
    private static Node BuildServeModes()
    {
        var serveModes = new Node("ServeModes");
        _ = new Node("Public", serveModes);
        var single = new Node("Single", serveModes);
        single.AddComponent<LevelController>();
        single.AddComponent<PanelController>().runner_mode_images = FormPictures.All;
        single.AddComponent<PlayerManager>().runner_module = PlayerContent.BuildTemplate();
        GoodsContent.AddManagers(single);
        FightContent.AddManagers(single);
        return serveModes;
    }

    /// <summary>The start-up component on a node of its own: it removes its node when done.</summary>
    private static Node BuildStartUp()
    {
        var root = new Node("GameRoot");
        root.AddComponent<GameRoot>();
        return root;
    }
}
