/*
 * Checks draws made directly on a SeededRandom or ScriptedRandom and draws made through the static
 * Rng, which reads from whatever Rng.Source holds. Seeded draws are checked in loops for range and
 * coverage, scripted ones value by value. Rng.Source is shared state, so a test that sets it must
 * put a seeded source back even when an assertion fails.
 */
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

/// <summary>The engine's random bounds: integers exclude the upper bound, floats include both ends.</summary>
public class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-3, -1)]
    [InlineData(1, 2)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Integer_draws_cover_the_lower_bound_and_exclude_the_upper(int min, int max)
    {
        var r = new SeededRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // For (0, 3) the set must be {0, 1, 2}, so its size equals 3 - 0. With at most three
        // possible values, 2000 draws make a missed one very unlikely, and the fixed seed repeats
        // the same outcome.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(0, int.MinValue)]
    public void Integer_draws_with_equal_or_inverted_bounds_return_the_lower(int min, int max)
    {
        // In the row (0, int.MinValue), max - min does not fit in an int, so an inverted range has
        // to be recognised without relying on that difference.
        var r = new SeededRandom(7);
        for (int i = 0; i < 10; i++) Assert.Equal(min, r.Range(min, max));
        // The scripted 3 differs from each row's lower bound, so getting min back shows that the
        // script's value is not what is returned.
        Assert.Equal(min, new ScriptedRandom(new double[] { 3 }).Range(min, max));
    }

    [Fact]
    public void Float_draws_reach_both_ends()
    {
        // 150,000,000 draws over 2^24 gives about nine expected hits for each end. The loop stops
        // once both have been seen.
        var r = new SeededRandom(1);
        bool low = false, high = false;
        // Each end has a chance of one in 2^24 per draw.
        for (int i = 0; i < 150_000_000 && !(low && high); i++)
        {
            float v = r.Range(0f, 1f);
            if (v == 0f) low = true;
            else if (v == 1f) high = true;
            else if (v is < 0f or > 1f) Assert.Fail($"draw {v} is outside [0, 1]");
        }
        Assert.True(low, "0 never came out");
        Assert.True(high, "1 never came out");
        Assert.Equal(2.5f, r.Range(2.5f, 2.5f));
        Assert.InRange(r.Range(-2f, 3f), -2f, 3f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_the_host_seeds_the_engine_source()
    {
        int[] Draw(int seed)
        {
            using var t = new TestHost(seed: seed);
            // ToArray makes the draws while the host is still alive; a lazy query would run only
            // after its disposal.
            return Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(99), Draw(99));
        Assert.NotEqual(Draw(99), Draw(100));
    }

    [Fact]
    public void A_scripted_source_replays_its_values_and_rejects_ones_outside_the_bounds()
    {
        // Each draw uses up one value, even when it is rejected: 9 and 3 both throw and are gone,
        // so the sixth draw finds nothing left.
        var r = new ScriptedRandom(new double[] { 2, 0.25, 1, 9, 3 });
        Rng.Source = r;
        try
        {
            Assert.Equal(2, Rng.Range(0, 3));
            Assert.Equal(0.25f, Rng.Range(0f, 1f));
            Assert.Equal(1f, Rng.Range(0f, 1f));                 // the upper end is a legal float draw
            Assert.Throws<InvalidOperationException>(() => Rng.Range(0, 9));     // 9 is the excluded upper bound
            Assert.Throws<InvalidOperationException>(() => Rng.Range(0f, 2.5f)); // 3 > 2.5
            Assert.Throws<InvalidOperationException>(() => Rng.Range(0, 1));     // exhausted
            Assert.Equal(0, r.Remaining);

            // With a fallback, running out of scripted values does not throw: 4 comes from the
            // script and the next draw from the seeded source.
            var withFallback = new ScriptedRandom(new double[] { 4 }, new SeededRandom(3));
            Assert.Equal(4, withFallback.Range(0, 5));
            Assert.InRange(withFallback.Range(10, 12), 10, 11);
        }
        finally { Rng.Source = new SeededRandom(0); }
    }
}
