using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// The panel: its rows (one per entry of PauseRows.All), the keyboard focus, the keys that move it and the scrolling.
public sealed partial class PauseMenu
{
    private static readonly Color OnColour = Color.FromHex(0x3CCB6B);
    private static readonly Color OffColour = Color.FromHex(0x9A98AE);

    private readonly IReadOnlyList<PauseRow> _rows = PauseRows.All;
    private Node? _panel;
    private Canvas? _canvas;
    private Node[] _row_nodes = [];
    private RowScroller? _scroller;
    private Node[] _items = [];
    private Node[] _halos = [];
    private UiImage?[] _images = [];
    private Color[] _image_colours = [];
    private UiText?[] _texts = [];
    private Color[] _text_colours = [];
    private bool[] _can_act = [];
    private GameSettings? _settings;

    /// <summary>Seconds between two test sounds while a volume is dragged.</summary>
    private const double TestSoundGap = 0.15;

    private double _lastTestSound = double.NegativeInfinity;

    /// <summary>"0%" to "100%", made once: a dragged slider shows a new one every frame.</summary>
    private static readonly string[] Percents = [.. Enumerable.Range(0, 101).Select(p => $"{p}%")];
    private int _focus;
    private float _shown_for;

    public Node panel => _panel!;

    /// <summary>The row the keyboard focus is on, an index into <see cref="PauseRows.All"/>.</summary>
    public int focus => _focus;

    /// <summary>Each row's control (its button, switch pill, slider or choice pill), in the order of the rows.</summary>
    public IReadOnlyList<Node> items => _items;

    /// <summary>Each row's node on the card, in the order of the rows.</summary>
    public IReadOnlyList<Node> rows => _row_nodes;

    /// <summary>Whether row <paramref name="item"/> can act on this showing of the panel (false: dimmed and skipped).</summary>
    public bool CanAct(int item) => _can_act[item];

    /// <summary>Finds the panel's widgets and binds them; the panel stays hidden.</summary>
    public void InitPanel()
    {
        _panel = SceneLookup.Child(Node, "PausePanel");
        var card = SceneLookup.Child(_panel, "Card");
        _canvas = SceneLookup.Component<Canvas>(Node);
        var n = _rows.Count;
        _row_nodes = new Node[n];
        _items = new Node[n];
        _halos = new Node[n];
        _images = new UiImage?[n];
        _image_colours = new Color[n];
        _texts = new UiText?[n];
        _text_colours = new Color[n];
        _can_act = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var row = _rows[i];
            _row_nodes[i] = SceneLookup.Child(card, row.name);
            _items[i] = SceneLookup.Child(_row_nodes[i], ControlName(row.kind));
            _halos[i] = SceneLookup.Child(_row_nodes[i], "Focus");
            _images[i] = _items[i].GetComponent<UiImage>();
            _image_colours[i] = _images[i]?.color ?? Color.White;
            _texts[i] = _items[i].Find("Text")?.GetComponent<UiText>();
            _text_colours[i] = _texts[i]?.color ?? Color.White;
            _can_act[i] = true;
            if (_items[i].GetComponent<UiButton>() is { } button)
            {
                var item = i;
                button.onClick += () => PressItem(item);
            }
            else if (row.kind == PauseRowKind.Slider)
            {
                var item = i;
                _items[i].AddComponent<PauseSlider>().Changed = v => SetValue(item, v);
            }
        }

        _scroller = new RowScroller(SceneLookup.Component<UiRect>(card), _row_nodes);
        // The rows show their settings however they change: from the panel, the mute key or the program.
        _settings = GameContext.Of(Runtime).settings;
        foreach (var row in _rows)
        {
            if (row.setting is { } setting)
            {
                setting(_settings).ValueChanged += ShowSettings;
            }
        }

        InitConfirm();
        InitControls();
        ShowSettings();
    }

    protected override void OnDestroy()
    {
        if (_settings is { } settings)
        {
            foreach (var row in _rows)
            {
                if (row.setting is { } setting)
                {
                    setting(settings).ValueChanged -= ShowSettings;
                }
            }
        }

        base.OnDestroy();
    }

    private static string ControlName(PauseRowKind kind) => kind switch
    {
        PauseRowKind.Button => "Button",
        PauseRowKind.Switch => "Toggle",
        PauseRowKind.Slider => "Slider",
        _ => "Choice",
    };

    private void ShowPanel()
    {
        _panel!.SetActive(true);
        _shown_for = 0f;
        CloseConfirm();
        for (var i = 0; i < _rows.Count; i++)
        {
            var can = _rows[i].can_act?.Invoke(this) ?? true;
            _can_act[i] = can;
            if (_items[i].GetComponent<UiButton>() is { } button)
            {
                button.interactable = can;
            }

            if (_images[i] is { } image && _rows[i].kind == PauseRowKind.Button)
            {
                image.color = can ? _image_colours[i] : _image_colours[i].WithAlpha(0.35f);
            }

            if (_texts[i] is { } text && _rows[i].kind is PauseRowKind.Button or PauseRowKind.Slider)
            {
                text.color = can ? _text_colours[i] : _text_colours[i].WithAlpha(0.35f);
            }

            if (_rows[i].kind == PauseRowKind.Slider && _row_nodes[i].Find("Label")?.GetComponent<UiText>() is { } label)
            {
                // A slider that cannot act (the music's, with no music) is greyed, label and all.
                label.color = label.color.WithAlpha(can ? 1f : 0.35f);
            }
        }

        ShowSettings();
        CloseControls();
        _scroller!.Home();
        MoveFocusTo(0);
    }

    private void HidePanel() => _panel!.SetActive(false);

    /// <summary>Fits the card to the view with the focused row in it; each frame while paused (the window may change).</summary>
    private void LayOut()
    {
        if (_controls_open)
        {
            LayOutControls();
        }
        else
        {
            _scroller!.LayOut(_canvas!.Size.Y, _focus);
        }
    }

    /// <summary>
    /// The focus actions move the focus (Up/Down, Tab and Shift+Tab, the d-pad or the stick); confirm presses the item
    /// (Enter, Space, the pad's south button); left and right change a setting.
    /// </summary>
    private void PanelKeys(GameControls controls)
    {
        if (_confirming)
        {
            ConfirmKeys(controls);
            return;
        }

        if (_controls_open)
        {
            ControlsKeys(controls);
            return;
        }

        // The wheel moves the focus too, so a mouse reaches the rows a scrolled card hides.
        var wheel = WheelStep();
        if (controls.RawDown(GameAction.FocusDown) || wheel > 0)
        {
            StepFocus(1);
        }
        else if (controls.RawDown(GameAction.FocusUp) || wheel < 0)
        {
            StepFocus(-1);
        }

        if (controls.RawDown(GameAction.FocusLeft))
        {
            AdjustItem(_focus, -1);
        }
        else if (controls.RawDown(GameAction.FocusRight))
        {
            AdjustItem(_focus, 1);
        }

        if (controls.RawDown(GameAction.Confirm) && _shown_for >= KeyDelay)
        {
            PressItem(_focus);
        }
    }

    /// <summary>+1 for a turn of the wheel toward the user (down the rows), −1 away, 0 for none.</summary>
    private int WheelStep()
    {
        var scroll = Runtime.Input.RawScroll;
        return scroll < 0f ? 1 : scroll > 0f ? -1 : 0;
    }

    private void StepFocus(int step)
    {
        var i = _focus;
        for (var tries = 0; tries < _items.Length; tries++)
        {
            i = (i + step + _items.Length) % _items.Length;
            if (_can_act[i])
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
            _halos[i].SetActive(i == item);
        }

        LayOut();
    }

    /// <summary>What a click or Enter does on a row: a button acts, a switch flips, a choice takes its next value.</summary>
    public void PressItem(int item)
    {
        var row = _rows[item];
        if (!_can_act[item])
        {
            return;
        }

        Sound.Play(Sounds.panel_button);
        var settings = GameSettings.Current;
        switch (row.kind)
        {
            case PauseRowKind.Button:
                row.press!(this);
                break;
            case PauseRowKind.Switch:
                var on = row.switch_setting!(settings);
                on.Value = !on.Value;
                break;
            case PauseRowKind.Choice:
                row.set_index!(settings, (row.get_index!(settings) + 1) % row.choices.Count);
                break;
        }
    }

    /// <summary>Left (−1) or Right (+1) on a row: a switch goes off or on, a choice or a slider a step down or up.</summary>
    public void AdjustItem(int item, int direction)
    {
        var row = _rows[item];
        if (row.kind == PauseRowKind.Button || !_can_act[item])
        {
            return;
        }

        Sound.Play(Sounds.panel_button);
        var settings = GameSettings.Current;
        switch (row.kind)
        {
            case PauseRowKind.Switch:
                row.switch_setting!(settings).Value = direction > 0;
                break;
            case PauseRowKind.Choice:
                row.set_index!(settings, Math.Clamp(row.get_index!(settings) + direction, 0, row.choices.Count - 1));
                break;
            case PauseRowKind.Slider:
                var steps = MathF.Round(row.slider_setting!(settings).Value / row.step) + direction;
                SetValue(item, steps * row.step);
                break;
        }
    }

    private void SetValue(int item, float value)
    {
        var row = _rows[item];
        if (!_can_act[item])
        {
            return;
        }

        var volume = row.slider_setting!(GameSettings.Current);
        var before = volume.Value;
        volume.Value = Math.Clamp(value, 0f, 1f);
        // Dragging the effects' volume plays a sound at the new level, not a stream of them.
        var now = Runtime.Clock.UnscaledTime;
        if (row.test_sound && volume.Value != before && now - _lastTestSound >= TestSoundGap)
        {
            _lastTestSound = now;
            Sound.Play(Sounds.panel_button);
        }
    }

    /// <summary>Every setting row shows its value; after each change of one (the sound binds to the settings itself).</summary>
    private void ShowSettings()
    {
        if (_settings is not { } settings)
        {
            return;
        }

        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            switch (row.kind)
            {
                case PauseRowKind.Switch:
                    var on = row.switch_setting!(settings).Value;
                    _images[i]!.color = on ? OnColour : OffColour;
                    _texts[i]!.text = on ? "ON" : "OFF";
                    break;
                case PauseRowKind.Choice:
                    _texts[i]!.text = row.choices[Math.Clamp(row.get_index!(settings), 0, row.choices.Count - 1)];
                    break;
                case PauseRowKind.Slider:
                    var value = row.slider_setting!(settings).Value;
                    SceneLookup.Component<UiImage>(SceneLookup.Child(_items[i], "Fill")).fill_amount = value;
                    if (_texts[i] is { } percent)
                    {
                        percent.text = Percents[(int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f)];
                    }

                    break;
            }
        }
    }
}
