using System.Collections;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;


/// <summary>Small motions shared by the reward pops.</summary>
public static class PopKit
{
    /// <summary>The name of the bounce routine a pop runs on its card after the pop-in.</summary>
    public const string BounceRoutine = "CardBounce";
    /// <summary>The child of a pop's content root that carries the card and everything on it.</summary>
    public const string CardName = "Card";

    /// <summary>The card of a pop (the child "Card" of its content root), or null.</summary>
    public static RectTransform? CardOf(Component panel)
    {
        if (panel.Owner.ChildCount < 2) return null;
        var content = panel.Owner.GetChild(1);
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).Name == CardName) return content.GetChild(i).Rect;
        return null;
    }

    /// <summary>
    /// The slight overshoot that ends a pop-in: the card swells to 1.06 and settles back at exactly 1 in about a
    /// fifth of a second. The content root itself keeps the pop-in's exact scale.
    /// </summary>
    public static IEnumerator Bounce(RectTransform? card)
    {
        if (card == null) yield break;
        const float peak = 1.06f, up = 0.08f, down = 0.12f;
        float t = 0;
        while (t < up + down)
        {
            t += Time.DeltaTime;
            float s = t < up ? 1 + (peak - 1) * (t / up) : peak - (peak - 1) * Math.Min(1f, (t - up) / down);
            card.LocalScale = new Vector3(s, s, 1);
            yield return null;
        }
        card.LocalScale = Vector3.One;
    }

    /// <summary>Stops a running bounce and puts the card back at scale 1.</summary>
    public static void StopBounce(Component panel)
    {
        panel.StopRoutine(BounceRoutine);
        var card = CardOf(panel);
        if (card != null) card.LocalScale = Vector3.One;
    }

    /// <summary>Starts the bounce on the pop's card (stopping a running one first).</summary>
    public static void StartBounce(Component panel)
    {
        panel.StopRoutine(BounceRoutine);
        panel.StartRoutine(BounceRoutine, Bounce(CardOf(panel)));
    }

    /// <summary>Seconds a reward pop's close (or give-up) button waits before it shows.</summary>
    public const float CloseButtonDelay = 1f;

    /// <summary>
    /// The wait before a reward pop's close or give-up button shows, one second of game time (held while the game is
    /// paused): the double, cash-out and extra reward pops wait it after their entrance, the dice reward pop before
    /// its cash give-up and its close button's fade.
    /// </summary>
    public static object CloseButtonWait() => GameWait.Seconds(CloseButtonDelay);

    /// <summary>The pop-in, then the card's bounce: the entry of the pops drawn on a card.</summary>
    public static IEnumerator Enter(MG_UIBase panel)
    {
        yield return PopAnimation.PopIn(panel);
        StartBounce(panel);
    }

    /// <summary>The pop-out, then the card back at scale 1: the exit of the pops drawn on a card.</summary>
    public static IEnumerator Exit(MG_UIBase panel)
    {
        yield return PopAnimation.PopOut(panel);
        StopBounce(panel);
    }

    /// <summary>
    /// A light that swells: it starts at <paramref name="start"/> on every axis and rising; every frame its x and y
    /// grow by 0.5 × frame time while rising and shrink by as much while falling; it turns to falling when x reaches
    /// <paramref name="upper"/> and to rising when x is 1 or less. Runs until stopped.
    /// </summary>
    public static IEnumerator Swell(RectTransform? light, float start, float upper)
    {
        if (light == null) yield break;
        light.LocalScale = new Vector3(start, start, start);
        bool rising = true;
        while (true)
        {
            var s = light.LocalScale;
            float d = 0.5f * Time.DeltaTime;
            float x = rising ? s.X + d : s.X - d;
            float y = rising ? s.Y + d : s.Y - d;
            light.LocalScale = new Vector3(x, y, s.Z);
            if (x >= upper) rising = false;
            else if (x <= 1f) rising = true;
            yield return null;
        }
    }

    /// <summary>
    /// Turns a light by <paramref name="degreesPerSecond"/> (clockwise when negative) every frame, from the frame after
    /// it starts. Runs until stopped.
    /// </summary>
    public static IEnumerator Spin(RectTransform? light, float degreesPerSecond)
    {
        while (true)
        {
            yield return null;
            if (light != null) Turn(light, degreesPerSecond * Time.DeltaTime);
        }
    }

    /// <summary>Sends a paid reward flying from the pop's reward icon (or the pop itself) to the hub's counter of its kind.</summary>
    public static void Fly(Component pop, Image? from, MG_MenuFlyTarget target, int amount)
    {
        var start = from != null ? from.Rect.Position : pop.Rect.Position;
        MG_UIManager.Instance?.FlyEffectTo_MenuTarget(start, target, amount);
    }

    /// <summary>Turns a light about the axis facing the viewer, kept within one turn.</summary>
    public static void Turn(RectTransform light, float degrees)
    {
        float r = light.Rotation + degrees;
        if (r <= -360f || r >= 360f) r %= 360f;
        light.Rotation = r;
    }
}

/// <summary>
/// Building blocks of the reward pop layouts: a dimming overlay (child 0), a content root (child 1) holding a
/// cream card with a ribbon title, light rays, green main buttons with a dark video badge and secondary actions on
/// dark plates of their own. Every button stands on the card (secondary actions in its footer band, the close
/// button inside its corner), so a pop never puts a button over the game's controls beneath the dim, whatever the
/// canvas's shape. Coordinates are from the centre of the canvas, y up.
/// </summary>
public static class PopLayout
{
    /// <summary>The atlases of the reward pops' own art: gifts, energy and the phone; coins, notes, lights and the strip frame.</summary>
    public const string RandomAtlas = "MG_SpriteAltas/MG_PopPanel_Random";
    public const string RewardAtlas = "MG_SpriteAltas/MG_PopPanel_Reward";

    public static readonly Color RayTint = new(1f, 0.82f, 0.47f, 0.9f);
    public static readonly Color SoftText = Color.Hex("#9A5A2A");
    public static readonly Color Secondary = Color.Hex("#F4E8FF");

    /// <summary>A pop root with its panel component, the dimming overlay and the content root.</summary>
    public static (SceneObject Root, T Panel, SceneObject Content) Pop<T>(string name) where T : Component, new()
    {
        var root = Ui.Root(name);
        var panel = root.AddComponent<T>();
        // Hidden until the first pop-in starts.
        root.GetComponent<CanvasGroup>()!.Alpha = 0;
        Ui.Dim(root);
        var content = Ui.Node(root, "Content");
        content.Rect.Place(0.5f, 0.5f, 100, 100);
        content.Rect.LocalScale = new Vector3(0.8f, 0.8f, 1);
        return (root, panel, content);
    }

    /// <summary>
    /// The card (a child "Card" of the content root) with its shadow, width × height, centred at y. With
    /// <paramref name="footer"/> the card's images reach <see cref="FooterHeight"/> further down, a band below the
    /// card's own rectangle (so nothing placed on the card moves) that holds its secondary action
    /// (<see cref="SecondaryButton"/>).
    /// </summary>
    public static SceneObject Card(SceneObject content, float width, float height, float y = 0, bool footer = false, string name = PopKit.CardName)
    {
        var card = Ui.Node(content, name);
        card.Rect.Place(0.5f, 0.5f, width, height, 0, y);
        float f = footer ? FooterHeight : 0;
        Ui.Image(card, "img_CardShadow", Ui.Common("shadow"), new Color(1, 1, 1, 0.9f)).Stretch(-22, -34 - f, -22, -6);
        Ui.Image(card, "img_Card", Ui.Common("card"), raycast: true).Stretch(0, -f, 0, 0);
        return card;
    }

    /// <summary>Height of a card's footer band, below its rectangle.</summary>
    public const float FooterHeight = 136;
    public const float SecondaryWidth = 440, SecondaryHeight = 92;
    /// <summary>Where a secondary action is centred, from the card's bottom edge: in the footer band, a little above its middle.</summary>
    private const float FooterY = -FooterHeight / 2 + 4;

    /// <summary>
    /// The secondary action of a pop ("No, thanks", "Give Up!", "Claim Reward!") on a dark plate of its own, inside
    /// the footer of a card built with <c>footer: true</c>, so it never stands over the game's controls beneath the
    /// dim, whatever the canvas's shape. The plate itself is the button; its label is "text_Label".
    /// </summary>
    public static Button SecondaryButton(SceneObject card, string name, string label, float width = SecondaryWidth)
    {
        var b = Ui.Button(card, name, Ui.Common("plate_dark"), label, 50, labelColor: Secondary);
        b.Place(0.5f, 0f, width, SecondaryHeight, 0, FooterY);
        b.Owner.AddComponent<PlateFollowsLabel>().Set((Image)b.TargetGraphic!, b.Owner.Find("text_Label")!.GetComponent<Text>()!);
        return b;
    }

    /// <summary>
    /// As <see cref="SecondaryButton"/>, for a panel that drives the label itself (a text field named
    /// <paramref name="name"/> that carries the button and takes the taps): the plate "img_NAMEPlate" sits under it
    /// and fades with the label's alpha.
    /// </summary>
    public static Button SecondaryTextButton(SceneObject card, string name, string label, float width = SecondaryWidth) =>
        PlatedText(card, name, label, 0f, width, FooterY);

    /// <summary>
    /// A light text that takes the taps, on a dark plate of its own ("img_NAMEPlate", fading with the text) centred
    /// at y of the parent's centre. Prefer <see cref="SecondaryButton"/> in a card's footer for a pop's secondary
    /// action: a text placed freely can land over the game's controls beneath the dim.
    /// </summary>
    public static Button TextButton(SceneObject parent, string name, string label, float y, float width = 560) =>
        PlatedText(parent, name, label, 0.5f, width, y);

    private static Button PlatedText(SceneObject parent, string name, string label, float anchorY, float width, float y)
    {
        var plate = Ui.Image(parent, "img_" + name + "Plate", Ui.Common("plate_dark"))
            .Place(0.5f, anchorY, width, SecondaryHeight, 0, y);
        var t = Ui.Text(plate.Owner, name, label, 50, Secondary).Stretch(12, 8, 12, 8);
        t.RaycastTarget = true;
        var btn = t.Owner.AddComponent<Button>();
        btn.TargetGraphic = t;
        plate.Owner.AddComponent<PlateFollowsLabel>().Set(plate, t);
        return btn;
    }

    /// <summary>Card size of the prompt pops (buy energy, phone task).</summary>
    public const float PromptWidth = 820, PromptHeight = 900;

    /// <summary>
    /// A prompt pop: the pop root, a <see cref="PromptWidth"/> × <see cref="PromptHeight"/> card under a ribbon with
    /// a headline line below it, what <paramref name="body"/> puts on the card, then the round close button
    /// "btn_Close" at the card's corner.
    /// </summary>
    public static SceneObject Prompt<T>(string name, string title, string headlineName, string headline, float headlineSize,
        Action<SceneObject> body) where T : Component, new()
    {
        var (root, _, content) = Pop<T>(name);
        var card = Card(content, PromptWidth, PromptHeight);
        Ribbon(card, title, 420, 700);
        CardLine(card, headlineName, headline, 318, headlineSize);
        body(card);
        CloseButton(card, "btn_Close", PromptWidth, PromptHeight);
        return root;
    }

    /// <summary>The pink ribbon title across the top of a card.</summary>
    public static Text Ribbon(SceneObject card, string title, float y, float width = 740)
    {
        var ribbon = Ui.Image(card, "img_Ribbon", Ui.Common("ribbon")).Place(0.5f, 0.5f, width, 130, 0, y);
        return Ui.Text(ribbon.Owner, "text_Title", title, 68).Place(0.5f, 0.5f, width - 140, 96, 0, 6);
    }

    /// <summary>Warm rays behind a reward, sized <paramref name="size"/>, centred at (x, y).</summary>
    public static Image Rays(SceneObject parent, string name, float size, float x, float y, Color? tint = null) =>
        Ui.Image(parent, name, Ui.Common("rays"), tint ?? RayTint).Place(0.5f, 0.5f, size, size, x, y);

    /// <summary>
    /// A green main button with its label "text_Label". With <paramref name="badgeName"/> it also carries a dark video
    /// badge of that name at its left end, and the label moves right of it.
    /// </summary>
    public static Button MainButton(SceneObject parent, string name, string label, float y, string? badgeName = null,
        string labelName = "text_Label", float width = 620, float height = 150)
    {
        var b = Ui.Button(parent, name, Ui.Common("btn_green"), label, 72, labelName);
        b.Place(0.5f, 0.5f, width, height, 0, y);
        if (badgeName != null)
        {
            var badge = Ui.Node(b.Owner, badgeName);
            badge.Rect.Place(0, 0.5f, 104, 88, 92, 2);
            Ui.Image(badge, "img_VideoPlate", Ui.Common("plate_dark"), Palette.DarkPlate).Stretch();
            Ui.Image(badge, "img_Video", Ui.Common("video")).Place(0.5f, 0.5f, 78, 62);
            LayOutLabel(b.Owner.Find(labelName)!.Rect, badge: true);
        }
        return b;
    }

    /// <summary>Label insets of a main button: clear of the video badge at its left end, or centred without it.</summary>
    private const float LabelInset = 30, BadgeInset = 150;

    private static void LayOutLabel(RectTransform label, bool badge) => label.Stretch(badge ? BadgeInset : LabelInset, 8, LabelInset, 8);

    /// <summary>
    /// Shows or hides a main button's video badge and moves its label with it: right of the badge while it shows,
    /// centred on the button when it is hidden.
    /// </summary>
    public static void SetBadge(SceneObject? badge, Text? label, bool shown)
    {
        badge?.SetActive(shown);
        if (label != null) LayOutLabel(label.Rect, shown);
    }

    /// <summary>
    /// A round close button at the upper right of a card, inside its edge and below the ribbon's end, so that on a
    /// short canvas it never stands over the hub's buttons beneath the dim.
    /// </summary>
    public static Button CloseButton(SceneObject card, string name, float width, float height)
    {
        var b = Ui.Button(card, name, Ui.Common("close"));
        b.Place(0.5f, 0.5f, 96, 96, width / 2 - 56, height / 2 - 170);
        return b;
    }

    /// <summary>A line of brown text on the card.</summary>
    public static Text CardLine(SceneObject parent, string name, string value, float y, float size = 44, float width = 720) =>
        Ui.Text(parent, name, value, size, SoftText, outline: false, weight: FontWeight.SemiBold).Place(0.5f, 0.5f, width, size * 1.5f, 0, y);

    /// <summary>A big gold amount with its outline.</summary>
    public static Text Amount(SceneObject parent, string name, string value, float y, Color? color = null, float x = 0) =>
        Ui.Text(parent, name, value, 116, color ?? Palette.Gold).Place(0.5f, 0.5f, 640, 150, x, y);
}

/// <summary>
/// Keeps a secondary button's plate as visible as its label, so a label faded in or out, shown or hidden, takes its
/// plate along.
/// </summary>
public sealed class PlateFollowsLabel : Component
{
    private Image? plate;
    private Text? label;
    private float plateAlpha = 1;

    public PlateFollowsLabel Set(Image plateImage, Text labelText)
    {
        plate = plateImage;
        label = labelText;
        plateAlpha = plateImage.Color.A;
        return this;
    }

    protected override void OnUpdate()
    {
        if (plate == null || label == null) return;
        float a = label.Owner.ActiveSelf ? plateAlpha * label.Color.A : 0f;
        if (plate.Color.A != a) plate.Color = plate.Color.WithAlpha(a);
    }
}

/// <summary>Turns its object steadily (clockwise for negative speeds), for decorative rays that no panel drives itself.</summary>
public sealed class PopSpin : Component
{
    public float DegreesPerSecond = -12f;

    protected override void OnUpdate() => PopKit.Turn(Rect, DegreesPerSecond * Time.DeltaTime);
}
