using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>Development tools in the scene: the screenshot key.</summary>
public static class ToolsContent
{
    /// <summary>Adds the root "Tools" with the screenshot tool, so space saves a picture while playing.</summary>
    public static void Build(Scene scene)
    {
        var tools = new Node("Tools");
        tools.AddComponent<ScreenCut>();
        scene.AddRoot(tools);
    }
}
