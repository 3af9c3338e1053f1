using System.Diagnostics.CodeAnalysis;

namespace SlimeRunner.Engine;

/// <summary>Called once when a background read ends: the file's bytes, or null and a message saying why not.</summary>
public delegate void PackagedReadCallback(byte[]? bytes, string? error);

/// <summary>
/// Files packaged with the app, addressed by packaged locations (<see cref="PackagedLocation"/>). A platform
/// installs one in <see cref="EngineRuntime.Services"/>; without one, <see cref="PackagedFiles"/> uses the folder
/// "Assets" beside the program. Missing, unreadable and refused names all read as missing.
/// </summary>
public interface IPackagedFiles
{
    /// <summary>
    /// Starts reading <paramref name="location"/> in the background and returns at once; <paramref name="done"/> is
    /// called exactly once, from any thread. Called on the main thread by <see cref="FileRequest.Send"/>.
    /// </summary>
    void BeginRead(string location, PackagedReadCallback done);

    /// <summary>Reads <paramref name="location"/> now, blocking (start-up reads); false when it is missing.</summary>
    bool TryRead(string location, [NotNullWhen(true)] out byte[]? bytes);

    /// <summary>
    /// Like <see cref="TryRead(string, out byte[])"/>, but tells a file that is there and could not be read from a
    /// missing one: on failure <paramref name="unreadable"/> says why the file could not be read, and stays null
    /// when it is missing (or its name is refused).
    /// </summary>
    bool TryReadExplained(string location, [NotNullWhen(true)] out byte[]? bytes, out string? unreadable)
    {
        unreadable = null;
        return TryRead(location, out bytes);
    }

    /// <summary>
    /// Reads the file <paramref name="name"/> of the assets folder now, blocking (start-up reads), with the same
    /// outcomes as <see cref="TryReadExplained"/>: for callers that know the name and have no location to give.
    /// </summary>
    bool TryReadNamed(string name, [NotNullWhen(true)] out byte[]? bytes, out string? unreadable);

    /// <summary>
    /// The files (not sub-folders) of the packaged folder <paramref name="folderLocation"/>, as full packaged
    /// locations in ordinal order of their names; empty when the folder is missing.
    /// </summary>
    IReadOnlyList<string> ListFiles(string folderLocation);
}
