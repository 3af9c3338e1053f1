using System.Globalization;

namespace SlimeRunner.Desktop.Tests;

/// <summary>A copy of the program whose packaged fonts the tests replace, so the real one is never touched.</summary>
public sealed class ProgramCopy : IDisposable
{
    public ProgramCopy()
    {
        Folder = Directory.CreateTempSubdirectory("slime-program-copy-").FullName;
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Folder, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Folder { get; }

    public string Fonts => Path.Combine(Folder, "Assets", "Fonts");

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>
/// The game in a window under Xvfb with damaged fonts: it starts with the built-in font and one line per font, and
/// never dies by a signal; a few hundred damaged fonts handed through the check to Raylib's reader never crash it.
/// </summary>
public sealed class DamagedFontWindowTests(ProgramCopy copy) : IClassFixture<ProgramCopy>
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    [XvfbTheory]
    [InlineData("cut 20000", "cut 400000")]
    [InlineData("cut 50000", "garbage")]
    [InlineData("missing", "cut 200000")]
    public void The_game_starts_with_the_built_in_font_when_both_fonts_are_damaged(string regular, string bold)
    {
        foreach (var (name, damage) in new[] { ("DejaVuSans.ttf", regular), ("DejaVuSans-Bold.ttf", bold) })
        {
            var target = Path.Combine(copy.Fonts, name);
            var original = File.ReadAllBytes(Path.Combine(Shipped, name));
            switch (damage.Split(' '))
            {
                case ["cut", var length]:
                    File.WriteAllBytes(target, original[..int.Parse(length, CultureInfo.InvariantCulture)]);
                    break;
                case ["garbage"]:
                    var garbage = new byte[300_000];
                    new Random(3).NextBytes(garbage);
                    File.WriteAllBytes(target, garbage);
                    break;
                default:
                    File.Delete(target);
                    break;
            }
        }

        var run = ProgramRun.StartInWindow(Path.Combine(copy.Folder, "SlimeRunner.dll"), ["--frames", "5"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Collection(run.ErrorLines.Where(l => l.StartsWith("The UI font", StringComparison.Ordinal)),
            l => Assert.StartsWith("The UI font 'Fonts/DejaVuSans.ttf' cannot be used (", l, StringComparison.Ordinal),
            l => Assert.StartsWith("The UI font 'Fonts/DejaVuSans-Bold.ttf' cannot be used (", l, StringComparison.Ordinal));
        Assert.All(run.ErrorLines.Where(l => l.StartsWith("The UI font", StringComparison.Ordinal)),
            l => Assert.EndsWith("); using the built-in font.", l, StringComparison.Ordinal));
    }

    [XvfbFact]
    public void The_shipped_fonts_load_with_nothing_said()
    {
        var run = ProgramRun.StartInWindow(Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll"), ["--frames", "5"]);

        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("UI font", run.Error, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void Hundreds_of_damaged_fonts_through_the_check_never_crash_the_reader()
    {
        // Cuts, flips anywhere, flips in the glyph outlines and garbage, a quarter each; what passes the check is loaded.
        var run = ProgramRun.StartInWindow(Path.Combine(AppContext.BaseDirectory, "SlimeRunner.FontFuzz.dll"), ["20261223", "400"]);

        var last = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith("case", StringComparison.Ordinal));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode} after {last}");
        Assert.Contains("done: 400 cases", run.Output, StringComparison.Ordinal);
        Assert.Contains(" loaded", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(" 0 loaded", run.Output, StringComparison.Ordinal);
    }
}
