using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>Pictures the fight draws, made from pixels at start-up: the gun's sight and the stage's bricks.</summary>
internal static class Pictures
{
    /// <summary>A white ring with a dark rim, four ticks and a centre dot on a clear ground; drawn at half its size.</summary>
    public static Texture Sight(int size = 128)
    {
        var texture = new Texture(size, size, name: "Sight");
        var c = (size - 1) / 2f;
        var ring = size * 0.36f;
        var width = size * 0.05f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - c;
                var dy = y - c;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var onRing = MathF.Abs(r - ring);
                var tick = (MathF.Abs(dx) < width * 0.6f || MathF.Abs(dy) < width * 0.6f) && r > ring - size * 0.16f && r < ring + size * 0.1f;
                if (r < width * 1.2f || onRing < width * 0.5f || tick)
                {
                    texture.SetPixel(x, y, 255, 255, 255, 255);
                }
                else if (r < width * 2f || onRing < width || (tick && r > 0f))
                {
                    texture.SetPixel(x, y, 46, 42, 79, 230);
                }
            }
        }

        Outline(texture);
        return texture;
    }

    /// <summary>Staggered bricks, <paramref name="columns"/> across and <paramref name="rows"/> down, with light mortar.</summary>
    public static Texture Bricks(int columns, int rows, Color brick, Color mortar)
    {
        const int cell = 16;
        var w = columns * cell * 2;
        var h = rows * cell;
        var texture = new Texture(w, h, name: "Bricks");
        var m = (Color.ToByte(mortar.R), Color.ToByte(mortar.G), Color.ToByte(mortar.B));
        for (var y = 0; y < h; y++)
        {
            var row = y / cell;
            var shift = row % 2 == 0 ? 0 : cell;
            for (var x = 0; x < w; x++)
            {
                var bx = (x + shift) % (cell * 2);
                var by = y % cell;
                if (bx < 2 || by < 2)
                {
                    texture.SetPixel(x, y, m.Item1, m.Item2, m.Item3, 255);
                    continue;
                }

                // Each brick a shade of its own, so the wall does not look printed.
                var index = (x + shift) / (cell * 2) * 31 + row * 17;
                var shade = 0.88f + 0.12f * (((uint)index * 2654435761u >> 28) / 15f);
                texture.SetPixel(x, y, Color.ToByte(brick.R * shade), Color.ToByte(brick.G * shade), Color.ToByte(brick.B * shade), 255);
            }
        }

        return texture;
    }

    // A soft dark edge around every lit pixel keeps the sight readable on bright walls.
    private static void Outline(Texture texture)
    {
        var size = texture.Width;
        var source = (byte[])texture.Pixels.Clone();
        for (var y = 1; y < size - 1; y++)
        {
            for (var x = 1; x < size - 1; x++)
            {
                var i = (y * size + x) * 4;
                if (source[i + 3] != 0)
                {
                    continue;
                }

                if (source[i + 7] == 255 || source[i - 1] == 255 || source[i + size * 4 + 3] == 255 || source[i - size * 4 + 3] == 255)
                {
                    texture.SetPixel(x, y, 46, 42, 79, 160);
                }
            }
        }
    }
}
