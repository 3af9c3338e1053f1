using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Enter or Space presses the main button of the panel that is up: Start on the wait panel, Next or Retry on the end
/// panel. A key counts only if it went down at least <see cref="PauseMenu.KeyDelay"/> after the panel appeared, so
/// keys mashed in the fight do not skip the end card; Enter with Alt held (the fullscreen key) never presses.
/// On "The-UI"/"Canvas".
/// </summary>
public sealed class PanelKeys : Component
{
    private Node? _shown;
    private float _shown_for;

    protected override void Update()
    {
        var panels = PanelController.instance;
        if (panels == null)
        {
            return;
        }

        var (panel, button) = MainButton(panels);
        if (panel != _shown)
        {
            _shown = panel;
            _shown_for = 0f;
            return;
        }

        _shown_for += Runtime.Clock.UnscaledDeltaTime;
        if (button != null && _shown_for >= PauseMenu.KeyDelay && MainKeyDown())
        {
            button.Click();
        }
    }

    /// <summary>Enter (not with Alt) or Space went down this frame.</summary>
    public static bool MainKeyDown() =>
        GameInput.GetKeyDown(Key.Space) ||
        ((GameInput.GetKeyDown(Key.Enter) || GameInput.GetKeyDown(Key.KeypadEnter)) && (GameInput.Modifiers & KeyModifiers.Alt) == 0);

    private static (Node? Panel, UiButton? Button) MainButton(PanelController panels)
    {
        if (panels.wait_panel.ActiveInHierarchy)
        {
            return (panels.wait_panel, panels.start_button);
        }

        if (panels.win_end.ActiveInHierarchy)
        {
            return (panels.win_end, panels.next_button);
        }

        if (panels.fail_end.ActiveInHierarchy)
        {
            return (panels.fail_end, panels.resume_button);
        }

        return (null, null);
    }
}
