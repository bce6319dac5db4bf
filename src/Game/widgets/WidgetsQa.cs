using System.Globalization;
using System.Runtime.CompilerServices;
using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.Widgets;

/// <summary>
/// The QA commands of the stand-alone widgets, which nothing in play opens: "widgets tc" opens the reward popup and
/// "widgets tili N" adds N stamina (a negative N spends it).
/// </summary>
public static class WidgetsQa
{
    [ModuleInitializer]
    internal static void RegisterOnLoad() => GameBoot.AddQaExtension(new QaExtension("widgets", Validate, Execute));

    private static string? Validate(string[] w)
    {
        if (w.Length == 2 && w[1] == "tc") return null;
        if (w.Length == 3 && w[1] == "tili" && int.TryParse(w[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return null;
        return "widgets needs tc or tili N";
    }

    private static string? Execute(string[] w)
    {
        if (w[1] == "tc")
        {
            if (Tanchuang.instance == null) return "the reward popup is not in the scene yet";
            Tanchuang.instance.ShowTC();
            return null;
        }
        var tili = Runtime.Current.Find("MG_WidgetCanvas(Clone)")?.GetComponent<TiliManager>();
        if (tili == null) return "the stamina meter is not in the scene yet";
        tili.AddTili(int.Parse(w[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
        return null;
    }
}
