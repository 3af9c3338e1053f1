using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>
/// Command-line options of the program, parsed by System.CommandLine. Every option is one row of
/// <see cref="Table"/>: its name, help, value check and the property it sets. Options that cannot go together are
/// rows of <see cref="Conflicts"/>. A bad option is one line saying what is wrong; the program adds the usage and
/// exits 2.
/// </summary>
internal sealed class Options
{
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

    /// <summary>A development run: the screenshot tool that freezes the game on space is attached.</summary>
    public bool Dev { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The autopilot plays instead of the mouse.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>How well the autopilot plays (<c>--autoplay novice</c>); the expert when none is named.</summary>
    public SlimeRunner.Game.PilotSkill Skill { get; private set; } = SlimeRunner.Game.PilotSkill.expert;

    /// <summary>Stop after this many levels have ended.</summary>
    public int? Levels { get; private set; }

    /// <summary>Write the run's input here.</summary>
    public string? Record { get; private set; }

    /// <summary>Play this recording back.</summary>
    public string? Replay { get; private set; }

    /// <summary>Rounds of six levels for a soak run.</summary>
    public int? Soak { get; private set; }

    /// <summary>Write the whole mix of the run here as a WAV file, with a cue log beside it.</summary>
    public string? AudioOut { get; private set; }

    /// <summary>The music loops play (<c>--music off</c> leaves them out of the mix).</summary>
    public bool Music { get; private set; } = true;

    /// <summary>A script for a pad that is not there (see <see cref="FakeGamepads"/>), in place of the real pads.</summary>
    public string? FakePad { get; private set; }

    /// <summary>Scripted key presses: in frame <c>Frame</c> (from 1), <c>Key</c> goes down.</summary>
    public List<(long Frame, Key Key)> KeyPresses { get; } = [];

    /// <summary>Turn culling and the static merge off: every renderer drawn with one call, as the floor to compare with.</summary>
    public bool DrawAll { get; private set; }

    /// <summary>Turn the static merge off (culling stays on).</summary>
    public bool NoBatching { get; private set; }

    /// <summary>Print where start-up time went after the first drawn frame.</summary>
    public bool StartupTimes { get; private set; }

    /// <summary>Frames of exactly 1/60 s of game time in the window.</summary>
    public bool FixedStep { get; private set; }

    /// <summary>Frames to draw and save (from 1); with any, the other frames are run but not drawn.</summary>
    public List<(long Frame, string File)> Captures { get; } = [];

    /// <summary>Compare the component members the program finds with the list built into it, then stop.</summary>
    public bool SelfCheck { get; private set; }

    /// <summary>Write the component members the program finds to this file, then stop.</summary>
    public string? ListMembers { get; private set; }

    /// <summary>The window's size at start, in pixels; 450 × 800 when not given.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>Leave out the overlay pictures (the fight's sight): frames to compare with and without them.</summary>
    public bool NoOverlay { get; private set; }

    /// <summary>Rounds a soak run plays when <c>--soak</c> has no number.</summary>
    public const int DefaultSoakRounds = 10;

    /// <summary>
    /// Every option, in the order help lists them. To add one: add its property above and one row here; parsing,
    /// help and the one-line errors follow from the row.
    /// </summary>
    private static IEnumerable<IRow> Table() =>
    [
        Value("--seed", "N", "seed the shared random generator (default: from the clock)",
            "--seed needs a whole number from 0 to 18446744073709551615.", Whole<ulong>(min: 0), (o, v) => o.Seed = v),
        Value("--frames", "N", "quit after N frames",
            "--frames needs a whole number from 1 to 9223372036854775807.", Whole<long>(min: 1), (o, v) => o.Frames = v),
        Output("--screenshot", "save the last frame as a PNG before quitting (window only)",
            "--screenshot needs a file name.", PngFile, (o, v) => o.Screenshot = v, makesFolders: true),
        Flag("--headless", "run with no window and print a summary line", o => o.Headless = true),
        Flag("--demo", "show the drawing demo scene instead of the game", o => o.Demo = true),
        Flag("--fps", "show the frame rate in the corner (window only)", o => o.ShowFps = true),
        Flag("--physics-debug", "draw colliders, triggers and joints over the scene (window only; F3 toggles)", o => o.PhysicsDebug = true),
        Flag("--dev", "development run: space freezes the game and saves the screen beside the assets", o => o.Dev = true),
        Repeated<(long, Key)>("--press-key-at", "F:K", "press key K (Space, A, Enter, ...) in frame F (window only; repeatable)",
            "--press-key-at needs FRAME:KEY, for example 60:Space.", KeyPress, (o, v) => o.KeyPresses.Add(v)),
        Value<string>("--fake-pad", "FILE", "play a pad that is not there from a script: lines FRAME PAD plug|unplug|down B|up B|tap B|axis A V",
            "--fake-pad needs a file name.", FileName, (o, v) => o.FakePad = v),
        OptionalText("--autoplay", "SKILL", "let the autopilot play (headless or in the window) as an expert (default), casual or novice player",
            "--autoplay takes expert, casual or novice.", SkillName, (o, v) =>
            {
                o.Autoplay = true;
                o.Skill = v is null ? SlimeRunner.Game.PilotSkill.expert : SlimeRunner.Game.PilotSkill.Named(v)!;
            }),
        Value("--levels", "N", "stop after N levels have ended (prints one line per level and the win rate)",
            "--levels needs a whole number from 1 to 2147483647.", Whole<int>(min: 1), (o, v) => o.Levels = v),
        Output("--record", "write the seed and every frame's input to FILE",
            "--record needs a file name.", FileName, (o, v) => o.Record = v, makesFolders: false),
        Value<string>("--replay", "FILE", "play a recording back (headless or in the window) and check its end state",
            "--replay needs a file name.", FileName, (o, v) => o.Replay = v),
        Optional("--soak", "ROUNDS", $"headless autoplay of ROUNDS rounds of six levels (default {DefaultSoakRounds}), with leak checks",
            "--soak needs a whole number of rounds from 1 to 2147483647.", Whole<int>(min: 1), (o, v) => o.Soak = v ?? DefaultSoakRounds),
        Output("--audio-out", "write the whole mix as a 16-bit 44.1 kHz stereo WAV, and a cue log FILE.cues.txt beside it",
            "--audio-out needs a file name.", WavFile, (o, v) =>
            {
                o.AudioOut = v;
                // The cue log beside it is an output too, checked and compared like the others.
                o._outputs.Add(new OutputFile("--audio-out", DesktopAudio.CueLogPath(v), MakesFolders: false));
            }, makesFolders: false),
        // A string, not a bool: the parser would take "off" for the next option's token instead of this value.
        Value<string>("--music", "on|off", "play the music loops (default on)",
            "--music needs on or off.", OnOff, (o, v) => o.Music = v == "on"),
        Flag("--draw-all", "draw every renderer one call each: no culling, no merged meshes, no instancing (window only)", o => o.DrawAll = true),
        Flag("--no-batching", "cull, but draw every renderer on its own at full detail (window only)", o => o.NoBatching = true),
        Flag("--startup-times", "print where start-up went, process start to the first drawn frame (window only)", o => o.StartupTimes = true),
        Flag("--fixed-step", "every frame advances 1/60 s of game time whatever the wall clock (window only)", o => o.FixedStep = true),
        Repeated<(long, string)>("--capture-at", "F:FILE", "draw frame F and save it as a PNG; frames not captured are not drawn (window only; repeatable)",
            "--capture-at needs FRAME:FILE.png, for example 900:road.png.", CaptureAt, (o, v) =>
            {
                o.Captures.Add(v);
                o._outputs.Add(new OutputFile("--capture-at", v.Item2, MakesFolders: true));
            }),
        Flag("--self-check", "check that the program finds every component member its built-in list names, then stop", o => o.SelfCheck = true),
        Output("--list-members", "write the component members the program finds (the list --self-check uses), then stop",
            "--list-members needs a file name.", FileName, (o, v) => o.ListMembers = v, makesFolders: false),
        Value<(int, int)>("--window", "WxH", "open the window at W x H pixels, each 360-8192 (default 450x800; window only)",
            "--window needs WIDTHxHEIGHT, each 360 to 8192, for example 800x450.", WindowSizeText, (o, v) => o.WindowSize = v),
        Flag("--no-overlay", "draw no overlay pictures (the fight's sight), to compare frames with and without them (window only)", o => o.NoOverlay = true),
    ];

    /// <summary>
    /// Options that cannot go together: an option, why, and the options it refuses. The first refused option given
    /// with it is the error. A new output option joins the lists of the modes that cannot write it.
    /// </summary>
    private static readonly (string Option, string Why, string[] Refuses)[] Conflicts =
    [
        ("--replay", "plays a recording's own input", ["--autoplay", "--record", "--fake-pad", "--window"]),
        ("--soak", "plays its own rounds of autoplay headless until they end", ["--fake-pad", "--record", "--replay", "--levels", "--frames", "--screenshot", "--audio-out", "--capture-at"]),
        ("--headless", "draws no frames to save", ["--screenshot", "--capture-at"]),
        ("--headless", "opens no window", ["--press-key-at", "--fps", "--dev", "--draw-all", "--no-batching", "--fixed-step", "--startup-times", "--physics-debug"]),
        ("--demo", "shows the drawing demo scene, not the game", ["--replay", "--soak", "--record", "--autoplay", "--levels", "--headless"]),
        ("--capture-at", "draws only the frames it saves", ["--screenshot"]),
    ];

    private readonly HashSet<string> _given = new(StringComparer.Ordinal);

    private readonly List<OutputFile> _outputs = [];

    /// <summary>The files this run will write, in the order of the table, for checking before the run starts.</summary>
    public IReadOnlyList<OutputFile> Outputs => _outputs;

    private static readonly Lazy<Parser> Shared = new(() => new Parser(Table()));

    /// <summary>The generated help: usage line and one line per option.</summary>
    public static string Usage => Shared.Value.Usage;

    /// <summary>The same options with the autopilot on (soak runs always use it).</summary>
    public Options AsAutoplay()
    {
        var copy = (Options)MemberwiseClone();
        copy.Autoplay = true;
        return copy;
    }

    /// <summary>
    /// Parses <paramref name="args"/> for a run. Null when the program should stop with <paramref name="exit"/>:
    /// 0 after printing the help, 2 after a bad option (its one line, then the usage, on <paramref name="error"/>).
    /// </summary>
    public static Options? ParseOrExplain(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exit)
    {
        var options = Parse(args, out var problem);
        if (options is null)
        {
            error.WriteLine(problem);
            error.WriteLine(Usage);
            exit = 2;
            return null;
        }

        if (options.Help)
        {
            output.WriteLine(Usage);
            exit = 0;
            return null;
        }

        exit = 0;
        return options;
    }

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and sets <paramref name="error"/> to one line.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error) => Shared.Value.Parse(args, out error);

    private interface IRow
    {
        Option Option { get; }

        /// <summary>What the option needs, said when its value is missing or refused.</summary>
        string Needs { get; }

        void Apply(ParseResult result, Options options);
    }

    private sealed class Row<T>(Option<T> option, string needs, Action<Options, T> apply) : IRow
    {
        public Option Option => option;

        public string Needs => needs;

        public void Apply(ParseResult result, Options options)
        {
            if (result.GetResult(option) is { Implicit: false })
            {
                options._given.Add(option.Name);
                apply(options, result.GetValue(option)!);
            }
        }
    }

    /// <summary>Checks one token: its value, or an error naming what was wrong with it.</summary>
    private delegate bool Check<T>(string token, out T value, out string? problem);

    private static Row<bool> Flag(string name, string help, Action<Options> apply) =>
        new(new Option<bool>(name) { Description = help, Arity = ArgumentArity.Zero }, "", (o, _) => apply(o));

    private static Row<T> Value<T>(string name, string valueName, string help, string needs, Check<T> check, Action<Options, T> apply) =>
        new(new Option<T>(name)
        {
            Description = help,
            HelpName = valueName,
            Arity = ArgumentArity.ExactlyOne,
            CustomParser = r => One(r, needs, check),
        }, needs, apply);

    /// <summary>A file the run writes; checked for writing before the run starts (<see cref="Outputs"/>).</summary>
    private static Row<string> Output(string name, string help, string needs, Check<string> check, Action<Options, string> apply, bool makesFolders) =>
        Value(name, "FILE", help, needs, check, (o, v) =>
        {
            apply(o, v);
            o._outputs.Add(new OutputFile(name, v, makesFolders));
        });

    /// <summary>An option whose value may be left out (then <paramref name="apply"/> gets null).</summary>
    private static Row<T?> Optional<T>(string name, string valueName, string help, string needs, Check<T> check, Action<Options, T?> apply)
        where T : struct =>
        new(new Option<T?>(name)
        {
            Description = help,
            HelpName = valueName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => r.Tokens.Count == 0 ? null : One(r, needs, check),
        }, needs, apply);

    /// <summary>A word option whose value may be left out (then <paramref name="apply"/> gets null).</summary>
    private static Row<string?> OptionalText(string name, string valueName, string help, string needs, Check<string> check, Action<Options, string?> apply) =>
        new(new Option<string?>(name)
        {
            Description = help,
            HelpName = valueName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => r.Tokens.Count == 0 ? null : One(r, needs, check),
        }, needs, apply);

    /// <summary>An option given once per value (<c>--press-key-at 60:Space --press-key-at 90:A</c>).</summary>
    private static Row<List<T>> Repeated<T>(string name, string valueName, string help, string needs, Check<T> check, Action<Options, T> apply) =>
        new(new Option<List<T>>(name)
        {
            Description = help,
            HelpName = valueName,
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = r =>
            {
                var values = new List<T>(r.Tokens.Count);
                foreach (var token in r.Tokens)
                {
                    if (!check(token.Value, out var v, out var problem))
                    {
                        r.AddError(Refused(needs, token.Value, problem));
                        return values;
                    }

                    values.Add(v);
                }

                return values;
            },
        }, needs, (o, list) => list.ForEach(v => apply(o, v)));

    private static T One<T>(ArgumentResult r, string needs, Check<T> check)
    {
        var token = r.Tokens[0].Value;
        if (!check(token, out var value, out var problem))
        {
            r.AddError(Refused(needs, token, problem));
        }

        return value;
    }

    private static string Refused(string needs, string token, string? problem) =>
        problem ?? $"{needs.TrimEnd('.')}, not '{token}'.";

    private static Check<T> Whole<T>(T min)
        where T : struct, IBinaryInteger<T> =>
        (string token, out T value, out string? problem) =>
        {
            problem = null;
            return T.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min;
        };

    private static bool FileName(string token, out string value, out string? problem)
    {
        problem = null;
        value = token;
        // "--record --headless" is a forgotten file name, not a file called "--headless" (write ./-name for that).
        return !string.IsNullOrWhiteSpace(token) && !token.StartsWith('-');
    }

    private static bool PngFile(string token, out string value, out string? problem)
    {
        if (!FileName(token, out value, out problem))
        {
            return false;
        }

        if (!token.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && !FileKind.IsNullDevice(token))
        {
            problem = $"--screenshot saves a PNG: the file name must end in .png, not '{token}'.";
            return false;
        }

        return true;
    }

    private static bool WavFile(string token, out string value, out string? problem)
    {
        if (!FileName(token, out value, out problem))
        {
            return false;
        }

        if (!token.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && !FileKind.IsNullDevice(token))
        {
            problem = $"--audio-out writes a WAV file: the file name must end in .wav, not '{token}'.";
            return false;
        }

        return true;
    }

    private static bool SkillName(string token, out string value, out string? problem)
    {
        problem = null;
        value = token;
        return SlimeRunner.Game.PilotSkill.Named(token) is not null;
    }

    private static bool OnOff(string token, out string value, out string? problem)
    {
        problem = null;
        value = token;
        return token is "on" or "off";
    }

    private static bool CaptureAt(string text, out (long Frame, string File) capture, out string? problem)
    {
        problem = null;
        capture = default;
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 ||
            !long.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame <= 0 ||
            !text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || text.Length - colon - 1 <= 4)
        {
            return false;
        }

        capture = (frame, text[(colon + 1)..]);
        return true;
    }

    private static bool WindowSizeText(string text, out (int Width, int Height) size, out string? problem)
    {
        problem = null;
        size = default;
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0 ||
            !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
            w < Display.MinWidth || h < Display.MinHeight || w > 8192 || h > 8192)
        {
            return false;
        }

        size = (w, h);
        return true;
    }

    private static bool KeyPress(string text, out (long Frame, Key Key) press, out string? problem)
    {
        problem = null;
        press = default;
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 ||
            !long.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame <= 0 ||
            !Enum.TryParse<Key>(text.AsSpan(colon + 1), ignoreCase: true, out var key) ||
            key == Key.None || !Enum.IsDefined(key))
        {
            return false;
        }

        press = (frame, key);
        return true;
    }

    /// <summary>The command built from the table, with its configuration fixed to this program's contract.</summary>
    private sealed class Parser
    {
        private readonly Command _command;
        private readonly HelpOption _help = new("--help", "-h") { Description = "show this help" };
        private readonly List<IRow> _rows;

        // Rendered only when asked for: building the help text took half of a plain start's option parsing.
        private readonly Lazy<string> _usage;

        private readonly ParserConfiguration _configuration = new()
        {
            // "@file" is a file name like any other here, not a file of more options.
            ResponseFileTokenReplacer = null,
            EnablePosixBundling = false,
        };

        public Parser(IEnumerable<IRow> rows)
        {
            _rows = [.. rows];
            _command = new Command("SlimeRunner", "Slime Runner: the game in a window, headless, autoplayed, recorded or replayed.");
            foreach (var row in _rows)
            {
                _command.Options.Add(row.Option);
            }

            _command.Options.Add(_help);
            _usage = new Lazy<string>(RenderUsage);
        }

        public string Usage => _usage.Value;

        private string RenderUsage()
        {
            using var text = new StringWriter(CultureInfo.InvariantCulture);
            _command.Parse(["--help"], _configuration).Invoke(new InvocationConfiguration { Output = text });
            return text.ToString().TrimEnd();
        }

        public Options? Parse(IReadOnlyList<string> args, out string? error)
        {
            var result = _command.Parse(args, _configuration);
            error = FirstError(result);
            if (error is not null)
            {
                return null;
            }

            var options = new Options { Help = result.GetResult(_help) is not null };
            foreach (var row in _rows)
            {
                row.Apply(result, options);
            }

            foreach (var (option, why, refuses) in Conflicts)
            {
                var clash = options._given.Contains(option) ? Array.Find(refuses, options._given.Contains) : null;
                if (clash is not null)
                {
                    error = $"{option} {why}; it cannot be combined with {clash}.";
                    return null;
                }
            }

            error = CaptureProblem(options) ?? SameFile(options._outputs);
            return error is null ? options : null;
        }

        /// <summary>Two captures of one frame, or one after the last frame the run plays.</summary>
        private static string? CaptureProblem(Options options)
        {
            var seen = new HashSet<long>();
            foreach (var (frame, file) in options.Captures)
            {
                if (!seen.Add(frame))
                {
                    return $"--capture-at names frame {frame} twice; each frame is saved once.";
                }

                if (options.Frames is { } last && frame > last)
                {
                    return $"--capture-at {frame}:{file} lies after the last frame of --frames {last}.";
                }
            }

            return null;
        }

        /// <summary>
        /// Two outputs naming one file: the same device and inode where the file exists, else the same full path.
        /// <c>/dev/null</c> takes any number of them.
        /// </summary>
        private static string? SameFile(List<OutputFile> outputs)
        {
            var identities = new (string Key, OutputFile Output)[outputs.Count];
            for (var i = 0; i < outputs.Count; i++)
            {
                identities[i] = (outputs[i].Identity(), outputs[i]);
            }

            for (var i = 0; i < identities.Length; i++)
            {
                for (var j = i + 1; j < identities.Length; j++)
                {
                    if (identities[i].Key == identities[j].Key && !FileKind.IsNullDevice(identities[i].Output.Path))
                    {
                        var (a, b) = (identities[i].Output, identities[j].Output);
                        var names = a.Option == b.Option ? $"Two {a.Option} outputs" : $"{a.Option} and {b.Option}";
                        return a.Path == b.Path
                            ? $"{names} name the same file '{a.Path}'; give each output its own file."
                            : $"{names} name the same file ('{a.Path}' and '{b.Path}'); give each output its own file.";
                    }
                }
            }

            return null;
        }

        /// <summary>
        /// The first problem as one line in this program's words. Errors our checks added start with the option's
        /// name and stand; the library's own (a missing value) become what the option needs.
        /// </summary>
        private string? FirstError(ParseResult result)
        {
            // "[name]" is a directive to the library, which this program has none of.
            var stray = result.Tokens.FirstOrDefault(t => t.Type == TokenType.Directive)?.Value ??
                        result.UnmatchedTokens.FirstOrDefault();
            if (stray is not null)
            {
                return stray.StartsWith('-') ? $"Unknown option '{stray}'." : $"Unexpected argument '{stray}'.";
            }

            // A switch given twice is refused like a value given twice: docs/options.md promises it.
            foreach (var row in _rows)
            {
                if (row.Option.Arity.MaximumNumberOfValues <= 1 && result.GetResult(row.Option) is OptionResult { IdentifierTokenCount: > 1 })
                {
                    return $"{row.Option.Name} is given more than once.";
                }
            }

            foreach (var e in result.Errors)
            {
                var (row, given) = RowOf(e.SymbolResult);
                if (row is null)
                {
                    return e.Message;
                }

                if (e.Message.StartsWith(row.Option.Name, StringComparison.Ordinal))
                {
                    return e.Message;
                }

                return given > 1 && row.Option.Arity.MaximumNumberOfValues == 1 ? $"{row.Option.Name} is given more than once." : row.Needs;
            }

            return null;
        }

        /// <summary>The row of the option an error belongs to, and how many values it was given.</summary>
        private (IRow? Row, int Given) RowOf(SymbolResult? symbol)
        {
            for (var s = symbol; s is not null; s = s.Parent)
            {
                if (s is OptionResult o)
                {
                    return (_rows.Find(r => r.Option == o.Option), o.Tokens.Count);
                }
            }

            return (null, 0);
        }
    }
}
