namespace SlimeRunner.Engine;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting for one physics step (0.02 s); mass matters.</summary>
    Force,

    /// <summary>An impulse in newton-seconds, applied at once; mass matters.</summary>
    Impulse,

    /// <summary>A change of velocity in units per second, applied at once; mass is ignored.</summary>
    VelocityChange,

    /// <summary>An acceleration in units per second squared, acting for one physics step; mass is ignored.</summary>
    Acceleration,
}
