using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The demo player: plays through the same pointer a person uses. It taps the start, next and retry buttons, steers
/// toward wild slimes and away from traps, pipes, spines and bombs by dragging, and in the fight aims the gun at the
/// boss by dragging and fires by releasing. Install it as the runtime's input source after the scene is loaded.
/// With <see cref="steer"/> off it never steers (the fairness check: such a run should lose sometimes).
/// </summary>
public sealed class AutoPilot : IInputSource
{
    private const int TapFrames = 3;

    private readonly RoadGoodsWindow _window = new();
    private readonly float[] _laneCosts = new float[LaneCost.Lanes.Length];
    private readonly List<Collider> _colliders = [];
    private Vector2 _pointer;
    private bool _held;
    private bool _pressNext;
    private bool _releaseNext;
    private int _waitFrames;
    private int _aimFrames;
    private Phase _phase = Phase.Idle;

    /// <summary>Steer on the road; off for a bot that only presses buttons and fires.</summary>
    public bool steer = true;

    /// <summary>The sideways place on the road the pilot is heading for (runner local x).</summary>
    public float target_lane { get; private set; }

    /// <summary>Times a lane was chosen; <see cref="lane_costs"/> holds what each lane cost the last time.</summary>
    internal int lane_choices { get; private set; }

    /// <summary>The cost of each of <see cref="LaneCost.Lanes"/> when a lane was last chosen.</summary>
    internal ReadOnlySpan<float> lane_costs => _laneCosts;

    internal RoadGoodsWindow window => _window;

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
        target_lane = ChooseLane(player, carrier, current);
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

    private float ChooseLane(Player player, Node carrier, float current)
    {
        _window.FindGoods(player.Node.Scene);
        _window.Look(carrier);
        var halfWidth = RunnerHalfWidth(player);
        var best = current;
        var bestCost = float.MaxValue;
        var lanes = LaneCost.Lanes;
        for (var i = 0; i < lanes.Length; i++)
        {
            var x = lanes[i];
            var cost = _window.Cost(x, current, halfWidth);
            _laneCosts[i] = cost;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = x;
            }
        }

        lane_choices++;
        return best;
    }

    private float RunnerHalfWidth(Player player)
    {
        var box = player.Node.GetComponent<BoxCollider>();
        return box == null ? 0.5f : box.Size.X * player.Node.LossyScale.X / 2f;
    }

    private void Aim(SlimeGun gun, Vector2 screen)
    {
        var camera = Camera.Main;
        var boss = FindBossTarget();
        if (camera == null || boss is null)
        {
            return;
        }

        var target = camera.WorldToScreenPoint(boss.Value);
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
        var onBoss = Vector3.Distance(gun.hit_pos, boss.Value) < 1.5f;
        if ((onBoss && error.Length() < screen.X * 0.04f) || _aimFrames > 150)
        {
            // Let go: the release fires one bullet toward the sight.
            Release();
            _waitFrames = 12;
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
