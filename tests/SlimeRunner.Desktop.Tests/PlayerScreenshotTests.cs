/*
 * Tests the PlayerScreenshot helpers directly, without starting the program: the file name built
 * from a time, the choice of a pictures folder, and the choice that also makes the folder on disk.
 * xunit creates a new instance of the class for each test case, so each case works in its own
 * temporary root, made in the constructor and deleted with its contents in Dispose. The
 * PicturesFolder cases compare strings only, so paths such as /home/ann need not exist.
 */
using SlimeRunner.Desktop;

namespace SlimeRunner.Desktop.Tests;

/// <summary>Where F12 puts its picture and what it calls it.</summary>
public sealed class PlayerScreenshotTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "slime-f12-" + Guid.NewGuid().ToString("N"));

    public PlayerScreenshotTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Parts are zero-padded to a fixed width, so 9:05:07 and 42 ms become 090507-042 and names
    /// sort in time order.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, 23, 9, 5, 7, 42, "SlimeRunner-20261223-090507-042.png")]
    [InlineData(2027, 1, 1, 23, 59, 59, 999, "SlimeRunner-20270101-235959-999.png")]
    public void The_name_is_the_local_time_to_the_millisecond(int y, int mo, int d, int h, int mi, int s, int ms, string expected) =>
        Assert.Equal(expected, PlayerScreenshot.FileName(new DateTime(y, mo, d, h, mi, s, ms, DateTimeKind.Local)));

    [Fact]
    public void The_pictures_folder_from_the_environment_wins_and_its_slime_runner_folder_is_made()
    {
        // Bilder is not made here, so ChooseFolder has to create it as well as the folder inside
        // it.
        var pictures = Path.Combine(_root, "Bilder");
        var folder = PlayerScreenshot.ChooseFolder(pictures, Path.Combine(_root, "home"), _root);

        Assert.Equal(Path.Combine(pictures, "Slime Runner"), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void Without_the_variable_the_home_pictures_folder_is_used(string? xdg)
    {
        // A variable that is null, empty or only spaces counts as unset, and the choice moves on
        // to the home folder.
        var home = Path.Combine(_root, "home");
        Assert.Equal(Path.Combine(home, "Pictures", "Slime Runner"), PlayerScreenshot.ChooseFolder(xdg, home, _root));
    }

    /// <summary>
    /// Each row holds the variable, the text of the user-dirs file and the expected folder. In
    /// $HOMEBilder no slash follows $HOME, so it is not expanded and the line counts as relative.
    /// </summary>
    [Theory]
    // The variable, when absolute, wins over everything.
    [InlineData("/srv/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/srv/pics")]
    // A relative variable counts as unset: the user-dirs file, with $HOME expanded, comes next.
    [InlineData("pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ann/Bilder")]
    [InlineData(null, "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann/Bilder")]
    [InlineData(null, "XDG_PICTURES_DIR=\"/data/Fotos\"", "/data/Fotos")]
    // A relative line, or one without the file, falls back to ~/Pictures; never a folder under the working folder.
    [InlineData(null, "XDG_PICTURES_DIR=\"Bilder\"", "/home/ann/Pictures")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOMEBilder\"", "/home/ann/Pictures")]
    [InlineData("$HOME/Pictures", null, "/home/ann/Pictures")]
    [InlineData(null, null, "/home/ann/Pictures")]
    public void The_pictures_folder_follows_the_xdg_rules(string? xdg, string? userDirs, string expected) =>
        Assert.Equal(expected, PlayerScreenshot.PicturesFolder(xdg, "/home/ann", userDirs));

    [Fact]
    public void Without_an_absolute_home_there_is_no_pictures_folder_and_nothing_is_made_here()
    {
        // With a relative home, $HOME/Bilder would itself expand to a relative path, so the answer
        // is null.
        Assert.Null(PlayerScreenshot.PicturesFolder("rel", "home", "XDG_PICTURES_DIR=\"$HOME/Bilder\""));
        // The current folder comes back as it is, with no Slime Runner folder added.
        Assert.Equal(_root, PlayerScreenshot.ChooseFolder("rel", "home", _root, "XDG_PICTURES_DIR=\"$HOME/x\""));
        Assert.Empty(Directory.GetFileSystemEntries(_root));
    }

    [Fact]
    public void When_no_folder_can_be_made_the_current_folder_is_used()
    {
        // A file where the pictures folder should be: nothing can be made under it.
        var blocker = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var current = Path.Combine(_root, "current");

        Assert.Equal(current, PlayerScreenshot.ChooseFolder(blocker, null, current));
        // With neither variable nor home there is no candidate to try, and the result is the same.
        Assert.Equal(current, PlayerScreenshot.ChooseFolder(null, null, current));
    }
}
