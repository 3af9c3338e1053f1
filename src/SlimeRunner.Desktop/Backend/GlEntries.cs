using System.Runtime.InteropServices;

namespace SlimeRunner.Desktop;

/// <summary>
/// GL 1.1 entry points Raylib does not wrap, taken from the system's GL library (every desktop GL exports them
/// there). Zero where the library or the entry is missing; callers then keep to what Raylib offers.
/// </summary>
internal static class GlEntries
{
    private static readonly Lazy<nint> Library = new(FindLibrary);

    /// <summary>The address of <paramref name="name"/>, or zero.</summary>
    public static nint Find(string name) =>
        Library.Value != 0 && NativeLibrary.TryGetExport(Library.Value, name, out var entry) ? entry : 0;

    private static nint FindLibrary()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library))
            {
                return library;
            }
        }

        return 0;
    }
}
