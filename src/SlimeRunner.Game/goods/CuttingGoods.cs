using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// A trap or a pipe: it takes the lost body part's bones until the runner is 3 units past, then disappears. The two
/// differ only in what happens to the bones each tick.
/// </summary>
public abstract class CuttingGoods : RoadGoods, IReactHandleHolder
{
    /// <summary>The timer event of the latest cut.</summary>
    public TimerEvent? timer_event;

    private readonly List<CutReaction> _cuts = [];
    private Action<CutReaction>? _end_cut;

    /// <summary>What this kind does to the bones on every tick of a cut.</summary>
    private protected abstract Action TickOf(CutReaction cut);

    /// <summary>Two cuts made ahead, so a touch during a cut makes nothing in the middle of a run.</summary>
    protected override void Awake()
    {
        // A copy's list and handler came from its template: the cuts are the copy's own from here.
        _end_cut = EndCut;
        _cuts.Clear();
        // Two: a runner that touches the goods again while its first cut still pulls takes a second one.
        CutReaction.MakeAhead(_cuts, this, _end_cut, 2);
    }

    public override void GoodsReact(object[]? args, Action? ReactHandle)
    {
        if (args is null)
        {
            return;
        }

        PlayKindSound();
        var cut = CutReaction.Take(_cuts, this, args, ReactHandle, _end_cut ??= EndCut);
        _is_trigger = true;
        timer_event = TimerEvent.GetTimerEvent();
        cut.Run(timer_event, TickOf(cut));
    }

    bool IReactHandleHolder.Holds(Action ReactHandle) => CutReaction.Holds(_cuts, ReactHandle);

    public override void RecycleRoadGoods(BreakRecycle br)
    {
        _is_trigger = false;
        Node.SetActive(false);
    }

    private void EndCut(CutReaction cut)
    {
        cut.ResetBones();
        CutReaction.EndLatest(timer_event, this);
        Node.SetActive(false);
        cut.react_handle?.Invoke();
    }
}
