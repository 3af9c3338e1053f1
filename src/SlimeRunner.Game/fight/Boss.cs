using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The enemy on the fight stage. Once the fight is prepared it walks straight at the player and attacks when within
/// reach; every bullet that strikes it knocks it down (its ragdoll goes limp) and scores for the player, and two seconds
/// after the last hit it stands up where its pelvis fell. Each game reset puts it back on "BossPos".
/// </summary>
public sealed class Boss : Component, IFight
{
    /// <summary>World units per physics step.</summary>
    private const float WalkStep = 0.015f;

    /// <summary>The boss attacks once its body is this close to the player.</summary>
    private const float AttackReach = 3.7f;

    private const float DownTime = 2.0f;

    /// <summary>A hurrying boss walks at least this many times its walk.</summary>
    private const float HurryPace = 3f;

    /// <summary>A hurrying boss is within reach this long after the hurry began, wherever it stood.</summary>
    private const float HurryArrival = 2.5f;

    /// <summary>A hurrying boss that is knocked down is up again this soon.</summary>
    private const float HurryDownTime = 0.5f;

    private RigidBody? _pelvis_rigi;
    private Node? _body_bones;
    private Animator? _anim;
    private int _walk_hash;
    private int _attack_hash;
    private TimerEvent? _walk_timer;
    private TimerEvent? _down_timer;
    private bool _is_down;
    private Vector3 _enemy_walk_velocity;
    private bool _hurrying;
    private float _hurry_until;
    private ActiveRagdoll? _ragdoll;
    private Action? _stand_up;

    // The walk-in's steps, made once: a fight starts in the middle of play and must make nothing. They walk to the
    // rival of the walk's own fight, which is also whom a boss standing up mid-walk turns to.
    private TimerEvent? _own_down_timer;
    private IFight? _walking_to;
    private Action? _walk_step;
    private Func<bool>? _walk_far;
    private Action? _walk_arrived;

    /// <summary>The hurt handler; set by <see cref="PrepareFight"/>, cleared by <see cref="EndFight"/>.</summary>
    public event Action? GetHurtHandle;

    public bool is_down => _is_down;

    public bool is_walking => _walk_timer is not null;

    /// <summary>The fight can no longer be won: the boss comes on fast instead of keeping the player waiting.</summary>
    public bool is_hurrying => _hurrying;

    public Vector3 enemy_walk_velocity => _enemy_walk_velocity;

    public Node body_bones => _body_bones!;

    /// <summary>Where a sight on the boss's body is: its chest, or its pelvis in a body without one.</summary>
    public Vector3 aim_point => (_pelvis_rigi?.Node.Find("Chest") ?? _pelvis_rigi?.Node ?? Node).Position;

    public RigidBody? pelvis_rigi => _pelvis_rigi;

    public Node FighterTrans => Node;

    public object? Weapon => null;

    protected override void Start()
    {
        InitBoss();
        InitAnims();
    }

    public void InitBoss()
    {
        _stand_up = StandUp;
        _walk_step = () => WalkStepTo(_walking_to!);
        _walk_far = () => Vector3.Distance(_walking_to!.FighterTrans.Position, _body_bones!.Position) > AttackReach;
        _walk_arrived = () =>
        {
            // Forget the walk first: the attack can end the fight, which stops the walk-in again.
            _walk_timer = null;
            OnceFight(_walking_to);
        };
        if (Scene.Current.FindPath("ServeModes/Public") is not null)
        {
            _own_down_timer = TimerEvent.GenerateTimerEvent();
        }

        _pelvis_rigi = SceneLookup.Child(Node, "Ragdoll/Body").GetComponent<RigidBody>();
        _body_bones = SceneLookup.Child(Node, "Body");
        _ragdoll = SceneLookup.Child(Node, "Ragdoll").GetComponent<ActiveRagdoll>();
        GameObserver.IndividualityResetHandle += ResetBoss;
    }

    public void InitAnims()
    {
        _anim = _body_bones!.GetComponent<Animator>();
        _walk_hash = Animator.StringToHash("walk");
        _attack_hash = Animator.StringToHash("attack");
    }

    public bool WalkToStage(Vector3 walk_velocity, Vector3 origin_pos) => true;

    public void PrepareFight(IFight? rival, Action? FightPushHandle)
    {
        // The boss's own event, made with its first fight's preparation at the latest and kept for the next ones.
        _own_down_timer ??= TimerEvent.GenerateTimerEvent();
        _down_timer = _own_down_timer;
        _hurrying = false;
        FightPerform("walk", null);
        if (rival is not null)
        {
            AimAt(rival);
            _walking_to = rival;
            _walk_timer = TimerEvent.GetTimerEvent();
            _walk_timer.DoCheckDoSet(_walk_step, _walk_far!, _walk_arrived, TimerEventMode.Fixed);
        }

        GetHurtHandle = FightPushHandle;
    }

    // A boss that is down stays put, but keeps its aim on the player for when it gets up.
    private void WalkStepTo(IFight target)
    {
        if (!_is_down)
        {
            Node.Position += _hurrying ? HurryStep(target) : _enemy_walk_velocity;
        }
        else
        {
            AimAt(target);
        }
    }

    // At least three times the walk, and fast enough to be within reach by the hurry's deadline.
    private Vector3 HurryStep(IFight target)
    {
        var to_target = target.FighterTrans.Position - _body_bones!.Position;
        var distance = to_target.Length();
        if (distance <= 0f)
        {
            return Vector3.Zero;
        }

        var steps_left = MathF.Max(1f, (_hurry_until - GameTime.Now) / GameClock.FixedStep);
        var length = MathF.Max(WalkStep * HurryPace, (distance - AttackReach) / steps_left + 0.001f);
        return to_target / distance * length;
    }

    /// <summary>From now the walk-in hurries; a boss lying down gets up sooner. Only a running walk-in hurries.</summary>
    private void Hurry()
    {
        if (_hurrying || _walk_timer is null)
        {
            return;
        }

        _hurrying = true;
        _hurry_until = GameTime.Now + HurryArrival;
        if (_is_down)
        {
            _down_timer?.DoTimerDoSet(null, HurryDownTime, _stand_up, TimerEventMode.Fixed);
        }
    }

    private void AimAt(IFight target)
    {
        var to_target = target.FighterTrans.Position - _body_bones!.Position;
        _enemy_walk_velocity = to_target.LengthSquared() > 0f ? Vector3.Normalize(to_target) * WalkStep : Vector3.Zero;
    }

    public void StayFight(IFight? rival)
    {
    }

    public void OnceFight(IFight? rival)
    {
        Sound.Play(Sounds.boss_attack);
        FightPerform("attack", null);
        rival?.GetHurt(null);
    }

    public void FightPerform(string fight_perform, IFight? rival)
    {
        switch (fight_perform)
        {
            case "walk":
                _anim?.SetBool(_walk_hash, true);
                break;
            case "attack":
                _anim?.SetBool(_attack_hash, true);
                break;
            case "stop_motion":
                StopMotion();
                break;
            case "hurry":
                Hurry();
                break;
        }
    }

    // The fight is decided: no stand-up, no further walking or attack in this fight.
    private void StopMotion()
    {
        _hurrying = false;
        _down_timer?.EndTimerEvent();
        _down_timer = null;
        if (_walk_timer is not null)
        {
            _walk_timer.DoSwitchOff(false);
            _walk_timer = null;
        }

    }

    public void EndFight()
    {
        GetHurtHandle = null;
        _anim?.SetBool(_walk_hash, false);
    }

    /// <summary>Down for two seconds from this hit, and one point for the rival.</summary>
    public void GetHurt(object[]? args)
    {
        // A boss already down is only kept down longer: the thud is for falling.
        if (!_is_down)
        {
            Sound.Play(Sounds.boss_down);
        }

        SwitchLife(false);
        _down_timer?.DoTimerDoSet(null, _hurrying ? HurryDownTime : DownTime, _stand_up, TimerEventMode.Fixed);
        GetHurtHandle?.Invoke();
    }

    // Up again where the pelvis fell; the walk-in, if still on, goes on from there, turned to the player: the aim
    // taken while down was from where the body was knocked, and a boss that slid aside would walk past for good.
    private void StandUp()
    {
        var pelvis = _pelvis_rigi!.Node.Position;
        var body = _body_bones!.Position;
        _body_bones.Position = new Vector3(pelvis.X, body.Y, pelvis.Z);
        SwitchLife(true);
        if (_walk_timer is not null && _walking_to is not null)
        {
            AimAt(_walking_to);
        }
    }

    public void SwitchLife(bool alive)
    {
        _is_down = !alive;
        if (_ragdoll != null)
        {
            _ragdoll.State = alive ? RagdollState.Alive : RagdollState.Dead;
        }
    }

    /// <summary>Up and back on "BossPos", body centred; a walk-in only starts with the next fight.</summary>
    public void ResetBoss()
    {
        _hurrying = false;
        SwitchLife(true);
        // The boss never clears its attack itself; clearing it here lets the next fight's attack play again.
        _anim?.SetBool(_attack_hash, false);
        _body_bones!.LocalPosition = Vector3.Zero;
        Node.Position = SceneLookup.Child(Value.project_main, "FightStage/BossPos").Position;
    }
}
