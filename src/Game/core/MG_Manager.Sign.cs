using System.Globalization;
using MiniGameHub.Engine;

namespace MiniGameHub.Core;

/// <summary>
/// The sign-in reward owed to the player between the sign-in and its payout. Signing writes the sign date at once
/// (which closes signing for the day), but the reward is paid only when the player collects it in the pop that
/// follows; a game killed in between would lose the day's reward. So the sign-in first records what it owes under
/// <see cref="Key_PendingSignReward"/>, in the same frame as the sign date (one snapshot of the store holds both),
/// the paying pop clears the record in the frame it pays (or the player gives the reward up), and the next start
/// offers a reward still owed again, in the same pop.
/// </summary>
public partial class MG_Manager
{
    /// <summary>Text "KIND|AMOUNT|MULTIPLE" of the sign-in reward not yet paid; absent when nothing is owed.</summary>
    public const string Key_PendingSignReward = "MG_PendingSignReward";

    /// <summary>What a sign-in pays: gold or cash through the extra reward pop, scratch tickets through the double pop.</summary>
    public enum SignRewardKind { Gold, Cash, ScratchTicket }

    /// <summary>Records the sign-in reward now owed (saved with the next snapshot of the store).</summary>
    public void Save_PendingSignReward(SignRewardKind kind, int amount, float multiple)
    {
        if (Prefs.HasKey(Key_PendingSignReward))
            Log.Warning("Sign MG_PendingReward Error : an unpaid sign-in reward is replaced : " + Prefs.GetString(Key_PendingSignReward, ""));
        Prefs.SetString(Key_PendingSignReward, kind + "|" + amount.ToString(CultureInfo.InvariantCulture) + "|"
            + multiple.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    /// <summary>The sign-in reward has been paid or given up: nothing is owed any more.</summary>
    public void Clear_PendingSignReward()
    {
        if (!Prefs.HasKey(Key_PendingSignReward)) return;
        Prefs.DeleteKey(Key_PendingSignReward);
        Prefs.Save();
    }

    /// <summary>The sign-in reward still owed, or false when none is (or the record cannot be read).</summary>
    public static bool TryGet_PendingSignReward(out SignRewardKind kind, out int amount, out float multiple)
    {
        kind = SignRewardKind.Gold;
        amount = 0;
        multiple = 1;
        if (!Prefs.HasKey(Key_PendingSignReward)) return false;
        var parts = Prefs.GetString(Key_PendingSignReward, "").Split('|');
        return parts.Length == 3
               && Enum.TryParse(parts[0], out kind) && Enum.IsDefined(kind)
               && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out amount) && amount >= 0
               && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out multiple)
               && float.IsFinite(multiple) && multiple >= 0;
    }

    /// <summary>
    /// Offers a sign-in reward left unpaid by an earlier run (the game ended before it was collected) in the pop that
    /// pays it. An unreadable record is dropped with an error line. True when a pop was queued.
    /// </summary>
    public bool OfferPendingSignReward()
    {
        if (!Prefs.HasKey(Key_PendingSignReward)) return false;
        if (!TryGet_PendingSignReward(out var kind, out int amount, out float multiple))
        {
            Log.Error("Sign MG_PendingReward Error : the record cannot be read and is dropped : " + Prefs.GetString(Key_PendingSignReward, ""));
            Clear_PendingSignReward();
            return false;
        }
        Log.Info("Sign MG_PendingReward : offering the unpaid sign-in reward " + kind + " " + amount.ToString(CultureInfo.InvariantCulture) + ".");
        switch (kind)
        {
            case SignRewardKind.Gold: Show_SignRewardPanel_Reward(MG_PopRewardPanel_RewardType.SignGold, amount, multiple); break;
            case SignRewardKind.Cash: Show_SignRewardPanel_Reward(MG_PopRewardPanel_RewardType.SignCash, amount, multiple); break;
            default: Show_PopDoublePanel_Reward(MG_PopDoublePanel_RewardType.SignScratchTicket, amount); break;
        }
        return true;
    }
}
