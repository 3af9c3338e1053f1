using SlimeRunner.Engine;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// The scene's edges are smoothed after it is drawn: the game's frames, drawn with and without the filter, differ
/// only where the unsmoothed frame has an edge (a pixel whose neighbourhood spans a step in brightness), and the
/// smoothed frames have fewer hard steps. A filter drawn upside down or off by a row would change flat ground too.
/// </summary>
public sealed class EdgeSmoothingTests : IDisposable
{
    /// <summary>Below this span of brightness (0–1) over a pixel's 3 × 3 neighbourhood the filter leaves it alone.</summary>
    private const double FlatSpan = 0.02;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "slime-smoothing-" + Guid.NewGuid().ToString("N"));

    public EdgeSmoothingTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Only_the_scenes_edges_change_and_they_lose_their_steps_at_the_start_mid_road_and_in_the_fight()
    {
        Assert.True(VirtualDisplay.Server is not null, "The drawing comparison needs Xvfb (apt-get install -y xvfb): " + VirtualDisplay.Missing);
        using var display = new VirtualDisplay();
        GameMoments.Capture(display, _folder, "smoothed", new Dictionary<string, string?> { [EdgeSmoothing.OffVariable] = null });
        GameMoments.Capture(display, _folder, "plain", new Dictionary<string, string?> { [EdgeSmoothing.OffVariable] = "1" });
        foreach (var (name, _) in GameMoments.StartMidRoadFight)
        {
            var smoothed = GameMoments.Picture(_folder, "smoothed", name);
            var plain = GameMoments.Picture(_folder, "plain", name);
            Assert.True(smoothed.Width == plain.Width && smoothed.Height == plain.Height, $"the {name} pictures differ in size");
            var changed = 0;
            var flatChanged = new List<string>();
            for (var y = 0; y < plain.Height; y++)
            {
                for (var x = 0; x < plain.Width; x++)
                {
                    var i = (y * plain.Width + x) * 4;
                    if (smoothed.Pixels.AsSpan(i, 3).SequenceEqual(plain.Pixels.AsSpan(i, 3)))
                    {
                        continue;
                    }

                    changed++;
                    if (Span(plain, x, y) < FlatSpan && flatChanged.Count < 5)
                    {
                        flatChanged.Add($"({x}, {y})");
                    }
                }
            }

            Assert.True(flatChanged.Count == 0, $"the {name}: pixels away from any edge changed: {string.Join(", ", flatChanged)}");
            Assert.True(changed > 500, $"the {name}: only {changed} pixels were smoothed");
            var before = Steps(plain);
            var after = Steps(smoothed);
            Assert.True(after < before, $"the {name}: brightness steps {after:F0} smoothed against {before:F0} plain");
        }
    }

    private static double Luma(Texture t, int x, int y)
    {
        var i = (y * t.Width + x) * 4;
        return (0.299 * t.Pixels[i] + 0.587 * t.Pixels[i + 1] + 0.114 * t.Pixels[i + 2]) / 255.0;
    }

    /// <summary>The span of brightness over the pixel's 3 × 3 neighbourhood (clipped at the frame's border).</summary>
    private static double Span(Texture t, int x, int y)
    {
        double lo = 1, hi = 0;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                int px = Math.Clamp(x + dx, 0, t.Width - 1), py = Math.Clamp(y + dy, 0, t.Height - 1);
                var l = Luma(t, px, py);
                lo = Math.Min(lo, l);
                hi = Math.Max(hi, l);
            }
        }

        return hi - lo;
    }

    /// <summary>The sum of brightness steps between neighbouring pixels, across and down: hard edges add the most.</summary>
    private static double Steps(Texture t)
    {
        var sum = 0.0;
        for (var y = 0; y < t.Height - 1; y++)
        {
            for (var x = 0; x < t.Width - 1; x++)
            {
                var l = Luma(t, x, y);
                sum += Math.Abs(Luma(t, x + 1, y) - l) + Math.Abs(Luma(t, x, y + 1) - l);
            }
        }

        return sum;
    }
}
