namespace SlimeRunner.Engine;

/// <summary>
/// A replay file checked from its first line to its last without keeping its frames: the header, the checkpoints
/// and the end state are held, the frames are streamed again by <see cref="OpenFrames"/> while they play. Every field
/// is range-checked where it is read; a file that breaks the format, holds a value no recording can, is cut short or
/// does not match its checksum is refused with a <see cref="ReplayException"/> naming the line.
/// </summary>
/// <remarks>
/// The file: "slime-runner-replay 3", "build ID", "seed N", "screen W H", "set KEY VALUE" lines (the game's bindings
/// and switches at the start), one "f" line per frame (each may be preceded by "r W H": the screen size from that
/// frame on; pads follow the held keys as "g PAD BUTTONS PRESSED" and six axes), "c FRAME HASH" every
/// <see cref="ReplayLog.CheckpointInterval"/> frames, "end key=value" lines, and last "total FRAMES CHECKSUM": the
/// frame count and an FNV-1a checksum of every line before it. Format 2 had no "set", "r" or pads and plays with
/// the input handling of its time; format 1 had no "total" line either: it still plays, but a cut at a line end
/// cannot be told from the end of the recording.
/// </remarks>
public sealed class ReplayFile
{
    /// <summary>The largest replay read: about a day of play at 60 frames a second.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    /// <summary>The longest line: a frame with every key down and held fits many times over.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>The most "end" lines a file may carry.</summary>
    public const int MaxEndLines = 64;

    /// <summary>The most "set" lines a file may carry.</summary>
    public const int MaxSetLines = 64;

    private readonly Func<Stream> _open;

    private readonly long _maxBytes;

    private ReplayFile(Func<Stream> open, string name, long maxBytes)
    {
        _open = open;
        _maxBytes = maxBytes;
        Name = name;
    }

    /// <summary>The path or name the messages use.</summary>
    public string Name { get; }

    public int Version { get; private set; }

    public string Build { get; private set; } = "";

    public ulong Seed { get; private set; }

    /// <summary>Screen size the run was recorded at; pointer positions are in its pixels.</summary>
    public int ScreenWidth { get; private set; } = 750;

    public int ScreenHeight { get; private set; } = 1334;

    public long FrameCount { get; private set; }

    /// <summary>The "set" lines: what the game's input mapping depends on at the start, "key value" in file order (format 3).</summary>
    public List<KeyValuePair<string, string>> Setup { get; } = [];

    public List<ReplayCheckpoint> Checkpoints { get; } = [];

    /// <summary>"key=value" lines describing the end state (level, result, body count), written by the game.</summary>
    public Dictionary<string, string> EndState { get; } = [];

    /// <summary>True when the file carries its frame count and checksum, so a cut would have been found.</summary>
    public bool CheckedForTruncation => Version >= 2;

    /// <summary>One line for the player when the file could not be checked for truncation; null otherwise.</summary>
    public string? Notice => CheckedForTruncation
        ? null
        : $"Replay '{Name}' was recorded before replays carried their frame count: it cannot be checked for truncation.";

    /// <summary>Checks the replay at <paramref name="path"/>; a file larger than <see cref="MaxBytes"/> is refused before reading.</summary>
    public static ReplayFile Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBytes)
            {
                throw new ReplayException(
                    $"Replay '{path}' is {info.Length / (1024 * 1024)} MB; replays larger than {MaxBytes / (1024 * 1024)} MB are refused.");
            }

            switch (FileKind.Of(path))
            {
                case FileType.Folder:
                    throw new ReplayException($"Cannot read replay '{path}': it is a folder, not a file.");
                case FileType.Special:
                    // It is read twice, to check it and to play it: a pipe would give its lines once and then hang.
                    throw new ReplayException($"Cannot read replay '{path}': it is not a regular file (a pipe or device); copy it to a file first.");
                case FileType.Unreadable:
                    throw new ReplayException($"Cannot read replay '{path}': a folder on its way cannot be read.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"Cannot read replay '{path}': {e.Message.TrimEnd('.')}.");
        }

        return Read(() => OpenFile(path), path);
    }

    /// <summary>Checks the replay that <paramref name="open"/> gives; it is opened again for each pass over the frames.</summary>
    public static ReplayFile Read(Func<Stream> open, string name) => Read(open, name, MaxBytes);

    /// <summary>As <see cref="Read(Func{Stream}, string)"/> with another size cap (tests of the cap itself).</summary>
    internal static ReplayFile Read(Func<Stream> open, string name, long maxBytes)
    {
        var file = new ReplayFile(open, name, maxBytes);
        file.Check();
        return file;
    }

    /// <summary>A reader of the frames in order; dispose it when done.</summary>
    public ReplayFrameReader OpenFrames() => new(new ReplayLineReader(_open(), Name, _maxBytes), Name, FrameCount, Version);

    private static FileStream OpenFile(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"Cannot read replay '{path}': {e.Message.TrimEnd('.')}.");
        }
    }

    private enum Part
    {
        Header,
        Frames,
        Checkpoints,
        End,
        Total,
    }

    private void Check()
    {
        using var reader = new ReplayLineReader(_open(), Name, _maxBytes);
        Version = ReadHeader(reader);
        var part = Part.Header;
        bool haveBuild = false, haveSeed = false, haveScreen = false, resizeLine = false;
        var lastCheckpoint = 0L;
        while (reader.TryReadLine(out var line, out var complete))
        {
            var fail = new ReplayLineParser.Failure(Name, reader.LineNumber);
            if (!complete)
            {
                throw Incomplete($"line {reader.LineNumber} is cut off before its end");
            }

            var words = new ReplayLineParser.Words(line);
            if (!words.Next(out var kind))
            {
                continue;
            }

            if (part == Part.Total)
            {
                throw fail.Damaged("nothing may follow the closing 'total' line");
            }

            switch (kind)
            {
                case "build":
                    Once(part, ref haveBuild, "build", fail);
                    Build = ReplayLineParser.Word(ref words, "build id", fail).ToString();
                    break;
                case "seed":
                    Once(part, ref haveSeed, "seed", fail);
                    Seed = ReplayLineParser.UInt64(ref words, "seed", fail);
                    break;
                case "screen":
                    Once(part, ref haveScreen, "screen", fail);
                    ScreenWidth = ReplayLineParser.Screen(ref words, "width", fail);
                    ScreenHeight = ReplayLineParser.Screen(ref words, "height", fail);
                    break;
                case "set" when Version >= 3:
                    if (part != Part.Header)
                    {
                        throw fail.Damaged("a 'set' line after the frames began");
                    }

                    ReadSet(ref words, fail);
                    break;
                case "r" when Version >= 3:
                    part = Enter(part, Part.Frames, "a screen size", fail);
                    RequireHeader(haveBuild, haveSeed, fail);
                    if (resizeLine)
                    {
                        throw fail.Damaged("two screen sizes for one frame");
                    }

                    ReplayLineParser.Screen(ref words, "width", fail);
                    ReplayLineParser.Screen(ref words, "height", fail);
                    resizeLine = true;
                    break;
                case "f":
                    part = Enter(part, Part.Frames, "a frame", fail);
                    RequireHeader(haveBuild, haveSeed, fail);
                    ReplayLineParser.Frame(ref words, fail, Version);
                    resizeLine = false;
                    FrameCount++;
                    continue;
                case "c":
                    if (resizeLine)
                    {
                        throw fail.Damaged("a screen size that no frame follows");
                    }

                    part = Enter(part, Part.Checkpoints, "a checkpoint", fail);
                    RequireHeader(haveBuild, haveSeed, fail);
                    var frame = ReplayLineParser.Count(ref words, "checkpoint frame", fail);
                    if (frame <= lastCheckpoint || frame % ReplayLog.CheckpointInterval != 0 || frame > FrameCount)
                    {
                        throw fail.Bad($"a checkpoint at frame {frame} does not follow the last at frame {lastCheckpoint} by a multiple of " +
                                       $"{ReplayLog.CheckpointInterval} within the {FrameCount} frames recorded");
                    }

                    lastCheckpoint = frame;
                    Checkpoints.Add(new ReplayCheckpoint(frame, ReplayLineParser.Hex(ref words, "fingerprint", fail)));
                    break;
                case "end":
                    part = Enter(part, Part.End, "an end-state line", fail);
                    RequireHeader(haveBuild, haveSeed, fail);
                    ReadEnd(ref words, fail);
                    break;
                case "total" when Version >= 2:
                    RequireHeader(haveBuild, haveSeed, fail);
                    part = Part.Total;
                    var frames = ReplayLineParser.Count(ref words, "frame count", fail);
                    var sum = ReplayLineParser.Hex(ref words, "checksum", fail);
                    ReplayLineParser.End(ref words, fail);
                    if (frames != FrameCount)
                    {
                        throw Incomplete($"line {reader.LineNumber} records {frames} frames, but the file holds {FrameCount}");
                    }

                    if (sum != reader.ChecksumBefore)
                    {
                        throw fail.Damaged("the checksum does not match the lines before it, so some of them were changed");
                    }

                    continue;
                default:
                    throw fail.Damaged($"'{kind}' is not a replay entry");
            }

            ReplayLineParser.End(ref words, fail);
        }

        if (Version >= 2 && part != Part.Total)
        {
            throw Incomplete($"it ends at line {reader.LineNumber} without its closing 'total' line");
        }

        if (!haveBuild || !haveSeed)
        {
            throw new ReplayException($"Replay '{Name}' is damaged at line {reader.LineNumber + 1}: the file ends without its 'build' and 'seed' lines.");
        }
    }

    private int ReadHeader(ReplayLineReader reader)
    {
        if (!reader.TryReadLine(out var first, out _) || !first.StartsWith(ReplayLog.Magic + " ", StringComparison.Ordinal))
        {
            throw new ReplayException($"'{Name}' is not a Slime Runner replay: line 1 is not a replay's first line.");
        }

        var version = first[(ReplayLog.Magic.Length + 1)..];
        return version is "1" or "2" or "3"
            ? version[0] - '0'
            : throw new ReplayException(
                $"Replay '{Name}' has format '{version}' at line 1; this build reads format {ReplayLog.FormatVersion} and the older 2 and 1 (1 unchecked for truncation).");
    }

    private void ReadEnd(ref ReplayLineParser.Words words, ReplayLineParser.Failure fail)
    {
        var entry = ReplayLineParser.Word(ref words, "end-state entry", fail);
        var eq = entry.IndexOf('=');
        if (eq <= 0)
        {
            throw fail.Damaged($"the end-state entry '{entry}' is not key=value");
        }

        var key = entry[..eq].ToString();
        if (EndState.ContainsKey(key))
        {
            throw fail.Damaged($"the end-state key '{key}' comes twice");
        }

        if (EndState.Count == MaxEndLines)
        {
            throw fail.Damaged($"more than {MaxEndLines} end-state lines");
        }

        EndState[key] = entry[(eq + 1)..].ToString();
    }

    private void ReadSet(ref ReplayLineParser.Words words, ReplayLineParser.Failure fail)
    {
        var key = ReplayLineParser.Word(ref words, "setting name", fail);
        var value = ReplayLineParser.Word(ref words, "setting value", fail);
        foreach (var c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-'))
            {
                throw fail.Damaged($"the setting name '{key}' is not letters, digits, '_', '.' or '-'");
            }
        }

        foreach (var (k, _) in Setup)
        {
            if (key.SequenceEqual(k))
            {
                throw fail.Damaged($"the setting '{key}' comes twice");
            }
        }

        if (Setup.Count == MaxSetLines)
        {
            throw fail.Damaged($"more than {MaxSetLines} 'set' lines");
        }

        Setup.Add(new(key.ToString(), value.ToString()));
    }

    private static void Once(Part part, ref bool seen, string what, ReplayLineParser.Failure fail)
    {
        if (part != Part.Header || seen)
        {
            throw fail.Damaged($"a second '{what}' line, or one after the frames began");
        }

        seen = true;
    }

    private static Part Enter(Part now, Part next, string what, ReplayLineParser.Failure fail) =>
        now <= next ? next : throw fail.Damaged($"{what} after the {Describe(now)}; a replay lists frames, checkpoints, then its end state");

    private static string Describe(Part part) => part switch
    {
        Part.Checkpoints => "checkpoints",
        Part.End => "end state",
        _ => "frames",
    };

    private static void RequireHeader(bool build, bool seed, ReplayLineParser.Failure fail)
    {
        if (!build || !seed)
        {
            throw fail.Damaged("the 'build' and 'seed' lines must come before it");
        }
    }

    private ReplayException Incomplete(string what) =>
        new($"Replay '{Name}' is incomplete: {what}; the recording was cut short or damaged.");
}

/// <summary>Streams the frames of a checked <see cref="ReplayFile"/>, one line at a time.</summary>
public sealed class ReplayFrameReader : IDisposable
{
    private readonly ReplayLineReader _reader;
    private readonly string _name;
    private readonly long _expected;
    private readonly int _version;
    private long _read;
    private bool _done;

    internal ReplayFrameReader(ReplayLineReader reader, string name, long expected, int version)
    {
        _reader = reader;
        _name = name;
        _expected = expected;
        _version = version;
    }

    /// <summary>The next frame, or false after the last. The file was checked; a file changed since fails here.</summary>
    public bool TryRead(out ReplayFrame frame)
    {
        frame = default;
        int width = 0, height = 0;
        while (!_done && _reader.TryReadLine(out var line, out var complete))
        {
            var fail = new ReplayLineParser.Failure(_name, _reader.LineNumber);
            var words = new ReplayLineParser.Words(line);
            if (!words.Next(out var kind) || _reader.LineNumber == 1 || kind is "build" or "seed" or "screen" or "set")
            {
                continue;
            }

            if (kind is "r")
            {
                width = ReplayLineParser.Screen(ref words, "width", fail);
                height = ReplayLineParser.Screen(ref words, "height", fail);
                continue;
            }

            if (kind is not "f")
            {
                break;
            }

            if (!complete)
            {
                throw new ReplayException($"Replay '{_name}' is incomplete: line {_reader.LineNumber} is cut off before its end.");
            }

            if (++_read > _expected)
            {
                break;
            }

            frame = ReplayLineParser.Frame(ref words, fail, _version);
            if (width > 0)
            {
                frame = frame with { ScreenWidth = width, ScreenHeight = height };
            }

            return true;
        }

        var done = _done;
        Dispose();
        if (!done && _read != _expected)
        {
            throw new ReplayException(
                $"Replay '{_name}' gave {_read} frames while playing where its check found {_expected}: it changed on the way, or it is a pipe, " +
                "which cannot be read twice; copy it to a file first.");
        }

        return false;
    }

    public void Dispose()
    {
        _done = true;
        _reader.Dispose();
    }
}
