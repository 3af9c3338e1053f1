/*
 * Pins down the command line's grammar and the exact wording of its answers. The two theories turn
 * a typed line into arguments with Split and pass them to Options.Parse, which gives either
 * options or an error; accepted options are flattened by Describe into one string, so a row can
 * state the whole outcome as text. Three facts go through Options.ParseOrExplain instead, and
 * check what reaches each stream and, where the run stops, the exit code. The tests share no
 * state, and one works on real files because it needs a symbolic link.
 */
using System.Globalization;
using SlimeRunner.Desktop;

namespace SlimeRunner.Desktop.Tests;

/// <summary>The command line as a user types it: what each accepted line sets, and the one line a bad one gets.</summary>
public class OptionsTests
{
    /// <summary>
    /// The expected text follows the order of Describe, not the order typed: "--autoplay --headless
    /// --seed 1 --levels 6" becomes "seed=1 headless autoplay levels=6". A choice equal to the
    /// default leaves no trace, so "--music on" expects nothing and "--autoplay expert" reads like
    /// plain "--autoplay". The value of --soak is optional: in "--soak --seed 2" the next word is
    /// an option, so the rounds fall back to 10. The rows also hold both ends of a range, such as 0
    /// and 18446744073709551615 for --seed, and spellings that parsing evens out, such as
    /// "60:space" and "360X8192".
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("--seed 7", "seed=7")]
    [InlineData("--seed 0", "seed=0")]
    [InlineData("--seed 18446744073709551615", "seed=18446744073709551615")]
    [InlineData("--frames 1", "frames=1")]
    [InlineData("--frames=300 --headless", "frames=300 headless")]
    [InlineData("--screenshot out.png", "screenshot=out.png")]
    [InlineData("--screenshot shots/OUT.PNG --frames 5", "frames=5 screenshot=shots/OUT.PNG")]
    [InlineData("--soak 2 --headless --autoplay --seed 4", "seed=4 headless autoplay soak=2")]
    [InlineData("--demo --fps --physics-debug", "demo fps physics-debug")]
    [InlineData("--dev --physics-debug", "physics-debug dev")]
    [InlineData("--autoplay --headless --seed 1 --levels 6", "seed=1 headless autoplay levels=6")]
    [InlineData("--record run.txt --autoplay", "autoplay record=run.txt")]
    [InlineData("--autoplay expert --headless", "headless autoplay")]
    [InlineData("--autoplay novice --headless --levels 1", "headless autoplay=novice levels=1")]
    [InlineData("--headless --autoplay casual", "headless autoplay=casual")]
    [InlineData("--replay run.txt --headless", "headless replay=run.txt")]
    [InlineData("--replay @run.txt", "replay=@run.txt")]
    [InlineData("--record ./-odd.txt", "record=./-odd.txt")]
    [InlineData("--soak", "soak=10")]
    [InlineData("--soak 3", "soak=3")]
    [InlineData("--soak --seed 2", "seed=2 soak=10")]
    [InlineData("--seed 2 --soak", "seed=2 soak=10")]
    [InlineData("--press-key-at 60:Space", "keys=60:Space")]
    [InlineData("--fake-pad pad.txt --record r.txt", "record=r.txt fake-pad=pad.txt")]
    [InlineData("--press-key-at 60:space --press-key-at 90:F3", "keys=60:Space,90:F3")]
    [InlineData("--autoplay --headless --audio-out level1.wav", "headless autoplay audio-out=level1.wav")]
    [InlineData("--audio-out out/MIX.WAV --music off", "audio-out=out/MIX.WAV music=off")]
    [InlineData("--music on", "")]
    [InlineData("--window 800x450 --no-overlay", "window=800x450 no-overlay")]
    [InlineData("--window 360X8192", "window=360x8192")]
    [InlineData("--help", "help")]
    [InlineData("-h", "help")]
    public void An_accepted_line_sets_what_it_says(string line, string expected)
    {
        var options = Options.Parse(Split(line), out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        // Comparing the whole string also catches an option that was set without being asked for,
        // as long as Describe prints it.
        Assert.Equal(expected, Describe(options));
    }

    /// <summary>
    /// The messages are compared whole, so a change of wording in Options must be made here too. A
    /// missing value and a wrong one differ in their ending: "--seed" stops after the range,
    /// "--seed x" adds "not 'x'". For a pair that cannot be combined, the message does not depend
    /// on the typing order: "--levels 3 --soak" still begins with --soak, which holds the reason.
    /// File clashes count derived names as well: "--audio-out s2.wav" also claims s2.cues.txt, so
    /// recording to that name is refused.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'.")]
    [InlineData("extra", "Unexpected argument 'extra'.")]
    [InlineData("--headless extra", "Unexpected argument 'extra'.")]
    [InlineData("[diagram] --headless", "Unexpected argument '[diagram]'.")]
    [InlineData("--seed", "--seed needs a whole number from 0 to 18446744073709551615.")]
    [InlineData("--seed x", "--seed needs a whole number from 0 to 18446744073709551615, not 'x'.")]
    [InlineData("--seed -1", "--seed needs a whole number from 0 to 18446744073709551615, not '-1'.")]
    [InlineData("--seed 18446744073709551616", "--seed needs a whole number from 0 to 18446744073709551615, not '18446744073709551616'.")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once.")]
    [InlineData("--frames 0", "--frames needs a whole number from 1 to 9223372036854775807, not '0'.")]
    [InlineData("--frames --headless", "--frames needs a whole number from 1 to 9223372036854775807, not '--headless'.")]
    [InlineData("--record --headless", "--record needs a file name, not '--headless'.")]
    [InlineData("--replay -", "--replay needs a file name, not '-'.")]
    [InlineData("--levels -3", "--levels needs a whole number from 1 to 2147483647, not '-3'.")]
    [InlineData("--levels 2.5", "--levels needs a whole number from 1 to 2147483647, not '2.5'.")]
    [InlineData("--screenshot", "--screenshot needs a file name.")]
    [InlineData("--record", "--record needs a file name.")]
    [InlineData("--replay", "--replay needs a file name.")]
    [InlineData("--soak -1", "--soak needs a whole number of rounds from 1 to 2147483647, not '-1'.")]
    [InlineData("--soak 0", "--soak needs a whole number of rounds from 1 to 2147483647, not '0'.")]
    [InlineData("--soak many", "--soak needs a whole number of rounds from 1 to 2147483647, not 'many'.")]
    [InlineData("--press-key-at", "--press-key-at needs FRAME:KEY, for example 60:Space.")]
    [InlineData("--press-key-at 60", "--press-key-at needs FRAME:KEY, for example 60:Space, not '60'.")]
    [InlineData("--press-key-at 0:Space", "--press-key-at needs FRAME:KEY, for example 60:Space, not '0:Space'.")]
    [InlineData("--press-key-at 60:None", "--press-key-at needs FRAME:KEY, for example 60:Space, not '60:None'.")]
    [InlineData("--press-key-at 60:Space 90:A", "Unexpected argument '90:A'.")]
    [InlineData("--autoplay Novice", "--autoplay takes expert, casual or novice, not 'Novice'.")]
    [InlineData("--autoplay novice casual", "Unexpected argument 'casual'.")]
    [InlineData("--replay r.txt --autoplay", "--replay plays a recording's own input; it cannot be combined with --autoplay.")]
    [InlineData("--replay r.txt --record s.txt", "--replay plays a recording's own input; it cannot be combined with --record.")]
    [InlineData("--replay r.txt --fake-pad p.txt", "--replay plays a recording's own input; it cannot be combined with --fake-pad.")]
    [InlineData("--fake-pad", "--fake-pad needs a file name.")]
    [InlineData("--soak --record s.txt", "--soak plays its own rounds of autoplay headless until they end; it cannot be combined with --record.")]
    [InlineData("--soak 2 --replay r.txt", "--soak plays its own rounds of autoplay headless until they end; it cannot be combined with --replay.")]
    [InlineData("--levels 3 --soak", "--soak plays its own rounds of autoplay headless until they end; it cannot be combined with --levels.")]
    [InlineData("--soak --frames 100", "--soak plays its own rounds of autoplay headless until they end; it cannot be combined with --frames.")]
    [InlineData("--soak --screenshot a.png", "--soak plays its own rounds of autoplay headless until they end; it cannot be combined with --screenshot.")]
    [InlineData("--headless --screenshot a.png", "--headless draws no frames to save; it cannot be combined with --screenshot.")]
    [InlineData("--soak --audio-out a.wav", "--soak plays its own rounds of autoplay headless until they end; it cannot be combined with --audio-out.")]
    [InlineData("--audio-out a.mp3", "--audio-out writes a WAV file: the file name must end in .wav, not 'a.mp3'.")]
    [InlineData("--audio-out", "--audio-out needs a file name.")]
    [InlineData("--music maybe", "--music needs on or off, not 'maybe'.")]
    [InlineData("--music", "--music needs on or off.")]
    [InlineData("--window 359x800", "--window needs WIDTHxHEIGHT, each 360 to 8192, for example 800x450, not '359x800'.")]
    [InlineData("--window 800", "--window needs WIDTHxHEIGHT, each 360 to 8192, for example 800x450, not '800'.")]
    [InlineData("--window 800x-450", "--window needs WIDTHxHEIGHT, each 360 to 8192, for example 800x450, not '800x-450'.")]
    [InlineData("--replay r.txt --window 800x450", "--replay plays a recording's own input; it cannot be combined with --window.")]
    [InlineData("--screenshot a.jpg", "--screenshot saves a PNG: the file name must end in .png, not 'a.jpg'.")]
    [InlineData("--screenshot shot", "--screenshot saves a PNG: the file name must end in .png, not 'shot'.")]
    [InlineData("--screenshot a.png.txt", "--screenshot saves a PNG: the file name must end in .png, not 'a.png.txt'.")]
    // Ranges said, not only "a whole number"; a stray word is an argument, not an option.
    [InlineData("--levels 2147483648", "--levels needs a whole number from 1 to 2147483647, not '2147483648'.")]
    [InlineData("--soak 99999999999", "--soak needs a whole number of rounds from 1 to 2147483647, not '99999999999'.")]
    [InlineData("--headless --frames 5 x", "Unexpected argument 'x'.")]
    // A switch given twice is refused like a value given twice.
    [InlineData("--headless --headless", "--headless is given more than once.")]
    [InlineData("--autoplay --fps --autoplay", "--autoplay is given more than once.")]
    [InlineData("--soak --soak 2", "--soak is given more than once.")]
    // The demo scene is no game to replay, record, autoplay or count levels of.
    [InlineData("--demo --replay r.txt", "--demo shows the drawing demo scene, not the game; it cannot be combined with --replay.")]
    [InlineData("--demo --soak", "--demo shows the drawing demo scene, not the game; it cannot be combined with --soak.")]
    [InlineData("--demo --record r.txt", "--demo shows the drawing demo scene, not the game; it cannot be combined with --record.")]
    [InlineData("--demo --autoplay", "--demo shows the drawing demo scene, not the game; it cannot be combined with --autoplay.")]
    [InlineData("--demo --levels 2", "--demo shows the drawing demo scene, not the game; it cannot be combined with --levels.")]
    // The window's own options mean nothing without one.
    [InlineData("--headless --press-key-at 60:Space", "--headless opens no window; it cannot be combined with --press-key-at.")]
    [InlineData("--headless --fps", "--headless opens no window; it cannot be combined with --fps.")]
    [InlineData("--headless --dev", "--headless opens no window; it cannot be combined with --dev.")]
    [InlineData("--headless --draw-all", "--headless opens no window; it cannot be combined with --draw-all.")]
    [InlineData("--headless --no-batching", "--headless opens no window; it cannot be combined with --no-batching.")]
    [InlineData("--headless --fixed-step", "--headless opens no window; it cannot be combined with --fixed-step.")]
    [InlineData("--headless --startup-times", "--headless opens no window; it cannot be combined with --startup-times.")]
    [InlineData("--headless --physics-debug", "--headless opens no window; it cannot be combined with --physics-debug.")]
    // Captures that could not all be written.
    [InlineData("--capture-at 5:a.png --capture-at 5:b.png", "--capture-at names frame 5 twice; each frame is saved once.")]
    [InlineData("--capture-at 5:a.png --screenshot b.png", "--capture-at draws only the frames it saves; it cannot be combined with --screenshot.")]
    [InlineData("--frames 3 --capture-at 5:a.png", "--capture-at 5:a.png lies after the last frame of --frames 3.")]
    // Two outputs on one file, cue logs included.
    [InlineData("--audio-out same.wav --record same.wav", "--record and --audio-out name the same file 'same.wav'; give each output its own file.")]
    [InlineData("--record x.png --screenshot x.png", "--screenshot and --record name the same file 'x.png'; give each output its own file.")]
    [InlineData("--record s2.cues.txt --audio-out s2.wav", "--record and --audio-out name the same file 's2.cues.txt'; give each output its own file.")]
    [InlineData("--capture-at 5:a.png --capture-at 6:a.png", "Two --capture-at outputs name the same file 'a.png'; give each output its own file.")]
    [InlineData("--capture-at 5:a.png --capture-at 6:./a.png", "Two --capture-at outputs name the same file ('a.png' and './a.png'); give each output its own file.")]
    public void A_refused_line_gets_one_line_naming_the_problem(string line, string expected)
    {
        var options = Options.Parse(Split(line), out var error);

        // A refusal yields no options at all, so a caller cannot go on with a half-read line.
        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void A_refused_line_exits_2_with_its_line_then_the_usage_on_the_error_stream()
    {
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        using var error = new StringWriter(CultureInfo.InvariantCulture);

        // The arguments are given ready split. "-1" is taken as the value of --soak and refused as
        // a number, not reported as an unknown option.
        var options = Options.ParseOrExplain(["--soak", "-1"], output, error, out var exit);

        Assert.Null(options);
        Assert.Equal(2, exit);
        Assert.Equal("", output.ToString());
        // The text ends in a line break, so splitting leaves an empty last piece, which the range
        // 1..^1 drops together with the message. For example "E\nU1\nU2\n" splits into E, U1, U2
        // and an empty string, and the range keeps U1 and U2. Only "\n" separates lines here, so a
        // "\r" before it would stay on the message and fail the comparison.
        var lines = error.ToString().Split('\n');
        Assert.Equal("--soak needs a whole number of rounds from 1 to 2147483647, not '-1'.", lines[0]);
        Assert.Equal(Options.Usage.Split('\n'), lines[1..^1]);
    }

    [Fact]
    public void Help_exits_0_with_a_usage_that_lists_every_option_and_its_value()
    {
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        using var error = new StringWriter(CultureInfo.InvariantCulture);

        // Parse alone accepts --help and returns options with Help set, but ParseOrExplain answers
        // it on the spot and returns null, just as it does for a refused line. The exit code tells
        // the two apart: 0 here, 2 for a refusal. The usage goes to the output stream this time,
        // and the error stream stays empty.
        var options = Options.ParseOrExplain(["--help"], output, error, out var exit);

        Assert.Null(options);
        Assert.Equal(0, exit);
        Assert.Equal("", error.ToString());
        var help = output.ToString();
        // Looks for each text anywhere in the help, so layout and order may change freely. An
        // option is checked only once it stands in this list, and the placeholder, such as <N>,
        // must match too.
        foreach (var shown in new[]
                 {
                     "--seed <N>", "--frames <N>", "--screenshot <FILE>", "--headless", "--demo", "--fps", "--physics-debug",
                     "--press-key-at <F:K>", "--autoplay", "--levels <N>", "--record <FILE>", "--replay <FILE>", "--soak <ROUNDS>", "--help",
                 })
        {
            Assert.Contains(shown, help, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Two_names_of_one_existing_file_are_the_same_output_and_dev_null_takes_any_number()
    {
        var folder = Directory.CreateTempSubdirectory("slime-same-").FullName;
        try
        {
            // The two paths differ in name and extension, so comparing them as text would find no
            // clash; the link has to be followed to its target. It ends in .png because
            // --screenshot accepts no other ending, and would otherwise be refused for that before
            // the clash could show.
            var file = Path.Combine(folder, "run.txt");
            var link = Path.Combine(folder, "link.png");
            File.WriteAllText(file, "");
            File.CreateSymbolicLink(link, file);

            Assert.Null(Options.Parse(["--record", file, "--screenshot", link], out var error));
            // When the spellings differ the message quotes both, each in the place of its option.
            // --screenshot comes first although --record was typed first.
            Assert.Equal($"--screenshot and --record name the same file ('{link}' and '{file}'); give each output its own file.", error);

            // The null device may serve several outputs, since nothing written there can overwrite
            // anything. It is also accepted for --audio-out although the name does not end in
            // .wav.
            Assert.NotNull(Options.Parse(["--headless", "--record", "/dev/null", "--audio-out", "/dev/null"], out error));
            // The variable still held the message of the refused line above, so null shows that a
            // successful parse clears it.
            Assert.Null(error);
        }
        finally
        {
            // Runs even when an assertion fails, and takes the link and its target away with the
            // folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_run_goes_on_with_nothing_printed()
    {
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        using var error = new StringWriter(CultureInfo.InvariantCulture);

        // The exit code is discarded because it matters only when no options come back; here they
        // do, and the run would continue with them.
        var options = Options.ParseOrExplain(["--headless", "--frames", "5"], output, error, out _);

        Assert.NotNull(options);
        Assert.Equal(5, options.Frames);
        // Joining both streams lets one comparison show that neither received a character.
        Assert.Equal("", output.ToString() + error.ToString());
    }

    /// <summary>
    /// Cuts at spaces and drops empty pieces, so an empty line becomes no arguments at all. There
    /// is no quoting: a row cannot express an argument that is empty or contains a space, and a
    /// test that needs one must pass an array.
    /// </summary>
    internal static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>What a parse set, in the order of the options' table, leaving out what was not given.</summary>
    internal static string Describe(Options o)
    {
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        // The text is built before the call, whether the option was given or not. That is why the
        // lines below reach into nullable values with "?.": without --seed, the text "seed=" is
        // made and then thrown away. The order of the calls is the order the expected strings must
        // have, so a new option needs its call in the right place and moving one breaks rows.
        void Add(bool given, string text)
        {
            if (given)
            {
                parts.Add(text);
            }
        }

        Add(o.Seed is not null, $"seed={o.Seed?.ToString(inv)}");
        Add(o.Frames is not null, $"frames={o.Frames?.ToString(inv)}");
        Add(o.Screenshot is not null, $"screenshot={o.Screenshot}");
        Add(o.Headless, "headless");
        Add(o.Demo, "demo");
        Add(o.ShowFps, "fps");
        Add(o.PhysicsDebug, "physics-debug");
        Add(o.Dev, "dev");
        // Prints the key as it was parsed, not as it was typed, and keeps the order of the
        // presses: "60:space" and then "90:F3" give "keys=60:Space,90:F3".
        Add(o.KeyPresses.Count > 0, "keys=" + string.Join(",", o.KeyPresses.Select(k => k.Frame.ToString(inv) + ":" + k.Key)));
        // Expert is the skill used when none is named, so it prints as the bare word; casual and
        // novice are spelled out, as in "autoplay=novice".
        Add(o.Autoplay, o.Skill.name == "expert" ? "autoplay" : $"autoplay={o.Skill.name}");
        Add(o.Levels is not null, $"levels={o.Levels?.ToString(inv)}");
        Add(o.Record is not null, $"record={o.Record}");
        Add(o.Replay is not null, $"replay={o.Replay}");
        Add(o.FakePad is not null, $"fake-pad={o.FakePad}");
        Add(o.Soak is not null, $"soak={o.Soak?.ToString(inv)}");
        Add(o.AudioOut is not null, $"audio-out={o.AudioOut}");
        // The test is turned round because music is on by default: only switching it off is worth
        // showing.
        Add(!o.Music, "music=off");
        // Always writes a small x between the numbers, so "360X8192" comes out as
        // "window=360x8192".
        Add(o.WindowSize is not null, $"window={o.WindowSize?.Width}x{o.WindowSize?.Height}");
        Add(o.NoOverlay, "no-overlay");
        Add(o.Help, "help");
        return string.Join(" ", parts);
    }
}
