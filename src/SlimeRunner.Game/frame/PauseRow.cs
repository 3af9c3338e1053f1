using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>What a row of the pause panel holds.</summary>
public enum PauseRowKind
{
    /// <summary>A wide button that does something (Resume, Quit…).</summary>
    Button,

    /// <summary>A label and an on/off pill.</summary>
    Switch,

    /// <summary>A label and a 0–1 slider.</summary>
    Slider,

    /// <summary>A label and a pill that steps through a few named values.</summary>
    Choice,
}

/// <summary>How a button row looks: the panel's main action, a plain one, or one that ends something.</summary>
public enum PauseRowLook
{
    Main,
    Plain,
    Warning,
}

/// <summary>
/// One row of the pause panel: its node name, its label, its kind and what it reads and sets. The content builds the
/// row's widgets from it and the panel drives them from it, so a new row is one entry in <see cref="PauseRows.All"/>.
/// Make rows with the factories; a row is immutable data shared by every game in the process.
/// </summary>
public sealed class PauseRow
{
    private PauseRow(string name, string label, PauseRowKind kind)
    {
        this.name = name;
        this.label = label;
        this.kind = kind;
    }

    /// <summary>The row's node under "PausePanel/Card/Rows".</summary>
    public string name { get; }

    /// <summary>The words shown: the button's text, or the label left of a setting.</summary>
    public string label { get; }

    public PauseRowKind kind { get; }

    /// <summary>A button's look.</summary>
    public PauseRowLook look { get; private init; }

    /// <summary>What a click or Enter on a button does.</summary>
    public Action<PauseMenu>? press { get; private init; }

    /// <summary>
    /// Whether the row can act now, asked each time the panel opens; none means always. A row that cannot act keeps
    /// its place, is shown dimmed and the focus skips it.
    /// </summary>
    public Func<PauseMenu, bool>? can_act { get; private init; }

    /// <summary>The setting a switch, slider or choice shows and changes, picked from a game's settings.</summary>
    public Func<GameSettings, ISetting>? setting { get; private init; }

    /// <summary>A switch's setting.</summary>
    public Func<GameSettings, Setting<bool>>? switch_setting { get; private init; }

    /// <summary>A slider's setting, 0 to 1.</summary>
    public Func<GameSettings, Setting<float>>? slider_setting { get; private init; }

    /// <summary>A choice's setting, read and set as the index of its value in <see cref="choices"/>.</summary>
    public Func<GameSettings, int>? get_index { get; private init; }

    public Action<GameSettings, int>? set_index { get; private init; }

    /// <summary>A choice's values, in order (Left steps back, Right and Enter forward).</summary>
    public IReadOnlyList<string> choices { get; private init; } = [];

    /// <summary>A slider's step for Left and Right (a tenth by default).</summary>
    public float step { get; private init; } = 0.1f;

    /// <summary>A slider whose change plays the panel's sound at the new level (at most one every 150 ms while dragged).</summary>
    public bool test_sound { get; private init; }

    public static PauseRow Button(string name, string label, PauseRowLook look, Action<PauseMenu> press, Func<PauseMenu, bool>? canAct = null) =>
        new(name, label, PauseRowKind.Button) { look = look, press = press, can_act = canAct };

    public static PauseRow Switch(string name, string label, Func<GameSettings, Setting<bool>> setting) =>
        new(name, label, PauseRowKind.Switch) { setting = setting, switch_setting = setting };

    /// <param name="sounds">True for a volume of sounds that play while paused: a change plays one at the new level.</param>
    public static PauseRow Slider(string name, string label, Func<GameSettings, Setting<float>> setting, float step = 0.1f,
        Func<PauseMenu, bool>? canAct = null, bool sounds = false) =>
        new(name, label, PauseRowKind.Slider) { setting = setting, slider_setting = setting, step = step, can_act = canAct, test_sound = sounds };

    /// <summary>A choice among <paramref name="choices"/>: each value's caption and the value it sets, in order.</summary>
    public static PauseRow Choice<T>(string name, string label, (string caption, T value)[] choices, Func<GameSettings, Setting<T>> setting)
    {
        var values = Array.ConvertAll(choices, c => c.value);
        return new(name, label, PauseRowKind.Choice)
        {
            setting = setting,
            get_index = s => Math.Max(0, Array.IndexOf(values, setting(s).Value)),
            set_index = (s, i) => setting(s).Value = values[i],
            choices = Array.ConvertAll(choices, c => c.caption),
        };
    }
}
