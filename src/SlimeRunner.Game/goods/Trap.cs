namespace SlimeRunner.Game;

/// <summary>A trap: pins the lost body part's bones to its point until the runner is 3 units past, then disappears.</summary>
public sealed class Trap : RoadGoods
{
    /// <summary>The timer event of the latest cut.</summary>
    public TimerEvent? timer_event;

    public override void GoodsReact(object[]? args, Action? ReactHandle)
    {
        if (args is null)
        {
            return;
        }

        var cut = new CutReaction(this, args, ReactHandle, EndCut);
        _is_trigger = true;
        timer_event = TimerEvent.GetTimerEvent();
        cut.FindTrapPoint();
        timer_event.DoCheckDoSet(cut.Pin, cut.IsNear, cut.End, TimerEventMode.Late);
    }

    public override void RecycleRoadGoods(BreakRecycle br)
    {
        if (_is_trigger)
        {
            _is_trigger = false;
        }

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
