/*
 * Checks canvas scaling, rectangle placement, the fill range of an image and sprites built from
 * pixels. The layout tests each build a UiFixture, whose width and height stand for the screen,
 * set anchors, pivot or scale on a UiRect, then read back the computed rectangle. CanvasRect is in
 * canvas units with y up, while ScreenRect is in pixels with y running down, so expected values
 * differ in both scale and direction. The sprite test needs no host.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.UI;

public sealed class UiLayoutTests
{
    /// <summary>
    /// The expected scale is the smaller of width / 750 and height / 1334, and the canvas size is
    /// the screen divided by it. For 450 by 1334 that is min(0.6, 1) = 0.6, giving 750 by 2223.33;
    /// the spare room goes to the axis that was not the limit.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1f, 750f, 1334f)]
    [InlineData(375, 667, 0.5f, 750f, 1334f)]
    [InlineData(1500, 1334, 1f, 1500f, 1334f)]
    [InlineData(450, 1334, 0.6f, 750f, 2223.33f)]
    public void The_canvas_scales_uniformly_so_the_reference_fits(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var ui = new UiFixture(width, height);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, ui.Canvas.Size.X, 1);
        Assert.Equal(canvasHeight, ui.Canvas.Size.Y, 1);
    }

    [Fact]
    public void Anchors_pivot_and_position_place_rectangles_and_screen_rectangles_run_down_from_the_top()
    {
        using var ui = new UiFixture(375, 667);
        var title = ui.Rect("Title", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(600f, 80f));
        var corner = ui.Rect("Corner", new Vector2(0f, 0f), new Vector2(20f, 30f), new Vector2(100f, 50f));
        corner.GetComponent<UiRect>()!.Pivot = Vector2.Zero;

        // The anchor is the middle of the top edge, (375, 1334). The offset puts the centre at y
        // 1234, and half the size comes off each axis because the pivot is still central: left 75,
        // bottom 1194.
        Assert.Equal(new Rect(75f, 1334f - 100f - 40f, 600f, 80f), title.GetComponent<UiRect>()!.CanvasRect);
        // At scale 0.5 the title's top edge, 1274 in canvas units, lies 60 below the canvas top,
        // so 30 pixels down.
        Assert.Equal(new Rect(37.5f, 50f - 20f, 300f, 40f), title.GetComponent<UiRect>()!.ScreenRect);
        // With the pivot at zero, the position is the lower left corner itself. The top edge is at
        // 30 + 50 = 80 units, or 40 pixels above the bottom, hence 627 down from the top.
        Assert.Equal(new Rect(10f, 667f - 15f - 25f, 50f, 25f), corner.GetComponent<UiRect>()!.ScreenRect);
    }

    [Fact]
    public void Stretched_children_fill_their_parent_and_scale_shrinks_about_the_pivot()
    {
        using var ui = new UiFixture();
        var panel = ui.Rect("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
        var child = ui.Rect("Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, panel);
        child.GetComponent<UiRect>()!.Stretch();

        Assert.Equal(new Rect(175f, 567f, 400f, 200f), child.GetComponent<UiRect>()!.CanvasRect);
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Halving the scale keeps the centre at (375, 667), so the left edge moves in by 100 and
        // the bottom edge up by 50.
        Assert.Equal(new Rect(275f, 617f, 200f, 100f), panel.GetComponent<UiRect>()!.CanvasRect);
    }

    /// <summary>
    /// NaN has its own row because an ordinary clamp lets it through: both of its comparisons are
    /// false.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped_to_zero_to_one(float value, float expected)
    {
        using var ui = new UiFixture();
        var image = ui.Rect("Bar", Vector2.Zero, Vector2.Zero, Vector2.One).AddComponent<UiImage>();

        image.fill_amount = value;

        Assert.Equal(expected, image.fill_amount);
    }

    [Fact]
    public void Adding_to_the_fill_stops_at_full()
    {
        using var ui = new UiFixture();
        var image = ui.Rect("Bar", Vector2.Zero, Vector2.Zero, Vector2.One).AddComponent<UiImage>();
        image.fill_amount = 0.9f;

        image.fill_amount += 0.25f;

        Assert.Equal(1f, image.fill_amount);
    }

    [Fact]
    public void Sprites_made_from_pixels_are_white_inside_and_clear_outside_rounded_corners()
    {
        var sprite = SpriteFactory.RoundedRect(40, 20, 10f);
        var pixels = sprite.Texture.Pixels;

        Assert.Equal(new Rect(0f, 0f, 40f, 20f), sprite.Source);
        // Pixels take four bytes each, row by row, with alpha last: this is column 20 of row 10,
        // in the middle. Index 3 below is the alpha of the very first pixel, which the corner
        // radius of 10 cuts away.
        Assert.Equal(255, pixels[(10 * 40 + 20) * 4 + 3]);
        Assert.Equal(0, pixels[3]);
        Assert.Throws<InvalidDataException>(() => Sprite.FromImageBytes([1, 2, 3], "junk.png"));
    }
}
