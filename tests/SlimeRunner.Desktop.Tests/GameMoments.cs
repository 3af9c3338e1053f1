using SlimeRunner.Engine;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// Frames of the real game saved in the window, for tests that compare two ways of drawing it: seed 1 autoplayed at a
/// fixed step, so two runs draw the same moments.
/// </summary>
internal static class GameMoments
{
    /// <summary>The start panel, the middle of level 1's road and its fight.</summary>
    public static readonly (string Name, long Frame)[] StartMidRoadFight = [("start", 2), ("mid-road", 900), ("fight", 1850)];

    /// <summary>Plays once on <paramref name="display"/> and saves each moment as "<paramref name="kind"/>-NAME.png" in <paramref name="folder"/>.</summary>
    public static void Capture(VirtualDisplay display, string folder, string kind, IReadOnlyDictionary<string, string?> environment)
    {
        var last = StartMidRoadFight.Max(m => m.Frame);
        var args = new List<string> { "--autoplay", "--seed", "1", "--fixed-step", "--frames", (last + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var (name, frame) in StartMidRoadFight)
        {
            args.AddRange(["--capture-at", $"{frame}:{Path.Combine(folder, $"{kind}-{name}.png")}"]);
        }

        var run = ProgramRun.Start(args, new Dictionary<string, string?>(environment) { ["DISPLAY"] = display.Name });
        Assert.True(run.ExitCode == 0, $"the {kind} run ended with {run.ExitCode}: {run.Error}");
    }

    /// <summary>The saved moment <paramref name="name"/> of the run <paramref name="kind"/>, decoded.</summary>
    public static Texture Picture(string folder, string kind, string name)
    {
        var path = Path.Combine(folder, $"{kind}-{name}.png");
        Assert.True(File.Exists(path), $"no picture at {path}");
        Assert.True(PictureDecoder.TryDecode(File.ReadAllBytes(path), Path.GetFileName(path), out var picture, out var error), error);
        return picture;
    }
}
