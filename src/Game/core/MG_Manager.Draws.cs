using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Core;

/// <summary>
/// Every prize of the game is decided here, on the engine's one random source (integer draws exclude the upper
/// bound, float draws include both ends): the dice board's brick rewards and gifts, the dice slots, the scratch cards,
/// the wheel and the slot machine. The draws allocate nothing after their first use.
/// <para>The configuration is checked at start-up; a draw that still finds an entry missing (a bracket entry, a pool)
/// logs an error and falls back to no reward or the plainest one instead of failing.</para>
/// </summary>
public partial class MG_Manager
{
    public const int ScratchKindCash = -2;
    public const int ScratchKindGold = -1;
    public const int ScratchKind777 = -3;

    /// <summary>Order in which the slot machine's forced-play lists are read (by the draw and by the configuration check).</summary>
    internal static readonly MG_Slots_RewardType[] SlotsForcedOrder =
    {
        MG_Slots_RewardType.Gold, MG_Slots_RewardType.Cash, MG_Slots_RewardType.Diamond, MG_Slots_RewardType.Gift,
        MG_Slots_RewardType.Cherry, MG_Slots_RewardType.Orange, MG_Slots_RewardType.Watermalen, MG_Slots_RewardType.SSS,
        MG_Slots_RewardType.SS_Other, MG_Slots_RewardType.Null,
    };

    /// <summary>The records of <see cref="list_index_info"/>, kept between wheel draws so that a draw allocates nothing.</summary>
    private readonly List<MG_Wheel_RandomInfo> wheelInfoPool = new();

    // ---- lookups -------------------------------------------------------------------------------------

    /// <summary>
    /// The cash bracket: the smallest k ≥ 1 with cash ≤ <c>MG_Dice_CashRange</c>[k] gives bracket k − 1; above the
    /// last entry, the last bracket. With fewer than two entries the bracket is 0 (an empty range would otherwise
    /// give −1, which no list can be indexed with).
    /// </summary>
    public int Get_Config_DiceRewardRangeIndex()
    {
        var range = MG_Config?.MG_Dice_CashRange;
        int n = range?.Count ?? 0;
        if (n < 2) return Math.Max(0, n - 1);
        int cash = MG_SaveManager.Cash;
        for (int k = 1; k < n; k++)
            if (cash <= range![k]) return k - 1;
        return n - 1;
    }

    /// <summary>Dice rolls between two gifts in the player's bracket (the refill of the gift countdown).</summary>
    public int Get_Config_NextGiftStep()
    {
        var e = BracketEntry(MG_Config?.MG_Dice_ExtraBonusConfigs, "Get MG_NextGiftStep");
        return e?.needTargetStep ?? 1;
    }

    /// <summary>A new map of the brick configurations by brick type; of a repeated type the first entry wins.</summary>
    public Dictionary<int, MG_Dice_BrickConfig> Get_Config_DiceBrick()
    {
        var map = new Dictionary<int, MG_Dice_BrickConfig>();
        var list = MG_Config?.MG_Dice_BricksConfigs;
        if (list == null) return map;
        foreach (var e in list)
        {
            if (e == null) continue;
            if (!map.TryAdd((int)e.brickType, e)) Log.Error("Get MG_DicBrickConfig Error : config repeat bricktype.");
        }
        return map;
    }

    /// <summary>The reward type of each wheel segment, and through <paramref name="rewardNum"/> its amount, in list order.</summary>
    public MG_Wheel_RewardType[] Get_Config_WheelReward(out int[] rewardNum)
    {
        var list = MG_Config?.MG_Wheel_Configs;
        int m = list?.Count ?? 0;
        var types = new MG_Wheel_RewardType[m];
        rewardNum = new int[m];
        for (int i = 0; i < m; i++)
        {
            types[i] = list![i].rewardType;
            rewardNum[i] = list[i].rewardNum;
        }
        return types;
    }

    // ---- dice ----------------------------------------------------------------------------------------

    /// <summary>
    /// A dice brick reward (<c>Gold</c>, <c>Cash</c>) or gift (<c>Extra</c>): draws the kind, amount and multiple into
    /// the hand-over fields and opens the pop-up that shows it. Other kinds do nothing.
    /// </summary>
    public void Random_DiceOrExtraReward(MG_PopRewardPanel_RewardType _Dice_RewardType)
    {
        switch (_Dice_RewardType)
        {
            case MG_PopRewardPanel_RewardType.Extra:
            {
                var e = BracketEntry(MG_Config?.MG_Dice_ExtraBonusConfigs, "Random MG_ExtraReward");
                if (e == null) return;
                float r = Rng.Range(0f, e.goldBonusRate + e.cashBonusRate);
                if (r < e.goldBonusRate)
                {
                    MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.ExtraGold;
                    MG_PopDiceReward_Num = Rng.Range(e.minGoldBonus, e.maxGoldBonus);
                }
                else
                {
                    MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.ExtraCash;
                    MG_PopDiceReward_Num = Rng.Range(e.minCashBonus, e.maxCashBonus);
                }
                MG_PopDiceReward_Mutiple = 1;
                MG_UIManager.Instance?.ShowPopPanelAsync(MG_PopPanelType.ExtraRewardPanel);
                return;
            }
            case MG_PopRewardPanel_RewardType.Gold:
            {
                var p = BracketEntry(MG_Config?.MG_Dice_SpecialPropsConfigs, "Random MG_DiceReward");
                if (p == null) return;
                MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.Gold;
                MG_PopDiceReward_Num = Rng.Range(p.minGoldReward, p.maxGoldReward);
                MG_PopDiceReward_Mutiple = Pick(p.goldMutiple, 1f, "Random MG_DiceReward", "goldMutiple");
                MG_UIManager.Instance?.ShowPopPanelAsync(MG_PopPanelType.DiceRewardPanel);
                return;
            }
            case MG_PopRewardPanel_RewardType.Cash:
            {
                var p = BracketEntry(MG_Config?.MG_Dice_SpecialPropsConfigs, "Random MG_DiceReward");
                if (p == null) return;
                MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.Cash;
                MG_PopDiceReward_Num = Rng.Range(p.minCashReward, p.maxCashReward);
                MG_PopDiceReward_Mutiple = Pick(p.cashMutiple, 1f, "Random MG_DiceReward", "cashMutiple");
                MG_UIManager.Instance?.ShowPopPanelAsync(MG_PopPanelType.DiceRewardPanel);
                return;
            }
        }
    }

    /// <summary>
    /// The dice slots: 0 with <paramref name="isGold"/> true is no win (the hand-over fields are left alone);
    /// otherwise a gold or cash amount from the bracket's pool, with a multiple, handed over for the dice reward pop.
    /// </summary>
    public int Random_DiceSlotsReward(out bool isGold)
    {
        isGold = true;
        var j = BracketEntry(MG_Config?.MG_Dice_JackpotConfigs, "Random MG_DiceSlotsReward");
        if (j == null) return 0;
        float r = Rng.Range(0f, j.noRewardRate + j.goldRewardRate + j.cashRewardRate);
        if (r < j.noRewardRate) return 0;
        int amount;
        if (r < j.noRewardRate + j.goldRewardRate)
        {
            MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.Gold;
            amount = Pick(j.goldPool, 0, "Random MG_DiceSlotsReward", "goldPool");
        }
        else
        {
            isGold = false;
            MG_PopDiceReward_Type = MG_PopRewardPanel_RewardType.Cash;
            amount = Pick(j.cashPool, 0, "Random MG_DiceSlotsReward", "cashPool");
        }
        MG_PopDiceReward_Num = amount;
        MG_PopDiceReward_Mutiple = Pick(j.mutiplePool, 1f, "Random MG_DiceSlotsReward", "mutiplePool");
        return amount;
    }

    // ---- scratch card --------------------------------------------------------------------------------

    /// <summary>
    /// The reward of a new scratch card: kind -2 cash, -1 gold or -3 a 777 token (amount 1), saved with its amount.
    /// A cash card comes when it is due: the target card position is reached or passed while the day's allowance
    /// lasts. A cash card that fell due on a day without allowance is paid on the first card after the allowance
    /// returns, instead of never again.
    /// </summary>
    public int Random_ScratchCardReward(out int rewardType)
    {
        var list = MG_Config?.MG_Scratch_Configs;
        int count = list?.Count ?? 0;
        int scratched = MG_SaveManager.ScratchedTimes;
        if (MG_SaveManager.ScratchRewardCashAsTimeIndex <= scratched + 1 && MG_SaveManager.TodayExtraRewardTimes > 0 && count > 0)
        {
            var c = list![ScratchBracket(list, MG_SaveManager.Cash, cash: true)];
            int cashAmount = Rng.Range(c.minCash, c.maxCash);
            MG_SaveManager.ScratchCardRewardNum = cashAmount;
            MG_SaveManager.ScratchCardRewardType = ScratchKindCash;
            MG_SaveManager.ScratchRewardCashAsTimeIndex = Rng.Range(c.minScratchTimes, c.maxScratchTimes);
            MG_SaveManager.ScratchedTimes = 0;
            rewardType = ScratchKindCash;
            return cashAmount;
        }
        MG_SaveManager.ScratchedTimes = scratched + 1;
        if (count == 0)
        {
            Log.Error("Random ScratchReward Error : cash is out of range.");
            rewardType = 0;
            return 1;
        }
        var e = list![ScratchBracket(list, MG_SaveManager.SpecialToken_777, cash: false)];
        int r = Rng.Range(0, e.sssWeight + e.goldWeight);
        int amount, kind;
        if (r < e.sssWeight) { amount = 1; kind = ScratchKind777; }
        else { amount = Rng.Range(e.minGold, e.maxGold); kind = ScratchKindGold; }
        MG_SaveManager.ScratchCardRewardNum = amount;
        MG_SaveManager.ScratchCardRewardType = kind;
        rewardType = kind;
        return amount;
    }

    /// <summary>Entry i is the first with start(i) ≤ v &lt; start(i + 1); when there is none, the last entry.</summary>
    private static int ScratchBracket(List<MG_Scratch_Config> list, int v, bool cash)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int start = cash ? list[i].RnageCashStart : list[i].RnageSssStart;
            int next = cash ? list[i + 1].RnageCashStart : list[i + 1].RnageSssStart;
            if (start <= v && v < next) return i;
        }
        return list.Count - 1;
    }

    // ---- wheel ---------------------------------------------------------------------------------------

    /// <summary>
    /// The winning wheel segment, or -1. A segment whose forced play count is the coming spin wins at once;
    /// otherwise the eligible segments share [0, total weight), adjacent ranges sharing their boundary value, which
    /// the earlier segment takes.
    /// </summary>
    public int Random_WheelReward()
    {
        list_index_info.Clear();
        var list = MG_Config?.MG_Wheel_Configs;
        int m = list?.Count ?? 0;
        if (m < 1)
        {
            Rng.Range(0, 0);
            Log.Error("Random MG_Wheel Reward Error : no reward random.");
            return -1;
        }
        int t = MG_SaveManager.WheelTotalPlayTimes;
        int amazon = MG_SaveManager.DiceToken;
        int cash = MG_SaveManager.Cash;
        int allowance = int.MinValue; // read when a cash segment first needs it
        int s = 0;
        for (int i = 0; i < m; i++)
        {
            var e = list![i];
            if (e.rewardThisWhereIndex == t + 1) return i;
            bool eligible;
            switch (e.rewardType)
            {
                case MG_Wheel_RewardType.Amazon: eligible = amazon < e.maxCanGetValue; break;
                case MG_Wheel_RewardType.Cash:
                    eligible = cash < e.maxCanGetValue;
                    if (eligible)
                    {
                        if (allowance == int.MinValue) allowance = MG_SaveManager.TodayExtraRewardTimes;
                        eligible = allowance > 0;
                    }
                    break;
                default: eligible = true; break;
            }
            var info = WheelInfo(i);
            if (eligible)
            {
                info.hasThis = true;
                info.startIndex = s;
                info.endIndex = s + e.weight;
                s += e.weight;
            }
            else
            {
                info.hasThis = false;
                info.startIndex = 0;
                info.endIndex = 0;
            }
            list_index_info.Add(info);
        }
        int r = Rng.Range(0, s);
        for (int i = 0; i < list_index_info.Count; i++)
        {
            var info = list_index_info[i];
            if (info.hasThis && info.startIndex <= r && r <= info.endIndex) return i;
        }
        Log.Error("Random MG_Wheel Reward Error : no reward random.");
        return -1;
    }

    private MG_Wheel_RandomInfo WheelInfo(int i)
    {
        while (wheelInfoPool.Count <= i) wheelInfoPool.Add(new MG_Wheel_RandomInfo());
        return wheelInfoPool[i];
    }

    // ---- slot machine ------------------------------------------------------------------------------------

    /// <summary>
    /// The slot machine's outcome for a bet of <paramref name="useNum"/> gold, the amount through <paramref name="num"/>.
    /// The current spin is already counted in <c>SlotsTotalPlayTimes</c>. A forced play decides first (caps and the
    /// allowance are not consulted); otherwise a weighted draw in which a capped band passes its draw on to the next
    /// band whose own test holds.
    /// </summary>
    public MG_Slots_RewardType Random_SlotsReward(int useNum, out int num)
    {
        var map = SlotsConfigs();
        int t = MG_SaveManager.SlotsTotalPlayTimes;
        for (int k = 0; k < SlotsForcedOrder.Length; k++)
        {
            var type = SlotsForcedOrder[k];
            if (map.TryGetValue((int)type, out var cfg) && ContainsPlay(cfg.rewardThisWhereIndex, t))
                return MakeSlots(type, useNum, out num);
        }

        int c0 = SlotsWeight(map, MG_Slots_RewardType.Gold);
        int c1 = c0 + SlotsWeight(map, MG_Slots_RewardType.Cash);
        int c2 = c1 + SlotsWeight(map, MG_Slots_RewardType.Diamond);
        int c3 = c2 + SlotsWeight(map, MG_Slots_RewardType.Gift);
        int c4 = c3 + SlotsWeight(map, MG_Slots_RewardType.Cherry);
        int c5 = c4 + SlotsWeight(map, MG_Slots_RewardType.Orange);
        int c6 = c5 + SlotsWeight(map, MG_Slots_RewardType.Watermalen);
        int c7 = c6 + SlotsWeight(map, MG_Slots_RewardType.SSS);
        int c8 = c7 + SlotsWeight(map, MG_Slots_RewardType.Null);
        int total = c8 + SlotsWeight(map, MG_Slots_RewardType.SS_Other);
        int r = Rng.Range(0, total);

        int cash = MG_SaveManager.Cash;
        int diamonds = MG_SaveManager.Diamond;
        int fruits = MG_SaveManager.SpecialToken_Fruits;
        if (r < c0) return MakeSlots(MG_Slots_RewardType.Gold, useNum, out num);
        if (r < c1 && cash < SlotsCap(map, MG_Slots_RewardType.Cash)) return MakeSlots(MG_Slots_RewardType.Cash, useNum, out num);
        if (r < c2 && diamonds < SlotsCap(map, MG_Slots_RewardType.Diamond)) return MakeSlots(MG_Slots_RewardType.Diamond, useNum, out num);
        if (r < c3 && cash < SlotsCap(map, MG_Slots_RewardType.Gift) && MG_SaveManager.TodayExtraRewardTimes > 0)
            return MakeSlots(MG_Slots_RewardType.Gift, useNum, out num);
        if (r < c4 && fruits < SlotsCap(map, MG_Slots_RewardType.Cherry)) return MakeSlots(MG_Slots_RewardType.Cherry, useNum, out num);
        if (r < c5 && fruits < SlotsCap(map, MG_Slots_RewardType.Orange)) return MakeSlots(MG_Slots_RewardType.Orange, useNum, out num);
        if (r < c6 && fruits < SlotsCap(map, MG_Slots_RewardType.Watermalen)) return MakeSlots(MG_Slots_RewardType.Watermalen, useNum, out num);
        if (r < c7) return MakeSlots(MG_Slots_RewardType.Null, useNum, out num);
        if (r >= c8) return MakeSlots(MG_Slots_RewardType.SS_Other, useNum, out num);
        return MakeSlots(MG_Slots_RewardType.Null, useNum, out num);
    }

    private Dictionary<int, MG_Slots_Config> SlotsConfigs()
    {
        if (dic_type_slotsConfigs != null) return dic_type_slotsConfigs;
        var map = new Dictionary<int, MG_Slots_Config>();
        var list = MG_Config?.MG_Slots_Configs;
        if (list != null)
            foreach (var e in list)
                if (e != null) map.TryAdd((int)e.rewardType, e);
        foreach (var type in SlotsForcedOrder)
            if (!map.ContainsKey((int)type))
                Log.Error("Random MG_SlotsReward Error : config has no entry for " + type + "; it is never drawn.");
        dic_type_slotsConfigs = map;
        return map;
    }

    private static bool ContainsPlay(List<int>? plays, int t)
    {
        if (plays == null) return false;
        for (int i = 0; i < plays.Count; i++)
            if (plays[i] == t) return true;
        return false;
    }

    private static int SlotsWeight(Dictionary<int, MG_Slots_Config> map, MG_Slots_RewardType type) =>
        map.TryGetValue((int)type, out var c) ? Math.Max(0, c.weight) : 0;

    /// <summary>The cap of a type; a type without an entry is treated as capped.</summary>
    private static int SlotsCap(Dictionary<int, MG_Slots_Config> map, MG_Slots_RewardType type) =>
        map.TryGetValue((int)type, out var c) ? c.maxCanGetValue : int.MinValue;

    private MG_Slots_RewardType MakeSlots(MG_Slots_RewardType type, int useNum, out int num)
    {
        switch (type)
        {
            case MG_Slots_RewardType.Gold:
            case MG_Slots_RewardType.Diamond:
                num = dic_type_slotsConfigs!.TryGetValue((int)type, out var c)
                    ? (int)(Rng.Range(c.rewardPercentRangeMin, c.rewardPercentRangeMax) * useNum)
                    : 0;
                return type;
            case MG_Slots_RewardType.Cash:
                num = Rng.Range(5, 11);
                return type;
            case MG_Slots_RewardType.Gift:
            case MG_Slots_RewardType.Cherry:
            case MG_Slots_RewardType.Orange:
            case MG_Slots_RewardType.Watermalen:
                num = 1;
                return type;
            case MG_Slots_RewardType.SS_Other:
                num = 0;
                return type;
            default: // SSS shows as Null, and Null itself
                num = 0;
                return MG_Slots_RewardType.Null;
        }
    }

    // ---- guards ----------------------------------------------------------------------------------------

    /// <summary>The entry of the player's cash bracket, or null with an error line when the list lacks it.</summary>
    private T? BracketEntry<T>(List<T>? list, string operation) where T : class
    {
        int b = Get_Config_DiceRewardRangeIndex();
        if (list != null && b < list.Count && list[b] != null) return list[b];
        Log.Error(operation + " Error : config has no entry for cash bracket " + b + ".");
        return null;
    }

    /// <summary>A uniformly picked element; the fallback, with an error line, when the list is empty.</summary>
    private static T Pick<T>(List<T>? list, T fallback, string operation, string field)
    {
        if (list == null || list.Count == 0)
        {
            Log.Error(operation + " Error : " + field + " is empty.");
            return fallback;
        }
        return list[Rng.Range(0, list.Count)];
    }
}
