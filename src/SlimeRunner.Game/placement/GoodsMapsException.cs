using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>A goods maps file that is missing or breaks the format: the game cannot lay out its road, so it does not start.</summary>
public sealed class GoodsMapsException : StartupFailedException
{
    public GoodsMapsException(string file_name, string message) : base(message)
    {
        this.file_name = file_name;
    }

    /// <summary>The packaged name of the file ("RoadGoodsMaps/BeanMaps.txt").</summary>
    public string file_name { get; }
}
