using System.Diagnostics;
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Physics;

/// <summary>
/// Replays are played in a new process, so physics must give the same bits there. Jitter keeps its broad-phase
/// pairs in a set hashed with <see cref="HashCode"/>, whose seed is random per process and cannot be changed inside
/// one: only a second process shows whether that order leaks into the results.
/// </summary>
public sealed class DeterminismTests
{
    [Fact]
    public void A_second_process_plays_the_wall_scene_to_the_same_bits_and_notices()
    {
        var (outcome, final) = DeterminismScene.Play();
        var moved = 0;
        for (var i = 0; i < final.Length; i++)
        {
            if (Vector3.Distance(DeterminismScene.BrickStart(i), final[i]) > 0.2f)
            {
                moved++;
            }
        }

        Assert.True(moved >= 4, $"only {moved} bricks moved: the scene no longer tests contacts");
        var notices = outcome[outcome.IndexOf("notices", StringComparison.Ordinal)..].Split(' ');
        Assert.Equal(DeterminismScene.Bricks, notices.Count(n => n.StartsWith("Brick", StringComparison.Ordinal)));

        var child = RunChild();
        Assert.Equal(outcome, child);
    }

    /// <summary>
    /// Beginnings found in one step reach their handlers in the order the colliders took part, not in the order of
    /// Jitter's broad-phase tree (whose shape depends on the order contacts woke bodies up).
    /// </summary>
    [Fact]
    public void Trigger_notices_of_one_step_come_in_collider_order()
    {
        using var host = new HeadlessHost(frameLength: GameClock.FixedStep);
        var scene = host.Scene;
        // Made in an order that is neither left to right nor right to left.
        int[] order = [5, 0, 7, 2, 6, 1, 4, 3];
        var goods = new List<Node>();
        foreach (var slot in order)
        {
            var node = new Node("Goods", scene) { Position = new Vector3(slot * 1.5f - 5f, 0f, 10f) };
            node.AddComponent<BoxCollider>().Size = Vector3.One;
            goods.Add(node);
        }

        var sweeper = new Node("Sweeper", scene) { Position = Vector3.Zero };
        var box = sweeper.AddComponent<BoxCollider>();
        box.Size = new Vector3(14f, 1f, 1f);
        box.IsTrigger = true;
        sweeper.AddComponent<RigidBody>().IsKinematic = true;
        var log = sweeper.AddComponent<TriggerLog>();
        host.RunFrames(3);

        sweeper.Position = new Vector3(0f, 0f, 10f); // lands on all of them in one step
        host.RunFrames(2);

        Assert.Equal(goods.Count, log.Count);
        for (var i = 0; i < goods.Count; i++)
        {
            Assert.Same(goods[i], log.Others[i].Node);
        }
    }

    /// <summary>
    /// Jitter numbers shapes, bodies and constraints from one counter shared by every world in the process, and solves
    /// contacts in the order of those numbers. Another world making bodies in between changes the numbers a world
    /// gets but not their order, so its play stays the same to the bit.
    /// </summary>
    [Fact]
    public void Bodies_made_in_another_world_in_between_do_not_change_a_worlds_play()
    {
        var alone = DeterminismScene.Play().Outcome;

        using var other = new HeadlessHost();
        var made = 0;
        var interleaved = DeterminismScene.Play(() =>
        {
            for (var i = 0; i < 3 + made % 4; i++)
            {
                var node = new Node("Noise", other.Scene) { Position = new Vector3(made * 3f, 0f, 0f) };
                node.AddComponent<BoxCollider>();
                node.AddComponent<RigidBody>();
            }

            made++;
        }).Outcome;

        Assert.Equal(DeterminismScene.Bricks, made);
        Assert.Equal(alone, interleaved);
    }

    /// <summary>
    /// The program compiles the physics code on a throwaway world on another thread while the game's world is being
    /// built: a whole throwaway world made, stepped and dropped in between changes nothing either.
    /// </summary>
    [Fact]
    public void The_code_warm_up_world_made_in_between_does_not_change_a_worlds_play()
    {
        var alone = DeterminismScene.Play().Outcome;
        var warmedUp = DeterminismScene.Play(PhysicsWorld.PrepareCode).Outcome;
        Assert.Equal(alone, warmedUp);
    }

    /// <summary>Starts this test assembly again as a plain program that plays the scene and prints its outcome.</summary>
    private static string RunChild()
    {
        var assembly = typeof(DeterminismScene).Assembly.Location;
        var directory = Path.GetDirectoryName(assembly)!;
        var name = Path.GetFileNameWithoutExtension(assembly);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = directory,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add("--runtimeconfig");
        start.ArgumentList.Add(Path.Combine(directory, name + ".runtimeconfig.json"));
        start.ArgumentList.Add("--depsfile");
        start.ArgumentList.Add(Path.Combine(directory, name + ".deps.json"));
        start.ArgumentList.Add(assembly);
        start.Environment[DeterminismScene.ChildVariable] = "1";

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the child process did not finish");
        Assert.True(process.ExitCode == 0, $"the child process failed ({process.ExitCode}): {stderr.Result}");
        return stdout;
    }

    private static string DotnetHost()
    {
        var path = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(path) && File.Exists(path))
        {
            return path;
        }

        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
