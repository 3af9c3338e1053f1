using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Road;

/// <summary>The finish arch never fills much of the running view, even as the camera passes under it.</summary>
public sealed class FinishArchTests
{
    /// <summary>
    /// The share of the screen where a ray from the camera meets one of the arch's pieces, each taken as the box its
    /// unit mesh fills (a post's box holds its cylinder, so the share is never under-counted).
    /// </summary>
    private static float Coverage(Engine.Camera camera, List<Node> pieces, Vector2 screen, int columns, int rows)
    {
        var inverse = new Matrix4x4[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            Matrix4x4.Invert(pieces[i].LocalToWorld, out inverse[i]);
        }

        var covered = 0;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var ray = camera.ScreenPointToRay(new Vector2((c + 0.5f) / columns * screen.X, (r + 0.5f) / rows * screen.Y));
                for (var i = 0; i < pieces.Count; i++)
                {
                    var o = Vector3.Transform(ray.Origin, inverse[i]);
                    var d = Vector3.TransformNormal(ray.Direction, inverse[i]);
                    if (HitsUnitBox(o, d, camera.FarClip))
                    {
                        covered++;
                        break;
                    }
                }
            }
        }

        return covered / (float)(columns * rows);
    }

    private static bool HitsUnitBox(Vector3 o, Vector3 d, float far)
    {
        var near = 0f;
        var farT = far;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var dir = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (origin < -0.5f || origin > 0.5f)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-0.5f - origin) / dir;
            var t2 = (0.5f - origin) / dir;
            near = MathF.Max(near, MathF.Min(t1, t2));
            farT = MathF.Min(farT, MathF.Max(t1, t2));
            if (near > farT)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Under(Node n, Node root)
    {
        for (var p = n.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }

    [Theory]
    [InlineData(750, 1334, 0)]
    [InlineData(750, 1334, 10)]
    [InlineData(1280, 720, 0)]
    public void The_arch_never_fills_more_than_a_fifth_of_the_view_as_the_runner_passes_under_it(int width, int height, int slimes)
    {
        using var game = new GameFixture(width: width, height: height, clearRoad: true);
        var arch = game.Host.Find("The-Game/FightStage/FinishArch");
        var pieces = new List<Node>();
        game.Host.Scene.ForEachNode(n =>
        {
            if (n.GetComponent<MeshRenderer>() is not null && Under(n, arch))
            {
                pieces.Add(n);
            }
        });
        Assert.NotEmpty(pieces);

        // A slime grown to its biggest part, which lifts the running camera as high as it goes.
        var player = game.Player;
        for (var k = 0; k < slimes; k++)
        {
            player.player_exp_counter!.UpdateExp(true);
            player._slime_parts[k].SetActive(true);
        }

        player._fixed_body_index = slimes;
        game.Tap(game.Panels.start_button);
        var camera = game.Host.Find("The-Game/MainCamera").GetComponent<Engine.Camera>()!;
        var gate = arch.Find("Gate")!.Position;
        game.Host.RunUntil("the runner came within 40 of the arch", () => Vector3.Distance(game.Carrier.Position, gate) < 40f, 8000);

        var worst = 0f;
        var passed = false;
        while (!passed)
        {
            game.Host.Step();
            worst = MathF.Max(worst, Coverage(camera, pieces, game.Host.Runtime.ScreenSize, 30, 54));
            // Done once the fight has taken the camera on to the stage and the gun is open.
            passed = Value.press_move_panel.Enabled || game.Host.Frames > 20000;
        }

        Assert.True(worst <= 0.2f, $"the arch filled {worst:P0} of the view");
    }
}
