using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Keeps its node's canvas at the game's text size: the size at start, then every change of the setting, nothing
/// polled. On "The-UI"/"Canvas" and "The-UI"/"PauseCanvas".
/// </summary>
public sealed class CanvasTextSize : Component
{
    private GameSettings? _settings;
    private Canvas? _canvas;

    protected override void OnEnable()
    {
        _settings = GameContext.Of(Runtime).settings;
        _canvas = Node.GetComponent<Canvas>();
        _settings.TextSizeChanged += Apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_settings is not null)
        {
            _settings.TextSizeChanged -= Apply;
        }
    }

    private void Apply()
    {
        if (_canvas is not null && _settings is not null)
        {
            _canvas.TextScale = _settings.text_scale;
        }
    }
}
