using System.Collections;
using System.Globalization;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.PrizeDraw;

/// <summary>
/// The prize draw's reward pop. Every prize-draw reward (a dial result, a task claim, a sign-board day) is shown here
/// and paid only when the player taps the claim button; the claim then refreshes the main panel. While shown it
/// blocks touches to the panel beneath; hidden it is transparent and lets them through.
/// <para>A reward that arrives while another waits for its claim (a rewarded video can finish while the pop is up)
/// is queued behind it and shown as soon as the first is claimed, so no reward is lost.</para>
/// <para>What it owes is also kept in the store, beside the record, under <see cref="Key_Owed"/>: every reward the
/// pop is given is added in the same frame as the spend that won it (the dial's settlement, a task's claimed flag,
/// a sign-board day), so both reach the disk in one snapshot, and the claim removes it in the frame that pays. A
/// game that ends (or is killed) with rewards unclaimed offers them again, in order, the next time the prize draw
/// opens, and pays each exactly once.</para>
/// </summary>
public sealed class LD_Pop : Component, IClosablePanel
{
    public const string AtlasPath = "LD_SpriteAtlas/LD_Pop";
    public const string ShowAnimationRoutine = "ShowAnimation";
    /// <summary>The rewards shown or queued and not yet claimed: "TYPE:AMOUNT" entries (type as its integer) joined by
    /// ";", the one shown first; absent when nothing is owed.</summary>
    public const string Key_Owed = "LD_OwedRewards";

    public static LD_Pop? Instance;

    public Image? img_icon;
    public Text? text_num;
    public Text? text_claim;
    public Button? btn_claim;
    /// <summary>Esc claims the prize, the result's one way out.</summary>
    public Button? CloseButton => btn_claim;
    public CanvasGroup? canvasGroup;
    public SpriteAtlas? PopAtlas;
    public readonly Dictionary<LD_RewardType, Sprite?> dic_type_sp = new();
    public LD_RewardType rewardType;
    public int rewardNum;
    public AnimationCurve scaleCurve = new(new Keyframe(0, 0.6f), new Keyframe(0.2f, 1.08f), new Keyframe(0.3f, 1f));
    public AnimationCurve alphaCurve = new(new Keyframe(0, 0f), new Keyframe(0.15f, 1f));

    /// <summary>A reward is shown and not yet claimed.</summary>
    public bool IsPending { get; private set; }
    /// <summary>Rewards waiting behind the one shown, first come first shown.</summary>
    public readonly Queue<(LD_RewardType Type, int Num)> pending = new();

    protected override void OnCreate()
    {
        Instance = this;
        canvasGroup = Owner.GetComponent<CanvasGroup>();
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0;
            canvasGroup.BlocksRaycasts = false;
            canvasGroup.Interactable = false;
        }
        btn_claim?.OnClick.AddListener(OnClaim);
        PopAtlas = Assets.LoadSpriteAtlas(AtlasPath);
        if (text_claim != null) text_claim.Value = LD_Main.str_claimDes_target;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowPop(LD_RewardType _RewardType, int _RewardNum)
    {
        // A reward granted by a video that ended after the prize draw was closed: the prize draw opens to show it,
        // rather than leaving it pending on a hidden canvas (opening offers what an earlier run left owed first).
        if (!Owner.ActiveInHierarchy && LD_Main.Instance != null) LD_Main.Instance.EnsureShown();
        var owed = ReadOwed();
        owed.Add((_RewardType, _RewardNum));
        WriteOwed(owed);
        if (IsPending)
        {
            pending.Enqueue((_RewardType, _RewardNum));
            return;
        }
        Show(_RewardType, _RewardNum);
    }

    /// <summary>
    /// The prize draw opens: rewards an earlier run left unclaimed are shown again, in order (the first now, the rest
    /// queued behind it); a reward still shown from before the prize draw was closed shows again.
    /// </summary>
    public void OfferOwed()
    {
        if (IsPending)
        {
            Show(rewardType, rewardNum);
            return;
        }
        var owed = ReadOwed();
        if (owed.Count == 0) return;
        pending.Clear();
        for (int i = 1; i < owed.Count; i++) pending.Enqueue(owed[i]);
        Log.Info("LD_Pop : offering " + owed.Count.ToString(CultureInfo.InvariantCulture) + " unclaimed reward(s), first "
            + RewardLine(owed[0].Type, owed[0].Num) + ".");
        Show(owed[0].Type, owed[0].Num);
    }

    /// <summary>The rewards owed, as stored; entries that cannot be read are dropped with an error line.</summary>
    public static List<(LD_RewardType Type, int Num)> ReadOwed() =>
        StoredList.Read<(LD_RewardType Type, int Num)>(Key_Owed, ParseOwed, "LD_Pop Error :", out _);

    private static (LD_RewardType Type, int Num)? ParseOwed(string entry)
    {
        int colon = entry.IndexOf(':');
        if (colon > 0
            && int.TryParse(entry.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int type)
            && Enum.IsDefined((LD_RewardType)type) && (LD_RewardType)type != LD_RewardType.Phone
            && int.TryParse(entry.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int num))
            return ((LD_RewardType)type, num);
        return null;
    }

    private static void WriteOwed(List<(LD_RewardType Type, int Num)> owed) =>
        StoredList.Write(Key_Owed, owed, (sb, r) => sb.Append(((int)r.Type).ToString(CultureInfo.InvariantCulture)).Append(':')
            .Append(r.Num.ToString(CultureInfo.InvariantCulture)));

    private void Show(LD_RewardType type, int num)
    {
        IsPending = true;
        MG_Manager.Instance?.Play_CaiDaiSound();
        StopRoutine(ShowAnimationRoutine);
        StartRoutine(ShowAnimationRoutine, ShowAnimation());
        rewardType = type;
        rewardNum = num;
        if (img_icon != null) img_icon.Sprite = IconOf(type);
        if (text_num != null) text_num.Value = RewardLine(type, num);
    }

    /// <summary>The reward line: "Phone Puzzle +2", "Cash +0.07", "Gold +5000", "Ticket  +2".</summary>
    public static string RewardLine(LD_RewardType type, int num) => type switch
    {
        LD_RewardType.PhoneDebris => LD_Main.str_phoneDebrisDes_target + " +" + LD_Main.Get_LD_PhoneDebris_ShowStr(num),
        LD_RewardType.Cash => LD_Main.str_cashDes_target + " +" + LD_Main.Get_LD_Cash_ShowStr(num),
        LD_RewardType.Gold => LD_Main.str_goldDes_target + " +" + num.ToString(CultureInfo.InvariantCulture),
        LD_RewardType.Ticekt => LD_Main.str_ticketDes_target + " +" + num.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };

    private Sprite? IconOf(LD_RewardType type)
    {
        if (dic_type_sp.TryGetValue(type, out var sp)) return sp;
        string? name = type switch
        {
            LD_RewardType.PhoneDebris => "LD_Sprite_Pop_Phone_" + LD_Main.LD_Phone_Target,
            LD_RewardType.Cash => "LD_Sprite_Pop_Cash",
            LD_RewardType.Gold => "LD_Sprite_Pop_Gold",
            LD_RewardType.Ticekt => "LD_Sprite_Pop_Ticket",
            _ => null,
        };
        sp = name != null ? Ui.Sprite(PopAtlas, name) : null;
        dic_type_sp[type] = sp;
        return sp;
    }

    /// <summary>Scales and fades the pop in by its curves, on the prize draw's own clock; interactable at the end.</summary>
    public IEnumerator ShowAnimation()
    {
        if (canvasGroup != null) canvasGroup.BlocksRaycasts = true;
        return LD_Main.CurveShow(Rect, canvasGroup, scaleCurve, alphaCurve);
    }

    public void OnClaim()
    {
        if (!IsPending) return;
        MG_Manager.Instance?.Play_ButtonClick();
        var data = LD_Save.Get_LD_Data();
        switch (rewardType)
        {
            case LD_RewardType.PhoneDebris: data.PhoneDebris = Sum(data.PhoneDebris, rewardNum); break;
            case LD_RewardType.Cash: LD_Main.AddCashDontPlayEffect(rewardNum); break;
            case LD_RewardType.Gold: LD_Main.AddGoldDontPlayEffect(rewardNum); break;
            case LD_RewardType.Ticekt: data.Ticket = Sum(data.Ticket, rewardNum); break;
        }
        LD_Save.Save_LD_Data(data);
        // Paid: it is owed no more (in the same snapshot as the payment).
        var owed = ReadOwed();
        if (owed.Count > 0) owed.RemoveAt(0);
        WriteOwed(owed);
        IsPending = false;
        LD_Main.Instance?.OnShow();
        StopRoutine(ShowAnimationRoutine);
        if (canvasGroup != null)
        {
            canvasGroup.Interactable = false;
            canvasGroup.Alpha = 0;
            canvasGroup.BlocksRaycasts = false;
        }
        if (pending.Count > 0)
        {
            var (type, num) = pending.Dequeue();
            Show(type, num);
        }
    }

    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
