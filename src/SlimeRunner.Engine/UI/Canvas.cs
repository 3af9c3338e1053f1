using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// Root of a UI tree. Its children are laid out in canvas units on a reference screen of
/// <see cref="ReferenceResolution"/> (750 × 1334), scaled uniformly so the whole reference fits the window: the
/// canvas then covers the window exactly, with the spare length on the longer side (see <see cref="Size"/>).
/// Canvas units have y up from the bottom, like screen points.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The screen the UI was designed for, in canvas units (750 × 1334 by default).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(750f, 1334f);

    /// <summary>Canvases draw in increasing order (0 by default); later ones are on top and take presses first.</summary>
    public int SortOrder { get; set; }

    /// <summary>True for a canvas that takes presses while the runtime's input is blocked (a pause panel); false by default.</summary>
    public bool Modal { get; set; }

    /// <summary>
    /// Screen pixels per canvas unit below which the canvas does not shrink (0 by default: none). On a screen too
    /// small for the whole reference at that scale the canvas is then smaller than the reference, and anchored
    /// layouts close up; texts keep a readable size.
    /// </summary>
    public float MinScaleFactor { get; set; }

    /// <summary>
    /// How much larger everything on the canvas is drawn than the fit gives (1 by default; 1.5 is half as large again).
    /// The canvas then has fewer units across the same screen and anchored layouts close up, as on a smaller window,
    /// but never below <see cref="MinSize"/>: where that would cut into it the scale grows only as far as it allows.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>
    /// The smallest canvas, in canvas units, that <see cref="TextScale"/> may close the layout up to (none by default).
    /// A larger scale never makes the canvas narrower or lower than this; the scale without it still applies.
    /// </summary>
    public Vector2 MinSize { get; set; }

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var reference = ReferenceResolution;
            if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
            {
                return 1f;
            }

            var fit = MathF.Max(MinScaleFactor, MathF.Min(screen.X / reference.X, screen.Y / reference.Y));
            if (TextScale <= 1f || !float.IsFinite(TextScale))
            {
                return fit;
            }

            var scaled = fit * TextScale;
            if (MinSize.X > 0f)
            {
                scaled = MathF.Min(scaled, screen.X / MinSize.X);
            }

            if (MinSize.Y > 0f)
            {
                scaled = MathF.Min(scaled, screen.Y / MinSize.Y);
            }

            return MathF.Max(fit, scaled);
        }
    }

    /// <summary>The canvas's size in canvas units: the screen size divided by <see cref="ScaleFactor"/>.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    private Vector2 ScreenSize => Runtime.ScreenSize;

    protected override void OnEnable() => Runtime.RenderWorld.Add(this);

    protected override void OnDisable() => Runtime.RenderWorld.Remove(this);
}
