/*
 * Loads the real scene but runs no frame in the constructor, so each test can add components
 * before start-up looks for them. The first step then runs start-up, and the tests check which
 * components it called and which resets were registered.
 */
using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>Start-up's call of the serve modes on "ServeModes/Single", before the first frame runs it.</summary>
public sealed class ServeModeTests : IDisposable
{
    /// <summary>
    /// Static because the recorders are created by AddComponent and have no link to the test
    /// object. The constructor empties it, as xUnit makes a new test object for each test.
    /// </summary>
    private static readonly List<string> Calls = [];

    private sealed class Recorder : Component, IServeMode
    {
        public string Name = "";

        /// <summary>
        /// Noting the level also proves that the LevelController was already published when Init
        /// ran.
        /// </summary>
        public void Init() => Calls.Add(Name + " at level " + LevelController.instance!.current_level);
    }

    private sealed class NotAServeMode : Component;

    private readonly HeadlessHost _host = new(frameLength: GameClock.FixedStep);

    public ServeModeTests()
    {
        Calls.Clear();
        GameScene.Load(_host.Runtime);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Every_serve_mode_is_initialised_once_in_component_order_and_the_others_are_passed_over()
    {
        var single = _host.Find("ServeModes/Single");
        single.AddComponent<Recorder>().Name = "first";
        single.AddComponent<NotAServeMode>();
        single.AddComponent<Recorder>().Name = "second";

        // Three frames, not one, so a repeated Init would add extra entries.
        _host.RunFrames(3);

        Assert.Equal(["first at level 1", "second at level 1"], Calls);
    }

    [Fact]
    public void A_second_player_manager_is_not_published_but_still_resets_on_every_reset()
    {
        var second = _host.Find("ServeModes/Public").AddComponent<PlayerManager>();
        _host.Step();

        Assert.NotSame(second, PlayerManager.instance);
        Assert.Equal(2, GameObserver.ManagersResetHandle!.GetInvocationList().Count(d => d.Target is PlayerManager));
    }
}
