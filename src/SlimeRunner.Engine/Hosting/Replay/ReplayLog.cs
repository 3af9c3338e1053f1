using System.Globalization;
using System.Text;

namespace SlimeRunner.Engine;

/// <summary>
/// A recorded run: the build it came from, the seed, every frame's length and input, world fingerprints at regular
/// frames, and free-form end-state lines the game adds. Stored as a line-based text file (see <see cref="ReplayFile"/>).
/// </summary>
public sealed class ReplayLog
{
    public const string Magic = "slime-runner-replay";
    public const int FormatVersion = 3;
    public const int CheckpointInterval = 60;

    /// <summary>The longest frame a recording holds, in seconds; a host that records clamps its frames to it.</summary>
    public const float MaxFrameLength = 1f;

    public string Build { get; init; } = "";

    public ulong Seed { get; init; }

    /// <summary>Screen size the run was recorded at; pointer positions are in its pixels.</summary>
    public int ScreenWidth { get; init; } = 750;

    public int ScreenHeight { get; init; } = 1334;

    /// <summary>The file format the recording came in (<see cref="FormatVersion"/> for one made now).</summary>
    public int Version { get; init; } = FormatVersion;

    /// <summary>
    /// What the game's input mapping depends on at the start ("key value" pairs the game writes and reads back: its
    /// bindings, text size, steering help), in the order written. Format 3 on.
    /// </summary>
    public List<KeyValuePair<string, string>> Setup { get; } = [];

    public List<ReplayFrame> Frames { get; } = [];

    public List<ReplayCheckpoint> Checkpoints { get; } = [];

    /// <summary>"key=value" lines describing the end state (level, result, body count), written by the game.</summary>
    public Dictionary<string, string> EndState { get; } = [];

    /// <summary>Writes the recording, line by line, closed by its frame count and the checksum of every line before.</summary>
    public void Save(string path)
    {
        using var writer = new StreamWriter(path, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), 64 * 1024);
        var sum = ReplayLineReader.EmptyChecksum;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        void Line()
        {
            var line = sb.ToString();
            sum = ReplayLineReader.Fold(sum, line);
            writer.Write(line);
            writer.Write('\n');
            sb.Clear();
        }

        sb.Append(Magic).Append(' ').Append(FormatVersion);
        Line();
        sb.Append("build ").Append(Build);
        Line();
        sb.Append("seed ").Append(Seed.ToString(inv));
        Line();
        sb.Append("screen ").Append(ScreenWidth.ToString(inv)).Append(' ').Append(ScreenHeight.ToString(inv));
        Line();
        foreach (var (k, v) in Setup)
        {
            sb.Append("set ").Append(k).Append(' ').Append(v);
            Line();
        }

        foreach (var f in Frames)
        {
            if (f.Resized)
            {
                sb.Append("r ").Append(f.ScreenWidth.ToString(inv)).Append(' ').Append(f.ScreenHeight.ToString(inv));
                Line();
            }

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

            for (var p = 0; p < GamepadSlots.MaxPads; p++)
            {
                var pad = i.Gamepads[p];
                if (!pad.Connected)
                {
                    continue;
                }

                sb.Append(" g ").Append(p.ToString(inv)).Append(' ').Append(pad.Buttons.ToString(inv)).Append(' ').Append(pad.Pressed.ToString(inv));
                for (var a = 0; a < GamepadState.AxisCount; a++)
                {
                    sb.Append(' ').Append(pad.Axes[a].ToString("R", inv));
                }
            }

            Line();
        }

        foreach (var c in Checkpoints)
        {
            sb.Append("c ").Append(c.Frame.ToString(inv)).Append(' ').Append(c.Fingerprint.ToString("x16", inv));
            Line();
        }

        foreach (var (k, v) in EndState)
        {
            sb.Append("end ").Append(k).Append('=').Append(v);
            Line();
        }

        writer.Write(string.Create(inv, $"total {Frames.Count} {sum:x16}\n"));
    }

    private static int Flags(in InputFrame i) => (i.PointerHeld ? 1 : 0) | (i.PointerPressed ? 2 : 0) | (i.PointerReleased ? 4 : 0);

    /// <summary>
    /// Reads a whole replay file into memory (tests and short runs; the program streams with <see cref="ReplayFile"/>).
    /// A file that is not one, is damaged or cut short gives a <see cref="ReplayException"/> naming the line.
    /// </summary>
    public static ReplayLog Load(string path) => From(ReplayFile.Read(path));

    /// <summary>The frames, checkpoints and end state of a checked file, in memory.</summary>
    public static ReplayLog From(ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var result = new ReplayLog
        {
            Build = file.Build,
            Seed = file.Seed,
            ScreenWidth = file.ScreenWidth,
            ScreenHeight = file.ScreenHeight,
            Version = file.Version,
        };
        result.Setup.AddRange(file.Setup);
        using (var frames = file.OpenFrames())
        {
            while (frames.TryRead(out var frame))
            {
                result.Frames.Add(frame);
            }
        }

        result.Checkpoints.AddRange(file.Checkpoints);
        foreach (var (k, v) in file.EndState)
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
