using System.Diagnostics.CodeAnalysis;

namespace SlimeRunner.Engine;

/// <summary>Folders on the local disk that tools write into (screenshots).</summary>
public static class LocalFolders
{
    /// <summary>
    /// Opens <paramref name="path"/>, making it and any missing parents, and counts the files in it (sub-folders not
    /// counted). False, with a reason, when it cannot be opened or made.
    /// </summary>
    public static bool TryOpen(string path, out int fileCount, [NotNullWhen(false)] out string? error)
    {
        fileCount = 0;
        try
        {
            Directory.CreateDirectory(path);
            foreach (var _ in Directory.EnumerateFiles(path))
            {
                fileCount++;
            }

            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
