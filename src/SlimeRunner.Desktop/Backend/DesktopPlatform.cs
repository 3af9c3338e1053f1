using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Desktop;

/// <summary>
/// What the desktop tells the engine about the app: the packaged files are the "Assets" folder beside the program,
/// the data path is that folder's path, and screenshots come from the window after the frame is drawn.
/// </summary>
internal sealed class DesktopPlatform : IAppInfo, IScreenCapture
{
    private static readonly string AssetsFolder = PackagedFiles.DefaultFolder;

    // Forward slashes on every system, so "/Assets" can be found in it.
    public string DataPath { get; } = AssetsFolder.Replace('\\', '/');

    public string ProductName => "SlimeRunner";

    /// <summary>The window's renderer; the scene may be built before the window opens, so it is set once it exists.</summary>
    public RaylibRenderer? Renderer { get; set; }

    public void CaptureScreenshot(string path) => Renderer?.CaptureNextFrame(path);

    /// <summary>Installs the desktop's services in <paramref name="runtime"/>; call before the scene loads.</summary>
    public static void Install(EngineRuntime runtime, RaylibRenderer renderer) => Install(runtime).Renderer = renderer;

    /// <summary>Installs the desktop's services before there is a window; set <see cref="Renderer"/> when there is.</summary>
    public static DesktopPlatform Install(EngineRuntime runtime)
    {
        var platform = new DesktopPlatform();
        runtime.Services.Set<IAppInfo>(platform);
        runtime.Services.Set<IScreenCapture>(platform);
        runtime.Services.Set<IPackagedFiles>(new FolderPackagedFiles(AssetsFolder));
        runtime.Services.Set<IHaptics>(new DesktopHaptics());
        return platform;
    }
}
