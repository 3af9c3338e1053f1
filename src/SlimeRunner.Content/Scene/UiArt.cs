using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>Pictures for the UI, drawn into textures at start-up so the game needs no image files.</summary>
internal static class UiArt
{
    /// <summary>A white rounded rectangle of <paramref name="width"/> × <paramref name="height"/> pixels, soft-edged; tint it with the image colour.</summary>
    public static Sprite RoundedRect(int width, int height, float radius, string name)
    {
        var texture = new Texture(width, height, name: name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = RoundedRectDistance(x + 0.5f, y + 0.5f, width, height, radius);
                texture.SetPixel(x, y, 255, 255, 255, Coverage(d));
            }
        }

        return new Sprite(texture, null, name);
    }

    /// <summary>A white disc; tint it with the image colour.</summary>
    public static Sprite Disc(int size, string name) => RoundedRect(size, size, size / 2f, name);

    /// <summary>A white five-pointed star with soft edges; tint it with the image colour.</summary>
    public static Sprite Star(int size, string name)
    {
        var texture = new Texture(size, size, name: name);
        var c = size / 2f;
        var outer = size * 0.48f;
        var inner = outer * 0.48f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Rows run from the top, so the star's point is up at small y.
                var dx = x + 0.5f - c;
                var dy = c - (y + 0.5f);
                var a = MathF.Atan2(dx, dy);
                var sector = MathF.Tau / 5f;
                var t = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) / (sector / 2f);
                var edge = inner + (outer - inner) * t;
                var d = MathF.Sqrt(dx * dx + dy * dy) - edge;
                texture.SetPixel(x, y, 255, 255, 255, Coverage(d));
            }
        }

        return new Sprite(texture, null, name);
    }

    /// <summary>
    /// A white frame that is solid at the picture's edge and fades to nothing a quarter of the way in; stretched over
    /// the screen and tinted, it lights the edges and leaves the middle clear.
    /// </summary>
    public static Sprite EdgeGlow(int size, string name)
    {
        var texture = new Texture(size, size, name: name);
        var reach = size * 0.25f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var edge = MathF.Min(MathF.Min(x + 0.5f, size - x - 0.5f), MathF.Min(y + 0.5f, size - y - 0.5f));
                var t = Math.Clamp(1f - edge / reach, 0f, 1f);
                texture.SetPixel(x, y, 255, 255, 255, Color.ToByte(t * t));
            }
        }

        return new Sprite(texture, null, name);
    }

    /// <summary>A small chequered finish flag on a pole, in ink and white.</summary>
    public static Sprite FinishFlag(int size, string name)
    {
        var texture = new Texture(size, size, name: name);
        var pole = Palette.Ink;
        var cell = size / 8f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                if (x < cell * 1.2f && x >= cell * 0.4f)
                {
                    Blend(texture, x, y, pole, 1f);
                }
                else if (x >= cell * 1.2f && y < cell * 5f && x < cell * 7.6f)
                {
                    var dark = ((int)((x - cell * 1.2f) / (cell * 1.6f)) + (int)(y / (cell * 1.67f))) % 2 == 0;
                    Blend(texture, x, y, dark ? Palette.Ink : Palette.White, 1f);
                }
            }
        }

        return new Sprite(texture, null, name);
    }

    /// <summary>Signed distance to a rounded rectangle's edge, negative inside.</summary>
    internal static float RoundedRectDistance(float x, float y, float width, float height, float radius)
    {
        var qx = MathF.Abs(x - width / 2f) - (width / 2f - radius);
        var qy = MathF.Abs(y - height / 2f) - (height / 2f - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>Alpha for a pixel at signed distance <paramref name="d"/>: one pixel of soft edge.</summary>
    internal static byte Coverage(float d) => Color.ToByte(0.5f - d);

    /// <summary>Draws <paramref name="c"/> over the pixel at (x, y) with coverage <paramref name="alpha"/> (0 … 1).</summary>
    internal static void Blend(Texture t, int x, int y, Color c, float alpha)
    {
        if (x < 0 || y < 0 || x >= t.Width || y >= t.Height || alpha <= 0f)
        {
            return;
        }

        var i = (y * t.Width + x) * 4;
        var p = t.Pixels;
        var a = Math.Clamp(alpha * c.A, 0f, 1f);
        var da = p[i + 3] / 255f;
        var outA = a + da * (1f - a);
        if (outA <= 0f)
        {
            return;
        }

        p[i] = Mix(p[i], c.R, a, da, outA);
        p[i + 1] = Mix(p[i + 1], c.G, a, da, outA);
        p[i + 2] = Mix(p[i + 2], c.B, a, da, outA);
        p[i + 3] = Color.ToByte(outA);
    }

    private static byte Mix(byte under, float over, float a, float da, float outA) =>
        Color.ToByte((over * a + under / 255f * da * (1f - a)) / outA);

    /// <summary>Fills an ellipse centred at (cx, cy) with radii (rx, ry), soft-edged.</summary>
    internal static void Ellipse(Texture t, float cx, float cy, float rx, float ry, Color c)
    {
        for (var y = (int)(cy - ry - 1); y <= (int)(cy + ry + 1); y++)
        {
            for (var x = (int)(cx - rx - 1); x <= (int)(cx + rx + 1); x++)
            {
                var dx = (x + 0.5f - cx) / rx;
                var dy = (y + 0.5f - cy) / ry;
                var d = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
                Blend(t, x, y, c, 0.5f - d);
            }
        }
    }
}
