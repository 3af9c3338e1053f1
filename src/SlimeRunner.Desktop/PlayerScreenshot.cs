using System.Globalization;

namespace SlimeRunner.Desktop;

/// <summary>
/// F12: the finished frame saved as "SlimeRunner-YYYYMMDD-HHMMSS-mmm.png" in the pictures folder's "Slime Runner"
/// folder (made if missing), or the current folder when no such folder can be made. Nothing pauses; one line says
/// where it went or why it did not.
/// </summary>
internal sealed class PlayerScreenshot(RaylibRenderer renderer, TextWriter output)
{
    private string? _pending;

    /// <summary>Raised after each F12's frame with the line printed and whether the file was saved (for a toast).</summary>
    public event Action<string, bool>? Reported;

    /// <summary>The line for a screenshot that was not saved, for <paramref name="why"/>.</summary>
    public static string NotSaved(string why) => "Screenshot not saved: " + why + ".";

    /// <summary>Asks for the frame about to be drawn.</summary>
    public void Request(DateTime localNow)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        var folder = ChooseFolder(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"), home, Directory.GetCurrentDirectory(),
            ReadUserDirs(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), home));
        _pending = Path.Combine(folder, FileName(localNow));
        renderer.CaptureNextFrame(_pending);
    }

    /// <summary>After the frame: the one line of a capture asked for before it.</summary>
    public void AfterFrame()
    {
        if (_pending is null)
        {
            return;
        }

        var saved = renderer.CaptureError is null;
        var line = saved ? "Screenshot saved to " + _pending : NotSaved(renderer.CaptureError!);
        output.WriteLine(line);
        _pending = null;
        Reported?.Invoke(line, saved);
    }

    public static string FileName(DateTime localNow) =>
        "SlimeRunner-" + localNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// The pictures folder as the XDG rules find it (<see cref="PicturesFolder"/>) with its "Slime Runner" folder,
    /// made here; <paramref name="current"/> when there is none or it cannot be made.
    /// </summary>
    public static string ChooseFolder(string? xdgPictures, string? home, string current, string? userDirs = null)
    {
        if (PicturesFolder(xdgPictures, home, userDirs) is not { } pictures)
        {
            return current;
        }

        var folder = Path.Combine(pictures, "Slime Runner");
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return current;
        }
    }

    /// <summary>
    /// <c>XDG_PICTURES_DIR</c> if set and absolute; else its line in <paramref name="userDirs"/> (the text of
    /// <c>user-dirs.dirs</c>, with <c>$HOME</c> expanded); else "Pictures" in <paramref name="home"/>. A relative
    /// value counts as unset, so nothing is ever made under the working folder; null when no absolute folder is left.
    /// </summary>
    public static string? PicturesFolder(string? xdgPictures, string? home, string? userDirs)
    {
        if (Absolute(xdgPictures))
        {
            return xdgPictures;
        }

        var homeOk = Absolute(home);
        foreach (var raw in (userDirs ?? "").Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            // The file's own rule: "$HOME/…" or an absolute path, nothing else.
            if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal))
            {
                value = homeOk ? home + value["$HOME".Length..] : "";
            }

            if (Absolute(value))
            {
                return value;
            }
        }

        return homeOk ? Path.Combine(home!, "Pictures") : null;
    }

    /// <summary>The text of the user's <c>user-dirs.dirs</c>, or null when there is none to read.</summary>
    public static string? ReadUserDirs(string? configHome, string? home)
    {
        var config = Absolute(configHome) ? configHome! : Absolute(home) ? Path.Combine(home!, ".config") : null;
        if (config is null)
        {
            return null;
        }

        var path = Path.Combine(config, "user-dirs.dirs");
        try
        {
            // A settings file, never large; anything but a small regular file is not one.
            var info = new FileInfo(path);
            return info.Exists && info.Length < 65536 && SlimeRunner.Engine.FileKind.IsRegular(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path);
}
