/*
 * Plays the scratch card through a headless game and checks what is dealt, saved, paid, locked and
 * shown. A test starts a ScratchGame, with any saved state written in its beforeBoot callback, so
 * that the panel comes up from that state. It then fixes the reward with a script line where the
 * outcome matters, scratches the card through Finish, and collects through TakeDouble or by
 * tapping the pop directly. Results are read from the static save manager, the panel's flags and
 * the visible texts. Restart tests start a second game on the same data directory after the first
 * is disposed. Where one game watches several videos, VideoLoads has to come before the next one.
 */
using System.Numerics;
using MiniGameHub.Advertising;
using MiniGameHub.Core;
using MiniGameHub.UI;
using MiniGameHub.Engine;
using MiniGameHub.Games.Scratch;

namespace MiniGameHub.Tests.Scratch;

/// <summary>The scratch card played through the headless game: dealing and restoring, paying, the lock and the tickets.</summary>
public sealed class ScratchCardTests
{
    /// <summary>
    /// These names serve both as the pop to look for and as the path prefix of its buttons, as in
    /// Double + "/btn_AD".
    /// </summary>
    private const string Double = "MG_PopPanel_Double";
    private const string Cashout = "MG_PopPanel_Cashout";

    /// <summary>Finishes the card on show and runs until its pop is up.</summary>
    private static void Finish(ScratchGame game)
    {
        // The order matters: the stroke only starts the clearing, Cleared waits for it to end, and
        // the pop is up once the queue is idle. It also works for a card without a reward, after
        // which no pop is on top.
        game.ScratchDiagonal();
        game.Cleared();
        game.QueueIdle();
    }

    /// <summary>Takes the double reward pop's main button, with the video when one is asked for, and waits for the fly-reward.</summary>
    private static void TakeDouble(ScratchGame game, bool video)
    {
        // The same button is tapped with or without a video, so the caller has to know which case
        // applies. A gold card needs video: true here, while the first two 777 cards need false.
        game.Tap(Double + "/btn_AD");
        if (video) game.FinishVideo();
        game.QueueIdle();
        game.Host.Seconds(2);
    }

    /// <summary>No ticket left, and the day's top-up already given (it would add five).</summary>
    private static void NoTickets()
    {
        // Both values go together: with the count alone at zero, the top-up would bring tickets
        // back. Call it inside beforeBoot, so that the state is there when the game starts.
        Prefs.SetInt(MG_SaveManager.Key_ScratchTickets, 0);
        Prefs.SetString(MG_Manager.Key_ScratchTicketTime, MG_DateText.ToText(Clock.Now));
    }

    /// <summary>
    /// Takes a snapshot of the first game's card, target and banner, then compares it with what a
    /// second game on the same directory shows. Only the deal is restored; the scratched layer
    /// starts whole.
    /// </summary>
    [Fact]
    public void A_restart_deals_the_same_card_and_banner_again_with_every_picture_covered()
    {
        var dir = Directory.CreateTempSubdirectory("mgh-scratch-").FullName;
        try
        {
            int[] cards;
            int target;
            string banner;
            // With a saved banner of 0 the first start has to put up one of the four amounts
            // checked below.
            using (var game = ScratchGame.Start(dataDir: dir, beforeBoot: () => MG_SaveManager.ScratchBigPrizeNum = 0))
            {
                // Cloned so that a later write to the panel's own array cannot change the expected
                // values.
                cards = (int[])game.Panel.cardsIndex.Clone();
                Assert.Equal(cards, MG_SaveManager.ScratchCardIndexs);
                target = MG_SaveManager.ScratchTargetCardIndex;
                banner = game.TextOf("text_BigPrizeNum")!;
                Assert.Contains(banner, new[] { "500", "1,000", "100,000", "200,000" });
                // Half the card scratched: the strokes are not kept across a restart.
                game.Drag(game.Centre(0), game.Centre(2));
                // The stroke along the top row uncovers three of the nine pictures, which leaves
                // 6.
                Assert.Equal(6, game.Covered);
            }
            // No beforeBoot this time: what shows up here can only come from what the first game
            // saved.
            using (var again = ScratchGame.Start(dataDir: dir))
            {
                var p = again.Panel;
                Assert.Equal(cards, p.cardsIndex);
                Assert.Equal(9, again.Covered);
                Assert.Empty(p.img_Mask.Strokes);
                Assert.Equal(banner, again.TextOf("text_BigPrizeNum"));
                Assert.True(again.IsShown("go_BigPrize"));
                Assert.Same(p.GetTargetSprite(target), p.img_TargetCard.Sprite);
                for (int i = 0; i < 9; i++)
                {
                    // The value selects the picture: 10 and up is normal sprite value - 10, and 0
                    // to 9 is a target sprite. For example, 13 shows normal sprite 3, while 3
                    // shows target sprite 3. Negative values mark the reward tile: the 777 kind
                    // shows its own sprite in the picture, and other kinds hide the picture.
                    if (cards[i] >= 10) Assert.Same(p.GetNormalSprite(cards[i] - 10), p.img_Cards[i].Sprite);
                    else if (cards[i] >= 0) Assert.Same(p.GetTargetSprite(cards[i]), p.img_Cards[i].Sprite);
                    else if (cards[i] == MG_Manager.ScratchKind777) Assert.Same(p.sp_sss, p.img_Cards[i].Sprite);
                    else Assert.False(p.img_Cards[i].Owner.ActiveSelf);
                }
            }
        }
        finally { TestSupport.TempDir.Delete(dir); }
    }

    /// <summary>
    /// A saved amount need not be one of the four a fresh start can show: 2000000 is kept as it is.
    /// The 777 case shows that an unaccepted number falls back to 500.
    /// </summary>
    [Theory]
    [InlineData(100000, "100,000")]
    [InlineData(2000000, "2,000,000")]
    [InlineData(777, "500")]
    public void A_saved_banner_reads_the_same_after_a_restart(int saved, string shown)
    {
        using var game = ScratchGame.Start(beforeBoot: () =>
        {
            // A valid saved deal: the -1 is the reward tile, the two 3s match the target index set
            // on the next line, and the rest are normal pictures.
            MG_SaveManager.ScratchCardIndexs = new[] { -1, 10, 11, 3, 12, 13, 3, 14, 15 };
            MG_SaveManager.ScratchTargetCardIndex = 3;
            MG_SaveManager.ScratchBigPrizeNum = saved;
        });
        Assert.Equal(shown, game.TextOf("text_BigPrizeNum"));
        Assert.True(game.IsShown("go_SpecialRewardCard"));
    }

    /// <summary>
    /// Follows one lock across three situations: staying in the game, leaving for another board,
    /// and a restart. The remaining time must come from the moment the lock began, not from a
    /// countdown that pauses or starts over.
    /// </summary>
    [Fact]
    public void The_fifth_card_locks_for_a_minute_and_the_lock_resumes_from_what_is_left_after_leaving_and_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("mgh-scratch-").FullName;
        try
        {
            DateTime lockDate;
            // Four cards are already finished, so the one scratched here is the fifth and brings
            // the lock.
            using (var game = ScratchGame.Start(dataDir: dir, beforeBoot: () => Prefs.SetInt(MG_SaveManager.Key_ScratchTotalPlayTimes, 4)))
            {
                Assert.False(game.Panel.isLock);
                game.Script("scratch reward gold 10");
                game.ScratchDiagonal();
                game.Cleared();
                // The lock began in this frame, the one the card was cleared in.
                double lockedAt = Time.RealtimeSinceStartup;
                Assert.Equal(5, MG_SaveManager.ScratchTotalPlayTimes);
                Assert.True(game.Panel.isLock);
                Assert.Equal("Unlock after 01:00", game.TextOf("text_LockTime"));
                Assert.Equal("SPEED UP", game.TextOf("text_btn"));
                Assert.Equal("", game.Host.Find("text_LockDes")!.GetComponent<Text>()!.Value);
                Assert.True(game.IsShown("go_Lock"));
                Assert.False(game.Host.Find("go_AddToken")!.ActiveInHierarchy);
                game.QueueIdle();
                TakeDouble(game, video: true);

                // Strokes on the locked card do nothing.
                game.ScratchDiagonal();
                Assert.Equal(9, game.Covered);
                Assert.False(game.Panel.isClearing);

                // Away on the dice board, back 20.5 s after the lock began: 40 s are left.
                game.Tap("btn_Dice");
                // The pop, the video and the strokes have already used part of the minute.
                // Subtracting that time puts the return at 20.5 s after the lock began, however
                // long those steps took.
                double since = Time.RealtimeSinceStartup - lockedAt;
                game.Host.Seconds(20.5 - since);
                game.Tap("btn_Scratch");
                // 60 - 20.5 leaves 39.5 s, which the label shows as 00:40, so the fraction is not
                // simply cut off.
                Assert.Equal("Unlock after 00:40", game.TextOf("text_LockTime"));
                // Read while the first game is still alive; the second game's clock is set
                // relative to it.
                lockDate = MG_SaveManager.ScratchLockDate;
            }
            // A restart (the clock moved on to 30.5 s after the lock began) resumes from 30.
            using (var again = ScratchGame.Start(dataDir: dir, clock: lockDate.AddSeconds(30.5)))
            {
                Assert.True(again.Panel.isLock);
                // 60 - 30.5 leaves 29.5 s at the start. Only the tens digit is compared, so the
                // exact second does not matter.
                Assert.StartsWith("Unlock after 00:2", again.TextOf("text_LockTime"));
                // 30 s is more than the 29.5 s left, so the lock must have ended by now.
                again.Host.Seconds(30);
                Assert.False(again.Panel.isLock);
                Assert.False(again.IsShown("go_Lock"));
                Assert.True(again.IsShown("go_AddToken"));
                Finish(again);
                Assert.Equal(6, MG_SaveManager.ScratchTotalPlayTimes);
            }
        }
        finally { TestSupport.TempDir.Delete(dir); }
    }

    [Fact]
    public void The_unlock_video_lifts_the_lock_and_the_minute_does_not_lock_again()
    {
        using var game = ScratchGame.Start(beforeBoot: () =>
        {
            // Equal play and lock counters together with a lock date of now make the game start
            // inside a running lock.
            Prefs.SetInt(MG_SaveManager.Key_ScratchTotalPlayTimes, 10);
            Prefs.SetInt(MG_SaveManager.Key_ScratchLockPlayTimesIndex, 10);
            MG_SaveManager.ScratchLockDate = Clock.Now;
        });
        Assert.True(game.Panel.isLock);
        game.Tap("btn_AD");
        Assert.Equal("scratch unlock", Ads._instance!.adDes);
        game.FinishVideo();
        Assert.False(game.Panel.isLock);
        Assert.False(game.IsShown("go_Lock"));
        Assert.False(game.IsShown("btn_AD"));
        Assert.True(game.IsShown("trans_Handle"));

        // Leaving and coming back shows the panel again while the saved lock date is still less
        // than a minute old. That must not bring back a lock the video has lifted.
        game.Tap("btn_Dice");
        game.Host.Seconds(5);
        game.Tap("btn_Scratch");
        Assert.False(game.Panel.isLock);
        Assert.False(game.IsShown("go_Lock"));
        // The countdown that kept running ends without locking again, and the card plays.
        game.Host.Seconds(60);
        Assert.False(game.Panel.isLock);
        game.Script("scratch reward gold 10");
        Finish(game);
        Assert.True(game.IsShown(Double));
    }

    /// <summary>
    /// The two obstacles share one overlay and one button, and the missing ticket takes precedence.
    /// The button therefore asks for two different videos in turn, and the ad description tells
    /// which one was requested.
    /// </summary>
    [Fact]
    public void With_no_ticket_and_the_lock_on_the_video_gives_a_ticket_first_and_the_lock_shows_again()
    {
        using var game = ScratchGame.Start(beforeBoot: () =>
        {
            NoTickets();
            Prefs.SetInt(MG_SaveManager.Key_ScratchTotalPlayTimes, 5);
            Prefs.SetInt(MG_SaveManager.Key_ScratchLockPlayTimesIndex, 5);
            MG_SaveManager.ScratchLockDate = Clock.Now;
        });
        var p = game.Panel;
        Assert.True(p.isLock);
        Assert.True(p.isNoTicket);
        Assert.Equal("FREE", game.TextOf("text_btn"));
        Assert.Equal("Play more and collect more tickets.", game.TextOf("text_LockDes"));
        // While the ticket is missing, its message takes the place of the countdown, although the
        // lock is running.
        Assert.False(game.IsShown("text_LockTime"));

        // Without a ticket nothing is scratched.
        game.ScratchDiagonal();
        Assert.Equal(9, game.Covered);

        game.Tap("btn_AD");
        Assert.Equal("scratch get ticket", Ads._instance!.adDes);
        game.FinishVideo();
        Assert.Equal(1, MG_SaveManager.ScratchTickets);
        Assert.False(p.isNoTicket);
        // The first video raises the tickets from 0 to 1 and leaves the lock alone, so the overlay
        // stays up and changes to the countdown and SPEED UP.
        Assert.True(p.isLock);
        Assert.Equal("SPEED UP", game.TextOf("text_btn"));
        Assert.Equal("", game.Host.Find("text_LockDes")!.GetComponent<Text>()!.Value);
        Assert.StartsWith("Unlock after 00:", game.TextOf("text_LockTime"));
        Assert.True(game.IsShown("go_Lock"));

        // The first video has been used, so another must load before the button can play one.
        game.VideoLoads();
        game.Tap("btn_AD");
        Assert.Equal("scratch unlock", Ads._instance!.adDes);
        game.FinishVideo();
        Assert.False(p.isLock);
        game.Host.Seconds(2);
        game.Script("scratch reward gold 10");
        Finish(game);
        // The ticket from the video pays for this card: 1 - 1 = 0.
        Assert.Equal(0, MG_SaveManager.ScratchTickets);
        // The last ticket spent: the next card is covered until a video brings one.
        Assert.True(p.isNoTicket);
        Assert.True(game.IsShown("go_Lock"));
        Assert.Equal("FREE", game.TextOf("text_btn"));
    }

    [Fact]
    public void The_lock_running_out_with_no_ticket_keeps_the_card_covered()
    {
        using var game = ScratchGame.Start(beforeBoot: () =>
        {
            NoTickets();
            Prefs.SetInt(MG_SaveManager.Key_ScratchTotalPlayTimes, 5);
            Prefs.SetInt(MG_SaveManager.Key_ScratchLockPlayTimesIndex, 5);
            MG_SaveManager.ScratchLockDate = Clock.Now;
        });
        // One second past the minute, so the lock itself is over.
        game.Host.Seconds(61);
        Assert.False(game.Panel.isLock);
        Assert.True(game.Panel.isNoTicket);
        // The overlay does not follow isLock alone: it stays up while either the lock or the
        // missing ticket holds, and the button now offers the ticket video.
        Assert.True(game.IsShown("go_Lock"));
        Assert.True(game.IsShown("btn_AD"));
        Assert.Equal("FREE", game.TextOf("text_btn"));
    }

    /// <summary>
    /// The number is the count of cards finished before this one. With 2 the interstitial comes,
    /// with 3 it does not because the count is odd, and 0 is even but not positive.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(0, false)]
    public void An_interstitial_comes_before_the_payment_when_the_finished_cards_are_positive_and_even(int finished, bool interstitial)
    {
        using var game = ScratchGame.Start(interstitials: true,
            beforeBoot: () => Prefs.SetInt(MG_SaveManager.Key_ScratchTotalPlayTimes, finished));
        // Past the facade's cool-down.
        Ads._instance!.interstialLasttime = -1000;
        game.Script("scratch reward gold 10");
        game.ScratchDiagonal();
        game.Host.Seconds(1.2);
        // Exactly one of the two must be seen at this point: the interstitial's description, or
        // the double pop already open.
        Assert.Equal(interstitial, Ads._instance.adDes == MG_GamePanel_Scratch.IvDescription);
        Assert.Equal(!interstitial, game.IsShown(Double));
        if (interstitial)
        {
            // The card is not counted until it pays, so the total still has its old value while
            // the interstitial is pending.
            Assert.Equal(finished, MG_SaveManager.ScratchTotalPlayTimes);
            // The countdown, then the interstitial; the card pays once it is closed.
            game.Host.Seconds(3.5);
            game.Script("ads skip\nwait 0.2");
            game.Cleared();
            game.QueueIdle();
            Assert.True(game.IsShown(Double));
        }
        // Both paths count the card once: 2 becomes 3 with the interstitial, 3 becomes 4 without
        // it.
        Assert.Equal(finished + 1, MG_SaveManager.ScratchTotalPlayTimes);
    }

    [Fact]
    public void Four_777_cards_pay_through_the_double_pop_by_its_special_count_3_then_2_2_then_1()
    {
        using var game = ScratchGame.Start();
        int tokens = MG_SaveManager.SpecialToken_777;
        // The payment depends on how many 777 cards came before, not on the scripted amount of 1.
        // The total grows by 3, 5, 7 and then 8, and the last two need a video.
        int[] pays = { 3, 2, 2, 1 };
        bool[] video = { false, false, true, true };
        for (int n = 0; n < 4; n++)
        {
            game.Script("scratch reward 777 1");
            // If the script had put no 777 on the card, IndexOf would give -1 and the next line
            // would throw, so the test cannot pass by accident.
            int at = Array.IndexOf(game.Panel.cardsIndex, MG_Manager.ScratchKind777);
            Assert.Same(game.Panel.sp_sss, game.Panel.img_Cards[at].Sprite);
            Assert.True(game.Panel.img_Cards[at].Owner.ActiveSelf);
            // A 777 reward appears as one of the card's own pictures, so the separate tile for
            // gold and cash stays off.
            Assert.False(game.Host.Find("go_SpecialRewardCard")!.ActiveSelf);
            Finish(game);
            var pop = game.Pop<MiniGameHub.Popups.MG_PopPanel_Double>(MG_PopPanelType.DoublePanel);
            Assert.Equal(MG_PopDoublePanel_RewardType.SSS, pop.rewardType);
            Assert.Equal(video[n], game.IsShown(Double + "/go_AdIcon"));
            TakeDouble(game, video[n]);
            tokens += pays[n];
            Assert.Equal(tokens, MG_SaveManager.SpecialToken_777);
            if (video[n]) game.VideoLoads();
        }
        Assert.Equal(4, MG_SaveManager.Get777Times);
    }

    /// <summary>
    /// The first reward depends on the seed, so the test accepts gold or 777 and branches on what
    /// was dealt. The second card must be cash in either case.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(11)]
    public void A_new_players_first_card_pays_gold_or_777_and_the_second_cash_through_the_cash_out_pop(int seed)
    {
        using var game = ScratchGame.Start(seed: seed);
        var p = game.Panel;
        Assert.Contains(p.rewardType, new[] { MG_Manager.ScratchKindGold, MG_Manager.ScratchKind777 });
        int tickets = MG_SaveManager.ScratchTickets;
        int gold = MG_SaveManager.Gold, sss = MG_SaveManager.SpecialToken_777;
        // Kept now because the next card is dealt after this one is finished, and rewardNum then
        // holds the new card's amount.
        int firstAmount = p.rewardNum;
        bool isGold = p.rewardType == MG_Manager.ScratchKindGold;
        if (isGold)
        {
            Assert.True(game.IsShown("go_SpecialRewardCard"));
            Assert.Equal(firstAmount.ToString(), game.TextOf("text_RewardNum"));
            Assert.False(game.IsShown("img_CashTag"));
        }
        Finish(game);
        Assert.Equal(tickets - 1, MG_SaveManager.ScratchTickets);
        Assert.Equal((tickets - 1).ToString(), game.TextOf("text_TicketNumber"));
        Assert.Equal(1, MiniGameHub.PrizeDraw.LD_Save.Get_LD_Data().scratchCount);
        Assert.True(game.IsShown(Double));
        TakeDouble(game, video: isGold);
        // Gold is doubled by the video, so a card of 10 adds 20. A first 777 adds 3 without a
        // video.
        if (isGold) Assert.Equal(gold + 2 * firstAmount, MG_SaveManager.Gold);
        else Assert.Equal(sss + 3, MG_SaveManager.SpecialToken_777);

        // The second card: cash.
        Assert.Equal(MG_Manager.ScratchKindCash, p.rewardType);
        int cash = p.rewardNum;
        Assert.True(cash > 0);
        // The tile counts cash in hundredths, as the game writes it; its tag says the dollars it pays.
        Assert.Equal(cash.ToString(), game.TextOf("text_RewardNum"));
        Assert.Equal("$" + game.Manager.Get_CashShowText(cash), game.TextOf("text_CashTag"));
        // A gold first card has used up the loaded video, and the cash-out pop needs one.
        game.VideoLoads();
        Finish(game);
        Assert.True(game.IsShown(Cashout));
        Assert.Equal("Remaining:30", game.TextOf(Cashout + "/text_adtime"));
        Assert.Equal("$" + game.Manager.Get_CashShowText(cash), game.TextOf(Cashout + "/text_cashNum"));
        game.Tap(Cashout + "/btn_savewallet");
        Assert.Equal("getScratch  cash", Ads._instance!.adDes);
        game.FinishVideo();
        game.QueueIdle();
        Assert.Equal(cash, MG_SaveManager.Cash);
        // The paid cash-out uses one of the day's 30 extra rewards, the number the pop showed as
        // remaining.
        Assert.Equal(29, MG_SaveManager.TodayExtraRewardTimes);
        Assert.Equal(tickets - 2, MG_SaveManager.ScratchTickets);
        Assert.Equal(2, MiniGameHub.PrizeDraw.LD_Save.Get_LD_Data().scratchCount);
    }

    /// <summary>
    /// The ticket is spent by finishing the card, not by taking the money. Declining therefore
    /// leaves the cash at 0 and the daily count at 30, but still costs one ticket.
    /// </summary>
    [Fact]
    public void Closing_the_cash_out_pop_of_a_card_pays_nothing_but_the_ticket_is_spent()
    {
        using var game = ScratchGame.Start();
        game.Script("scratch reward cash 250");
        int tickets = MG_SaveManager.ScratchTickets;
        Finish(game);
        game.Host.Seconds(1.2);
        game.Tap(Cashout + "/btn_close");
        game.QueueIdle();
        Assert.Equal(0, MG_SaveManager.Cash);
        Assert.Equal(30, MG_SaveManager.TodayExtraRewardTimes);
        Assert.Equal(tickets - 1, MG_SaveManager.ScratchTickets);
    }

    [Fact]
    public void A_card_dealt_without_a_reward_clears_without_paying_or_spending_a_ticket_and_a_new_card_follows()
    {
        using var game = ScratchGame.Start();
        // A configuration without scratch rows: the next card's draw finds no reward kind.
        game.Manager.MG_Config!.MG_Scratch_Configs!.Clear();
        // The card on show still gets a reward from the script. The emptied configuration matters
        // only for the card dealt after it.
        game.Script("scratch reward gold 10");
        Finish(game);
        TakeDouble(game, video: true);
        // Reward tiles have negative values, so a card without any has no reward to pay.
        Assert.DoesNotContain(game.Panel.cardsIndex, v => v < 0);
        // Read after the first card has been collected, so that only the effect of the card
        // without a reward is compared.
        int tickets = MG_SaveManager.ScratchTickets, gold = MG_SaveManager.Gold, finished = MG_SaveManager.ScratchTotalPlayTimes;
        Finish(game);
        Assert.False(game.Panel.isClearing);
        Assert.Null(game.TopPop);
        Assert.Equal((tickets, gold, finished), (MG_SaveManager.ScratchTickets, MG_SaveManager.Gold, MG_SaveManager.ScratchTotalPlayTimes));
        Assert.Contains(game.Host.LogLines(LogLevel.Warning), l => l.Contains("Scratch card Error : the card holds no reward"));
        // The next card is whole again and can be scratched.
        Assert.Equal(9, game.Covered);
        Assert.Empty(game.Panel.img_Mask.Strokes);
    }

    /// <summary>
    /// The hand and the banner belong to an untouched card: notTouch is true until the first press
    /// and true again once a new card is dealt.
    /// </summary>
    [Fact]
    public void The_guide_hand_sweeps_until_the_card_is_touched_and_comes_back_with_the_next_card()
    {
        using var game = ScratchGame.Start();
        var hand = game.Panel.trans_Handle;
        Assert.True(game.IsShown("trans_Handle"));
        float x0 = hand.LocalPosition.X;
        game.Host.Seconds(0.5);
        // Half a second moves the hand about 200 units, or roughly 400 a second; the range allows
        // for frame steps.
        Assert.InRange(hand.LocalPosition.X - x0, 190f, 210f);
        Assert.True(game.IsShown("go_BigPrize"));

        game.Press(game.Centre(4));
        Assert.False(game.IsShown("trans_Handle"));
        Assert.False(game.IsShown("go_BigPrize"));
        Assert.False(game.Panel.notTouch);
        game.Release(game.Centre(4));
        // A pause after letting go must not bring the hand back, since the card has already been
        // touched.
        game.Host.Seconds(3);
        Assert.False(game.IsShown("trans_Handle"));

        game.Script("scratch reward gold 10");
        Finish(game);
        Assert.True(game.Panel.notTouch);
        // Reads the objects' own active flags, because the double pop of the finished card is
        // still open here.
        Assert.True(game.Host.Find("trans_Handle")!.ActiveSelf);
        Assert.True(game.Host.Find("go_BigPrize")!.ActiveSelf);
    }
}
