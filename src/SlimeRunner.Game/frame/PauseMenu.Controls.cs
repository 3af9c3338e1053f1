using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// The Controls page: every rebindable action with its two keys and its pad button. Choosing a cell (Enter or a click)
// waits for the next key or pad button and binds it there; Reset brings the defaults back; Esc or Back leaves.
public sealed partial class PauseMenu
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private Node? _controls;
    private Node[] _control_rows = [];
    private Node[][] _cells = [];
    private UiText[][] _cell_texts = [];
    private UiText? _controls_note;
    private RowScroller? _controls_scroller;
    private bool _controls_open;
    private int _control_row;
    private int _control_cell;
    private float _controls_shown_for;
    private bool _capturing;

    /// <summary>True while the Controls page is up.</summary>
    public bool controls_open => _controls_open;

    /// <summary>The Controls page ("PausePanel"/"ControlsPage").</summary>
    public Node controls_page => _controls!;

    /// <summary>The row the page's focus is on: an index of <see cref="ControlRows.All"/>, then Reset, then Back.</summary>
    public int control_row => _control_row;

    /// <summary>The cell the page's focus is on in an action's row: 0 and 1 the keys, 2 the pad button.</summary>
    public int control_cell => _control_cell;

    /// <summary>True while a chosen cell waits for its key or button.</summary>
    public bool capturing => _capturing;

    private int ResetRow => ControlRows.All.Count;

    private int BackRow => ControlRows.All.Count + 1;

    private void InitControls()
    {
        _controls = SceneLookup.Child(_panel!, "ControlsPage");
        var card = SceneLookup.Child(_controls, "Card");
        _controls_note = SceneLookup.Component<UiText>(SceneLookup.Child(card, "Note"));
        var n = ControlRows.All.Count;
        _control_rows = new Node[n + 2];
        _cells = new Node[n][];
        _cell_texts = new UiText[n][];
        for (var r = 0; r < n; r++)
        {
            _control_rows[r] = SceneLookup.Child(card, ControlRows.All[r].action.ToString());
            _cells[r] = new Node[ControlRows.Cells.Length];
            _cell_texts[r] = new UiText[ControlRows.Cells.Length];
            for (var c = 0; c < ControlRows.Cells.Length; c++)
            {
                var cell = SceneLookup.Child(_control_rows[r], ControlRows.Cells[c]);
                _cells[r][c] = cell;
                _cell_texts[r][c] = SceneLookup.Component<UiText>(SceneLookup.Child(cell, "Text"));
                var (row, column) = (r, c);
                SceneLookup.Component<UiButton>(cell).onClick += () =>
                {
                    FocusControl(row, column);
                    StartCapture();
                };
            }
        }

        _control_rows[n] = SceneLookup.Child(card, "Reset");
        _control_rows[n + 1] = SceneLookup.Child(card, "Back");
        SceneLookup.Component<UiButton>(SceneLookup.Child(_control_rows[n], "Button")).onClick += ResetControls;
        SceneLookup.Component<UiButton>(SceneLookup.Child(_control_rows[n + 1], "Button")).onClick += CloseControls;
        _controls_scroller = new RowScroller(SceneLookup.Component<UiRect>(card), _control_rows);
    }

    /// <summary>The Controls row: the page comes up over the panel with the focus on the first key of the first action.</summary>
    public void OpenControls()
    {
        _controls_open = true;
        _capturing = false;
        _controls_shown_for = 0f;
        _controls!.SetActive(true);
        _controls_scroller!.Home();
        ShowBindings();
        FocusControl(0, 0);
    }

    /// <summary>Back to the panel, with the focus on the Controls row; a cell waiting for a key keeps its binding.</summary>
    public void CloseControls()
    {
        _capturing = false;
        _controls?.SetActive(false);
        if (_controls_open)
        {
            _controls_open = false;
            MoveFocusTo(PauseRows.IndexOf("Controls"));
        }
    }

    /// <summary>Reset: every binding back to its default.</summary>
    public void ResetControls()
    {
        Sound.Play(Sounds.panel_button);
        GameContext.Of(Runtime).controls.bindings.Reset();
        ShowBindings();
    }

    private void FocusControl(int row, int cell)
    {
        _control_row = row;
        _control_cell = row < ResetRow ? cell : 0;
        for (var r = 0; r < _control_rows.Length; r++)
        {
            if (r < ResetRow)
            {
                for (var c = 0; c < _cells[r].Length; c++)
                {
                    SceneLookup.Child(_cells[r][c], "Focus").SetActive(r == row && c == _control_cell);
                }
            }
            else
            {
                SceneLookup.Child(_control_rows[r], "Focus").SetActive(r == row);
            }
        }

        LayOutControls();
    }

    private void LayOutControls() => _controls_scroller!.LayOut(_canvas!.Size.Y, _control_row);

    /// <summary>Every cell shows what its action is bound to now; the note says how long that lasts.</summary>
    private void ShowBindings()
    {
        var bindings = GameContext.Of(Runtime).controls.bindings;
        for (var r = 0; r < _cells.Length; r++)
        {
            var b = bindings[ControlRows.All[r].action];
            _cell_texts[r][0].text = ControlRows.KeyName(b.Key1);
            _cell_texts[r][1].text = ControlRows.KeyName(b.Key2);
            _cell_texts[r][2].text = ControlRows.PadName(b.Pad);
        }

        _controls_note!.text = _capturing ? ControlRows.Waiting : ControlRows.Note;
        if (_capturing)
        {
            _cell_texts[_control_row][_control_cell].text = "?";
        }
    }

    private void StartCapture()
    {
        if (_control_row >= ResetRow)
        {
            return;
        }

        Sound.Play(Sounds.panel_button);
        _capturing = true;
        ShowBindings();
    }

    /// <summary>The page's focus keys: up and down through the rows, left and right through a row's cells, confirm to choose.</summary>
    private void ControlsKeys(GameControls controls)
    {
        _controls_shown_for += Runtime.Clock.UnscaledDeltaTime;
        var rows = _control_rows.Length;
        var wheel = WheelStep();
        if (controls.RawDown(GameAction.FocusDown) || wheel > 0)
        {
            FocusControl((_control_row + 1) % rows, _control_cell);
        }
        else if (controls.RawDown(GameAction.FocusUp) || wheel < 0)
        {
            FocusControl((_control_row + rows - 1) % rows, _control_cell);
        }

        if (controls.RawDown(GameAction.FocusLeft))
        {
            FocusControl(_control_row, Math.Max(0, _control_cell - 1));
        }
        else if (controls.RawDown(GameAction.FocusRight))
        {
            FocusControl(_control_row, Math.Min(ControlRows.Cells.Length - 1, _control_cell + 1));
        }

        if (controls.RawDown(GameAction.Confirm) && _controls_shown_for >= KeyDelay)
        {
            if (_control_row == ResetRow)
            {
                ResetControls();
            }
            else if (_control_row == BackRow)
            {
                CloseControls();
            }
            else
            {
                StartCapture();
            }
        }
    }

    /// <summary>
    /// While a cell waits (from the frame after it was chosen: the keys of that frame were the panel's), the first key or pad button that goes down binds
    /// (a key to the cell's key slot, or the first for the pad's cell; a pad button to the pad's); Esc, Tab or the
    /// pad's back button leave the binding as it was.
    /// </summary>
    private void CaptureKeys()
    {
        var input = Runtime.Input;
        var bindings = GameContext.Of(Runtime).controls.bindings;
        var action = ControlRows.All[_control_row].action;
        if (input.RawKeyDown(Key.Escape) || input.RawKeyDown(Key.Tab))
        {
            EndCapture();
            return;
        }

        foreach (var key in AllKeys)
        {
            if (key != Key.None && input.RawKeyDown(key))
            {
                bindings.BindKey(action, _control_cell < 2 ? _control_cell : 0, key);
                EndCapture();
                return;
            }
        }

        for (var i = 0; i < GamepadSlots.MaxPads; i++)
        {
            var pad = input.RawGamepad(i);
            if (!pad.Connected || pad.Pressed == 0)
            {
                continue;
            }

            for (var b = GamepadButton.DPadUp; b <= GamepadButton.RightStick; b++)
            {
                if (pad.WentDown(b))
                {
                    if (b != GamepadButton.East)
                    {
                        bindings.BindPad(action, b);
                    }

                    EndCapture();
                    return;
                }
            }
        }
    }

    private void EndCapture()
    {
        _capturing = false;
        Sound.Play(Sounds.panel_button);
        ShowBindings();
    }
}
