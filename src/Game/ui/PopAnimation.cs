using System.Collections;
using System.Numerics;
using MiniGameHub.Engine;

namespace MiniGameHub.UI;

/// <summary>
/// The pop-in and pop-out shared by the reward pops. The panel's second child (index 1) is its content root.
/// Entry: the content starts at scale 0.8 and the panel at alpha 0.8, blocking input but not yet interactive; every
/// frame scale and alpha grow by 2 × frame time until the scale reaches 1, then they are set to exactly 1 and the
/// panel becomes interactive. Exit: not interactive at once; every frame scale and alpha shrink by 2 × frame time
/// while the scale is above 0.8, then scale 0.8, alpha 0 and no input. Panels yield these from their own
/// <c>OnEnter</c> and <c>OnExit</c> and add their own steps around them.
/// </summary>
public static class PopAnimation
{
    public const float StartScale = 0.8f;
    public const float Speed = 2f;

    /// <summary>The content root of a pop: its second child, or the panel itself when it has none.</summary>
    public static RectTransform ContentOf(MG_UIBase panel) =>
        panel.Owner.ChildCount > 1 ? panel.Owner.GetChild(1).Rect : panel.Rect;

    public static IEnumerator PopIn(MG_UIBase panel)
    {
        var content = ContentOf(panel);
        var group = panel.canvasGroup;
        content.LocalScale = new Vector3(StartScale, StartScale, 1);
        if (group != null)
        {
            group.Alpha = StartScale;
            group.BlocksRaycasts = true;
            group.Interactable = false;
        }
        while (content.LocalScale.X < 1f)
        {
            float step = Speed * Time.DeltaTime;
            var s = content.LocalScale;
            content.LocalScale = new Vector3(s.X + step, s.Y + step, s.Z);
            if (group != null) group.Alpha += step;
            yield return null;
        }
        content.LocalScale = Vector3.One;
        if (group != null)
        {
            group.Alpha = 1;
            group.Interactable = true;
        }
    }

    public static IEnumerator PopOut(MG_UIBase panel)
    {
        var content = ContentOf(panel);
        var group = panel.canvasGroup;
        if (group != null) group.Interactable = false;
        while (content.LocalScale.X > StartScale)
        {
            float step = Speed * Time.DeltaTime;
            var s = content.LocalScale;
            content.LocalScale = new Vector3(s.X - step, s.Y - step, s.Z);
            if (group != null) group.Alpha -= step;
            yield return null;
        }
        content.LocalScale = new Vector3(StartScale, StartScale, 1);
        if (group != null)
        {
            group.Alpha = 0;
            group.BlocksRaycasts = false;
        }
    }
}
