using System.Globalization;
using System.Text;

namespace SlimeRunner.Engine;

/// <summary>
/// A recorded run: the build it came from, the seed, every frame's length and input, world fingerprints at regular
/// frames, and free-form end-state lines the game adds. Stored as a small line-based text file.
/// </summary>
public sealed class ReplayLog
{
    public const string Magic = "slime-runner-replay";
    public const int FormatVersion = 1;
    public const int CheckpointInterval = 60;

    public string Build { get; init; } = "";

    public ulong Seed { get; init; }

    /// <summary>Screen size the run was recorded at; pointer positions are in its pixels.</summary>
    public int ScreenWidth { get; init; } = 750;

    public int ScreenHeight { get; init; } = 1334;

    public List<ReplayFrame> Frames { get; } = [];

    public List<ReplayCheckpoint> Checkpoints { get; } = [];

    /// <summary>"key=value" lines describing the end state (level, result, body count), written by the game.</summary>
    public Dictionary<string, string> EndState { get; } = [];

    public void Save(string path)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(Magic).Append(' ').Append(FormatVersion).Append('\n');
        sb.Append("build ").Append(Build).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(inv)).Append('\n');
        sb.Append("screen ").Append(ScreenWidth.ToString(inv)).Append(' ').Append(ScreenHeight.ToString(inv)).Append('\n');
        foreach (var f in Frames)
        {
            var i = f.Input;
            sb.Append("f ").Append(f.Length.ToString("R", inv))
              .Append(' ').Append(i.PointerPosition.X.ToString("R", inv))
              .Append(' ').Append(i.PointerPosition.Y.ToString("R", inv))
              .Append(' ').Append(Flags(i))
              .Append(' ').Append(i.Scroll.ToString("R", inv));
            foreach (var k in f.Keys)
            {
                sb.Append(' ').Append(((int)k).ToString(inv));
            }

            if (f.Held.Length > 0)
            {
                sb.Append(" h");
                foreach (var k in f.Held)
                {
                    sb.Append(' ').Append(((int)k).ToString(inv));
                }
            }

            sb.Append('\n');
        }

        foreach (var c in Checkpoints)
        {
            sb.Append("c ").Append(c.Frame.ToString(inv)).Append(' ').Append(c.Fingerprint.ToString("x16", inv)).Append('\n');
        }

        foreach (var (k, v) in EndState)
        {
            sb.Append("end ").Append(k).Append('=').Append(v).Append('\n');
        }

        File.WriteAllText(path, sb.ToString());
    }

    private static int Flags(in InputFrame i) => (i.PointerHeld ? 1 : 0) | (i.PointerPressed ? 2 : 0) | (i.PointerReleased ? 4 : 0);

    /// <summary>Reads a replay file; a file that is not one, or is damaged, gives a <see cref="ReplayException"/> naming the line.</summary>
    public static ReplayLog Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"Cannot read replay '{path}': {e.Message}");
        }

        var inv = CultureInfo.InvariantCulture;
        if (lines.Length < 3 || !lines[0].StartsWith(Magic + " ", StringComparison.Ordinal))
        {
            throw new ReplayException($"'{path}' is not a Slime Runner replay.");
        }

        if (!int.TryParse(lines[0].AsSpan(Magic.Length + 1), NumberStyles.None, inv, out var version) || version != FormatVersion)
        {
            throw new ReplayException($"Replay '{path}' has format '{lines[0][(Magic.Length + 1)..]}'; this build reads format {FormatVersion}.");
        }

        string build = "";
        ulong seed = 0;
        int width = 750, height = 1334;
        var log = new List<ReplayFrame>();
        var checkpoints = new List<ReplayCheckpoint>();
        var end = new Dictionary<string, string>();
        for (var n = 1; n < lines.Length; n++)
        {
            var line = lines[n];
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            try
            {
                switch (parts[0])
                {
                    case "build":
                        build = parts.Length > 1 ? parts[1] : "";
                        break;
                    case "seed":
                        seed = ulong.Parse(parts[1], inv);
                        break;
                    case "screen":
                        width = int.Parse(parts[1], inv);
                        height = int.Parse(parts[2], inv);
                        break;
                    case "f":
                        var flags = int.Parse(parts[4], inv);
                        var input = new InputFrame
                        {
                            PointerPosition = new System.Numerics.Vector2(float.Parse(parts[2], inv), float.Parse(parts[3], inv)),
                            PointerHeld = (flags & 1) != 0,
                            PointerPressed = (flags & 2) != 0,
                            PointerReleased = (flags & 4) != 0,
                            Scroll = float.Parse(parts[5], inv),
                        };
                        var split = Array.IndexOf(parts, "h", 6);
                        var downEnd = split < 0 ? parts.Length : split;
                        var keys = new Key[downEnd - 6];
                        for (var k = 0; k < keys.Length; k++)
                        {
                            keys[k] = (Key)int.Parse(parts[6 + k], inv);
                        }

                        var held = split < 0 ? [] : new Key[parts.Length - split - 1];
                        for (var k = 0; k < held.Length; k++)
                        {
                            held[k] = (Key)int.Parse(parts[split + 1 + k], inv);
                        }

                        log.Add(new ReplayFrame(float.Parse(parts[1], inv), input, keys, held));
                        break;
                    case "c":
                        checkpoints.Add(new ReplayCheckpoint(long.Parse(parts[1], inv), ulong.Parse(parts[2], NumberStyles.HexNumber, inv)));
                        break;
                    case "end":
                        var eq = parts[1].IndexOf('=');
                        end[parts[1][..eq]] = parts[1][(eq + 1)..];
                        break;
                    default:
                        throw new FormatException($"unknown entry '{parts[0]}'");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                throw new ReplayException($"Replay '{path}' is damaged at line {n + 1}: {e.Message}");
            }
        }

        var result = new ReplayLog { Build = build, Seed = seed, ScreenWidth = width, ScreenHeight = height };
        result.Frames.AddRange(log);
        result.Checkpoints.AddRange(checkpoints);
        foreach (var (k, v) in end)
        {
            result.EndState[k] = v;
        }

        return result;
    }

    /// <summary>An id of the running build: the module ids of the loaded game assemblies (deterministic builds keep them stable).</summary>
    public static string CurrentBuild(params System.Reflection.Assembly[] assemblies)
    {
        ulong h = 14695981039346656037UL;
        foreach (var a in assemblies)
        {
            foreach (var b in a.ManifestModule.ModuleVersionId.ToByteArray())
            {
                h = (h ^ b) * 1099511628211UL;
            }
        }

        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}

/// <summary>A replay that cannot be read or no longer matches this build.</summary>
public sealed class ReplayException(string message) : Exception(message);
