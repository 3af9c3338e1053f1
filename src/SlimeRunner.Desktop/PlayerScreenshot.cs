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

    /// <summary>Asks for the frame about to be drawn.</summary>
    public void Request(DateTime localNow)
    {
        var folder = ChooseFolder(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Directory.GetCurrentDirectory());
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

        output.WriteLine(renderer.CaptureError is { } error ? "Screenshot not saved: " + error : "Screenshot saved to " + _pending);
        _pending = null;
    }

    public static string FileName(DateTime localNow) =>
        "SlimeRunner-" + localNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// The pictures folder (<paramref name="xdgPictures"/>, else "Pictures" in <paramref name="home"/>) with its
    /// "Slime Runner" folder, made here; <paramref name="current"/> when it cannot be made.
    /// </summary>
    public static string ChooseFolder(string? xdgPictures, string? home, string current)
    {
        var pictures = !string.IsNullOrWhiteSpace(xdgPictures) ? xdgPictures
            : !string.IsNullOrWhiteSpace(home) ? Path.Combine(home, "Pictures")
            : null;
        if (pictures is null)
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
}
