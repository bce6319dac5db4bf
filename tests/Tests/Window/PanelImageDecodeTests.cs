using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;
using MiniGameHub.UI;
using MiniGameHub.Tests.Ui;

namespace MiniGameHub.Tests.Window;

/// <summary>The window's image store, given the game's hints: a press on a tab starts the panel's decodes before the release.</summary>
public class PanelImageDecodeTests
{
    [Fact]
    public void A_press_on_the_scratch_tab_starts_decoding_its_images_before_the_release_opens_it()
    {
        using var game = MenuTestGame.StartAtHub();
        using var store = new TextureStore(Assets.AllImageFiles());
        Assets.ImageHint = store.Prefetch;
        try
        {
            int unasked = store.UnaskedCount;
            Assert.Equal(store.ImageCount, unasked);
            var btn = MenuTestGame.Menu.btn_Scratch;
            var p = btn.Rect.Position;
            string at = $"{p.X} {Screen.Height - p.Y}";

            game.Script("press " + at);
            Assert.False(MG_UIManager.Instance.LoadedPanel_Dic.ContainsKey((int)MG_GamePanelType.ScratchPanel));
            // Decoding or decoded on worker threads, waiting for their upload; nothing else of the folder touched.
            Assert.InRange(store.UnaskedCount, 1, unasked - 1);
            Assert.Equal(unasked - store.UnaskedCount, store.PendingCount);

            // Once it is open, a later ask for it starts nothing more.
            game.Script("release " + at);
            int afterFirst = store.UnaskedCount;
            MG_UIManager.Instance.HintPanelImages(MG_GamePanelType.ScratchPanel);
            Assert.Equal(afterFirst, store.UnaskedCount);
        }
        finally { Assets.ImageHint = null; }
    }
}
