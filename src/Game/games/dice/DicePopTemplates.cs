using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Popups;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Dice;


/// <summary>
/// Layouts of the two dice pops, built from the shared pop pieces of <see cref="PopLayout"/>: a dimming overlay
/// (child 0) and a content root (child 1) that pops in and out; coordinates are from the centre of the canvas, y up.
/// </summary>
public static class DicePopTemplates
{
    public const string RewardAtlas = PopLayout.RewardAtlas;
    public const string SlotsAtlas = "MG_SpriteAltas/MG_PopPanel_DiceSlots";

    // ---- dice reward -------------------------------------------------------------------------

    [Template("MG_Prefabs/MG_PopPanels/MG_PopPanel_DiceReward")]
    public static SceneObject BuildDiceReward()
    {
        var (root, panel, content) = PopLayout.Pop<MG_PopPanel_DiceReward>("MG_PopPanel_DiceReward");

        // The card only carries its own images; the reward, the strip and the buttons stand on the content root.
        var card = PopLayout.Card(content, 860, 1010, 40, footer: true);
        PopLayout.Rays(content, "img_Rays", 600, 0, 300, PopLayout.RayTint.WithAlpha(0.85f)).Owner.AddComponent<PopSpin>().DegreesPerSecond = -24f;
        PopLayout.Ribbon(content, "YOU WON!", 545, 720);

        // Gold layout: a big coin over the rays and the amount.
        var gold = Ui.Node(content, "go_NotCashAll");
        gold.Rect.Stretch();
        var coin = Ui.Image(gold, "img_GoldBig", Ui.Sprite(RewardAtlas, "MG_Sprite_Reward_Coin")).Place(0.5f, 0.5f, 250, 250, 0, 300);
        coin.Owner.AddComponent<DicePulse>().Set(0.04f, 0.6f);
        Ui.Text(gold, "text_RewardNum", "0", 112, Palette.Gold).Place(0.5f, 0.5f, 290, 140, 50, 112);

        // Cash layout: a pulsing light behind a pile of notes and the dollars.
        var cash = Ui.Node(content, "go_CashAll");
        cash.Rect.Stretch();
        Ui.Image(cash, "trans_CashLight", Ui.Sprite(RewardAtlas, "MG_Sprite_Reward_CashLight")).Place(0.5f, 0.5f, 420, 420, 0, 300);
        Ui.Image(cash, "img_ManyCashIcon", Ui.Sprite(RewardAtlas, "MG_Sprite_CashPop_CashIconB")).Place(0.5f, 0.5f, 320, 320, 0, 300);
        Ui.Text(cash, "text_RewardCashNum", "$0.00", 112, Palette.Cash).Place(0.5f, 0.5f, 290, 140, 50, 112);
        cash.SetActive(false);

        Ui.Image(content, "img_RewardIcon", Ui.Common("coin")).Place(0.5f, 0.5f, 100, 100, -150, 112).Fit();
        Ui.Text(content, "go_des2", MG_PopPanel_DiceReward.MultiplyLine, 42, Palette.CardText, outline: false, weight: FontWeight.SemiBold)
            .Place(0.5f, 0.5f, 720, 60, 0, 22);

        // The strip of multiples, with the blinking frame over its middle cell.
        Ui.Image(content, "img_StripWindow", Ui.Sprite(RewardAtlas, "MG_Sprite_Reward_StripWindow")).Place(0.5f, 0.5f, 800, 196, 0, -112);
        var strip = Ui.Image(content, "Reward", null).Place(0.5f, 0.5f, 750, 150, 0, -112);
        strip.Material.MainTexture = Assets.LoadTexture(MG_PopPanel_DiceReward.StripPath);
        strip.Material.MainTextureOffset = new Vector2(MG_PopPanel_DiceReward.EntryOffset, 0);
        var cells = Ui.Node(content, "trans_AllRanomNum");
        cells.Rect.Place(0.5f, 0.5f, 750, 150, 0, -112);
        float[] cellX = { 0, -150, 150, -300, 300 };
        var cellRects = new RectTransform[cellX.Length];
        for (int i = 0; i < cellX.Length; i++)
        {
            var c = Ui.Node(cells, "Cell" + i);
            c.Rect.Place(0.5f, 0.5f, 150, 150, cellX[i], 0);
            cellRects[i] = c.Rect;
        }
        panel.trans_AllRanomNum = cellRects;
        var frame = Ui.Image(content, "trans_RandomSelect", Ui.Sprite(RewardAtlas, "MG_Sprite_Reward_SelectFrame")).Place(0.5f, 0.5f, 172, 184, 0, -112);
        panel.img_RandomSelect = frame;

        var spin = Ui.Button(content, "btn_Spin", Ui.Common("btn_green"), "SPIN", 76);
        spin.Place(0.5f, 0.5f, 560, 150, 0, -330);
        spin.Owner.Find("text_Label")!.Rect.Stretch(150, 8, 30, 8);
        Ui.Image(spin.Owner, "img_Video", Ui.Common("video")).Place(0.5f, 0.5f, 96, 76, -170, 4);

        var close = Ui.Button(content, "img_Close", Ui.Common("close"));
        // Inside the card's corner, below the ribbon's end.
        close.Place(0.5f, 0.5f, 92, 92, 372, 420);
        panel.img_Close = (Image)close.TargetGraphic!;
        panel.btn_Close = close;

        PopLayout.SecondaryButton(card, "btn_NormalGiveup", "No, thanks");
        return root;
    }

    // ---- dice slots --------------------------------------------------------------------------

    [Template("MG_Prefabs/MG_PopPanels/MG_PopPanel_DiceSlots")]
    public static SceneObject BuildDiceSlots()
    {
        var (root, panel, content) = PopLayout.Pop<MG_PopPanel_DiceSlots>("MG_PopPanel_DiceSlots");

        PopLayout.Rays(content, "img_Rays", 1100, 0, 240, PopLayout.RayTint.WithAlpha(0.5f)).Owner.AddComponent<PopSpin>().DegreesPerSecond = 14f;
        // A card under the machine's foot holds the spin button and, in its footer, the decline text.
        var console = PopLayout.Card(content, 700, 260, -150, footer: true, name: "img_Console");

        const float reelY = 230;
        Ui.Image(content, "img_Lever", Ui.Sprite(SlotsAtlas, "MG_Sprite_DiceSlots_Lever")).Place(0.5f, 0.5f, 80, 268, 478, reelY + 40);
        Ui.Image(content, "img_Machine", Ui.Sprite(SlotsAtlas, "MG_Sprite_DiceSlots_Machine")).Place(0.5f, 0.5f, 900, 600, 0, reelY);
        Ui.Image(content, "img_Title", Ui.Sprite(SlotsAtlas, "MG_Sprite_DiceSlots_Title")).Place(0.5f, 0.5f, 600, 164, 0, reelY + 330);

        DiceBulbs.Build(content, SlotsAtlas, 900, 600, reelY, 75, 281);

        var reels = new Image[3];
        string[] names = { "img_L", "img_M", "img_R" };
        var reelTexture = Assets.LoadTexture(MG_PopPanel_DiceSlots.ReelPath);
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 262;
            Ui.Image(content, "img_ReelWindow" + i, Ui.Sprite(SlotsAtlas, "MG_Sprite_DiceSlots_ReelWindow")).Place(0.5f, 0.5f, 244, 380, x, reelY);
            var window = Ui.Node(content, "Reel" + i);
            window.Rect.Place(0.5f, 0.5f, 214, 350, x, reelY);
            window.AddComponent<RectMask>();
            // The reel image shows the whole strip once; the window shows its middle cell and parts of the neighbours.
            var reel = Ui.Image(window, names[i], null).Place(0.5f, 0.5f, 214, 214 * 2000f / 256f, 0, 0);
            reel.Material.MainTexture = reelTexture;
            reel.Material.MainTextureOffset = new Vector2(0, MG_PopPanel_DiceSlots.SevenOffset);
            reels[i] = reel;
            Ui.Image(window, "img_ReelShade" + i, Ui.Sprite(SlotsAtlas, "MG_Sprite_DiceSlots_ReelShade")).Place(0.5f, 0.5f, 214, 350, 0, 0);
        }
        Ui.Image(content, "img_Payline", Ui.Sprite(SlotsAtlas, "MG_Sprite_DiceSlots_Payline")).Place(0.5f, 0.5f, 820, 30, 0, reelY);

        // The spin button is laid out at a small size and scaled up, so its labels keep the positions its press
        // feedback moves them between.
        var spin = Ui.Button(content, "btn_Spin", Ui.Common("btn_green"));
        spin.Place(0.5f, 0.5f, 260, 100, 0, -160);
        spin.Rect.LocalScale = new Vector3(1.65f, 1.65f, 1);
        spin.PressedScale = 0.97f;
        Ui.Text(spin.Owner, "rect_spin", "SPIN", 42).Place(0.5f, 0.5f, 150, 56, 0, 4);
        var free = Ui.Node(spin.Owner, "NoAdSpin");
        free.Rect.Place(0.5f, 0.5f, 10, 10, 0, 31);
        var chip = Ui.Image(free, "img_FreeChip", Ui.Common("ribbon")).Place(0.5f, 0.5f, 130, 40, 0, 34);
        Ui.Text(chip.Owner, "text_Free", "FREE", 24).Place(0.5f, 0.5f, 100, 32, 0, 2);
        var ad = Ui.Node(spin.Owner, "go_adicon");
        ad.Rect.Place(0.5f, 0.5f, 10, 10, -47, 31);
        Ui.Image(ad, "img_Video", Ui.Common("video")).Place(0.5f, 0.5f, 56, 44, 0, -27);
        ad.SetActive(false);
        panel._ButtonAnimation = spin.Owner.AddComponent<MG_Slots_ButtonAnimation>();

        // The decline text fades in after a losing spin, on a plate in the console's footer; the pop makes it
        // clickable then.
        var nothanks = PopLayout.SecondaryTextButton(console, "text_nothanks", "No, thanks");
        ((Text)nothanks.TargetGraphic!).Color = new Color(1, 1, 1, 0);
        nothanks.Interactable = false;

        panel.img_L = reels[0];
        panel.img_M = reels[1];
        panel.img_R = reels[2];
        return root;
    }
}

/// <summary>The marquee bulbs of the dice slots: every other bulb lit, swapping a few times a second.</summary>
public sealed class DiceBulbs : Component
{
    private List<Image> bulbs = new();
    private Sprite? on, off;
    private float clock;
    private bool phase;

    /// <summary>
    /// A row of eleven bulbs along the top edge and eleven along the bottom edge of a machine, <paramref name="spacing"/>
    /// apart and <paramref name="edgeY"/> from its middle, on a node "Bulbs" of the machine's size at (0, y).
    /// </summary>
    public static DiceBulbs Build(SceneObject parent, string atlas, float width, float height, float y, float spacing, float edgeY)
    {
        var node = Ui.Node(parent, "Bulbs");
        node.Rect.Place(0.5f, 0.5f, width, height, 0, y);
        var lit = Ui.Sprite(atlas, "MG_Sprite_DiceSlots_BulbOn");
        var dark = Ui.Sprite(atlas, "MG_Sprite_DiceSlots_BulbOff");
        var lights = new List<Image>();
        for (int i = 0; i < 11; i++)
        {
            float x = -5 * spacing + i * spacing;
            lights.Add(Ui.Image(node, "img_BulbTop" + i, lit).Place(0.5f, 0.5f, 40, 40, x, edgeY));
            lights.Add(Ui.Image(node, "img_BulbBottom" + i, lit).Place(0.5f, 0.5f, 40, 40, -x, -edgeY));
        }
        return node.AddComponent<DiceBulbs>().Set(lights, lit, dark);
    }

    public DiceBulbs Set(List<Image> lights, Sprite? lit, Sprite? dark)
    {
        bulbs = lights;
        on = lit;
        off = dark;
        Apply();
        return this;
    }

    protected override void OnUpdate()
    {
        clock += Time.DeltaTime;
        if (clock < 0.35f) return;
        clock = 0;
        phase = !phase;
        Apply();
    }

    private void Apply()
    {
        for (int i = 0; i < bulbs.Count; i++) bulbs[i].Sprite = ((i / 2) % 2 == 0) == phase ? on : off;
    }
}
