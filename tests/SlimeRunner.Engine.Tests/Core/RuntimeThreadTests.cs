using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Core;

/// <summary>
/// The current runtime belongs to a thread: made there, entered there for a frame or a load, and never seen by
/// another thread. Headless waits say what they waited for.
/// </summary>
public sealed class RuntimeThreadTests
{
    private sealed class CurrentProbe : Component
    {
        public EngineRuntime? SeenInUpdate;

        protected override void Update() => SeenInUpdate = EngineRuntime.Current;
    }

    [Fact]
    public void A_frame_makes_its_runtime_current_for_its_length_and_gives_the_thread_back()
    {
        using var a = new HeadlessHost();
        var probe = new Node("probe", a.Scene).AddComponent<CurrentProbe>();
        using var b = new HeadlessHost();
        Assert.Same(b.Runtime, EngineRuntime.Current);

        a.Step();

        Assert.Same(a.Runtime, probe.SeenInUpdate);
        Assert.Same(b.Runtime, EngineRuntime.Current);
        using (a.Runtime.Enter())
        {
            Assert.Same(a.Runtime, EngineRuntime.Current);
        }

        Assert.Same(b.Runtime, EngineRuntime.Current);
    }

    [Fact]
    public void A_runtime_made_on_another_thread_is_not_current_here()
    {
        using var mine = new HeadlessHost();
        EngineRuntime? seenThere = null;
        var hadNoneThere = false;
        HeadlessHost? theirs = null;
        var thread = new Thread(() =>
        {
            hadNoneThere = !EngineRuntime.HasCurrent;
            theirs = new HeadlessHost();
            seenThere = EngineRuntime.Current;
        });
        thread.Start();
        thread.Join();

        using (theirs)
        {
            Assert.True(hadNoneThere);
            Assert.Same(theirs!.Runtime, seenThere);
            Assert.Same(mine.Runtime, EngineRuntime.Current);
        }
    }

    [Fact]
    public void Each_runtime_counts_its_own_particle_seeds()
    {
        Vector3[] FirstBurst(HeadlessHost host)
        {
            var fx = new Node("FX", host.Scene).AddComponent<ParticleEffect>();
            fx.BurstCount = 5;
            fx.Play();
            return fx.Particles.ToArray().Select(p => p.Velocity).ToArray();
        }

        using var first = new HeadlessHost();
        var alone = FirstBurst(first);
        using var second = new HeadlessHost();
        Assert.Equal(alone, FirstBurst(second));
    }

    public static TheoryData<int, int> Waits => new() { { 0, 0 }, { 3, 3 }, { 10, 10 } };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_returns_the_frames_it_ran_when_the_condition_comes(int after, int expected)
    {
        using var host = new HeadlessHost();
        Assert.Equal(expected, host.RunUntil("the frame count", () => host.Frames >= after, 10));
    }

    [Fact]
    public void A_wait_that_runs_out_fails_saying_what_it_waited_for()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<WaitFailedException>(() => host.RunUntil("the sky fell", () => false, 5));
        Assert.Contains("the sky fell", e.Message, StringComparison.Ordinal);
        Assert.Equal(5, host.Frames);
    }

    private sealed class Marker : Component;

    public static TheoryData<string> GameThreadCalls => ["frame", "add node", "add component", "show", "destroy node", "destroy component"];

    private static void Call(string call, HeadlessHost host, Node node)
    {
        switch (call)
        {
            case "frame":
                host.Runtime.RunFrame(1f / 60f);
                break;
            case "add node":
                _ = new Node("late", node);
                break;
            case "add component":
                node.AddComponent<Marker>();
                break;
            case "show":
                node.SetActive(!node.ActiveSelf);
                break;
            case "destroy node":
                node.Destroy();
                break;
            case "destroy component":
                node.GetComponent<Marker>()!.Destroy();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(GameThreadCalls))]
    public void A_game_thread_call_from_another_thread_fails_in_debug_builds_saying_both_threads(string call)
    {
        using var host = new HeadlessHost();
        var node = new Node("probe", host.Scene);
        node.AddComponent<Marker>();
        Exception? thrown = null;
        var other = new Thread(() => thrown = Record.Exception(() => Call(call, host, node))) { Name = "intruder" };
        other.Start();
        other.Join();

#if DEBUG
        var e = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("(intruder), but this runtime's frame and scene belongs to thread", e.Message, StringComparison.Ordinal);
        Assert.Contains("docs/threads.md", e.Message, StringComparison.Ordinal);
#else
        // Release builds do not check, on purpose: the check guards the code, not a player's run.
        Assert.Null(thrown);
#endif
        // The game thread itself goes on as before.
        host.Step();
    }

    [Fact]
    public void Entering_a_runtime_made_on_a_loading_thread_hands_it_over_and_the_loader_may_no_longer_change_its_scene()
    {
        HeadlessHost? loaded = null;
        Node? panel = null;
        using var built = new ManualResetEventSlim();
        using var handedOver = new ManualResetEventSlim();
        Exception? late = null;
        var loader = new Thread(() =>
        {
            loaded = new HeadlessHost();
            panel = new Node("Panel", loaded.Scene); // the load itself: its own thread's runtime
            panel.SetActive(false);
            built.Set();
            handedOver.Wait();
            late = Record.Exception(() => panel.SetActive(true));
        })
        { Name = "scene loader" };
        loader.Start();
        built.Wait();

        using (loaded!)
        {
            using var current = loaded!.Runtime.Enter();
            handedOver.Set();
            loader.Join();
            loaded.Step();
            panel!.SetActive(true);

#if DEBUG
            Assert.Contains("Node.SetActive on node 'Panel' was called on thread", Assert.IsType<InvalidOperationException>(late).Message, StringComparison.Ordinal);
#else
            Assert.Null(late);
#endif
        }
    }
}
