using System.Globalization;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Core;

/// <summary>
/// A reward a mini-game owes after its spend: the scratch card spends its ticket in the frame it asks for the card's
/// pop, and the wheel spends its ticket when the spin starts, seconds before the segment's pop; either pop pays only
/// when the player takes it; the dice board's roll spends a life before the landing's pop. A game ended in between
/// would lose the reward. So the game records what it owes under
/// <see cref="Key_OwedPopRewards"/> in the frame of the spend (one snapshot of the store holds both); the panel
/// manager binds the record to the pop when that pop starts its entry, and the record goes in the frame the pop asks
/// to close (it closes in the frame it pays or gives the reward up). What is still owed at the next start is asked for
/// again, in order, once the hub is up. The slot machine's bet is not covered: it is taken before the reels run, by design.
/// </summary>
public partial class MG_Manager
{
    /// <summary>"POP|TYPE|AMOUNT" entries joined by ";", oldest first; absent when nothing is owed.</summary>
    public const string Key_OwedPopRewards = "MG_OwedPopRewards";

    /// <summary>The pops an owed reward is paid in.</summary>
    public enum OwedPop { Double, Cashout, Extra, DiceReward }

    /// <summary>One owed reward: the pop, the double or dice reward pop's reward type (0 for the others) and the amount
    /// (0 for an extra or dice reward, drawn when its pop is asked for).</summary>
    public readonly record struct OwedReward(OwedPop Pop, int Type, int Amount)
    {
        public static OwedReward Double(MG_PopDoublePanel_RewardType type, int amount) => new(OwedPop.Double, (int)type, amount);
        public static OwedReward Cash(int amount) => new(OwedPop.Cashout, 0, amount);
        public static readonly OwedReward ExtraDraw = new(OwedPop.Extra, 0, 0);
        /// <summary>A dice board cash or gold brick's reward, drawn when its pop is asked for.</summary>
        public static OwedReward DiceDraw(MG_PopRewardPanel_RewardType type) => new(OwedPop.DiceReward, (int)type, 0);

        public MG_PopPanelType PanelType => Pop switch
        {
            OwedPop.Double => MG_PopPanelType.DoublePanel,
            OwedPop.Cashout => MG_PopPanelType.CashoutPanel,
            OwedPop.DiceReward => MG_PopPanelType.DiceRewardPanel,
            _ => MG_PopPanelType.ExtraRewardPanel,
        };
    }

    /// <summary>Of the owed rewards, how many at the front have been asked for in this run, and whether the first is
    /// on show in its pop.</summary>
    private int owedRequested;
    private bool owedFirstShown;

    /// <summary>Records a reward now owed, to be asked for later (the wheel's segment while the wheel turns).</summary>
    public void Owe_PopReward(OwedReward reward)
    {
        var list = Read_OwedPopRewards();
        list.Add(reward);
        Write_OwedPopRewards(list);
    }

    /// <summary>Records a reward now owed and asks for its pop at once.</summary>
    public void Show_OwedPopReward(OwedReward reward)
    {
        Owe_PopReward(reward);
        Request_OwedPopReward(reward);
    }

    /// <summary>Asks for the pop of the oldest owed reward not yet asked for (the one <see cref="Owe_PopReward"/> recorded).</summary>
    public void Request_OwedPopReward(OwedReward reward)
    {
        owedRequested++;
        switch (reward.Pop)
        {
            case OwedPop.Double: Show_PopDoublePanel_Reward((MG_PopDoublePanel_RewardType)reward.Type, reward.Amount); break;
            case OwedPop.Cashout: Show_PopCashPanel_Reward(reward.Amount); break;
            default:
            {
                // The extra or dice reward is drawn now; a configuration that draws none leaves nothing to owe.
                var draw = reward.Pop == OwedPop.DiceReward ? (MG_PopRewardPanel_RewardType)reward.Type : MG_PopRewardPanel_RewardType.Extra;
                const MG_PopRewardPanel_RewardType none = (MG_PopRewardPanel_RewardType)(-1);
                MG_PopDiceReward_Type = none;
                Random_DiceOrExtraReward(draw);
                if (MG_PopDiceReward_Type == none)
                {
                    Log.Error("MG_OwedPopRewards Error : no " + draw + " reward could be drawn; the owed reward is dropped.");
                    Settle(owedRequested - 1);
                }
                break;
            }
        }
    }

    /// <summary>A pop starts its entry (the panel manager calls this): the first owed reward asked for is on show in it.</summary>
    public void OnPopOpening(MG_PopPanelType type)
    {
        if (owedFirstShown || owedRequested == 0) return;
        var list = Read_OwedPopRewards();
        if (list.Count > 0 && list[0].PanelType == type) owedFirstShown = true;
    }

    /// <summary>A pop asks to close (it has paid, or its reward was given up): the owed reward on show in it is settled.</summary>
    public void OnPopClosing(MG_PopPanelType type)
    {
        if (!owedFirstShown) return;
        var list = Read_OwedPopRewards();
        if (list.Count == 0 || list[0].PanelType != type) return;
        owedFirstShown = false;
        Settle(0);
    }

    /// <summary>Removes owed reward <paramref name="index"/> (one asked for); while an earlier run's are offered, asks for the next.</summary>
    private void Settle(int index)
    {
        var list = Read_OwedPopRewards();
        if (index < 0 || index >= list.Count) return;
        list.RemoveAt(index);
        owedRequested = Math.Max(0, owedRequested - 1);
        Write_OwedPopRewards(list);
        if (!owedOffering) return;
        if (list.Count > 0 && owedRequested == 0) Request_OwedPopReward(list[0]);
        else owedOffering = false;
    }

    /// <summary>Rewards an earlier run left owed are being offered, one pop after the other.</summary>
    private bool owedOffering;

    /// <summary>
    /// Asks again for the pop of the first reward an earlier run left owed (the game ended before it was taken); the
    /// others follow one by one as each is settled. True when one was asked for.
    /// </summary>
    public bool OfferOwedPopRewards()
    {
        var list = Read_OwedPopRewards();
        if (list.Count == 0) return false;
        Log.Info("MG_OwedPopRewards : offering " + list.Count.ToString(CultureInfo.InvariantCulture) + " reward(s) an earlier run left unpaid.");
        owedRequested = 0;
        owedFirstShown = false;
        owedOffering = true;
        Request_OwedPopReward(list[0]);
        return true;
    }

    /// <summary>The owed rewards as stored; an entry that cannot be read is dropped with an error line.</summary>
    public static List<OwedReward> Read_OwedPopRewards()
    {
        var list = StoredList.Read(Key_OwedPopRewards, ParseOwed, "MG_OwedPopRewards Error :", out bool dropped);
        if (dropped) Write_OwedPopRewards(list);
        return list;
    }

    private static OwedReward? ParseOwed(string entry)
    {
        var parts = entry.Split('|');
        if (parts.Length == 3 && Enum.TryParse(parts[0], out OwedPop pop) && Enum.IsDefined(pop)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int type)
            && (pop != OwedPop.Double || Enum.IsDefined((MG_PopDoublePanel_RewardType)type) && type < (int)MG_PopDoublePanel_RewardType.TypeNum)
            && (pop != OwedPop.DiceReward || type == (int)MG_PopRewardPanel_RewardType.Cash || type == (int)MG_PopRewardPanel_RewardType.Gold)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int amount))
            return new OwedReward(pop, type, amount);
        return null;
    }

    private static void Write_OwedPopRewards(List<OwedReward> list) =>
        StoredList.Write(Key_OwedPopRewards, list, (sb, r) => sb.Append(r.Pop).Append('|')
            .Append(r.Type.ToString(CultureInfo.InvariantCulture)).Append('|').Append(r.Amount.ToString(CultureInfo.InvariantCulture)));
}
