using System.Numerics;
using MiniGameHub.Engine;

namespace MiniGameHub.DevTools;

/// <summary>
/// Collects the buttons a player could press now, in drawing order: shown (alpha above 0), enabled and interactable,
/// below <c>root</c> when one is given.
/// </summary>
internal sealed class ShownButtons : IUiVisitor
{
    private readonly SceneObject? root;
    private readonly List<Button> into;

    public ShownButtons(SceneObject? root, List<Button> into)
    {
        this.root = root;
        this.into = into;
    }

    public bool Visit(SceneObject obj, in Matrix3x2 world, float alpha, in RectF clip, bool hasClip)
    {
        if (alpha <= 0f) return false;
        if (obj.GetComponent<Button>() is { } b && b.Enabled && b.IsInteractable() && (root == null || obj.IsChildOf(root))) into.Add(b);
        return true;
    }
}
