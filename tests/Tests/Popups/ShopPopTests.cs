/*
 * Checks the exchange shop against balances written to the save manager before the game is built.
 * Most tests open it through the hub's button with Open and compare its texts, sprites and the
 * panel stack; the layout test starts a bare host instead, because it needs to choose the canvas
 * size. The shop reads its balances on opening, so a test that changes one has to close and reopen
 * the shop to see it.
 */
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Popups;
using MiniGameHub.Tests.TestSupport;
using MiniGameHub.UI;

namespace MiniGameHub.Tests.Popups;

/// <summary>The exchange shop opened from the hub's shop button: its rows, its answer to every get button, its top bar.</summary>
public sealed class ShopPopTests
{
    private const string Pop = "MG_PopPanel_Shop";

    private static MG_PopPanel_Shop Open(PopGame game)
    {
        game.Tap("btn_Shop");
        game.QueueIdle();
        return game.Pop<MG_PopPanel_Shop>(MG_PopPanelType.ShopPanel);
    }

    [Fact]
    public void The_rows_show_each_balance_in_orange_before_its_target_with_their_labels_and_prizes()
    {
        // Balances are saved before boot. Cash is held in hundredths, so 2050 is expected on
        // screen as 20.50, while the other balances are shown as plain whole numbers.
        using var game = PopGame.Start(() =>
        {
            MG_SaveManager.Diamond = 1234;
            MG_SaveManager.Cash = 2050;
            MG_SaveManager.DiceToken = 7;
            MG_SaveManager.SpecialToken_777 = 149;
            MG_SaveManager.SpecialToken_Fruits = 0;
        });
        var shop = Open(game);

        // One entry per row in screen order: index i belongs to the nodes with the suffix i + 1.
        // The strings are compared literally, spelling and line break included, so they have to
        // follow the layout's own text.
        var rows = new[]
        {
            ("1234", "/5000000", "5M Gems=$50", "MG_Sprite_Shop_Diamond", "MG_Sprite_Shop_Paypal50"),
            ("20.50", "/100", "100 Dollar=$100", "MG_Sprite_Shop_CashB", "MG_Sprite_Shop_Paypal100"),
            ("7", "/100", "100 Cards=$500", "MG_Sprite_Shop_Amazon", "MG_Sprite_Shop_AmazonCard500"),
            ("149", "/150", "150 Lukcy=$1000", "MG_Sprite_Shop_SSS", "MG_Sprite_Shop_AmazonCard1000"),
            ("0", "/200", "200 Fruits\n=$10,000", "MG_Sprite_Shop_Fruits", "MG_Sprite_Shop_Gfit"),
        };
        var orange = Color.Hex("#FF780E");
        for (int i = 0; i < rows.Length; i++)
        {
            var (amount, target, label, icon, prize) = rows[i];
            var text = game.Host.Shown(Pop + "/text_num" + (i + 1))!.GetComponent<Text>()!;
            Assert.Equal("<color=#FF780E>" + amount + "</color>" + target, text.Value);
            // Drawn: the amount in orange, the target in the text's own colour.
            Assert.Equal(amount + target, text.PlainText);
            // The first run covers just the amount: for 1234 it starts at 0 with length 4, and the
            // target begins at character 4.
            Assert.Equal(new TextRun(0, amount.Length, orange, true), text.Runs[0]);
            Assert.False(text.Runs[^1].HasColor);
            Assert.Equal(label, game.TextOf(Pop + "/text_des" + (i + 1)));
            Assert.Equal(icon, game.Host.Shown(Pop + "/img_icon" + (i + 1))!.GetComponent<Image>()!.Sprite?.Name);
            Assert.Equal(prize, game.Host.Shown(Pop + "/img_rewardIcon" + (i + 1))!.GetComponent<Image>()!.Sprite?.Name);
        }

        // The balances are read when the shop opens, not while it is open.
        game.Manager.Add_Save_Diamond(100);
        game.Host.Frames(3);
        Assert.Equal("<color=#FF780E>1234</color>/5000000", shop.text_num1.Value);
        game.Tap(Pop + "/btn_back");
        game.QueueIdle();
        Assert.False(game.IsShown(Pop));
        Open(game);
        Assert.Equal("<color=#FF780E>1334</color>/5000000", shop.text_num1.Value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Every_get_button_answers_not_enough_money_whatever_the_balance(int row)
    {
        // Each balance set here is above its row's target: 6,000,000 against 5,000,000 gems,
        // 10,000.00 against 100 in cash, and 500 against 200 fruits. A refusal therefore cannot
        // come from a low balance.
        using var game = PopGame.Start(() =>
        {
            MG_SaveManager.Diamond = 6_000_000;
            MG_SaveManager.Cash = 1_000_000;
            MG_SaveManager.SpecialToken_Fruits = 500;
        });
        Open(game);
        game.Tap(Pop + "/btn_get" + row);
        game.QueueIdle();
        Assert.Equal(MG_PopPanel_Shop.NotEnoughTip, game.TextOf("MG_PopPanel_Tips/text_content"));
        Assert.Equal((int)MG_PopPanelType.Tips, game.TopPopKey);
        // Nothing may be deducted by the refused exchange.
        Assert.Equal((6_000_000, 1_000_000, 500), (MG_SaveManager.Diamond, MG_SaveManager.Cash, MG_SaveManager.SpecialToken_Fruits));

        // The tip closes after a second and leaves the shop open beneath it.
        game.Host.FramesUntil(() => game.TopPopKey == (int)MG_PopPanelType.ShopPanel, 120);
        Assert.True(game.IsShown(Pop));
    }

    [Fact]
    public void While_a_roll_runs_the_shop_button_only_clicks()
    {
        using var game = PopGame.Start();
        game.Manager.canChangeGame = false;
        game.Tap("btn_Shop");
        game.Host.Frames(5);
        Assert.Empty(game.UI.Panel_Stack);
        // Both have to be empty: a pop missing from the stack could still be waiting in the queue.
        Assert.Empty(game.UI.Queue_PopPanel);
        game.Manager.canChangeGame = true;
        // The same tap works once the flag is back, so the flag alone was what held the shop
        // closed.
        Open(game);
        Assert.True(game.IsShown(Pop));
    }

    /// <summary>
    /// The limit itself counts as tall: 2160 / 1080 is exactly 2 and moves the bar, while 1920 /
    /// 1080 is about 1.78 and does not.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true)]
    [InlineData(1080, 2160, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 1440, false)]
    public void On_screens_twice_as_tall_as_wide_the_top_bar_moves_to_the_top_edge(int width, int height, bool tall)
    {
        using var host = TestHost.StartGame(width: width, height: height);
        // The manager instance may not exist yet during start-up, hence the null-tolerant check
        // while waiting for the hub's menu.
        host.FramesUntil(() => MG_UIManager.Instance?.MenuPanel != null, 1200);
        host.Seconds(0.5);
        host.Tap("btn_Shop");
        host.Seconds(0.5);
        var shop = (MG_PopPanel_Shop)MG_UIManager.Instance.LoadedPanel_Dic[(int)MG_PopPanelType.ShopPanel]!;
        var expected = tall ? Vector2.Zero : new Vector2(0, ShopTemplate.TopBarY);
        Assert.Equal(expected, shop.rect_Top.AnchoredPosition);
        // Either way the bar spans the top edge of the screen and the back button stays on screen.
        var back = shop.btn_back.Rect;
        // Y grows upwards, so on a 1920 canvas the button has to lie between 1720 and 1880, close
        // under the top edge.
        Assert.InRange(back.Position.Y, height - 200f, height - 40f);
        Assert.True(host.IsShown(Pop + "/btn_back"));
    }
}
