namespace SlimeRunner.Engine;

/// <summary>
/// Pictures made from pixel data at start-up, so the UI needs no image files: white shapes with smooth edges that
/// images tint with their colour.
/// </summary>
public static class SpriteFactory
{
    /// <summary>A white rectangle of <paramref name="width"/> × <paramref name="height"/> pixels with corners rounded by <paramref name="radius"/> pixels.</summary>
    public static Sprite RoundedRect(int width, int height, float radius, string name = "rounded-rect")
    {
        var t = new Texture(width, height, name: name);
        var r = Math.Clamp(radius, 0f, Math.Min(width, height) * 0.5f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Distance outside the rounded shape, for a one-pixel soft edge.
                var px = x + 0.5f;
                var py = y + 0.5f;
                var cx = Math.Clamp(px, r, width - r);
                var cy = Math.Clamp(py, r, height - r);
                var dx = px - cx;
                var dy = py - cy;
                var outside = MathF.Sqrt(dx * dx + dy * dy) - r;
                var a = Math.Clamp(0.5f - outside, 0f, 1f);
                if (r <= 0f)
                {
                    a = 1f;
                }

                t.SetPixel(x, y, 255, 255, 255, (byte)(a * 255f + 0.5f));
            }
        }

        return new Sprite(t, null, name);
    }
}
