namespace SlimeRunner.Game;

/// <summary>
/// Experience points grouped into levels of <see cref="ChangeLevelNeed"/> points, reporting every change of experience
/// and of level. Experience may rise above the top silently; the first decrease brings it back to one below the top.
/// </summary>
public sealed class ExpCounterOver
{
    public int exp_count;
    private readonly int _exp_amplification;
    private readonly int _min_level;
    private readonly int _max_level;

    public ExpCounterOver(int exp_amplification, int change_level_need, int min_level, int max_level)
    {
        exp_count = change_level_need * min_level;
        _exp_amplification = exp_amplification;
        ChangeLevelNeed = change_level_need;
        _min_level = min_level;
        _max_level = max_level;
        LastLevel = min_level;
        CurrentLevel = min_level;
    }

    /// <summary>Points per level.</summary>
    public int ChangeLevelNeed { get; }

    /// <summary>The level before the last level change.</summary>
    public int LastLevel { get; private set; }

    /// <summary>The level after the last level change.</summary>
    public int CurrentLevel { get; private set; }

    /// <summary>After each change of experience: (increase, exp_count, change_level_need).</summary>
    public event Action<bool, int, int>? ChangeExpHandle;

    /// <summary>After each change of level: (increase, last_level, current_level).</summary>
    public event Action<bool, int, int>? ChangeLevelHandle;

    /// <summary>Fired by <see cref="ResetExpCounter"/>.</summary>
    public event Action? ResetHandle;

    private int Floor => ChangeLevelNeed * _min_level;

    private int Top => ChangeLevelNeed * _max_level;

    public void UpdateExp(bool increase)
    {
        if (increase)
        {
            exp_count += _exp_amplification;
            if (exp_count > Top)
            {
                return;
            }
        }
        else
        {
            if (exp_count <= Floor)
            {
                return;
            }

            exp_count = exp_count > Top ? Top - 1 : exp_count - _exp_amplification;
        }

        ChangeExpHandle?.Invoke(increase, exp_count, ChangeLevelNeed);

        // Read after the handlers: they may have changed the count.
        var c = CurrentLevel;
        var n = ChangeLevelNeed;
        if (exp_count >= n * c && exp_count < n * (c + 1))
        {
            return;
        }

        LastLevel = c;
        CurrentLevel = exp_count / n;
        ChangeLevelHandle?.Invoke(increase, c, CurrentLevel);
    }

    /// <summary>True from the top up.</summary>
    public bool CheckExpOver() => exp_count >= Top;

    /// <summary>Back to the floor; the level goes back to the one before the last change, not to the minimum.</summary>
    public void ResetExpCounter()
    {
        CurrentLevel = LastLevel;
        exp_count = Floor;
        ResetHandle?.Invoke();
    }
}
