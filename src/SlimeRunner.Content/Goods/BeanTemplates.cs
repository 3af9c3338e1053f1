using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>
/// The two beans: glossy jelly beans floating over the road, green (template 0, cell 1) and red (template 1, cell 2).
/// Each bean's whole look is the one mesh on its root, so it vanishes at once when eaten.
/// </summary>
internal static class BeanTemplates
{
    private static readonly Lazy<Mesh> GreenMesh = new(() => BeanMesh("GreenBean", Color.FromHex(0x6BE37A)));
    private static readonly Lazy<Mesh> RedMesh = new(() => BeanMesh("RedBean", Color.FromHex(0xFF5D73)));

    public static Node Green()
    {
        var root = Root<GreenBean>("GreenBean", GreenMesh.Value);
        GoodsEffects.BeanSmoke(new Node("BeanSmokeFX", root));
        return root;
    }

    public static Node Red()
    {
        var root = Root<RedBean>("RedBean", RedMesh.Value);
        GoodsEffects.RedBeanSparks(new Node("RedBeanFX", root));
        return root;
    }

    private static Node Root<T>(string name, Mesh mesh) where T : Bean, new()
    {
        var root = new Node(name) { Tag = "RoadGoods" };
        root.AddComponent<T>();
        var collider = root.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(0.55f, 0.7f, 0.5f);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(Color.White, name) { Emission = Color.White * 0.08f };
        GoodsMarks.Shadow(root, new Vector3(0f, -0.5f, 0f), 0.6f, 0.5f);
        return root;
    }

    /// <summary>A tilted jelly bean with a white shine and a darker belly stripe.</summary>
    private static Mesh BeanMesh(string name, Color colour)
    {
        var at = Vector3.Zero;
        var tilt = new Vector3(0f, 20f, 28f);
        return MeshMerge.Combine(name,
            new MeshMerge.Part(MeshFactory.Capsule(0.19f, 0.56f, 12, 4), MeshMerge.Place(at, Vector3.One, tilt), colour),
            new MeshMerge.Part(MeshFactory.Sphere(0.5f, 8, 5), MeshMerge.Place(at + new Vector3(-0.06f, 0.13f, -0.14f), new Vector3(0.09f, 0.16f, 0.07f), tilt), Color.White),
            new MeshMerge.Part(MeshFactory.Sphere(0.5f, 8, 5), MeshMerge.Place(at + new Vector3(0.04f, -0.02f, -0.16f), new Vector3(0.06f, 0.3f, 0.05f), tilt), colour * 0.75f));
    }
}
