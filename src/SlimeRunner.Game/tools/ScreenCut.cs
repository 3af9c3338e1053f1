using System.Globalization;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Development tool: space freezes the game and saves the screen as a PNG in a folder per screen size beside the
/// asset folder, with one log line naming the file, the folder and how many pictures of that size there are.
/// </summary>
public sealed class ScreenCut : Component
{
    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars();
    private static readonly char[] Separators = ['/', '\\', ':'];

    protected override void Update()
    {
        if (!GameInput.GetKeyDown(Key.Space))
        {
            return;
        }

        // Frozen for good: further presses save more pictures of the same moment.
        GameTime.TimeScale = 0f;
        var screen = GameInput.ScreenSize;
        var size = ((int)screen.X).ToString(CultureInfo.InvariantCulture) + "x" + ((int)screen.Y).ToString(CultureInfo.InvariantCulture);
        var folder = AppInfo.DataPath.Replace("/Assets", "/" + SafeName(AppInfo.ProductName) + "_Screenshot/" + size, StringComparison.Ordinal);
        var file = size + "_" + Guids.NewText() + ".png";
        if (!LocalFolders.TryOpen(folder, out var count, out _))
        {
            return;
        }

        ScreenCapture.CaptureScreenshot(folder + "/" + file);
        EngineLog.Write("***截图成功:" + file + "  |***存放路径" + folder + "  |***该尺寸数量" + (count + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The product name as one plain folder-name part. Separators, colons, "." and ".." parts and control characters
    /// could point the pictures elsewhere and are dropped; everything else, dots inside names included, stays.
    /// </summary>
    internal static string SafeName(string productName)
    {
        var kept = new System.Text.StringBuilder(productName.Length);
        foreach (var part in productName.Split(Separators))
        {
            if (part is "." or "..")
            {
                continue;
            }

            foreach (var ch in part)
            {
                if (!char.IsControl(ch) && Array.IndexOf(InvalidNameChars, ch) < 0)
                {
                    kept.Append(ch);
                }
            }
        }

        return kept.Length > 0 ? kept.ToString() : "App";
    }
}
