/*
 * Hangs coloured shapes on the nodes of a limb tree that already exists, so the boss is seen
 * wherever the physics puts those limbs. Dress covers the pelvis and chest itself, then passes the
 * head, both arms and both legs to one helper per kind of limb. BossContent.Build calls it last,
 * once the limbs are in place. Positions are local to the limb's node, whose origin is its joint.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>The boss's looks: a big purple brute with golden horns, a lighter belly and an angry face, on its ragdoll limbs.</summary>
internal static class BossLooks
{
    private static readonly Color Hide = Color.FromHex(0x8E63E8);
    private static readonly Color HideDark = Color.FromHex(0x6A43C4);
    private static readonly Color Belly = Color.FromHex(0xD2BFFF);
    private static readonly Color Shorts = Color.FromHex(0x3C2A78);
    /// <summary>
    /// Also colours the belt and the arm cuffs, so a change here reaches past the horns.
    /// </summary>
    private static readonly Color Horn = Color.FromHex(0xFFD166);
    private static readonly Color Mouth = Color.FromHex(0x3A1238);

    /// <summary>Puts the looks under the ragdoll's pelvis "Body" and its limbs, which the physics moves.</summary>
    public static void Dress(Node pelvis)
    {
        Looks.Ellipsoid(pelvis, "LookHips", new Vector3(0f, 1.65f, 0f), new Vector3(2f, 1.25f, 1.5f), Shorts);
        Looks.LocalBox(pelvis, "LookBelt", new Vector3(0f, 2.05f, 0f), new Vector3(2.05f, 0.25f, 1.55f), Horn, rounded: true);

        // Limbs are looked up by name and used unchecked, so renaming one in BossContent's table
        // means renaming it here.
        var chest = pelvis.Find("Chest")!;
        Looks.Ellipsoid(chest, "LookChest", new Vector3(0f, 0.85f, 0f), new Vector3(2.5f, 2f, 1.75f), Hide);
        Looks.Ellipsoid(chest, "LookBelly", new Vector3(0f, 0.65f, 0.55f), new Vector3(1.5f, 1.3f, 0.8f), Belly);
        Looks.Sphere(chest, "LookShoulderL", new Vector3(-1.15f, 1.3f, 0f), 0.95f, HideDark, small: true);
        Looks.Sphere(chest, "LookShoulderR", new Vector3(1.15f, 1.3f, 0f), 0.95f, HideDark, small: true);

        Head(chest.Find("Head")!);
        Arm(chest.Find("ArmL")!);
        Arm(chest.Find("ArmR")!);
        Leg(pelvis.Find("LegL")!);
        Leg(pelvis.Find("LegR")!);
    }

    private static void Head(Node head)
    {
        Looks.Ellipsoid(head, "LookHead", new Vector3(0f, 0.75f, 0f), new Vector3(1.65f, 1.45f, 1.45f), Hide);
        // Side mirrors the face across X = 0; the face looks along the head's +Z.
        foreach (var side in new[] { -1f, 1f })
        {
            Looks.Sphere(head, "LookEye", new Vector3(0.36f * side, 0.9f, 0.6f), 0.46f, Color.White, small: true);
            Looks.Sphere(head, "LookPupil", new Vector3(0.33f * side, 0.86f, 0.8f), 0.2f, Palette.Ink, small: true);
            var brow = Looks.LocalBox(head, "LookBrow", new Vector3(0.36f * side, 1.18f, 0.7f), new Vector3(0.5f, 0.12f, 0.12f), Palette.Ink);
            // A positive Z turn lifts the +X end, so each brow's outer end rises and its inner end
            // dips into a frown.
            brow.LocalEulerAngles = new Vector3(0f, 0f, 18f * side);
            var horn = Looks.Cone(head, "LookHorn", new Vector3(0.6f * side, 1.45f, 0f), 0.42f, 0.75f, Horn);
            // The opposite sign to the brows leans each horn's top outward.
            horn.LocalEulerAngles = new Vector3(0f, 0f, -28f * side);
            Looks.Cone(head, "LookTooth", new Vector3(0.22f * side, 0.36f, 0.72f), 0.14f, 0.2f, Color.White).LocalEulerAngles = new Vector3(180f, 0f, 0f);
        }

        Looks.Ellipsoid(head, "LookMouth", new Vector3(0f, 0.38f, 0.62f), new Vector3(0.75f, 0.22f, 0.3f), Mouth, small: true);
    }

    /// <summary>
    /// All parts sit at X = 0, so one method serves both arms; they hang from the shoulder joint
    /// toward negative Y.
    /// </summary>
    private static void Arm(Node arm)
    {
        Looks.Cylinder(arm, "LookArm", new Vector3(0f, -0.6f, 0f), 0.55f, 1.25f, Hide);
        Looks.Sphere(arm, "LookFist", new Vector3(0f, -1.45f, 0.05f), 0.85f, HideDark);
        Looks.LocalBox(arm, "LookCuff", new Vector3(0f, -1.05f, 0f), new Vector3(0.7f, 0.18f, 0.7f), Horn, rounded: true);
    }

    /// <summary>
    /// The hip joint is 1.3 above the feet, so the foot's centre at -1.12 rests 0.18 above them on
    /// a straight leg.
    /// </summary>
    private static void Leg(Node leg)
    {
        Looks.Cylinder(leg, "LookLeg", new Vector3(0f, -0.55f, 0f), 0.68f, 1.1f, HideDark);
        Looks.Ellipsoid(leg, "LookFoot", new Vector3(0f, -1.12f, 0.18f), new Vector3(0.85f, 0.42f, 1.1f), Hide, small: true);
    }
}
