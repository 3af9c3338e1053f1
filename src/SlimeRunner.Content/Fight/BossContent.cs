using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>
/// The boss: an invisible animated skeleton "Body" that walks and attacks, and a visible physical twin "Ragdoll" whose
/// limbs follow that skeleton while the boss is up and fall limp when it is knocked down. Every ragdoll limb carries
/// its rigid body and a box on "BossBody", so bullets stick to the part they hit and knock it away.
/// </summary>
internal static class BossContent
{
    /// <summary>A limb: where it sits under "Body", its joint in the parent limb, its box and its weight.</summary>
    private sealed record Limb(string Path, Vector3 Joint, Vector3 BoxCentre, Vector3 BoxSize, float Mass);

    /// <summary>The pelvis is "Body" itself: its origin stays at the feet, so the boss walks on the ground.</summary>
    private static readonly Limb Pelvis = new("", Vector3.Zero, new Vector3(0f, 1.6f, 0f), new Vector3(1.8f, 1f, 1.3f), 8f);

    private static readonly Limb[] Limbs =
    [
        new("Chest", new Vector3(0f, 2.1f, 0f), new Vector3(0f, 0.8f, 0f), new Vector3(2.2f, 1.6f, 1.5f), 8f),
        new("Chest/Head", new Vector3(0f, 1.6f, 0f), new Vector3(0f, 0.75f, 0.05f), new Vector3(1.5f, 1.4f, 1.3f), 3f),
        new("Chest/ArmL", new Vector3(-1.25f, 1.3f, 0f), new Vector3(0f, -0.85f, 0f), new Vector3(0.6f, 1.8f, 0.6f), 2f),
        new("Chest/ArmR", new Vector3(1.25f, 1.3f, 0f), new Vector3(0f, -0.85f, 0f), new Vector3(0.6f, 1.8f, 0.6f), 2f),
        new("LegL", new Vector3(-0.55f, 1.3f, 0f), new Vector3(0f, -0.65f, 0f), new Vector3(0.7f, 1.3f, 0.7f), 3f),
        new("LegR", new Vector3(0.55f, 1.3f, 0f), new Vector3(0f, -0.65f, 0f), new Vector3(0.7f, 1.3f, 0.7f), 3f),
    ];

    /// <summary>Fills the stage's "Boss" node: the fighter, its skeleton, its ragdoll and its looks.</summary>
    public static void Build(Node boss)
    {
        boss.AddComponent<Boss>();

        var skeleton = new Node("Body", boss);
        skeleton.AddComponent<Animator>().Controller = BossAnimations.Controller;
        foreach (var limb in Limbs)
        {
            _ = new Node(Name(limb.Path), Parent(skeleton, limb.Path)) { LocalPosition = limb.Joint };
        }

        var ragdoll = new Node("Ragdoll", boss);
        ragdoll.AddComponent<ActiveRagdoll>();
        var pelvis = new Node("Body", ragdoll);
        Physical(pelvis, Pelvis);
        foreach (var limb in Limbs)
        {
            var node = new Node(Name(limb.Path), Parent(pelvis, limb.Path)) { LocalPosition = limb.Joint };
            Physical(node, limb);
        }

        BossLooks.Dress(pelvis);
    }

    private static void Physical(Node node, Limb limb)
    {
        node.Layer = FightLayers.BossBody;
        var box = node.AddComponent<BoxCollider>();
        box.Center = limb.BoxCentre;
        box.Size = limb.BoxSize;
        var body = node.AddComponent<RigidBody>();
        body.Mass = limb.Mass;
        body.IsKinematic = true;
        body.Drag = 0.4f;
        body.AngularDrag = 2f;
    }

    private static string Name(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static Node Parent(Node root, string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? root : root.Find(path[..slash])!;
    }
}
