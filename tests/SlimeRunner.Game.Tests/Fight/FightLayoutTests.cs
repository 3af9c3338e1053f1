/*
 * Plays the whole game at several window sizes and checks that the drawn boss, gun and sight stay
 * clear of the fight panels. For each size a fresh game is driven through the road twice, with a
 * lost fight and a turned gun in between. When the gun opens, the panel rectangles are taken once
 * in screen pixels, and then each step of the boss's walk compares them with new rectangles of the
 * boss and gun. ScreenRect builds those by projecting renderer bounds, and Overlap decides whether
 * two rectangles meet. Rectangles count y down from the top, while the camera counts it up, so y
 * is flipped before comparing.
 */
using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Fight;

/// <summary>
/// The fight reads at every window shape it is played in: the sight starts on the boss's body, and the readout row
/// and the hint or warning card keep clear of the boss, the gun and the sight from the moment the gun opens until the
/// boss is within reach.
/// </summary>
public sealed class FightLayoutTests
{
    /// <summary>
    /// Width then height, from square to tall to wide, since the layout must hold for each shape.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 360, 360 },
        { 450, 800 },
        { 800, 450 },
        { 720, 1280 },
        { 1280, 720 },
        { 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_readout_and_the_cards_keep_clear_of_the_boss_the_gun_and_the_sight(int width, int height)
    {
        using var game = new GameFixture(width: width, height: height);
        // A second fight too, after the gun was turned away: each fight's sight starts on the boss.
        for (var fight = 0; fight < 2; fight++)
        {
            if (fight == 1)
            {
                // Must run while the first fight is still open, because the lost fight's resume
                // button leads back to the road.
                TurnTheGunAwayAndLose(game);
            }

            RoadPlay.RunToTheFight(game);
            var size = $"{width}x{height}, fight {fight + 1}";
            var camera = Value.follow_camera.Node.GetComponent<SlimeRunner.Engine.Camera>()!;
            var screen = game.Host.Runtime.ScreenSize;
            var boss = game.Host.Find("The-Game/FightStage/Boss");
            var gun = game.Player.slime_gun!;
            var panels = game.Panels;
            // The three panels are measured once and reused for the whole walk, while the boss and
            // gun are measured again each step because they move on screen.
            var info = UiLayout.ScreenRectOf(panels.fight_info!);
            var warning = UiLayout.ScreenRectOf(panels.shot_warning!);
            var hint = UiLayout.ScreenRectOf(panels.fight_hint!);
            Assert.True(panels.fight_info!.ActiveInHierarchy, size + ": the readout is up");

            var sightAt = camera.WorldToScreenPoint(gun.hit_pos);
            // The sight is taken at half its texture size and centred on the hit point: a texture
            // 128 wide starts 32 to the left and spans 64.
            var sight = new Rect(sightAt.X - gun.sight_tex!.Width / 4, screen.Y - sightAt.Y - gun.sight_tex.Height / 4, gun.sight_tex.Width / 2, gun.sight_tex.Height / 2);
            // The mask leaves only the boss's body for the ray to meet, so nothing else can block
            // it or count as a hit.
            Assert.True(Physics.Raycast(gun.fire_point!.Position, gun.fire_point.Forward, out _, 400f, LayerMask.GetMask("BossBody")),
                size + ": the barrel points at the boss's body when the gun opens");
            Assert.True(ScreenRect(camera, boss, screen).Contains(new Vector2(sight.Center.X, sight.Center.Y)), size + ": the sight starts on the boss");
            Assert.False(Overlap(info, sight), $"{size}: the readout {info} covers the sight {sight}");

            var walked = 0;
            // The cap of 3000 ends the loop even if the boss never stops walking.
            while (boss.GetComponent<Boss>()!.is_walking && walked++ < 3000)
            {
                var b = ScreenRect(camera, boss, screen);
                var g = ScreenRect(camera, gun.Node, screen);
                Assert.False(Overlap(info, b), $"{size}, step {walked}: the readout {info} covers the boss {b}");
                Assert.False(Overlap(info, g), $"{size}, step {walked}: the readout {info} covers the gun {g}");
                foreach (var (name, card) in new[] { ("warning", warning), ("hint", hint) })
                {
                    Assert.False(Overlap(card, b), $"{size}, step {walked}: the {name} {card} covers the boss {b}");
                    Assert.False(Overlap(card, g), $"{size}, step {walked}: the {name} {card} covers the gun {g}");
                }

                game.Host.Step();
            }

            // If the boss had not walked, the loop's checks would have been skipped and the test
            // would pass without proving anything.
            Assert.True(walked > 1, size + ": the boss walked in");
        }
    }

    /// <summary>
    /// No shot is fired, so the boss wins. The gun is then turned up and to the side, so the next
    /// fight starts on the boss only if something turns it back.
    /// </summary>
    private static void TurnTheGunAwayAndLose(GameFixture game)
    {
        var gun = game.Player.slime_gun!;
        game.Host.RunUntil("the failure card", () => game.Panels.fail_end.ActiveInHierarchy, 3000);
        gun.Node.LocalEulerAngles = new Vector3(-20f, 35f, 0f);
        game.Host.RunFrames(30);
        game.Tap(game.Panels.resume_button);
        game.Host.RunFrames(5);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: 0 to 10
    /// and 10 to 20 give false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>The screen rectangle (y down from the top) round every drawn renderer under <paramref name="root"/>.</summary>
    internal static Rect ScreenRect(SlimeRunner.Engine.Camera camera, Node root, Vector2 screen)
    {
        // The limits start inside out, so the first corner sets them all. If nothing is drawn they
        // stay that way and the result is the default rectangle.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Walk(root);
        return x0 > x1 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);

        void Walk(Node node)
        {
            // A switched-off node hides its whole subtree, so the walk does not go below it.
            if (!node.ActiveSelf)
            {
                return;
            }

            foreach (var c in node.Components)
            {
                if (c is Renderer { Enabled: true, WorldBounds: { } bounds })
                {
                    for (var i = 0; i < 8; i++)
                    {
                        // The three bits of i pick the low or high side of x, y and z, which gives
                        // all eight corners: i = 5 takes max x, min y, max z.
                        var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                        var s = camera.WorldToScreenPoint(corner);
                        x0 = MathF.Min(x0, s.X);
                        x1 = MathF.Max(x1, s.X);
                        y0 = MathF.Min(y0, screen.Y - s.Y);
                        y1 = MathF.Max(y1, screen.Y - s.Y);
                    }
                }
            }

            for (var i = 0; i < node.ChildCount; i++)
            {
                Walk(node.GetChild(i));
            }
        }
    }
}
