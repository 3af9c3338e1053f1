namespace SlimeRunner.Engine;

/// <summary>Linked rigid bodies that follow an animated pose while alive and fall limp when dead.</summary>
public sealed class ActiveRagdoll : Component
{
    private readonly List<RigidBody> _bodies = [];

    /// <summary>Alive or dead. Hides the lifecycle state of <see cref="Component"/>; read that through a <see cref="Component"/> reference.</summary>
    public new RagdollState State { get; set; }

    /// <summary>The animated node tree the bodies follow; by default the ragdoll node's parent.</summary>
    public Node? AnimatedRoot { get; set; }

    public RigidBody? Pelvis { get; private set; }

    public IReadOnlyList<RigidBody> Bodies => _bodies;
}
