using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// A slider on the pause panel: a press on its rectangle, and every frame while held, sets the value from where the
/// pointer is along its "Track" (0 at the left end, 1 at the right). Runs while the game is paused.
/// </summary>
public sealed class PauseSlider : Component
{
    private Node? _track;
    private bool _held;

    /// <summary>Told each new value, 0 to 1.</summary>
    public Action<float>? Changed;

    protected override bool RunsWhilePaused => true;

    protected override void OnPointerDown()
    {
        _held = true;
        Follow();
    }

    protected override void OnPointerUp() => _held = false;

    protected override void OnPointerCancel() => _held = false;

    protected override void Update()
    {
        if (_held)
        {
            Follow();
        }
    }

    private void Follow()
    {
        _track ??= SceneLookup.Child(Node, "Track");
        var r = UiLayout.ScreenRectOf(_track);
        if (r.Width > 0f)
        {
            Changed?.Invoke(Math.Clamp((GameInput.PointerPosition.X - r.X) / r.Width, 0f, 1f));
        }
    }
}
