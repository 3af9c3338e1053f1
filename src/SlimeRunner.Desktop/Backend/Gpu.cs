using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>
/// The window's GPU context, Raylib's one per process: it belongs to the thread that opens the window, and every
/// upload (meshes, skins, textures, fonts, shaders) is checked against it in debug builds.
/// </summary>
internal static class Gpu
{
    public static GameThread Thread { get; } = new("the window's GPU context");
}
