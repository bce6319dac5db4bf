using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Widgets;

/// <summary>
/// The canvas of the stand-alone widgets: drawn over everything, it carries the notice banner, and beside it the
/// stamina meter, the reward popup and the review prompt (<see cref="WidgetTemplates"/>). The banner strip rests just
/// above the top edge; sliding 237 units down brings it fully into view.
/// </summary>
public static class NotifiTemplate
{
    public const string Path = "MG_Prefabs/MG_WidgetCanvas";
    public const string ChimePath = "MG_AudioClips/MG_AC_Notice";
    /// <summary>Over the panels, the prize draw and the ad overlays' dimming, below nothing of the game.</summary>
    public const int SortingOrder = 900;

    public static readonly Vector2 StripSize = new(1010, 206);
    /// <summary>The strip's centre above the top edge while it rests (its lower edge 15 units out of view).</summary>
    public const float RestingCentreAboveTop = 118f;

    [Template(Path)]
    public static SceneObject Build()
    {
        var root = Ui.Root("MG_WidgetCanvas", canvasGroup: false);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var manager = root.AddComponent<NotifiManager>();
        manager.curve = NotifiManager.DefaultCurve();

        var strip = Ui.Node(root, "notifi");
        strip.Rect.Place(0.5f, 1f, StripSize.X, StripSize.Y, 0, RestingCentreAboveTop);

        var shadow = Ui.Image(strip, "img_Shadow", Ui.Common("shadow"), new Color(1, 1, 1, 0.85f));
        shadow.Stretch(-26, -40, -26, -14);
        shadow.Type = ImageType.Sliced;

        var bg = Ui.Image(strip, NotifiManager.BackgroundName, Ui.Common("card"), raycast: true);
        bg.Stretch();
        bg.Type = ImageType.Sliced;

        var glow = Ui.Image(strip, "img_Glow", Ui.Common("glow"), new Color(0.35f, 0.9f, 0.55f, 0.55f));
        glow.Place(0f, 0.5f, 230, 230, 118, 0);

        var icon = Ui.Image(strip, "img_Icon", Ui.Common("cash"));
        icon.Place(0f, 0.5f, 132, 132, 118, 0).Fit();

        var title = Ui.Text(strip, "text_NoticeTitle", NotifiManager.GiftTitle, 58, Palette.CardText, TextAnchor.MiddleLeft, outline: false);
        title.Place(0f, 0.5f, 760, 76, 230 + 380, 34);

        var line = Ui.Text(strip, "text_NoticeLine", NotifiManager.GiftLine, 38,
            Color.Hex("#A0643C"), TextAnchor.MiddleLeft, outline: false, weight: FontWeight.SemiBold);
        line.Place(0f, 0.5f, 760, 60, 230 + 380, -38);

        var audio = Ui.Node(root, "audio");
        var source = audio.AddComponent<AudioSource>();
        source.Clip = Assets.LoadAudioClip(ChimePath);

        WidgetTemplates.Build(root);
        return root;
    }
}
