namespace SlimeRunner.Game;

/// <summary>How much the game helps a player steer on the road.</summary>
public enum SteeringHelp
{
    /// <summary>No help: the runner goes only where it is steered.</summary>
    Off,

    /// <summary>While the player steers, a push toward the lane the autopilot would take, never against the player.</summary>
    Light,

    /// <summary>The push of light, and when the player does nothing the game steers by itself.</summary>
    Strong,
}
