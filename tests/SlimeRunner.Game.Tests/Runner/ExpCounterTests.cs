/*
 * Drives a small experience counter step by step and checks which events it raises, in which order
 * and with which values. The constructor hooks three handlers that write to one shared log, so a
 * test can compare experience, level and reset reports as a single sequence. xUnit builds a new
 * instance for each test case, so counter and log start fresh. Tests move the counter through
 * Step, clear the log once the setup is done, then compare the log and the counter's properties.
 */
namespace SlimeRunner.Game.Tests.Runners;

/// <summary>The player's counter (1, 10, 0, 1): floor 0, top 10, levels 0 and 1.</summary>
public sealed class ExpCounterTests
{
    private readonly ExpCounterOver _counter = new(1, 10, 0, 1);
    private readonly List<string> _log = [];

    public ExpCounterTests()
    {
        _counter.ChangeExpHandle += (up, exp, need) => _log.Add($"exp {up} {exp} {need}");
        _counter.ChangeLevelHandle += (up, last, current) => _log.Add($"level {up} {last} {current}");
        _counter.ResetHandle += () => _log.Add("reset");
    }

    private void Step(bool increase, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            _counter.UpdateExp(increase);
        }
    }

    [Fact]
    public void Nine_increases_report_each_point_and_keep_level_zero()
    {
        Step(true, 9);

        Assert.Equal(Enumerable.Range(1, 9).Select(k => $"exp True {k} 10"), _log);
        Assert.Equal(0, _counter.CurrentLevel);
        Assert.False(_counter.CheckExpOver());
    }

    [Fact]
    public void The_tenth_reaches_the_top_and_changes_the_level()
    {
        Step(true, 9);
        _log.Clear();

        Step(true);

        Assert.Equal(["exp True 10 10", "level True 0 1"], _log);
        Assert.Equal(1, _counter.CurrentLevel);
        Assert.True(_counter.CheckExpOver());
    }

    [Theory]
    [InlineData(11)]
    [InlineData(15)]
    public void Above_the_top_nothing_is_reported_and_the_first_decrease_lands_one_below(int merged)
    {
        // With 11 increases the tenth gives the last reports; the eleventh still raises exp_count
        // to 11 but logs nothing.
        Step(true, merged);
        var reportsAtTop = _log.Count;

        Assert.Equal(merged, _counter.exp_count);
        Assert.Equal(11, reportsAtTop); // ten experience reports and one level change

        _log.Clear();
        Step(false);

        // The surplus is dropped by a single decrease: from 11 or 15 the count goes to 9, not to
        // 10 or 14, which also leaves the top level.
        Assert.Equal(9, _counter.exp_count);
        Assert.Equal(["exp False 9 10", "level False 1 0"], _log);
    }

    [Fact]
    public void A_decrease_at_the_floor_is_silent_and_changes_nothing()
    {
        Step(false);

        Assert.Empty(_log);
        Assert.Equal(0, _counter.exp_count);
        Assert.Equal(0, _counter.CurrentLevel);
        Assert.Equal(0, _counter.LastLevel);
    }

    [Fact]
    public void Reset_after_falling_back_restores_the_level_before_the_last_change()
    {
        Step(true, 10);
        Step(false);
        Assert.Equal(0, _counter.CurrentLevel);
        _log.Clear();

        _counter.ResetExpCounter();

        Assert.Equal(["reset"], _log);
        Assert.Equal(0, _counter.exp_count);
        // Falling from 10 to 9 left LastLevel at 1, and the reset copies that into CurrentLevel,
        // so the level is 1 although the count is 0.
        Assert.Equal(1, _counter.CurrentLevel);
        Assert.Equal(1, _counter.LastLevel);

        _log.Clear();
        Step(true);
        // Count 1 belongs to level 0, so this increase reports a change from 1 to 0 while its
        // direction flag is still True.
        Assert.Equal(["exp True 1 10", "level True 1 0"], _log);
    }

    [Fact]
    public void Handlers_added_twice_run_twice_and_removed_ones_stop()
    {
        var calls = 0;
        void Count(bool up, int exp, int need) => calls++;
        _counter.ChangeExpHandle += Count;
        _counter.ChangeExpHandle += Count;
        Step(true);
        Assert.Equal(2, calls);

        // Each removal takes away one registration. Delegates made from the same local function
        // compare equal, so no reference to the added one has to be kept.
        _counter.ChangeExpHandle -= Count;
        _counter.ChangeExpHandle -= Count;
        Step(true);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_level_is_read_after_the_experience_handlers_ran()
    {
        // A handler that moves the count back into the current level's range cancels the level change.
        var counter = new ExpCounterOver(1, 10, 0, 1);
        var levelChanges = 0;
        counter.ChangeExpHandle += (_, exp, _) =>
        {
            if (exp == 10)
            {
                // The tenth increase reports 10, then this puts the count at 5 before the level is
                // worked out, so the level stays 0.
                counter.exp_count = 5;
            }
        };
        counter.ChangeLevelHandle += (_, _, _) => levelChanges++;

        for (var i = 0; i < 10; i++)
        {
            counter.UpdateExp(true);
        }

        Assert.Equal(0, levelChanges);
        Assert.Equal(0, counter.CurrentLevel);
    }
}
