using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// A text label drawn in its node's UI rectangle with the shipped font: size in canvas units, colour, alignment.
/// Lines break only at '\n'. Shown while enabled on an active node under an active canvas.
/// </summary>
public sealed class UiText : Component
{
    private string _text = "";

    /// <summary>The text shown; null counts as empty.</summary>
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                TextVersion++;
            }
        }
    }

    /// <summary>Height of a line in canvas units (36 by default).</summary>
    public float font_size { get; set; } = 36f;

    public Color color { get; set; } = Color.White;

    /// <summary>Placement inside the rectangle (middle centre by default).</summary>
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Draws with the bold face.</summary>
    public bool bold { get; set; }

    /// <summary>Colour of a drop shadow behind the text (transparent by default: none).</summary>
    public Color shadow_color { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units, y up (2, −2 by default: right and below).</summary>
    public Vector2 shadow_offset { get; set; } = new(2f, -2f);

    /// <summary>Colour of an outline drawn all round the letters (transparent by default: none).</summary>
    public Color outline_color { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units (0 by default).</summary>
    public float outline_width { get; set; }

    /// <summary>Increases whenever <see cref="text"/> changes (the backend re-encodes it then, not every frame).</summary>
    public int TextVersion { get; private set; }

    /// <summary>Backend-owned cache of the encoded text; engine code never reads it.</summary>
    public object? BackendHandle { get; set; }

    protected override void OnCopied(Component original, CopyMap map) => BackendHandle = null;
}
