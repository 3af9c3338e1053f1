using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Goods;

/// <summary>Stand-ins for goods that keep the array and the end handler they were handed, under the names the player reacts to.</summary>
internal static class Keeping
{
    internal abstract class Goods : Component, IRoadGoods, IReactHandleHolder
    {
        public object[]? args;
        public Action? handle;
        private bool _holding;

        public void GoodsReact(object[]? args, Action? ReactHandle)
        {
            // Keeps the reference, not a copy, so a pool that refilled a held array would change
            // what the test reads here.
            this.args = args;
            handle = ReactHandle;
            // Tracked apart from the handler, which stays set after End and Drop.
            _holding = ReactHandle is not null;
        }

        public bool Holds(Action ReactHandle) => _holding && IReactHandleHolder.Within(handle, ReactHandle);

        /// <summary>The reaction is over: the handler runs.</summary>
        public void End()
        {
            // Cleared before the handler runs, so a Holds call made from inside it already answers
            // false.
            _holding = false;
            handle?.Invoke();
        }

        /// <summary>The reaction is dropped (a recycle ending it): the handler will never run.</summary>
        public void Drop() => _holding = false;
    }

    internal sealed class Slime : Goods;

    internal sealed class Trap : Goods;
}

/// <summary>Every contact under way has its own argument array and end handler, lent from the player's pool and taken back.</summary>
public sealed class ContactArgumentsTests : PlayerGoodsFixture
{
    private T Keep<T>() where T : Keeping.Goods, new()
    {
        var node = new Node("Kept", Host.Scene) { Tag = "RoadGoods" };
        return node.AddComponent<T>();
    }

    /// <summary>
    /// Follows part, model, skinned mesh by child 0 twice; this renderer is the first item of a
    /// cut's array.
    /// </summary>
    private SkinnedMeshRenderer Mesh(int k) => Part(k).GetChild(0).GetChild(0).GetComponent<SkinnedMeshRenderer>()!;

    [Fact]
    public void A_goods_keeping_its_array_still_sees_its_own_contact_after_the_next_one()
    {
        var first = Keep<Keeping.Slime>();
        var second = Keep<Keeping.Slime>();
        Player.HitTrigger(first.Node);
        Player.HitTrigger(second.Node);

        // Both contacts are still open here, so a shared array would show hang_slimes[1] in both.
        Assert.Equal([Player.hang_slimes[0]], first.args!);
        Assert.Equal([Player.hang_slimes[1]], second.args!);
        Assert.NotSame(first.handle, second.handle);

        // The merges end in the other order; each shows its own part.
        second.End();
        Assert.True(Part(1).ActiveSelf);
        first.End();
        Assert.Equal(2, Fixed);

        var upper = Keep<Keeping.Trap>();
        var lower = Keep<Keeping.Trap>();
        Player.HitTrigger(upper.Node);
        Player.HitTrigger(lower.Node);

        // Cuts take parts from the top down: with two parts, the first contact gets part 1 and the
        // second part 0.
        Assert.Equal(new object[] { Mesh(1), upper.Node }, upper.args!);
        Assert.Equal(new object[] { Mesh(0), lower.Node }, lower.args!);
        lower.End();
        Assert.False(Part(0).ActiveSelf);
        Assert.True(Part(1).ActiveSelf);
        upper.End();
        Assert.False(Part(1).ActiveSelf);
        Assert.Equal(0, Player.contacts_lent);
    }

    [Fact]
    public void A_dry_pool_grows_with_a_line_and_never_refills_a_held_array()
    {
        var lines = new List<string>();
        Host.Runtime.Log = lines.Add;
        var made = Player.contact_count;
        // ToList fixes the goods once; a lazy query would create new nodes on each enumeration.
        // Three more than the pool holds forces it to grow.
        var kept = Enumerable.Range(0, made + 3).Select(_ => Keep<Keeping.Slime>()).ToList();

        foreach (var goods in kept)
        {
            Player.HitTrigger(goods.Node);
        }

        var parts = Player.hang_slimes.Count;
        for (var i = 0; i < kept.Count; i++)
        {
            // Contacts can outnumber the hanging slimes, which are then handed out again from the
            // start: with 10 of them, contact 10 would get hang_slimes[0].
            Assert.Equal([Player.hang_slimes[i % parts]], kept[i].args!);
        }

        // Compared by identity, because arrays of contacts that share a hanging slime have equal
        // contents.
        Assert.Equal(kept.Count, kept.Select(g => g.args).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(made + 3, Player.contact_count);
        // Growth is by one contact at a time, so three extra contacts give three lines, the first
        // reporting made + 1.
        Assert.Equal(3, lines.Count(l => l.StartsWith("road goods contacts:", StringComparison.Ordinal)));
        Assert.Contains($"the pool grew to {made + 1}", lines[0]);

        // Ended ones come back, and the grown pool serves the next contacts without growing again.
        foreach (var goods in kept)
        {
            goods.End();
        }

        Assert.Equal(0, Player.contacts_lent);
        Player.HitTrigger(Keep<Keeping.Slime>().Node);
        Assert.Equal(made + 3, Player.contact_count);
    }

    [Fact]
    public void A_merge_and_a_cut_give_their_arrays_back_when_their_end_handlers_run()
    {
        var slime = Slimes()[0];
        Touch(slime);
        Assert.Equal(1, Player.contacts_lent);
        Host.RunUntil("the merge never finished", () => Fixed == 1, 600);
        Assert.Equal(0, Player.contacts_lent);

        var trap = PlacedTrap<Trap>();
        BringToPlayer(trap);
        Touch(trap);
        Assert.Equal(1, Player.contacts_lent);
        SendAway(trap);
        Host.Step();
        Assert.False(Part(0).ActiveSelf);
        Assert.Equal(0, Player.contacts_lent);
    }

    [Fact]
    public void A_cut_that_stops_a_merge_takes_the_merges_array_back()
    {
        MergeFinished(1);
        Touch(Slimes()[1]);
        Host.RunFrames(3);
        Assert.Equal(1, Player.contacts_lent);

        var trap = PlacedTrap<GroundSpineGroup>();
        BringToPlayer(trap);
        Touch(trap);

        // If the stopped merge had kept its array, two would be lent at this point.
        Assert.Equal(1, Player.contacts_lent); // the cut's own
        SendAway(trap);
        Host.Step();
        Assert.Equal(0, Player.contacts_lent);
    }

    [Fact]
    public void Restart_level_takes_back_the_arrays_of_the_reactions_it_ended()
    {
        MergeFinished(2);
        var trap = PlacedTrap<Trap>();
        BringToPlayer(trap);
        Touch(trap);
        // The merge starts after the cut; in the other order the cut could stop it and only one
        // array would be out.
        Touch(Slimes()[3]);
        Assert.Equal(2, Player.contacts_lent);

        Game.Panels.StartGame();
        var menu = PauseMenu.instance!;
        menu.Pause();
        menu.RestartLevel();

        Assert.Equal(0, Player.contacts_lent);
        Assert.False(Game.Panels.game_panel.ActiveSelf);
    }

    [Fact]
    public void A_reset_takes_back_what_a_recycle_dropped_and_keeps_what_still_runs()
    {
        MergeFinished(2);
        var dropped = Keep<Keeping.Trap>();
        var running = Keep<Keeping.Trap>();
        Player.HitTrigger(dropped.Node);
        Player.HitTrigger(running.Node);
        // The handler will not run for this one, so only the reset, finding that Holds is false,
        // can bring its array back.
        dropped.Drop();

        GameObserver.ManagersReset();

        Assert.Equal(1, Player.contacts_lent);
        Assert.Equal(new object[] { Mesh(0), running.Node }, running.args!);
        running.End();
        Assert.Equal(0, Player.contacts_lent);
    }
}
