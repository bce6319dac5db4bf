using System.Numerics;
using MiniGameHub.Engine;
using MiniGameHub.Templates;

namespace MiniGameHub.UI;

/// <summary>
/// The part of the canvas that a game panel has to itself: between the hub's top bar (the counters and the row of
/// round buttons, moved down on tall screens as the hub moves it) and its bottom bar with the game buttons. A game
/// panel lays its play content out once for the 1080×1920 canvas, around the canvas centre, and hands it to
/// <see cref="Fit"/>, which scales it down uniformly where the area is smaller (never up) and centres it in the area,
/// so the same panel fits every canvas from 9:21 to 3:4.
/// </summary>
/// <example>
/// <code>
/// var play = Ui.Node(root, "PlayArea");
/// // ... children placed around the canvas centre as on the 1080×1920 canvas ...
/// PlayArea.Fit(play.Rect, new RectF(-540, -640, 1080, 1240));
/// </code>
/// </example>
public static class PlayArea
{
    /// <summary>Screens at least twice as tall as wide (in whole multiples): there the top bars sit differently.</summary>
    public static bool IsTallScreen => Screen.Width > 0 && Screen.Height / Screen.Width >= 2;

    /// <summary>How far the hub moves its top bar down on screens at least twice as tall as wide.</summary>
    public static float TopBarOffset => IsTallScreen ? -MG_MenuPanel.TallTopBarY : 0f;

    /// <summary>Canvas units from the top edge that the hub's top bar covers.</summary>
    public static float TopInset => MenuPanelTemplate.TopBarHeight + TopBarOffset;

    /// <summary>How far the raised tab of the current game and the badges stand above the bottom bar.</summary>
    public const float BottomBarRaise = 30f;

    /// <summary>Canvas units from the bottom edge that the hub's bottom bar covers, its raised tab and badges included.</summary>
    public static float BottomInset => MenuPanelTemplate.BottomBarHeight + BottomBarRaise;

    /// <summary>The area between the bars, in canvas units (y up, lower-left origin).</summary>
    public static RectF Rect => new(0, BottomInset, Screen.Width, MathF.Max(1, Screen.Height - TopInset - BottomInset));

    /// <summary>The uniform scale (at most 1) at which content of the given size fits the area.</summary>
    public static float ScaleFor(float width, float height)
    {
        var r = Rect;
        if (width <= 0 || height <= 0) return 1f;
        return MathF.Min(1f, MathF.Min(r.Width / width, r.Height / height));
    }

    /// <summary>
    /// Scales and moves <paramref name="node"/> (a child of a full-canvas panel root, anchored at its centre) so that
    /// <paramref name="content"/>, its children's bounds in its own units around the canvas centre, sits centred in the
    /// area at <see cref="ScaleFor"/>. Returns the scale.
    /// </summary>
    public static float Fit(RectTransform node, RectF content)
    {
        float s = ScaleFor(content.Width, content.Height);
        var area = Rect;
        var areaCentre = new Vector2(area.X + area.Width / 2 - Screen.Width / 2f, area.Y + area.Height / 2 - Screen.Height / 2f);
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
        node.LocalScale = new Vector3(s, s, 1);
        node.AnchoredPosition = areaCentre - content.Center * s;
        return s;
    }

    /// <summary>The y offset from the top edge of the row beside the hub's round buttons (free between them).</summary>
    public static float RoundButtonRowY => MenuPanelTemplate.RoundButtonY - TopBarOffset;

    /// <summary>The width of that free row, centred on the canvas.</summary>
    public static float RoundButtonRowWidth => MathF.Max(1, Screen.Width - 2 * MenuPanelTemplate.RoundButtonRowInset);
}
