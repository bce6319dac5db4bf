using System.Collections;
using MiniGameHub.Engine;
using MiniGameHub.Platform;
using MiniGameHub.Popups;
using MiniGameHub.UI;

namespace MiniGameHub.Widgets;

/// <summary>
/// The desktop review card: five stars and "Not now", in the middle of the screen over a light dim that takes every
/// tap beside the card, so whatever lies beneath (the hub, a game, the prize draw) waits for the answer rather than
/// playing on half covered. A star lights the stars up to it, thanks the player and closes the card a moment later;
/// "Not now" closes it at once. Either way it reports <see cref="Closed"/> once and removes itself.
/// </summary>
public sealed class MG_ReviewDialog : Component, IReviewCard, IClosablePanel
{
    public const int Stars = 5;
    public const string ThanksText = "Thanks for your rating!";
    /// <summary>Over the widgets and the prize draw, below the ad layer.</summary>
    public const int SortingOrder = 950;

    public Button btn_NotNow = null!;
    public Button? CloseButton => btn_NotNow;
    public Text text_Title = null!;
    public Text text_Line = null!;
    public readonly Button[] btn_Stars = new Button[Stars];
    public readonly Image[] img_StarFills = new Image[Stars];

    /// <summary>The stars the player gave (0 while none).</summary>
    public int Rating { get; private set; }
    public event Action? Closed;

    private bool closed;

    protected override void OnCreate()
    {
        // A pop-up is the player's business first: the card steps aside while one is open, so that it never covers
        // a pop's buttons, and comes back when the last one closes.
        var ui = MG_UIManager.Instance;
        if (ui != null)
        {
            ui.PopStackShownChanged += OnPopStackShown;
            OnPopStackShown(ui.IsPopShown);
        }
        btn_NotNow?.OnClick.AddListener(Close);
        for (int i = 0; i < Stars; i++)
        {
            int n = i + 1;
            btn_Stars[i]?.OnClick.AddListener(() => Rate(n));
        }
    }

    protected override void OnDestroyed()
    {
        if (MG_UIManager.Instance != null) MG_UIManager.Instance.PopStackShownChanged -= OnPopStackShown;
    }

    private void OnPopStackShown(bool popShown)
    {
        if (closed) return;
        Owner.Find("Card")?.SetActive(!popShown);
        Owner.Find("img_ReviewDim")?.SetActive(!popShown);
    }

    private void Rate(int stars)
    {
        if (closed || Rating > 0) return;
        Rating = stars;
        for (int i = 0; i < Stars; i++)
            if (img_StarFills[i] != null) img_StarFills[i].Color = i < stars ? Color.White : StarOff;
        if (text_Title != null) text_Title.Value = ThanksText;
        // The thanks is the card's one line now: the request to tap a star goes with the button.
        if (text_Line != null) text_Line.Owner.SetActive(false);
        if (btn_NotNow != null) btn_NotNow.Owner.SetActive(false);
        Log.Info("Review: the player gave " + stars + " stars.");
        StartRoutine(CloseSoon());
    }

    private IEnumerator CloseSoon()
    {
        yield return new WaitRealSeconds(1.2f);
        Close();
    }

    private void Close()
    {
        if (closed) return;
        closed = true;
        var closedHandlers = Closed;
        Closed = null;
        closedHandlers?.Invoke();
        SceneObject.Destroy(Owner);
    }

    public const float CardHeight = 400;

    /// <summary>The light dim behind the card: the game stays readable beneath it, but takes no taps.</summary>
    public static readonly Color DimColor = Color.FromBytes(0x14, 0x06, 0x2D, 96);

    /// <summary>An unlit star: the gold star darkened to a soft grey-brown.</summary>
    public static readonly Color StarOff = new(0.62f, 0.55f, 0.52f, 0.55f);

    [Template(DesktopReviewService.DialogPath)]
    public static SceneObject Build()
    {
        var root = Ui.Root("MG_ReviewDialog", canvasGroup: false);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var dialog = root.AddComponent<MG_ReviewDialog>();

        Ui.Dim(root, "img_ReviewDim", DimColor);
        var card = Ui.Node(root, "Card");
        card.Rect.Place(0.5f, 0.5f, 860, CardHeight);
        Ui.Image(card, "img_CardShadow", Ui.Common("shadow"), new Color(1, 1, 1, 0.9f)).Stretch(-22, -34, -22, -6);
        Ui.Image(card, "img_Card", Ui.Common("card"), raycast: true).Stretch();

        Ui.Text(card, "text_Title", "Enjoying the games?", 58, Palette.CardText, outline: false).Place(0.5f, 1f, 760, 80, 0, -62);
        Ui.Text(card, "text_Line", "Tap a star to rate us.", 40, Color.Hex("#9A5A2A"), outline: false, weight: FontWeight.SemiBold)
            .Place(0.5f, 1f, 760, 60, 0, -124);

        for (int i = 0; i < Stars; i++)
        {
            var star = Ui.Button(card, "btn_Star" + (i + 1), Ui.Common("star"));
            star.Place(0.5f, 0.5f, 110, 110, (i - 2) * 132, -24);
            var img = star.Owner.GetComponent<Image>()!;
            img.Color = StarOff;
            dialog.btn_Stars[i] = star;
            dialog.img_StarFills[i] = img;
        }

        // The secondary action in the pops' one style: light text on a dark plate of its own.
        PopLayout.TextButton(card, "btn_NotNow", "Not now", -CardHeight / 2 + 60, 320);
        return root;
    }
}
