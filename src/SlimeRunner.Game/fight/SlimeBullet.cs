using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// A soft blob of bones on springs, pushed out of the slime gun by its centre bone "Root" while the others trail.
/// The first boss body part it touches is hurt once, knocked away and keeps three of the bullet's bones glued to it;
/// the first brick wall pins one bone, and a bullet already on the boss then ties that part to the wall with a spring.
/// Ten are made once by the gun and put back at every game reset.
/// </summary>
public sealed class SlimeBullet : Component
{
    /// <summary>World units the root moves per physics step.</summary>
    private const float _fire_speed = 0.4f;

    private const float FlightTime = 3.0f;

    /// <summary>Turns the per-step push into the struck part's velocity: 24 units per second, a little over the bullet's own 20.</summary>
    private const float KnockFactor = 60f;

    private const float TieSpring = 10f;
    private const float TieDamper = 0.2f;

    /// <summary>Rest local positions of the template's bones by child index, shared by every bullet.</summary>
    public static Vector3[] bone_pos_array { get => GameContext.Current.bone_pos_array; set => GameContext.Current.bone_pos_array = value; }

    private static readonly int[] GlueBones = [1, 3, 5];
    private static readonly SpringCreator TieCreator = new();
    private const int WallBone = 6;

    private int _boss_layer = -1;
    private int _wall_layer = -1;
    private Node? _bones;
    private Node? _bullet_root;
    private TriggerDetector? _trigger_detector;
    private bool _wall_stick;
    private bool _boss_stick;
    private TimerEvent? _timer_event;
    private Vector3 _fire_direction;
    private TimerEvent? _timer_event2;
    private Node? _stick_bone;
    private readonly List<SpringJoint> _used_spring_joint = [];

    private readonly Vector3[] _glue_offsets = new Vector3[GlueBones.Length];
    private Vector3 _wall_point;
    private Vector3 _hit_velocity;
    private Action? _push;
    private Action? _knock;
    private Action? _start_glue;
    private Action? _glue;
    private Action? _hold;

    public bool wall_stick => _wall_stick;

    public bool boss_stick => _boss_stick;

    public Node? bones => _bones;

    public Node? bullet_root => _bullet_root;

    public Node? stick_bone => _stick_bone;

    public IReadOnlyList<SpringJoint> used_spring_joint => _used_spring_joint;

    /// <summary>Whether the push (or, stuck, the wall hold) still runs on this bullet's first timer event.</summary>
    public bool is_pushed => Holds(_timer_event);

    /// <summary>Fired and still flying: stuck to nothing yet, and its push not over.</summary>
    public bool in_flight => Node.ActiveSelf && !_boss_stick && !_wall_stick && is_pushed;

    /// <summary>Records the rest shape once for all bullets: the local position of every child of <paramref name="bones"/>.</summary>
    public static void SaveBonesParameter(Node bones)
    {
        var rest = new Vector3[bones.ChildCount];
        for (var i = 0; i < rest.Length; i++)
        {
            rest[i] = bones.GetChild(i).LocalPosition;
        }

        bone_pos_array = rest;
    }

    /// <summary>Start-up of one bullet: filed under "SlimeBullets", contacts wired, hidden at rest.</summary>
    public void InitBullet()
    {
        Node.SetParent(SceneLookup.Child(Value.project_resources, "SlimeBullets"), worldPositionStays: true);
        _boss_layer = Layers.NameToLayer("BossBody");
        _wall_layer = Layers.NameToLayer("BrickWall");
        _bones = SceneLookup.Child(Node, "Armature");
        _bullet_root = SceneLookup.Child(_bones, "Root");
        _trigger_detector = _bullet_root.AddComponent<TriggerDetector>();
        _trigger_detector.OnTriggerHandle += BulletRootOnTriggerEnter;
        _push = () => _bullet_root!.Position += _fire_direction * _fire_speed;
        _knock = KnockStickBone;
        _start_glue = StartGlue;
        _glue = Glue;
        _hold = () => _bones!.GetChild(WallBone).Position = _wall_point;
        // One tie per fight at most; room for it now rather than at the first tie.
        _used_spring_joint.Capacity = Math.Max(_used_spring_joint.Capacity, 1);
        GameReset();
    }

    /// <summary>Does the same as <see cref="InitBullet"/>; nothing calls it.</summary>
    public void Init() => InitBullet();

    /// <summary>Shown at the fire point and pushed along <paramref name="fire_direction"/> for three seconds.</summary>
    public void FirePush(Node fire_point, Vector3 fire_direction)
    {
        _fire_direction = fire_direction;
        Node.SetActive(true);
        Node.EulerAngles = fire_point.EulerAngles;
        Node.Position = fire_point.Position;
        _timer_event = TimerEvent.GetTimerEvent();
        _timer_event.DoTimerDoSet(_push, FlightTime, null, TimerEventMode.Fixed);
    }

    /// <summary>The first boss part hurts the boss and takes the glue; the first wall pins the blob (and ties the part).</summary>
    public void BulletRootOnTriggerEnter(TriggerDetector TD, Collider other)
    {
        var hit = other.Node;
        if (!_boss_stick && _boss_layer >= 0 && hit.Layer == _boss_layer)
        {
            _boss_stick = true;
            Sound.Play(Sounds.boss_hit);
            SwitchSoft(true);
            _stick_bone = hit;
            GetEnemy(_stick_bone)?.GetHurt(null);
            _hit_velocity = _fire_direction * _fire_speed;
            _timer_event2 = TimerEvent.GetTimerEvent();
            _timer_event2.DoFrameDoSet(null, 1, _knock, TimerEventMode.Fixed);
        }

        if (!_wall_stick && _wall_layer >= 0 && hit.Layer == _wall_layer)
        {
            _wall_stick = true;
            Sound.Play(Sounds.wall_stick);
            var root = _bullet_root!.Position;
            _wall_point = new Vector3(root.X, root.Y, hit.Position.Z - 0.1f);
            if (!Holds(_timer_event))
            {
                _timer_event = TimerEvent.GetTimerEvent();
            }

            _timer_event!.DoSwitchOn(_hold, null, TimerEventMode.Late);
            if (_boss_stick)
            {
                TieToWall(hit);
            }
        }
    }

    // One step after the hit: the struck part flies on with the bullet's speed.
    private void KnockStickBone()
    {
        if (!_boss_stick)
        {
            return;
        }

        var body = _stick_bone?.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Velocity = _hit_velocity * KnockFactor;
        }

        _timer_event2!.DoFrameDoSet(null, 5, _start_glue, TimerEventMode.Fixed);
    }

    // Five steps later: three bones keep their place on the part from now until the reset.
    private void StartGlue()
    {
        if (!_boss_stick || _stick_bone == null)
        {
            return;
        }

        for (var i = 0; i < GlueBones.Length; i++)
        {
            _glue_offsets[i] = _stick_bone.InverseTransformPoint(_bones!.GetChild(GlueBones[i]).Position);
        }

        _timer_event2!.DoSwitchOn(_glue, null, TimerEventMode.Late);
    }

    private void Glue()
    {
        if (_stick_bone == null)
        {
            return;
        }

        for (var i = 0; i < GlueBones.Length; i++)
        {
            _bones!.GetChild(GlueBones[i]).Position = _stick_bone.TransformPoint(_glue_offsets[i]);
        }
    }

    private void TieToWall(Node wall)
    {
        var anchor = _wall_point - wall.Position;
        var connected_anchor = _bones!.GetChild(WallBone).Position - _stick_bone!.Position;
        var joint = TakeSpareTie(wall) is { } spare
            ? TieCreator.ReuseOneToOne(spare, _stick_bone, TieSpring, TieDamper, anchor, connected_anchor)
            : TieCreator.CreateOneToOne(wall, _stick_bone, TieSpring, TieDamper, anchor, connected_anchor);
        _used_spring_joint.Add(joint);
    }

    /// <summary>A switched-off tie joint left on <paramref name="wall"/> by an earlier fight, taken out of the spares; or none.</summary>
    private SpringJoint? TakeSpareTie(Node wall)
    {
        var spares = GameContext.Of(Runtime).spare_tie_joints;
        for (var i = spares.Count - 1; i >= 0; i--)
        {
            var joint = spares[i];
            if (joint.IsDestroyed || joint.IsDestroyPending)
            {
                spares.RemoveAt(i);
            }
            else if (ReferenceEquals(joint.Node, wall) && !joint.Enabled)
            {
                spares.RemoveAt(i);
                return joint;
            }
        }

        return null;
    }

    /// <summary>
    /// Hidden, whole and still again: colliders back on, bones at rest, timers gone, tie joints switched off (they
    /// stay on their walls for the next fight's ties: bullets are tied to walls in the middle of a duel).
    /// </summary>
    public void GameReset()
    {
        Node.SetActive(false);
        SwitchSoft(false);
        ResetBonesPos();
        _wall_stick = false;
        _boss_stick = false;
        if (Holds(_timer_event))
        {
            _timer_event!.EndUpdateTimer();
        }

        if (Holds(_timer_event2))
        {
            _timer_event2!.EndUpdateTimer();
        }

        _timer_event = null;
        _timer_event2 = null;
        _stick_bone = null;
        var spares = GameContext.Of(Runtime).spare_tie_joints;
        foreach (var joint in _used_spring_joint)
        {
            if (!joint.IsDestroyed && !joint.IsDestroyPending)
            {
                joint.Enabled = false;
                spares.Add(joint);
            }
        }

        _used_spring_joint.Clear();
    }

    /// <summary>The fighter on <paramref name="current_trans"/> or its nearest ancestor that has one.</summary>
    public static IFight? GetEnemy(Node current_trans) => current_trans.GetComponentInParent<IFight>();

    /// <summary>Soft: the bones' colliders and the root's first collider off, so the blob passes into what it hit.</summary>
    public void SwitchSoft(bool soft)
    {
        if (_bones is null)
        {
            return;
        }

        for (var i = 1; i < _bones.ChildCount; i++)
        {
            var joint = _bones.GetChild(i).GetComponent<SpringJoint>();
            var collider = joint?.Node.GetComponent<Collider>();
            if (collider != null)
            {
                collider.Enabled = !soft;
            }
        }

        var root_collider = _bullet_root?.GetComponent<Collider>();
        if (root_collider != null)
        {
            root_collider.Enabled = !soft;
        }
    }

    public void ResetBonesPos()
    {
        if (_bones is null)
        {
            return;
        }

        var rest = GameContext.Of(Runtime).bone_pos_array;
        var count = Math.Min(rest.Length, _bones.ChildCount);
        for (var i = 0; i < count; i++)
        {
            _bones.GetChild(i).LocalPosition = rest[i];
        }
    }

    // An event is still this bullet's while it runs one of the bullet's own steps: once it ends it may serve anyone.
    private bool Holds(TimerEvent? e) =>
        e is not null && e.is_used && (OwnStep(e.PreHandle) || OwnStep(e.EndHandle));

    private bool OwnStep(Action? handle) =>
        handle is not null && (ReferenceEquals(handle, _push) || ReferenceEquals(handle, _knock) || ReferenceEquals(handle, _start_glue) || ReferenceEquals(handle, _glue) || ReferenceEquals(handle, _hold));
}
