using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// A group of ground spines: every spine's touch cuts like a trap, and the group stays on the road until its third
/// cut. A recycle restores the three touches only once the group is used up.
/// </summary>
public sealed class GroundSpineGroup : RoadGoods, IReactHandleHolder
{
    /// <summary>Touches a fresh group takes before it is used up.</summary>
    public const int FreshTriggerCount = 3;

    /// <summary>The timer event of the latest cut.</summary>
    public TimerEvent? timer_event;

    /// <summary>Touches left before the group is used up.</summary>
    public int trigger_count = FreshTriggerCount;

    private readonly List<CutReaction> _cuts = [];
    private Action<CutReaction>? _end_cut;

    /// <summary>A cut made ahead for each touch a fresh group takes.</summary>
    protected override void Awake()
    {
        // A copy's list and handler came from its template: the cuts are the copy's own from here.
        _end_cut = EndCut;
        _cuts.Clear();
        CutReaction.MakeAhead(_cuts, this, _end_cut, FreshTriggerCount);
    }

    public override void GoodsReact(object[]? args, Action? ReactHandle)
    {
        if (args is null)
        {
            return;
        }

        PlayKindSound();
        var cut = CutReaction.Take(_cuts, this, args, ReactHandle, _end_cut ??= EndCut);
        trigger_count -= 1;
        if (trigger_count <= 0)
        {
            _is_trigger = true;
        }

        timer_event = TimerEvent.GetTimerEvent();
        cut.Run(timer_event, cut.pin);
    }

    bool IReactHandleHolder.Holds(Action ReactHandle) => CutReaction.Holds(_cuts, ReactHandle);

    public override void RecycleRoadGoods(BreakRecycle br)
    {
        if (_is_trigger)
        {
            trigger_count = FreshTriggerCount;
            _is_trigger = false;
        }

        Node.SetActive(false);
    }

    private void EndCut(CutReaction cut)
    {
        cut.ResetBones();
        CutReaction.EndLatest(timer_event, this);
        if (trigger_count <= 0)
        {
            Node.SetActive(false);
        }

        cut.react_handle?.Invoke();
    }
}
