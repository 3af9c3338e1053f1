using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>
/// A file a run writes when it ends (a recording, a screenshot). <see cref="Check"/> finds a path that cannot be
/// written before the run starts, so a long run is not lost at its last step.
/// </summary>
/// <param name="Option">The option that names it, for the message.</param>
/// <param name="Path">The path as given.</param>
/// <param name="MakesFolders">The writer creates missing folders on the way to the file.</param>
internal sealed record OutputFile(string Option, string Path, bool MakesFolders)
{
    /// <summary>What tells two outputs apart: the file's device and inode where it exists, else its full path.</summary>
    public string Identity()
    {
        try
        {
            var full = System.IO.Path.GetFullPath(Path);
            return FileKind.Of(full, out var id) is FileType.Regular or FileType.Special && id != default
                ? $"inode {id.Device}:{id.Inode}"
                : "path " + full;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "path " + Path;
        }
    }

    /// <summary>Null when the file can be written; else one line saying why not. Leaves no file behind.</summary>
    public string? Check()
    {
        try
        {
            var full = System.IO.Path.GetFullPath(Path);
            switch (FileKind.Of(full))
            {
                case FileType.Folder:
                    return Refused("it is a folder");
                case FileType.Special when FileKind.IsNullDevice(full):
                    // Throws everything away: a way to run with an output nobody keeps.
                    return null;
                case FileType.Special:
                    // A pipe would hang the run until someone reads it; a device is no file to keep.
                    return Refused("it is not a regular file (only /dev/null may stand for one)");
                case FileType.Unreadable:
                    return Refused("a folder on its way cannot be read");
            }

            var folder = System.IO.Path.GetDirectoryName(full);
            if (folder is not null && !Directory.Exists(folder))
            {
                return MakesFolders ? CheckFolderCanBeMade(folder) : Refused($"the folder '{folder}' does not exist");
            }

            var existed = File.Exists(full);
            // Opened for writing without truncating: an existing file keeps its contents until the run writes it.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (!existed)
            {
                File.Delete(full);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refused(e.Message);
        }
    }

    private string? CheckFolderCanBeMade(string folder)
    {
        // The nearest part of the path that exists must be a folder, not a file.
        for (var up = folder; !string.IsNullOrEmpty(up); up = System.IO.Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up))
            {
                return null;
            }

            if (File.Exists(up))
            {
                return Refused($"'{up}' is a file, not a folder");
            }
        }

        return null;
    }

    private string Refused(string why) => $"Cannot write the {Option} file '{Path}': {why.TrimEnd('.')}.";
}
