/*
 * Turns a configuration record, given as JSON text or already read, into a list of violation
 * lines. The text path walks the raw JSON against the record's public fields, then deserializes
 * it, then hands the result to the content checks; the subcommand only prints that list and turns
 * its size into an exit code. The content checks share one list of lines and append to it in a
 * fixed order, so a violation is added rather than thrown. The number of cash brackets is taken
 * from the cash range first, because three of the dice checks measure their own lists against it.
 */
using System.Globalization;
using System.Text.Json;

namespace MiniGameHub.Core;

/// <summary>
/// Checks a configuration record against what the reward draws, the dice board and the wheel require of it, so that
/// a broken file is reported at start-up (or by <c>validate-config</c>) instead of failing later in a draw. Each
/// violation is one line naming the entry and the field.
/// </summary>
public static class ConfigValidator
{
    /// <summary>Reward bricks of a board besides the start brick.</summary>
    public const int BoardBricks = 25;
    /// <summary>Segments of the prize wheel.</summary>
    public const int WheelSegments = 12;

    /// <summary>The multiples the dice reward pop's strip can stop on.</summary>
    public static readonly float[] StripMultiples = { 2f, 1.5f, 1f, 5f, 3f };
    /// <summary>Gold amounts the dice slots' reels can show ("Gold" followed by the amount).</summary>
    public static readonly int[] DiceSlotsGold = { 500, 1000, 5000, 10000 };
    /// <summary>Cash amounts (hundredths) the dice slots' reels can show ("Cash" followed by the amount).</summary>
    public static readonly int[] DiceSlotsCash = { 5, 10, 25, 50, 100 };

    /// <summary>
    /// The record keeps its data in public fields, which System.Text.Json skips unless
    /// IncludeFields is set; without it the lists in the file would not reach the record. The
    /// comment and trailing comma settings have to agree with the JsonDocumentOptions in
    /// ValidateText, or a text could pass one of the two parses and fail the other.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The <c>validate-config FILE</c> subcommand: prints each violation on its own line and returns 1 when there is
    /// one, 0 when the file is sound.
    /// </summary>
    public static int RunCommand(string file, TextWriter output, TextWriter error)
    {
        string text;
        // A file that cannot be read ends like a file with a violation: one line on the same
        // writer and exit code 1. Exception types outside the filter still reach the caller.
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            output.WriteLine("The file " + file + " cannot be read: " + e.Message);
            return 1;
        }
        // The record itself is dropped here; the exit code rests on the number of lines alone.
        var violations = ValidateText(text, out _);
        foreach (var line in violations) output.WriteLine(line);
        return violations.Count == 0 ? 0 : 1;
    }

    /// <summary>The largest amount a single reward may name: times the largest multiple and a doubling it stays far below a holding's limit.</summary>
    public const int MaxAmount = 100_000_000;
    /// <summary>The largest factor the slot machine may apply to its bet.</summary>
    public const float MaxBetFactor = 1000f;

    /// <summary>
    /// Parses the JSON text of the record and checks it: first its shape (every member known, none given twice, none
    /// left out), then its contents. <paramref name="config"/> is null when the text does not parse; otherwise it is
    /// the record as read, which start-up still uses whatever the violations.
    /// </summary>
    public static List<string> ValidateText(string text, out MG_Config? config)
    {
        // Set before anything can fail, so that the early returns and the catch below leave the
        // caller with null.
        config = null;
        var v = new List<string>();
        try
        {
            // The text is parsed twice. The deserializer skips unknown members, lets a repeated
            // member overwrite the earlier one and leaves missing fields at their defaults, all
            // without a word, so the shape has to be read from the raw document.
            using (var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                if (doc.RootElement.ValueKind == JsonValueKind.Null) return new List<string> { "The file holds no configuration record." };
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    return new List<string> { "The file is not a readable configuration record: its top level is not an object." };
                CheckShape(v, doc.RootElement, typeof(MG_Config), nameof(MG_Config));
            }
            config = JsonSerializer.Deserialize<MG_Config>(text, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Builds a new list, so shape violations already gathered in v are dropped when the
            // deserializer throws. A text in place of a number, for example, passes the shape
            // check, fails in Deserialize and is reported as this one line.
            return new List<string> { "The file is not a readable configuration record: " + e.Message };
        }
        if (config == null) return new List<string> { "The file holds no configuration record." };
        // A list the file left out (or misspelt) reads as empty; the shape check has named it already.
        v.AddRange(Validate(config));
        return v;
    }

    /// <summary>
    /// The record's shape against its types: each object must name every field of its record exactly once and nothing
    /// else, so that a renamed or misspelt list or field (which the reader would silently leave at 0) is caught.
    /// </summary>
    private static void CheckShape(List<string> v, JsonElement obj, Type type, string at)
    {
        // Names are matched exactly, as the deserializer does with these options, so a member that
        // differs only in case is unknown here and unread there.
        var fields = type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in obj.EnumerateObject())
        {
            var field = Array.Find(fields, f => f.Name == member.Name);
            if (field == null)
            {
                // Looks again without regard to case, only to offer a hint. A member written
                // "mg_wheel_configs" gives two lines: unknown, with MG_Wheel_Configs suggested,
                // and further down MG_Wheel_Configs as missing, since the name never enters seen.
                var near = Array.Find(fields, f => string.Equals(f.Name, member.Name, StringComparison.OrdinalIgnoreCase));
                v.Add($"{at} has an unknown member \"{member.Name}\"" + (near != null ? $" (did you mean {near.Name}?)." : "."));
                continue;
            }
            // The contents of a repeated member are not walked; only those of its first occurrence
            // are.
            if (!seen.Add(member.Name)) { v.Add($"{at}.{member.Name} is given twice; only one value may stand."); continue; }
            var value = member.Value;
            var ft = field.FieldType;
            // Goes down only into lists of records. A value that is no array adds nothing here:
            // whether it fits the field is left to the deserializer.
            if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && value.ValueKind == JsonValueKind.Array)
            {
                var element = ft.GetGenericArguments()[0];
                // Lists of plain values such as int, float or string have no members to compare.
                if (!element.IsClass || element == typeof(string)) continue;
                int i = 0;
                foreach (var e in value.EnumerateArray())
                {
                    // The root name is cut from the path, so entry 3 of the wheel is
                    // "MG_Wheel_Configs[3]", as in the content checks. An element that is no
                    // object is passed over but still counted, which keeps the later indices true
                    // to the file.
                    if (e.ValueKind == JsonValueKind.Object) CheckShape(v, e, element, $"{at}.{member.Name}[{i}]".Replace("MG_Config.", "", StringComparison.Ordinal));
                    i++;
                }
            }
        }
        // Can only run once the whole object has been walked, when seen holds the names that
        // matched. Top-level names stand bare; nested ones carry their path, as in
        // "MG_Wheel_Configs[3].weight is missing."
        foreach (var f in fields)
            if (!seen.Contains(f.Name))
                v.Add((at == nameof(MG_Config) ? f.Name : at + "." + f.Name) + " is missing.");
    }

    /// <summary>Every violation of the record, in the order of its lists; empty when the record is sound.</summary>
    public static List<string> Validate(MG_Config c)
    {
        var v = new List<string>();
        // A null range is reported and then replaced by an empty one in the caller's own record,
        // so the lines below can count and walk it.
        if (!Present(v, c.MG_Dice_CashRange, nameof(c.MG_Dice_CashRange))) c.MG_Dice_CashRange = new();
        // An empty range still counts as one bracket, so the bracketed lists must hold at least
        // one entry and have it checked. A range of three values asks for three entries.
        int brackets = Math.Max(c.MG_Dice_CashRange.Count, 1);
        CheckCashRange(v, c.MG_Dice_CashRange);
        CheckExtraBonus(v, c.MG_Dice_ExtraBonusConfigs, brackets);
        CheckSpecialProps(v, c.MG_Dice_SpecialPropsConfigs, brackets);
        CheckJackpot(v, c.MG_Dice_JackpotConfigs, brackets);
        CheckBricks(v, c.MG_Dice_BricksConfigs);
        CheckScratch(v, c.MG_Scratch_Configs);
        CheckSlots(v, c.MG_Slots_Configs);
        CheckWheel(v, c.MG_Wheel_Configs);
        return v;
    }

    // ---- lists ----------------------------------------------------------------------------------

    private static bool Present<T>(List<string> v, List<T>? list, string name)
    {
        // Only null counts as missing; an empty list passes, and each caller decides what
        // emptiness means for it.
        if (list != null) return true;
        v.Add(name + " is missing.");
        return false;
    }

    /// <summary>
    /// Compares each entry with its neighbour and wants a strict rise: 0, 100, 100 reports entry 2.
    /// A range of one value or none has no pair to compare and passes.
    /// </summary>
    private static void CheckCashRange(List<string> v, List<int> range)
    {
        for (int k = 1; k < range.Count; k++)
            if (range[k] <= range[k - 1])
                v.Add($"MG_Dice_CashRange must be in ascending order: entry {k} ({range[k]}) is not above entry {k - 1} ({range[k - 1]}).");
    }

    /// <summary>
    /// Returns false only for a null list. A list that is too short is reported but still returns
    /// true, so the entries it does have are checked. Callers must therefore stop at the smaller of
    /// brackets and Count; entries beyond the brackets are neither checked nor reported.
    /// </summary>
    private static bool EnoughBrackets<T>(List<string> v, List<T>? list, string name, int brackets)
    {
        if (!Present(v, list, name)) return false;
        if (list!.Count < brackets)
            v.Add($"{name} has {list.Count} entries; the {brackets} cash brackets of MG_Dice_CashRange need {brackets}.");
        return true;
    }

    /// <summary>
    /// Checks one entry per cash bracket: the roll count, the two weights of gold against cash, and
    /// the amount range of each.
    /// </summary>
    private static void CheckExtraBonus(List<string> v, List<MG_Dice_ExtraBonusConfig>? list, int brackets)
    {
        const string name = nameof(MG_Config.MG_Dice_ExtraBonusConfigs);
        if (!EnoughBrackets(v, list, name, brackets)) return;
        for (int i = 0; i < Math.Min(brackets, list!.Count); i++)
        {
            var e = list[i];
            string at = $"{name}[{i}]";
            if (e == null) { v.Add(at + " is empty."); continue; }
            if (e.needTargetStep < 1) v.Add($"{at}.needTargetStep is {e.needTargetStep}; a gift needs at least 1 roll.");
            Weights(v, at, (nameof(e.goldBonusRate), e.goldBonusRate), (nameof(e.cashBonusRate), e.cashBonusRate));
            Bounds(v, at, nameof(e.minGoldBonus), e.minGoldBonus, nameof(e.maxGoldBonus), e.maxGoldBonus);
            Bounds(v, at, nameof(e.minCashBonus), e.minCashBonus, nameof(e.maxCashBonus), e.maxCashBonus);
        }
    }

    /// <summary>
    /// Checks one entry per cash bracket: both reward ranges, and that each list of multiples holds
    /// something and only values the strip can show.
    /// </summary>
    private static void CheckSpecialProps(List<string> v, List<MG_Dice_SpecialPropsConfig>? list, int brackets)
    {
        const string name = nameof(MG_Config.MG_Dice_SpecialPropsConfigs);
        if (!EnoughBrackets(v, list, name, brackets)) return;
        for (int i = 0; i < Math.Min(brackets, list!.Count); i++)
        {
            var e = list[i];
            string at = $"{name}[{i}]";
            if (e == null) { v.Add(at + " is empty."); continue; }
            Bounds(v, at, nameof(e.minGoldReward), e.minGoldReward, nameof(e.maxGoldReward), e.maxGoldReward);
            Bounds(v, at, nameof(e.minCashReward), e.minCashReward, nameof(e.maxCashReward), e.maxCashReward);
            Multiples(v, at, nameof(e.goldMutiple), e.goldMutiple);
            Multiples(v, at, nameof(e.cashMutiple), e.cashMutiple);
        }
    }

    /// <summary>
    /// Checks one entry per cash bracket. The pools are held against the amounts the reels can
    /// show, so a pool value outside those tables is reported even when its range would be
    /// harmless.
    /// </summary>
    private static void CheckJackpot(List<string> v, List<MG_Dice_JackpotConfig>? list, int brackets)
    {
        const string name = nameof(MG_Config.MG_Dice_JackpotConfigs);
        if (!EnoughBrackets(v, list, name, brackets)) return;
        for (int i = 0; i < Math.Min(brackets, list!.Count); i++)
        {
            var e = list[i];
            string at = $"{name}[{i}]";
            if (e == null) { v.Add(at + " is empty."); continue; }
            Weights(v, at, (nameof(e.noRewardRate), e.noRewardRate), (nameof(e.goldRewardRate), e.goldRewardRate), (nameof(e.cashRewardRate), e.cashRewardRate));
            // An empty gold pool is accepted when goldRewardRate is 0; a null one is reported
            // whatever the rate. The cash pool below gets no such exception.
            if (e.goldPool == null || (e.goldPool.Count == 0 && e.goldRewardRate > 0))
                v.Add($"{at}.goldPool is empty but goldRewardRate lets a gold win be drawn.");
            else
                foreach (var g in e.goldPool)
                    if (Array.IndexOf(DiceSlotsGold, g) < 0)
                        v.Add($"{at}.goldPool has {g}; the dice slots show only gold {Join(DiceSlotsGold)}.");
            // A draw at the inclusive top of the rate total lands in the cash case, whatever cashRewardRate is.
            if (e.cashPool == null || e.cashPool.Count == 0)
                v.Add($"{at}.cashPool is empty; a cash win can always be drawn.");
            else
                foreach (var g in e.cashPool)
                    if (Array.IndexOf(DiceSlotsCash, g) < 0)
                        v.Add($"{at}.cashPool has {g}; the dice slots show only cash {Join(DiceSlotsCash)}.");
            Multiples(v, at, nameof(e.mutiplePool), e.mutiplePool);
        }
    }

    private static void CheckBricks(List<string> v, List<MG_Dice_BrickConfig>? list)
    {
        const string name = nameof(MG_Config.MG_Dice_BricksConfigs);
        if (!Present(v, list, name)) return;
        // Maps a brick type to the index of its first entry. Repeated and undefined types are
        // skipped before the sums, so weights and reachable count each type once at most.
        var seen = new Dictionary<MG_Dice_BrickType, int>();
        int reachable = 0;
        long weights = 0;
        for (int i = 0; i < list!.Count; i++)
        {
            var e = list[i];
            string at = $"{name}[{i}]";
            if (e == null) { v.Add(at + " is empty."); continue; }
            if (!Enum.IsDefined(e.brickType)) { v.Add($"{at}.brickType {(int)e.brickType} is not a brick type."); continue; }
            if (seen.TryGetValue(e.brickType, out int first))
            {
                v.Add($"{at} repeats brick type {e.brickType} ({(int)e.brickType}) of entry {first}; the first entry is used.");
                continue;
            }
            seen[e.brickType] = i;
            if (e.weight < 0) v.Add($"{at}.weight is {e.weight}; weights cannot be negative.");
            // Only positive weights are added, so a negative one cannot cancel another and fake a
            // total of 0. The sum is a long because int weights could overflow an int.
            if (e.weight > 0) weights += e.weight;
            // Empty bricks need no amount range and do not count towards the bricks placed on the
            // board.
            if (e.brickType == MG_Dice_BrickType.Empty) continue;
            Bounds(v, at, nameof(e.minRandomNum), e.minRandomNum, nameof(e.maxRandomNum), e.maxRandomNum);
            // Adds the largest count this type can reach. The upper bound is excluded, so 2 to 5
            // gives at most 4, while equal bounds of 3 give 3 through the inner Max. A negative
            // result counts as 0.
            reachable += Math.Max(0, Math.Max(e.minRandomNum, e.maxRandomNum - 1));
        }
        // An empty list is left to the loop below, which names each brick type as missing.
        if (seen.Count > 0 && weights == 0)
            v.Add($"{name}: every weight is 0; no brick could be landed on and every roll would spend a life without moving.");
        foreach (MG_Dice_BrickType t in Enum.GetValues<MG_Dice_BrickType>())
            if (!seen.ContainsKey(t)) v.Add($"{name} has no entry for brick type {t} ({(int)t}).");
        // A total of exactly 25 still fits; 26 is reported.
        if (reachable > BoardBricks)
            v.Add($"{name}: the brick counts can add up to {reachable}, more than the {BoardBricks} bricks after the start.");
    }

    private static void CheckScratch(List<string> v, List<MG_Scratch_Config>? list)
    {
        const string name = nameof(MG_Config.MG_Scratch_Configs);
        if (!Present(v, list, name)) return;
        // Returning here also protects the read of list[0] after the loop.
        if (list!.Count == 0) { v.Add(name + " is empty; every card would fall back to an amount of 1."); return; }
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            string at = $"{name}[{i}]";
            if (e == null) { v.Add(at + " is empty."); continue; }
            if (e.minScratchTimes < 1) v.Add($"{at}.minScratchTimes is {e.minScratchTimes}; the next cash card is at least 1 card away.");
            Bounds(v, at, nameof(e.minScratchTimes), e.minScratchTimes, nameof(e.maxScratchTimes), e.maxScratchTimes);
            Bounds(v, at, nameof(e.minCash), e.minCash, nameof(e.maxCash), e.maxCash);
            Bounds(v, at, nameof(e.minGold), e.minGold, nameof(e.maxGold), e.maxGold);
            if (e.sssWeight < 0) v.Add($"{at}.sssWeight is {e.sssWeight}; weights cannot be negative.");
            if (e.goldWeight < 0) v.Add($"{at}.goldWeight is {e.goldWeight}; weights cannot be negative.");
            if (e.sssWeight == 0 && e.goldWeight == 0) v.Add($"{at}: sssWeight and goldWeight are both 0; a card's kind could not be drawn.");
            // The ascent is checked against the entry just before, for the cash starts and the 777
            // starts separately. The first entry has none before it, and an entry that follows a
            // null one is not compared.
            if (i == 0) continue;
            var p = list[i - 1];
            if (p == null) continue;
            if (e.RnageCashStart <= p.RnageCashStart)
                v.Add($"{at}.RnageCashStart ({e.RnageCashStart}) is not above that of entry {i - 1} ({p.RnageCashStart}); the starts must ascend.");
            if (e.RnageSssStart <= p.RnageSssStart)
                v.Add($"{at}.RnageSssStart ({e.RnageSssStart}) is not above that of entry {i - 1} ({p.RnageSssStart}); the starts must ascend.");
        }
        // The loop compares neighbours only, so the lowest start of each kind is checked here on
        // its own; 0 or below passes.
        var f = list[0];
        if (f != null && f.RnageCashStart > 0)
            v.Add($"{name}[0].RnageCashStart is {f.RnageCashStart}; cash below it would take the last entry. Start the first bracket at 0.");
        if (f != null && f.RnageSssStart > 0)
            v.Add($"{name}[0].RnageSssStart is {f.RnageSssStart}; 777 tokens below it would take the last entry. Start the first bracket at 0.");
    }

    /// <summary>
    /// Checks the entries one by one, then that each reward type has one, then whether two types
    /// claim the same forced play. The last step relies on seen, which holds the first valid entry
    /// of each type.
    /// </summary>
    private static void CheckSlots(List<string> v, List<MG_Slots_Config>? list)
    {
        const string name = nameof(MG_Config.MG_Slots_Configs);
        if (!Present(v, list, name)) return;
        var seen = new Dictionary<MG_Slots_RewardType, int>();
        long slotWeights = 0;
        for (int i = 0; i < list!.Count; i++)
        {
            var e = list[i];
            string at = $"{name}[{i}]";
            if (e == null) { v.Add(at + " is empty."); continue; }
            if (!Enum.IsDefined(e.rewardType)) { v.Add($"{at}.rewardType {(int)e.rewardType} is not a slot reward type."); continue; }
            if (seen.TryGetValue(e.rewardType, out int first))
            {
                v.Add($"{at} repeats slot reward type {e.rewardType} ({(int)e.rewardType}) of entry {first}.");
                continue;
            }
            seen[e.rewardType] = i;
            if (e.weight < 0) v.Add($"{at}.weight is {e.weight}; weights cannot be negative.");
            else slotWeights += e.weight;
            if (e.rewardThisWhereIndex == null) v.Add($"{at}.rewardThisWhereIndex is missing.");
            else
                foreach (int n in e.rewardThisWhereIndex)
                    if (n < 1) v.Add($"{at}.rewardThisWhereIndex has {n}; slot plays are counted from 1.");
            // The bet factor range is checked for these two types alone; the range of other types
            // is not looked at.
            if (e.rewardType is MG_Slots_RewardType.Gold or MG_Slots_RewardType.Diamond)
            {
                // Finiteness comes first because comparisons with NaN are false, so NaN would slip
                // through the tests below. The chain gives at most one line per entry, and a
                // maximum of exactly 1000 passes.
                if (!float.IsFinite(e.rewardPercentRangeMin) || !float.IsFinite(e.rewardPercentRangeMax) || e.rewardPercentRangeMin < 0)
                    v.Add($"{at}: the bet factor range must be finite and not below 0.");
                else if (e.rewardPercentRangeMin > e.rewardPercentRangeMax)
                    v.Add($"{at}.rewardPercentRangeMin ({F(e.rewardPercentRangeMin)}) is above rewardPercentRangeMax ({F(e.rewardPercentRangeMax)}).");
                else if (e.rewardPercentRangeMax > MaxBetFactor)
                    v.Add($"{at}.rewardPercentRangeMax is {F(e.rewardPercentRangeMax)}; a bet factor above {F(MaxBetFactor)} could overflow a holding.");
            }
        }
        if (seen.Count > 0 && slotWeights == 0) v.Add($"{name}: every weight is 0; a spin's reward could not be drawn.");
        foreach (MG_Slots_RewardType t in Enum.GetValues<MG_Slots_RewardType>())
            if (!seen.ContainsKey(t)) v.Add($"{name} has no entry for slot reward type {t} ({(int)t}).");

        // The forced lists are read in the slot draw's fixed order; a play listed twice is decided by the earlier one.
        var forcedBy = new Dictionary<int, MG_Slots_RewardType>();
        // Walking the types in the draw's order makes the first claim on a play the winning one.
        // If two types both list play 3, the type that comes first in the order keeps it in
        // forcedBy and the later one is reported.
        foreach (var t in MG_Manager.SlotsForcedOrder)
        {
            // A type without an entry has been named above and is skipped. The index from seen
            // never points at a null entry, as those were passed over before being recorded.
            if (!seen.TryGetValue(t, out int i) || list[i].rewardThisWhereIndex == null) continue;
            foreach (int n in list[i].rewardThisWhereIndex)
            {
                if (forcedBy.TryGetValue(n, out var earlier))
                {
                    // A play listed twice by the same type changes nothing about the winner and is
                    // not reported.
                    if (earlier != t) v.Add($"{name}: slot play {n} is forced for both {earlier} and {t}; {earlier} wins.");
                }
                else forcedBy[n] = t;
            }
        }
    }

    private static void CheckWheel(List<string> v, List<MG_Wheel_Config>? list)
    {
        const string name = nameof(MG_Config.MG_Wheel_Configs);
        if (!Present(v, list, name)) return;
        // A wrong count does not end the check; the entries present are still looked at.
        if (list!.Count != WheelSegments)
            v.Add($"{name} has {list.Count} entries; the wheel has {WheelSegments} segments.");
        var forced = new Dictionary<int, int>();
        long wheelWeights = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            string at = $"{name}[{i}]";
            if (e == null) { v.Add(at + " is empty."); continue; }
            // TypeNum serves as the excluded upper end of the types. It is itself a member of the
            // enum, so Enum.IsDefined would let it through; hence the range test. In the chain,
            // Gift needs no amount, a Scratch of 0 gets the line about paying at least 1, and a
            // Scratch of 2 gets the ticket line.
            if ((int)e.rewardType < 0 || e.rewardType >= MG_Wheel_RewardType.TypeNum)
                v.Add($"{at}.rewardType {(int)e.rewardType} is not a wheel reward type.");
            else if (e.rewardType != MG_Wheel_RewardType.Gift && e.rewardNum < 1)
                v.Add($"{at}.rewardNum is {e.rewardNum}; a prize must pay at least 1.");
            else if (e.rewardType == MG_Wheel_RewardType.Scratch && e.rewardNum != 1)
                v.Add($"{at}.rewardNum is {e.rewardNum}; a Scratch segment pays 1 ticket (2 after the video) whatever its amount, so it should show 1.");
            // Stands outside the chain, so the upper limit applies to each type, Gift included.
            Amount(v, at, nameof(e.rewardNum), e.rewardNum);
            if (e.weight < 0) v.Add($"{at}.weight is {e.weight}; weights cannot be negative.");
            else wheelWeights += e.weight;
            // An index of 0 or below is not taken as a forced spin and can be shared freely. If
            // entries 2 and 7 both force spin 5, the line is put on entry 7 and names entry 2.
            if (e.rewardThisWhereIndex > 0)
            {
                if (forced.TryGetValue(e.rewardThisWhereIndex, out int first))
                    v.Add($"{at}.rewardThisWhereIndex {e.rewardThisWhereIndex} is also forced by entry {first}, which wins.");
                else forced[e.rewardThisWhereIndex] = i;
            }
        }
        if (list.Count > 0 && wheelWeights == 0) v.Add($"{name}: every weight is 0; a spin's segment could not be drawn.");
    }

    // ---- fields -------------------------------------------------------------------------------------

    private static void Amount(List<string> v, string at, string name, int amount)
    {
        // Looks at the upper limit only; exactly 100000000 passes, and negative amounts are the
        // caller's matter.
        if (amount > MaxAmount) v.Add($"{at}.{name} is {amount}; a single reward above {MaxAmount} could overflow a holding.");
    }

    /// <summary>
    /// Checks one min and max pair. Testing only max against the limit and only min against 0 is
    /// enough: a min above the limit or a max below 0 also breaks one of the lines here.
    /// </summary>
    private static void Bounds(List<string> v, string at, string minName, int min, string maxName, int max)
    {
        Amount(v, at, maxName, max);
        if (min < 0) v.Add($"{at}.{minName} is {min}; amounts cannot be negative.");
        if (min > max) v.Add($"{at}.{minName} ({min}) is above {maxName} ({max}); the upper bound is excluded, equal bounds give that amount.");
    }

    /// <summary>
    /// Checks weights that are drawn against one another. The total is judged only when each weight
    /// is sound by itself: 0 and 0 gives the line about the sum, while -1 and 0 gives only the line
    /// about -1.
    /// </summary>
    private static void Weights(List<string> v, string at, params (string Name, float Value)[] weights)
    {
        float total = 0;
        bool sound = true;
        foreach (var (n, w) in weights)
        {
            if (!float.IsFinite(w) || w < 0) { v.Add($"{at}.{n} is {F(w)}; weights must be finite and not below 0."); sound = false; }
            else total += w;
        }
        if (sound && total <= 0) v.Add($"{at}: the weights add up to 0.");
    }

    /// <summary>
    /// Exact float comparison works here because the strip's values (1, 1.5, 2, 3, 5) have exact
    /// binary forms, so a parsed 1.5 equals the table's 1.5.
    /// </summary>
    private static void Multiples(List<string> v, string at, string field, List<float>? list)
    {
        if (list == null || list.Count == 0) { v.Add($"{at}.{field} is empty; a multiple is always picked from it."); return; }
        foreach (float m in list)
            if (Array.IndexOf(StripMultiples, m) < 0)
                v.Add($"{at}.{field} has {F(m)}; the strip of multiples shows only 1, 1.5, 2, 3 and 5.");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on machines that write 1,5, and at most three
    /// decimals are shown: 2 prints as "2", 0.25 as "0.25".
    /// </summary>
    private static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
    private static string Join(int[] values) => string.Join(", ", values);
}
