/*
 * Damages one recorded run in 400 seeded ways and sorts what becomes of each damaged file into a
 * named outcome. The test records and saves the run once, derives a second copy in the older
 * format, then passes the two in turn to Mutate, which returns the damaged bytes with a
 * description of the damage. Run reads those bytes and, if they are accepted, plays them on a
 * fresh headless host. The outcomes are counted, and the counts must show both refusals and
 * playback.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Replay;

/// <summary>
/// A real recording, damaged in hundreds of seeded ways: each must be refused with one message naming a line of
/// the file, or play to an outcome (the recorded end, another end, or a fingerprint that differs), never anything else.
/// </summary>
public sealed partial class ReplayFuzzTests
{
    private const int Mutations = 400;

    /// <summary>
    /// Replacements for a numeric word, several of them at type limits: 1e39 is too large for a
    /// float while 3.4e38 still fits, 2147483648 is one above the largest int, and
    /// 99999999999999999999 is beyond a ulong.
    /// </summary>
    private static readonly string[] Numbers =
        ["NaN", "Infinity", "-Infinity", "1e39", "-1e39", "3.4e38", "-5", "-0.5", "0", "2147483648", "99999999999999999999", "1e30", "-1e30", "7"];

    [GeneratedRegex(@"line (\d+)")]
    private static partial Regex LineNumber();

    [Fact]
    public void Mutated_recordings_are_refused_at_a_line_or_replayed_to_an_outcome()
    {
        var recording = ReplayTests.Record(5, out _, out var presses);
        var path = Path.GetTempFileName();
        byte[] current;
        try
        {
            recording.Save(path);
            current = File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }

        // The same run in the older format, which carries no frame count or checksum: damage there reaches the values.
        var lines = Encoding.ASCII.GetString(current).TrimEnd('\n').Split('\n');
        lines[0] = ReplayLog.Magic + " 1";
        var older = Encoding.ASCII.GetBytes(string.Join('\n', lines[..^1]) + "\n");

        // The fixed seed repeats the same damage on each run, so a failure can be reproduced. One
        // more or one fewer random call in Mutate shifts all the cases after it.
        var random = new Random(20261223);
        var outcomes = new Dictionary<string, int>();
        for (var i = 0; i < Mutations; i++)
        {
            var (how, bytes) = Mutate(i % 2 == 0 ? current : older, random);
            var outcome = Run(bytes, how, presses);
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }

        // Both ends of the fuzz were reached: some damage is refused, some plays on to an end.
        Assert.True(outcomes.GetValueOrDefault("refused") > 0, string.Join(", ", outcomes));
        Assert.True(outcomes.Keys.Any(k => k != "refused"), string.Join(", ", outcomes));
    }

    /// <summary>What happened to one damaged file; anything but a <see cref="ReplayException"/> fails the test.</summary>
    private static string Run(byte[] bytes, string how, int presses)
    {
        var name = "fuzz.replay";
        // Ten newline-ended lines count as 11 here, and the range check below accepts up to 12, so
        // a message may point just past the end of the file.
        var lineCount = bytes.Count(b => b == '\n') + 1;
        ReplayFile file;
        try
        {
            file = ReplayFile.Read(() => new MemoryStream(bytes, writable: false), name);
        }
        catch (ReplayException e)
        {
            Assert.DoesNotContain('\n', e.Message);
            var m = LineNumber().Match(e.Message);
            Assert.True(m.Success, $"{how}: '{e.Message}' names no line");
            var line = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.InRange(line, 1, lineCount + 1);
            return "refused";
        }

        // Seed and screen size come from the damaged file, so accepted damage to either builds a
        // different world from the recorded one.
        var (host, steered) = ReplayTests.World(file.Seed, file.ScreenWidth, file.ScreenHeight);
        using var _ = host;
        using var replay = new ReplayInput(file);
        host.Runtime.InputSource = replay;
        // The filter on the catch lets through just the message about differing frames; another
        // exception during playback escapes and fails the test.
        try
        {
            while (!replay.Finished)
            {
                host.Step(replay.NextFrameLength);
                replay.CheckFrame(host.Runtime, "b1");
            }
        }
        catch (ReplayException e) when (e.Message.Contains("The recording and the game differ from frame", StringComparison.Ordinal))
        {
            return "diverged";
        }

        // Playing to the end must take as many host frames as the file counts, even when the
        // damage removed or repeated a frame.
        Assert.Equal(file.FrameCount, host.Frames);
        return file.EndState.TryGetValue("presses", out var p) && p == presses.ToString(CultureInfo.InvariantCulture) ? "same end" : "other end";
    }

    private static (string How, byte[] Bytes) Mutate(byte[] source, Random random)
    {
        var text = Encoding.ASCII.GetString(source);
        var lines = text.TrimEnd('\n').Split('\n').ToList();
        switch (random.Next(5))
        {
            case 0:
                // Next excludes the length, so at least one byte is lost, and a cut at 0 leaves an
                // empty file.
                var cut = random.Next(source.Length);
                return ($"cut at byte {cut}", source[..cut]);
            case 1:
                var drop = random.Next(lines.Count);
                lines.RemoveAt(drop);
                return ($"line {drop + 1} dropped", Join(lines));
            case 2:
                var repeat = random.Next(lines.Count);
                lines.Insert(repeat, lines[repeat]);
                return ($"line {repeat + 1} repeated", Join(lines));
            case 3:
                var flipped = (byte[])source.Clone();
                var flips = random.Next(1, 4);
                for (var k = 0; k < flips; k++)
                {
                    // XOR with 1 to 255 changes the byte it hits, though two flips at the same
                    // position can cancel out.
                    flipped[random.Next(flipped.Length)] ^= (byte)random.Next(1, 256);
                }

                return ($"{flips} bytes flipped", flipped);
            default:
                var at = random.Next(lines.Count);
                var words = lines[at].Split(' ');
                // Word 0 is skipped, so the first word of a line stays intact. A line of one word
                // gives an empty range and ends up in the undamaged case below.
                var numeric = Enumerable.Range(1, words.Length - 1)
                    .Where(w => double.TryParse(words[w], NumberStyles.Float, CultureInfo.InvariantCulture, out _)).ToList();
                if (numeric.Count == 0)
                {
                    return ($"line {at + 1} kept", source);
                }

                var word = numeric[random.Next(numeric.Count)];
                var value = Numbers[random.Next(Numbers.Length)];
                words[word] = value;
                lines[at] = string.Join(' ', words);
                return ($"line {at + 1} word {word + 1} set to {value}", Join(lines));
        }
    }

    /// <summary>
    /// Puts back the final newline that TrimEnd removed, so a rebuilt file differs from its source
    /// by the intended damage.
    /// </summary>
    private static byte[] Join(List<string> lines) => Encoding.ASCII.GetBytes(string.Join('\n', lines) + "\n");
}
