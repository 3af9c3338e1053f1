/*
 * Each frame, Draw paints the world's overlay pictures, collects the outermost canvases in _order
 * and walks each canvas's node tree, handing image and text components to DrawImage and DrawText.
 * Canvas nodes are placed in screen pixels by UiLayout, and nothing is kept between frames except
 * the fonts, the _order list and an EncodedText stored on each label's BackendHandle. That cached
 * object holds the bytes and measurement that DrawText reuses until the text, size or weight
 * changes. Painting order alone decides what covers what, so the order of calls matters
 * throughout.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using SlimeRunner.Engine;
using RlColor = Raylib_cs.Color;

namespace SlimeRunner.Desktop;

/// <summary>
/// Draws the overlay pictures and then the canvases over them (lowest sort order first, each tree in depth-first order
/// so later siblings cover earlier ones). Texts are encoded once per change, so steady frames allocate nothing.
/// </summary>
internal sealed unsafe class UiDrawer : IDisposable
{
    /// <summary>
    /// Creating these uploads font atlases to the GPU, so a UiDrawer can only be made once the
    /// window and its GL context exist.
    /// </summary>
    private readonly UiFonts _fonts = new();
    private readonly List<Canvas> _order = [];

    /// <summary>
    /// The overlay pictures first, then the canvases over them: a sight or a marker drawn in the overlay pass is part
    /// of the game view, so every panel and card covers it, the pause panel included.
    /// </summary>
    public void Draw(RenderWorld world, long frame, bool overlayPictures = true)
    {
        if (overlayPictures)
        {
            DrawOverlay(world, frame);
        }

        _order.Clear();
        var canvases = world.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // A canvas nested under another is reached by its ancestor's tree walk, with the
            // ancestor's scale. Listing it here as well would paint it twice.
            if (c.Node.Parent?.GetComponentInParent<Canvas>() is null)
            {
                Insert(c);
            }
        }

        for (var i = 0; i < _order.Count; i++)
        {
            var canvas = _order[i];
            DrawNode(canvas.Node, canvas.ScaleFactor);
        }
    }

    private static void DrawOverlay(RenderWorld world, long frame)
    {
        var overlay = world.OverlayFor(frame);
        for (var i = 0; i < overlay.Count; i++)
        {
            var cmd = overlay[i];
            var tex = GpuTexture.For(cmd.Texture);
            var r = cmd.ScreenRect;
            Raylib.DrawTexturePro(tex, new Rectangle(0f, 0f, tex.Width, tex.Height), new Rectangle(r.X, r.Y, r.Width, r.Height),
                Vector2.Zero, 0f, Space.ToRaylib(cmd.Tint));
        }
    }

    private void Insert(Canvas c)
    {
        var j = _order.Count;
        // The strict comparison keeps canvases of equal order in the order they were found.
        // Inserting order 0 into 0, 5, 5 steps back past both fives and lands at index 1, after
        // the existing 0.
        while (j > 0 && _order[j - 1].SortOrder > c.SortOrder)
        {
            j--;
        }

        _order.Insert(j, c);
    }

    private void DrawNode(Node node, float scale)
    {
        // Returning here drops the whole subtree, since children are only reached through their
        // parent.
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage image when image.Enabled && !image.IsDestroyed:
                    DrawImage(image);
                    break;
                case UiText text when text.Enabled && !text.IsDestroyed && text.text.Length > 0:
                    DrawText(text, scale);
                    break;
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            DrawNode(node.GetChild(i), scale);
        }
    }

    private static void DrawImage(UiImage image)
    {
        var r = UiLayout.ScreenRectOf(image.Node);
        var colour = image.DrawColor;
        if (colour.A <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var fill = image.fill_amount;
        if (fill <= 0f)
        {
            return;
        }

        var tint = Space.ToRaylib(colour);
        if (image.sprite is not { } sprite)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), tint);
            return;
        }

        var src = sprite.Source;
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // The picture is fitted inside the rectangle and centred. A 200x100 source in a 300x100
        // rectangle has aspect 2 against 3, so it becomes 200 wide and starts 50 pixels in.
        if (image.preserve_aspect && src.Height > 0f && r.Height > 0f)
        {
            var aspect = src.Width / src.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                dest = new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            else
            {
                var h = r.Width / aspect;
                dest = new Rectangle(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
        }

        // Fill comes after fitting and cuts source and destination by the same fraction, so the
        // picture is cropped from the right rather than squeezed. At 0.25, a 200-pixel-wide result
        // shows its left 50 pixels.
        dest.Width *= fill;
        var tex = GpuTexture.For(sprite.Texture);
        Raylib.DrawTexturePro(tex, new Rectangle(src.X, src.Y, src.Width * fill, src.Height), dest, Vector2.Zero, 0f, tint);
    }

    private void DrawText(UiText label, float scale)
    {
        if (label.color.A <= 0f)
        {
            return;
        }

        var cache = label.BackendHandle as EncodedText;
        if (cache is null || cache.Version != label.TextVersion)
        {
            cache = EncodedText.Of(label.text, label.TextVersion, cache);
            label.BackendHandle = cache;
        }

        var font = label.bold ? _fonts.Bold : _fonts.Regular;
        var size = MathF.Max(1f, label.font_size * scale);
        var spacing = size * 0.02f;
        var lineSpacing = (int)MathF.Round(size * 0.15f);
        // Raylib keeps line spacing as global state read by both measuring and drawing, so it is
        // set for each label before either. At size 20 it is 3 pixels.
        Raylib.SetTextLineSpacing(lineSpacing);
        var r = UiLayout.ScreenRectOf(label.Node);
        // Pinning stops the garbage collector from moving the array while Raylib reads it through
        // a raw pointer.
        fixed (byte* bytes = cache.Bytes)
        {
            var text = (sbyte*)bytes;
            // Both spacings derive from size, so size and weight are enough to tell whether the
            // measurement still holds.
            if (cache.MeasuredSize != size || cache.MeasuredBold != label.bold)
            {
                cache.Measured = Raylib.MeasureTextEx(font, text, size, spacing);
                cache.MeasuredSize = size;
                cache.MeasuredBold = label.bold;
            }

            var m = cache.Measured;
            var (hx, vy) = Split(label.alignment);
            // The fraction shares out the leftover space: text 80 wide centred in 200 starts 60
            // in. Text wider than its rectangle makes the leftover negative and, when centred,
            // overhangs both sides equally.
            var x = r.X + (r.Width - m.X) * hx;
            var y = r.Y + (r.Height - m.Y) * vy;
            var position = new Vector2(MathF.Round(x), MathF.Round(y));
            if (label.shadow_color.A > 0f)
            {
                var o = label.shadow_offset * scale;
                // A positive y offset means up, while screen y grows downwards, hence the sign
                // change.
                var shadowAt = position + new Vector2(o.X, -o.Y);
                // The shadow gets the outline's ring in its own colour, so it matches the outlined
                // shape. Such a label costs 34 text draws: twice sixteen plus one.
                if (label.outline_color.A > 0f && label.outline_width > 0f)
                {
                    DrawOutline(font, text, shadowAt, size, spacing, label.outline_width * scale, Space.ToRaylib(label.shadow_color));
                }

                Raylib.DrawTextEx(font, text, shadowAt, size, spacing, Space.ToRaylib(label.shadow_color));
            }

            if (label.outline_color.A > 0f && label.outline_width > 0f)
            {
                DrawOutline(font, text, position, size, spacing, label.outline_width * scale, Space.ToRaylib(label.outline_color));
            }

            Raylib.DrawTextEx(font, text, position, size, spacing, Space.ToRaylib(label.color));
        }
    }

    /// <summary>The text stamped in a ring of sixteen offsets round its place: an outline of <paramref name="width"/> pixels.</summary>
    private static void DrawOutline(Font font, sbyte* text, Vector2 at, float size, float spacing, float width, RlColor colour)
    {
        for (var i = 0; i < OutlineRing.Length; i++)
        {
            Raylib.DrawTextEx(font, text, at + OutlineRing[i] * width, size, spacing, colour);
        }
    }

    private static readonly Vector2[] OutlineRing = MakeRing(16);

    private static Vector2[] MakeRing(int count)
    {
        var ring = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            // Sixteen steps of 22.5 degrees give unit vectors, which DrawOutline multiplies by the
            // width in pixels.
            var a = i * MathF.Tau / count;
            ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return ring;
    }

    /// <summary>Horizontal and vertical placement fractions (0 left/top, 1 right/bottom).</summary>
    private static (float H, float V) Split(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    /// <summary>
    /// Unloading the fonts frees GPU textures, so this must run before the window closes.
    /// </summary>
    public void Dispose() => _fonts.Dispose();

    /// <summary>A label's text as zero-terminated UTF-8, and its last measured size.</summary>
    private sealed class EncodedText
    {
        public byte[] Bytes = [0];
        public int Version = -1;
        public Vector2 Measured;
        /// <summary>
        /// DrawText never asks for a size below 1, so -1 always forces a measurement.
        /// </summary>
        public float MeasuredSize = -1f;
        public bool MeasuredBold;

        public static EncodedText Of(string text, int version, EncodedText? reuse)
        {
            var e = reuse ?? new EncodedText();
            var needed = Encoding.UTF8.GetByteCount(text) + 1;
            if (e.Bytes.Length < needed)
            {
                // Doubling limits reallocation as a text grows: an 11-byte array that needs 13
                // becomes 22.
                e.Bytes = new byte[Math.Max(needed, e.Bytes.Length * 2)];
            }

            var written = Encoding.UTF8.GetBytes(text, e.Bytes);
            // A reused array may still hold a longer text. Going from "100" to "99" without this
            // terminator would draw "990".
            e.Bytes[written] = 0;
            e.Version = version;
            e.MeasuredSize = -1f;
            return e;
        }
    }
}
