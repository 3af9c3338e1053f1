using System.Globalization;

namespace SlimeRunner.Desktop;

/// <summary>Command-line options of the program.</summary>
internal sealed class Options
{
    public const string Usage = """
        Usage: SlimeRunner [options]
          --seed N            seed the shared random generator (default: from the clock)
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG before quitting (window only)
          --headless          run with no window and print a summary line
          --demo              show the drawing demo scene instead of the game
          --fps               show the frame rate in the corner (window only)
          --physics-debug     draw colliders, triggers and joints over the scene (window only; F3 toggles)
          --press-key-at F:K  press key K (Space, A, Enter, ...) in frame F (window only; repeatable)
          --autoplay          let the autopilot play (headless or in the window)
          --levels N          stop after N levels have ended (prints one line per level and the win rate)
          --record FILE       write the seed and every frame's input to FILE
          --replay FILE       play a recording back (headless or in the window) and check its end state
          --soak [ROUNDS]     headless autoplay of ROUNDS rounds of six levels (default 10), with leak checks
          --help              show this help
        """;

    public ulong? Seed { get; private set; }

    public long? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>Load the drawing demo scene instead of the game.</summary>
    public bool Demo { get; private set; }

    /// <summary>Draw the frame-rate counter.</summary>
    public bool ShowFps { get; private set; }

    /// <summary>Start with the physics wireframes on.</summary>
    public bool PhysicsDebug { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The autopilot plays instead of the mouse.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>Stop after this many levels have ended.</summary>
    public int? Levels { get; private set; }

    /// <summary>Write the run's input here.</summary>
    public string? Record { get; private set; }

    /// <summary>Play this recording back.</summary>
    public string? Replay { get; private set; }

    /// <summary>Rounds of six levels for a soak run.</summary>
    public int? Soak { get; private set; }

    /// <summary>The same options with the autopilot on (soak runs always use it).</summary>
    public Options AsAutoplay()
    {
        var copy = (Options)MemberwiseClone();
        copy.Autoplay = true;
        return copy;
    }

    /// <summary>Scripted key presses: in frame <c>Frame</c> (from 1), <c>Key</c> goes down.</summary>
    public List<(long Frame, SlimeRunner.Engine.Key Key)> KeyPresses { get; } = [];

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and sets <paramref name="error"/>.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--fps":
                    o.ShowFps = true;
                    break;
                case "--physics-debug":
                    o.PhysicsDebug = true;
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, out var seed) || !ulong.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out var s))
                    {
                        error = "--seed needs a whole number.";
                        return null;
                    }

                    o.Seed = s;
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out var frames) || !long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f <= 0)
                    {
                        error = "--frames needs a positive whole number.";
                        return null;
                    }

                    o.Frames = f;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var file) || string.IsNullOrWhiteSpace(file))
                    {
                        error = "--screenshot needs a file name.";
                        return null;
                    }

                    o.Screenshot = file;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--levels":
                    if (!TryValue(args, ref i, out var levels) || !int.TryParse(levels, NumberStyles.None, CultureInfo.InvariantCulture, out var l) || l <= 0)
                    {
                        error = "--levels needs a positive whole number.";
                        return null;
                    }

                    o.Levels = l;
                    break;
                case "--record" or "--replay":
                    if (!TryValue(args, ref i, out var path) || string.IsNullOrWhiteSpace(path))
                    {
                        error = $"{a} needs a file name.";
                        return null;
                    }

                    if (a == "--record")
                    {
                        o.Record = path;
                    }
                    else
                    {
                        o.Replay = path;
                    }

                    break;
                case "--soak":
                    o.Soak = 10;
                    if (i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var rounds))
                    {
                        if (rounds <= 0)
                        {
                            error = "--soak needs a positive number of rounds.";
                            return null;
                        }

                        o.Soak = rounds;
                        i++;
                    }

                    break;
                case "--press-key-at":
                    if (!TryValue(args, ref i, out var press) || !TryParseKeyPress(press, out var at))
                    {
                        error = "--press-key-at needs FRAME:KEY, for example 60:Space.";
                        return null;
                    }

                    o.KeyPresses.Add(at);
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }

        if (o.Replay is not null && (o.Autoplay || o.Record is not null))
        {
            error = "--replay plays a recording's own input; it cannot be combined with --autoplay or --record.";
            return null;
        }

        return o;
    }

    private static bool TryParseKeyPress(string text, out (long Frame, SlimeRunner.Engine.Key Key) press)
    {
        press = default;
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 ||
            !long.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame <= 0 ||
            !Enum.TryParse<SlimeRunner.Engine.Key>(text.AsSpan(colon + 1), ignoreCase: true, out var key) ||
            key == SlimeRunner.Engine.Key.None || !Enum.IsDefined(key))
        {
            return false;
        }

        press = (frame, key);
        return true;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        if (i + 1 >= args.Count)
        {
            value = "";
            return false;
        }

        value = args[++i];
        return true;
    }
}
