using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>A trap: pins the lost body part's bones to its point until the runner is 3 units past, then disappears.</summary>
public sealed class Trap : CuttingGoods
{
    private protected override Action TickOf(CutReaction cut) => cut.pin;
}
