using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Hands the trigger contacts of its node to whoever listens, so a child bone can report to its bullet.</summary>
public sealed class TriggerDetector : Component
{
    /// <summary>Told of each beginning contact, with this detector and the other collider; runs in the physics step.</summary>
    public Action<TriggerDetector, Collider>? OnTriggerHandle;

    protected override void OnTriggerEnter(Collider other) => OnTriggerHandle?.Invoke(this, other);
}
