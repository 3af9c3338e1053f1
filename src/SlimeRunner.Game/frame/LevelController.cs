using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Knows which of the six levels is played and hands out its game road and road path. A won fight advances the number
/// at once; the road shown switches at the next reset.
/// </summary>
public sealed class LevelController : SingletonBehaviour<LevelController>, IServeMode
{
    private int _level_score;
    private int _level_up_need_score;
    private int _max_level;
    private int _current_level;

    /// <summary>The level being played, counted from 1.</summary>
    public int current_level => _current_level;

    public int level_score => _level_score;

    public void Init() => InitLevel();

    public void InitLevel()
    {
        _level_score = 0;
        _level_up_need_score = GetLevelUpNeedScore();
        _max_level = GetLevelCount();
        _current_level = 1;
    }

    public int GetLevelUpNeedScore() => 10;

    public int GetLevelCount() => 6;

    /// <summary>Advances the level, from the last back to the first.</summary>
    public void GameLevelUp()
    {
        var n = _current_level + 1;
        if (n > _max_level)
        {
            n = 1;
        }

        _current_level = n;
    }

    /// <summary>Writes the level text, shows the current road and hides the one of the level before.</summary>
    public void NextLevelHandle()
    {
        PanelController.instance!.SetLevelInfo(_current_level);
        var roads = SceneLookup.Child(Value.project_resources, "GameRoads");
        roads.GetChild(_current_level - 1).SetActive(true);
        var previous = _current_level == 1 ? _max_level - 1 : _current_level - 2;
        roads.GetChild(previous).SetActive(false);
    }

    /// <summary>The current level's "path" under "RoadPaths", shown or not.</summary>
    public Node GetCurrentRoadPath() => SceneLookup.Child(Value.project_resources, "RoadPaths").GetChild(_current_level - 1);

    /// <summary>The current level's road under "GameRoads", shown or not.</summary>
    public Node GetCurrentGameRoad() => SceneLookup.Child(Value.project_resources, "GameRoads").GetChild(_current_level - 1);

    /// <summary>One step of the level score; a full score advances the level.</summary>
    public void UpdateLevelScore(bool increase, Action<bool>? UpdateHandle)
    {
        _level_score += increase ? 1 : -1;
        if (_level_score >= _level_up_need_score)
        {
            _level_score = 0;
            GameLevelUp();
        }

        UpdateHandle?.Invoke(increase && _level_score == 0);
    }
}
