/*
 * Exercises OutputFile.Check on a real folder tree under a temporary root. Layout puts one folder
 * and one file there, then each row names a path inside the root and expects either the exact
 * refusal or null. Comparing Snapshot before and after a passing check shows that nothing was
 * added and the existing content was kept.
 */
using SlimeRunner.Desktop;

namespace SlimeRunner.Desktop.Tests;

/// <summary>Files a run writes at its end are checked before it starts, and the check leaves the disk as it was.</summary>
public sealed class OutputFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("slime-outputs-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The flag says whether the run makes missing folders. Without it file.txt/run.txt is reported
    /// as a missing folder; with it the file in the way is named, even from two levels down.
    /// </summary>
    [Theory]
    [InlineData("--record", "missing/run.txt", false, "the folder '{root}/missing' does not exist")]
    [InlineData("--record", "folder", false, "it is a folder")]
    [InlineData("--record", "file.txt/run.txt", false, "the folder '{root}/file.txt' does not exist")]
    [InlineData("--screenshot", "folder", true, "it is a folder")]
    [InlineData("--screenshot", "file.txt/shot.png", true, "'{root}/file.txt' is a file, not a folder")]
    [InlineData("--screenshot", "file.txt/deeper/shot.png", true, "'{root}/file.txt' is a file, not a folder")]
    public void A_path_that_cannot_be_written_is_refused_naming_the_option_and_why(string option, string path, bool makesFolders, string why)
    {
        Layout();
        var full = Path.Combine(_root, path);

        var problem = new OutputFile(option, full, makesFolders).Check();

        // Attribute arguments must be constants, so the rows write {root} and the real root goes
        // in here.
        Assert.Equal($"Cannot write the {option} file '{full}': {why.Replace("{root}", _root, StringComparison.Ordinal)}.", problem);
    }

    [Theory]
    [InlineData("new.txt", false)]
    [InlineData("file.txt", false)]
    [InlineData("missing/deeper/shot.png", true)]
    [InlineData("folder/shot.png", true)]
    public void A_writable_path_passes_and_the_check_changes_nothing(string path, bool makesFolders)
    {
        Layout();
        var full = Path.Combine(_root, path);
        var before = Snapshot();

        Assert.Null(new OutputFile("--record", full, makesFolders).Check());
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void Options_list_the_files_the_run_writes()
    {
        var options = Options.Parse(["--record", "r.txt", "--screenshot", "s.png"], out _)!;

        // The order is that of Outputs, not of the line, which gives --record first.
        Assert.Equal([new OutputFile("--screenshot", "s.png", true), new OutputFile("--record", "r.txt", false)], options.Outputs);
    }

    private void Layout()
    {
        Directory.CreateDirectory(Path.Combine(_root, "folder"));
        File.WriteAllText(Path.Combine(_root, "file.txt"), "kept");
    }

    /// <summary>
    /// Sorted because the listing order is not guaranteed. A file carries its content, so a changed
    /// file shows as well as a new one.
    /// </summary>
    private string Snapshot() =>
        string.Join("\n", Directory.GetFileSystemEntries(_root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => File.Exists(p) ? p + "=" + File.ReadAllText(p) : p + "/"));
}
