using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// A wall of loose fragments: touched, the fragments are handed to physics and fly apart, and the wall disappears a
/// second later. A recycle puts it together again. All walls share one owned timer, so a later wall takes it over.
/// </summary>
public sealed class BreakWall : RoadGoods
{
    /// <summary>How long a broken wall stays before it is hidden, seconds.</summary>
    public const float HideSeconds = 1.0f;

    private Vector3[] _fragments_pos = [];
    private Action? _hide;

    internal IReadOnlyList<Vector3> fragments_pos => _fragments_pos;

    // Made with the wall (a copy's would hide its template): walls break in the middle of a run.
    protected override void Awake() => _hide = Hide;

    protected override void Start()
    {
        base.Start();
        new BreakRecycle().GetFragmentsPos(Node, out _fragments_pos);
    }

    public override void GoodsReact(object[]? args, Action? ReactHandle)
    {
        PlayKindSound();
        ReactHandle?.Invoke();
        _is_trigger = true;
        for (var i = 0; i < Node.ChildCount; i++)
        {
            SceneLookup.Component<RigidBody>(Node.GetChild(i)).IsKinematic = false;
        }

        Value.timer_event2.DoTimerDoSet(null, HideSeconds, _hide ??= Hide, TimerEventMode.Fixed);
    }

    /// <summary>
    /// Whole again and hidden, like every other kind: placement shows the walls the new road uses, so walls of a
    /// longer road are not left standing on a shorter one. A hide still pending for this wall is dropped, or it would
    /// hide the wall after it was placed again.
    /// </summary>
    public override void RecycleRoadGoods(BreakRecycle br)
    {
        if (_is_trigger)
        {
            br.RecycleFragments(Node, _fragments_pos, null);
            _is_trigger = false;
        }

        var shared = Value.timer_event2;
        if (shared != null && shared.is_used && _hide is not null && shared.EndHandle == _hide)
        {
            shared.EndTimerEvent();
        }

        Node.SetActive(false);
    }

    private void Hide() => Node.SetActive(false);
}
