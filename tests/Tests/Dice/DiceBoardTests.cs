/*
 * Boots the whole game through DiceGame and plays rolls on the dice board, then checks saved
 * progress, sprites, texts and pops. A typical test lays a board with SetBoard, calls Roll with a
 * scripted type draw and pick, lets QueueIdle drain the pops, then reads MG_SaveManager, the board
 * panel and the manager. Random draws go through the shared Rng.Source, so a test that scripts it
 * directly puts the previous source back in a finally block. Values the game reads while booting
 * are written in the beforeBoot callback, since SetBoard works only on a board that already
 * exists.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Dice;
using MiniGameHub.PrizeDraw;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Dice;

/// <summary>Rolls played on the board in the running game: the move, each landing, laps, gifts and the clock.</summary>
public sealed class DiceBoardTests
{
    private const string DoublePath = "MG_Prefabs/MG_PopPanels/MG_PopPanel_Double";
    private const string ExtraPath = "MG_Prefabs/MG_PopPanels/MG_PopPanel_ExtraReward";

    /// <summary>
    /// True when the pop-up of that key is in front, or, while its panel is not built yet, when the queue tried to
    /// load it (and logged that its template is missing).
    /// </summary>
    private static bool Requested(DiceGame game, MG_PopPanelType type, string path)
    {
        if (game.TopPopKey == (int)type) return true;
        // The log counts only while the template is absent. Once a panel has a template, the pop
        // itself must be on top, so the check becomes stricter without an edit here.
        return !Assets.HasTemplate(path) && game.Errors().Contains("Load asset Error : " + path + " not found.");
    }

    /// <summary>
    /// Checks the roll in three stages: right after the press, when the die stops, and when the
    /// token lands. The order matters because the life is spent at the press, while the saved step
    /// changes only after the die has stopped.
    /// </summary>
    [Fact]
    public void A_tapped_roll_spends_a_life_hops_brick_by_brick_and_shows_the_face()
    {
        using var game = DiceGame.Start();
        game.SetBoard("55555");
        var board = game.Board;
        var previous = Rng.Source;
        // The bricks ahead are all Empty (digit 5), so draw 0 picks that type and pick 3 takes the
        // fourth of its bricks, counted from zero: a step of 4.
        Rng.Source = new ScriptedRandom(new double[] { 0, 3 }, previous);
        try { game.Tap("btn_Roll"); }
        finally { Rng.Source = previous; }

        Assert.Equal("29/30", game.Host.TextOf("text_RollNum"));
        Assert.False(game.Manager.canChangeGame);
        Assert.Equal(4, board.nextStep);

        // A second press while the die turns only plays the sound.
        game.Tap("btn_Roll");
        Assert.Equal(29, MG_SaveManager.DiceLife);
        Assert.Equal(1, MG_SaveManager.DiceTotalPlayTimes);

        // The die tumbles for its animation, then the token needs four hops of a quarter second.
        game.Host.FramesUntil(() => !board.ac_Dice!.Enabled, 120);
        Assert.Same(board.sp_DiceResults[3], board.img_Dice.Sprite);
        // The token has not arrived: the saved step is still 0 once the die shows its face, and
        // becomes 4 only after the hops.
        Assert.Equal(0, MG_SaveManager.DiceCurrentStep);
        game.Settle();
        Assert.Equal(4, MG_SaveManager.DiceCurrentStep);
        Assert.Equal(board.img_Bricks[4].Rect.LocalPosition, board.trans_CurrentStep.LocalPosition);
        // The four bricks hopped onto turn to the old sprite, the landing brick included; brick 5,
        // one ahead, keeps its type sprite.
        for (int i = 1; i <= 4; i++) Assert.Same(board.sp_oldbrick, board.img_Bricks[i].Sprite);
        Assert.Same(board.sp_BrickTypes[(int)MG_Dice_BrickType.Empty], board.img_Bricks[5].Sprite);
        Assert.Equal(1, LD_Save.Get_LD_Data().todayPlayDiceTime);
        Assert.Contains("dice1", game.Host.LogLines(LogLevel.Info));
        Assert.Equal(-1, game.TopPopKey);
    }

    [Theory]
    [InlineData(MG_Dice_BrickType.Cash)]
    [InlineData(MG_Dice_BrickType.Gold)]
    [InlineData(MG_Dice_BrickType.Slots)]
    [InlineData(MG_Dice_BrickType.Scratch)]
    [InlineData(MG_Dice_BrickType.Amazon)]
    [InlineData(MG_Dice_BrickType.Empty)]
    public void Each_brick_opens_its_reward_when_landed_on(MG_Dice_BrickType type)
    {
        using var game = DiceGame.Start();
        game.SetBoard(new string((char)('0' + (int)type), 5));
        // SignCash and TypeNum are markers that no landing here is expected to write, so a changed
        // value proves the landing set it, and an unchanged one proves an Empty brick gave
        // nothing.
        game.Manager.MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.SignCash;
        game.Manager.MG_PopDoublePanel_Type = MG_PopDoublePanel_RewardType.TypeNum;

        game.Roll(0, 1);
        game.QueueIdle();

        Assert.Equal(2, MG_SaveManager.DiceCurrentStep);
        switch (type)
        {
            case MG_Dice_BrickType.Cash:
            case MG_Dice_BrickType.Gold:
                var kind = type == MG_Dice_BrickType.Cash ? MG_PopRewardPanel_RewardType.Cash : MG_PopRewardPanel_RewardType.Gold;
                Assert.Equal(kind, game.Manager.MG_PopDiceReward_Type);
                Assert.True(game.Manager.MG_PopDiceReward_Num > 0);
                Assert.Equal((int)MG_PopPanelType.DiceRewardPanel, game.TopPopKey);
                var pop = game.Pop<MG_PopPanel_DiceReward>(MG_PopPanelType.DiceRewardPanel);
                Assert.Equal(kind, pop._rewardType);
                Assert.Equal(type == MG_Dice_BrickType.Cash, pop.go_CashAll.ActiveSelf);
                break;
            case MG_Dice_BrickType.Slots:
                Assert.Equal((int)MG_PopPanelType.DiceSlotsPanel, game.TopPopKey);
                break;
            case MG_Dice_BrickType.Scratch:
            case MG_Dice_BrickType.Amazon:
                var doubled = type == MG_Dice_BrickType.Scratch ? MG_PopDoublePanel_RewardType.Scratch : MG_PopDoublePanel_RewardType.Amazon;
                Assert.Equal(doubled, game.Manager.MG_PopDoublePanel_Type);
                Assert.Equal(1, game.Manager.MG_PopDoublePanel_Num);
                Assert.True(Requested(game, MG_PopPanelType.DoublePanel, DoublePath));
                break;
            default:
                Assert.Equal(-1, game.TopPopKey);
                Assert.Equal(MG_PopRewardPanel_RewardType.SignCash, game.Manager.MG_PopDiceReward_Type);
                break;
        }
    }

    /// <summary>
    /// The cases damage the step, the bricks or both. Bricks run from 0 to 25 and types from 0 to
    /// 5, so 26 is the first step past the end and a digit 6 the first unknown type; a letter is no
    /// type at all.
    /// </summary>
    [Theory]
    [InlineData(-5, "99999999999999999999999999", true, true)]
    [InlineData(-2, "55555555555555555555555555", true, false)]
    [InlineData(26, "51111111111111111111111111", true, false)]
    [InlineData(999, "", true, false)]
    [InlineData(3, "5111111111111111111111111a", false, true)]
    [InlineData(4, "51111111111111111111111116", false, true)]
    public void A_damaged_step_or_board_reads_as_the_start_or_a_new_board_and_the_first_roll_moves(int step, string bricks, bool stepBad, bool bricksBad)
    {
        using var game = DiceGame.Start(beforeBoot: () =>
        {
            Prefs.SetInt(MG_SaveManager.Key_DiceCurrentStep, step);
            Prefs.SetString(MG_SaveManager.Key_DiceRewardEveryBrick, bricks);
        });
        // Only a damaged step falls back to the start: with step 3 and a letter among the bricks,
        // the token stays on brick 3 while a new board is dealt.
        int from = stepBad ? 0 : step;
        Assert.Equal(from, MG_SaveManager.DiceCurrentStep);
        Assert.Equal(stepBad, game.Errors().Contains("Set MG_DiceCurrentStep Error : value is out of index."));
        Assert.Equal(bricksBad, game.Errors().Contains("Read MG_SaveDiceBrickReward Error : lose data."));
        Assert.All(game.Board.brick_reward, t => Assert.InRange(t, 0, 5));

        game.Roll(0, 0);
        game.QueueIdle();
        Assert.True(MG_SaveManager.DiceCurrentStep > from, "the token did not move from brick " + from);
        Assert.DoesNotContain("Random MG_DiceStep Error : step is zero.", game.Errors());
    }

    [Fact]
    public void The_day_s_roll_and_lap_counters_hold_at_the_32_bit_limit()
    {
        using var game = DiceGame.Start();
        var record = LD_Save.Get_LD_Data();
        // Both counters start at int.MaxValue, where a plain increment would wrap to a negative
        // number; the roll must leave them where they are.
        record.todayPlayDiceTime = int.MaxValue;
        record.todayPlayDiceCircle = int.MaxValue;
        LD_Save.Save_LD_Data(record);
        game.SetBoard("1111111111111111111111111", tokenAt: 24);

        game.Roll(0, 0);     // brick 24 to the start: a roll and a lap
        var after = LD_Save.Get_LD_Data();
        Assert.Equal((int.MaxValue, int.MaxValue), (after.todayPlayDiceTime, after.todayPlayDiceCircle));
        Assert.Equal(0, MG_SaveManager.DiceCurrentStep);
    }

    [Fact]
    public void The_first_empty_landing_of_the_day_prompts_the_phone_task_once()
    {
        // Start normally marks the phone prompts as already shown, so this test turns that off and
        // clears the first mark itself.
        using var game = DiceGame.Start(quietPrompts: false);
        game.SetBoard("55555");
        Prefs.SetInt(MG_Manager.Key_PhoneTaskSign, 0);

        game.Roll(0, 0);
        // The mark is saved with the landing's frame, so a kill now does not bring the prompt back.
        Assert.False(Prefs.Store.HasUnsavedChanges);
        game.QueueIdle();
        Assert.Equal(1, Prefs.GetInt(MG_Manager.Key_PhoneTaskSign));
        // Only the first mark is used up by this landing; the second stays 0.
        Assert.Equal(0, Prefs.GetInt(MG_Manager.Key_PhoneTaskSign2));
        Assert.True(Requested(game, MG_PopPanelType.PhonePanel, "MG_Prefabs/MG_PopPanels/MG_PopPanel_Phone"));
    }

    [Fact]
    public void Reaching_the_start_is_a_lap_with_a_new_board_a_new_background_and_a_gift()
    {
        using var game = DiceGame.Start();
        // Starting from background 3 makes the expected 0 a change caused by the lap and not the
        // value a new game might hold.
        MG_SaveManager.CurrentBgIndex = 3;
        game.SetBoard("1111111111111111111111111", tokenAt: 24);
        var before = MG_SaveManager.DiceRewardEveryBrick!;
        game.Manager.MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.SignCash;

        game.Roll(0, 0);
        game.QueueIdle();

        Assert.Equal(0, MG_SaveManager.DiceCurrentStep);
        Assert.Equal(0, MG_SaveManager.CurrentBgIndex);
        Assert.Same(game.Manager.Get_GamePanelBg(), game.Board.img_Bg.Sprite);
        Assert.Equal(1, LD_Save.Get_LD_Data().todayPlayDiceCircle);
        var dealt = MG_SaveManager.DiceRewardEveryBrick!;
        Assert.NotEqual(before, dealt);
        Assert.Equal((int)MG_Dice_BrickType.Empty, dealt[0]);
        var config = game.Manager.Get_Config_DiceBrick();
        foreach (var t in new[] { MG_Dice_BrickType.Gold, MG_Dice_BrickType.Cash, MG_Dice_BrickType.Slots, MG_Dice_BrickType.Scratch, MG_Dice_BrickType.Amazon })
        {
            int n = dealt.Count(b => b == (int)t);
            // The upper bound is exclusive in the draw, so the highest count is maxRandomNum - 1:
            // a range of 1 to 2 gives exactly one brick. Math.Max keeps the range valid when both
            // bounds are equal, where the count is the minimum.
            Assert.InRange(n, config[(int)t].minRandomNum, Math.Max(config[(int)t].minRandomNum, config[(int)t].maxRandomNum - 1));
        }
        for (int i = 1; i < 26; i++)
            Assert.Same(game.Board.sp_BrickTypes[dealt[i]], game.Board.img_Bricks[i].Sprite);
        // No landing reward, only the lap's gift.
        Assert.Contains(game.Manager.MG_PopDiceReward_Type, new[] { MG_PopRewardPanel_RewardType.ExtraGold, MG_PopRewardPanel_RewardType.ExtraCash });
        Assert.True(Requested(game, MG_PopPanelType.ExtraRewardPanel, ExtraPath));
    }

    [Fact]
    public void A_lap_with_no_gifts_left_today_opens_nothing()
    {
        using var game = DiceGame.Start();
        // With the day's allowance at 0 the lap still brings the token to the start, but the
        // marker type set below must survive.
        MG_SaveManager.TodayExtraRewardTimes = 0;
        game.SetBoard("1111111111111111111111111", tokenAt: 23);
        game.Manager.MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.SignCash;

        game.Roll(0, 0);
        game.QueueIdle();

        Assert.Equal(0, MG_SaveManager.DiceCurrentStep);
        Assert.Equal(MG_PopRewardPanel_RewardType.SignCash, game.Manager.MG_PopDiceReward_Type);
        Assert.Equal(-1, game.TopPopKey);
    }

    [Fact]
    public void A_new_board_places_each_kind_on_the_drawn_free_bricks_and_never_on_the_start()
    {
        using var game = DiceGame.Start();
        game.UseTestBricks();
        var previous = Rng.Source;
        // One brick of each kind (the test tuning draws counts in [1, 2)), then the pool positions: Gold takes the last
        // brick, Cash the one before it, then Slots, Scratch and Amazon the first free bricks.
        Rng.Source = new ScriptedRandom(new double[] { 1, 1, 1, 1, 1, 25, 24, 1, 1, 1 });
        try { game.Board.RandomBrickReward(); }
        finally { Rng.Source = previous; }

        // Reads from brick 0: 5 is the Empty start, 2, 3 and 4 are Slots, Scratch and Amazon on
        // bricks 1 to 3, twenty Empty bricks follow, and 0 and 1 are Cash on 24 and Gold on 25.
        // Position 1 serves three times because a placed brick leaves the pool, moving the next
        // free one into its position.
        Assert.Equal("5234" + new string('5', 20) + "01", string.Concat(MG_SaveManager.DiceRewardEveryBrick!));
    }

    [Fact]
    public void A_gift_falls_due_every_few_rolls_and_pays_on_the_next_empty_landing()
    {
        using var game = DiceGame.Start();
        game.SetBoard("5555555555555555555555555");
        var step = game.Manager.Get_Config_NextGiftStep();
        Assert.Equal("Next in 2 Rolls", game.Host.TextOf("text_GiftNum"));

        game.Roll(0, 0);
        // After a roll the text shows the saved count plus one: 1 reads as 2 and 0 as 1.
        Assert.Equal(1, MG_SaveManager.DiceNextGiftTime);
        Assert.Equal("Next in 2 Rolls", game.Host.TextOf("text_GiftNum"));
        game.Roll(0, 0);
        Assert.Equal(0, MG_SaveManager.DiceNextGiftTime);
        Assert.Equal("Next in 1 Rolls", game.Host.TextOf("text_GiftNum"));
        Assert.False(game.Manager.hasGift);
        Assert.Equal(-1, game.TopPopKey);

        // The third roll restarts the count and makes the gift due; its empty landing pays it.
        game.Manager.MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.SignCash;
        var previous = Rng.Source;
        Rng.Source = new ScriptedRandom(new double[] { 0, 0 }, previous);
        // Roll would also wait for the landing, which pays the gift and clears hasGift. Pressing
        // directly leaves a moment between the press and the landing in which the flag can be
        // seen.
        try { game.Board.OnRollButtonClick(); }
        finally { Rng.Source = previous; }
        Assert.True(game.Manager.hasGift);
        Assert.Equal("Next in " + step + " Rolls", game.Host.TextOf("text_GiftNum"));
        // The count restarts one below the configured step, which the text again shows plus one.
        Assert.Equal(step - 1, MG_SaveManager.DiceNextGiftTime);
        game.Settle();
        game.QueueIdle();
        Assert.False(game.Manager.hasGift);
        Assert.Contains(game.Manager.MG_PopDiceReward_Type, new[] { MG_PopRewardPanel_RewardType.ExtraGold, MG_PopRewardPanel_RewardType.ExtraCash });
        Assert.True(Requested(game, MG_PopPanelType.ExtraRewardPanel, ExtraPath));
    }

    [Fact]
    public void A_gift_due_on_a_reward_landing_follows_the_reward_pop()
    {
        using var game = DiceGame.Start();
        game.SetBoard("1111111111");
        // A count of 0 makes the gift due on the very next roll. Gold bricks put a reward pop
        // first, so the gift has to wait until that pop is closed.
        MG_SaveManager.DiceNextGiftTime = 0;
        game.Roll(0, 0);
        game.QueueIdle();
        Assert.True(game.Manager.hasGift);
        Assert.Equal((int)MG_PopPanelType.DiceRewardPanel, game.TopPopKey);

        // Taking the plain gold closes the pop, and the gift comes right after it.
        int gold = MG_SaveManager.Gold;
        // Read while the pop is open, because the test does not fix the amount and the expected
        // balance depends on it.
        int won = game.Pop<MG_PopPanel_DiceReward>(MG_PopPanelType.DiceRewardPanel)._rewardNum;
        game.Tap("MG_PopPanel_DiceReward/img_Close");
        game.QueueIdle();
        Assert.Equal(gold + won, MG_SaveManager.Gold);
        Assert.False(game.Manager.hasGift);
        Assert.Contains(game.Manager.MG_PopDiceReward_Type, new[] { MG_PopRewardPanel_RewardType.ExtraGold, MG_PopRewardPanel_RewardType.ExtraCash });
        Assert.True(Requested(game, MG_PopPanelType.ExtraRewardPanel, ExtraPath));
    }

    [Fact]
    public void With_no_gifts_left_the_count_stands_still_and_the_text_counts_down_to_midnight()
    {
        // Twenty seconds before midnight leaves room for a roll while the hour and minute of the
        // countdown stay 00.
        using var game = DiceGame.Start(clock: new DateTime(2026, 3, 14, 23, 59, 40));
        MG_SaveManager.TodayExtraRewardTimes = 0;
        game.SetBoard("5555555555");
        int count = MG_SaveManager.DiceNextGiftTime;

        game.Roll(0, 0);
        Assert.Equal(count, MG_SaveManager.DiceNextGiftTime);
        Assert.True(game.Board.noGift);
        Assert.StartsWith("After 00:00:", game.Host.TextOf("text_GiftNum"));

        // In the last second before midnight the next tick reads zero.
        var now = Clock.Now;
        // The date comes from the running clock so that the jump stays within the same day; 61
        // frames at 60 a second leave just over one second for the next tick.
        game.Host.Clock.SetLocal(new DateTime(now.Year, now.Month, now.Day, 23, 59, 59));
        game.Host.FramesUntil(() => game.Host.TextOf("text_GiftNum") == "After 00:00:00", 61);
    }

    /// <summary>
    /// The countdown runs to 23:59:59, one second short of the next day: from 20:52:00 there are
    /// 3:08:00 to midnight, shown as 03:07:59. That puts the last second of the day at 00:00:00 and
    /// the first at 23:59:59, so the hours never reach 24.
    /// </summary>
    [Theory]
    [InlineData(20, 52, 0, "03:07:59")]
    [InlineData(23, 59, 59, "00:00:00")]
    [InlineData(0, 0, 0, "23:59:59")]
    [InlineData(13, 50, 9, "10:09:50")]
    public void Midnight_countdown(int h, int m, int s, string text) =>
        Assert.Equal(text, MG_GamePanel_Dice.GetStringTime(new DateTime(2026, 1, 1, h, m, s)));

    [Fact]
    public void The_board_gives_back_a_life_every_minute_and_stops_at_thirty()
    {
        using var game = DiceGame.Start(beforeBoot: () => MG_SaveManager.DiceLife = 29);
        Assert.Equal(29, MG_SaveManager.DiceLife);
        game.Host.Seconds(61);
        Assert.Equal(30, MG_SaveManager.DiceLife);
        Assert.Equal("30/30", game.Host.TextOf("text_RollNum"));
        game.Host.Seconds(61);
        Assert.Equal(30, MG_SaveManager.DiceLife);
    }

    [Fact]
    public void Without_lives_the_roll_offers_more_instead()
    {
        using var game = DiceGame.Start();
        game.Manager.Add_Save_DiceLife(-30);
        game.SetBoard("5555555555");

        game.Tap("btn_Roll");
        game.QueueIdle();

        Assert.True(game.Manager.canChangeGame);
        Assert.Equal(0, MG_SaveManager.DiceCurrentStep);
        Assert.True(Requested(game, MG_PopPanelType.BuyDiceEnergy, "MG_Prefabs/MG_PopPanels/MG_PopPanel_DiceBuyEnergy"));
    }

    [Fact]
    public void The_board_is_kept_across_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("mgh-dice-").FullName;
        try
        {
            string board;
            // The first game is disposed before the second opens the same folder, so the second
            // can only know what was saved.
            using (var game = DiceGame.Start(dataDir: dir))
            {
                game.SetBoard("5555555555");
                game.Roll(0, 2);
                board = string.Concat(MG_SaveManager.DiceRewardEveryBrick!);
            }
            using (var again = DiceGame.Start(dataDir: dir))
            {
                Assert.Equal(board, string.Concat(again.Board.brick_reward));
                Assert.Equal(3, MG_SaveManager.DiceCurrentStep);
                Assert.Equal(again.Board.img_Bricks[3].Rect.LocalPosition, again.Board.trans_CurrentStep.LocalPosition);
                Assert.Same(again.Board.sp_oldbrick, again.Board.img_Bricks[3].Sprite);
            }
        }
        // The shared delete: the identifier file may still be being written off the main thread as the game ends.
        finally { TestSupport.TempDir.Delete(dir); }
    }
}
