using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Keeps its node's canvas at the game's text size: bound to the setting while enabled, so it takes the size at once
/// and every change after, nothing polled. On "The-UI"/"Canvas" and "The-UI"/"PauseCanvas".
/// </summary>
public sealed class CanvasTextSize : Component
{
    private GameSettings? _settings;
    private Canvas? _canvas;
    private Action<int>? _apply;

    protected override void OnEnable()
    {
        _settings = GameContext.Of(Runtime).settings;
        _canvas = Node.GetComponent<Canvas>();
        _apply ??= Apply;
        _settings.text_size.Bind(_apply);
    }

    protected override void OnDisable()
    {
        if (_settings is not null && _apply is not null)
        {
            _settings.text_size.Unbind(_apply);
        }
    }

    private void Apply(int size)
    {
        if (_canvas is not null)
        {
            _canvas.TextScale = GameSettings.TextScales[size];
        }
    }
}
