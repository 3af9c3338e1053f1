/*
 * Drives the pause panel's seven items, which share one index across the paths, the item nodes,
 * the halos and the focus. InitPanel must run first, because the other methods use the nodes it
 * finds. Pause then calls ShowPanel, Update hands the keys to PanelKeys on later paused frames,
 * and Resume calls HidePanel. Button clicks and Enter or Space meet in PressItem, while Left and
 * Right go to AdjustItem. Both change the current GameSettings and then call ShowSettings, so the
 * widgets are redrawn from the settings and hold no state of their own.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// The panel: its buttons and switches, the keyboard focus and the keys that move it.
public sealed partial class PauseMenu
{
    /// <summary>
    /// These numbers index ItemPaths and the arrays built from it. The three plain buttons must
    /// stay below ReduceMotionItem, because AdjustItem takes everything from there up as
    /// adjustable.
    /// </summary>
    private const int ResumeItem = 0;
    private const int RestartItem = 1;
    private const int QuitItem = 2;
    private const int ReduceMotionItem = 3;
    private const int FrameRateItem = 4;
    private const int SoundItem = 5;
    private const int VolumeItem = 6;
    private const float VolumeStep = 0.1f;

    /// <summary>
    /// Must keep the order of the item constants; it is also the order in which the focus moves.
    /// </summary>
    private static readonly string[] ItemPaths =
    [
        "Card/ResumeButton", "Card/RestartButton", "Card/QuitButton", "Card/ReduceMotion/Toggle",
        "Card/ShowFrameRate/Toggle", "Card/Sound/Toggle", "Card/Volume/Slider",
    ];

    private static readonly Color OnColour = Color.FromHex(0x3CCB6B);
    private static readonly Color OffColour = Color.FromHex(0x9A98AE);

    private Node? _panel;
    private Node[] _items = [];
    private Node[] _halos = [];
    private UiImage? _volume_fill;
    private int _focus;
    /// <summary>
    /// Unscaled seconds since the panel opened, added up by Update while paused.
    /// </summary>
    private float _shown_for;
    private Vector2 _quit_home;
    private Vector2 _restart_slot;

    public Node panel => _panel!;

    /// <summary>The item the keyboard focus is on: 0 Resume, 1 Restart level, 2 Quit, 3–5 the switches, 6 the volume.</summary>
    public int focus => _focus;

    /// <summary>The item nodes in focus order (buttons, switch toggles, the volume slider).</summary>
    public IReadOnlyList<Node> items => _items;

    /// <summary>Finds the panel's widgets and binds them; the panel stays hidden.</summary>
    public void InitPanel()
    {
        _panel = SceneLookup.Child(Node, "PausePanel");
        _items = new Node[ItemPaths.Length];
        _halos = new Node[ItemPaths.Length];
        for (var i = 0; i < ItemPaths.Length; i++)
        {
            _items[i] = SceneLookup.Child(_panel, ItemPaths[i]);
            // The halo is a sibling named after the item: "Card/QuitButton" needs
            // "Card/QuitButtonFocus" beside it, or the lookup throws.
            _halos[i] = SceneLookup.Child(_items[i].Parent!, _items[i].Name + "Focus");
            if (_items[i].GetComponent<UiButton>() is { } button)
            {
                // A for loop has one shared variable, so without this copy every handler would see
                // its final value, 7.
                var item = i;
                button.onClick += () => PressItem(item);
            }
        }

        // Both positions are read before PlaceQuit can move Quit, so they keep the scene's own
        // layout.
        _quit_home = RectOf(QuitItem).AnchoredPosition;
        _restart_slot = RectOf(RestartItem).AnchoredPosition;
        _volume_fill = SceneLookup.Component<UiImage>(SceneLookup.Child(_items[VolumeItem], "Fill"));
        _items[VolumeItem].AddComponent<PauseSlider>().Changed = SetVolume;
        ShowSettings();
    }

    private void ShowPanel()
    {
        _panel!.SetActive(true);
        var inPlay = LevelInPlay();
        _items[RestartItem].SetActive(inPlay);
        // With no level to restart, Quit takes Restart's place so the card shows no hole.
        PlaceQuit(inPlay ? _quit_home : _restart_slot);
        _shown_for = 0f;
        ShowSettings();
        // Comes after Restart is switched on or off, since a halo lights only on an active item.
        MoveFocusTo(ResumeItem);
    }

    private void HidePanel() => _panel!.SetActive(false);

    private UiRect RectOf(int item) => SceneLookup.Component<UiRect>(_items[item]);

    /// <summary>
    /// The halo is not a child of the button, so it has to be moved along with it.
    /// </summary>
    private void PlaceQuit(Vector2 position)
    {
        RectOf(QuitItem).AnchoredPosition = position;
        SceneLookup.Component<UiRect>(_halos[QuitItem]).AnchoredPosition = position;
    }

    /// <summary>Up/Down or Tab (Shift+Tab back) move the focus; Enter or Space presses; Left/Right change a switch or the volume.</summary>
    private void PanelKeys(InputState input)
    {
        if (input.RawKeyDown(Key.Down) || (input.RawKeyDown(Key.Tab) && (input.RawModifiers & KeyModifiers.Shift) == 0))
        {
            StepFocus(1);
        }
        else if (input.RawKeyDown(Key.Up) || input.RawKeyDown(Key.Tab))
        {
            // Tab gets here only with Shift held; the branch above takes it otherwise.
            StepFocus(-1);
        }

        if (input.RawKeyDown(Key.Left))
        {
            AdjustItem(_focus, -1);
        }
        else if (input.RawKeyDown(Key.Right))
        {
            AdjustItem(_focus, 1);
        }

        var enter = (input.RawKeyDown(Key.Enter) || input.RawKeyDown(Key.KeypadEnter)) && (input.RawModifiers & KeyModifiers.Alt) == 0;
        // Only pressing waits for KeyDelay; moving the focus and Left/Right work at once.
        if ((enter || input.RawKeyDown(Key.Space)) && _shown_for >= KeyDelay)
        {
            PressItem(_focus);
        }
    }

    /// <summary>
    /// Skips inactive items and wraps at both ends. With Restart hidden, Down from Resume (0)
    /// passes 1 and lands on Quit (2).
    /// </summary>
    private void StepFocus(int step)
    {
        var i = _focus;
        for (var tries = 0; tries < _items.Length; tries++)
        {
            // Adding the length keeps the remainder from going negative: Up from 0 gives (0 - 1 +
            // 7) % 7 = 6, the volume.
            i = (i + step + _items.Length) % _items.Length;
            if (_items[i].ActiveSelf)
            {
                MoveFocusTo(i);
                return;
            }
        }
    }

    private void MoveFocusTo(int item)
    {
        _focus = item;
        for (var i = 0; i < _halos.Length; i++)
        {
            _halos[i].SetActive(i == item && _items[i].ActiveSelf);
        }
    }

    /// <summary>What a click or Enter does on an item.</summary>
    public void PressItem(int item)
    {
        // The volume item has no case below, so pressing it plays this sound and changes no
        // setting.
        Sound.Play(Sounds.panel_button);
        var settings = GameSettings.Current;
        switch (item)
        {
            case ResumeItem:
                Resume();
                break;
            case RestartItem:
                RestartLevel();
                break;
            case QuitItem:
                // Only raises the quit_requested flag; the panel stays up and the game stays
                // paused.
                Quit();
                break;
            case ReduceMotionItem:
                settings.reduce_motion = !settings.reduce_motion;
                break;
            case FrameRateItem:
                settings.show_frame_rate = !settings.show_frame_rate;
                break;
            case SoundItem:
                settings.sound_on = !settings.sound_on;
                break;
        }

        ShowSettings();
    }

    /// <summary>Left (−1) or Right (+1) on an item: a switch goes off or on, the volume a tenth down or up.</summary>
    public void AdjustItem(int item, int direction)
    {
        if (item >= ReduceMotionItem)
        {
            Sound.Play(Sounds.panel_button);
        }

        var settings = GameSettings.Current;
        var on = direction > 0;
        switch (item)
        {
            case ReduceMotionItem:
                settings.reduce_motion = on;
                break;
            case FrameRateItem:
                settings.show_frame_rate = on;
                break;
            case SoundItem:
                settings.sound_on = on;
                break;
            case VolumeItem:
                // Rounding snaps a dragged value to whole tenths and stops float error building
                // up: 0.34 and Right give 0.44, then 0.4.
                SetVolume(MathF.Round((settings.volume + direction * VolumeStep) * 10f) / 10f);
                break;
        }

        ShowSettings();
    }

    private void SetVolume(float volume)
    {
        // The slider already sends 0 to 1, but a key step can overshoot: Right at 1 asks for 1.1
        // and stays at 1.
        GameSettings.Current.volume = Math.Clamp(volume, 0f, 1f);
        ShowSettings();
    }

    /// <summary>Every switch shows its setting (the settings hand the sound ones to the runtime's sound themselves).</summary>
    private void ShowSettings()
    {
        // Needs the items and the volume fill to be found already, which is why InitPanel calls it
        // last.
        var settings = GameSettings.Current;
        ShowSwitch(ReduceMotionItem, settings.reduce_motion);
        ShowSwitch(FrameRateItem, settings.show_frame_rate);
        ShowSwitch(SoundItem, settings.sound_on);
        _volume_fill!.fill_amount = settings.volume;
    }

    private void ShowSwitch(int item, bool on)
    {
        var node = _items[item];
        SceneLookup.Component<UiImage>(node).color = on ? OnColour : OffColour;
        SceneLookup.Component<UiText>(SceneLookup.Child(node, "Text")).text = on ? "ON" : "OFF";
    }
}
