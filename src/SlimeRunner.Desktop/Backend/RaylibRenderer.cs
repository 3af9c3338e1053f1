using Raylib_cs;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>Draws frames in the Raylib window and can capture the finished frame to a PNG.</summary>
internal sealed class RaylibRenderer : IRenderer
{
    private string? _captureTo;

    /// <summary>Saves the next finished frame to <paramref name="path"/>.</summary>
    public void CaptureNextFrame(string path) => _captureTo = path;

    /// <summary>The last capture's error, if it failed.</summary>
    public string? CaptureError { get; private set; }

    public void DrawScene(EngineRuntime runtime)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(136, 196, 255, 255));
    }

    public void FinishFrame(EngineRuntime runtime)
    {
        var w = Raylib.GetScreenWidth();
        var size = Math.Max(20, w / 12);
        var title = "Slime Runner";
        var tw = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (w - tw) / 2, Raylib.GetScreenHeight() / 3, size, new Color(40, 120, 60, 255));
        Raylib.DrawFPS(8, 8);
        if (_captureTo is not null)
        {
            Capture(_captureTo);
            _captureTo = null;
        }

        Raylib.EndDrawing();
    }

    private void Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // Draw calls are batched; flush them so the capture holds the whole frame.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            CaptureError = ok ? null : $"Could not write the screenshot to '{path}'.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CaptureError = $"Could not write the screenshot to '{path}': {e.Message}";
        }
    }
}
