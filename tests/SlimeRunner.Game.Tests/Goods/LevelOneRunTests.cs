using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Goods;

/// <summary>
/// Level 1 played through real trigger contacts: a steering script moves the runner sideways (at most 0.25 a physics
/// step, as the move panel allows) toward the goods it wants and away from the ones it does not.
/// </summary>
public sealed class LevelOneRunTests : PlayerGoodsFixture
{
    private readonly List<BoxCollider> _colliders = [];

    [Fact]
    public void Level_one_merges_slimes_loses_parts_to_traps_and_bombs_and_fails_when_none_is_left()
    {
        var progress = Game.Panels.player_form_progress.fill_amount;
        Game.Tap(Game.Panels.start_button);

        // Merge two slimes, keeping clear of everything that cuts.
        Assert.True(Play(g => g is Slime, IsHarmful, () => Fixed >= 2));
        Assert.True(Count >= 2);
        Assert.True(Part(Fixed - 1).ActiveSelf);
        Assert.Equal(Count + "/10", Game.Panels.bullet_count_info.text);
        Assert.True(Game.Panels.player_form_progress.fill_amount > progress);

        // Run into the next cutting goods: the contact takes one part, shown until the cut ends.
        var cutters = TrapManager.instance!.road_goods_list.Where(g => g is not Bomb).ToList();
        var touched = Touched(cutters);
        var (before, after) = PlayUntilTouched(IsCutter, g => g is Bomb or Slime, () => Touched(cutters) > touched);
        Assert.Equal(before - 1, after);
        var cutPart = Part(after);
        Assert.True(cutPart.ActiveSelf || after == 0);
        Host.RunUntil("the cut part was hidden", () => !cutPart.ActiveSelf, 300);

        // Then into a bomb: the shield flashes and another part goes.
        var bombs = BarrierManager.instance!.road_goods_list.OfType<Bomb>().ToList();
        var shield = Player.Node.Find("SlimeShield")!;
        touched = Touched(bombs);
        (before, after) = PlayUntilTouched(g => g is Bomb, g => g is Slime || IsCutter(g), () => Touched(bombs) > touched);
        Assert.Equal(before - 1, after);
        Assert.True(shield.LocalScale.X >= 0.4f);

        // Retry from here, once no cut is running (a cut that outlives a reset hides its goods when it ends): the
        // player is back at the start and the goods stand on the road again, untouched.
        Host.RunUntil("no cut is running", () => !CutRunning(), 300);
        Game.Panels.RetryLevel();
        Host.RunFrames(2);
        AssertPlacedAgain();

        // Further runs, with the parts the first one kept, go for everything that hurts (retrying short of the end
        // line): when no part is left, the next hit ends the run.
        for (var attempt = 0; attempt < 4 && !Dead; attempt++)
        {
            Game.Tap(Game.Panels.start_button);
            Assert.True(Play(IsHarmful, g => g is Slime, () => Dead || NearTheEnd(), eager: true));
            if (!Dead)
            {
                Host.RunUntil("no cut is running", () => !CutRunning(), 300);
                Game.Panels.RetryLevel();
                Host.RunFrames(2);
            }
        }

        Assert.True(Dead);
        Assert.Equal(0, Count);
        Assert.False(Player.AllowMove);
        Assert.False(Player.Node.GetComponent<BoxCollider>()!.Enabled);
        Host.RunFrames(24);
        Assert.False(Game.Panels.fail_end.ActiveInHierarchy);
        Host.RunFrames(2);
        Assert.True(Game.Panels.fail_end.ActiveInHierarchy);

        // The failure panel's retry places the goods again too, and the player lives.
        Game.Tap(Game.Panels.resume_button);
        Host.RunFrames(2);
        Assert.False(Dead);
        Assert.False(Game.Panels.fail_end.ActiveInHierarchy);
        AssertPlacedAgain();
    }

    private static void AssertPlacedAgain()
    {
        foreach (var list in new[] { SlimeManager.instance!.road_goods_list, TrapManager.instance!.road_goods_list, BarrierManager.instance!.road_goods_list })
        {
            var placed = list.Where(g => g.Node.ActiveInHierarchy).ToList();
            Assert.NotEmpty(placed);
            Assert.All(placed, g => Assert.False(g.is_trigger));
        }

        Assert.Equal(TrapManager.instance.road_goods_set_root!.ChildCount, TrapManager.instance.road_goods_list.Count(g => g.Node.ActiveInHierarchy));
    }

    private bool NearTheEnd()
    {
        var path = Game.RoadPaths.GetChild(0);
        return Vector3.Distance(Game.Carrier.Position, path.GetChild(path.ChildCount - 1).Position) < 10f;
    }

    private static bool CutRunning() => TrapManager.instance!.road_goods_list.Any(g => g switch
    {
        Trap t => t.timer_event is { is_used: true },
        Pipe p => p.timer_event is { is_used: true },
        GroundSpineGroup s => s.timer_event is { is_used: true },
        _ => false,
    });

    private static bool IsCutter(RoadGoods g) => g is Trap or Pipe or GroundSpineGroup;

    private static bool IsHarmful(RoadGoods g) => IsCutter(g) || g is Bomb;

    /// <summary>Contacts so far with <paramref name="goods"/>: reacted goods, and each touch of a spine group.</summary>
    private static int Touched(IEnumerable<RoadGoods> goods) =>
        goods.Sum(g => g is GroundSpineGroup s ? GroundSpineGroup.FreshTriggerCount - s.trigger_count : g.is_trigger ? 1 : 0);

    /// <summary>Steers and runs until <paramref name="done"/>, or the run stops; true if it got there.</summary>
    private bool Play(Func<RoadGoods, bool> seek, Func<RoadGoods, bool> avoid, Func<bool> done, bool eager = false)
    {
        for (var frame = 0; frame < 5000 && Player.move_path is not null; frame++)
        {
            if (done())
            {
                return true;
            }

            Steer(seek, avoid, eager);
            Host.Step();
        }

        return done();
    }

    /// <summary>Like <see cref="Play"/>; the count just before and just after the frame of the contact.</summary>
    private (int Before, int After) PlayUntilTouched(Func<RoadGoods, bool> seek, Func<RoadGoods, bool> avoid, Func<bool> touched)
    {
        var before = Count;
        for (var frame = 0; frame < 5000 && Player.move_path is not null; frame++)
        {
            before = Count;
            Steer(seek, avoid);
            Host.Step();
            if (touched())
            {
                return (before, Count);
            }
        }

        Assert.Fail("the runner never touched what it steered for");
        return (before, Count);
    }

    /// <summary>
    /// One step of steering toward the place across the road with the best score: goods to seek count for it, goods
    /// to avoid against it, nearer ones more. An eager steer wants what it seeks more than it fears what it avoids.
    /// </summary>
    private void Steer(Func<RoadGoods, bool> seek, Func<RoadGoods, bool> avoid, bool eager = false)
    {
        var seekWeight = eager ? 20f : 3f;
        var avoidWeight = eager ? -30f : -10f;
        var carrier = Game.Carrier;
        var origin = carrier.Position;
        var forward = carrier.Forward;
        var right = carrier.Right;
        Span<float> score = stackalloc float[37];
        _colliders.Clear();
        Host.Scene.ForEachNode(n =>
        {
            if (n.Tag == "RoadGoods" && n.ActiveInHierarchy && n.GetComponent<BoxCollider>() is { IsTrigger: true, Enabled: true } c)
            {
                _colliders.Add(c);
            }
        });

        foreach (var c in _colliders)
        {
            var goods = c.Node.GetComponent<RoadGoods>() ?? c.Node.Parent?.GetComponent<RoadGoods>();
            if (goods is null)
            {
                continue;
            }

            c.GetWorldBounds(out var min, out var max);
            var centre = (min + max) / 2f;
            var ahead = Vector3.Dot(centre - origin, forward);
            if (ahead < -0.5f || ahead > 7f)
            {
                continue;
            }

            var half = MathF.Abs(Vector3.Dot((max - min) / 2f, right));
            var across = Vector3.Dot(centre - origin, right);
            var weight = seek(goods) ? seekWeight / (1f + ahead) : avoid(goods) ? avoidWeight / (0.5f + ahead) : 0f;
            for (var i = 0; i < score.Length; i++)
            {
                if (MathF.Abs(-1.8f + 0.1f * i - across) < half + 0.75f)
                {
                    score[i] += weight;
                }
            }
        }

        var x = Player.Node.LocalPosition.X;
        var best = x;
        var bestScore = float.MinValue;
        for (var i = 0; i < score.Length; i++)
        {
            var candidate = -1.8f + 0.1f * i;
            var s = score[i] - MathF.Abs(candidate - x) * 0.05f;
            if (s > bestScore)
            {
                bestScore = s;
                best = candidate;
            }
        }

        Player.Node.LocalPosition = new Vector3(x + Math.Clamp(best - x, -0.25f, 0.25f), 0f, 0f);
    }
}
