using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>
/// The slime bullet template: "Armature" with the centre bone "Root" and six side bones around it on springs, and a
/// skinned blob drawn over them. The root is kinematic (the gun pushes it); the side bones trail on their springs,
/// so the blob stretches in flight and splats where its bones stick.
/// </summary>
internal static class BulletContent
{
    public const float Radius = 0.3f;

    /// <summary>The root's trigger reaches past the side bones, so it touches first and the blob goes soft in time.</summary>
    public const float TriggerRadius = 0.45f;

    private const float Spring = 160f;
    private const float Damper = 2.5f;

    private static readonly Color Goo = Color.FromHex(0x6BE37A);

    /// <summary>Side bone directions by child index 1 to 6.</summary>
    private static readonly Vector3[] Sides =
    [
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    ];

    public static Node Template()
    {
        var bullet = new Node("SlimeBullet");
        bullet.AddComponent<SlimeBullet>();
        var armature = new Node("Armature", bullet);
        var root = new Node("Root", armature);
        var sides = new Node[Sides.Length];
        for (var i = 0; i < sides.Length; i++)
        {
            sides[i] = new Node("Bone" + (i + 1), armature) { LocalPosition = Sides[i] * Radius };
        }

        // Built now rather than by a soft-sphere component: each bullet needs its joints the moment it is made.
        SoftSphereCreator.Build(root, sides, ColliderCreator.ColliderShape.Sphere, 0.12f, 0.07f, 1f, "Default", true, false, RigidBodyConstraints.FreezeRotation, Spring, Damper);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.IsTrigger = true;

        Blob(new Node("Blob", bullet), root, sides);
        return bullet;
    }

    /// <summary>A ball skinned to the root and, for each vertex, the side bones it faces most.</summary>
    private static void Blob(Node blob, Node root, Node[] sides)
    {
        var mesh = MeshFactory.Sphere(Radius * 1.15f, 14, 10);
        var vertices = mesh.Vertices;
        var weights = new BoneWeight[vertices.Length];
        Span<(int Bone, float Weight)> best = stackalloc (int, float)[3];
        for (var v = 0; v < vertices.Length; v++)
        {
            var d = vertices[v].LengthSquared() > 0f ? Vector3.Normalize(vertices[v]) : Vector3.UnitY;
            best.Clear();
            for (var s = 0; s < Sides.Length; s++)
            {
                var facing = MathF.Max(0f, Vector3.Dot(d, Sides[s]));
                var w = facing * facing;
                for (var k = 0; k < best.Length; k++)
                {
                    if (w > best[k].Weight)
                    {
                        for (var m = best.Length - 1; m > k; m--)
                        {
                            best[m] = best[m - 1];
                        }

                        best[k] = (s + 1, w);
                        break;
                    }
                }
            }

            weights[v] = new BoneWeight(0, 0.25f, best[0].Bone, best[0].Weight, best[1].Bone, best[1].Weight, best[2].Bone, best[2].Weight).Normalized();
        }

        mesh.BoneWeights = weights;
        var skin = blob.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        skin.Material = new Material(Goo, "Goo") { Emission = Goo * 0.15f };
        skin.Bones = [root, .. sides];
        skin.RootBone = root;
        skin.BindToCurrentPose();
    }
}
