using System.Globalization;
using System.Text.RegularExpressions;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// Culling and the static merge change no picture: the program plays level 1 on seed 1 in a window under Xvfb and
/// saves three moments (the start panel, mid-road, the fight) drawn the old way (everything, one call each), with
/// culling alone and with culling and merging. Culling alone must match the old way pixel for pixel; with merging,
/// at most 0.1 % of pixels may differ by more than 8 levels in a channel (merged vertices are placed on the CPU).
/// Fails, never skips, where Xvfb is missing: CI installs it.
/// </summary>
public sealed partial class CullingPixelTests : IDisposable
{
    private static readonly (string Name, long Frame)[] Moments = [("start", 2), ("mid-road", 900), ("fight", 1850)];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "slime-culling-" + Guid.NewGuid().ToString("N"));

    public CullingPixelTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Culling_changes_no_pixel_and_merging_almost_none_at_the_start_mid_road_and_in_the_fight()
    {
        Assert.True(VirtualDisplay.Server is not null, "The drawing comparison needs Xvfb (apt-get install -y xvfb): " + VirtualDisplay.Missing);
        using var display = new VirtualDisplay();
        var modes = new[] { ("old", "--draw-all"), ("culled", "--no-batching"), ("merged", "") };
        var runs = modes.Select(m => Task.Run(() => Play(display, m.Item1, m.Item2))).ToArray();
        var played = await Task.WhenAll(runs);
        var (old, culled, merged) = (played[0], played[1], played[2]);

        foreach (var (name, _) in Moments)
        {
            var reference = Picture(old, name);
            Assert.True(DistinctColours(reference) > 200, $"the {name} picture drawn the old way shows almost nothing");
            var c = Picture(culled, name);
            Assert.True(SameSize(reference, c) && reference.Pixels.AsSpan().SequenceEqual(c.Pixels),
                $"culling changed {Differing(reference, c, 0)} pixels at the {name} ({PathOf("culled", name)})");
            var m = Picture(merged, name);
            var allowed = reference.Width * reference.Height / 1000;
            var off = Differing(reference, m, 8);
            Assert.True(SameSize(reference, m) && off <= allowed, $"merging changed {off} pixels by more than 8 levels at the {name} (at most {allowed})");
        }

        // The switches really changed what was drawn: mid-road and in the fight culling leaves renderers out, and
        // merging draws scenery through merged meshes.
        foreach (var (name, frame) in Moments.Skip(1))
        {
            Assert.Equal(0, Culled(old, frame));
            Assert.True(Culled(culled, frame) > 0, $"nothing was culled at the {name}");
            Assert.True(Merged(merged, frame) > 0, $"nothing was merged at the {name}");
        }

        Assert.NotEqual(Picture(old, "start").Pixels, Picture(old, "mid-road").Pixels);
    }

    private string Play(VirtualDisplay display, string mode, string option)
    {
        var args = new List<string> { "--autoplay", "--seed", "1", "--fixed-step" };
        foreach (var (name, frame) in Moments)
        {
            args.Add("--capture-at");
            args.Add(frame.ToString(CultureInfo.InvariantCulture) + ":" + PathOf(mode, name));
        }

        if (option.Length > 0)
        {
            args.Add(option);
        }

        var run = ProgramRun.Start(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        Assert.True(run.ExitCode == 0, $"the {mode} run ended with {run.ExitCode}: {run.Error}");
        return mode + "\n" + run.Output;
    }

    private string PathOf(string mode, string moment) => Path.Combine(_folder, $"{mode}-{moment}.png");

    private Texture Picture(string run, string moment)
    {
        var mode = run[..run.IndexOf('\n', StringComparison.Ordinal)];
        var path = PathOf(mode, moment);
        Assert.True(File.Exists(path), $"the {mode} run saved no picture of the {moment}");
        Assert.True(PictureDecoder.TryDecode(File.ReadAllBytes(path), moment, out var picture, out var error), error);
        return picture;
    }

    private static bool SameSize(Texture a, Texture b) => a.Width == b.Width && a.Height == b.Height;

    /// <summary>Pixels where some colour channel differs by more than <paramref name="levels"/>.</summary>
    private static int Differing(Texture a, Texture b, int levels)
    {
        if (!SameSize(a, b))
        {
            return a.Width * a.Height;
        }

        var count = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            if (Math.Abs(a.Pixels[i] - b.Pixels[i]) > levels || Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) > levels ||
                Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > levels)
            {
                count++;
            }
        }

        return count;
    }

    private static int DistinctColours(Texture t)
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            colours.Add(t.Pixels[i] | t.Pixels[i + 1] << 8 | t.Pixels[i + 2] << 16);
        }

        return colours.Count;
    }

    private static int Culled(string run, long frame) => Field(run, frame, CulledField());

    private static int Merged(string run, long frame) => Field(run, frame, MergedField());

    private static int Field(string run, long frame, Regex field)
    {
        var line = run.Split('\n').FirstOrDefault(l => l.StartsWith($"captured frame {frame} ", StringComparison.Ordinal));
        Assert.True(line is not null, $"no capture line for frame {frame} in:\n{run}");
        var match = field.Match(line);
        Assert.True(match.Success, line);
        return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"(\d+) culled")]
    private static partial Regex CulledField();

    [GeneratedRegex(@"(\d+) merged")]
    private static partial Regex MergedField();
}
