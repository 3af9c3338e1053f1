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
        if (!PackagedFiles.TryReadTextNamed(file_name, out var text, out var unreadable))
        {
            throw new GoodsMapsException(file_name, unreadable is null
                ? $"Goods maps file \"{file_name}\" is missing from the packaged assets (looked for {file_path})."
                : $"Goods maps file \"{file_name}\" is in the packaged assets but could not be read ({file_path}): {unreadable}.");
        }

        return text;
    }
}
