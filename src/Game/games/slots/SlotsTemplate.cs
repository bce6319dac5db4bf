using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Games.Dice;
using MiniGameHub.Popups;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Slots;


/// <summary>
/// Layout of the slot machine: the marquee title over a gold-framed crimson cabinet with three reel windows in a
/// chrome bezel, its lever and its bulbs; under it the fruit counter and the bet button; at the bottom the big spin button. The lock overlay covers
/// the reels. Everything stands on one content node laid out for the play area of a 1080×1920 canvas (between the
/// hub's bars) and scaled down to fit a shorter one; coordinates are from its centre, y up.
/// </summary>
public static class SlotsTemplate
{
    public const string Path = "MG_Prefabs/MG_GamePanels/MG_GamePanel_Slots";
    /// <summary>The slot machine's own pieces: cabinet, bezel, marquee, lock pane, bet and fruit plates.</summary>
    public const string Atlas = "MG_SpriteAltas/MG_GamePanel_Slots";
    /// <summary>The pieces it shares with the dice slots pop: bulbs, lever, reel windows, shade, pay line and title.</summary>
    public const string MachineAtlas = DicePopTemplates.SlotsAtlas;
    public const string ShopAtlas = MG_Pop_FlyReward.ShopAtlasPath;

    /// <summary>Height of the laid-out content; a shorter play area scales it down.</summary>
    public const float ContentHeight = 1280;
    public const float ReelY = 190;
    public const float ReelPitch = 272;
    public const float ReelWidth = 224;
    public const float WindowHeight = 360;

    [Template(Path)]
    public static SceneObject Build()
    {
        var root = Ui.Root("MG_GamePanel_Slots");
        var panel = root.AddComponent<MG_GamePanel_Slots>();

        // The game's own purple night, as every other game stands on (the board's later laps keep their colours).
        Ui.Image(root, "img_Bg", Assets.LoadSprite("MG_GamePanel_BG/MG_GamePanel_BG0")).Stretch();

        var content = Ui.Node(root, "Content");
        PlayArea.Fit(content.Rect, new RectF(-540, -ContentHeight / 2, 1080, ContentHeight));

        BuildMachine(content, panel);
        BuildCounters(content);
        BuildSpinButton(content, panel);
        return root;
    }

    private static void BuildMachine(SceneObject content, MG_GamePanel_Slots panel)
    {
        PopLayout.Rays(content, "img_Rays", 1150, 0, ReelY, PopLayout.RayTint.WithAlpha(0.35f)).Owner.AddComponent<PopSpin>().DegreesPerSecond = 10f;

        // The lever stands behind the machine's right edge; its pivot is its foot, so pulling it folds the knob down.
        var lever = Ui.Image(content, "rect_Lever", Ui.Sprite(MachineAtlas, "MG_Sprite_DiceSlots_Lever"));
        lever.Rect.Place(0.5f, 0.5f, 84, 290, 486, ReelY - 110, 0.5f, 0.1f);
        panel.rect_Lever = lever.Rect;

        Ui.Image(content, "img_Machine", Ui.Sprite(Atlas, "MG_Sprite_Slots_Cabinet")).Place(0.5f, 0.5f, 920, 630, 0, ReelY - 4);
        Ui.Image(content, "img_Bezel", Ui.Sprite(Atlas, "MG_Sprite_Slots_Bezel")).Place(0.5f, 0.5f, 866, WindowHeight + 72, 0, ReelY);


        var strip = Assets.LoadTexture(MG_GamePanel_Slots.ReelPath);
        string[] names = { "img_L", "img_M", "img_R" };
        var reels = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * ReelPitch;
            Ui.Image(content, "img_ReelWindow" + i, Ui.Sprite(MachineAtlas, "MG_Sprite_DiceSlots_ReelWindow")).Place(0.5f, 0.5f, ReelWidth + 34, WindowHeight + 34, x, ReelY);
            var window = Ui.Node(content, "Reel" + i);
            window.Rect.Place(0.5f, 0.5f, ReelWidth, WindowHeight, x, ReelY);
            window.AddComponent<RectMask>();
            // The reel image shows the whole strip of eight symbols once; the window shows its middle symbol and a
            // little of the neighbours. Three faint copies trail it while it spins, so that it blurs past: laid over it
            // at 1/2, 1/3 and 1/4, the four positions weigh the same.
            float height = ReelWidth * 8;
            var ghosts = new Image[ReelBlur.Copies];
            for (int g = 0; g < ghosts.Length; g++)
            {
                var ghost = Ui.Image(window, names[i] + "_Blur" + g, null, new Color(1, 1, 1, 1f / (g + 2))).Place(0.5f, 0.5f, ReelWidth, height);
                ghost.Material.MainTexture = strip;
                ghost.Owner.SetActive(false);
                ghosts[g] = ghost;
            }
            var reel = Ui.Image(window, names[i], null).Place(0.5f, 0.5f, ReelWidth, height);
            reel.Material.MainTexture = strip;
            reel.Material.MainTextureOffset = new Vector2(0, MG_GamePanel_Slots.OffsetOf(MG_GamePanel_Slots.SssIndex));
            reel.Owner.SetSiblingIndex(0);
            reel.Owner.AddComponent<ReelBlur>().Set(reel, ghosts);
            reels[i] = reel;
            Ui.Image(window, "img_ReelShade" + i, Ui.Sprite(MachineAtlas, "MG_Sprite_DiceSlots_ReelShade")).Stretch();
        }
        panel.img_L = reels[0];
        panel.img_M = reels[1];
        panel.img_R = reels[2];
        Ui.Image(content, "img_Payline", Ui.Sprite(MachineAtlas, "MG_Sprite_DiceSlots_Payline")).Place(0.5f, 0.5f, 840, 30, 0, ReelY);
        // The winning line: a glow behind a gold frame round each reel's middle symbol, flashed as the reels land on a win.
        var winLine = Ui.Node(content, "go_WinLine");
        winLine.Rect.Place(0.5f, 0.5f, 3 * ReelPitch, ReelWidth, 0, ReelY);
        winLine.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * ReelPitch;
            Ui.Image(winLine, "img_WinGlow" + i, Ui.Common("glow"), new Color(1f, 0.84f, 0.3f, 0.75f)).Place(0.5f, 0.5f, ReelWidth + 130, ReelWidth + 130, x, 0);
            var frame = Ui.Image(winLine, "img_WinFrame" + i, Ui.Common("frame_square"), new Color(1f, 0.88f, 0.32f)).Place(0.5f, 0.5f, ReelWidth + 16, ReelWidth + 16, x, 0);
            frame.Type = ImageType.Sliced;
        }
        winLine.AddComponent<WinFlash>();
        winLine.SetActive(false);

        Ui.Image(content, "img_Marquee", Ui.Sprite(Atlas, "MG_Sprite_Slots_Marquee")).Place(0.5f, 0.5f, 680, 150, 0, ReelY + 352);
        Ui.Image(content, "img_Title", Ui.Sprite(MachineAtlas, "MG_Sprite_DiceSlots_Title")).Place(0.5f, 0.5f, 580, 158, 0, ReelY + 356);

        // The marquee bulbs run along the cabinet's top and bottom edges, in front of the marquee's foot.
        DiceBulbs.Build(content, MachineAtlas, 920, 620, ReelY, 77, 290);

        // The lock: a dark pane over the reels with the padlock and the countdown.
        var lockPane = Ui.Node(content, "go_lock");
        lockPane.Rect.Place(0.5f, 0.5f, 840, WindowHeight + 40, 0, ReelY);
        Ui.Image(lockPane, "img_LockPane", Ui.Sprite(Atlas, "MG_Sprite_Slots_LockPane"), raycast: true).Stretch();
        Ui.Image(lockPane, "img_Lock", Ui.Common("lock")).Place(0.5f, 0.5f, 130, 130, 0, 96).Fit();
        Ui.Text(lockPane, "text_LockClock", "Unlock after 01:00", 60, Palette.Gold).Place(0.5f, 0.5f, 780, 84, 0, -18);
        Ui.Text(lockPane, "text_LockDes", "Take a break, or watch a video to play now", 36, Color.White, weight: FontWeight.SemiBold).Place(0.5f, 0.5f, 780, 56, 0, -104);
        lockPane.SetActive(false);
    }

    private static void BuildCounters(SceneObject content)
    {
        const float y = -268;

        // The fruit counter: three fruits overlapping the left end of a dark pill.
        var fruit = Ui.Image(content, "img_FruitPlate", Ui.Sprite(Atlas, "MG_Sprite_Slots_FruitPlate")).Place(0.5f, 0.5f, 330, 116, -262, y);
        Ui.Image(fruit.Owner, "img_Watermalen", Ui.Sprite(ShopAtlas, "MG_Sprite_Shop_Watermalen")).Place(0, 0.5f, 74, 74, 24, 14).Fit();
        Ui.Image(fruit.Owner, "img_Orange", Ui.Sprite(ShopAtlas, "MG_Sprite_Shop_Orange")).Place(0, 0.5f, 70, 70, 64, -16).Fit();
        Ui.Image(fruit.Owner, "img_Cherry", Ui.Sprite(ShopAtlas, "MG_Sprite_Shop_Cherry")).Place(0, 0.5f, 70, 70, 104, 10).Fit();
        Ui.Text(fruit.Owner, "text_FruitNum", "0", 60).Place(0.5f, 0.5f, 150, 84, 72, 0);

        // The bet button: the bet caption over the multiple.
        var bet = Ui.Button(content, "btn_addMutiple", Ui.Sprite(Atlas, "MG_Sprite_Slots_BetPlate"));
        bet.Place(0.5f, 0.5f, 330, 124, 262, y);
        var use = Ui.Node(bet.Owner, "go_use");
        use.Rect.Stretch();
        Ui.Image(use, "img_BetCoin", Ui.Common("coin")).Place(0.5f, 0.5f, 64, 64, -110, 0).Fit();
        Ui.Text(use, "text_Bet", "BET", 36, Color.White).Place(0.5f, 0.5f, 110, 46, -38, 22);
        Ui.Text(use, "text_BetGold", "1,000 total", 26, Color.Hex("#FFF4C8"), weight: FontWeight.SemiBold).Place(0.5f, 0.5f, 150, 36, -30, -20).BestFit = true;
        Ui.Text(bet.Owner, "text_X10", "x1", 64).Place(0.5f, 0.5f, 130, 84, 88, 0);
    }

    /// <summary>
    /// The spin button is laid out at a small size and scaled up, so that its three captions sit where its press
    /// feedback moves them: each caption's node rests at y 31 and drops to y 10 while the button is held.
    /// </summary>
    private static void BuildSpinButton(SceneObject content, MG_GamePanel_Slots panel)
    {
        var spin = Ui.Button(content, "btn_Spin", Ui.Common("btn_green"));
        spin.Place(0.5f, 0.5f, 300, 110, 0, -470);
        spin.Rect.LocalScale = new Vector3(1.7f, 1.7f, 1);
        spin.PressedScale = 0.97f;

        var spinCaption = Caption(spin.Owner, "SpinObj", 9);
        Ui.Text(spinCaption, "text_Spin", "SPIN", 60).Place(0.5f, 0.5f, 240, 72, -9, -27);

        var ad = Caption(spin.Owner, "go_ad", -50);
        // The video badge keeps a clear gap before its caption.
        Ui.Image(ad, "img_AdVideo", Ui.Common("video")).Place(0.5f, 0.5f, 54, 42, -58, -27);
        Ui.Text(ad, "text_AdSpin", "FREE SPIN", 34).Place(0.5f, 0.5f, 180, 56, 88, -27);
        ad.SetActive(false);

        var speed = Caption(spin.Owner, "SpeedObj", -47);
        Ui.Image(speed, "img_SpeedVideo", Ui.Common("video")).Place(0.5f, 0.5f, 56, 44, -64, -16);
        Ui.Text(speed, "text_SpeedUp", "SPEED UP", 34).Place(0.5f, 0.5f, 190, 48, 76, -12);
        Ui.Text(speed, "text_Locktime", "Unlock after 01:00", 20, Color.Hex("#FFF4C8"), weight: FontWeight.SemiBold).Place(0.5f, 0.5f, 230, 30, 76, -52);
        speed.SetActive(false);

        panel._ButtonAnimation = spin.Owner.AddComponent<MG_Slots_ButtonAnimation>();
    }

    private static SceneObject Caption(SceneObject button, string name, float x)
    {
        var node = Ui.Node(button, name);
        node.Rect.Place(0.5f, 0.5f, 10, 10, x, 31);
        return node;
    }
}

/// <summary>
/// The motion blur of a reel: while the reel scrolls fast, faint copies of its strip trail behind it, spread over
/// most of the way it moved since the last frame; while it stands or settles they are hidden. The slot machine tells
/// it each offset it gives the reel (<see cref="Follow"/>), so the copies trail the reel's new place, not its last.
/// </summary>
public sealed class ReelBlur : Component
{
    public const int Copies = 3;
    /// <summary>How far behind the reel the last copy trails at most, in strip heights (a quarter of a symbol).</summary>
    public const float MaxSpread = 0.032f;

    private Image[] ghosts = Array.Empty<Image>();
    private float lastY;
    private bool shown;

    public ReelBlur Set(Image reelImage, Image[] trailing)
    {
        ghosts = trailing;
        lastY = reelImage.Material.MainTextureOffset.Y;
        return this;
    }

    /// <summary>The reel now shows <paramref name="offset"/>.</summary>
    public void Follow(Vector2 offset)
    {
        float moved = offset.Y - lastY;
        lastY = offset.Y;
        bool fast = moved > 0.01f && moved < 0.5f;
        if (fast != shown)
        {
            shown = fast;
            foreach (var g in ghosts) g.Owner.SetActive(fast);
        }
        if (!fast) return;
        // Three quarters of a frame's way at 60 frames a second, and no more on slow frames, so that the copies
        // never reach the next symbol.
        float step = Math.Min(moved * 0.75f, MaxSpread) / ghosts.Length;
        for (int i = 0; i < ghosts.Length; i++)
            ghosts[i].Material.MainTextureOffset = new Vector2(offset.X, offset.Y - step * (i + 1));
    }
}
