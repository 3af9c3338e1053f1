using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Reads a whole packaged text file at start-up, blocking until it is in memory.</summary>
public sealed class LoadMapInfo
{
    /// <summary>The packaged location of the last file read, for the messages; the read itself goes by name.</summary>
    public string file_path = "";

    /// <summary>
    /// The text of the packaged file <paramref name="file_name"/> (relative to the packaged assets folder). A missing
    /// file, a name that would leave the assets folder, or a file that is there but cannot be read stops start-up
    /// with a message naming it and saying which.
    /// </summary>
    public string GetSingleString(string file_name)
    {
        file_path = PackagedLocation.Combine("file://" + AppInfo.DataPath, file_name);
        var where = PackagedFiles.PathOfNamed(file_name);
        if (!PackagedFiles.TryReadTextNamed(file_name, out var text, out var unreadable))
        {
            throw new GoodsMapsException(file_name, unreadable is null
                ? $"Goods maps file \"{file_name}\" is missing from the packaged assets (looked for {where})."
                : $"Goods maps file \"{file_name}\" cannot be read ({where}): {unreadable.TrimEnd('.')}.");
        }

        // Six roads of maps are a few kilobytes; a file far larger is not ours, and parsing it would take minutes.
        if (text.Length > MaxMapsChars)
        {
            throw new GoodsMapsException(file_name,
                $"Goods maps file \"{file_name}\" is over the {MaxMapsChars / (1024 * 1024)} MB a maps file may hold ({where}).");
        }

        return text;
    }

    /// <summary>The most characters a maps file may hold (1 MB).</summary>
    public const int MaxMapsChars = 1024 * 1024;
}
