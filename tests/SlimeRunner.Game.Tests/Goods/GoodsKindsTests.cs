/*
 * Holds the GoodsKinds table against three things that must agree with it: the concrete RoadGoods
 * classes found by reflection, the survey's idea of a hazard, and what the player does on a hit.
 * The last check runs once per row, on a player that has already merged one slime. A new goods
 * class therefore needs a matching row before these tests pass.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Goods;

/// <summary>The table of goods kinds agrees with the classes that exist, the player's switch and the autopilot's survey.</summary>
public sealed class GoodsKindsTests : PlayerGoodsFixture
{
    /// <summary>
    /// Passes names, not rows; the theory finds its row again with Single, so names must be unique.
    /// </summary>
    public static TheoryData<string> Rows => new(GoodsKinds.all.Select(k => k.name));

    [Fact]
    public void Every_concrete_road_goods_class_is_in_the_table_once_and_nothing_else_is()
    {
        var classes = typeof(RoadGoods).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(RoadGoods)) && !t.IsAbstract)
            .OrderBy(t => t.Name)
            .ToList();

        Assert.NotEmpty(classes);
        Assert.Equal(classes, GoodsKinds.all.Select(k => k.type).OrderBy(t => t.Name));
        Assert.Equal(GoodsKinds.all.Length, GoodsKinds.all.Select(k => k.type).Distinct().Count());
        // A fresh instance must report the very row that Of returns for its type, not an equal
        // one.
        Assert.All(classes, t => Assert.Same(GoodsKinds.Of(t), ((RoadGoods)Activator.CreateInstance(t)!).kind));
    }

    [Fact]
    public void The_survey_avoids_the_rows_marked_avoided_and_exactly_those_cost_a_body_part()
    {
        foreach (var kind in GoodsKinds.all)
        {
            var goods = (RoadGoods)Activator.CreateInstance(kind.type)!;
            Assert.Equal(kind.avoided, RoadGoodsSurvey.IsHazard(goods));
            var costs = kind.reaction is PlayerReaction.Cut or PlayerReaction.ShieldThenCut;
            // Checked both ways: a Cut row not marked avoided fails, and so does a Merge row that
            // is.
            Assert.True(costs == kind.avoided, $"{kind.name}: avoided {kind.avoided}, reaction {kind.reaction}");
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_player_s_switch_answers_each_kind_as_its_row_says(string name)
    {
        var kind = GoodsKinds.all.Single(k => k.name == name);
        // One finished merge gives a cut a part to take, so the count can go from 1 to 0, and
        // makes the next merge use index 1.
        MergeFinished(1);
        var touched = kind.reaction == PlayerReaction.Merge ? Slimes()[1].Node : new Node("Touched", Game.Host.Scene);
        var shield = Player.Node.Find("SlimeShield")!;
        // Starts from zero, so any other scale after the call means the shield was shown.
        shield.LocalScale = Vector3.Zero;

        Player.HitRoadGoodsPrepare(touched, name);

        var args = Player.goods_react_args;
        switch (kind.reaction)
        {
            case PlayerReaction.None:
                Assert.Null(args);
                Assert.Null(Player.RunnerReactHandle);
                Assert.Equal(1, Count);
                break;
            case PlayerReaction.Cut:
            case PlayerReaction.ShieldThenCut:
                Assert.NotNull(args);
                Assert.Same(touched, args![1]);
                Assert.Equal(0, Count);
                Assert.Equal(kind.reaction == PlayerReaction.ShieldThenCut, shield.LocalScale != Vector3.Zero);
                break;
            case PlayerReaction.Merge:
                Assert.Equal([Player.hang_slimes[1]], args!);
                // The count rises as soon as the hit is prepared, with no frame stepped in
                // between.
                Assert.Equal(2, Count);
                break;
        }
    }
}
