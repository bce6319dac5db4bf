using System.Collections;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;

/// <summary>
/// The exchange shop: five rows, each a currency the player collects, the progress toward its target (the player's
/// amount in orange) and the prize it would be exchanged for. No exchange is ever made: every get button answers
/// with a tip.
/// </summary>
public sealed class MG_PopPanel_Shop : MG_UIBase, IClosablePanel
{
    public const string ProgressColor = "<color=#FF780E>";
    public const string NotEnoughTip = "Not enough money to exchange.";

    /// <summary>The rows' labels and the progress suffixes after each amount, rows 1 to 5.</summary>
    public static readonly string[] Labels = { "5M Gems=$50", "100 Dollar=$100", "100 Cards=$500", "150 Lukcy=$1000", "200 Fruits\n=$10,000" };
    public static readonly string[] Suffixes = { "</color>/5000000", "</color>/100", "</color>/100", "</color>/150", "</color>/200" };

    public RectTransform rect_Top = null!;
    public Button btn_back = null!;
    public Button? CloseButton => btn_back;
    public Button btn_get1 = null!, btn_get2 = null!, btn_get3 = null!, btn_get4 = null!, btn_get5 = null!;
    public Image img_icon1 = null!, img_icon2 = null!, img_icon3 = null!, img_icon4 = null!, img_icon5 = null!;
    public Image img_rewardIcon1 = null!, img_rewardIcon2 = null!, img_rewardIcon3 = null!, img_rewardIcon4 = null!, img_rewardIcon5 = null!;
    public Text text_des1 = null!, text_des2 = null!, text_des3 = null!, text_des4 = null!, text_des5 = null!;
    public Text text_num1 = null!, text_num2 = null!, text_num3 = null!, text_num4 = null!, text_num5 = null!;
    public SpriteAtlas? shopAtlas;
    public Sprite? sp_cash, sp_diamond, sp_amazon, sp_sss, sp_fruit;
    public Sprite? sp_amazon100, sp_amazon200, sp_amazon500, sp_amazon1000, sp_amazon10000;

    private static MG_Manager? Manager => MG_Manager.Instance;
    private static MG_UIManager? UIManager => MG_UIManager.Instance;

    // ---- creation ----------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        // The top bar moves to the very top on screens at least twice as tall as wide.
        if (PlayArea.IsTallScreen && rect_Top != null) rect_Top.AnchoredPosition = Vector2.Zero;
        btn_back?.OnClick.AddListener(OnBackButtonClick);

        shopAtlas = UIManager?.GetSpriteAtlas((int)MG_PopPanelType.ShopPanel);
        sp_diamond = Ui.Sprite(shopAtlas, "MG_Sprite_Shop_Diamond");
        sp_cash = Ui.Sprite(shopAtlas, "MG_Sprite_Shop_CashB");
        sp_amazon = Ui.Sprite(shopAtlas, "MG_Sprite_Shop_Amazon");
        sp_sss = Ui.Sprite(shopAtlas, "MG_Sprite_Shop_SSS");
        sp_fruit = Ui.Sprite(shopAtlas, "MG_Sprite_Shop_Fruits");
        sp_amazon100 = Ui.Sprite(shopAtlas, "MG_Sprite_Shop_Paypal50");
        sp_amazon200 = Ui.Sprite(shopAtlas, "MG_Sprite_Shop_Paypal100");
        sp_amazon500 = Ui.Sprite(shopAtlas, "MG_Sprite_Shop_AmazonCard500");
        sp_amazon1000 = Ui.Sprite(shopAtlas, "MG_Sprite_Shop_AmazonCard1000");
        sp_amazon10000 = Ui.Sprite(shopAtlas, "MG_Sprite_Shop_Gfit");

        var icons = new[] { img_icon1, img_icon2, img_icon3, img_icon4, img_icon5 };
        var currencies = new[] { sp_diamond, sp_cash, sp_amazon, sp_sss, sp_fruit };
        var prizes = new[] { img_rewardIcon1, img_rewardIcon2, img_rewardIcon3, img_rewardIcon4, img_rewardIcon5 };
        var prizeSprites = new[] { sp_amazon100, sp_amazon200, sp_amazon500, sp_amazon1000, sp_amazon10000 };
        var labels = new[] { text_des1, text_des2, text_des3, text_des4, text_des5 };
        for (int i = 0; i < 5; i++)
        {
            if (icons[i] != null) icons[i].Sprite = currencies[i];
            if (prizes[i] != null) prizes[i].Sprite = prizeSprites[i];
            if (labels[i] != null) labels[i].Value = Labels[i];
        }
        foreach (var b in new[] { btn_get1, btn_get2, btn_get3, btn_get4, btn_get5 })
            b?.OnClick.AddListener(OnGetButtonClick);
    }

    // ---- entry and exit ---------------------------------------------------------------------------

    public override IEnumerator OnEnter()
    {
        yield return null;
        canvasGroup.Alpha = 1;
        canvasGroup.BlocksRaycasts = true;
        // Interactable is left as it is: the exit never turns it off.
        WriteProgress();
    }

    /// <summary>Writes the five progress lines from the balances, once per entrance.</summary>
    private void WriteProgress()
    {
        var m = Manager;
        if (m == null) return;
        SetProgress(text_num1, NumberTexts.Of(m.Get_Save_Diamond()), 0);
        SetProgress(text_num2, m.Get_CashShowText(m.Get_Save_Cash()), 1);
        SetProgress(text_num3, NumberTexts.Of(m.Get_Save_Amazon()), 2);
        SetProgress(text_num4, NumberTexts.Of(m.Get_Save_777()), 3);
        SetProgress(text_num5, NumberTexts.Of(m.Get_Save_Fruits()), 4);
    }

    /// <summary>The progress text of a row: the amount in orange, then the target in the text's own colour.</summary>
    public static string ProgressText(string amount, int row) => ProgressColor + amount + Suffixes[row];

    private static void SetProgress(Text? text, string amount, int row)
    {
        if (text != null) text.Value = ProgressText(amount, row);
    }

    public override IEnumerator OnExit()
    {
        canvasGroup.Alpha = 0;
        canvasGroup.BlocksRaycasts = false;
        yield return null;
    }

    public override void OnPause() { }

    public override void OnResume() { }

    // ---- buttons -----------------------------------------------------------------------------------

    public void OnGetButtonClick() => Manager?.Show_PopTipsPanel(NotEnoughTip, 1);

    public void OnBackButtonClick() => UIManager?.ClosePopPanelAsync(MG_PopPanelType.ShopPanel);
}
