using MiniGameHub.Core;
using MiniGameHub.DevTools;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.DevTools;

/// <summary>Short soaks of the real game: random play, clock jumps, ads and restarts, every rule checked each frame.</summary>
public sealed class SoakTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_minute_and_a_half_of_random_play_keeps_every_rule(int seed)
    {
        var report = new Soak(new SoakOptions { Minutes = 1.5, Seed = seed, MaxSessionMinutes = 0.75 }).Run();
        Assert.True(report.Passed, report.ToString());
        Assert.True(report.Restarts >= 1, report.ToString());
        Assert.True(report.Taps > 50, report.ToString());
    }
}
