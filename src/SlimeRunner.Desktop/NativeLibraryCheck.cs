using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace SlimeRunner.Desktop;

/// <summary>
/// Raylib's native library, checked before the first call into it: a missing file ends the run in an unhandled
/// exception, and a file cut short in a bus error while the loader maps what is not there. So the file must be
/// there, and every part the ELF headers point to must lie inside it, before it is loaded.
/// </summary>
internal static class NativeLibraryCheck
{
    private const string LinuxName = "libraylib.so";

    /// <summary>Null when the library loads; else the one line the program prints before it exits 1.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || !RuntimeInformation.ProcessArchitecture.Equals(Architecture.X64) && !RuntimeInformation.ProcessArchitecture.Equals(Architecture.Arm64))
        {
            return null;
        }

        var candidates = Candidates(AppContext.BaseDirectory, RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64");
        var path = candidates.FirstOrDefault(File.Exists);
        if (path is null)
        {
            // A native build keeps it beside the program; a single-file .NET build (no program .dll beside it)
            // carries it inside and unpacks it itself.
            return !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? Line(candidates[0], "is missing")
                : File.Exists(Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll")) ? Line(candidates[^1], "is missing") : null;
        }

        if (Damage(path) is { } damage)
        {
            return Line(path, damage);
        }

        if (!NativeLibrary.TryLoad(path, out var handle))
        {
            return Line(path, "cannot be loaded");
        }

        // Kept loaded: Raylib-cs resolves to this same file.
        _ = handle;
        return null;
    }

    /// <summary>Where the library may lie: beside the program (a native build), then in the runtimes folder of a .NET build.</summary>
    internal static string[] Candidates(string folder, string runtime) =>
        [Path.Combine(folder, LinuxName), Path.Combine(folder, "runtimes", runtime, "native", LinuxName)];

    /// <summary>Null for a whole 64-bit ELF file; else what is wrong with it, as a phrase.</summary>
    internal static string? Damage(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            var length = file.Length;
            Span<byte> header = stackalloc byte[64];
            if (length < header.Length || file.Read(header) < header.Length ||
                !header[..4].SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1)
            {
                return "is damaged (not a 64-bit library)";
            }

            var programHeaders = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
            var sectionHeaders = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[40..]);
            int programSize = BinaryPrimitives.ReadUInt16LittleEndian(header[54..]), programCount = BinaryPrimitives.ReadUInt16LittleEndian(header[56..]);
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header[58..]), sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[60..]);
            if (programHeaders < 0 || programHeaders + (long)programSize * programCount > length ||
                sectionHeaders < 0 || sectionHeaders + (long)sectionSize * sectionCount > length || programSize < 56)
            {
                return "is damaged (cut short)";
            }

            Span<byte> entry = stackalloc byte[56];
            for (var i = 0; i < programCount; i++)
            {
                file.Position = programHeaders + (long)i * programSize;
                file.ReadExactly(entry);
                var offset = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                var size = BinaryPrimitives.ReadUInt64LittleEndian(entry[32..]);
                if (BinaryPrimitives.ReadUInt32LittleEndian(entry) != 0 && (offset > (ulong)length || size > (ulong)length - offset))
                {
                    return "is damaged (cut short)";
                }
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message.TrimEnd('.');
        }
    }

    private static string Line(string path, string what) =>
        $"Slime Runner cannot open its window: its graphics library '{path}' {what}. Reinstall the game, or play with --headless.";
}
