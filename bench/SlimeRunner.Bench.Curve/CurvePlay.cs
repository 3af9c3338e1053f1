using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Bench.Curve;

/// <summary>
/// How the first attempt at one level went for one skill on one seed: parts lost on the road as the card counts
/// them, the shots the gun had when the fight opened (−1 when the road was lost), the narrowest room the road's hazards
/// leave (<see cref="RoadRoom"/>).
/// </summary>
internal readonly record struct Attempt(int Level, string Skill, bool Won, int PartsLost, int Shots, float NarrowestGap, LossReason Reason, string Line = "")
{
    /// <summary>The road's first part lost came before any slime had merged.</summary>
    public bool HitBeforeMerge { get; init; }

    /// <summary>Meetings of hazards on the road that leave less room than the runner's collider.</summary>
    public int Squeezes { get; init; }
}

/// <summary>
/// The plays behind one seed's rows. The expert's rows are a real expert run of the seed, first attempt of each
/// level. A lesser skill's attempt at level L is that same run played again by the expert up to the reset into L
/// (so every body, pool and the shared generator stand exactly where the real run had them), where the lesser
/// pilot takes over the pointer for the level's first attempt.
/// </summary>
internal static class CurvePlay
{
    /// <summary>Frames an expert run may take to reach the last level (retries included): half an hour of play.</summary>
    private const int RunFrames = 60 * 60 * 30;

    /// <summary>Frames one attempt may take after its reset: a lost fight waits out the boss.</summary>
    private const int AttemptFrames = 60 * 60 * 3;

    /// <summary>
    /// The expert's first attempt at each level of <paramref name="seed"/>, and the shared generator's state at the
    /// reset into each (index 0 for level 1: the seeded start); null where the run never got there.
    /// </summary>
    public static (Attempt?[] Attempts, ulong?[] Starts) ExpertRun(ulong seed, int levels)
    {
        var attempts = new Attempt?[levels];
        var starts = new ulong?[levels];
        using var host = new HeadlessHost(seed);
        var runtime = host.Runtime;
        starts[0] = runtime.Random.State;
        GameScene.Load(runtime);
        var resets = new ResetWatch(runtime);
        runtime.InputSource = new AutoPilot();
        var meter = new AttemptMeter(PilotSkill.expert.name);
        for (var i = 0; i < RunFrames && (attempts[levels - 1] is null); i++)
        {
            host.Step();
            if (meter.AfterFrame(runtime) is { } attempt && attempt.Level <= levels && attempts[attempt.Level - 1] is null)
            {
                attempts[attempt.Level - 1] = attempt;
            }

            if (resets.entered is { } level && level <= levels && starts[level - 1] is null)
            {
                starts[level - 1] = resets.state;
            }
        }

        return (attempts, starts);
    }

    /// <summary>
    /// The first attempt at <paramref name="level"/> by <paramref name="skill"/>: the expert plays the seed up to the
    /// reset into the level, then the skill's pilot plays it. <paramref name="start"/> is the generator's state the
    /// real run had at that reset; a replay that reaches another is an error.
    /// </summary>
    public static Attempt Play(ulong seed, int level, ulong start, PilotSkill skill, bool steer = true)
    {
        using var host = new HeadlessHost(seed);
        var runtime = host.Runtime;
        GameScene.Load(runtime);
        var resets = new ResetWatch(runtime);
        var pilot = new AutoPilot(skill, skill.GeneratorSeed(seed, level)) { steer = steer };
        var input = new TakeOver(level == 1 ? pilot : new AutoPilot());
        runtime.InputSource = input;
        var meter = new AttemptMeter(skill.name);
        var limit = RunFrames;
        for (var i = 0; i < limit; i++)
        {
            host.Step();
            if (resets.entered == level && level > 1 && input.pilot != pilot)
            {
                if (resets.state != start)
                {
                    throw new InvalidOperationException($"seed {seed}: the expert's replay reached level {level} in another state than its run");
                }

                input.pilot = pilot;
                limit = i + AttemptFrames;
            }

            var attempt = meter.AfterFrame(runtime);
            if (attempt is not null && input.pilot == pilot)
            {
                return attempt.Value;
            }
        }

        var tally = PanelController.instance!.tally;
        return new Attempt(level, skill.name, false, tally.parts_lost, -1, meter.narrowest, LossReason.None);
    }

    /// <summary>Sees each reset as it begins, before any manager places a goods.</summary>
    private sealed class ResetWatch
    {
        private int _playing = 1;

        public ResetWatch(EngineRuntime runtime)
        {
            // First in the list, so it reads the generator before the managers draw from it.
            GameObserver.ManagersResetHandle = (() =>
            {
                var level = LevelController.instance!.current_level;
                entered = level != _playing ? level : null;
                state = runtime.Random.State;
                _playing = level;
            }) + GameObserver.ManagersResetHandle;
        }

        /// <summary>The level the last reset moved into (null for a retry), until the next reset.</summary>
        public int? entered { get; private set; }

        /// <summary>The shared generator's state at the start of the last reset.</summary>
        public ulong state { get; private set; }
    }

    /// <summary>The pointer of whichever pilot plays now.</summary>
    private sealed class TakeOver(AutoPilot first) : IInputSource
    {
        public AutoPilot pilot = first;

        public void Poll(ref InputFrame frame) => pilot.Poll(ref frame);
    }

    /// <summary>Watches every frame of a run and gives one attempt each time the end panel appears.</summary>
    private sealed class AttemptMeter(string skill)
    {
        private readonly LevelWatcher _watcher = new();
        private RoadRoom.Report? _room;
        private bool _moved;
        private int _shots = -1;
        private bool _hitBeforeMerge;
        private bool _hit;

        public float narrowest => _room?.narrowest ?? float.NaN;

        public Attempt? AfterFrame(EngineRuntime runtime)
        {
            var player = PlayerManager.main_runner;
            var tally = PanelController.instance?.tally;
            if (tally != null && !_hit && tally.parts_lost > 0)
            {
                _hit = true;
                _hitBeforeMerge = tally.slimes_merged == 0;
            }

            if (player != null && player.AllowMove)
            {
                // The road as this attempt has it, looked at once as the runner sets off.
                _room ??= RoadRoom.Survey(player);
                _moved = true;
            }
            else if (_moved && _shots < 0 && player?.Weapon is SlimeGun gun && gun.allow_draw_sight)
            {
                // The shots the road left for the fight, taken when the gun first opens.
                _shots = gun.allow_bullet_count;
            }

            var count = _watcher.reports.Count;
            _watcher.AfterFrame(runtime);
            if (_watcher.reports.Count == count)
            {
                return null;
            }

            var report = _watcher.reports[^1];
            tally = PanelController.instance!.tally;
            var attempt = new Attempt(report.level, skill, report.won, tally.parts_lost, _shots, narrowest,
                report.won ? LossReason.None : tally.loss_reason, report.ToString())
            {
                HitBeforeMerge = _hitBeforeMerge,
                Squeezes = _room?.squeezes.Count() ?? 0,
            };
            _moved = false;
            _shots = -1;
            _hit = false;
            _hitBeforeMerge = false;
            _room = null;
            return attempt;
        }
    }
}
