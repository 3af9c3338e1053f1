using System.Diagnostics;
using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Bench.Level;

/// <summary>
/// The mixer's cost in a real game: levels 1 and 2 (seed 1) autoplayed with the game's sounds and music mixed
/// every frame on the game thread (as headless and the file do; in the window the device's thread mixes the same way). Reports the audio stage's time per frame, all frames and
/// frames in which a voice started, and the sound rendering's own time (off the game thread in the game).
/// </summary>
internal static class SoundMixing
{
    public static void Run()
    {
        var render = Stopwatch.StartNew();
        var bank = new SoundBank(GameSounds.Catalog());
        bank.RenderNow();
        render.Stop();

        using var play = new LevelPlay(1);
        var mixer = new MixingAudio(bank, [new NullSink()], waitForSounds: true);
        play.Runtime.Audio = mixer;

        // Warm-up: the JIT's tiers and the first voices.
        for (var i = 0; i < 600; i++)
        {
            play.Step();
        }

        var all = new List<double>(8000);
        var cueFrames = new List<double>(400);
        var voices = VoicesStarted(mixer);
        while (play.Watcher.reports.Count < 2 && all.Count < 60 * 60 * 5)
        {
            play.Step();
            var us = play.Runtime.Timings[FrameStage.Audio] * 1000.0;
            all.Add(us);
            var now = VoicesStarted(mixer);
            if (now != voices)
            {
                cueFrames.Add(us);
                voices = now;
            }
        }

        Console.WriteLine($"sound    rendering every effect and both loops: {render.Elapsed.TotalMilliseconds:F0} ms (a worker thread, after the first frame)");
        Console.WriteLine($"sound    mixing, {all.Count:N0} frames of levels 1-2: mean {all.Average():F1} µs, median {Median(all):F1}, p99 {Percentile(all, 0.99):F1}, max {all.Max():F0}");
        // On a shared machine the thread is sometimes taken off the CPU mid-stage: those frames are counted apart.
        var steady = all.Where(us => us < 1000).ToList();
        Console.WriteLine($"sound    without the {all.Count - steady.Count} frames over 1 ms (the thread preempted): mean {steady.Average():F1} µs");
        Console.WriteLine($"sound    frames where voices start ({cueFrames.Count}): mean {cueFrames.DefaultIfEmpty().Average():F1} µs, p99 {Percentile(cueFrames, 0.99):F1}");
        // The mixer alone, in batches of 2,000 frames: road music, a cue every tenth frame (merges and beans).
        var solo = new MixingAudio(bank, [new NullSink()], waitForSounds: true);
        solo.Music(Sounds.road_music);
        var batches = new List<double>();
        for (var b = 0; b < 8; b++)
        {
            var t = Stopwatch.GetTimestamp();
            for (var i = 0; i < 2000; i++)
            {
                if (i % 10 == 0)
                {
                    solo.Play(i % 20 == 0 ? Sounds.merge : Sounds.bean, i % 12);
                }

                solo.EndFrame(1f / 60f);
            }

            batches.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds * 1000.0 / 2000);
        }

        Console.WriteLine($"sound    the mixer alone, 8 batches of 2,000 frames: {string.Join(", ", batches.Select(b => b.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))} µs a frame (best {batches.Min():F1})");
        foreach (var r in play.Watcher.reports)
        {
            Console.WriteLine($"sound    {r}");
        }
    }

    private sealed class NullSink : IAudioSink
    {
        public void Write(ReadOnlySpan<float> stereo)
        {
        }
    }

    private static int VoicesStarted(MixingAudio mixer) => Sounds.effects.Sum(mixer.VoicesStarted);

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
    }
}
