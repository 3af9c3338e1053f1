/*
 * Checks what a runner does when HitTrigger hands it a touched node, and how it walks to a stage.
 * For road goods, the runner prepares arguments and a handler under the component's class name,
 * passes both to GoodsReact and then drops them. BareRunner logs each preparation and
 * RecordingGoods keeps each call, so a test can compare the two ends of one contact. The fixture
 * builds a headless scene with an Animator below the runner, which shows how the run flag changes.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Runners;

// Road goods stand-ins: the protocol keys on the exact class name, so these carry the names it knows.
internal abstract class RecordingGoods : Component, IRoadGoods
{
    /// <summary>
    /// Keeps the references exactly as received, so tests can tell a fresh array or delegate from a
    /// reused one. The handler is stored and not invoked, which is why no "done:" entry shows up in
    /// Prepared.
    /// </summary>
    public readonly List<(object[]? Args, Action? Handle)> Calls = [];

    public void GoodsReact(object[]? args, Action? ReactHandle) => Calls.Add((args, ReactHandle));
}

internal sealed class SomeRoadGoods : RecordingGoods;

internal sealed class GreenBean : RecordingGoods;

/// <summary>A runner with no body of its own: it prepares one argument array and one handler per "Slime" contact.</summary>
internal sealed class BareRunner : Runner
{
    public readonly List<string> Prepared = [];
    public int EndLineHits;

    public override Node FighterTrans => Node;

    public override object? Weapon => null;

    /// <summary>
    /// Subscriptions are discarded: the abstract event must be implemented, but no test here raises
    /// it.
    /// </summary>
    public override event Action? GetHurtHandle
    {
        add { }
        remove { }
    }

    public override void HitRoadGoodsPrepare(Node goods, string react_goods_name)
    {
        Prepared.Add(goods.Name + ":" + react_goods_name);
        if (react_goods_name == "GreenBean")
        {
            _goods_react_args = [goods];
            // The handler is added with +=, so one left over from an earlier contact would still
            // be in the list. The test that counts the invocation list relies on this.
            RunnerReactHandle += () => Prepared.Add("done:" + goods.Name);
        }
        else
        {
            base.HitRoadGoodsPrepare(goods, react_goods_name);
        }
    }

    public override void HitEndLineReact()
    {
        EndLineHits++;
        // Turns run off on purpose, so the end line test can tell that HitTrigger sets it again
        // after this method returns.
        _anim?.SetBool(_run_hash, false);
    }

    public override void UpdatePlayerForm(int form_index)
    {
    }

    public override void ResetPlayerForm()
    {
    }

    public override void MoreGameReset()
    {
    }

    public override void PrepareFight(IFight? rival, Action? FightPushHandle)
    {
    }

    public override void StayFight(IFight? rival)
    {
    }

    public override void OnceFight(IFight? rival)
    {
    }

    public override void FightPerform(string fight_perform, IFight? rival)
    {
    }

    public override void EndFight()
    {
    }

    public override void GetHurt(object[]? args)
    {
    }

    public override void SwitchLife(bool alive)
    {
    }

    public void Anims() => InitAnims();
}

/// <summary>The runner side of the goods protocol, on a bare runner and hand-made goods.</summary>
public sealed class GoodsProtocolTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly BareRunner _runner;
    private readonly Animator _anim;

    public GoodsProtocolTests()
    {
        _host = new HeadlessHost();
        var node = new Node("Runner", _host.Scene);
        _anim = new Node("Body", node).AddComponent<Animator>();
        _runner = node.AddComponent<BareRunner>();
        // Runs after the Animator has been added to the child, and the tests read that same
        // Animator to see what the runner set.
        _runner.Anims();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// With onParent the tag goes on a child while the component stays on the root, so the touched
    /// node and the node that owns the goods differ.
    /// </summary>
    private T Goods<T>(string name, bool onParent = false) where T : Component, new()
    {
        var root = new Node(name, _host.Scene);
        var hit = onParent ? new Node("Collider", root) : root;
        hit.Tag = "RoadGoods";
        root.AddComponent<T>();
        return root.GetComponent<T>()!;
    }

    [Fact]
    public void The_goods_get_what_was_prepared_for_their_class_name_and_nothing_carries_over()
    {
        var bean = Goods<GreenBean>("Bean");
        var other = Goods<SomeRoadGoods>("Other");

        _runner.HitTrigger(bean.Node);
        // Touching the same goods twice shows that arguments and handler are built anew for each
        // contact and don't pile up.
        _runner.HitTrigger(bean.Node);
        _runner.HitTrigger(other.Node);

        Assert.Equal(["Bean:GreenBean", "Bean:GreenBean", "Other:SomeRoadGoods"], _runner.Prepared);
        Assert.Equal(2, bean.Calls.Count);
        Assert.NotSame(bean.Calls[0].Args, bean.Calls[1].Args);
        Assert.NotSame(bean.Calls[0].Handle, bean.Calls[1].Handle);
        Assert.Single(bean.Calls[1].Handle!.GetInvocationList());

        // The base preparation of "SomeRoadGoods": no arguments, one handler that does nothing.
        var (args, handle) = Assert.Single(other.Calls);
        Assert.Null(args);
        Assert.NotNull(handle);
        Assert.Null(_runner.RunnerReactHandle);
    }

    [Fact]
    public void A_collider_on_a_child_reacts_with_the_parents_class_and_its_own_node()
    {
        var bean = Goods<GreenBean>("Bean", onParent: true);
        var collider = bean.Node.Find("Collider")!;

        _runner.HitTrigger(collider);

        Assert.Equal(["Collider:GreenBean"], _runner.Prepared);
        // The class name comes from the parent's component, but the node handed to the
        // preparation, and from there into the arguments, is the collider that was touched.
        Assert.Same(collider, Assert.Single(bean.Calls).Args![0]);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Player")]
    public void Other_tags_and_road_goods_without_a_component_are_ignored(string tag)
    {
        var bean = Goods<GreenBean>("Bean");
        bean.Node.Tag = tag;
        // The tag alone isn't enough: this node is tagged as road goods but has no component that
        // could react.
        var bare = new Node("Bare", _host.Scene) { Tag = "RoadGoods" };

        _runner.HitTrigger(bean.Node);
        _runner.HitTrigger(bare);

        Assert.Empty(_runner.Prepared);
        Assert.Empty(bean.Calls);
    }

    [Fact]
    public void The_end_line_keeps_the_run_animation_on_after_the_reaction_turned_it_off()
    {
        var line = new Node("EndLine", _host.Scene) { Tag = "EndLine" };

        _runner.HitTrigger(line);

        Assert.Equal(1, _runner.EndLineHits);
        Assert.True(_anim.GetBool(Animator.StringToHash("run")));
    }

    [Fact]
    public void Walking_to_the_stage_stops_at_the_first_step_within_a_tenth_and_turns_run_off()
    {
        var run = Animator.StringToHash("run");
        _anim.SetBool(run, true);
        var target = new Vector3(0f, 0f, 1f);
        var velocity = new Vector3(0f, 0f, 0.3f);

        Assert.True(_runner.WalkToStage(velocity, target));  // 0.3
        Assert.True(_runner.WalkToStage(velocity, target));  // 0.6
        Assert.True(_anim.GetBool(run));
        // WalkToStage moves first and then measures: 0.3 and 0.6 leave 0.7 and 0.4 to go, while
        // 0.9 leaves about 0.1 and returns false. The position isn't snapped to the target, so Z
        // stays at 0.9.
        Assert.False(_runner.WalkToStage(velocity, target)); // 0.9: within 0.1
        Assert.False(_anim.GetBool(run));
        Assert.Equal(0.9f, _runner.Node.Position.Z, 4);
    }
}
