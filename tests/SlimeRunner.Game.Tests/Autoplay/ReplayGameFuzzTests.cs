using System.Text;
using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Autoplay;

/// <summary>
/// Values a replay file lets through reach the real game: a short autopilot recording in the format without a
/// checksum, its numbers replaced by extremes one at a time, must be refused at its line or play in the game to an
/// outcome, with no fault inside the game.
/// </summary>
public sealed class ReplayGameFuzzTests
{
    private const int Mutations = 40;

    private static readonly string[] Extremes = ["NaN", "Infinity", "-Infinity", "1e39", "-1e39", "999999", "-999999", "0", "-1", "1", "7", "16", "8192", "8193"];

    [Fact]
    public void Extreme_values_in_a_game_recording_are_refused_or_played_without_a_fault()
    {
        var older = OlderFormat(Record());
        var lines = Encoding.ASCII.GetString(older).TrimEnd('\n').Split('\n');
        var random = new Random(1223);
        var played = 0;
        for (var i = 0; i < Mutations; i++)
        {
            var copy = (string[])lines.Clone();
            var at = random.Next(1, copy.Length);
            var words = copy[at].Split(' ');
            var word = random.Next(1, words.Length);
            words[word] = Extremes[random.Next(Extremes.Length)];
            copy[at] = string.Join(' ', words);
            var bytes = Encoding.ASCII.GetBytes(string.Join('\n', copy) + "\n");
            ReplayFile file;
            try
            {
                file = ReplayFile.Read(() => new MemoryStream(bytes, writable: false), "fuzz.replay");
            }
            catch (ReplayException e)
            {
                Assert.Contains($"line {at + 1}", e.Message, StringComparison.Ordinal);
                continue;
            }

            played++;
            Play(file);
        }

        Assert.InRange(played, 1, Mutations - 1);
    }

    private static ReplayLog Record()
    {
        using var host = new HeadlessHost(4);
        GameScene.Load(host.Runtime);
        var recorder = new InputRecorder(new AutoPilot(), new ReplayLog { Build = "test", Seed = 4 });
        host.Runtime.InputSource = recorder;
        for (var i = 0; i < 240; i++)
        {
            host.Step();
            recorder.EndFrame(host.Runtime, host.FrameLength);
        }

        recorder.Log.EndState["level"] = "1";
        return recorder.Log;
    }

    private static byte[] OlderFormat(ReplayLog log)
    {
        var path = Path.GetTempFileName();
        try
        {
            log.Save(path);
            var lines = File.ReadAllLines(path);
            lines[0] = ReplayLog.Magic + " 1";
            return Encoding.ASCII.GetBytes(string.Join('\n', lines[..^1]) + "\n");
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Plays in the real game; a fault inside the game fails the test, a fingerprint that differs is an outcome.</summary>
    private static void Play(ReplayFile file)
    {
        using var host = new HeadlessHost(file.Seed, file.ScreenWidth, file.ScreenHeight);
        GameScene.Load(host.Runtime);
        using var replay = new ReplayInput(file);
        host.Runtime.InputSource = replay;
        try
        {
            while (!replay.Finished)
            {
                host.Step(replay.NextFrameLength);
                replay.CheckFrame(host.Runtime, "test");
            }
        }
        catch (ReplayException e) when (e.Message.Contains("The recording and the game differ from frame", StringComparison.Ordinal))
        {
            return;
        }

        Assert.Equal(file.FrameCount, host.Frames);
        Assert.Equal(0, host.Runtime.ExceptionCount);
        Assert.True(float.IsFinite(PlayerManager.main_runner!.Node.Position.X), file.Name);
    }
}
