using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>A pipe: sucks the lost body part's bones in with growing speed until the runner is 3 units past, then disappears.</summary>
public sealed class Pipe : CuttingGoods
{
    private protected override Action TickOf(CutReaction cut) => cut.inhale;
}
