using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Base of everything on the road that reacts when the runner touches it. The runner tells kinds apart by the exact
/// class name, so each kind is its own class. Managers copy goods from templates, place them, and recycle them.
/// </summary>
public abstract class RoadGoods : Component, IRoadGoods
{
    /// <summary>Set once the goods has reacted since its last recycle; it tells the recycle what to undo.</summary>
    protected bool _is_trigger;

    /// <summary>Made with the goods: the exact class name, which the runner tells kinds apart by.</summary>
    protected RoadGoods()
    {
        kind_name = GetType().Name;
        kind = GoodsKinds.Of(GetType());
    }

    internal bool is_trigger => _is_trigger;

    /// <summary>
    /// The exact class name, read once: the runtime makes a type's name on the first read and may drop it again, so a
    /// read at each contact could make one in the middle of a run.
    /// </summary>
    internal string kind_name { get; }

    /// <summary>This kind's row in <see cref="GoodsKinds"/>; none only for a class missing from the table.</summary>
    internal GoodsKind? kind { get; }

    /// <summary>Plays this kind's sound from the table, if it has one.</summary>
    private protected void PlayKindSound() => kind?.PlaySound();

    protected override void Start() => _is_trigger = false;

    /// <summary>
    /// One contact's reaction. <paramref name="args"/> and <paramref name="ReactHandle"/> are the runner's for this
    /// contact only; a kind that needs them later keeps its own references. The handler runs at most once, when the
    /// runner may go on.
    /// </summary>
    public abstract void GoodsReact(object[]? args, Action? ReactHandle);

    /// <summary>Undoes what the reaction changed and, for most kinds, hides the goods; called by its manager at every reset.</summary>
    public abstract void RecycleRoadGoods(BreakRecycle br);
}
