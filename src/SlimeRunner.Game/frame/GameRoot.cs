using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Brings the loaded scene to a playable state once: anchors, observer, road paths, the serve modes' Init in the order
/// of the components on "ServeModes/Single", then removes its own node.
/// </summary>
public sealed class GameRoot : Component
{
    private readonly List<Component> _serve_modes = [];

    protected override void Start()
    {
        InitPublicServeModes();
        InitSingleServeModes();
        Node.Destroy();
    }

    public void InitPublicServeModes()
    {
        Value.Init();
        GameObserver.Init();
    }

    public void InitSingleServeModes()
    {
        var creator = new ResourcesCreator();
        creator.CreateCatalog();
        creator.CreateRoadPath();

        // A snapshot: an Init may add components of its own to the node.
        SceneLookup.Path("ServeModes/Single").GetComponents(_serve_modes);
        foreach (var component in _serve_modes)
        {
            if (component is IServeMode mode)
            {
                mode.Init();
            }
        }

        _serve_modes.Clear();
    }
}
