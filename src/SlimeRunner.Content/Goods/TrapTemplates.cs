using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>
/// The trap manager's five modules, each modelled on the ground height its place in the cycle gives it:
/// 0 a spine gate at both road edges (line sunk 0.2), 1 a half-buried saw across the road (sunk 1), 2 the side pipe whose first child
/// the manager turns to face the road from either edge (sunk 1), 3 a small spine field (raised 0.02), 4 a floating
/// spiked ball (raised 0.4). Every collider node carries its "TrapPoint", where the lost part is pulled to.
/// </summary>
internal static class TrapTemplates
{
    private static readonly Color Steel = Color.FromHex(0xD9E2EC);
    private static readonly Color SteelDark = Color.FromHex(0x7B8794);
    private static readonly Color Warning = Color.FromHex(0xFFC93C);
    private static readonly Color Danger = Color.FromHex(0xE8505B);
    private static readonly Color PipeGreen = Color.FromHex(0x2FB36B);

    public static Node[] Modules() => [SpineGate(), SawTrap(), SidePipe(), SpineField(), SpikeBall()];

    /// <summary>Spines at both road edges with a clear lane between: keep to the middle.</summary>
    public static Node SpineGate()
    {
        var root = new Node("SpineGate");
        root.AddComponent<GroundSpineGroup>();
        const float ground = 0.2f;
        foreach (var x in new[] { -2.45f, 2.45f })
        {
            Spine(root, new Vector3(x, ground, 0f), new Vector3(1.0f, 0.9f, 1.0f), 5);
            GoodsMarks.Shadow(root, new Vector3(x, ground, 0f), 1.3f, 1.3f);
            GoodsMarks.HazardPointer(root, new Vector3(x, ground, 0f));
        }

        // Warning posts at the outer edge tell the gate from afar.
        foreach (var x in new[] { -3.1f, 3.1f })
        {
            Looks.Cylinder(root, "Post", new Vector3(x, ground + 0.6f, 0f), 0.16f, 1.2f, Danger);
            Looks.Sphere(root, "Lamp", new Vector3(x, ground + 1.3f, 0f), 0.26f, Warning, small: true);
        }

        return root;
    }

    /// <summary>A round saw spinning up out of a slot across the road, its teeth facing the runner.</summary>
    public static Node SawTrap()
    {
        var root = new Node("SawTrap") { Tag = "RoadGoods" };
        root.AddComponent<Trap>();
        const float ground = 1f;
        var collider = root.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Center = new Vector3(0f, ground + 0.35f, 0f);
        collider.Size = new Vector3(1.4f, 0.7f, 0.4f);
        _ = new Node("TrapPoint", root) { LocalPosition = new Vector3(0f, ground + 0.45f, 0f) };
        root.AddComponent<Animator>().Controller = GoodsAnimations.Saw;

        Looks.LocalBox(root, "Slot", new Vector3(0f, ground + 0.01f, 0f), new Vector3(1.9f, 0.04f, 0.4f), Palette.Ink);
        Looks.LocalBox(root, "SlotRimFront", new Vector3(0f, ground + 0.03f, -0.25f), new Vector3(2.0f, 0.06f, 0.1f), Warning);
        Looks.LocalBox(root, "SlotRimBack", new Vector3(0f, ground + 0.03f, 0.25f), new Vector3(2.0f, 0.06f, 0.1f), Warning);
        GoodsMarks.Shadow(root, new Vector3(0f, ground + 0.05f, 0f), 2.2f, 0.9f);
        GoodsMarks.HazardPointer(root, new Vector3(0f, ground, 0f));
        var spinner = new Node("Spinner", root) { LocalPosition = new Vector3(0f, ground - 0.15f, 0f) };
        var facing = new Vector3(90f, 0f, 0f);
        Looks.Cylinder(spinner, "Blade", Vector3.Zero, 1.5f, 0.08f, Steel).LocalEulerAngles = facing;
        Looks.Cylinder(spinner, "Ring", Vector3.Zero, 1.1f, 0.1f, SteelDark).LocalEulerAngles = facing;
        Looks.Cylinder(spinner, "Hub", Vector3.Zero, 0.36f, 0.16f, Danger).LocalEulerAngles = facing;
        for (var i = 0; i < 12; i++)
        {
            var a = i / 12f * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
            var tooth = Looks.Cone(spinner, "Tooth", dir * 0.8f, 0.18f, 0.26f, Steel);
            tooth.LocalRotation = StableMath.Multiply(Euler.LookRotation(dir, Vector3.UnitZ), Euler.ToQuaternion(90f, 0f, 0f));
        }

        return root;
    }

    /// <summary>
    /// A big green pipe lying beside the road with its mouth at the edge, sucking in whoever runs too close. The
    /// first child is the whole pipe, modelled facing +z, so a turn of ±90° faces the road from the left or the right.
    /// </summary>
    public static Node SidePipe()
    {
        var root = new Node("SidePipe");
        root.AddComponent<Pipe>();
        const float ground = 1f;
        var pipe = new Node("PipeBody", root) { Tag = "RoadGoods" };
        var collider = pipe.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Center = new Vector3(0f, ground + 0.7f, 0.95f);
        collider.Size = new Vector3(1.4f, 1.4f, 1.1f);
        _ = new Node("TrapPoint", pipe) { LocalPosition = new Vector3(0f, ground + 0.75f, -0.3f) };
        pipe.AddComponent<Animator>().Controller = GoodsAnimations.Pipe;
        GoodsMarks.Shadow(pipe, new Vector3(0f, ground, 0.5f), 1.5f, 1.4f);
        GoodsMarks.HazardPointer(pipe, new Vector3(0f, ground + 0.4f, 0f));

        var axis = new Vector3(90f, 0f, 0f);
        Looks.Cylinder(pipe, "Tube", new Vector3(0f, ground + 0.75f, -1.2f), 1.3f, 2.4f, PipeGreen).LocalEulerAngles = axis;
        var mouth = new Node("Mouth", pipe) { LocalPosition = new Vector3(0f, ground + 0.75f, 0f) };
        Looks.Draw(new Node("Rim", mouth) { LocalEulerAngles = axis }, MeshFactory.Torus(0.68f, 0.14f, 20, 8), PipeGreen * 1.15f);
        Looks.Cylinder(mouth, "Dark", new Vector3(0f, 0f, -0.08f), 1.2f, 0.04f, Palette.Ink).LocalEulerAngles = axis;
        Looks.LocalBox(pipe, "Stand", new Vector3(0f, ground * 0.5f, -1.2f), new Vector3(1.1f, ground + 0.2f, 1.6f), SteelDark);
        foreach (var z in new[] { -0.5f, -1.9f })
        {
            Looks.Cylinder(pipe, "Band", new Vector3(0f, ground + 0.75f, z), 1.42f, 0.16f, Warning).LocalEulerAngles = axis;
        }

        return root;
    }

    /// <summary>Three spines in a tight triangle; used up after three cuts.</summary>
    public static Node SpineField()
    {
        var root = new Node("SpineField");
        root.AddComponent<GroundSpineGroup>();
        const float ground = -0.02f;
        Spine(root, new Vector3(-0.55f, ground, 0f), new Vector3(0.6f, 0.7f, 0.6f), 3);
        Spine(root, new Vector3(0.55f, ground, 0f), new Vector3(0.6f, 0.7f, 0.6f), 3);
        Spine(root, new Vector3(0f, ground, 0.9f), new Vector3(0.6f, 0.7f, 0.6f), 3);
        GoodsMarks.Shadow(root, new Vector3(0f, ground, 0.4f), 2.0f, 1.9f);
        GoodsMarks.HazardPointer(root, new Vector3(0f, ground, 0.4f));
        return root;
    }

    /// <summary>A spiked ball hovering on a thin post, bobbing and turning.</summary>
    public static Node SpikeBall()
    {
        var root = new Node("SpikeBall") { Tag = "RoadGoods" };
        root.AddComponent<Trap>();
        const float ground = -0.4f;
        var collider = root.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Center = new Vector3(0f, 0.45f, 0f);
        collider.Size = new Vector3(0.95f, 1.0f, 0.95f);
        _ = new Node("TrapPoint", root) { LocalPosition = new Vector3(0f, 0.45f, 0f) };
        root.AddComponent<Animator>().Controller = GoodsAnimations.SpikeBall;

        Looks.Cylinder(root, "Post", new Vector3(0f, ground + 0.42f, 0f), 0.08f, 0.84f, SteelDark);
        Looks.Cylinder(root, "Foot", new Vector3(0f, ground + 0.03f, 0f), 0.6f, 0.06f, SteelDark);
        GoodsMarks.Shadow(root, new Vector3(0f, ground, 0f), 1.1f, 1.1f);
        GoodsMarks.HazardPointer(root, new Vector3(0f, ground, 0f));
        var ball = new Node("Ball", root) { LocalPosition = new Vector3(0f, 0.45f, 0f) };
        Looks.Sphere(ball, "Core", Vector3.Zero, 0.66f, Color.FromHex(0x8A6CF0));
        Vector3[] spikes =
        [
            Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
            Vector3.Normalize(new Vector3(1f, 1f, 1f)), Vector3.Normalize(new Vector3(-1f, 1f, -1f)),
            Vector3.Normalize(new Vector3(1f, -1f, -1f)), Vector3.Normalize(new Vector3(-1f, -1f, 1f)),
        ];
        foreach (var dir in spikes)
        {
            var spike = Looks.Cone(ball, "Spike", dir * 0.4f, 0.2f, 0.3f, Steel);
            spike.LocalRotation = StableMath.Multiply(Euler.LookRotation(dir, MathF.Abs(dir.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY),
                                  Euler.ToQuaternion(90f, 0f, 0f));
        }

        return root;
    }

    /// <summary>One spine patch: a striped plate with steel cones, its own trigger and its "TrapPoint".</summary>
    private static void Spine(Node group, Vector3 at, Vector3 size, int cones)
    {
        var spine = new Node("Spine", group) { Tag = "RoadGoods", LocalPosition = at };
        var collider = spine.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        collider.Size = size;
        _ = new Node("TrapPoint", spine) { LocalPosition = new Vector3(0f, 0.4f, 0f) };
        Looks.LocalBox(spine, "Plate", new Vector3(0f, 0.03f, 0f), new Vector3(size.X, 0.06f, size.Z), SteelDark, rounded: true);
        Looks.LocalBox(spine, "Stripe", new Vector3(0f, 0.065f, 0f), new Vector3(size.X * 0.9f, 0.01f, size.Z * 0.25f), Warning);
        for (var i = 0; i < cones; i++)
        {
            var a = i / (float)cones * MathF.Tau + 0.4f;
            var r = cones > 1 ? size.X * 0.27f : 0f;
            Looks.Cone(spine, "Cone", new Vector3(MathF.Cos(a) * r, 0.06f + size.Y * 0.4f, MathF.Sin(a) * r), size.X * 0.32f, size.Y * 0.8f, Steel);
        }

        Looks.Cone(spine, "Tip", new Vector3(0f, 0.06f + size.Y * 0.45f, 0f), size.X * 0.36f, size.Y * 0.9f, Steel * 1.05f);
    }
}
