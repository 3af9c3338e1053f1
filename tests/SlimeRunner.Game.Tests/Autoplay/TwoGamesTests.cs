/*
 * Plays seeds 4 and 7 alone, one after the other, then both at once on two threads, and requires
 * the paired runs to give the same level reports and world fingerprints as the solo ones. Play
 * does a whole run on the calling thread, with its own host and autopilot, until one level is
 * reported. Results and exceptions come back through arrays with one slot per thread, read only
 * after both threads are joined.
 */
using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Autoplay;

/// <summary>Two games in one process share nothing: each plays on its own thread exactly as it plays alone.</summary>
public sealed class TwoGamesTests
{
    private sealed record Run(List<LevelReport> Reports, List<ulong> Fingerprints);

    /// <summary>The autopilot for one level on <paramref name="seed"/>; a world fingerprint every 30 frames and at the end.</summary>
    private static Run Play(ulong seed, Barrier? together = null)
    {
        using var host = new HeadlessHost(seed);
        GameScene.Load(host.Runtime);
        host.Runtime.InputSource = new AutoPilot();
        var watcher = new LevelWatcher();
        var fingerprints = new List<ulong>();
        // Only the paired runs wait here: both scenes are loaded before either game steps, so
        // their frames overlap.
        together?.SignalAndWait();
        // The cap of 7200 frames turns a level that is never finished into an empty report list,
        // which fails Assert.Single, instead of an endless loop.
        for (var frame = 0; frame < 60 * 60 * 2 && watcher.reports.Count < 1; frame++)
        {
            host.Step();
            watcher.AfterFrame(host.Runtime);
            if (frame % 30 == 0)
            {
                fingerprints.Add(SceneFingerprint.Of(host.Scene));
            }
        }

        fingerprints.Add(SceneFingerprint.Of(host.Scene));
        return new Run(watcher.reports, fingerprints);
    }

    [Fact]
    public void Two_games_on_two_threads_play_their_seeds_as_each_plays_alone()
    {
        var alone = new[] { Play(4), Play(7) };

        using var together = new Barrier(2);
        var runs = new Run?[2];
        var faults = new Exception?[2];
        var threads = new Thread[2];
        ulong[] seeds = [4, 7];
        for (var i = 0; i < 2; i++)
        {
            // A for loop has one i for all its closures, so each thread needs its own copy to keep
            // its slot.
            var k = i;
            threads[k] = new Thread(() =>
            {
                try
                {
                    runs[k] = Play(seeds[k], together);
                }
                catch (Exception e)
                {
                    faults[k] = e;
                    // A game that throws before the barrier would leave the other waiting for
                    // ever, and Join with it; leaving the barrier lets the other go on.
                    together.RemoveParticipant();
                }
            });
            threads[k].Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        for (var k = 0; k < 2; k++)
        {
            Assert.Null(faults[k]);
            Assert.Single(alone[k].Reports);
            Assert.Equal(alone[k].Reports, runs[k]!.Reports);
            Assert.Equal(alone[k].Fingerprints, runs[k]!.Fingerprints);
        }

        // Different seeds must end in different worlds, or the equal fingerprints above would
        // prove nothing.
        Assert.NotEqual(alone[0].Fingerprints[^1], alone[1].Fingerprints[^1]);
    }
}
