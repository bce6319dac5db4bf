using System.Globalization;
using System.Runtime.CompilerServices;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Slots;

/// <summary>
/// The QA command "slots reels LEFT MIDDLE RIGHT": expects the slot machine's three reels to stand exactly on those
/// symbols (Gift, Cash, Orange, Diamond, Cherry, Gold, Watermalen, SSS), that is at exactly the offsets of the symbol
/// table; a failure names the offsets the reels show. Each reel's stop is also logged with its offset.
/// </summary>
public static class SlotsQa
{
    [ModuleInitializer]
    internal static void RegisterOnLoad() => GameBoot.AddQaExtension(new QaExtension("slots", Validate, Execute));

    private static int Symbol(string name)
    {
        for (int i = 0; i < MG_GamePanel_Slots.dic_type_offsetY.Count; i++)
            if (MG_GamePanel_Slots.dic_type_offsetY[i].Key.ToString() == name) return i;
        return -1;
    }

    private static string? Validate(string[] w)
    {
        if (w.Length != 5 || w[1] != "reels") return "slots needs reels LEFT MIDDLE RIGHT";
        for (int i = 2; i < 5; i++)
            if (Symbol(w[i]) < 0) return "slots reels: " + w[i] + " is not a reel symbol (Gift, Cash, Orange, Diamond, Cherry, Gold, Watermalen, SSS)";
        return null;
    }

    private static string? Execute(string[] w)
    {
        var ui = MG_UIManager.Instance;
        if (ui == null || !ui.LoadedPanel_Dic.TryGetValue((int)MG_GamePanelType.SlotsPanel, out var p) || p is not MG_GamePanel_Slots panel)
            return "the slot machine has not been opened";
        var images = new[] { panel.img_L, panel.img_M, panel.img_R };
        bool same = true;
        for (int i = 0; i < 3; i++)
            same &= images[i] != null && images[i].Material.MainTextureOffset.Y == MG_GamePanel_Slots.OffsetOf(Symbol(w[i + 2]));
        if (same) return null;
        return "the reels stand at offsets "
            + string.Join(" ", images.Select(img => img == null ? "none" : img.Material.MainTextureOffset.Y.ToString(CultureInfo.InvariantCulture)))
            + ", not at " + string.Join(" ", Enumerable.Range(2, 3).Select(i => MG_GamePanel_Slots.OffsetOf(Symbol(w[i])).ToString(CultureInfo.InvariantCulture)));
    }
}
