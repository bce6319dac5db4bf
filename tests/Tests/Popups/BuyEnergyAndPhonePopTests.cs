/*
 * Plays the headless game through two dice-board popups: the offer that trades a video for lives,
 * and the prompt that leads to the prize draw. A test starts its own game with PopGame.Start, taps
 * nodes by path, and lets openings and closings run out with QueueIdle before it reads saved
 * values, the popup on top or the log. The top key is -1 when no popup is up. Save data that
 * decides whether a popup opens has to be in place before the tap or call that asks for it.
 */
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Dice;
using MiniGameHub.Popups;
using MiniGameHub.PrizeDraw;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Popups;

/// <summary>The buy energy pop reached from the dice board's roll button, and the phone-task prompt.</summary>
public sealed class BuyEnergyAndPhonePopTests
{
    /// <summary>
    /// Root names of the two pops. Child paths are built on them, which tells the two btn_Close
    /// buttons apart.
    /// </summary>
    private const string Energy = "MG_PopPanel_DiceBuyEnergy";
    private const string Phone = "MG_PopPanel_Phone";

    /// <summary>
    /// Both rows add ten: 0 + 10 gives 10, while 25 + 10 would be 35 and is held at the cap of 30.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(25, 30)]
    public void A_video_buys_ten_lives_up_to_the_cap(int lives, int after)
    {
        // Lives start at zero in both rows, because a roll with lives left would roll the dice and
        // the offer would not open.
        using var game = PopGame.Start(() => MG_SaveManager.DiceLife = 0);
        // With no life left the roll opens the offer instead of rolling.
        game.Tap("btn_Roll");
        game.QueueIdle();
        Assert.Equal((int)MG_PopPanelType.BuyDiceEnergy, game.TopPopKey);
        Assert.Equal(0, MG_SaveManager.DiceTotalPlayTimes);

        // The row's lives are added only now, with the offer already up, so that the cap can be
        // tested from 25.
        game.Manager.Add_Save_DiceLife(lives);
        game.Tap(Energy + "/btn_Buy");
        // The press alone gives nothing; the lives come with the finished video.
        Assert.Equal(lives, MG_SaveManager.DiceLife);
        game.FinishVideo();
        game.QueueIdle();
        Assert.Equal(after, MG_SaveManager.DiceLife);
        Assert.Equal(after + "/30", game.TextOf("text_RollNum"));
        Assert.False(game.IsShown(Energy));
        // The press count is back at zero once the pop has closed, ready for its next showing.
        Assert.Equal(0, game.Pop<MG_PopPanel_BuyEnergy>(MG_PopPanelType.BuyDiceEnergy).clickTime);
    }

    [Fact]
    public void Closing_the_offer_gives_nothing_and_the_next_roll_offers_it_again()
    {
        using var game = PopGame.Start(() => MG_SaveManager.DiceLife = 0);
        game.Tap("btn_Roll");
        game.QueueIdle();
        game.Tap(Energy + "/btn_Close");
        game.QueueIdle();
        Assert.False(game.IsShown(Energy));
        Assert.Equal(0, MG_SaveManager.DiceLife);
        // A closed offer must also leave the player free to switch games.
        Assert.True(game.Manager.canChangeGame);

        game.Tap("btn_Roll");
        game.QueueIdle();
        Assert.True(game.IsShown(Energy));
    }

    [Fact]
    public void The_first_roll_of_the_day_opens_the_phone_task_pop_once()
    {
        // The prompts stay on here, because the test is about one that opens by itself after a
        // roll.
        using var game = PopGame.Start(quietPrompts: false);
        // An all-empty board, so that every landing is an empty brick.
        game.Script("dice board 55555555555555555555555555");
        game.Tap("btn_Roll");
        game.Settle();
        game.QueueIdle();
        Assert.Equal((int)MG_PopPanelType.PhonePanel, game.TopPopKey);
        Assert.Equal(1, Prefs.GetInt(MG_Manager.Key_PhoneTaskSign, 0));

        // The manager's own prompts, asked again while it is up, are refused by the queue.
        game.Manager.ShowPhonePanel();
        game.QueueIdle();
        Assert.Single(game.UI.Panel_Stack);

        // Leaving it makes the hub's prize-draw button shake and shows its red point.
        var menu = game.UI.MenuPanel!;
        // The red point is hidden by hand first, so that its return below can only come from
        // closing the pop.
        menu.HideRedPoint(true);
        Assert.False(menu.RedPointPhone.ActiveSelf);
        game.Tap(Phone + "/btn_Close");
        game.QueueIdle();
        Assert.False(game.IsShown(Phone));
        Assert.True(menu.RedPointPhone.ActiveSelf);
        Assert.True(menu.shake is { IsAlive: true });

        // The next rolls of the day open nothing.
        game.Tap("btn_Roll");
        game.Settle();
        game.QueueIdle();
        Assert.Equal(-1, game.TopPopKey);
    }

    [Fact]
    public void Two_prompts_at_once_show_the_pop_once()
    {
        using var game = PopGame.Start();
        // With both counts in the saved record, the one ShowPhonePanel call below asks for the
        // same pop twice. The first request opens it; the second is refused with the warning
        // checked at the end, and the stack keeps a single entry.
        var record = LD_Save.Get_LD_Data();
        record.slotsCount = 15;
        record.scratchCount = 10;
        LD_Save.Save_LD_Data(record);

        game.Manager.ShowPhonePanel();
        game.QueueIdle();
        Assert.Single(game.UI.Panel_Stack);
        Assert.Equal((int)MG_PopPanelType.PhonePanel, game.TopPopKey);
        Assert.Contains(game.Lines(LogLevel.Warning), l => l == "Show MG_PopPanel-17 Error : panel has showed.");
    }

    [Fact]
    public void Go_without_the_prize_draw_logs_one_error_and_leaves_nothing_stuck()
    {
        using var game = PopGame.Start();
        // The prize-draw canvas gone (its template failed to build, say).
        SceneObject.DestroyImmediate(game.Manager.PhonePanel);
        game.Manager.PhonePanel = null;
        game.UI.ShowPopPanelAsync(MG_PopPanelType.PhonePanel);
        game.QueueIdle();
        // Counted after the setup, so that only errors caused by the Go button make the difference
        // below.
        int errors = game.Lines(LogLevel.Error).Count;

        game.Tap(Phone + "/btn_Go");
        // TryScript reports a failed step as a non-zero result instead of failing the test, which
        // matters because the first tap may already have put the button out of reach. Either way
        // just one error may be logged.
        game.TryScript("tap " + Phone + "/btn_Go");
        game.QueueIdle();
        Assert.False(game.IsShown(Phone));
        Assert.Equal(-1, game.TopPopKey);
        Assert.Equal(errors + 1, game.Lines(LogLevel.Error).Count);
        Assert.Contains("SetPhonePanel Error", game.Lines(LogLevel.Error)[^1]);

        // The game goes on: the prompt opens again when asked, and the board rolls.
        game.UI.ShowPopPanelAsync(MG_PopPanelType.PhonePanel);
        game.QueueIdle();
        Assert.True(game.IsShown(Phone));
        game.Tap(Phone + "/btn_Close");
        game.QueueIdle();
        // A roll costs one life, so the drop from life to life - 1 proves that the board really
        // rolled.
        int life = MG_SaveManager.DiceLife;
        game.Tap("btn_Roll");
        game.Settle();
        Assert.Equal(life - 1, MG_SaveManager.DiceLife);
    }

    [Fact]
    public void The_prompt_zooms_in_from_four_fifths_in_about_a_tenth_of_a_second()
    {
        using var game = PopGame.Start();
        game.UI.ShowPopPanelAsync(MG_PopPanelType.PhonePanel);
        var pop = game.Pop<MG_PopPanel_Phone>(MG_PopPanelType.PhonePanel);
        var content = pop.Owner.GetChild(1).Rect;
        // Read straight after the request, without QueueIdle, to catch the zoom at its start; the
        // range leaves room for one small step above 0.8.
        Assert.InRange(content.LocalScale.X, 0.8f, 0.84f);
        Assert.False(pop.canvasGroup.Interactable);
        // At 60 frames a second, seven frames are about 0.117 s, just past the tenth of a second
        // the zoom takes.
        game.Host.Frames(7);
        Assert.Equal(1f, content.LocalScale.X);
        Assert.Equal(1f, pop.canvasGroup.Alpha);
        Assert.True(pop.canvasGroup.Interactable);

        game.Tap(Phone + "/btn_Close");
        game.QueueIdle();
        // Closing returns the content to its starting scale, fully transparent and letting touches
        // through, so the next showing can zoom in again from 0.8.
        Assert.Equal(0.8f, content.LocalScale.X);
        Assert.Equal(0f, pop.canvasGroup.Alpha);
        Assert.False(pop.canvasGroup.BlocksRaycasts);
    }
}
