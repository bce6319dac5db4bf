using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.PrizeDraw;

/// <summary>
/// The QA command "prizedraw expect FIELD VALUE" (a number or true/false field of the prize draw's saved record, as
/// stored in "LD_Save_Data", equals VALUE) and "prizedraw set FIELD VALUE" (writes one, as the game's own
/// read-change-save does). Fields: Ticket, PhoneDebris, PlayTime, SignDay, todayPlayDiceTime, todayPlayDiceCircle,
/// todayWatchVideoTime, scratchCount, wheelCount, slotsCount, signHasNotice.
/// </summary>
public static class LD_Qa
{
    [ModuleInitializer]
    internal static void RegisterOnLoad() => GameBoot.AddQaExtension(new QaExtension("prizedraw", Validate, Execute));

    private static FieldInfo? FieldOf(string name)
    {
        var f = typeof(LD_Data).GetField(name, BindingFlags.Public | BindingFlags.Instance);
        return f != null && (f.FieldType == typeof(int) || f.FieldType == typeof(bool)) ? f : null;
    }

    private static bool TryValue(FieldInfo f, string text, out object value)
    {
        value = 0;
        if (f.FieldType == typeof(bool))
        {
            if (text != "true" && text != "false") return false;
            value = text == "true";
            return true;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return false;
        value = n;
        return true;
    }

    private static string? Validate(string[] w)
    {
        if (w.Length != 4 || (w[1] != "expect" && w[1] != "set")) return "prizedraw needs expect|set FIELD VALUE";
        var f = FieldOf(w[2]);
        if (f == null) return "prizedraw: " + w[2] + " is not a number or true/false field of the record";
        return TryValue(f, w[3], out _) ? null : "prizedraw: " + w[3] + " is not a value of " + w[2];
    }

    private static string? Execute(string[] w)
    {
        var f = FieldOf(w[2])!;
        TryValue(f, w[3], out var value);
        var data = LD_Save.Get_LD_Data();
        if (w[1] == "set")
        {
            f.SetValue(data, value);
            LD_Save.Save_LD_Data(data);
            return null;
        }
        var seen = f.GetValue(data);
        return Equals(seen, value) ? null : w[2] + " in " + LD_Save.Key + " is " + (Convert.ToString(seen, CultureInfo.InvariantCulture) ?? "").ToLowerInvariant();
    }
}
