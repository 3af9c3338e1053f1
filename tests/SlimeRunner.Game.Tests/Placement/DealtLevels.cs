using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Placement;

/// <summary>
/// The roads of seeds 1–20 × 6 levels as real play deals them: an expert run of each seed gives the shared
/// generator's state at the reset into each level (all the placement draws from), and <see cref="Deal"/> lays a
/// level again from that state in a fresh game. The expert runs are played once for every test that shares this.
/// </summary>
public sealed class DealtLevels
{
    public const int Levels = 6;
    public const int Seeds = 20;

    private readonly ulong?[][] _starts = new ulong?[Seeds][];

    public DealtLevels()
    {
        Parallel.For(1, Seeds + 1, new ParallelOptions { MaxDegreeOfParallelism = 4 }, s => _starts[s - 1] = LevelStarts((ulong)s));
    }

    /// <summary>The generator's state at the reset into <paramref name="level"/> of seed <paramref name="seed"/>'s expert run.</summary>
    public ulong Start(ulong seed, int level) =>
        _starts[seed - 1][level - 1] ?? throw new InvalidOperationException($"seed {seed}: the expert run never reached level {level}");

    /// <summary>The generator's state at the reset into each level of an expert run (index 0: the seeded start).</summary>
    private static ulong?[] LevelStarts(ulong seed)
    {
        var starts = new ulong?[Levels];
        using var host = new HeadlessHost(seed);
        starts[0] = host.Runtime.Random.State;
        GameScene.Load(host.Runtime);
        var playing = 1;
        GameObserver.ManagersResetHandle = (() =>
        {
            var level = LevelController.instance!.current_level;
            if (level != playing && starts[level - 1] is null)
            {
                starts[level - 1] = host.Runtime.Random.State;
            }

            playing = level;
        }) + GameObserver.ManagersResetHandle;
        host.Runtime.InputSource = new AutoPilot();
        for (var i = 0; i < 60 * 60 * 20 && starts[Levels - 1] is null; i++)
        {
            host.Step();
        }

        return starts;
    }

    /// <summary>A fresh game on <paramref name="level"/>, its road laid from the state real play had there; nothing moved yet.</summary>
    public HeadlessHost Deal(ulong seed, int level)
    {
        var host = new HeadlessHost(seed);
        GameScene.Load(host.Runtime);
        host.Step();
        var levels = LevelController.instance!;
        while (levels.current_level != level)
        {
            levels.GameLevelUp();
        }

        host.Runtime.Random.State = Start(seed, level);
        PanelController.instance!.ResetHandle();
        var roads = levels.GetCurrentGameRoad().Parent!;
        for (var i = 0; i < roads.ChildCount; i++)
        {
            roads.GetChild(i).SetActive(i == level - 1);
        }

        return host;
    }
}
