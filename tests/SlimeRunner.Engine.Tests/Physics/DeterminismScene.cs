using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Physics;

/// <summary>
/// A small physics scene whose outcome must not depend on the process it runs in: a 4 × 3 wall of dynamic bricks
/// walked through by a kinematic box, then a trigger laid over every brick at once. Its outcome is written as text
/// (positions as raw bits, then the order of the trigger notices) so that two processes can be compared.
/// </summary>
internal static class DeterminismScene
{
    /// <summary>Set in a child process's environment: the process plays the scene, prints it and exits.</summary>
    public const string ChildVariable = "SLIMERUNNER_DETERMINISM_CHILD";

    public const int Bricks = 12;

    public static Vector3 BrickStart(int i) => new(i % 4 - 1.5f, 0.5f + i / 4, 5f);

    /// <summary>
    /// Runs the scene in this process and returns its outcome and the bricks' final positions. <paramref name="between"/>
    /// runs after each brick is made (to make physics objects elsewhere in between).
    /// </summary>
    public static (string Outcome, Vector3[] Final) Play(Action? between = null)
    {
        using var host = new HeadlessHost(frameLength: GameClock.FixedStep);
        var scene = host.Scene;
        var ground = new Node("Ground", scene) { Position = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        var bricks = new Node[Bricks];
        for (var i = 0; i < Bricks; i++)
        {
            var brick = new Node("Brick" + i.ToString(CultureInfo.InvariantCulture), scene) { Position = BrickStart(i) };
            brick.AddComponent<BoxCollider>().Size = Vector3.One;
            brick.AddComponent<RigidBody>();
            bricks[i] = brick;
            between?.Invoke();
        }

        var pusher = new Node("Pusher", scene) { Position = new Vector3(0f, 0.6f, 0f) };
        pusher.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
        pusher.AddComponent<RigidBody>().IsKinematic = true;

        var sweeper = new Node("Sweeper", scene) { Position = new Vector3(0f, 0f, -30f) };
        var sweep = sweeper.AddComponent<BoxCollider>();
        sweep.Size = new Vector3(30f, 12f, 30f);
        sweep.IsTrigger = true;
        sweeper.AddComponent<RigidBody>().IsKinematic = true;
        var log = sweeper.AddComponent<TriggerLog>();

        for (var step = 0; step < 200; step++)
        {
            pusher.Position += new Vector3(0f, 0f, 3f * GameClock.FixedStep);
            host.RunFrames(1);
        }

        pusher.SetActive(false);
        sweeper.Position = new Vector3(0f, 5f, 5f); // over every brick in one step
        host.RunFrames(2);

        var text = new StringBuilder();
        var final = new Vector3[Bricks];
        for (var i = 0; i < Bricks; i++)
        {
            var p = bricks[i].Position;
            final[i] = p;
            text.Append(BitConverter.SingleToInt32Bits(p.X).ToString("x8", CultureInfo.InvariantCulture)).Append(' ')
                .Append(BitConverter.SingleToInt32Bits(p.Y).ToString("x8", CultureInfo.InvariantCulture)).Append(' ')
                .Append(BitConverter.SingleToInt32Bits(p.Z).ToString("x8", CultureInfo.InvariantCulture)).Append('\n');
        }

        text.Append("notices");
        foreach (var other in log.Others)
        {
            text.Append(' ').Append(other.Node.Name);
        }

        return (text.Append('\n').ToString(), final);
    }

    /// <summary>
    /// The entry of the child process. The test assembly is started with <c>dotnet exec</c>; its generated entry point
    /// does nothing, so the scene runs from here, before it, and the process ends.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Lets the test assembly act as the child process of its own test.")]
    internal static void RunAsChild()
    {
        if (Environment.GetEnvironmentVariable(ChildVariable) != "1")
        {
            return;
        }

        Console.Out.Write(Play().Outcome);
        Console.Out.Flush();
        Environment.Exit(0);
    }
}
