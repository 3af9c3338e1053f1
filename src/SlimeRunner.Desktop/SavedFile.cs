namespace SlimeRunner.Desktop;

/// <summary>
/// Writes a whole file the run makes in one go (a screenshot): into a file beside it first, flushed to the disk, then
/// moved over the name, so a full disk or a failed write leaves neither a short file nor a damaged old one.
/// </summary>
internal static class SavedFile
{
    /// <summary>Null when <paramref name="bytes"/> are in <paramref name="path"/>; else why not, as one phrase.</summary>
    public static string? Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        if (SlimeRunner.Engine.FileKind.IsNullDevice(full))
        {
            // Moving a file over it would replace the device itself.
            return null;
        }

        var partial = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".part");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(partial, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(partial);
            return Why(e, folder);
        }
    }

    /// <summary>An I/O failure in a player's words: a full disk named as such, anything else by its own message.</summary>
    public static string Why(Exception e, string folder) =>
        IsDiskFull(e) ? $"no space left on the disk holding '{folder}'" : e.Message.TrimEnd('.');

    /// <summary>True for "no space left" and "disk quota exceeded".</summary>
    public static bool IsDiskFull(Exception e) => e is IOException && (e.HResult is 28 or 122 || (e.HResult & 0xFFFF) is 0x70 or 0x27);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing was left, or nothing can be done about it.
        }
    }
}
