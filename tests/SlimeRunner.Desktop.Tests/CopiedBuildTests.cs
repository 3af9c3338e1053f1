/*
 * Each test copies the test output folder into a temporary folder, starts that copy as its own
 * process through ProgramRun, and checks the exit code and the single error line. xUnit creates a
 * new instance for each case, so a case damages only its own copy, which Dispose then deletes.
 * CopyBuild has to run first, because the library and program paths used afterwards lie inside the
 * copy. Off Linux both tests return early and pass without checking anything.
 */
namespace SlimeRunner.Desktop.Tests;

/// <summary>The program copied out of the checkout, as a player has it, with its native library missing or damaged.</summary>
public sealed class CopiedBuildTests : IDisposable
{
    /// <summary>
    /// Relative to the copy's root; the joined path is also quoted in the expected error line, so
    /// its spelling matters.
    /// </summary>
    private const string Library = "runtimes/linux-x64/native/libraylib.so";

    private readonly string _root = Directory.CreateTempSubdirectory("slime-copy-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("missing", "is missing")]
    [InlineData("empty", "is damaged (not a 64-bit library)")]
    [InlineData("cut", "is damaged (cut short)")]
    [InlineData("half", "is damaged (cut short)")]
    public void A_missing_or_damaged_graphics_library_is_one_line_naming_it_and_exit_1(string damage, string what)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var program = CopyBuild();
        var library = Path.Combine(_root, Library);
        var length = new FileInfo(library).Length;
        switch (damage)
        {
            case "missing":
                File.Delete(library);
                break;
            case "empty":
                File.WriteAllBytes(library, []);
                break;
            case "cut":
                Truncate(library, 100_000);
                break;
            default:
                Truncate(library, length / 2);
                break;
        }

        // Without a virtual display server the case still runs, with DISPLAY set to :77; an unset
        // DISPLAY is the condition the other test checks.
        using var display = VirtualDisplay.Server is null ? null : new VirtualDisplay();
        var run = ProgramRun.Start(program, ["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = display?.Name ?? ":77", ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"Slime Runner cannot open its window: its graphics library '{library}' {what}. Reinstall the game, or play with --headless.",
            Assert.Single(run.ErrorLines));
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void A_copied_build_with_no_display_tells_a_player_what_to_do()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var program = CopyBuild();

        var run = ProgramRun.Start(program, ["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("Slime Runner needs a display to open its window; none was found (DISPLAY is not set). Start it from a desktop session " +
                     $"(or over ssh -X), or on a machine with no screen under a virtual display: xvfb-run -a dotnet {program}.", Assert.Single(run.ErrorLines));
        Assert.DoesNotContain("--project", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works once per instance, since File.Copy throws when the target exists.
    /// </summary>
    private string CopyBuild()
    {
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeping the relative path puts the native library where Library expects it.
            var to = Path.Combine(_root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return Path.Combine(_root, "SlimeRunner.dll");
    }

    /// <summary>
    /// SetLength would lengthen a shorter file, so the length must be below the file's size to cut
    /// anything.
    /// </summary>
    private static void Truncate(string path, long length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
        stream.SetLength(length);
    }
}
