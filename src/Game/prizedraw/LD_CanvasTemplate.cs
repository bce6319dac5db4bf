using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Popups;
using MiniGameHub.UI;

namespace MiniGameHub.PrizeDraw;


/// <summary>
/// The prize-draw canvas, a scene root of its own drawn above the hub. Its main panel <c>LD_Main</c> (first, so that
/// the English texts are in force when the pop is created) fills the screen: the "WIN A NEW PHONE!" title between
/// the back and help buttons, the dial of eight cells in its blinking light frame around the SPIN button, the ticket
/// line, and below them one column that scrolls when the sections do not fit: My Prize, Win Daily Tickets, Get More
/// Puzzle and Sign Board. The result pop <c>LD_Pop</c> lies over it. Short screens scale the dial block down so the
/// column keeps room; the layout is built for the logical screen size of the run.
/// </summary>
public static class LD_CanvasTemplate
{
    public const string Path = Core.MG_Manager.PhonePanelPath;
    /// <summary>Above the hub and its pops, below the fly-reward layer, the loading screen and the ad layers.</summary>
    public const int SortingOrder = 500;

    /// <summary>Height of the block above the column at full size: title, dial and ticket line.</summary>
    public const float HeaderHeight = 1190f;
    /// <summary>Room the column keeps on short screens (the header shrinks down to <see cref="MinHeaderScale"/> for it).</summary>
    public const float MinColumnHeight = 680f;
    public const float MinHeaderScale = 0.62f;
    public const float ColumnWidth = 1000f;
    public const float CellSize = 200f, CellPitch = 214f;
    public const float TallTopMargin = 60f;
    /// <summary>A section's title ribbon.</summary>
    public static readonly Vector2 RibbonSize = new(520, 96);
    /// <summary>A sign-board day's cell: four a row across the column.</summary>
    public static readonly Vector2 SignDaySize = new(220, 160);

    private static readonly Color PlateTint = new(1, 1, 1, 0.96f);
    private static readonly Color RowTint = new(1, 1, 1, 0.9f);
    private static readonly Color Lavender = Color.Hex("#F4E8FF");

    private static Sprite? Art(string name) => Ui.Sprite(LD_Main.AtlasPath, name);
    private static Sprite? Pop(string name) => Ui.Sprite(LD_Pop.AtlasPath, name);

    [Template(Path)]
    public static SceneObject Build()
    {
        var root = SceneObject.CreateDetached("LD_Canvas");
        root.Rect.Stretch();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        BuildMain(root);
        BuildPop(root);
        return root;
    }

    /// <summary>The header's scale on this screen: 1 when the column keeps its room, else smaller (down to <see cref="MinHeaderScale"/>).</summary>
    public static float HeaderScale(float screenHeight) =>
        Math.Clamp((screenHeight - MinColumnHeight) / HeaderHeight, MinHeaderScale, 1f);

    // ---- main panel --------------------------------------------------------------------------------------------------

    private static void BuildMain(SceneObject canvas)
    {
        var root = new SceneObject("LD_Main", canvas);
        root.Rect.Stretch();
        root.AddComponent<CanvasGroup>().Alpha = 0;
        var main = root.AddComponent<LD_Main>();

        // The backdrop reaches past the screen so the show animation's scale never uncovers the hub.
        var bg = Ui.Image(root, "img_ldBg", Assets.LoadSprite("MG_GamePanel_BG/MG_GamePanel_BG0"), raycast: true);
        bg.Stretch(-120, -160, -120, -160);
        Ui.Image(root, "img_ldShade", Ui.Common("white"), new Color(0.08f, 0.02f, 0.2f, 0.35f)).Stretch(-120, -160, -120, -160);

        // Tall screens (twice as high as wide, or more) keep the title clear of the status bar, as the hub does.
        float top = Screen.Height / Math.Max(1, Screen.Width) >= 2 ? TallTopMargin : 0;
        float scale = HeaderScale(Screen.Height - top);
        var header = Ui.Node(root, "Header");
        header.Rect.Place(0.5f, 1f, 1080, HeaderHeight, 0, -top, 0.5f, 1f);
        header.Rect.LocalScale = new Vector3(scale, scale, 1);
        BuildHeader(header, main);

        BuildColumn(root, main, top + HeaderHeight * scale + 6);
        BuildInfo(root);
    }

    private static void BuildHeader(SceneObject header, LD_Main main)
    {
        var back = Ui.Button(header, "btn_back", Ui.Common("btn_round"));
        back.Place(0f, 1f, 120, 120, 86, -118);
        Ui.Image(back.Owner, "img_BackIcon", Ui.Common("arrow_left")).Place(0.5f, 0.5f, 72, 72).Fit();
        var help = Ui.Button(header, "btn_help", Ui.Common("btn_round"), "?", 72, "text_help");
        help.Place(1f, 1f, 120, 120, -86, -118);

        Ui.Image(header, "img_dialNotice", Art("LD_Sprite_Main_Title_EN")).Place(0.5f, 1f, 720, 180, 0, -120).Fit();

        // The dial: a plate, the light frame, eight cells round the SPIN button, the title ribbon over its top edge.
        var dial = Ui.Node(header, "go_dial");
        dial.Rect.Place(0.5f, 1f, 800, 800, 0, -690);
        Ui.Image(dial, "img_DialShadow", Ui.Common("shadow"), new Color(1, 1, 1, 0.8f)).Stretch(-26, -40, -26, -8);
        Ui.Image(dial, "img_DialPlate", Art("LD_Sprite_Main_Panel"), PlateTint).Stretch();
        var light = Ui.Image(dial, "img_dialLight", Art("LD_Sprite_Main_DialLightB"));
        light.Place(0.5f, 0.5f, 770, 770);
        main.sp_dialLightA = Art("LD_Sprite_Main_DialLightA");
        main.sp_dialLightB = Art("LD_Sprite_Main_DialLightB");

        // Dial order runs clockwise from the upper left corner.
        (int Col, int Row)[] ring = { (-1, 1), (0, 1), (1, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0) };
        for (int k = 0; k < ring.Length; k++)
            main.list_part1Items.Add(DialCell(dial, "LD_Main_DialItem" + k, ring[k].Col * CellPitch, ring[k].Row * CellPitch));

        var start = Ui.Button(dial, "btn_start", Ui.Common("btn_green"));
        start.Place(0.5f, 0.5f, CellSize, CellSize);
        var startText = Ui.Text(start.Owner, "text_startDes", "SPIN", 62).Place(0.5f, 0.5f, 184, 90, 0, 4);
        startText.BestFit = true;
        var ad = Ui.Node(start.Owner, "go_adicon");
        ad.Rect.Place(0f, 0.5f, 64, 52, 40, 4);
        Ui.Image(ad, "img_adiconPlate", Ui.Common("plate_dark"), Palette.DarkPlate).Stretch();
        Ui.Image(ad, "img_adiconVideo", Ui.Common("video")).Place(0.5f, 0.5f, 50, 40);

        Ui.Image(header, "img_dialTitle", Art("LD_Sprite_Main_DialTitle_EN")).Place(0.5f, 1f, 520, 139, 0, -292).Fit();

        var chip = Ui.Image(header, "img_ticketLine", Ui.Common("plate_dark"), Palette.DarkPlate);
        chip.Type = ImageType.Sliced;
        chip.Place(0.5f, 1f, 420, 76, 0, -1140);
        Ui.Image(chip.Owner, "img_ticketLineIcon", Art("LD_Sprite_Main_Ticket")).Place(0f, 0.5f, 70, 70, 44, 0).Fit();
        Ui.Text(chip.Owner, "text_ticketNum", "FREE", 44, Palette.Gold).Place(0.5f, 0.5f, 300, 64, 26, 0);
    }

    private static LD_Main_DialItem DialCell(SceneObject dial, string name, float x, float y)
    {
        var bg = Ui.Image(dial, name, Art("LD_Sprite_Main_DialRewardUnSelected"), raycast: true);
        bg.Place(0.5f, 0.5f, CellSize, CellSize, x, y);
        var icon = Ui.Image(bg.Owner, "img_icon", Art("LD_Sprite_Main_Phone_SAMSUNGDebris")).Place(0.5f, 0.5f, 104, 104, 0, 34).Fit();
        var text = Ui.Text(bg.Owner, "text_desreward", "", 30, Palette.CardText, outline: false).Place(0.5f, 0.5f, 184, 84, 0, -52);
        text.LineSpacing = 0.9f;
        var item = bg.Owner.AddComponent<LD_Main_DialItem>();
        item.img_bg = bg;
        item.img_icon = icon;
        item.text_desreward = text;
        return item;
    }

    // ---- the column ---------------------------------------------------------------------------------------------------

    private static void BuildColumn(SceneObject root, LD_Main main, float top)
    {
        var viewport = Ui.Image(root, "sv_column", Ui.Common("white"), Color.Clear, raycast: true);
        viewport.Stretch(0, 0, 0, top);
        viewport.Owner.AddComponent<RectMask>();
        var scroll = viewport.Owner.AddComponent<ScrollView>();

        var content = Ui.Node(viewport.Owner, "go_columnContent");
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = new Vector2(0, 100);
        content.Rect.AnchoredPosition = Vector2.Zero;
        var stack = content.AddComponent<LD_Stack>();
        stack.Spacing = 28;
        stack.PadTop = 16;
        stack.PadBottom = 40;
        scroll.Content = content.Rect;

        PrizeSection(content, main);
        TaskSection(content, "go_moretimes", "text_moretimeTitle", "Win Daily Tickets", "go_singleMoreTimes", MoreTimesRow);
        TaskSection(content, "go_moredebris", "text_moredebrisTitle", "Get More Puzzle", "go_singleMoreDebris", MoreDebrisRow);
        SignSection(content);

        // A section's ribbon stays whole at the column's top edge while the section runs under it, pushed away by
        // the next section's own ribbon as it comes up.
        var sticky = Ui.Image(viewport.Owner, "img_StickyRibbon", Ui.Common("ribbon"));
        sticky.Type = ImageType.Sliced;
        sticky.Place(0.5f, 1f, RibbonSize.X, RibbonSize.Y, 0, -RibbonSize.Y / 2);
        var stickyTitle = Ui.Text(sticky.Owner, "text_StickyTitle", "", 52).Place(0.5f, 0.5f, RibbonSize.X - 80, 72, 0, 4);
        sticky.Owner.SetActive(false);
        viewport.Owner.AddComponent<LD_StickyRibbon>().Set(content.Rect, sticky.Rect, stickyTitle);

        // Soft shadows over the column's top and bottom edges, each shown while more of the column lies beyond it,
        // so the column reads as one that scrolls.
        var topFade = Ui.Image(viewport.Owner, "img_ColumnFadeTop", Ui.Common("fade"), FadeTint);
        topFade.Place(0.5f, 1f, 1080, FadeHeight, 0, -FadeHeight / 2);
        var bottomFade = Ui.Image(viewport.Owner, "img_ColumnFadeBottom", Ui.Common("fade"), FadeTint);
        bottomFade.Place(0.5f, 0f, 1080, FadeHeight, 0, FadeHeight / 2);
        bottomFade.Rect.Rotation = 180;
        viewport.Owner.AddComponent<LD_ColumnFades>().Set(scroll, topFade, bottomFade);
        // The pinned ribbon stands over the shadow.
        sticky.Owner.SetAsLastSibling();
    }

    /// <summary>The column's edge shadows: their height and their colour (the plates' dark plum).</summary>
    public const float FadeHeight = 110f;
    private static readonly Color FadeTint = Color.FromBytes(0x14, 0x06, 0x2D, 200);

    /// <summary>A section: a plate behind a title and whatever rows follow, stacked top-down.</summary>
    private static SceneObject Section(SceneObject content, string name, string titleName, string title)
    {
        var section = Ui.Node(content, name);
        section.Rect.SizeDelta = new Vector2(ColumnWidth, 200);
        var stack = section.AddComponent<LD_Stack>();
        stack.Spacing = 14;
        stack.PadTop = 18;
        stack.PadBottom = 30;
        Ui.Image(section, "img_SectionShadow", Ui.Common("shadow"), new Color(1, 1, 1, 0.7f)).Stretch(-20, -30, -20, -4);
        Ui.Image(section, "img_SectionPlate", Art("LD_Sprite_Main_Panel"), PlateTint).Stretch();
        var ribbon = Ui.Image(section, "img_SectionRibbon", Ui.Common("ribbon"));
        ribbon.Type = ImageType.Sliced;
        ribbon.Size(RibbonSize.X, RibbonSize.Y);
        var titleText = Ui.Text(ribbon.Owner, titleName, title, 52).Place(0.5f, 0.5f, RibbonSize.X - 80, 72, 0, 4);
        section.AddComponent<LD_SectionRibbon>().Set(ribbon.Rect, titleText);
        return section;
    }

    private static void PrizeSection(SceneObject content, LD_Main main)
    {
        var section = Section(content, "go_prize", "text_prizeTitle", "My Prize");
        var line = Ui.Node(section, "go_prizeLine");
        line.Rect.SizeDelta = new Vector2(ColumnWidth - 60, 250);
        Ui.Image(line, "img_phoneIcon", Art("LD_Sprite_Main_Phone_SAMSUNG")).Place(0f, 0.5f, 130, 228, 80, 0).Fit();
        var holder = Ui.Node(line, "go_prizeRows");
        holder.Rect.Place(0.5f, 0.5f, ColumnWidth - 240, 250, 80, 0);
        var rowStack = holder.AddComponent<LD_Stack>();
        rowStack.Spacing = 10;
        var row = PrizeRow();
        row.SetParent(holder);
        row.AddComponent<LD_RowTemplate>().Build = PrizeRow;
    }

    private static SceneObject PrizeRow()
    {
        var row = SceneObject.CreateDetached("go_singlePrize");
        row.Rect.SizeDelta = new Vector2(ColumnWidth - 240, 240);
        Ui.Image(row, "img_RowPlate", Ui.Common("plate_dark"), Palette.DarkPlate).Stretch();
        Ui.Image(row, "img_icon", Art("LD_Sprite_Main_Phone_SAMSUNGDebris")).Place(0f, 1f, 84, 84, 60, -56).Fit();
        Ui.Text(row, "text_des", "Samsung Galaxy S20", 44, Color.White, TextAnchor.MiddleLeft).Place(0f, 1f, 560, 64, 390, -56);
        var slider = Ui.Slider(row, "slider_progress", 420, 56, "img_ProgressFill");
        slider.Place(0f, 0f, 420, 56, 236, 66);
        Ui.Text(slider.Owner, "text_num", "0/10", 40, Color.White).Stretch(0, 2, 0, 0);
        var exchange = Ui.Button(row, "btn_exchange", Art("LD_Sprite_Main_Exchange"), "Exchange", 38, "text_exchange");
        exchange.Place(1f, 0f, 220, 96, -130, 66);
        row.AddComponent<LD_Main_PrizeItem>();
        return row;
    }

    private static void TaskSection(SceneObject content, string name, string titleName, string title, string rowName, Func<SceneObject> build)
    {
        var section = Section(content, name, titleName, title);
        var row = build();
        row.Name = rowName;
        row.SetParent(section);
        row.AddComponent<LD_RowTemplate>().Build = () =>
        {
            var copy = build();
            copy.Name = rowName;
            return copy;
        };
    }

    /// <summary>A task row: the task with its count, the reward, and the claim button.</summary>
    private static SceneObject TaskRow(Sprite? rewardIcon, string reward)
    {
        var row = SceneObject.CreateDetached("go_task");
        row.Rect.SizeDelta = new Vector2(ColumnWidth - 60, 118);
        Ui.Image(row, "img_RowPlate", Ui.Common("plate_dark"), Palette.DarkPlate).Stretch();
        Ui.Text(row, "text_des", "", 40, Color.White, TextAnchor.MiddleLeft, weight: FontWeight.SemiBold).Place(0f, 0.5f, 430, 70, 250, 0);
        Ui.Image(row, "img_taskRewardIcon", rewardIcon).Place(0.5f, 0.5f, 64, 64, 40, 0).Fit();
        Ui.Text(row, "text_reward", reward, 36, Palette.Gold, TextAnchor.MiddleLeft).Place(0.5f, 0.5f, 170, 56, 160, 0);
        // The claim button: its image (finished or not) is a child of its own, so the row can swap it by name.
        var b = Ui.Node(row, "btn_exchange").Place(1f, 0.5f, 200, 88, -118, 0);
        var image = Ui.Image(b, "img_btn", Art("LD_Sprite_Main_Exchange"), raycast: true).Stretch();
        var button = b.AddComponent<Button>();
        button.TargetGraphic = image;
        Ui.Text(b, "text_btn", "Get", 40).Stretch(12, 8, 12, 8);
        return row;
    }

    private static SceneObject MoreTimesRow()
    {
        var row = TaskRow(Art("LD_Sprite_Main_Ticket"), "Ticket +1");
        row.AddComponent<LD_Main_MoreTimesItem>();
        return row;
    }

    private static SceneObject MoreDebrisRow()
    {
        var row = TaskRow(Art("LD_Sprite_Main_Phone_SAMSUNGDebris"), "Puzzle +1");
        row.AddComponent<LD_Main_MoreDebrisItem>();
        return row;
    }

    private static void SignSection(SceneObject content)
    {
        var section = Section(content, "go_sign", "text_signTitle", "Sign Board");
        Ui.Text(section, "text_signTips", "There are bonus on day7.", 38, Lavender, weight: FontWeight.SemiBold).Size(900, 56);
        // Four days a row, so each day's reward reads at a size the default window shows clearly.
        var days = Ui.Node(section, "go_signDays");
        days.Rect.SizeDelta = new Vector2(ColumnWidth - 40, 2 * SignDaySize.Y + 14);
        var rowStack = days.AddComponent<LD_Stack>();
        rowStack.Horizontal = true;
        rowStack.Spacing = 14;
        rowStack.WrapAfter = 4;
        var day = SignDay();
        day.SetParent(days);
        day.AddComponent<LD_RowTemplate>().Build = SignDay;
        var button = Ui.Button(section, "btn_signin", Ui.Common("btn_green"), "Sign In", 56, "text_signButton");
        button.Size(400, 120);
    }

    private static SceneObject SignDay()
    {
        var day = SceneObject.CreateDetached("go_singleSignItem");
        day.Rect.SizeDelta = SignDaySize;
        Ui.Image(day, "img_bg", Art("LD_Sprite_Main_UnSignDayBG")).Stretch();
        Ui.Text(day, "text_day", "1", 40, Palette.CardText, outline: false).Place(0.5f, 1f, 180, 46, 0, -30);
        Ui.Image(day, "img_icon", Art("LD_Sprite_Main_Phone_SAMSUNGDebris")).Place(0.5f, 0.5f, 60, 60, 0, 4).Fit();
        Ui.Text(day, "text_rewardDes", "Ticket +1", 36, Palette.CardText, outline: false, weight: FontWeight.SemiBold)
            .Place(0.5f, 0f, 196, 44, 0, 30);
        day.AddComponent<LD_Main_SignItem>();
        return day;
    }

    // ---- the information card -----------------------------------------------------------------------------------------

    private static void BuildInfo(SceneObject root)
    {
        var info = Ui.Node(root, "go_info");
        info.Rect.Stretch();
        Ui.Dim(info, "img_InfoMask");
        var card = LdCard(info, "info", 900, 860);
        var ribbon = Ui.Image(card, "img_infoRibbon", Ui.Common("ribbon")).Place(0.5f, 0.5f, 760, 130, 0, 400);
        Ui.Text(ribbon.Owner, "text_infoTitle", "", 60).Place(0.5f, 0.5f, 620, 96, 0, 6);
        Ui.Image(card, "img_InfoPhone", Art("LD_Sprite_Main_Phone_SAMSUNG")).Place(0.5f, 0.5f, 140, 245, 0, 190).Fit();
        var body = PopLayout.CardLine(card, "text_infoBody", "", -60, 34, 800);
        body.Size(800, 300);
        body.BestFit = false;
        PopLayout.MainButton(card, "btn_infoClose", "OK", -320, labelName: "text_infoClose", width: 420, height: 130);
    }

    /// <summary>A cream card with its shadow, as the game's pops have, under names of the prize draw's own.</summary>
    private static SceneObject LdCard(SceneObject parent, string name, float width, float height)
    {
        var card = Ui.Node(parent, "go_" + name + "Card");
        card.Rect.Place(0.5f, 0.5f, width, height);
        Ui.Image(card, "img_" + name + "CardShadow", Ui.Common("shadow"), new Color(1, 1, 1, 0.9f)).Stretch(-22, -34, -22, -6);
        Ui.Image(card, "img_" + name + "Card", Ui.Common("card"), raycast: true).Stretch();
        return card;
    }

    // ---- result pop ------------------------------------------------------------------------------------------------------

    private static void BuildPop(SceneObject canvas)
    {
        var root = new SceneObject("LD_Pop", canvas);
        root.Rect.Stretch();
        root.AddComponent<CanvasGroup>().Alpha = 0;
        root.AddComponent<LD_Pop>();
        // The overlay reaches far past the screen, so that it still covers it while the pop scales in from 0.6.
        Ui.Dim(root, "img_popMask").Stretch(-1400, -1800, -1400, -1800);
        var card = LdCard(root, "pop", 860, 900);
        var ribbon = Ui.Image(card, "img_popRibbon", Ui.Common("ribbon")).Place(0.5f, 0.5f, 700, 130, 0, 420);
        Ui.Text(ribbon.Owner, "text_popTitle", "YOU WON!", 68).Place(0.5f, 0.5f, 560, 96, 0, 6);
        PopLayout.Rays(card, "img_popRays", 560, 0, 110).Owner.AddComponent<PopSpin>();
        Ui.Image(card, "img_icon", Pop("LD_Sprite_Pop_Phone_SAMSUNG")).Place(0.5f, 0.5f, 300, 300, 0, 110).Fit();
        PopLayout.Amount(card, "text_num", "", -130).Size(780, 130).FontSize = 92;
        PopLayout.MainButton(card, "btn_claim", "Claim", -310, labelName: "text_claim", width: 520);
    }
}
