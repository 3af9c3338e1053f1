/*
 * Checks the order and number of component phases that the runtime calls in each frame, and how
 * game time drives the physics steps. AddProbe puts a named Probe in the scene, the host steps
 * frames, and the assertions read the entries the probes left in the log. The log and the pending
 * probe name are static, so the constructor sets the log for each test and Dispose clears both.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PhaseLog _log = new();

    public FrameLoopTests() => PhaseLog.Ambient = _log;

    public void Dispose()
    {
        PhaseLog.Ambient = null;
        Probe.PendingId = null;
        _host.Dispose();
    }

    /// <summary>
    /// The name goes through a static because a component added to a node in the scene wakes inside
    /// AddComponent, before the caller has a reference to set anything on. It is cleared at once so
    /// that a later probe does not pick it up. Without a node, a new root of the same name is made.
    /// </summary>
    private Probe AddProbe(string id, Node? node = null)
    {
        node ??= new Node(id, _host.Scene);
        Probe.PendingId = id;
        var p = node.AddComponent<Probe>();
        Probe.PendingId = null;
        return p;
    }

    [Fact]
    public void Phases_run_in_frame_order_with_start_first()
    {
        // A frame of exactly one physics step keeps the order easy to read.
        _host.FrameLength = 0.02f;
        AddProbe("a");
        _host.RunFrames(2);

        // Entries begin with their frame number. Awake and OnEnable ran when the probe was added,
        // before frame 1, so they are missing from this list and checked separately below.
        var frame1 = _log.Entries.Where(e => e.StartsWith("1:", StringComparison.Ordinal)).ToList();
        Assert.Equal(["1:a.Start", "1:a.FixedUpdate", "1:a.Update", "1:a.LateUpdate", "1:a.OnOverlay"], frame1);
        Assert.Equal(1, _log.Count("a", "Start"));
        Assert.Equal(2, _log.Count("a", "Update"));
        Assert.True(_log.IndexOf("a", "Awake") < _log.IndexOf("a", "OnEnable"));
    }

    [Fact]
    public void Physics_steps_follow_accumulated_game_time()
    {
        var p = AddProbe("a");
        _host.RunFrames(60); // one second at 1/60
        // One second holds 50 steps of 0.02 s. A frame of 1/60 s is shorter than a step, so the
        // remainder must carry over and some frames run no step at all.
        Assert.Equal(50, _log.Count("a", "FixedUpdate"));
        Assert.Equal(60, _log.Count("a", "Update"));
        Assert.Equal(1.0f, p.LastFixedTime, 3);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_physics_steps()
    {
        AddProbe("a");
        _host.RunFrames(10);
        var steps = _log.Count("a", "FixedUpdate");
        var time = _host.Runtime.Clock.Time;

        GameTime.TimeScale = 0f;
        _host.RunFrames(30);

        Assert.Equal(steps, _log.Count("a", "FixedUpdate"));
        Assert.Equal(time, _host.Runtime.Clock.Time);
        // Update does not depend on game time: 10 frames before the change and 30 after it make
        // 40.
        Assert.Equal(40, _log.Count("a", "Update"));
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_step_cap()
    {
        AddProbe("a");
        _host.Step(5f); // a five-second stall
        Assert.Equal(_host.Runtime.Clock.MaxStepsPerFrame, _log.Count("a", "FixedUpdate"));
        // The clock moves by the largest allowed delta and not by the five seconds that passed.
        Assert.Equal(_host.Runtime.Clock.MaxDeltaTime, _host.Runtime.Clock.Time, 4);

        // The clipped time is not owed later: the next normal frame steps as usual.
        _log.Entries.Clear();
        _host.Step(0.02f);
        Assert.Equal(1, _log.Count("a", "FixedUpdate"));
    }

    [Fact]
    public void Inside_a_physics_step_time_reads_the_step()
    {
        var p = AddProbe("a");
        var times = new List<float>();
        p.OnFixedAction = _ => times.Add(GameTime.Now);
        _host.Step(0.05f); // two steps owed
        // Of the 0.05 s, two steps use 0.04 s and 0.01 s is left over. Rounding removes float
        // error from the sums.
        Assert.Equal([0.02f, 0.04f], times.Select(t => MathF.Round(t, 4)));
    }

    [Fact]
    public void A_component_added_during_update_starts_before_its_first_update_next_frame()
    {
        Probe? late = null;
        var a = AddProbe("a");
        a.OnUpdateAction = self =>
        {
            // Update runs again in the second step, and this check keeps it from adding another
            // probe.
            if (late is null)
            {
                late = AddProbe("b", self.Node);
            }
        };

        _host.Step();
        Assert.Equal(1, _log.Count("b", "Awake"));
        // Awake runs at once, but the new component gets no update in the frame that added it.
        Assert.Equal(0, _log.Count("b", "Update"));

        _host.Step();
        Assert.True(_log.IndexOf("b", "Start") < _log.IndexOf("b", "Update"));
    }

    [Fact]
    public void Disabled_components_and_hidden_nodes_get_no_phases_and_start_when_shown()
    {
        var node = new Node("n", _host.Scene);
        var p = AddProbe("a", node);
        // The node is hidden after the probe woke and was enabled but before any frame, so Start
        // is still owed and must wait until the node is shown.
        node.SetActive(false);
        _host.RunFrames(3);
        Assert.Equal(0, _log.Count("a", "Start"));
        Assert.Equal(0, _log.Count("a", "Update"));
        Assert.Equal(1, _log.Count("a", "OnDisable"));

        node.SetActive(true);
        _host.Step();
        Assert.Equal(1, _log.Count("a", "Start"));
        Assert.Equal(1, _log.Count("a", "Update"));

        p.Enabled = false;
        _host.Step();
        p.Enabled = true;
        _host.Step();
        Assert.Equal(1, _log.Count("a", "Start"));
        // One update comes from the step after showing and one from the step after enabling again;
        // the step in between adds none.
        Assert.Equal(2, _log.Count("a", "Update"));
        Assert.Equal(3, _log.Count("a", "OnEnable")); // added, shown, re-enabled
    }

    [Fact]
    public void Hiding_a_parent_disables_components_below_it()
    {
        var parent = new Node("parent", _host.Scene);
        var child = new Node("child", parent);
        AddProbe("c", child);
        _host.Step();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Hiding the parent leaves the child's own flag alone; only the state combined over the
        // hierarchy changes.
        Assert.True(child.ActiveSelf);
        Assert.Equal(1, _log.Count("c", "OnDisable"));
        _host.Step();
        Assert.Equal(1, _log.Count("c", "Update"));
    }

    [Fact]
    public void Components_on_a_detached_tree_are_created_when_it_enters_the_scene()
    {
        // A node made with only a name belongs to no scene, so its component is attached but not
        // woken. Entering the scene wakes it, and the first step starts it.
        var root = new Node("root");
        var q = root.AddComponent<Quiet>();
        Assert.Equal(ComponentState.Attached, q.State);
        Assert.Equal(0, q.Awakes);

        _host.Scene.AddRoot(root);
        Assert.Equal(ComponentState.Created, q.State);
        Assert.Equal(1, q.Awakes);

        _host.Step();
        Assert.Equal(ComponentState.Started, q.State);
    }

    [Fact]
    public void Faults_are_counted_and_the_frame_goes_on_when_the_host_asks()
    {
        _host.Runtime.ExceptionPolicy = ExceptionPolicy.LogAndContinue;
        var lines = new List<string>();
        _host.Runtime.Log = lines.Add;
        var bad = AddProbe("bad");
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        // Added after the faulty probe, this one shows that the rest of the phase still runs once
        // an exception has been logged.
        AddProbe("good");

        _host.RunFrames(2);

        Assert.Equal(2, _host.Runtime.ExceptionCount);
        Assert.Equal(2, _log.Count("good", "Update"));
        Assert.Contains("boom", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Faults_leave_the_frame_by_default()
    {
        var bad = AddProbe("bad");
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        Assert.Throws<InvalidOperationException>(() => _host.Step());
    }
}
