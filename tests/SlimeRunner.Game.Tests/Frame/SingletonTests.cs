/*
 * Checks how components publish themselves as the one instance of their type, and that the
 * instance belongs to a game rather than to the whole process. Two small private types stand for
 * the two base classes: a plain singleton and a manager that also registers a reset with
 * GameObserver. Lookups go through the runtime that is current on the thread, so the order in
 * which hosts are created and entered matters.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

public sealed class SingletonTests : IDisposable
{
    private sealed class Controller : SingletonBehaviour<Controller>;

    private sealed class Manager : ObjectsManager<Manager>
    {
        /// <summary>
        /// Counts the calls, so a manager registered twice would show as 2.
        /// </summary>
        public int Resets;

        public override void CreateObjects()
        {
        }

        public override void ResetObjects() => Resets++;
    }

    private readonly HeadlessHost _host;
    private readonly Node _single;

    public SingletonTests()
    {
        _host = new HeadlessHost();
        _single = new Node("Single", _host.Scene);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void The_first_component_is_published_and_a_second_is_not()
    {
        var first = _single.AddComponent<Controller>();
        var second = _single.AddComponent<Controller>();

        Assert.Same(first, Controller.instance);
        // The second component is not published, but it stays alive on its node.
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void Every_manager_registers_its_reset_even_when_not_published()
    {
        var first = _single.AddComponent<Manager>();
        var second = new Node("Other", _host.Scene).AddComponent<Manager>();

        GameObserver.ManagersReset();

        Assert.Same(first, Manager.instance);
        Assert.Equal(1, first.Resets);
        Assert.Equal(1, second.Resets);
    }

    [Fact]
    public void After_the_published_one_is_destroyed_the_next_one_created_publishes_itself()
    {
        var first = _single.AddComponent<Controller>();
        first.Destroy();
        // The step lets the destruction take effect before the instance is read.
        _host.Step();
        Assert.True(Controller.instance == null);

        var next = _single.AddComponent<Controller>();

        Assert.Same(next, Controller.instance);
    }

    [Fact]
    public void Each_game_has_its_own_published_instances_and_a_fresh_context_forgets_them()
    {
        var first = _single.AddComponent<Controller>();

        using (var other = new HeadlessHost())
        {
            // The other runtime is the current one of this thread now: its game has published nothing.
            Assert.Null(Controller.instance);
            var theirs = new Node("Single", other.Scene).AddComponent<Controller>();
            Assert.Same(theirs, Controller.instance);
            Assert.Same(first, GameContext.Of(_host.Runtime).GetSingleton<Controller>());
        }

        // Makes the first game's runtime current again; without it the lookup would not read that
        // game's context.
        using (_host.Runtime.Enter())
        {
            Assert.Same(first, Controller.instance);
            // The component still exists in the scene, but the new context has no record of it.
            GameContext.Renew(_host.Runtime);
            Assert.Null(Controller.instance);
        }
    }
}
