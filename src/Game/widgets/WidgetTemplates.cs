using MiniGameHub.Engine;
using MiniGameHub.Popups;
using MiniGameHub.UI;

namespace MiniGameHub.Widgets;

/// <summary>
/// The stand-alone widgets beside the notice banner on the widget canvas: the stamina meter and its out-of-stamina
/// panel (found by the meter through the names "tiliSlider/Text", "value", "rvgettitli", "close" and "watch rv"),
/// the reward popup and the review prompt's tip. All hidden until something asks for them.
/// </summary>
public static class WidgetTemplates
{
    public const string OutOfStaminaTitle = "Out of Energy";
    public const string OutOfStaminaLine = "Watch a video to refill 100 energy.";

    /// <summary>Adds the widgets to the widget canvas <paramref name="root"/>, in drawing order.</summary>
    public static void Build(SceneObject root)
    {
        var tili = root.AddComponent<TiliManager>();
        BuildMeter(root, tili);
        BuildOutOfStamina(root, tili);
        BuildRewardPopup(root);
        var rate = root.AddComponent<RateManager>();
        rate.tip = BuildTip(root);
    }

    /// <summary>The meter's design size; it is scaled down to the free row between the hub's round buttons.</summary>
    public const float MeterWidth = 640, MeterHeight = 112;

    /// <summary>
    /// The meter: a dark pill with the energy icon, the fill "value" and the countdown "Text", in the free row between
    /// the hub's round buttons (where the dice board's gift countdown stands), so it covers no game on any canvas.
    /// </summary>
    private static void BuildMeter(SceneObject root, TiliManager tili)
    {
        var meter = Ui.Node(root, "tiliSlider");
        meter.Rect.Place(0.5f, 1f, MeterWidth, MeterHeight, 0, PlayArea.RoundButtonRowY);
        float s = MathF.Min(1f, PlayArea.RoundButtonRowWidth / MeterWidth);
        meter.Rect.LocalScale = new System.Numerics.Vector3(s, s, 1);
        Ui.Image(meter, "img_MeterPlate", Ui.Common("plate_cover")).Stretch().Type = ImageType.Sliced;
        Ui.Image(meter, "img_MeterIcon", Ui.Common("spark"), Palette.Gold).Place(0f, 0.5f, 96, 96, 62, 0);
        Ui.Image(meter, "img_MeterTrack", Ui.Common("bar_bg")).Place(0f, 0.5f, 280, 44, 130 + 140, 0).Type = ImageType.Sliced;
        var fill = Ui.Image(meter, "value", Ui.Common("bar_fill"), Palette.Gold).Place(0f, 0.5f, 272, 36, 130 + 140, 0);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        var text = Ui.Text(meter, "Text", "", 46, Color.White).Place(1f, 0.5f, 200, 80, -116, 0);
        tili.tiliSlider = meter;
        tili.tiliValue = fill;
        tili.leftTime_text = text;
        meter.SetActive(false);
    }

    /// <summary>The out-of-stamina panel: a dim over the whole screen and a card with "watch rv" and "close".</summary>
    private static void BuildOutOfStamina(SceneObject root, TiliManager tili)
    {
        var panel = Ui.Node(root, "rvgettitli");
        panel.Rect.Stretch();
        Ui.Dim(panel, "img_Mask");
        var card = Ui.Node(panel, "Card");
        card.Rect.Place(0.5f, 0.5f, 820, 760);
        Ui.Image(card, "img_CardShadow", Ui.Common("shadow"), new Color(1, 1, 1, 0.9f)).Stretch(-22, -34, -22, -6);
        Ui.Image(card, "img_Card", Ui.Common("card"), raycast: true).Stretch();
        PopLayout.Ribbon(card, OutOfStaminaTitle, 330, 700);
        PopLayout.Rays(card, "img_Rays", 420, 0, 80);
        Ui.Image(card, "img_Energy", Ui.Common("spark"), Palette.Gold).Place(0.5f, 0.5f, 200, 200, 0, 80);
        PopLayout.CardLine(card, "text_Line", OutOfStaminaLine, -100, 42);
        var watch = PopLayout.MainButton(card, "watch rv", "Refill", -250, badgeName: "img_VideoBadge");
        var close = PopLayout.CloseButton(card, "close", 820, 760);
        tili.watchrvpanel = panel;
        tili.watchRv_btn = watch;
        tili.rvpanelClose_btn = close;
        panel.SetActive(false);
    }

    private const float TcHeight = 880;

    /// <summary>The reward popup "tc": a small card with a gift, "collect" (behind a video) and "nothank".</summary>
    private static void BuildRewardPopup(SceneObject root)
    {
        var holder = Ui.Node(root, "Tanchuang");
        holder.Rect.Stretch();
        var tanchuang = holder.AddComponent<Tanchuang>();
        var mask = Ui.Dim(holder, "img_TcMask");
        tanchuang.img_TcMask = mask.Owner;
        mask.Owner.SetActive(false);
        var tc = Ui.Node(holder, "tc");
        tc.Rect.Place(0.5f, 0.5f, 780, TcHeight);
        Ui.Image(tc, "img_CardShadow", Ui.Common("shadow"), new Color(1, 1, 1, 0.9f)).Stretch(-22, -34, -22, -6);
        Ui.Image(tc, "img_Card", Ui.Common("card"), raycast: true).Stretch();
        PopLayout.Ribbon(tc, "Bonus Reward!", TcHeight / 2f - 40, 680);
        PopLayout.Rays(tc, "img_Rays", 440, 0, 110);
        Ui.Image(tc, "img_Gift", Ui.Common("gift")).Place(0.5f, 0.5f, 240, 240, 0, 110);
        PopLayout.CardLine(tc, "text_Line", "Watch a video to collect your bonus!", -80, 42, 700);
        tanchuang.collect = PopLayout.MainButton(tc, "collect", "Collect", -220, badgeName: "img_VideoBadge");
        // The secondary action in the pops' one style: light text on a dark plate of its own.
        // Its plate clears the main button above and the card's edge below.
        tanchuang.nothank = PopLayout.TextButton(tc, "nothank", "No, thanks", -TcHeight / 2f + 72, PopLayout.SecondaryWidth);
        tanchuang.tc = tc;
        tc.Rect.LocalScale = Tanchuang.HiddenScale;
        tc.SetActive(false);
    }

    /// <summary>The review prompt's tip: a small chip near the bottom while the review is requested.</summary>
    private static SceneObject BuildTip(SceneObject root)
    {
        var tip = Ui.Image(root, "tip", Ui.Common("plate_dark"), Palette.DarkPlate);
        tip.Type = ImageType.Sliced;
        tip.Place(0.5f, 0f, 560, 110, 0, 420);
        Ui.Text(tip.Owner, "text_Tip", "Opening review...", 44, Color.White).Stretch(20, 10, 20, 10);
        tip.Owner.SetActive(false);
        return tip.Owner;
    }
}
