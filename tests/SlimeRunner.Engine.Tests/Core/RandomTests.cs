/*
 * Checks the ends of the random ranges and that equal seeds repeat their numbers, drawing from
 * separate SharedRandom objects and, in the last test, through RandomRange from the generator that
 * a HeadlessHost seeds.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Core;

public sealed class RandomTests
{
    /// <summary>
    /// 16777216 is 2^24 and gives exactly 1, while the next value wraps round to 0, so both ends
    /// can be reached.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(16777216u, 1f)]
    [InlineData(16777217u, 0f)]
    [InlineData(8388608u, 0.5f)]
    public void Float_ranges_reach_both_ends(uint bits, float unit)
    {
        Assert.Equal(unit, SharedRandom.ToUnit(bits));
    }

    [Fact]
    public void Floats_stay_within_the_range()
    {
        var r = new SharedRandom(3);
        for (var i = 0; i < 10_000; i++)
        {
            var v = r.Range(-2f, 5f);
            Assert.InRange(v, -2f, 5f);
        }
    }

    [Fact]
    public void Integers_exclude_the_upper_end_and_cover_the_rest()
    {
        var r = new SharedRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2_000; i++)
        {
            seen.Add(r.Range(-1, 3));
        }

        Assert.Equal([-1, 0, 1, 2], seen.Order());
        // An empty or reversed range gives back its first argument instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 4));
    }

    [Fact]
    public void A_seed_gives_the_same_numbers()
    {
        var a = new SharedRandom(42);
        var b = new SharedRandom(42);
        var c = new SharedRandom(43);
        var sa = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToList();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)));
    }

    [Fact]
    public void The_host_seed_reaches_the_shared_generator()
    {
        using var a = new HeadlessHost(seed: 9);
        var first = RandomRange.Range(0, 1_000_000);
        // The newer host becomes current, so this draw is the first from its generator, as the
        // earlier draw was for a.
        using var b = new HeadlessHost(seed: 9);
        Assert.Equal(first, RandomRange.Range(0, 1_000_000));
    }
}
