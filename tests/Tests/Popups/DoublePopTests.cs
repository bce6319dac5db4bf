/*
 * Tests the reward pop whose main button pays a boosted amount, often after a video, and whose
 * close button pays the plain amount or nothing. Show opens it with a type and an amount, Holding
 * reads the balance that type pays into, and VideoOnScreen tells whether a press started a video.
 * Plain types follow a fixed table. Special tokens follow a saved counter for their family, which
 * decides the amount shown, whether a video is needed and what is paid. The pop object is reused
 * between showings, so several tests open it again to check that labels, badge and press count
 * start afresh.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Popups;
using MiniGameHub.UI;
using MiniGameHub.Tests.TestSupport;
using T = MiniGameHub.Core.MG_PopDoublePanel_RewardType;

namespace MiniGameHub.Tests.Popups;

/// <summary>The double reward pop, played through the headless game: its buttons, labels, counters and payouts.</summary>
public sealed class DoublePopTests
{
    private const string Pop = "MG_PopPanel_Double";

    /// <summary>
    /// Runs the queue until the entrance is over and the close button is there, so callers may
    /// press either button at once. Tests that need an earlier moment call the manager themselves.
    /// </summary>
    private static MG_PopPanel_Double Show(PopGame game, T type, int num)
    {
        game.Manager.Show_PopDoublePanel_Reward(type, num);
        game.QueueIdle();
        Assert.Equal((int)MG_PopPanelType.DoublePanel, game.TopPopKey);
        return game.Pop<MG_PopPanel_Double>(MG_PopPanelType.DoublePanel);
    }

    /// <summary>
    /// Several types share a balance: the three scratch types all pay into the scratch tickets, and
    /// the last arm serves the three fruits. That arm also takes any type not named above it, so a
    /// new type with its own balance needs its own arm, or the test would compare the wrong number.
    /// </summary>
    private static int Holding(T type) => type switch
    {
        T.Gold => MG_SaveManager.Gold,
        T.Diamond => MG_SaveManager.Diamond,
        T.Scratch or T.ScratchTicket or T.SignScratchTicket => MG_SaveManager.ScratchTickets,
        T.WheelTicket => MG_SaveManager.WheelTickets,
        T.Amazon => MG_SaveManager.DiceToken,
        T.SSS => MG_SaveManager.SpecialToken_777,
        _ => MG_SaveManager.SpecialToken_Fruits,
    };

    /// <summary>
    /// This is more than a query: it finds a video by skipping it, and the result 0 means there was
    /// one to skip. After a true answer that video is gone, so a caller who wants the reward must
    /// load another and press again.
    /// </summary>
    private static bool VideoOnScreen(PopGame game) => game.TryScript("ads skip") == 0;

    /// <summary>
    /// Gold 50 pays 100 by the main button and 50 by the close button. The scratch rows do not
    /// simply double the amount: with 5 on show, Scratch pays 2 or 1, ScratchTicket pays 2 or
    /// nothing, and SignScratchTicket pays 5 either way and needs no video.
    /// </summary>
    [Theory]
    // type, amount, main label, badge, close label, paid by the main button, paid by the close button, fly target
    [InlineData(T.Gold, 50, "GET  x2", true, "Claim Reward!", 100, 50, MG_MenuFlyTarget.OneGold)]
    [InlineData(T.Diamond, 7, "GET  x2", true, "Claim Reward!", 14, 7, MG_MenuFlyTarget.Diamond)]
    [InlineData(T.WheelTicket, 3, "GET  x2", true, "Claim Reward!", 6, 3, MG_MenuFlyTarget.WheelTicket)]
    [InlineData(T.Scratch, 5, "GET  x2", true, "Claim Reward!", 2, 1, MG_MenuFlyTarget.Scratch)]
    [InlineData(T.ScratchTicket, 5, "GET", true, "Give Up!", 2, 0, MG_MenuFlyTarget.ScratchTicket)]
    [InlineData(T.SignScratchTicket, 5, "GET", false, "Claim Reward!", 5, 5, MG_MenuFlyTarget.Scratch)]
    public void Each_plain_type_pays_its_boosted_and_its_plain_reward(T type, int num, string mainLabel, bool badge,
        string closeLabel, int boosted, int plain, MG_MenuFlyTarget target)
    {
        using var game = PopGame.Start();

        // The main button: a video where the badge says so, then the boosted payout.
        var pop = Show(game, type, num);
        Assert.Equal(mainLabel, game.TextOf(Pop + "/text_AdDes"));
        Assert.Equal(badge, game.IsShown(Pop + "/go_AdIcon"));
        Assert.Equal(num.ToString(), game.TextOf(Pop + "/text_ReawrdNum"));
        Assert.Equal(closeLabel, game.TextOf(Pop + "/btn_Close"));
        // The balance is read before the press and compared by difference, so the starting
        // holdings of a new game do not matter.
        int before = Holding(type);
        game.Tap(Pop + "/btn_AD");
        // Where a badge is shown this call also skips the video, which is the skip that the next
        // block checks.
        Assert.Equal(badge, VideoOnScreen(game));
        if (badge)
        {
            // Skipped: no reward. The pop waits for a watched video.
            game.Host.Seconds(0.2);
            Assert.Equal(before, Holding(type));
            Assert.True(game.IsShown(Pop));
            game.VideoLoads();
            game.Tap(Pop + "/btn_AD");
            game.FinishVideo();
        }
        game.QueueIdle();
        Assert.Equal(before + boosted, Holding(type));
        Assert.False(game.IsShown(Pop));
        Assert.Equal(target, game.Fly.flyType);
        // At most eight pieces fly, whatever was paid: 100 gold sends 8, while 5 tickets send 5.
        Assert.Equal(Math.Min(boosted, 8), game.Fly.flyNum);

        // The close button: the plain reward, or nothing.
        game.VideoLoads();
        Show(game, type, num);
        before = Holding(type);
        game.Tap(Pop + "/btn_Close");
        game.QueueIdle();
        Assert.Equal(before + plain, Holding(type));
        Assert.False(game.IsShown(Pop));
        Assert.False(VideoOnScreen(game));
        // pop came from the first showing but is the same object as in the second, so its count
        // shows that state was reset between them.
        Assert.Equal(0, pop.clickTime);
    }

    [Fact]
    public void The_main_label_sits_right_of_the_video_badge_and_is_centred_again_when_the_badge_goes()
    {
        using var game = PopGame.Start();
        // One pop object serves all three: the badge comes, goes and comes back.
        foreach (var (type, badge) in new[] { (T.Gold, true), (T.SignScratchTicket, false), (T.Gold, true) })
        {
            // The amount stays at 5 throughout, so a change in the layout can only come from the
            // type and its badge.
            Show(game, type, 5);
            var button = LayoutProbe.Bounds(game.Host.Shown(Pop + "/btn_AD")!);
            var label = LayoutProbe.Bounds(game.Host.Shown(Pop + "/text_AdDes")!);
            if (badge)
            {
                var icon = LayoutProbe.Bounds(game.Host.Find(Pop + "/go_AdIcon")!);
                // Touching edges are allowed; the label only has to start no further left than the
                // badge ends.
                Assert.True(label.Left >= icon.Right, "label " + label + " starts over the badge " + icon + " on " + button);
            }
            else
            {
                Assert.False(game.IsShown(Pop + "/go_AdIcon"));
                // Without the badge the label's centre must match the button's to within one unit,
                // which fails if the shift made for the badge is left behind.
                Assert.InRange(label.CenterX - button.CenterX, -1f, 1f);
            }
            // Outlasts the one second delay of the close button, so that the tap below finds it.
            game.Host.Seconds(1.2);
            game.Tap(Pop + "/btn_Close");
            game.QueueIdle();
            Assert.False(game.IsShown(Pop));
        }
    }

    [Fact]
    public void The_special_count_rule_runs_across_four_fruit_pops_sharing_one_counter()
    {
        using var game = PopGame.Start();
        // Starting balance for the whole run. The four payouts are 3, 2, 2 and 1, so the balance
        // climbs to +3, +5, +7 and +8 while the shared counter goes from 1 to 4.
        int fruits = MG_SaveManager.SpecialToken_Fruits;

        // First fruit pop ever: free, 3 shown and paid, no badge; the close button still comes a second later.
        game.Manager.Show_PopDoublePanel_Reward(T.Cherry, 1);
        // A short step instead of QueueIdle, to look at the pop while its close button is still
        // hidden.
        game.Host.Seconds(0.2);
        // The caller asked for 1; on the first fruit pop the counter's rule replaces that with 3.
        Assert.Equal("3", game.TextOf(Pop + "/text_ReawrdNum"));
        Assert.Equal("GET", game.TextOf(Pop + "/text_AdDes"));
        Assert.False(game.IsShown(Pop + "/go_AdIcon"));
        Assert.False(game.IsShown(Pop + "/btn_Close"));
        game.QueueIdle();
        Assert.Equal("Give Up!", game.TextOf(Pop + "/btn_Close"));
        game.Tap(Pop + "/btn_AD");
        Assert.False(VideoOnScreen(game));
        game.QueueIdle();
        Assert.Equal(fruits + 3, MG_SaveManager.SpecialToken_Fruits);
        Assert.Equal(1, MG_SaveManager.GetFruitsTimes);
        Assert.Equal((MG_MenuFlyTarget.Cherry, 3), (game.Fly.flyType, game.Fly.flyNum));

        // Second (an orange): free, 2.
        Show(game, T.Orange, 1);
        Assert.Equal("2", game.TextOf(Pop + "/text_ReawrdNum"));
        Assert.False(game.IsShown(Pop + "/go_AdIcon"));
        game.Tap(Pop + "/btn_AD");
        game.QueueIdle();
        Assert.Equal(fruits + 5, MG_SaveManager.SpecialToken_Fruits);
        Assert.Equal(2, MG_SaveManager.GetFruitsTimes);
        Assert.Equal((MG_MenuFlyTarget.Orange, 2), (game.Fly.flyType, game.Fly.flyNum));

        // Third (a watermelon): 2 behind a video.
        Show(game, T.Watermalen, 1);
        Assert.Equal("2", game.TextOf(Pop + "/text_ReawrdNum"));
        Assert.Equal("GET", game.TextOf(Pop + "/text_AdDes"));
        Assert.True(game.IsShown(Pop + "/go_AdIcon"));
        game.Tap(Pop + "/btn_AD");
        // The press only starts the video, so the balance stays at +5 until the video is finished.
        Assert.Equal(fruits + 5, MG_SaveManager.SpecialToken_Fruits);
        game.FinishVideo();
        game.QueueIdle();
        Assert.Equal(fruits + 7, MG_SaveManager.SpecialToken_Fruits);
        Assert.Equal(3, MG_SaveManager.GetFruitsTimes);
        Assert.Equal((MG_MenuFlyTarget.Watermalen, 2), (game.Fly.flyType, game.Fly.flyNum));

        // Fourth and later: the caller's amount on show, "RANDOM", a video, and 1 paid.
        game.VideoLoads();
        // The amount of 5 tells display and payout apart: 5 is on show, yet the balance grows by
        // only 1.
        Show(game, T.Cherry, 5);
        Assert.Equal("5", game.TextOf(Pop + "/text_ReawrdNum"));
        Assert.Equal("    RANDOM x1~2", game.TextOf(Pop + "/text_AdDes"));
        Assert.True(game.IsShown(Pop + "/go_AdIcon"));
        game.Tap(Pop + "/btn_AD");
        game.FinishVideo();
        game.QueueIdle();
        Assert.Equal(fruits + 8, MG_SaveManager.SpecialToken_Fruits);
        Assert.Equal(4, MG_SaveManager.GetFruitsTimes);
    }

    /// <summary>
    /// Each row pairs a type with the saved key of its family's counter; one fruit stands for all
    /// three, which share a key.
    /// </summary>
    [Theory]
    [InlineData(T.SSS, MG_SaveManager.Key_Get777Times)]
    [InlineData(T.Amazon, MG_SaveManager.Key_GetAmazonTimes)]
    [InlineData(T.Orange, MG_SaveManager.Key_GetFruitsTimes)]
    public void A_special_type_advances_only_its_own_counter_and_giving_up_moves_nothing(T type, string counter)
    {
        using var game = PopGame.Start();
        string[] counters = { MG_SaveManager.Key_Get777Times, MG_SaveManager.Key_GetAmazonTimes, MG_SaveManager.Key_GetFruitsTimes };

        Show(game, type, 1);
        int before = Holding(type);
        game.Tap(Pop + "/btn_Close");
        game.QueueIdle();
        Assert.Equal(before, Holding(type));
        // A key that was never written reads as 0 here, so the check holds whether or not the
        // counters exist yet.
        Assert.All(counters, k => Assert.Equal(0, Prefs.GetInt(k, 0)));

        // Giving up did not advance the counter, so this showing still counts as the first: it is
        // free and pays 3.
        Show(game, type, 1);
        game.Tap(Pop + "/btn_AD");
        game.QueueIdle();
        Assert.Equal(before + 3, Holding(type));
        // Checks all three keys, so a payout that also moved another family's counter would fail.
        Assert.All(counters, k => Assert.Equal(k == counter ? 1 : 0, Prefs.GetInt(k, 0)));
    }

    [Fact]
    public void A_free_reward_tapped_twice_before_the_pop_is_gone_pays_once()
    {
        using var game = PopGame.Start();
        int fruits = MG_SaveManager.SpecialToken_Fruits;
        game.Manager.Show_PopDoublePanel_Reward(T.Cherry, 1);
        // Right after the pop-in, while the pop still waits to show its close button.
        game.Host.Seconds(0.3);
        // Confirms that the pop already accepts touches; otherwise a tap that did nothing would
        // make the test pass for the wrong reason.
        Assert.True(game.Pop<MG_PopPanel_Double>(MG_PopPanelType.DoublePanel).canvasGroup.Interactable);
        game.Tap(Pop + "/btn_AD");
        // The second tap may find the button out of reach, which TryScript tolerates. What counts
        // is the result: 3 fruits and one step of the counter, not 6 and two.
        game.TryScript("tap " + Pop + "/btn_AD");
        game.QueueIdle();
        Assert.Equal(fruits + 3, MG_SaveManager.SpecialToken_Fruits);
        Assert.Equal(1, MG_SaveManager.GetFruitsTimes);
        Assert.False(game.IsShown(Pop));
    }

    [Fact]
    public void Without_a_video_the_second_press_closes_the_pop_unpaid_and_a_new_entry_counts_from_zero()
    {
        using var game = PopGame.Start();
        int gold = MG_SaveManager.Gold;
        var pop = Show(game, T.Gold, 50);
        // Videos are switched off only after the pop is open, so the presses below find none to
        // play.
        game.Script("ads rewarded off");

        // With no video the first press leaves the pop open under a loading notice, and the second
        // gives up and closes it without paying.
        game.Tap(Pop + "/btn_AD");
        Assert.Equal(1, pop.clickTime);
        // The wait of 6.2 s outlasts the notice, which must disappear by itself while the pop
        // stays.
        game.Script("expect-text noticeText Loading.\nwait 6.2\nexpect-shown notice false");
        Assert.True(game.IsShown(Pop));

        game.Tap(Pop + "/btn_AD");
        Assert.Equal(2, pop.clickTime);
        game.Script("wait 6.2\nexpect-text noticeText No Video is ready , please try again later.");
        game.QueueIdle();
        Assert.False(game.IsShown(Pop));
        Assert.Equal(gold, MG_SaveManager.Gold);

        Show(game, T.Gold, 50);
        // Without the reset, the next press would count as a third one and not as a new first.
        Assert.Equal(0, pop.clickTime);
        // The reward comes once a video is there again, and the count is back to zero.
        game.Script("ads rewarded on");
        game.VideoLoads();
        game.Tap(Pop + "/btn_AD");
        Assert.Equal(1, pop.clickTime);
        game.FinishVideo();
        game.QueueIdle();
        // The full boosted reward is paid, 50 doubled to 100, so the failed showing left no trace.
        Assert.Equal(gold + 100, MG_SaveManager.Gold);
        Assert.Equal(0, pop.clickTime);
    }

    [Fact]
    public void A_video_reward_arriving_after_the_plain_claim_pays_nothing_more()
    {
        using var game = PopGame.Start();
        int gold = MG_SaveManager.Gold;
        var pop = Show(game, T.Gold, 50);
        game.Tap(Pop + "/btn_Close");
        // The facade still holds a completion for this pop (a video watched late, say): it must not pay again.
        pop.OnAdCallback();
        game.QueueIdle();
        Assert.Equal(gold + 50, MG_SaveManager.Gold);
        // The late callback must not ask for a second close either, which would show up as this
        // warning.
        Assert.DoesNotContain(game.Lines(LogLevel.Warning), l => l.Contains("Close MG_PopPanel-13"));
    }

    [Fact]
    public void The_rays_turn_clockwise_while_shown_and_stop_with_the_pop()
    {
        using var game = PopGame.Start();
        var pop = Show(game, T.Gold, 10);
        float a = pop.trans_Light.Rotation;
        game.Host.Seconds(2);
        float b = pop.trans_Light.Rotation;
        // The difference is taken as a - b because turning clockwise lowers the angle: about 8 in
        // two seconds, or 4 a second.
        Assert.InRange(a - b, 7.5f, 8.5f);
        game.Tap(Pop + "/btn_Close");
        game.QueueIdle();
        float c = pop.trans_Light.Rotation;
        game.Host.Seconds(1);
        // Compared exactly after a full second, in which turning rays would have moved by about 4.
        Assert.Equal(c, pop.trans_Light.Rotation);
    }
}
