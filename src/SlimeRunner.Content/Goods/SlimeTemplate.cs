using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>The wild slime: a small lime slime with a face, turned to greet the runner, idling in one of four ways.</summary>
internal static class SlimeTemplate
{
    public static Node Build()
    {
        var root = new Node("WildSlime") { Tag = "RoadGoods" };
        root.AddComponent<Slime>();
        var collider = root.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Center = new Vector3(0f, 0.4f, 0f);
        collider.Size = new Vector3(0.8f, 0.8f, 0.6f);

        GoodsMarks.Shadow(root, Vector3.Zero, 0.95f, 0.8f);

        // The face looks back down the road, at the runner coming.
        var body = new Node("Body", root) { LocalEulerAngles = new Vector3(0f, 180f, 0f) };
        body.AddComponent<Animator>().Controller = GoodsAnimations.WildSlime;
        SlimeLooks.WildSlime(body, 0.42f);
        Looks.Sphere(body, "Sprout", new Vector3(0f, 0.72f, 0f), 0.14f, Palette.SlimeDark, small: true);
        return root;
    }
}
