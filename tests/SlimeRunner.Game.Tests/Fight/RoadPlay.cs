using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Fight;

/// <summary>Plays a level through the pointer as a player after bullets would: the road, then aimed shots.</summary>
internal static class RoadPlay
{
    private const float PointerY = 400f;

    /// <summary>
    /// The start button, then the road to the end line with the finger steering toward the nearest wild slime ahead,
    /// then on until the gun opens to the pointer.
    /// </summary>
    public static void RunToTheFight(GameFixture game)
    {
        game.Tap(game.Panels.start_button);
        SteerAfterSlimes(game);
        game.RunUntilStopped();
        game.Host.RunUntil("the fight opened the gun", () => Value.press_move_panel.Enabled, 600);
    }

    /// <summary>The start button and the road to the end line only.</summary>
    public static void RunToTheEndLine(GameFixture game)
    {
        game.Tap(game.Panels.start_button);
        SteerAfterSlimes(game);
        Assert.True(game.Host.Find("The-Game/FightStage").GetComponent<FightStage>() is not null, "the runner reached the end line");
    }

    private static void SteerAfterSlimes(GameFixture game)
    {
        var host = game.Host;
        var slimes = new List<Slime>();
        host.Scene.ForEachNode(n =>
        {
            if (n.GetComponent<Slime>() is { } slime && n.ActiveInHierarchy)
            {
                slimes.Add(slime);
            }
        });

        const float y = PointerY;
        var middle = host.Runtime.ScreenSize.X / 2f;
        var x = middle;
        host.Press(x, y);
        host.Step();
        for (var frame = 0; frame < 6000 && game.Player.move_path is not null; frame++)
        {
            var target = 0f;
            var nearest = float.MaxValue;
            foreach (var slime in slimes)
            {
                var local = game.Carrier.InverseTransformPoint(slime.Node.Position);
                if (slime.Node.ActiveInHierarchy && local.Z > 0.3f && local.Z < Math.Min(30f, nearest))
                {
                    nearest = local.Z;
                    target = Math.Clamp(local.X, -1.8f, 1.8f);
                }
            }

            var move = Math.Clamp((target - game.Player.Node.LocalPosition.X) * 60f, -35f, 35f);
            if (x + move < 40f || x + move > host.Runtime.ScreenSize.X - 40f)
            {
                // Out of room on the screen: lift the finger and put it down in the middle again.
                host.Release();
                host.Step();
                x = middle;
                host.Press(x, y);
                host.Step();
                continue;
            }

            x += move;
            host.MoveTo(x, y);
            host.Step();
        }

        host.Release();
        host.Step();
    }

    /// <summary>True when the gun's barrel ray meets the boss now.</summary>
    public static bool AimedAtBoss(SlimeGun gun) =>
        Physics.Raycast(gun.fire_point!.Position, gun.fire_point.Forward, out _, 400f, LayerMask.GetMask("BossBody"));

    /// <summary>
    /// One shot as a finger makes it: down on the move panel, drag until the sight sits on <paramref name="target"/>
    /// (the drag turns the gun), then up, which fires.
    /// </summary>
    public static void AimAndShoot(GameFixture game, Func<Vector3> target)
    {
        var host = game.Host;
        var gun = game.Player.slime_gun!;
        var x = host.Runtime.ScreenSize.X / 2f;
        var y = PointerY;
        host.Press(x, y);
        host.Step();
        for (var frame = 0; frame < 300; frame++)
        {
            var (yaw, pitch) = AimError(gun, target());
            if (MathF.Abs(yaw) < 0.3f && MathF.Abs(pitch) < 0.3f && AimedAtBoss(gun))
            {
                break;
            }

            // A degree of turn takes twenty pixels of drag; move half of the way each frame.
            x += Math.Clamp(yaw * 10f, -30f, 30f);
            y -= Math.Clamp(pitch * 10f, -30f, 30f);
            host.MoveTo(x, y);
            host.Step();
        }

        host.Release();
        host.Step();
    }

    /// <summary>Degrees the gun must still turn right (yaw) and down (pitch) to point at <paramref name="target"/>.</summary>
    private static (float Yaw, float Pitch) AimError(SlimeGun gun, Vector3 target)
    {
        var node = gun.Node;
        var local = Vector3.Normalize(node.Parent!.InverseTransformDirection(target - gun.fire_point!.Position));
        var yaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        var pitch = -MathF.Asin(Math.Clamp(local.Y, -1f, 1f)) * 180f / MathF.PI;
        var now = node.LocalEulerAngles;
        return (Wrap(yaw - now.Y), Wrap(pitch - now.X));
    }

    private static float Wrap(float degrees) => Euler.Wrap(degrees + 180f) - 180f;
}
