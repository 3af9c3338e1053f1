using System.Numerics;

namespace SlimeRunner.Bench.Physics;

/// <summary>
/// A level's worth of physics, shared by both worlds: a ground, 400 static triggers in four lanes along a 30-unit
/// track, five walls of 12 dynamic fragments on the track, a kinematic runner box that runs the track at 3 units
/// per second (and jumps back to its start), and 10 soft bullets of 7 bones held by springs, each root moved
/// along a circle by game code. Every lap the walls are stacked again and given the same shove.
/// </summary>
internal static class Level
{
    public const float Dt = 0.02f;
    public const int LapSteps = 500;
    public const int TriggerCount = 400;
    public const int FragmentCount = 60;
    public const int BulletCount = 10;
    public const int BonesPerBullet = 7;
    public const float Spring = 100f;
    public const float Damper = 0.2f;
    public static readonly Vector3 FragmentSize = new(0.5f);
    public static readonly Vector3 TriggerSize = new(0.4f);
    public static readonly Vector3 RunnerSize = new(1f);

    public static Vector3 TriggerPosition(int i) => new(-1.5f + (i % 4), 0.5f, 1f + (i / 4) * 0.3f);

    public static Vector3 FragmentPosition(int i)
    {
        var wall = i / 12;
        var k = i % 12;
        return new Vector3(((k % 3) - 1) * 0.52f, 0.26f + (k / 3) * 0.52f, 5f + wall * 5f);
    }

    public static Vector3 Shove(int i) => new(((i * 7) % 5 - 2) * 0.3f, 0.5f, 0f);

    public static Vector3 RunnerPosition(int step) => new(0f, 0.5f, (step % LapSteps) * 0.06f);

    public static Vector3 BulletCentre(int bullet, int step)
    {
        var a = step * 0.05f + bullet * 0.6f;
        return new Vector3(MathF.Cos(a) * 4f, 3f + bullet * 0.2f, 15f + MathF.Sin(a) * 4f);
    }

    /// <summary>Rest offsets of a bullet's bones from its root (index 0 is the root).</summary>
    public static Vector3 BoneOffset(int bone) => bone switch
    {
        1 => new Vector3(0.3f, 0f, 0f),
        2 => new Vector3(-0.3f, 0f, 0f),
        3 => new Vector3(0f, 0.3f, 0f),
        4 => new Vector3(0f, -0.3f, 0f),
        5 => new Vector3(0f, 0f, 0.3f),
        6 => new Vector3(0f, 0f, -0.3f),
        _ => Vector3.Zero,
    };
}
