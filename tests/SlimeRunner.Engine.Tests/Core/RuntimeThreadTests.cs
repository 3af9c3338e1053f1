/*
 * Checks which EngineRuntime is current on a thread while hosts are made, stepped and entered by
 * hand, and that runtimes keep separate particle seeds. Making a HeadlessHost makes its runtime
 * current on the calling thread, so the order in which a test creates its hosts decides what it
 * sees. The last tests cover RunUntil, which runs a host's frames until a condition holds or the
 * frame limit is used up.
 */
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

        // At this point b is current, so stepping a has to swap a's runtime in for the update and
        // put b's back.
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
            // Read before the host is made, since making it sets a current runtime. The values are
            // asserted after Join, because an exception thrown on this thread would end the
            // process.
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
        // Made after the first burst, so a seed counter shared between runtimes would already have
        // moved on.
        using var second = new HeadlessHost();
        Assert.Equal(alone, FirstBurst(second));
    }

    /// <summary>
    /// With 0 the condition holds before a frame has run, and with 10 it comes true on the last
    /// frame the limit allows.
    /// </summary>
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
}
