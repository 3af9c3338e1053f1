using System.Runtime.InteropServices;

namespace SlimeRunner.Engine;

/// <summary>What a path names on disk, as far as reading or writing it is concerned.</summary>
public enum FileType
{
    /// <summary>Nothing there.</summary>
    Missing,

    /// <summary>A plain file.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A named pipe, socket or device: opening it may wait for ever, and it holds no file to check.</summary>
    Special,

    /// <summary>Something is there (or may be) but it cannot be looked at: a folder on the way may not be read.</summary>
    Unreadable,
}

/// <summary>
/// The type and identity (device and inode) of a path, links followed. Asked before a file is opened, so a named pipe
/// in place of an input never hangs a read, and two names of one file are known to be one. Safe from any thread.
/// </summary>
public static class FileKind
{
    private const int AtCurrentFolder = -100;
    private const uint WantTypeAndInode = 0x1 | 0x100; // STATX_TYPE | STATX_INO
    private const int NoAccess = 13; // EACCES

    /// <summary>The type of <paramref name="path"/>.</summary>
    public static FileType Of(string path) => Of(path, out _);

    /// <summary>The type of <paramref name="path"/>; <paramref name="identity"/> is its device and inode when it exists (0 where unknown).</summary>
    public static FileType Of(string path, out (ulong Device, ulong Inode) identity)
    {
        identity = default;
        if (!OperatingSystem.IsLinux())
        {
            return Directory.Exists(path) ? FileType.Folder : File.Exists(path) ? FileType.Regular : FileType.Missing;
        }

        Span<byte> buffer = stackalloc byte[256];
        int result;
        try
        {
            result = Statx(AtCurrentFolder, path, 0, WantTypeAndInode, ref MemoryMarshal.GetReference(buffer));
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return Directory.Exists(path) ? FileType.Folder : File.Exists(path) ? FileType.Regular : FileType.Missing;
        }

        if (result != 0)
        {
            return Marshal.GetLastPInvokeError() == NoAccess ? FileType.Unreadable : FileType.Missing;
        }

        // struct statx: stx_mode (u16) at 28, stx_ino (u64) at 32, stx_dev_major and stx_dev_minor (u32) at 136 and 140.
        var mode = BitConverter.ToUInt16(buffer[28..]) & 0xF000;
        var inode = BitConverter.ToUInt64(buffer[32..]);
        var device = ((ulong)BitConverter.ToUInt32(buffer[136..]) << 32) | BitConverter.ToUInt32(buffer[140..]);
        identity = (device, inode);
        return mode switch
        {
            0x8000 => FileType.Regular,
            0x4000 => FileType.Folder,
            _ => FileType.Special,
        };
    }

    /// <summary>True when <paramref name="path"/> is a plain file (links followed).</summary>
    public static bool IsRegular(string path) => Of(path) == FileType.Regular;

    /// <summary>True for the one special file an output may name: <c>/dev/null</c>, which throws everything away.</summary>
    public static bool IsNullDevice(string path)
    {
        try
        {
            return OperatingSystem.IsLinux() && Path.GetFullPath(path) == "/dev/null";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
}
