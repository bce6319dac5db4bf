using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Popups;
using MiniGameHub.Templates;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Scratch;


/// <summary>
/// Layout of the scratch card: the big-prize banner on top; a blue card holding the target picture in its gold frame
/// and the nine pictures on cream cells under the silver layer, with the lock cover and its video button over them;
/// the ticket count below. The whole layout is scaled to fit the play area between the hub's bars on any canvas.
/// Coordinates are from the centre of the layout, y up.
/// </summary>
public static class ScratchTemplate
{
    public const string Path = "MG_Prefabs/MG_GamePanels/MG_GamePanel_Scratch";
    public const string Atlas = MG_GamePanel_Scratch.ScratchAtlasPath;

    /// <summary>Distance between the centres of neighbouring pictures.</summary>
    public const float Pitch = 180;
    public const float PictureSize = 150;
    public const float CellSize = 170;
    public const float GridCentreY = -100;
    public const float MaskSize = 580;
    /// <summary>The layout's own size before it is fitted into the play area.</summary>
    public const float DesignWidth = 1000, DesignHeight = 1240;

    private static Sprite? S(string name) => Ui.Sprite(Atlas, name);

    /// <summary>The centre of picture <paramref name="i"/> (row by row from the upper left) in the layout.</summary>
    public static Vector2 PictureCentre(int i) => new((i % 3 - 1) * Pitch, GridCentreY + (1 - i / 3) * Pitch);

    /// <summary>Where the layout reaches above its centre, and below it with and without the ticket row under the card.</summary>
    public const float LayoutTop = 615, LayoutBottom = -595, CompactBottom = -480;

    /// <summary>The compact ticket row's places beside the banner: the ticket plate, then the "+ Tickets" hint clear of it.</summary>
    public const float CompactTicketsX = 150, CompactAddX = 390;
    /// <summary>How far the compact row moves left to stand in the middle while the banner is hidden.</summary>
    public const float CompactCentreShift = -268;

    /// <summary>
    /// The layout's bounds around the canvas centre: the whole of it, and (compact) with the ticket row moved up beside
    /// the banner. Where the whole layout would have to shrink below 0.9 to fit between the hub's bars, the compact one
    /// is used, so that the card stays as large as it can: its pictures must stay further apart than the uncover reach.
    /// </summary>
    public static (RectF Bounds, bool Compact) Bounds()
    {
        var whole = new RectF(-DesignWidth / 2, LayoutBottom, DesignWidth, LayoutTop - LayoutBottom);
        if (PlayArea.ScaleFor(whole.Width, whole.Height) >= 0.9f) return (whole, false);
        return (new RectF(-DesignWidth / 2, CompactBottom, DesignWidth, LayoutTop - CompactBottom), true);
    }

    [Template(Path)]
    public static SceneObject Build()
    {
        var root = Ui.Root("MG_GamePanel_Scratch");
        var panel = root.AddComponent<MG_GamePanel_Scratch>();

        Ui.Image(root, "img_Bg", Assets.LoadSprite("MG_GamePanel_BG/MG_GamePanel_BG0")).Stretch();
        // Takes presses beside the card, so a stroke begun there scratches from where it slides onto the layer.
        Ui.Image(root, "img_ScratchArea", null, Color.Clear, raycast: true).Stretch();

        var (bounds, compact) = Bounds();
        var layout = Ui.Node(root, "PlayArea");
        layout.Rect.Place(0.5f, 0.5f, DesignWidth, DesignHeight);

        // The big-prize banner.
        var banner = Ui.Node(layout, "go_BigPrize");
        // Compact: a narrower banner on the left, the tickets on its right.
        float bannerW = compact ? 520 : 820, bannerX = compact ? -240 : 0;
        banner.Rect.Place(0.5f, 0.5f, bannerW, 140, bannerX, 545);
        Ui.Image(banner, "img_BigPrize", S("MG_Sprite_Scratch_BigPrize")).Stretch();
        if (compact)
        {
            Ui.Text(banner, "text_BigPrizeTitle", "BIG PRIZE", 40, Color.White).Place(0.5f, 0.5f, 160, 64, -160, 4);
            Ui.Image(banner, "img_BigPrizeCoin", Ui.Common("coin")).Place(0.5f, 0.5f, 72, 72, -38, 4);
            Ui.Text(banner, "text_BigPrizeNum", "500", 64, Palette.Gold, TextAnchor.MiddleLeft).Place(0.5f, 0.5f, 220, 90, 118, 4);
        }
        else
        {
            Ui.Text(banner, "text_BigPrizeTitle", "BIG PRIZE", 46, Color.White).Place(0.5f, 0.5f, 300, 70, -215, 4);
            Ui.Image(banner, "img_BigPrizeCoin", Ui.Common("coin")).Place(0.5f, 0.5f, 92, 92, -20, 4);
            Ui.Text(banner, "text_BigPrizeNum", "500", 72, Palette.Gold, TextAnchor.MiddleLeft).Place(0.5f, 0.5f, 330, 100, 210, 4);
        }

        // The card.
        var card = Ui.Node(layout, "Card");
        card.Rect.Place(0.5f, 0.5f, 860, 920, 0, 10);
        Ui.Image(card, "img_CardShadow", Ui.Common("shadow"), new Color(1, 1, 1, 0.85f)).Stretch(-24, -36, -24, -8);
        Ui.Image(card, "img_Card", S("MG_Sprite_Scratch_Card")).Stretch();

        // The target: "MATCH" beside the framed picture.
        const float targetY = 340 - 10;
        Ui.Text(card, "text_Match", "MATCH", 50, Color.White).Place(0.5f, 0.5f, 240, 70, -250, targetY);
        Ui.Text(card, "text_ToWin", "TO WIN", 50, Color.White).Place(0.5f, 0.5f, 240, 70, 250, targetY);
        Ui.Image(card, "img_TargetFrame", S("MG_Sprite_Scratch_TargetFrame")).Place(0.5f, 0.5f, 190, 190, 0, targetY);
        Ui.Image(card, "img_TargetCard", S("MG_Sprite_Scratch_T0")).Place(0.5f, 0.5f, 140, 140, 0, targetY);

        // The nine pictures on their cells, and the reward tile among them.
        var grid = Ui.Node(card, "Grid");
        grid.Rect.Place(0.5f, 0.5f, MaskSize, MaskSize, 0, GridCentreY - 10);
        var cards = new Image[MG_GamePanel_Scratch.CardCount];
        for (int i = 0; i < cards.Length; i++)
        {
            var c = PictureCentre(i) - new Vector2(0, GridCentreY);
            Ui.Image(grid, "img_Cell" + i, S("MG_Sprite_Scratch_Cell")).Place(0.5f, 0.5f, CellSize, CellSize, c.X, c.Y);
        }
        for (int i = 0; i < cards.Length; i++)
        {
            var c = PictureCentre(i) - new Vector2(0, GridCentreY);
            cards[i] = Ui.Image(grid, "img_Card" + i, S("MG_Sprite_Scratch_N" + i)).Place(0.5f, 0.5f, PictureSize, PictureSize, c.X, c.Y);
        }
        var tile = Ui.Node(grid, "go_SpecialRewardCard");
        tile.Rect.Place(0.5f, 0.5f, CellSize, CellSize);
        Ui.Image(tile, "img_SpecialRewardGlow", Ui.Common("glow"), new Color(1f, 0.86f, 0.5f, 0.9f)).Place(0.5f, 0.5f, 170, 170, 0, 10);
        Ui.Image(tile, "img_SpecialRewardIcon", Ui.Sprite(Ui.MenuItemAtlas, "物品图标-钱大")).Place(0.5f, 0.5f, 104, 104, 0, 22);
        Ui.Text(tile, "text_RewardNum", "0", 44, Palette.Gold).Place(0.5f, 0.5f, 170, 56, 0, -48);
        var cashTag = Ui.Image(tile, "img_CashTag", Ui.Common("plate_cover")).Place(0.5f, 0.5f, 112, 40, 0, 0);
        cashTag.Type = ImageType.Sliced;
        Ui.Text(cashTag.Owner, "text_CashTag", "$0.00", 30, Palette.Cash).Stretch(6, 2, 6, 2);
        cashTag.Owner.SetActive(false);
        tile.SetActive(false);

        // The silver layer over the pictures: it takes the pointer.
        var maskObj = Ui.Node(grid, "img_Mask");
        maskObj.Rect.Place(0.5f, 0.5f, MaskSize, MaskSize);
        var mask = maskObj.AddComponent<EraseMask>();
        mask.Cover = S("MG_Sprite_Scratch_Mask");
        mask.RaycastTarget = true;
        maskObj.AddComponent<MG_GamePanel_Scratch_Mask>();
        // Silver dust falling from the strokes, over the layer and in its space.
        var dust = Ui.Burst(grid, "ps_Dust", Ui.Common("circle"), 0);
        dust.Rect.Place(0.5f, 0.5f, 10, 10);
        dust.Palette = new[] { new Color(0.93f, 0.94f, 0.97f, 1f), new Color(0.78f, 0.8f, 0.86f, 1f), new Color(0.62f, 0.65f, 0.72f, 1f) };
        dust.Size = 14f;
        dust.Speed = 500f;
        dust.Gravity = -1500f;
        dust.Lifetime = 0.45f;
        dust.Reserve(160);

        // The brush under the finger, and the guide hand sweeping over the card.
        var brush = Ui.Image(grid, "trans_brush", S("MG_Sprite_Scratch_Brush"), new Color(1, 1, 1, 0.85f)).Place(0.5f, 0.5f, 120, 120);
        brush.Owner.SetActive(false);
        var handPath = Ui.Node(grid, "HandPath");
        handPath.Rect.Place(0.5f, 0.5f, 10, 10);
        handPath.Rect.LocalScale = new Vector3(0.72f, 0.72f, 1);
        var hand = Ui.Image(handPath, "trans_Handle", Ui.Common("hand")).Place(0.5f, 0.5f, 170, 170);
        hand.Owner.SetActive(false);

        // The lock and no-ticket cover, with its texts and the video button.
        var lockCover = Ui.Node(grid, "go_Lock");
        lockCover.Rect.Place(0.5f, 0.5f, MaskSize + 24, MaskSize + 24);
        // Opaque: nothing of the silver layer shows behind its one message.
        Ui.Image(lockCover, "img_LockPlate", Ui.Common("plate_cover"), raycast: true).Stretch().Type = ImageType.Sliced;
        Ui.Image(lockCover, "img_LockIcon", Ui.Common("lock")).Place(0.5f, 0.5f, 130, 130, 0, 170);
        Ui.Text(lockCover, "text_LockTime", MG_GamePanel_Scratch.UnlockPrefix + "01:00", 58, Color.White).Place(0.5f, 0.5f, 540, 90, 0, 40);
        Ui.Text(lockCover, "text_LockDes", "", 44, Color.White, weight: FontWeight.SemiBold).Place(0.5f, 0.5f, 540, 120, 0, 40);
        lockCover.SetActive(false);
        var ad = PopLayout.MainButton(grid, "btn_AD", MG_GamePanel_Scratch.Label_SpeedUp, -170, badgeName: "go_AdIcon", labelName: "text_btn",
            width: 460, height: 130);
        ad.Owner.SetActive(false);

        // The tickets.
        var tickets = Ui.Node(layout, "Tickets");
        float rowY = compact ? 545 : -545;
        tickets.Rect.Place(0.5f, 0.5f, compact ? 240 : 300, 96, compact ? CompactTicketsX : -90, rowY);
        Ui.Image(tickets, "img_TicketPlate", Ui.Common("plate_dark"), Palette.DarkPlate).Stretch();
        Ui.Image(tickets, "img_TicketIcon", Ui.Sprite(Ui.MenuItemAtlas, "物品通用图标11")).Place(0f, 0.5f, 96, 96, 20, 0).Fit();
        Ui.Text(tickets, "text_TicketNumber", "20", 56, Color.White).Place(0.5f, 0.5f, 170, 80, 40, 0);
        var add = Ui.Node(layout, "go_AddToken");
        add.Rect.Place(0.5f, 0.5f, 230, 96, compact ? CompactAddX : 190, rowY);
        Ui.Image(add, "img_AddToken", S("MG_Sprite_Scratch_AddToken")).Place(0f, 0.5f, 96, 96, 48, 0);
        Ui.Text(add, "text_AddToken", "Tickets", 40, Color.White, TextAnchor.MiddleLeft, weight: FontWeight.SemiBold).Place(0f, 0.5f, 140, 60, 170, 0);
        // Compact: while the banner is hidden (the card is being scratched) the ticket row moves to the middle
        // rather than standing alone at the right.
        if (compact) layout.AddComponent<CompactTicketRow>().Set(banner, tickets.Rect, add.Rect);

        panel.img_Cards = cards;
        PlayArea.Fit(layout.Rect, bounds);
        return root;
    }
}

/// <summary>
/// The compact scratch layout's ticket row: beside the big-prize banner while it shows, in the middle of the row while
/// it is hidden. Moves only when the banner's state changes.
/// </summary>
public sealed class CompactTicketRow : Component
{
    private SceneObject? banner;
    private RectTransform? tickets, add;
    private bool? besideBanner;

    public CompactTicketRow Set(SceneObject bannerObject, RectTransform ticketRow, RectTransform addHint)
    {
        banner = bannerObject;
        tickets = ticketRow;
        add = addHint;
        return this;
    }

    protected override void OnUpdate()
    {
        if (banner == null || tickets == null || add == null) return;
        bool beside = banner.ActiveSelf;
        if (besideBanner == beside) return;
        besideBanner = beside;
        float shift = beside ? 0 : ScratchTemplate.CompactCentreShift;
        tickets.AnchoredPosition = new Vector2(ScratchTemplate.CompactTicketsX + shift, tickets.AnchoredPosition.Y);
        add.AnchoredPosition = new Vector2(ScratchTemplate.CompactAddX + shift, add.AnchoredPosition.Y);
    }
}
