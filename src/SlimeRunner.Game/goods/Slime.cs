using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// A wild slime standing on the road in a random idle. Touched, it flies to the hanging slime the player names,
/// vanishes, and the hanging slime plays its change (upper body shrinks while the change ball grows and flashes in);
/// then the player's handler shows the new body part. A cut during the merge can stop it at once.
/// </summary>
public sealed class Slime : RoadGoods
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
        var merge = new Merge(this, hang, TimerEvent.GetTimerEvent(), ReactHandle);
        _timer_event = merge.merge_timer_event;
        merge.Begin();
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

    public override void RecycleRoadGoods(BreakRecycle br)
    {
        if (_is_trigger)
        {
            _is_trigger = false;
        }

        Node.SetActive(false);
    }

    private void EndMerge(Merge merge, Action? ReactHandle)
    {
        merge.hang_node.SetActive(false);
        _collider!.Enabled = true;
        _timer_event = null;
        ReactHandle?.Invoke();
    }

    /// <summary>One merge: three phases chained on one pooled timer event.</summary>
    private sealed class Merge(Slime slime, Node hang_slime, TimerEvent merge_event, Action? ReactHandle)
    {
        private readonly Node hang = hang_slime;
        private readonly TimerEvent timer_event = merge_event;
        private Node? _up_body;
        private Node? _change_ball;
        private Material[] _flash_materials = [];

        public Node hang_node => hang;

        public TimerEvent merge_timer_event => timer_event;

        public void Begin() => timer_event.DoCheckDoSet(Approach, IsFar, Change, TimerEventMode.Fixed);

        private void Approach()
        {
            var node = slime.Node;
            var to = hang.Position - node.Position;
            var length = to.Length();
            if (length > 1e-6f)
            {
                node.Position += to / length * ApproachStep;
            }
        }

        private bool IsFar() => Vector3.Distance(slime.Node.Position, hang.Position) > ArriveDistance;

        private void Change()
        {
            slime.Node.SetActive(false);
            hang.SetActive(true);
            var up = SceneLookup.Child(hang, "UpBody");
            SceneLookup.Child(hang, "Ragdoll/mixamorig:Hips").Position = up.Position;
            up.SetActive(true);
            up.LocalScale = Vector3.One;
            var ball = SceneLookup.Child(hang, "ChangeBall");
            ball.LocalScale = Vector3.Zero;
            _flash_materials = [SceneLookup.Component<MeshRenderer>(ball.GetChild(0)).Materials[1]];
            foreach (var material in _flash_materials)
            {
                material.Color = material.Color.WithAlpha(0f);
            }

            _up_body = up;
            _change_ball = ball;
            timer_event.DoCheckDoSet(Shrink, IsShrinking, Flash, TimerEventMode.Late);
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
            timer_event.DoTimerDoSet(FlashTick, FlashSeconds, End, TimerEventMode.Fixed);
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

        private void End() => slime.EndMerge(this, ReactHandle);
    }
}
