using System.Runtime.InteropServices;

namespace SlimeRunner.Desktop;

/// <summary>
/// The C heap's settings for this program, set before the window's libraries start allocating. The software GL
/// allocates from several threads at start-up, and glibc gives each contending thread a heap of its own (up to eight
/// per core), each keeping its freed memory; two heaps hold what this program needs. A fixed threshold keeps large
/// blocks (pictures, buffers) in their own mappings, returned whole when freed, instead of letting it rise after the
/// first of them is freed and later ones sit in a heap.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;
    private const int Heaps = 2;
    private const int LargeBlockBytes = 128 * 1024;

    /// <summary>Applies the settings on Linux's glibc; elsewhere (or where the call is missing) nothing changes.</summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(ArenaMax, Heaps);
            _ = MallOpt(MmapThreshold, LargeBlockBytes);
        }
        catch (EntryPointNotFoundException)
        {
            // Not glibc: its allocator has its own ways and no such settings.
        }
        catch (DllNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
