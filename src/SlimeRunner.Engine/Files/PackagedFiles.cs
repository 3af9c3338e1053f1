using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace SlimeRunner.Engine;

/// <summary>
/// Game code's view of the packaged files: synchronous reads for start-up (the goods maps) and folder listings.
/// For reads across frames use <see cref="FileRequest"/>. Uses the platform's <see cref="IPackagedFiles"/>, or the
/// folder <see cref="FolderName"/> beside the program when the platform installed none.
/// </summary>
public static class PackagedFiles
{
    /// <summary>Name of the packaged assets folder beside the program.</summary>
    public const string FolderName = "Assets";

    private static FolderPackagedFiles? _default;

    /// <summary>The assets folder beside the program: <see cref="AppContext.BaseDirectory"/> + <see cref="FolderName"/>.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The packaged files the current runtime reads from.</summary>
    public static IPackagedFiles Current => For(EngineRuntime.Current);

    /// <summary>The location of <paramref name="name"/> in the app's package ("jar:" + data path + "!/assets/" + name).</summary>
    public static string LocationOf(string name) => PackagedLocation.Combine(AppInfo.DataPath, name);

    /// <summary>Where the packaged file <paramref name="name"/> is on disk, for messages (the name alone when it is not in a folder).</summary>
    public static string PathOfNamed(string name) =>
        Current is FolderPackagedFiles folder ? Path.Combine(folder.Folder, name) : name;

    /// <summary>Reads the text at <paramref name="location"/> now; false when the file is missing.</summary>
    public static bool TryReadText(string location, [NotNullWhen(true)] out string? text)
    {
        text = null;
        if (!Current.TryRead(location, out var bytes))
        {
            return false;
        }

        text = DecodeText(bytes);
        return true;
    }

    /// <summary>
    /// Reads the text at <paramref name="location"/> now; false when the file is missing, and then
    /// <paramref name="unreadable"/> is null, or when it is there and could not be read, and then it says why.
    /// </summary>
    public static bool TryReadText(string location, [NotNullWhen(true)] out string? text, out string? unreadable)
    {
        text = null;
        if (!Current.TryReadExplained(location, out var bytes, out unreadable))
        {
            return false;
        }

        text = DecodeText(bytes);
        return true;
    }

    /// <summary>
    /// Reads the text of the file <paramref name="name"/> of the assets folder now, with the outcomes of
    /// <see cref="TryReadText(string, out string?, out string?)"/>.
    /// </summary>
    public static bool TryReadTextNamed(string name, [NotNullWhen(true)] out string? text, out string? unreadable)
    {
        text = null;
        if (!Current.TryReadNamed(name, out var bytes, out unreadable))
        {
            return false;
        }

        text = DecodeText(bytes);
        return true;
    }

    /// <summary>Text of a packaged file: UTF-8, or what a byte-order mark says; the mark is not part of the text.</summary>
    internal static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Reads the text at <paramref name="location"/> now; a missing file throws <see cref="FileNotFoundException"/> naming it.</summary>
    public static string ReadAllText(string location) =>
        TryReadText(location, out var text) ? text : throw new FileNotFoundException($"The packaged file '{location}' does not exist.", location);

    /// <summary>The files of the packaged folder at <paramref name="folderLocation"/>, as full locations in ordinal order.</summary>
    public static IReadOnlyList<string> ListFiles(string folderLocation) => Current.ListFiles(folderLocation);

    internal static IPackagedFiles For(EngineRuntime runtime) =>
        runtime.Services.Get<IPackagedFiles>() ?? (_default ??= new FolderPackagedFiles(DefaultFolder));
}
