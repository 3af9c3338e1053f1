using System.Globalization;

namespace SlimeRunner.Game;

/// <summary>How one level went, in the end card's numbers: its number, won or lost, wild slimes merged, parts lost on the road, boss hits, shots fired.</summary>
public readonly record struct LevelReport(int level, bool won, int merged_slimes, int road_hits, int boss_hits, float game_seconds, int shots = 0)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {level}: {(won ? "won " : "lost")}  merged {merged_slimes,2}  road hits {road_hits,2}  boss hits {boss_hits}  shots {shots,2}  ({game_seconds:F1} s)");
}
