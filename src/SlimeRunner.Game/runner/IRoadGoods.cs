namespace SlimeRunner.Game;

/// <summary>
/// The road goods side of the reaction protocol as the runner sees it: the component on a node tagged "RoadGoods"
/// (or on its parent). Kinds are told apart by the exact name of the component's class.
/// </summary>
public interface IRoadGoods
{
    /// <summary>
    /// Runs the goods' reaction to one contact with the arguments the runner prepared (or null) and its end handler
    /// (or null); called synchronously inside the runner's contact notice.
    /// </summary>
    void GoodsReact(object[]? args, Action? ReactHandle);
}
