using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The confirm action (Enter, Space, the pad's south button) presses the main button of the panel that is up: Start
/// on the wait panel, Next or Retry on the end panel. On the wait panel a press counts from
/// <see cref="PauseMenu.KeyDelay"/> after it appeared. The win and loss cards cannot be skipped by accident: they
/// take nothing, key, button or click, until <see cref="CardDelay"/> has passed and no press at all came for
/// <see cref="CardQuiet"/> (so a held or mashed fire key never gets through); until then their buttons are drawn faded.
/// On "The-UI"/"Canvas".
/// </summary>
public sealed class PanelKeys : Component
{
    /// <summary>Unscaled seconds an end card stays locked after it appeared.</summary>
    public const float CardDelay = 1.0f;

    /// <summary>Unscaled seconds with no press of anything before an end card takes a press.</summary>
    public const float CardQuiet = 0.5f;

    /// <summary>Opacity of a locked card's button.</summary>
    public const float LockedAlpha = 0.45f;

    private Node? _shown;
    private Color? _next_colour;
    private Color? _retry_colour;
    private Color? _next_lip;
    private Color? _retry_lip;
    private float _shown_for;
    private bool _card_open;

    /// <summary>True once the end card that is up takes a press; false while it is locked or no card is up.</summary>
    public bool card_open => _card_open;

    protected override void Update()
    {
        var panels = PanelController.instance;
        if (panels == null)
        {
            return;
        }

        var controls = GameContext.Of(Runtime).controls;
        panels.FollowDevice(controls);
        var (panel, button) = MainButton(panels);
        var card = panel != null && panel != panels.wait_panel;
        if (panel != _shown)
        {
            _shown = panel;
            _shown_for = 0f;
            _card_open = false;
            LockCards(panels, controls.legacy_input);
            return;
        }

        _shown_for += Runtime.Clock.UnscaledDeltaTime;
        if (card && !controls.legacy_input)
        {
            // A press in this very frame is judged by the quiet before it.
            var last = controls.last_press_time >= controls.time ? controls.press_before_time : controls.last_press_time;
            if (!_card_open && _shown_for >= CardDelay && controls.time - last >= CardQuiet)
            {
                _card_open = true;
                LockCards(panels, open: true);
            }

            if (_card_open && controls.Down(GameAction.Confirm))
            {
                button!.Click();
            }

            return;
        }

        if (button != null && _shown_for >= PauseMenu.KeyDelay && controls.Down(GameAction.Confirm))
        {
            button.Click();
        }
    }

    /// <summary>
    /// The cards' buttons take clicks only while <paramref name="open"/>: a press that began on a locked card never
    /// clicks. A locked button is drawn faded, so the wait shows.
    /// </summary>
    private void LockCards(PanelController panels, bool open)
    {
        panels.next_button.interactable = open;
        panels.resume_button.interactable = open;
        Fade(panels.next_button.Node, ref _next_colour, open);
        Fade(panels.resume_button.Node, ref _retry_colour, open);
        Fade(panels.next_button.Node.Parent?.Find(panels.next_button.Node.Name + "Lip"), ref _next_lip, open);
        Fade(panels.resume_button.Node.Parent?.Find(panels.resume_button.Node.Name + "Lip"), ref _retry_lip, open);
    }

    private static void Fade(Node? node, ref Color? colour, bool open)
    {
        if (node?.GetComponent<UiImage>() is { } image)
        {
            colour ??= image.color;
            image.color = open ? colour.Value : colour.Value.WithAlpha(LockedAlpha);
        }
    }

    /// <summary>The panel that is up and its main button; an end card lies over everything.</summary>
    private static (Node? Panel, UiButton? Button) MainButton(PanelController panels)
    {
        if (panels.win_end.ActiveInHierarchy)
        {
            return (panels.win_end, panels.next_button);
        }

        if (panels.fail_end.ActiveInHierarchy)
        {
            return (panels.fail_end, panels.resume_button);
        }

        if (panels.wait_panel.ActiveInHierarchy)
        {
            return (panels.wait_panel, panels.start_button);
        }

        return (null, null);
    }
}
