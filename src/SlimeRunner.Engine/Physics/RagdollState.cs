namespace SlimeRunner.Engine;

/// <summary>Whether an <see cref="ActiveRagdoll"/> follows its animated pose or hangs limp.</summary>
public enum RagdollState
{
    /// <summary>Its bodies follow the animated pose (kinematic).</summary>
    Alive,

    /// <summary>Its bodies fall limp under gravity, linked at their joints.</summary>
    Dead,
}
