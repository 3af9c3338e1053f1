using System.Diagnostics.CodeAnalysis;

namespace SlimeRunner.Engine;

/// <summary>
/// A folder of packaged files on disk and the safe mapping of names onto it. A name that would leave the folder
/// (a ".." segment, an absolute path, a drive letter, a symbolic link pointing outside) is refused: callers treat
/// it exactly like a missing file, so a name cannot reach other files on the machine. Safe from any thread.
/// </summary>
public sealed class AssetFolder
{
    private const int MaxLinkHops = 40;
    private static readonly char[] Separators = ['/', '\\'];
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private readonly string _lexicalRoot;
    private string? _realRoot;

    /// <param name="root">The folder; it need not exist yet (every name is then missing).</param>
    public AssetFolder(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        _lexicalRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>Full path of the folder.</summary>
    public string Root => _lexicalRoot;

    /// <summary>The path of file <paramref name="name"/> ("Pictures/a.png") inside the folder; false when refused.</summary>
    public bool TryResolve(string name, [NotNullWhen(true)] out string? fullPath) => TryResolve(name, allowRoot: false, out fullPath);

    /// <summary>Like <see cref="TryResolve(string, out string?)"/>, but an empty name gives the folder itself.</summary>
    public bool TryResolveFolder(string name, [NotNullWhen(true)] out string? fullPath) => TryResolve(name, allowRoot: true, out fullPath);

    private bool TryResolve(string name, bool allowRoot, [NotNullWhen(true)] out string? fullPath)
    {
        fullPath = null;
        if (!IsPlainRelative(name, allowRoot))
        {
            return false;
        }

        var candidate = Path.GetFullPath(Path.Join(_lexicalRoot, name));
        if (!IsInside(candidate, _lexicalRoot, allowRoot))
        {
            return false;
        }

        // Links are followed as the file system would; the real target must still lie inside the real folder.
        try
        {
            _realRoot ??= RealPath(_lexicalRoot);
            var real = RealPath(candidate);
            if (real is null || _realRoot is null || !IsInside(real, _realRoot, allowRoot))
            {
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        fullPath = candidate;
        return true;
    }

    /// <summary>Relative, forward, with no way up: no "..", no root, no drive or stream colon, no NUL.</summary>
    private static bool IsPlainRelative(string name, bool allowEmpty)
    {
        if (name.Length == 0)
        {
            return allowEmpty;
        }

        if (name[0] is '/' or '\\' || name.Contains(':', StringComparison.Ordinal) || name.Contains('\0', StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var segment in name.Split(Separators))
        {
            if (segment == "..")
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsInside(string path, string root, bool allowRoot)
    {
        if (path.Length == root.Length)
        {
            return allowRoot && string.Equals(path, root, PathComparison);
        }

        return path.Length > root.Length &&
               path.StartsWith(root, PathComparison) &&
               Path.IsPathRooted(path) &&
               (path[root.Length] == Path.DirectorySeparatorChar || path[root.Length] == Path.AltDirectorySeparatorChar);
    }

    /// <summary>
    /// <paramref name="path"/> with every symbolic link along it replaced by its target; the part past the first
    /// missing entry is kept as written. Null when links loop.
    /// </summary>
    private static string? RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "";
        var pending = new List<string>(full[root.Length..].Split(Separators, StringSplitOptions.RemoveEmptyEntries));
        var current = root;
        var hops = 0;
        var i = 0;
        while (i < pending.Count)
        {
            var segment = pending[i++];
            if (segment == ".")
            {
                continue;
            }

            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Join(current, segment);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }

            if (++hops > MaxLinkHops)
            {
                return null;
            }

            // Walk the link's target from its own root, then the rest of the path after it.
            var resolved = Path.GetFullPath(target, current);
            var resolvedRoot = Path.GetPathRoot(resolved) ?? "";
            var rest = pending.GetRange(i, pending.Count - i);
            pending.Clear();
            pending.AddRange(resolved[resolvedRoot.Length..].Split(Separators, StringSplitOptions.RemoveEmptyEntries));
            pending.AddRange(rest);
            current = resolvedRoot;
            i = 0;
        }

        return Path.TrimEndingDirectorySeparator(current);
    }
}
