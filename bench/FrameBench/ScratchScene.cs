using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Scratch;
using MiniGameHub.Platform;
using MiniGameHub.UI;

namespace MiniGameHub.Bench;

/// <summary>
/// Scratching a card: the game boots, the hub's Scratch button opens the scratch card, and a held pointer moves
/// every frame in a small circle over the middle picture, so every frame has a drag event, its uncover test and a new
/// stroke drawn into the layer's erase texture. The circle keeps clear of the other pictures, so the card never
/// finishes; the layer is made whole again every 200 frames, as a new card would be.
/// </summary>
public sealed class ScratchScene : IBenchScene
{
    string IBenchScene.Name => Name;
    string IBenchScene.Description => Description;
    bool IBenchScene.Start(GameHost host, out string? error) => Start(host, out error);

    public const string Name = "scratch";
    public const string Description = "the hub over the scratch card, a drag every frame over the card, the erase texture updating";

    /// <summary>The circle's radius, canvas units: the neighbouring pictures stay more than 130 units away.</summary>
    private const float Radius = 40f;
    private const int ClearEvery = 200;

    public static bool Start(GameHost host, out string? error)
    {
        if (!BenchScenes.BootToHub(host, out error)) return false;
        MG_UIManager.Instance.MenuPanel!.OnScratchButtonClick();
        if (!BenchScenes.RunUntil(host, () => MG_UIManager.Instance.Current_GamePanel is MG_GamePanel_Scratch { canvasGroup.Alpha: >= 1f }))
        {
            error = "the scratch card did not open";
            return false;
        }
        var panel = (MG_GamePanel_Scratch)MG_UIManager.Instance.Current_GamePanel!;
        if (!panel.CanScratch)
        {
            error = "the scratch card is locked or has no ticket";
            return false;
        }
        var centre = panel.img_Cards[4].Rect.Position;
        var driver = new SceneObject("BenchScratching").AddComponent<KeepScratching>();
        driver.Set(host, panel, new Vector2(centre.X, centre.Y));
        host.Frame();
        host.Frame();
        if (panel.notTouch || panel.img_Mask.Strokes.Count == 0)
        {
            error = "the pointer did not scratch the card";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>Holds the pointer down and moves it on along the circle for the next frame.</summary>
    private sealed class KeepScratching : Component
    {
        private GameHost? host;
        private MG_GamePanel_Scratch? panel;
        private Vector2 centre;
        private int frame;

        public void Set(GameHost h, MG_GamePanel_Scratch p, Vector2 c)
        {
            host = h; panel = p; centre = c;
            h.ScriptedPointer = new PointerSample { Held = true, Position = c + new Vector2(Radius, 0) };
        }

        protected override void OnUpdate()
        {
            if (host == null || panel == null) return;
            frame++;
            float a = frame * 0.25f;
            host.ScriptedPointer = new PointerSample { Held = true, Position = centre + Radius * new Vector2(MathF.Cos(a), MathF.Sin(a)) };
            if (frame % ClearEvery == 0) panel.img_Mask.Clear();
        }
    }
}
