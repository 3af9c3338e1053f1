namespace SlimeRunner.Engine;

/// <summary>
/// Draws <see cref="sprite"/> (or a plain rectangle without one) in its node's UI rectangle, tinted by
/// <see cref="color"/>. <see cref="fill_amount"/> shows only the left part of it, for progress bars.
/// Shown while enabled on an active node under an active canvas.
/// </summary>
public sealed class UiImage : Component
{
    private float _fillAmount = 1f;

    /// <summary>The picture; none draws a plain rectangle of <see cref="color"/>.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>Tint, white by default.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>Shown fraction from the left, clamped to 0..1 (1 by default).</summary>
    public float fill_amount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's width-to-height ratio inside the rectangle (false by default: stretch).</summary>
    public bool preserve_aspect { get; set; }

    /// <summary>Brightness multiplier a button applies while pressed (1 when not pressed).</summary>
    internal float PressTint { get; set; } = 1f;

    /// <summary>The colour to draw with, including a pressed button's darkening.</summary>
    public Color DrawColor => PressTint == 1f ? color : color * PressTint;
}
