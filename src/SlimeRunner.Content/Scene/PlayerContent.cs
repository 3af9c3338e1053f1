using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>
/// The player template: a slime whose ten body parts grow from small to big, ten forms (face and finery for each
/// size), ten hanging slimes where merging wild slimes land, the gun in its holster, the shield and the camera targets.
/// </summary>
internal static class PlayerContent
{
    public const int Parts = 10;

    /// <summary>Radius of body part <paramref name="k"/>: the slime grows by about a tenth of a unit per merge.</summary>
    public static float Radius(int k) => 0.52f + 0.1f * k;

    public static Node BuildTemplate()
    {
        var root = new Node("Player");
        var player = root.AddComponent<Player>();
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0.8f, 0f);
        collider.Size = new Vector3(1.4f, 1.6f, 1.4f);
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var bodyNode = new Node("Body", root);
        bodyNode.AddComponent<Animator>().Controller = PlayerAnimations.Body;

        var parts = new Node("SlimeParts", bodyNode);
        var partNodes = new Node[Parts];
        for (var k = 0; k < Parts; k++)
        {
            partNodes[k] = BodyPart(parts, k);
        }

        player._slime_parts = partNodes;

        var forms = new Node("SlimeForms", bodyNode);
        for (var k = 0; k < Parts; k++)
        {
            SlimeLooks.Form(forms, k).SetActive(k == 0);
        }

        var hanging = new Node("HangSlimes", bodyNode);
        for (var k = 0; k < Parts; k++)
        {
            HangSlime(hanging, k);
        }

        var holster = new Node("Holster", root) { LocalPosition = new Vector3(0f, 1.1f, 0.4f) };
        var gun = new Node("SlimeGun", holster);
        SlimeLooks.Gun(gun);
        FightContent.AddGun(gun);

        var shield = new Node("SlimeShield", root) { LocalPosition = new Vector3(0f, 0.9f, 0f), LocalScale = Vector3.Zero };
        Looks.Sphere(shield, "Bubble", Vector3.Zero, 2.4f, Palette.Shield);

        _ = new Node("MainFollowTarget", root)
        {
            LocalPosition = StageContent.RunnerView,
            LocalEulerAngles = new Vector3(StageContent.RunnerViewPitch, 0f, 0f),
        };
        _ = new Node("MainFollowTarget2", root)
        {
            LocalPosition = new Vector3(0.4f, 2.7f, -3.8f),
            LocalEulerAngles = new Vector3(12f, 0f, 0f),
        };
        return root;
    }

    /// <summary>
    /// A body part: the part node, its model (child 0, the "wave" animator) and under the model the skinned mesh
    /// (child 0) and its bones; children 2, 4 and 6 are the bones a trap pulls, resting at the model's origin.
    /// </summary>
    private static Node BodyPart(Node parts, int k)
    {
        var part = new Node("Part" + (k + 1), parts);
        part.SetActive(false);
        var model = new Node("Model", part) { LocalScale = new Vector3(Radius(k)) };
        model.AddComponent<Animator>().Controller = PlayerAnimations.Wave;
        var skin = new Node("Skin", model);
        var root = new Node("Root", model);
        var left = new Node("BackLeft", model);
        _ = new Node("Eye", model) { LocalPosition = new Vector3(0f, 1f, 0.8f) };
        var top = new Node("BackTop", model);
        _ = new Node("Belly", model) { LocalPosition = new Vector3(0f, 0.5f, 0.9f) };
        var right = new Node("BackRight", model);
        SlimeLooks.Skin(skin, [root, left, top, right], SlimeLooks.PartColour(k));
        return part;
    }

    /// <summary>
    /// A hanging slime, hidden until a merge lands on it: a small slime ("UpBody") that shrinks while the change ball
    /// grows and flashes in, and the hips of its rig.
    /// </summary>
    private static void HangSlime(Node hanging, int k)
    {
        var r = Radius(k);
        var hang = new Node("Hang" + (k + 1), hanging) { LocalPosition = new Vector3(0f, 1.35f * r + 0.15f, -0.1f) };
        hang.SetActive(false);
        var up = new Node("UpBody", hang);
        SlimeLooks.WildSlime(up, 0.42f);
        var ball = new Node("ChangeBall", hang) { LocalScale = Vector3.Zero };
        SlimeLooks.ChangeBall(new Node("Ball", ball), SlimeLooks.PartColour(k));
        _ = new Node("mixamorig:Hips", new Node("Ragdoll", hang));
    }
}
