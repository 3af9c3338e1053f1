namespace SlimeRunner.Game;

/// <summary>
/// The steering help on the road: a sideways push toward the lane the autopilot's survey would choose. Light pushes
/// only while the player steers, at most <see cref="LightShare"/> of the full steering rate and never against the
/// player's way; strong also steers alone, at most <see cref="StrongShare"/> of it, while the player does nothing.
/// The push never carries the runner past the lane. One per runner.
/// </summary>
internal sealed class SteeringAssist
{
    /// <summary>The most light help (and strong help while the player steers) adds, as a share of the full rate.</summary>
    public const float LightShare = 1f / 3f;

    /// <summary>The most strong help steers by itself, as a share of the full rate.</summary>
    public const float StrongShare = 2f / 3f;

    private readonly LaneSurvey _lanes = new();

    /// <summary>The full steering rate: one physics step's sideways move for the largest drag counted.</summary>
    public static float FullStep => RunnerSteering.SideStep(RunnerSteering.MaxDragSpeed, 1f);

    /// <summary>The lane the help last pushed toward (runner local x).</summary>
    public float lane { get; private set; }

    /// <summary>
    /// The push to add to this physics step's sideways move <paramref name="player_step"/> (0 when the player does
    /// not steer) for <paramref name="player"/>.
    /// </summary>
    public float Push(SteeringHelp help, Player player, float player_step)
    {
        var steering = player_step != 0f;
        if (help == SteeringHelp.Off || (!steering && help != SteeringHelp.Strong))
        {
            return 0f;
        }

        var current = player.Node.LocalPosition.X;
        lane = _lanes.ChooseLane(player);
        var cap = FullStep * (steering ? LightShare : StrongShare);
        var push = Math.Clamp(lane - current, -cap, cap);
        return steering && MathF.Sign(push) != MathF.Sign(player_step) ? 0f : push;
    }
}
