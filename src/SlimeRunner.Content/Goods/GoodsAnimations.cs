using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>The road goods' animations: the wild slime's four idles and the little loops that make traps look alive.</summary>
internal static class GoodsAnimations
{
    /// <summary>Int "perform_code" 1 to 4 picks the idle: hop, sway, look around, jiggle. Moves the animator's own node.</summary>
    public static readonly AnimatorController WildSlime = new AnimatorController("WildSlime")
        .AddInt("perform_code", 1)
        .AddState("Hop", new AnimationClip("Hop")
                .Position("", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 0.28f, 0f)), (0.6f, Vector3.Zero))
                .Scale("", (0f, new Vector3(1.12f, 0.86f, 1.12f)), (0.3f, new Vector3(0.94f, 1.08f, 0.94f)), (0.6f, new Vector3(1.12f, 0.86f, 1.12f))),
            AnimatorCondition.IfInt("perform_code", 1))
        .AddState("Sway", new AnimationClip("Sway")
                .Rotation("", (0f, new Vector3(0f, 0f, -12f)), (0.6f, new Vector3(0f, 0f, 12f)), (1.2f, new Vector3(0f, 0f, -12f))),
            AnimatorCondition.IfInt("perform_code", 2))
        .AddState("LookAround", new AnimationClip("LookAround")
                .Rotation("", (0f, new Vector3(0f, -35f, 0f)), (0.8f, new Vector3(0f, 35f, 0f)), (1.6f, new Vector3(0f, -35f, 0f))),
            AnimatorCondition.IfInt("perform_code", 3))
        .AddState("Jiggle", new AnimationClip("Jiggle")
                .Scale("", (0f, new Vector3(1.1f, 0.9f, 1.1f)), (0.25f, new Vector3(0.93f, 1.1f, 0.93f)), (0.5f, new Vector3(1.1f, 0.9f, 1.1f))),
            AnimatorCondition.IfInt("perform_code", 4));

    /// <summary>The saw blade under "Spinner" turns four times a second.</summary>
    public static readonly AnimatorController Saw = Always("Saw", new AnimationClip("Spin")
        .Rotation("Spinner", (0f, Vector3.Zero), (0.125f, new Vector3(0f, 0f, 90f)), (0.25f, new Vector3(0f, 0f, 180f)),
            (0.375f, new Vector3(0f, 0f, 270f)), (0.5f, new Vector3(0f, 0f, 360f))));

    /// <summary>The spiked ball bobs and turns.</summary>
    public static readonly AnimatorController SpikeBall = Always("SpikeBall", new AnimationClip("Bob")
        .Position("Ball", (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0.18f, 0f)), (1.2f, Vector3.Zero))
        .Rotation("Ball", (0f, Vector3.Zero), (0.6f, new Vector3(0f, 180f, 0f)), (1.2f, new Vector3(0f, 360f, 0f))));

    /// <summary>The bomb swells and its spark flickers.</summary>
    public static readonly AnimatorController Bomb = Always("Bomb", new AnimationClip("Tick")
        .Scale("Shell", (0f, Vector3.One), (0.2f, new Vector3(1.08f, 1.08f, 1.08f)), (0.4f, Vector3.One))
        .Scale("Spark", (0f, Vector3.One), (0.1f, new Vector3(1.6f, 1.6f, 1.6f)), (0.2f, new Vector3(0.7f, 0.7f, 0.7f)), (0.3f, Vector3.One)));

    /// <summary>The pipe's mouth breathes in.</summary>
    public static readonly AnimatorController Pipe = Always("Pipe", new AnimationClip("Breathe")
        .Scale("Mouth", (0f, Vector3.One), (0.45f, new Vector3(1.1f, 1.1f, 1f)), (0.9f, Vector3.One)));

    private static AnimatorController Always(string name, AnimationClip clip) =>
        new AnimatorController(name).AddState(clip.Name, clip, AnimatorCondition.Always);
}
