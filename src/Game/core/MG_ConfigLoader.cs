using MiniGameHub.Engine;

namespace MiniGameHub.Core;

/// <summary>
/// Loads the configuration record from its asset at start-up. A record that breaks the draws' requirements is still
/// used, but each violation is logged once here, so the fault shows at start-up rather than later in a draw; the
/// draws then fall back where an entry they need is missing.
/// </summary>
public static class MG_ConfigLoader
{
    public const string AssetPath = "MG_ConfigAssets/MG_Dice_Config";
    public const string ErrorPrefix = "Config MG_Dice_Config Error : ";

    /// <summary>
    /// The text of a configuration played instead of the shipped asset (the economy simulator's <c>--config</c>), or
    /// null for the shipped one.
    /// </summary>
    public static string? TextOverride { get; set; }

    /// <summary>The record, or null when the asset is missing or is not a configuration record (both logged).</summary>
    public static MG_Config? Load()
    {
        var text = TextOverride ?? Assets.LoadText(AssetPath);
        if (text == null) return null; // the asset store has logged the missing path
        return FromText(text);
    }

    /// <summary>Parses and checks the record's text, logging every violation; null when it does not parse.</summary>
    public static MG_Config? FromText(string text)
    {
        var violations = ConfigValidator.ValidateText(text, out var config);
        foreach (var v in violations) Log.Error(ErrorPrefix + v);
        if (config != null) FillMissingLists(config);
        return config;
    }

    /// <summary>Replaces lists that the file left out or set to null by empty ones, so readers see counts, not nulls.</summary>
    public static void FillMissingLists(MG_Config c)
    {
        c.MG_Dice_CashRange ??= new();
        c.MG_Dice_ExtraBonusConfigs ??= new();
        c.MG_Dice_SpecialPropsConfigs ??= new();
        c.MG_Dice_JackpotConfigs ??= new();
        c.MG_Dice_BricksConfigs ??= new();
        c.MG_Scratch_Configs ??= new();
        c.MG_Slots_Configs ??= new();
        c.MG_Wheel_Configs ??= new();
        // Keyed lists lose empty entries; lists read by position keep the position with a zeroed entry.
        c.MG_Dice_BricksConfigs.RemoveAll(e => e == null);
        c.MG_Slots_Configs.RemoveAll(e => e == null);
        for (int i = 0; i < c.MG_Dice_ExtraBonusConfigs.Count; i++) c.MG_Dice_ExtraBonusConfigs[i] ??= new MG_Dice_ExtraBonusConfig();
        for (int i = 0; i < c.MG_Scratch_Configs.Count; i++) c.MG_Scratch_Configs[i] ??= new MG_Scratch_Config();
        for (int i = 0; i < c.MG_Wheel_Configs.Count; i++) c.MG_Wheel_Configs[i] ??= new MG_Wheel_Config();
        for (int i = 0; i < c.MG_Dice_SpecialPropsConfigs.Count; i++)
        {
            var p = c.MG_Dice_SpecialPropsConfigs[i] ??= new MG_Dice_SpecialPropsConfig();
            p.goldMutiple ??= new();
            p.cashMutiple ??= new();
        }
        for (int i = 0; i < c.MG_Dice_JackpotConfigs.Count; i++)
        {
            var j = c.MG_Dice_JackpotConfigs[i] ??= new MG_Dice_JackpotConfig();
            j.goldPool ??= new();
            j.cashPool ??= new();
            j.mutiplePool ??= new();
        }
        foreach (var s in c.MG_Slots_Configs) s.rewardThisWhereIndex ??= new();
    }
}
