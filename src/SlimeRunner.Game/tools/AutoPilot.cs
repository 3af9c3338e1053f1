using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The demo player: plays through the same pointer a person uses. It taps the start, next and retry buttons, steers
/// toward wild slimes and away from traps, pipes, spines and bombs by dragging, and in the fight aims the gun at the
/// boss by dragging and fires by releasing. Install it as the runtime's input source after the scene is loaded.
/// With <see cref="steer"/> off it never steers (the fairness check: such a run should lose sometimes). A
/// <see cref="PilotSkill"/> other than the expert sees less of the road, acts on each decision after a reaction delay,
/// misses its lane and overshoots, and aims off and in a hurry, every draw from the pilot's own generator.
/// </summary>
public sealed class AutoPilot : IInputSource
{
    private const int TapFrames = 3;

    /// <summary>A lane this far from the one being steered for is a new decision (a lesser player's slack).</summary>
    private const float DecisionSlack = 0.2f;

    private readonly LaneSurvey _survey;
    private readonly SharedRandom _draws;
    private readonly List<Collider> _colliders = [];
    private Vector2 _pointer;
    private bool _held;
    private bool _pressNext;
    private bool _releaseNext;
    private int _waitFrames;
    private int _aimFrames;
    private Phase _phase = Phase.Idle;
    private bool _pending;
    private float _pendingLane;
    private float _pendingDue;
    private float _goalLane;
    private float _steerTo;
    private bool _decided;
    private Vector3 _aimOffset;
    private bool _shotDrawn;

    /// <summary>The expert: today's pilot, which draws nothing.</summary>
    public AutoPilot()
        : this(PilotSkill.expert, 0)
    {
    }

    /// <summary>A pilot of <paramref name="skill"/> whose own generator is seeded with <paramref name="seed"/>.</summary>
    public AutoPilot(PilotSkill skill, ulong seed)
    {
        this.skill = skill;
        _survey = new LaneSurvey(skill.look_ahead);
        _draws = new SharedRandom(seed);
    }

    /// <summary>How well this pilot plays.</summary>
    public PilotSkill skill { get; }

    /// <summary>Steer on the road; off for a bot that only presses buttons and fires.</summary>
    public bool steer = true;

    /// <summary>The sideways place on the road the pilot is heading for (runner local x).</summary>
    public float target_lane { get; private set; }

    /// <summary>Times a lane was chosen; <see cref="lane_costs"/> holds what each lane cost the last time.</summary>
    internal int lane_choices => _survey.choices;

    /// <summary>The cost of each of <see cref="LaneCost.Lanes"/> when a lane was last chosen.</summary>
    internal ReadOnlySpan<float> lane_costs => _survey.lane_costs;

    internal RoadGoodsWindow window => _survey.window;

    private enum Phase
    {
        Idle,
        Tapping,
        Steering,
        Aiming,
    }

    public void Poll(ref InputFrame frame)
    {
        var screen = GameInput.ScreenSize;
        Think(screen);
        frame.PointerPosition = _pointer;
        frame.PointerPressed = _pressNext;
        frame.PointerReleased = _releaseNext;
        frame.PointerHeld = _held;
        frame.Scroll = 0f;
        _pressNext = false;
        _releaseNext = false;
    }

    private void Think(Vector2 screen)
    {
        if (_waitFrames > 0)
        {
            _waitFrames--;
            if (_phase == Phase.Tapping && _waitFrames == 0)
            {
                Release();
                _phase = Phase.Idle;
                _waitFrames = TapFrames;
            }

            return;
        }

        var panels = PanelController.instance;
        var player = PlayerManager.main_runner;
        if (panels == null || player == null)
        {
            return;
        }

        if (panels.wait_panel.ActiveInHierarchy)
        {
            Tap(panels.start_button.Node, screen);
            return;
        }

        if (panels.end_panel.ActiveInHierarchy)
        {
            var button = panels.win_end.ActiveInHierarchy ? panels.next_button : panels.resume_button;
            // A card takes nothing until it opens; a press before that would only keep it shut.
            if (!button.interactable)
            {
                return;
            }

            // Give the panel a moment on screen, as a person would.
            _waitFrames = 20;
            Tap(button.Node, screen);
            return;
        }

        var gun = player.slime_gun;
        if (gun != null && gun.allow_draw_sight && Value.press_move_panel != null && Value.press_move_panel.Enabled)
        {
            Aim(gun, screen);
            return;
        }

        if (player.AllowMove)
        {
            Steer(player, screen);
            return;
        }

        // A new run starts with no decision taken.
        _decided = false;
        _pending = false;
        _shotDrawn = false;
        _aimOffset = Vector3.Zero;
        if (_held)
        {
            Release();
        }

        _phase = Phase.Idle;
    }

    private void Tap(Node button, Vector2 screen)
    {
        if (_held)
        {
            Release();
            _waitFrames = 1;
            return;
        }

        var rect = button.GetComponent<UiRect>();
        if (rect == null)
        {
            return;
        }

        var r = rect.ScreenRect;
        Press(new Vector2(r.X + r.Width / 2f, screen.Y - (r.Y + r.Height / 2f)));
        _phase = Phase.Tapping;
        _waitFrames = TapFrames;
    }

    private void Steer(Player player, Vector2 screen)
    {
        if (!steer)
        {
            return;
        }

        var carrier = player.move_carrier;
        if (carrier == null)
        {
            return;
        }

        var current = player.Node.LocalPosition.X;
        target_lane = Decide(_survey.ChooseLane(player, skill.judged_width), current);
        var error = target_lane - current;
        if (MathF.Abs(error) < 0.05f)
        {
            if (_held)
            {
                Release();
            }

            return;
        }

        // The steering model says which drag makes the wanted step, and how fast the pointer must move to hold it.
        var perStep = Math.Clamp(error * 0.6f, -0.22f, 0.22f);
        var referencePixels = RunnerSteering.PointerStepForDrag(RunnerSteering.DragForSideStep(perStep));
        var fit = Value.auto_move_panel != null && Value.auto_move_panel.fit_x_ratio > 0f ? Value.auto_move_panel.fit_x_ratio : 1f;
        var dx = referencePixels / fit;
        if (skill.drag_widths_per_second > 0f)
        {
            // A person's finger moves only so fast: so many screen widths a second, at 60 frames a second.
            var most = skill.drag_widths_per_second * screen.X / 60f;
            dx = Math.Clamp(dx, -most, most);
        }

        if (!_held || _pointer.X + dx < screen.X * 0.05f || _pointer.X + dx > screen.X * 0.95f)
        {
            // Start a fresh drag from the side that leaves room to move.
            if (_held)
            {
                Release();
                return;
            }

            Press(new Vector2(dx > 0 ? screen.X * 0.2f : screen.X * 0.8f, screen.Y * 0.3f));
            _phase = Phase.Steering;
            return;
        }

        _pointer.X += dx;
    }

    /// <summary>
    /// Where to steer now, given the lane the survey <paramref name="chosen"/>: the expert steers for it at once; a
    /// lesser player takes a new decision only when the choice moved off its goal (or it has arrived off the goal),
    /// acts on it after a drawn reaction delay, and then steers for the lane it saw, off by a drawn error and past it
    /// by a drawn overshoot.
    /// </summary>
    private float Decide(float chosen, float current)
    {
        if (skill.exact)
        {
            return chosen;
        }

        var now = EngineRuntime.Current.Clock.Time;
        if (_pending)
        {
            if (now >= _pendingDue)
            {
                _pending = false;
                _decided = true;
                _goalLane = _pendingLane;
                var move = _goalLane - current;
                var aim = _goalLane + move * _draws.Range(0f, skill.overshoot_max) + _draws.Range(-skill.steer_error, skill.steer_error);
                _steerTo = Math.Clamp(aim, -RunnerSteering.MoveLimit, RunnerSteering.MoveLimit);
            }
        }
        else if (!_decided || MathF.Abs(chosen - _goalLane) > DecisionSlack ||
                 (MathF.Abs(current - _steerTo) < 0.05f && MathF.Abs(chosen - current) > DecisionSlack))
        {
            _pending = true;
            _pendingLane = chosen;
            _pendingDue = now + _draws.Range(skill.reaction_min, skill.reaction_max);
        }

        return _decided ? _steerTo : current;
    }

    private void Aim(SlimeGun gun, Vector2 screen)
    {
        var camera = Camera.Main;
        var boss = FindBossTarget();
        if (camera == null || boss is null)
        {
            return;
        }

        if (!_held && !_shotDrawn && !skill.exact)
        {
            // A lesser player takes its time to start a shot, and aims it a little off.
            _shotDrawn = true;
            _waitFrames = (int)(_draws.Range(skill.reaction_min, skill.reaction_max) * 60f);
            _aimOffset = AimOffset(camera, boss.Value);
            return;
        }

        var aimAt = boss.Value + _aimOffset;
        var target = camera.WorldToScreenPoint(aimAt);
        var sight = camera.WorldToScreenPoint(gun.hit_pos);
        var error = new Vector2(target.X - sight.X, target.Y - sight.Y);

        if (!_held)
        {
            if (gun.allow_bullet_count <= 0)
            {
                return;
            }

            Press(new Vector2(screen.X * 0.5f, screen.Y * 0.35f));
            _phase = Phase.Aiming;
            _aimFrames = 0;
            return;
        }

        _aimFrames++;
        var onBoss = Vector3.Distance(gun.hit_pos, aimAt) < 1.5f;
        if ((onBoss && error.Length() < screen.X * skill.aim_tolerance) || _aimFrames > skill.aim_max_frames)
        {
            // Let go: the release fires one bullet toward the sight.
            Release();
            _waitFrames = skill.shot_pause_frames;
            _shotDrawn = false;
            return;
        }

        var step = error * 0.12f;
        var max = screen.X * 0.04f;
        if (step.Length() > max)
        {
            step = Vector2.Normalize(step) * max;
        }

        _pointer += step;
        _pointer = Vector2.Clamp(_pointer, new Vector2(2f, 2f), screen - new Vector2(2f, 2f));
    }

    /// <summary>
    /// Where a lesser player's shot strays from the boss: a drawn angle inside the skill's cone around the line
    /// from the camera, in a drawn direction across it.
    /// </summary>
    private Vector3 AimOffset(Camera camera, Vector3 boss)
    {
        var eye = camera.Node.Position;
        var angle = _draws.Range(0f, skill.aim_cone_degrees) * MathF.PI / 180f;
        var turn = _draws.Range(0f, 2f * MathF.PI);
        var across = camera.Node.Right * MathF.Cos(turn) + camera.Node.Up * MathF.Sin(turn);
        return across * (Vector3.Distance(eye, boss) * MathF.Tan(angle));
    }

    /// <summary>The middle of the boss's biggest body collider: the torso, where a shot is hardest to miss.</summary>
    private Vector3? FindBossTarget()
    {
        var bossNode = Value.project_main?.Find("FightStage/Boss");
        var boss = bossNode?.GetComponent<Boss>();
        if (boss == null)
        {
            return null;
        }

        var bodyLayer = Layers.NameToLayer("BossBody");
        bossNode!.GetComponentsInChildren(_colliders);
        Collider? best = null;
        var bestVolume = 0f;
        foreach (var c in _colliders)
        {
            if (c.Node.Layer != bodyLayer || !c.Enabled || !c.Node.ActiveInHierarchy)
            {
                continue;
            }

            var volume = c switch
            {
                BoxCollider b => MathF.Abs(b.Size.X * b.Size.Y * b.Size.Z),
                SphereCollider sp => sp.Radius * sp.Radius * sp.Radius * 4f,
                _ => 0f,
            };
            var scale = c.Node.LossyScale;
            volume *= MathF.Abs(scale.X * scale.Y * scale.Z);
            if (volume > bestVolume)
            {
                bestVolume = volume;
                best = c;
            }
        }

        return best switch
        {
            BoxCollider b => b.Node.TransformPoint(b.Center),
            SphereCollider sp => sp.Node.TransformPoint(sp.Center),
            _ => bossNode.Position + new Vector3(0f, 1.5f, 0f),
        };
    }

    private void Press(Vector2 at)
    {
        _pointer = at;
        _held = true;
        _pressNext = true;
    }

    private void Release()
    {
        _held = false;
        _releaseNext = true;
    }
}
