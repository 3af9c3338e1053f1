using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Physics;

/// <summary>A headless host whose frames are one physics step long, with builders for small physics scenes.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected PhysicsFixture()
    {
        Host = new HeadlessHost(frameLength: GameClock.FixedStep);
    }

    protected HeadlessHost Host { get; }

    protected Scene Scene => Host.Scene;

    protected PhysicsWorld World => (PhysicsWorld)Host.Runtime.Physics!;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs <paramref name="steps"/> physics steps (one per frame).</summary>
    protected void Steps(int steps) => Host.RunFrames(steps);

    protected Node Box(string name, Vector3 position, Vector3? size = null, bool trigger = false, Node? parent = null)
    {
        var node = parent is null ? new Node(name, Scene) : new Node(name, parent);
        node.Position = position;
        var box = node.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return node;
    }

    protected Node Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var node = new Node(name, Scene) { Position = position };
        var sphere = node.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return node;
    }

    protected static RigidBody Body(Node node, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var rb = node.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    protected Node Ground() => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    protected static TriggerLog Log(Node node) => node.GetComponent<TriggerLog>() ?? node.AddComponent<TriggerLog>();
}

/// <summary>Records the trigger notices its node receives.</summary>
public sealed class TriggerLog : Component
{
    public List<Collider> Others { get; } = [];

    public List<long> Steps { get; } = [];

    /// <summary>Runs inside the notice, after it is recorded.</summary>
    public Action<TriggerLog, Collider>? OnEnter { get; set; }

    public int Count => Others.Count;

    protected override void OnTriggerEnter(Collider other)
    {
        Others.Add(other);
        Steps.Add(Runtime.Clock.FixedStepCount);
        OnEnter?.Invoke(this, other);
    }
}
