using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Fight;

/// <summary>Small stand-ins for what the fight's content provides: a bullet template, a boss body, a brick wall.</summary>
internal static class BulletParts
{
    public const float Radius = 0.3f;

    /// <summary>
    /// A bullet laid out as the game's: "Armature" with "Root" first and six side bones on springs around it. The root
    /// is kinematic, with a solid sphere first and a larger trigger second.
    /// </summary>
    public static Node Template()
    {
        var bullet = new Node("SlimeBullet");
        bullet.AddComponent<SlimeBullet>();
        var armature = new Node("Armature", bullet);
        var root = new Node("Root", armature);
        Vector3[] sides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var bones = new Node[sides.Length];
        for (var i = 0; i < sides.Length; i++)
        {
            bones[i] = new Node("Bone" + (i + 1), armature) { LocalPosition = sides[i] * Radius };
        }

        SoftSphereCreator.Build(root, bones, ColliderCreator.ColliderShape.Sphere, 0.1f, 0.05f, 1f, "Default", true, false, RigidBodyConstraints.FreezeRotation, 100f, 0.2f);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = Radius;
        trigger.IsTrigger = true;
        return bullet;
    }

    /// <summary>A fighter with two body parts on "BossBody", each a node with a box and a floating rigid body, as a boss that is down.</summary>
    public static (FakeFighter Fighter, Node PartA, Node PartB) Boss(Node parent, Vector3 at)
    {
        var node = new Node("BossBodyOwner", parent) { Position = at };
        var fighter = node.AddComponent<FakeFighter>();
        var body = new Node("Bones", node);
        return (fighter, Part(body, "Chest", Vector3.Zero), Part(body, "Arm", new Vector3(1f, 0f, 0f)));
    }

    public static Node Wall(Node parent, Vector3 at)
    {
        var wall = new Node("Wall", parent) { Position = at, Layer = Layers.NameToLayer("BrickWall") };
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.5f);
        return wall;
    }

    public static Collider ColliderOf(Node node) => node.GetComponent<Collider>()!;

    private static Node Part(Node parent, string name, Vector3 local)
    {
        var part = new Node(name, parent) { LocalPosition = local, Layer = Layers.NameToLayer("BossBody") };
        part.AddComponent<BoxCollider>();
        part.AddComponent<RigidBody>().UseGravity = false;
        return part;
    }
}
