using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The on-screen pause for mouse players, on "GamePanel"/"PauseButton" (so it shows while a level is played). A click
/// pauses as Esc does. Each frame it keeps at least <see cref="MinPixels"/> across at the window's scale, its right
/// edge where it was designed, and its top under the bullet badge and under any other row of the HUD shown that
/// reaches into its column (the form bar on a narrow canvas, the fight's readout).
/// </summary>
public sealed class PauseButton : Component
{
    /// <summary>The smallest a pointer target may be on screen, in pixels.</summary>
    public const float MinPixels = 44f;

    /// <summary>Canvas units between the button and the row above it (small, so a 44-pixel button on the narrowest
    /// window still ends above the toasts, 210 units down).</summary>
    private const float Gap = 4f;

    private UiRect? _rect;
    private Vector2 _designed;
    private static readonly string[] Above = ["BulletInfo", "PlayerFormInfo", "FightInfo"];

    private Node[] _above = [];

    protected override void Start()
    {
        _rect = SceneLookup.Component<UiRect>(Node);
        _designed = _rect.SizeDelta;
        var panel = Node.Parent!;
        _above = new Node[Above.Length];
        for (var i = 0; i < Above.Length; i++)
        {
            _above[i] = SceneLookup.Child(panel, Above[i]);
        }

        SceneLookup.Component<UiButton>(Node).onClick += () => PauseMenu.instance?.Pause();
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var canvas = Node.GetComponentInParent<Canvas>();
        if (_rect is null || canvas is null)
        {
            return;
        }

        var side = MathF.Max(_designed.X, MinPixels / canvas.ScaleFactor);
        _rect.SizeDelta = new Vector2(side, side);
        var height = canvas.Size.Y;
        var right = UiLayout.CanvasRectOf(Node.Parent!).Width + _rect.AnchoredPosition.X;
        // Top down: under each row shown that reaches into the button's column and into where it would stand.
        var below = 0f;
        foreach (var row in _above)
        {
            if (row.ActiveSelf && row.GetComponent<UiRect>() is { } rect)
            {
                var r = rect.CanvasRect;
                var top = height - r.YMax;
                if (r.XMax > right - side && r.X < right && top < below + Gap + side)
                {
                    below = MathF.Max(below, height - r.Y);
                }
            }
        }

        _rect.AnchoredPosition = new Vector2(_rect.AnchoredPosition.X, -(below + Gap));
    }
}
