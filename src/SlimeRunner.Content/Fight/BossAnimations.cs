using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// The boss skeleton's clips: a breathing idle, a stomping walk while "walk" is on and, on a layer of its own, a
/// two-fisted slam while "attack" is on. The skeleton's root "Body" is never keyed: the game moves it.
/// </summary>
internal static class BossAnimations
{
    public static readonly AnimatorController Controller = Build();

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("Boss").AddBool("walk").AddBool("attack");
        controller.AddState("idle", Idle(), AnimatorCondition.Always, fadeSeconds: 0.3f);
        controller.AddState("walk", Walk(), AnimatorCondition.IfBool("walk"), fadeSeconds: 0.25f);
        controller.AddState("attack", Attack(), AnimatorCondition.IfBool("attack"), layer: 1, fadeSeconds: 0.1f);
        return controller;
    }

    private static AnimationClip Idle() =>
        new AnimationClip("BossIdle")
            .Scale("Chest", (0f, Vector3.One), (1f, new Vector3(1.03f, 0.98f, 1.03f)), (2f, Vector3.One))
            .Rotation("Chest/Head", (0f, new Vector3(0f, 0f, -4f)), (1f, new Vector3(0f, 0f, 4f)), (2f, new Vector3(0f, 0f, -4f)))
            .Rotation("Chest/ArmL", (0f, new Vector3(0f, 0f, -6f)), (1f, new Vector3(0f, 0f, -10f)), (2f, new Vector3(0f, 0f, -6f)))
            .Rotation("Chest/ArmR", (0f, new Vector3(0f, 0f, 6f)), (1f, new Vector3(0f, 0f, 10f)), (2f, new Vector3(0f, 0f, 6f)));

    private static AnimationClip Walk()
    {
        const float t = 0.9f;
        Vector3 Swing(float degrees) => new(degrees, 0f, 0f);
        return new AnimationClip("BossWalk")
            .Rotation("LegL", (0f, Swing(28f)), (t / 2f, Swing(-28f)), (t, Swing(28f)))
            .Rotation("LegR", (0f, Swing(-28f)), (t / 2f, Swing(28f)), (t, Swing(-28f)))
            .Rotation("Chest/ArmL", (0f, Swing(-24f)), (t / 2f, Swing(24f)), (t, Swing(-24f)))
            .Rotation("Chest/ArmR", (0f, Swing(24f)), (t / 2f, Swing(-24f)), (t, Swing(24f)))
            .Position("Chest", (0f, Vector3.Zero), (t / 4f, new Vector3(0f, 0.12f, 0f)), (t / 2f, Vector3.Zero), (3f * t / 4f, new Vector3(0f, 0.12f, 0f)), (t, Vector3.Zero))
            .Rotation("Chest", (0f, new Vector3(6f, 0f, 4f)), (t / 2f, new Vector3(6f, 0f, -4f)), (t, new Vector3(6f, 0f, 4f)));
    }

    private static AnimationClip Attack()
    {
        // Both fists go up over the head, then slam down in front; the pose is held while "attack" stays on.
        Vector3 Arm(float degrees) => new(degrees, 0f, 0f);
        return new AnimationClip("BossAttack", loop: false)
            .Rotation("Chest/ArmL", (0f, Arm(0f)), (0.35f, Arm(-165f)), (0.55f, Arm(-45f)), (0.8f, Arm(-50f)))
            .Rotation("Chest/ArmR", (0f, Arm(0f)), (0.35f, Arm(-165f)), (0.55f, Arm(-45f)), (0.8f, Arm(-50f)))
            .Rotation("Chest", (0f, Vector3.Zero), (0.35f, new Vector3(-12f, 0f, 0f)), (0.55f, new Vector3(28f, 0f, 0f)), (0.8f, new Vector3(24f, 0f, 0f)))
            .Rotation("Chest/Head", (0f, Vector3.Zero), (0.35f, new Vector3(-15f, 0f, 0f)), (0.55f, new Vector3(10f, 0f, 0f)));
    }
}
