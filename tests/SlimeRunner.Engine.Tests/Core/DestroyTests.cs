/*
 * Checks when destroyed nodes and components leave the scene and how references to them behave
 * afterwards. Destroy only marks an object; it is removed at the end of the frame, so each test
 * steps the headless host before it expects the object gone. Probes write their phases to the
 * shared log, whose counts show that callbacks ran once and that updates stopped.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Core;

public sealed class DestroyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PhaseLog _log = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_node_lives_until_the_end_of_the_frame_then_counts_as_none()
    {
        var node = new Node("doomed", _host.Scene);
        var child = new Node("child", node);
        var probe = child.AddComponent<Probe>();
        probe.Log = _log;
        Node? seenDuringFrame = null;
        var watcher = new Node("watcher", _host.Scene).AddComponent<Probe>();
        watcher.OnUpdateAction = _ =>
        {
            // The destruction happens inside the second frame's update, so the lookup right after
            // it shows that the tree is still whole within that frame.
            if (_host.Runtime.Clock.FrameCount == 2)
            {
                node.Destroy();
                seenDuringFrame = _host.Scene.FindPath("doomed/child");
            }
        };

        _host.RunFrames(2);

        Assert.NotNull(seenDuringFrame);
        // The variable still holds the object; the engine's own equality makes a destroyed one
        // compare equal to null. Assert.NotNull above looks at the bare reference and is not
        // affected.
        Assert.True(node == null);
        Assert.True(child == null);
        Assert.True(probe == null);
        Assert.False(EngineObject.IsAlive(probe));
        Assert.Null(_host.Scene.FindPath("doomed"));
        Assert.Equal(1, _log.Count("p", "OnDisable"));
        Assert.Equal(1, _log.Count("p", "OnDestroy"));

        _host.RunFrames(2);
        // The count stays at the two updates from the first two frames.
        Assert.Equal(2, _log.Count("p", "Update"));
    }

    [Fact]
    public void A_destroyed_component_is_skipped_by_lookups_and_phases()
    {
        var node = new Node("n", _host.Scene);
        var first = node.AddComponent<Probe>();
        first.Log = _log;
        var second = node.AddComponent<Probe>();
        _host.Step();

        // Destroyed between frames, the component still takes part in the next step. Its updates
        // therefore come to two: one before this call and one after.
        first.Destroy();
        Assert.Same(first, node.GetComponent<Probe>()); // still there this frame
        _host.Step();

        Assert.Same(second, node.GetComponent<Probe>());
        Assert.True(first == null);
        Assert.Single(node.GetComponents<Probe>());
        _host.Step();
        Assert.Equal(2, _log.Count("p", "Update"));
    }

    [Fact]
    public void Destroying_twice_and_destroying_from_on_destroy_are_safe()
    {
        var a = new Node("a", _host.Scene);
        var b = new Node("b", _host.Scene);
        var probe = a.AddComponent<Probe>();
        probe.Log = _log;
        var chain = a.AddComponent<DestroyOther>();
        // Destroying a runs OnDestroy on this component, which destroys b while removal is already
        // under way; the single step below must clear both.
        chain.Other = b;

        a.Destroy();
        a.Destroy();
        _host.Step();

        Assert.True(a == null);
        Assert.True(b == null);
        Assert.Equal(1, _log.Count("p", "OnDestroy"));
        Assert.Empty(_host.Scene.Roots);
    }

    [Fact]
    public void Disposing_the_runtime_makes_everything_count_as_none()
    {
        var host = new HeadlessHost();
        var node = new Node("n", host.Scene);
        var c = node.AddComponent<Quiet>();
        // No frame is run here, so disposal alone has to end the objects.
        host.Dispose();
        Assert.True(node == null);
        Assert.True(c == null);
    }

    private sealed class DestroyOther : Component
    {
        public Node? Other;

        protected override void OnDestroy() => Other?.Destroy();
    }
}
