using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>
/// The barrier manager's two modules, standing on a line sunk 0.37: a breakable wall of loose bricks (harmless, it
/// bursts) and a bomb (it takes a part). Both stand a few units ahead of their point, so the first barrier line of a
/// road is not on top of the runner's start.
/// </summary>
internal static class BarrierTemplates
{
    /// <summary>How far ahead of its point a barrier stands.</summary>
    public const float Lead = 8.4f;

    private const float Ground = 0.37f;

    private static readonly Color[] BrickColours = [Color.FromHex(0xFF9F68), Color.FromHex(0xFFB88C), Color.FromHex(0xF27E63)];

    public static Node[] Modules() => [BreakWall(), Bomb()];

    /// <summary>A low wall of nine bricks; each brick is a fragment with a kinematic body until the wall breaks.</summary>
    public static Node BreakWall()
    {
        var root = new Node("BreakWall") { Tag = "RoadGoods" };
        root.AddComponent<BreakWall>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, Ground + 0.65f, Lead);
        trigger.Size = new Vector3(2.2f, 1.3f, 0.5f);

        // A floor under the wall, so the bricks tumble onto the road instead of through it.
        var floor = root.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, Ground - 0.1f, Lead + 1.5f);
        floor.Size = new Vector3(5.4f, 0.2f, 5f);

        var size = new Vector3(0.7f, 0.42f, 0.45f);
        for (var row = 0; row < 3; row++)
        {
            var shift = row % 2 == 0 ? 0f : 0.18f;
            for (var column = 0; column < 3; column++)
            {
                var centre = new Vector3((column - 1) * 0.73f + shift, Ground + 0.22f + row * 0.43f, Lead);
                var brick = Looks.LocalBox(root, "Brick", centre, size, BrickColours[(row + column) % BrickColours.Length], rounded: true);
                brick.AddComponent<BoxCollider>();
                var body = brick.AddComponent<RigidBody>();
                body.Mass = 0.4f;
                body.IsKinematic = true;
            }
        }

        return root;
    }

    /// <summary>A round bomb with a lit fuse.</summary>
    public static Node Bomb()
    {
        var root = new Node("Bomb") { Tag = "RoadGoods" };
        root.AddComponent<Bomb>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, Ground + 0.45f, Lead);
        trigger.Size = new Vector3(0.85f, 0.9f, 0.85f);
        root.AddComponent<Animator>().Controller = GoodsAnimations.Bomb;

        GoodsMarks.Shadow(root, new Vector3(0f, Ground, Lead), 1.0f, 1.0f);
        GoodsMarks.HazardPointer(root, new Vector3(0f, Ground, Lead));
        var shell = new Node("Shell", root) { LocalPosition = new Vector3(0f, Ground + 0.45f, Lead) };
        Looks.Sphere(shell, "Body", Vector3.Zero, 0.9f, Color.FromHex(0x3A3760));
        Looks.Sphere(shell, "Shine", new Vector3(-0.17f, 0.2f, -0.28f), 0.2f, Color.FromHex(0x8C89C9), small: true);
        Looks.Cylinder(shell, "Cap", new Vector3(0f, 0.46f, 0f), 0.28f, 0.12f, Color.FromHex(0x7B8794));
        Looks.Cylinder(shell, "Fuse", new Vector3(0.05f, 0.62f, 0f), 0.06f, 0.28f, Color.FromHex(0xB07A52)).LocalEulerAngles = new Vector3(0f, 0f, -20f);
        var spark = new Node("Spark", root) { LocalPosition = new Vector3(0.1f, Ground + 1.23f, Lead) };
        Looks.Sphere(spark, "Glow", Vector3.Zero, 0.18f, Color.FromHex(0xFFE066), small: true).GetComponent<MeshRenderer>()!.Material.Emission =
            Color.FromHex(0xFFB020);
        return root;
    }
}
