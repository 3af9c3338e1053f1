using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>The runtime's physics world on Jitter2.</summary>
public sealed class PhysicsWorld : IPhysicsSystem, IDisposable
{
    public PhysicsWorld(EngineRuntime runtime)
    {
        Runtime = runtime;
        PhysicsLayers.EnsureRegistered();
    }

    public EngineRuntime Runtime { get; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public void Simulate(float dt)
    {
    }

    public void DeliverContacts()
    {
    }

    public void Dispose()
    {
    }
}
