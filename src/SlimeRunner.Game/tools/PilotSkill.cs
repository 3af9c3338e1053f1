namespace SlimeRunner.Game;

/// <summary>
/// How well a simulated player plays: how far ahead it sees, how late it reacts, how far its steering and aim stray
/// and how much it hurries a shot. The autopilot draws every delay and error from its own generator, seeded per run,
/// so a run repeats bit for bit and the shared generator sees nothing of it. docs/simulated-players.md gives each number's source.
/// </summary>
public sealed record PilotSkill(
    string name,
    float look_ahead,
    float reaction_min,
    float reaction_max,
    float steer_error,
    float overshoot_max,
    float aim_cone_degrees,
    float aim_tolerance,
    int aim_max_frames,
    int shot_pause_frames,
    float drag_widths_per_second,
    float judged_width)
{
    /// <summary>
    /// The plain autopilot: sees 8 units ahead, acts on what it sees in the same frame, steers and aims exactly,
    /// lets go only once the sight sits on the boss.
    /// </summary>
    public static readonly PilotSkill expert = new("expert", LaneCost.LookAhead, 0f, 0f, 0f, 0f, 0f, 0.04f, 150, 12, 0f, 1f);

    /// <summary>A player who knows the game: 1.5 s of road ahead, 180–250 ms to react, small errors.</summary>
    public static readonly PilotSkill casual = new("casual", 4.5f, 0.18f, 0.25f, 0.3f, 0.2f, 5f, 0.08f, 60, 20, 2.5f, 0.85f);

    /// <summary>A first-time player: 1 s of road ahead, 250–400 ms to react, wide errors, quick shots.</summary>
    public static readonly PilotSkill novice = new("novice", 3f, 0.25f, 0.4f, 0.6f, 0.4f, 12f, 0.15f, 30, 30, 1.5f, 0.6f);

    /// <summary>Every skill, best first.</summary>
    public static readonly PilotSkill[] all = [expert, casual, novice];

    /// <summary>True for the plain autopilot, which draws nothing.</summary>
    public bool exact => reaction_max <= 0f && steer_error <= 0f && overshoot_max <= 0f && aim_cone_degrees <= 0f && drag_widths_per_second <= 0f && judged_width == 1f;

    /// <summary>The skill of that name ("expert", "casual", "novice"), or null.</summary>
    public static PilotSkill? Named(string name) => Array.Find(all, s => s.name == name);

    /// <summary>
    /// The seed of a skill's own generator for a run of the game seeded <paramref name="seed"/> (and, for runs that
    /// start inside the round, the level they start at), so the skills never share draws.
    /// </summary>
    public ulong GeneratorSeed(ulong seed, int level = 0)
    {
        var salt = 0xcbf29ce484222325UL;
        foreach (var ch in name)
        {
            salt = unchecked((salt ^ ch) * 0x100000001b3UL);
        }

        return unchecked(seed * 0x9e3779b97f4a7c15UL ^ salt ^ ((ulong)level << 56));
    }
}
