using System.Collections;
using MiniGameHub.Engine;

namespace MiniGameHub.UI;

/// <summary>
/// The base of every panel. The panel manager runs <see cref="OnEnter"/> and <see cref="OnExit"/> as routines and
/// waits for them; <see cref="OnPause"/> and <see cref="OnResume"/> tell a panel that another one opened above it or
/// that the one above closed. Panels are never destroyed: a closed panel is hidden by its own exit and reused.
/// </summary>
public abstract class MG_UIBase : Component
{
    /// <summary>The panel's canvas group (alpha and input), taken from the panel's own object at creation.</summary>
    [NonSerialized] public CanvasGroup canvasGroup = null!;

    /// <summary>Fetches <see cref="canvasGroup"/>; panels that override the creation step call this first.</summary>
    protected override void OnCreate()
    {
        canvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    }

    /// <summary>The entry animation: the panel ends visible and interactive.</summary>
    public abstract IEnumerator OnEnter();

    /// <summary>Another panel opened above this one.</summary>
    public abstract void OnPause();

    /// <summary>The panel above this one closed.</summary>
    public abstract void OnResume();

    /// <summary>The exit animation: the panel ends hidden and not interactive.</summary>
    public abstract IEnumerator OnExit();
}
