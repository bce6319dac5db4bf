using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Wheel;

/// <summary>
/// Layout of the prize wheel. The background fills the screen (child 0); the content root (child 1) holds the stage,
/// a 1080 × <see cref="StageHeight"/> column that <see cref="PlayArea"/> fits between the hub's top and bottom bars
/// (scaled down on short screens): the ticket counter and the close button at the top, the pointer over the wheel,
/// the wheel on its stand, the spin button below. Coordinates are from the stage's centre, y up.
/// <para>
/// Segment i sits at 180 + 30·i degrees (counter-clockwise from the right) on the turning disc, so that a turn of
/// −90 − 30·i degrees brings it under the pointer at the top; its icon and amount stand upright when it is there.
/// </para>
/// </summary>
public static class WheelTemplate
{
    public const string Path = "MG_Prefabs/MG_GamePanels/MG_GamePanel_Wheel";
    public const string AtlasPath = "MG_SpriteAltas/MG_PopPanel_Wheel";
    public const int Segments = 12;

    public const float StageHeight = 1310f;
    public const float WheelY = 110f;
    public const float DiscSize = 800f;
    public const float RimSize = 900f;
    public const float IconRadius = 208f;
    public const float TextRadius = 300f;
    public const float TopRowY = 590f;
    public const float SpinButtonY = -568f;

    /// <summary>The lock's cover over the disc: the dark plum of the game's plates, opaque.</summary>
    public static readonly Color LockShade = Color.FromBytes(0x1E, 0x09, 0x3C, 255);

    private static Sprite? Art(string name) => Ui.Sprite(AtlasPath, name);

    /// <summary>The local angle (degrees, counter-clockwise from the right) of segment <paramref name="i"/>'s centre on the disc.</summary>
    public static float SegmentAngle(int i) => 180f + 30f * i;

    [Template(Path)]
    public static SceneObject Build()
    {
        var root = Ui.Root("MG_GamePanel_Wheel");
        var panel = root.AddComponent<MG_PopPanel_Wheel>();
        // Hidden until the first entry.
        root.GetComponent<CanvasGroup>()!.Alpha = 0;

        Ui.Image(root, "img_Bg", Assets.LoadSprite(MG_PopPanel_Wheel.BgPath)).Stretch();

        // The content root fills the canvas; the stage in it keeps its design size, fitted between the hub's bars.
        var content = Ui.Node(root, "Content");
        content.Rect.Stretch();
        var stage = Ui.Node(content, "Stage");
        stage.Rect.SizeDelta = new Vector2(1080, StageHeight);
        PlayArea.Fit(stage.Rect, new RectF(-540, -StageHeight / 2, 1080, StageHeight));

        BuildTopRow(stage, panel);
        BuildWheel(stage, panel);
        BuildSpinButton(stage, panel);
        return root;
    }

    private static void BuildTopRow(SceneObject stage, MG_PopPanel_Wheel panel)
    {
        var counter = Ui.Image(stage, "img_TicketPlate", Ui.Common("plate_dark"), new Color(1, 1, 1, 0.9f), raycast: false);
        counter.Type = ImageType.Sliced;
        counter.Place(0.5f, 0.5f, 270, 96, -330, TopRowY);
        Ui.Image(counter.Owner, "img_TicketIcon", Art("MG_Sprite_Wheel_WheelTicket")).Place(0f, 0.5f, 118, 118, 10, 4).Fit();
        Ui.Text(counter.Owner, "text_wheelticket", "15", 56, Color.White).Place(0.5f, 0.5f, 150, 84, 44, 0);

        var close = Ui.Button(stage, "btn_Close", Ui.Common("close"));
        close.Place(0.5f, 0.5f, 112, 112, 420, TopRowY);
    }

    private static void BuildWheel(SceneObject stage, MG_PopPanel_Wheel panel)
    {
        var wheel = Ui.Node(stage, "go_Wheel");
        wheel.Rect.Place(0.5f, 0.5f, RimSize, RimSize, 0, WheelY);

        Ui.Image(wheel, "img_WheelGlow", Ui.Common("glow"), new Color(1f, 0.82f, 0.47f, 0.55f)).Place(0.5f, 0.5f, 1180, 1180);
        // The stand's leg starts behind the disc; its gold foot rests under the rim.
        Ui.Image(wheel, "img_Stand", Art("MG_Sprite_Wheel_Stand")).Place(0.5f, 0.5f, 560, 260, 0, -398);

        var disc = Ui.Image(wheel, "rect_wheel", Art("MG_Sprite_Wheel_Disc")).Place(0.5f, 0.5f, DiscSize, DiscSize);
        // The winning segment's glow: on the disc, under the icons, turned onto the segment the wheel lands on.
        var segGlow = Ui.Node(disc.Owner, "go_SegmentGlow");
        segGlow.Rect.Place(0.5f, 0.5f, 10, 10);
        segGlow.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        const float glowY = (IconRadius + TextRadius) / 2;
        Ui.Image(segGlow, "img_SegmentGlow", Ui.Common("glow"), new Color(1f, 0.93f, 0.55f, 1f)).Place(0.5f, 0.5f, 250, 400, 0, glowY);
        Ui.Image(segGlow, "img_SegmentGlowCore", Ui.Common("glow"), new Color(1f, 1f, 0.92f, 0.9f)).Place(0.5f, 0.5f, 150, 280, 0, glowY);
        segGlow.AddComponent<WinFlash>();
        segGlow.SetActive(false);
        var icons = new Image[Segments];
        var texts = new Text[Segments];
        var tags = new Text[Segments];
        for (int i = 0; i < Segments; i++)
        {
            var seg = Ui.Node(disc.Owner, "Segment" + i);
            seg.Rect.Place(0.5f, 0.5f, 10, 10);
            // Local +y points out along the segment's centre line.
            seg.Rect.Rotation = SegmentAngle(i) - 90f;
            icons[i] = Ui.Image(seg, "img_Icon" + i, Art(MG_PopPanel_Wheel.RewardSpriteNames[0])).Place(0.5f, 0.5f, 104, 104, 0, IconRadius).Fit();
            texts[i] = Ui.Text(seg, "text_Num" + i, "x0", 46, Color.White).Place(0.5f, 0.5f, 176, 60, 0, TextRadius);
            texts[i].BestFit = true;
            // A cash segment's amount in dollars, on a tag over the foot of its icon (shown by the panel for cash).
            var tag = Ui.Image(seg, "img_CashTag" + i, Ui.Common("plate_cover")).Place(0.5f, 0.5f, 104, 40, 0, IconRadius - 50);
            tag.Type = ImageType.Sliced;
            tags[i] = Ui.Text(tag.Owner, "text_CashTag" + i, "$0.00", 30, Palette.Cash).Stretch(6, 2, 6, 2);
            tag.Owner.SetActive(false);
        }
        panel.img_AllIcons = icons;
        panel.text_AllTexts = texts;
        panel.text_CashTags = tags;

        Ui.Image(wheel, "img_Rim", Art("MG_Sprite_Wheel_Rim")).Place(0.5f, 0.5f, RimSize, RimSize);
        Ui.Image(wheel, "img_Hub", Art("MG_Sprite_Wheel_Hub")).Place(0.5f, 0.5f, 190, 190);

        // The lock covers the disc inside the rim, opaque, so its one message has nothing behind it.
        var lockNode = Ui.Node(wheel, "go_lock");
        lockNode.Rect.Place(0.5f, 0.5f, 750, 750);
        Ui.Image(lockNode, "img_LockShade", Ui.Common("circle"), LockShade, raycast: true).Stretch();
        Ui.Image(lockNode, "img_Lock", Ui.Common("lock")).Place(0.5f, 0.5f, 190, 190, 0, 70).Fit();
        Ui.Text(lockNode, "text_locktime", MG_PopPanel_Wheel.LockPrefix + "01:00", 58, Color.White).Place(0.5f, 0.5f, 640, 90, 0, -90);
        lockNode.SetActive(false);

        // The pointer at the top, its tip reaching into the disc; the highlight is a glow behind it, so the pointer
        // stays itself while it blinks.
        const float pointerY = 432f;
        Ui.Image(wheel, "img_midhandle", Art("MG_Sprite_Wheel_MidHandle"), new Color(1, 1, 1, 0)).Place(0.5f, 0.5f, 220, 270, 0, pointerY);
        Ui.Image(wheel, "img_Pointer", Art("MG_Sprite_Wheel_Pointer")).Place(0.5f, 0.5f, 140, 190, 0, pointerY);
    }

    private static void BuildSpinButton(SceneObject stage, MG_PopPanel_Wheel panel)
    {
        var spin = Ui.Button(stage, "btn_Speedup", Ui.Common("btn_green"));
        spin.Place(0.5f, 0.5f, 520, 160, 0, SpinButtonY);

        var badge = Ui.Node(spin.Owner, "go_adicon");
        badge.Rect.Place(0f, 0.5f, 104, 88, 92, 2);
        Ui.Image(badge, "img_VideoPlate", Ui.Common("plate_dark"), Palette.DarkPlate).Stretch();
        Ui.Image(badge, "img_Video", Ui.Common("video")).Place(0.5f, 0.5f, 78, 62);
        badge.SetActive(false);

        var label = Ui.Text(spin.Owner, "text_speedup", MG_PopPanel_Wheel.SpinLabel, 76, Color.White).Place(0.5f, 0.5f, 340, 120);
        label.BestFit = true;
        panel.rect_speedup = label.Rect;
    }
}
