using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SlimeRunner.Desktop;

/// <summary>
/// Raylib's own habits the game replaces. Its library saves a screenshot on F12 ("screenshotNNN.png") and records a
/// GIF on Ctrl+F12 ("screenrecNNN.gif") into the working folder, which its API cannot switch off; every file Raylib
/// saves goes through its save hook, so the hook refuses all of them (the game writes its own files itself). Its log
/// lines about those refusals, and about files and sound the game reports in its own words, are dropped; the rest
/// reach the error stream as before. Installed once, before the window opens.
/// </summary>
internal static unsafe class RaylibHooks
{
    private static int _installed;

    /// <summary>Installs both hooks; later calls do nothing.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1)
        {
            return;
        }

        Raylib.SetSaveFileDataCallback(&RefuseSave);
        Raylib.SetTraceLogCallback(&Log);
    }

    /// <summary>True when a Raylib log line is one the game says itself or that would only confuse a player.</summary>
    internal static bool Dropped(string line) =>
        line.StartsWith("FILEIO:", StringComparison.Ordinal) || line.StartsWith("IMAGE:", StringComparison.Ordinal) ||
        line.StartsWith("SYSTEM: [", StringComparison.Ordinal) || line.StartsWith("AUDIO:", StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool RefuseSave(sbyte* fileName, void* data, int size) => false;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Log(int level, sbyte* format, sbyte* args)
    {
        // The level filter set by SetTraceLogLevel does not apply to a custom printer: keep warnings and worse.
        if (level < (int)TraceLogLevel.Warning || format is null)
        {
            return;
        }

        const int size = 1024;
        var buffer = stackalloc byte[size];
        if (!OperatingSystem.IsLinux() || VsnPrintf(buffer, size, format, args) < 0)
        {
            return;
        }

        var line = Marshal.PtrToStringUTF8((nint)buffer) ?? "";
        if (Dropped(line))
        {
            return;
        }

        var prefix = level switch
        {
            (int)TraceLogLevel.Warning => "WARNING: ",
            (int)TraceLogLevel.Error => "ERROR: ",
            _ => "FATAL: ",
        };
        try
        {
            Console.Error.WriteLine(prefix + line);
        }
        catch (IOException)
        {
            // A closed error stream: nothing to tell.
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
