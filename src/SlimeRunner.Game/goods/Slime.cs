using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// A wild slime standing on the road in a random idle. Touched, it flies to the hanging slime the player names,
/// vanishes, and the hanging slime plays its change (upper body shrinks while the change ball grows and flashes in);
/// then the player's handler shows the new body part. A cut during the merge can stop it at once.
/// </summary>
public sealed class Slime : RoadGoods, IReactHandleHolder
{
    /// <summary>Flight per physics step toward the hanging slime; the runner only does 0.06.</summary>
    private const float ApproachStep = 0.16f;

    private const float ArriveDistance = 0.2f;
    private const float UpBodyEndScale = 0.3f;
    private const float FlashSeconds = 0.3f;
    private const float FlashAlphaStep = 0.017f;

    private static readonly Vector3 ScaleStep = new(0.015f, 0.015f, 0.015f);

    private Node? _body;
    private BoxCollider? _collider;
    private Animator? _anim;
    private int _perform_code_hash;
    private TimerEvent? _timer_event;
    private Node? _hang_slime;
    private Merge? _merge;

    /// <summary>The timer event of the merge under way, or none.</summary>
    internal TimerEvent? timer_event => _timer_event;

    internal Node? hang_slime => _hang_slime;

    internal BoxCollider? slime_collider => _collider;

    protected override void Awake()
    {
        _body = SceneLookup.Child(Node, "Body");
        _collider = SceneLookup.Component<BoxCollider>(Node);
        _anim = SceneLookup.Component<Animator>(_body);
        _perform_code_hash = Animator.StringToHash("perform_code");
        _merge = new Merge(this);
    }

    // Every placement shows a fresh idle.
    protected override void OnEnable() => GetRandomPerform();

    /// <summary>Idle animation 1 to 4, drawn anew.</summary>
    public void GetRandomPerform() => _anim?.SetInteger(_perform_code_hash, RandomRange.Range(1, 5));

    public override void GoodsReact(object[]? args, Action? ReactHandle)
    {
        if (args is null)
        {
            return;
        }

        var hang = (Node)args[0];
        _hang_slime = hang;
        _is_trigger = true;
        _collider!.Enabled = false;
        _timer_event = TimerEvent.GetTimerEvent();
        _merge!.Begin(hang, _timer_event, ReactHandle);
    }

    /// <summary>Stops the merge under way, if any, without its end handler; the collider comes back on.</summary>
    public void ForceStopMerge()
    {
        if (_timer_event == null)
        {
            return;
        }

        _timer_event.EndTimerEvent();
        _timer_event = null;
        _hang_slime?.SetActive(false);
        _collider!.Enabled = true;
    }

    /// <summary>Only a merge under way calls its end handler; a stopped one never will.</summary>
    bool IReactHandleHolder.Holds(Action ReactHandle) =>
        _timer_event != null && IReactHandleHolder.Within(_merge!.react_handle, ReactHandle);

    public override void RecycleRoadGoods(BreakRecycle br)
    {
        if (_is_trigger)
        {
            _is_trigger = false;
        }

        Node.SetActive(false);
    }

    private void EndMerge(Node hang, Action? ReactHandle)
    {
        hang.SetActive(false);
        _collider!.Enabled = true;
        _timer_event = null;
        ReactHandle?.Invoke();
    }

    /// <summary>
    /// The slime's merge: three phases chained on one pooled timer event. A slime runs one merge at a time (its
    /// collider is off until the merge ends or is stopped), so it keeps one and sets it up anew for each.
    /// </summary>
    private sealed class Merge
    {
        private readonly Slime slime;
        private readonly Material[] _flash_materials = new Material[1];
        private readonly Action _approach;
        private readonly Func<bool> _is_far;
        private readonly Action _change;
        private readonly Action _shrink;
        private readonly Func<bool> _is_shrinking;
        private readonly Action _flash;
        private readonly Action _flash_tick;
        private readonly Action _end;
        private Node? hang;
        private TimerEvent? timer_event;
        private Action? ReactHandle;
        private Node? _up_body;
        private Node? _change_ball;

        public Action? react_handle => ReactHandle;

        public Merge(Slime slime)
        {
            this.slime = slime;
            _approach = Approach;
            _is_far = IsFar;
            _change = Change;
            _shrink = Shrink;
            _is_shrinking = IsShrinking;
            _flash = Flash;
            _flash_tick = FlashTick;
            _end = End;
        }

        public void Begin(Node hang_slime, TimerEvent merge_event, Action? ReactHandle)
        {
            hang = hang_slime;
            timer_event = merge_event;
            this.ReactHandle = ReactHandle;
            _up_body = null;
            _change_ball = null;
            merge_event.DoCheckDoSet(_approach, _is_far, _change, TimerEventMode.Fixed);
        }

        private void Approach()
        {
            var node = slime.Node;
            var to = hang!.Position - node.Position;
            var length = to.Length();
            if (length > 1e-6f)
            {
                node.Position += to / length * ApproachStep;
            }
        }

        private bool IsFar() => Vector3.Distance(slime.Node.Position, hang!.Position) > ArriveDistance;

        private void Change()
        {
            slime.Node.SetActive(false);
            hang!.SetActive(true);
            var up = SceneLookup.Child(hang, "UpBody");
            SceneLookup.Child(hang, "Ragdoll/mixamorig:Hips").Position = up.Position;
            up.SetActive(true);
            up.LocalScale = Vector3.One;
            var ball = SceneLookup.Child(hang, "ChangeBall");
            ball.LocalScale = Vector3.Zero;
            _flash_materials[0] = SceneLookup.Component<MeshRenderer>(ball.GetChild(0)).Materials[1];
            foreach (var material in _flash_materials)
            {
                material.Color = material.Color.WithAlpha(0f);
            }

            _up_body = up;
            _change_ball = ball;
            timer_event!.DoCheckDoSet(_shrink, _is_shrinking, _flash, TimerEventMode.Late);
        }

        private void Shrink()
        {
            _up_body!.LocalScale -= ScaleStep;
            _change_ball!.LocalScale += ScaleStep;
        }

        private bool IsShrinking() => _up_body!.LocalScale.X > UpBodyEndScale;

        private void Flash()
        {
            _up_body!.SetActive(false);
            timer_event!.DoTimerDoSet(_flash_tick, FlashSeconds, _end, TimerEventMode.Fixed);
        }

        private void FlashTick()
        {
            foreach (var material in _flash_materials)
            {
                var color = material.Color;
                material.Color = color.WithAlpha(color.A + FlashAlphaStep);
            }

            _change_ball!.LocalScale += ScaleStep * 0.3f;
        }

        private void End() => slime.EndMerge(hang!, ReactHandle);
    }
}
