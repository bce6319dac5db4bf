using System.Globalization;
using System.Runtime.CompilerServices;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Scratch;

/// <summary>
/// The QA command "scratch reward KIND AMOUNT": makes the reward of the card on the open scratch panel gold, cash
/// (hundredths) or 777, so that a script knows which pop the card opens. The card keeps its pictures; the reward
/// takes the place of the drawn one (or the first picture when the card has none) and is saved like a drawn reward.
/// "scratch cover off" hides the silver layer of the open card (strokes and all) so that a screenshot shows its
/// pictures whole, "scratch cover on" shows it again as it was and "scratch cover clear" makes it whole again (its
/// strokes are forgotten, not the pictures they uncovered); the card and its rules are untouched.
/// </summary>
public static class ScratchQa
{
    [ModuleInitializer]
    internal static void RegisterOnLoad() => GameBoot.AddQaExtension(new QaExtension("scratch", Validate, Execute));

    private static string? Validate(string[] w)
    {
        if (w.Length == 3 && w[1] == "cover") return w[2] is "on" or "off" or "clear" ? null : "scratch cover needs on, off or clear";
        if (w.Length != 4 || w[1] != "reward") return "scratch needs reward KIND AMOUNT or cover on|off|clear";
        if (Kind(w[2]) == 0) return "scratch reward KIND must be gold, cash or 777";
        if (!int.TryParse(w[3], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return "scratch reward AMOUNT must be a whole number above 0";
        return null;
    }

    private static int Kind(string word) => word switch
    {
        "gold" => MG_Manager.ScratchKindGold,
        "cash" => MG_Manager.ScratchKindCash,
        "777" => MG_Manager.ScratchKind777,
        _ => 0,
    };

    private static string? Execute(string[] w)
    {
        if (MG_UIManager.Instance == null
            || !MG_UIManager.Instance.LoadedPanel_Dic.TryGetValue((int)MG_GamePanelType.ScratchPanel, out var panel)
            || panel is not MG_GamePanel_Scratch card)
            return "the scratch card has not been opened";
        if (card.isClearing) return "the scratch card is being cleared";
        if (w[1] == "cover")
        {
            if (w[2] == "clear") card.img_Mask.Clear();
            else card.img_Mask.Material.SetFloat(EraseMask.AlphaProperty, w[2] == "on" ? 1f : 0f);
            return null;
        }
        card.SetReward(Kind(w[2]), int.Parse(w[3], CultureInfo.InvariantCulture));
        return null;
    }
}
