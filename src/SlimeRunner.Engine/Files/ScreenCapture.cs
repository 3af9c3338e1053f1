namespace SlimeRunner.Engine;

/// <summary>Saves pictures of the screen. The desktop installs one in <see cref="EngineRuntime.Services"/>; headless has none.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Asks for the screen to be saved as a PNG at <paramref name="path"/> (folder already made). Returns at once;
    /// the picture is written after the current frame has been drawn. A write that fails later is not reported.
    /// </summary>
    void CaptureScreenshot(string path);
}

/// <summary>Game code's view of <see cref="IScreenCapture"/>.</summary>
public static class ScreenCapture
{
    /// <summary>See <see cref="IScreenCapture.CaptureScreenshot"/>; does nothing where the platform cannot capture.</summary>
    public static void CaptureScreenshot(string path) => EngineRuntime.Current.Services.Get<IScreenCapture>()?.CaptureScreenshot(path);
}
