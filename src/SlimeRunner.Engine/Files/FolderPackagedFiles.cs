using System.Diagnostics.CodeAnalysis;

namespace SlimeRunner.Engine;

/// <summary>
/// Packaged files served from a folder on disk (the desktop's "Assets" folder beside the program). NAME in
/// "jar:…!/assets/NAME" is a path inside the folder; names that would leave it are refused like missing files.
/// </summary>
public sealed class FolderPackagedFiles : IPackagedFiles
{
    private static readonly Action<Action> ThreadPoolWork =
        static work => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);

    private readonly AssetFolder _folder;
    private readonly Action<Action> _runInBackground;

    /// <param name="folder">The assets folder.</param>
    /// <param name="runInBackground">
    /// Runs one read off the main thread; the thread pool by default. Tests pass a queue they run by hand, to
    /// decide when and in which order reads finish.
    /// </param>
    public FolderPackagedFiles(string folder, Action<Action>? runInBackground = null)
    {
        _folder = new AssetFolder(folder);
        _runInBackground = runInBackground ?? ThreadPoolWork;
    }

    /// <summary>The largest packaged file read (the fonts are under 1 MB): more is a damaged package, refused before it is read.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>Full path of the assets folder.</summary>
    public string Folder => _folder.Root;

    public void BeginRead(string location, PackagedReadCallback done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _runInBackground(() =>
        {
            var ok = TryRead(location, out var bytes, out var error);
            done(ok ? bytes : null, error);
        });
    }

    public bool TryRead(string location, [NotNullWhen(true)] out byte[]? bytes) => TryRead(location, out bytes, out _);

    /// <summary>Reads now; on failure <paramref name="error"/> names the file and says it is missing or unreadable.</summary>
    public bool TryRead(string location, [NotNullWhen(true)] out byte[]? bytes, out string? error)
    {
        // A folder is no packaged file: background reads report it as missing, like any name that is not a file.
        var ok = Read(location, out bytes, out var unreadable, out var folder);
        error = ok ? null : unreadable is null || folder ? Missing(location) : $"The packaged file '{Named(location)}' in '{Folder}' could not be read: {unreadable}.";
        return ok;
    }

    /// <summary>Start-up reads say when a folder stands where the file should be, so the message does not send anyone looking for a missing file.</summary>
    public bool TryReadExplained(string location, [NotNullWhen(true)] out byte[]? bytes, out string? unreadable) =>
        Read(location, out bytes, out unreadable, out _);

    public bool TryReadNamed(string name, [NotNullWhen(true)] out byte[]? bytes, out string? unreadable) =>
        ReadNamed(name, out bytes, out unreadable, out _);

    private bool Read(string location, [NotNullWhen(true)] out byte[]? bytes, out string? unreadable, out bool folder)
    {
        if (PackagedLocation.TryGetName(location, out var name))
        {
            return ReadNamed(name, out bytes, out unreadable, out folder);
        }

        bytes = null;
        unreadable = null;
        folder = false;
        return false;
    }

    private bool ReadNamed(string name, [NotNullWhen(true)] out byte[]? bytes, out string? unreadable, out bool folder)
    {
        bytes = null;
        folder = false;
        unreadable = null;
        if (!_folder.TryResolve(name, out var path))
        {
            return false;
        }

        try
        {
            switch (FileKind.Of(path))
            {
                case FileType.Missing:
                    return false;
                case FileType.Folder:
                    folder = true;
                    unreadable = "it is a folder, not a file";
                    return false;
                case FileType.Special:
                    // A named pipe would hang the read until someone writes to it.
                    unreadable = "it is not a regular file";
                    return false;
                case FileType.Unreadable:
                    unreadable = "a folder on its way cannot be read";
                    return false;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            if (stream.Length > MaxFileBytes)
            {
                unreadable = $"it is {stream.Length / (1024 * 1024)} MB, over the {MaxFileBytes / (1024 * 1024)} MB a packaged file may hold";
                return false;
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone between the look and the read: missing after all.
            unreadable = e is FileNotFoundException or DirectoryNotFoundException ? null : e.Message.TrimEnd('.');
            return false;
        }
    }

    public IReadOnlyList<string> ListFiles(string folderLocation)
    {
        if (!PackagedLocation.TryGetName(folderLocation, out var name) || !_folder.TryResolveFolder(name, out var path))
        {
            return [];
        }

        string[] names;
        try
        {
            if (!Directory.Exists(path))
            {
                return [];
            }

            names = Directory.GetFiles(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }

        for (var i = 0; i < names.Length; i++)
        {
            names[i] = Path.GetFileName(names[i]);
        }

        Array.Sort(names, StringComparer.Ordinal);
        var prefix = folderLocation.EndsWith('/') ? folderLocation : folderLocation + "/";
        var result = new List<string>(names.Length);
        foreach (var file in names)
        {
            // A link inside the folder that points outside it is not part of the package.
            var inside = name.Length == 0 ? file : name.TrimEnd('/') + "/" + file;
            if (_folder.TryResolve(inside, out _))
            {
                result.Add(prefix + file);
            }
        }

        return result;
    }

    // Messages name the file and the folder on disk, never the internal "jar:" location.
    private string Missing(string location) => $"The packaged file '{Named(location)}' is not in the assets folder '{Folder}'.";

    private static string Named(string location) => PackagedLocation.TryGetName(location, out var name) ? name : location;
}
