namespace SlimeRunner.Engine.Tests.Settings;

public sealed class SettingTests
{
    [Fact]
    public void A_setting_bound_after_it_changed_gets_its_value_at_once_and_every_change_after()
    {
        var volume = new Setting<float>(1f);
        volume.Value = 0.4f; // changed before anything that plays sound exists

        var heard = new List<float>();
        volume.Bind(heard.Add);
        Assert.Equal([0.4f], heard);

        volume.Value = 0.7f;
        volume.Value = 0.7f; // the same value again is no change
        volume.Reset();
        Assert.Equal([0.4f, 0.7f, 1f], heard);
        Assert.True(volume.IsDefault);
    }

    [Fact]
    public void Changed_tells_each_listener_once_per_change_in_the_order_they_came_and_unbinding_stops_it()
    {
        var size = new Setting<int>(0);
        var log = new List<string>();
        Action<int> first = v => log.Add("first " + v);
        size.Changed += first;
        size.Bind(v => log.Add("bound " + v));
        size.Changed += v => log.Add("last " + v);

        size.Value = 2;
        size.Unbind(first);
        size.Value = 1;

        Assert.Equal(["bound 0", "first 2", "bound 2", "last 2", "bound 1", "last 1"], log);
        Assert.Equal(0, size.Default);
        Assert.False(size.IsDefault);
    }

    [Fact]
    public void A_listener_that_changes_the_value_again_leaves_no_one_holding_the_older_value()
    {
        // The first listener clamps: every listener must end on the clamped value, none on the one that was set.
        var steps = new Setting<int>(0);
        steps.Changed += v => steps.Value = Math.Min(v, 3);
        var seen = new List<int>();
        steps.Bind(seen.Add);

        steps.Value = 9;

        Assert.Equal(3, steps.Value);
        Assert.Equal([0, 3], seen);
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_change_count_from_the_next_one()
    {
        var on = new Setting<bool>(false);
        var late = new List<bool>();
        var early = new List<bool>();
        Action<bool> earlyListener = early.Add;
        var once = true;
        on.Changed += _ =>
        {
            if (once)
            {
                once = false;
                on.Bind(late.Add);        // bound mid-change: it starts from the value now, told once
                on.Unbind(earlyListener); // unbound mid-change: it still hears this change, then no more
            }
        };
        on.Changed += earlyListener;

        on.Value = true;
        Assert.Equal([true], late);
        Assert.Equal([true], early);

        on.Value = false;
        Assert.Equal([true, false], late);
        Assert.Equal([true], early);
    }

    [Fact]
    public void A_comparer_decides_what_is_a_change()
    {
        var name = new Setting<string>("Slime", StringComparer.OrdinalIgnoreCase);
        var changes = 0;
        name.Changed += _ => changes++;

        name.Value = "SLIME";
        Assert.Equal(0, changes);
        Assert.Equal("Slime", name.Value);
        name.Value = "Boss";
        Assert.Equal(1, changes);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 1)]
    [InlineData(7f, 1f, 1)]
    [InlineData(-2f, 0f, 1)]
    [InlineData(float.NaN, 0.2f, 0)] // not a number: the value held stays, and nothing is told
    [InlineData(0.2f, 0.2f, 0)]      // coerced to the value held: no change
    public void A_coerced_setting_holds_and_tells_only_values_it_accepts(float set, float held, int changes)
    {
        Setting<float>? volume = null;
        volume = new Setting<float>(0.2f, coerce: v => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : volume!.Value);
        var told = new List<float>();
        var watched = 0;
        volume.Changed += told.Add;
        ((ISetting)volume).ValueChanged += () =>
        {
            Assert.Equal(held, volume.Value); // typed listeners first, then the untyped ones, on the same value
            watched++;
        };

        volume.Value = set;

        Assert.Equal(held, volume.Value);
        Assert.Equal(changes, told.Count);
        Assert.Equal(changes, watched);
        Assert.All(told, v => Assert.Equal(held, v));
    }
}
