/*
 * Runs the real game through Soak with fixed seeds, so a failing run can be repeated, and judges
 * it by the report. Two tests expect a pass and also demand minimum counts, because a run that
 * hardly played would keep the rules too. The others plant a fault, in the saved data or through
 * the AfterFrame hook, and check that the failure names where it arose; the last also has a case
 * that must recover.
 */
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
        // Sessions last at most 0.75 minutes, so a run of 1.5 minutes has room for the restart
        // asserted below.
        var report = new Soak(new SoakOptions { Minutes = 1.5, Seed = seed, MaxSessionMinutes = 0.75 }).Run();
        Assert.True(report.Passed, report.ToString());
        Assert.True(report.Restarts >= 1, report.ToString());
        Assert.True(report.Taps > 50, report.ToString());
    }

    [Fact]
    public void Seed_1_reaches_a_lock_a_reset_and_a_restart_within_four_minutes_and_keeps_every_rule()
    {
        var report = new Soak(new SoakOptions { Minutes = 4, Seed = 1 }).Run();
        Assert.True(report.Passed, report.ToString());
        Assert.True(report.LockedFrames > 0, report.ToString());
        Assert.True(report.Resets >= 2, report.ToString());
        Assert.True(report.Restarts >= 1, report.ToString());
        Assert.True(report.MidnightsCrossed >= 1, report.ToString());
    }

    [Fact]
    public void A_hand_edited_save_with_a_negative_balance_is_reported_with_its_seed_and_frame()
    {
        using var dir = new TempDir();
        // The inner using closes the store before the soak opens the same folder, so -5 is on disk
        // in time to be caught at frame 1.
        using (var store = PreferenceStore.Open(dir.Prefs))
        {
            store.SetInt(MG_SaveManager.Key_Gold, -5);
            store.Flush();
        }
        var output = new StringWriter();
        int code = Soak.RunCommand(new SoakOptions { Minutes = 1, Seed = 7, DataDir = dir.Path }, output);
        Assert.Equal(1, code);
        Assert.Contains("soak FAILED: seed 7, frame 1: negative gold: -5", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_lifetime_play_counter_that_goes_down_breaks_the_rule_at_that_frame()
    {
        var soak = new Soak(new SoakOptions { Minutes = 0.5, Seed = 2 });
        soak.AfterFrame = frame =>
        {
            // A play count from zero up is above -1, so this write is a drop whatever seed 2 has
            // played so far. The failure carries the same frame number because the rules are
            // checked after this hook.
            if (frame == 120) Prefs.SetInt(MG_SaveManager.Key_DiceTotalPlayTimes, -1);
        };
        var report = soak.Run();
        Assert.False(report.Passed);
        Assert.StartsWith("seed 2, frame 120: " + MG_SaveManager.Key_DiceTotalPlayTimes + " went down", report.Failure);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_session_the_bare_hub_is_reached_by_esc_and_the_shown_ways_out_or_the_soak_names_what_blocks_it(bool stuck)
    {
        var soak = new Soak(new SoakOptions { Minutes = 0.5, Seed = 4, MinSessionMinutes = 0.5, MaxSessionMinutes = 0.5 });
        soak.AfterFrame = frame =>
        {
            // At 60 frames a second half a minute is 1800 frames, which puts frame 1790 just
            // before the session's end.
            if (frame != 1790) return;
            if (stuck)
            {
                // A notice that nothing takes away: its mask covers the whole screen.
                MiniGameHub.Advertising.Ads._instance!.notice!.SetActive(true);
                return;
            }
            // The stamina pause under the ad's loading notice: both must give way.
            (MiniGameHub.Platform.AdPlatform.Sdk as MiniGameHub.Advertising.SimulatedAdSdk)!.SetRewardedFill(false);
            MG_Manager.Instance!.ShowRV(() => { }, 2, "soak");
            Runtime.Current.Find("MG_WidgetCanvas(Clone)")!.GetComponent<MiniGameHub.Widgets.TiliManager>()!.AddTili(-500);
        };
        var report = soak.Run();
        if (!stuck)
        {
            Assert.True(report.Passed, report.ToString());
            return;
        }
        Assert.False(report.Passed);
        Assert.Contains("the bare hub is not reached by Esc and the shown ways out in 20 steps", report.Failure);
        // The mask lies over btn_Dice, so the report must name what took the press, not just that
        // the steps ran out.
        Assert.Contains("a press on btn_Dice reaches img_NoticeMask", report.Failure);
    }
}
