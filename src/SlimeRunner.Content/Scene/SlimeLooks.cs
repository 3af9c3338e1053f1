using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>How the slimes look: the growing body parts, the faces and finery of the forms, the wild slime, the gun.</summary>
internal static class SlimeLooks
{
    /// <summary>Body height over radius of the slime blob.</summary>
    public const float Height = 1.55f;

    private static readonly Color[] PartColours =
    [
        Color.FromHex(0x6BE37A), Color.FromHex(0x4FD8A8), Color.FromHex(0x3FC9D9), Color.FromHex(0x4AA8F0), Color.FromHex(0x5B7CF2),
        Color.FromHex(0x8A6CF0), Color.FromHex(0xC16BEA), Color.FromHex(0xF06BC1), Color.FromHex(0xFF8A5B), Color.FromHex(0xFFC93C),
    ];

    private static readonly Lazy<Mesh> BodyBlob = new(() => MeshFactory.Blob(1f, Height, 20, 14));
    private static readonly Lazy<Mesh> SkinnedBlob = new(MakeSkinnedBlob);
    private static readonly Lazy<Mesh> SmallBlob = new(() => MeshFactory.Blob(1f, Height, 14, 9));

    /// <summary>The colour of body part <paramref name="k"/>: green when small, through blue and pink to gold.</summary>
    public static Color PartColour(int k) => PartColours[Math.Clamp(k, 0, PartColours.Length - 1)];

    /// <summary>
    /// The skinned jelly of a body part on <paramref name="skin"/>: bone 0 holds the base, bones 1 to 3 the upper back,
    /// so a trap that pulls them stretches the slime back toward itself.
    /// </summary>
    public static void Skin(Node skin, Node[] bones, Color colour)
    {
        var renderer = skin.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = SkinnedBlob.Value;
        renderer.Bones = bones;
        renderer.RootBone = bones[0];
        renderer.Material = Jelly(colour);
    }

    private static Material Jelly(Color colour) => new(colour, "Jelly") { Emission = colour * 0.12f };

    private static Mesh MakeSkinnedBlob()
    {
        var mesh = MeshFactory.Blob(1f, Height, 20, 14);
        mesh.Name = "SlimePart";
        var vertices = mesh.Vertices;
        var weights = new BoneWeight[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i];
            var back = SmoothStep(-0.1f, 0.9f, -p.Z) * SmoothStep(0.3f, 1.3f, p.Y);
            var pulled = 0.9f * back;
            var left = MathF.Max(0f, -p.X);
            var right = MathF.Max(0f, p.X);
            var top = MathF.Max(0f, 1f - MathF.Abs(p.X));
            var sum = left + right + top;
            weights[i] = new BoneWeight(0, 1f - pulled, 1, pulled * left / sum, 2, pulled * top / sum, 3, pulled * right / sum).Normalized();
        }

        mesh.BoneWeights = weights;
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity];
        return mesh;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Form <paramref name="k"/>: the face and finery that sit on the body of size k. The first form also carries a
    /// small body of its own, so the slime is seen before it has merged anything.
    /// </summary>
    public static Node Form(Node forms, int k)
    {
        var r = PlayerContent.Radius(k);
        var form = new Node("Form" + (k + 1), forms);
        if (k == 0)
        {
            var core = new Node("Core", form) { LocalScale = new Vector3(r * 0.98f) };
            Looks.Draw(core, BodyBlob.Value, PartColour(0), 0.12f);
        }

        Face(form, r);

        // A glossy highlight on the upper back, the side the camera sees while running.
        Looks.Ellipsoid(form, "Gloss", new Vector3(-0.32f * r, 1.22f * r, -0.55f * r), new Vector3(0.34f, 0.2f, 0.1f) * r, Palette.White.WithAlpha(0.8f), small: true)
            .LocalEulerAngles = new Vector3(-40f, 20f, 30f);
        switch (k)
        {
            case >= 9:
                Crown(form, r);
                break;
            case >= 6:
                Bow(form, r);
                break;
            case >= 3:
                Sprout(form, r);
                break;
        }

        return form;
    }

    /// <summary>Eyes with shine, a smile and rosy cheeks on the front of a body of radius <paramref name="r"/>.</summary>
    public static void Face(Node parent, float r)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = Looks.Ellipsoid(parent, "Eye", new Vector3(0.3f * r * side, 1.0f * r, 0.84f * r), new Vector3(0.3f, 0.36f, 0.16f) * r, Palette.White, small: true);
            Looks.Ellipsoid(parent, "Pupil", eye.LocalPosition + new Vector3(0f, -0.02f * r, 0.06f * r), new Vector3(0.18f, 0.24f, 0.1f) * r, Palette.Ink, small: true);
            Looks.Sphere(parent, "Shine", eye.LocalPosition + new Vector3(0.05f * r * side, 0.07f * r, 0.11f * r), 0.07f * r, Palette.White, small: true);
            Looks.Ellipsoid(parent, "Cheek", new Vector3(0.58f * r * side, 0.78f * r, 0.74f * r), new Vector3(0.22f, 0.12f, 0.06f) * r, Palette.Cheek, small: true);
        }

        Looks.Ellipsoid(parent, "Mouth", new Vector3(0f, 0.74f * r, 0.95f * r), new Vector3(0.18f, 0.09f, 0.06f) * r, Palette.Ink, small: true);
    }

    private static void Sprout(Node form, float r)
    {
        var top = new Vector3(0f, Height * r, 0f);
        Looks.Cylinder(form, "Stem", top + new Vector3(0f, 0.12f, 0f), 0.08f, 0.3f, Palette.SlimeDark);
        var leaf = Looks.Ellipsoid(form, "Leaf", top + new Vector3(0.16f, 0.3f, 0f), new Vector3(0.4f, 0.12f, 0.22f), Palette.Grass, small: true);
        leaf.LocalEulerAngles = new Vector3(0f, 0f, 25f);
        var leaf2 = Looks.Ellipsoid(form, "Leaf2", top + new Vector3(-0.14f, 0.26f, 0f), new Vector3(0.32f, 0.1f, 0.2f), Palette.Grass, small: true);
        leaf2.LocalEulerAngles = new Vector3(0f, 0f, -25f);
    }

    private static void Bow(Node form, float r)
    {
        var at = new Vector3(0.45f * r, 1.32f * r, 0.35f * r);
        var bow = Color.FromHex(0xFF4F8B);
        Looks.Cone(form, "BowLeft", at + new Vector3(-0.16f, 0f, 0f), 0.3f, 0.34f, bow).LocalEulerAngles = new Vector3(0f, 0f, -90f);
        Looks.Cone(form, "BowRight", at + new Vector3(0.16f, 0f, 0f), 0.3f, 0.34f, bow).LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Looks.Sphere(form, "Knot", at, 0.16f, bow * 0.85f, small: true);
    }

    private static void Crown(Node form, float r)
    {
        var top = new Vector3(0f, Height * r - 0.05f, -0.05f);
        Looks.Cylinder(form, "Band", top + new Vector3(0f, 0.12f, 0f), 0.75f, 0.24f, Palette.Gold);
        for (var i = 0; i < 5; i++)
        {
            var a = i / 5f * MathF.Tau;
            Looks.Cone(form, "Spike", top + new Vector3(MathF.Sin(a) * 0.3f, 0.38f, MathF.Cos(a) * 0.3f), 0.18f, 0.3f, Palette.Gold);
        }

        Looks.Sphere(form, "Jewel", top + new Vector3(0f, 0.14f, 0.38f), 0.14f, Color.FromHex(0xFF4F8B), small: true);
    }

    /// <summary>A small wild slime of radius <paramref name="r"/>: lime jelly with a face.</summary>
    public static void WildSlime(Node node, float r)
    {
        var body = new Node("Jelly", node) { LocalScale = new Vector3(r) };
        Looks.Draw(body, SmallBlob.Value, Color.FromHex(0xB6F05A), 0.12f);
        Face(node, r);
    }

    /// <summary>The change ball's mesh: the new part's colour, and a second white material that flashes in.</summary>
    public static void ChangeBall(Node ball, Color colour)
    {
        var renderer = Looks.Draw(ball, MeshFactory.Sphere(0.6f, 14, 9), colour, 0.2f);
        renderer.Materials = [renderer.Material, new Material(Palette.White.WithAlpha(0f), "Flash") { Emission = Palette.White * 0.6f }];
    }

    /// <summary>A chunky toy blaster, pointing along +z.</summary>
    public static void Gun(Node gun)
    {
        Looks.LocalBox(gun, "Grip", new Vector3(0f, -0.22f, -0.12f), new Vector3(0.2f, 0.4f, 0.22f), Color.FromHex(0x5B3FA8), rounded: true);
        Looks.LocalBox(gun, "Frame", new Vector3(0f, 0f, 0.1f), new Vector3(0.34f, 0.3f, 0.7f), Color.FromHex(0x8A6CF0), rounded: true);
        var barrel = Looks.Cylinder(gun, "Barrel", new Vector3(0f, 0.02f, 0.6f), 0.2f, 0.5f, Color.FromHex(0xFFC93C));
        barrel.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Looks.Sphere(gun, "Tank", new Vector3(0f, 0.26f, 0f), 0.34f, Color.FromHex(0x6BE37A).WithAlpha(0.9f));
        _ = new Node("FirePoint", gun) { LocalPosition = new Vector3(0f, 0.02f, 0.88f) };
    }
}
