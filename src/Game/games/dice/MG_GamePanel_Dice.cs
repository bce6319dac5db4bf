using System.Collections;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Dice;


/// <summary>
/// The dice board: 26 bricks around a closed track, the token, the die and the roll button. A roll first decides
/// which kind of brick the token lands on (weighted by the brick configuration, among the bricks within reach) and
/// only then the number of steps; the token hops brick by brick and the landing brick opens its reward. A lap
/// re-deals the board and changes the background. The panel also regenerates one dice life a minute.
/// </summary>
public sealed class MG_GamePanel_Dice : MG_UIBase, IMainButtonPanel
{
    public const string BrickAtlasPath = "MG_SpriteAltas/shaiziAtlas";
    public const string DiceAtlasPath = "MG_SpriteAltas/MG_GamePanel_Dice";
    public const string RollStart = "RollStart";

    /// <summary>Unvisited-brick sprites, by brick type.</summary>
    public static readonly string[] BrickSpriteNames = { "奖励跳板-钱", "奖励跳板-金币", "奖励跳板-老虎机", "奖励跳板-刮刮卡", "奖励跳板-兑换卡", "跳板-未踩过" };
    public const string OldBrickSpriteName = "跳板-踩过";

    /// <summary>Hop height factor: a hop peaks at half of it.</summary>
    public const float upMaxY = 100;

    // Widgets (the template sets the brick list; the rest are bound by name).
    public Image[] img_Bricks = Array.Empty<Image>();
    public RectTransform trans_CurrentStep = null!;
    public Button btn_Roll = null!;

    /// <summary>Space or Enter rolls.</summary>
    public Button? MainButton => btn_Roll;
    public Text text_RollNum = null!;
    public Text text_GiftNum = null!;
    public Image img_Dice = null!;
    /// <summary>The board background, one per lap.</summary>
    public Image img_Bg = null!;
    /// <summary>The previous lap's background, fading out over the new one.</summary>
    public Image img_BgOld = null!;
    public Animator? ac_Dice;

    public Sprite?[] sp_DiceResults = new Sprite?[6];
    public List<Sprite?> sp_BrickTypes = new();
    public Sprite? sp_oldbrick;
    public Dictionary<int, MG_Dice_BrickConfig> dic_DiceConfig = new();
    public int[] brick_reward = new int[MG_SaveManager.DiceMaxBrickIndex + 1];
    public SpriteAtlas? DiceAltas;
    public SpriteAtlas? shaiziAtlas;

    public int nextStep;
    public MG_Dice_BrickType _moveOverReward = MG_Dice_BrickType.Empty;
    public bool noGift;

    // Scratch state of the step draw, kept to avoid allocations per roll.
    private const int TypeCount = 6;
    private static readonly MG_Dice_BrickType[] RangeOrder =
    {
        MG_Dice_BrickType.Empty, MG_Dice_BrickType.Gold, MG_Dice_BrickType.Cash,
        MG_Dice_BrickType.Slots, MG_Dice_BrickType.Scratch, MG_Dice_BrickType.Amazon,
    };
    private static readonly MG_Dice_BrickType[] DealOrder =
    {
        MG_Dice_BrickType.Gold, MG_Dice_BrickType.Cash, MG_Dice_BrickType.Slots,
        MG_Dice_BrickType.Scratch, MG_Dice_BrickType.Amazon,
    };
    private readonly List<int>[] candidates = { new(), new(), new(), new(), new(), new() };
    private readonly int[] rangeStart = new int[TypeCount];
    private readonly int[] rangeEnd = new int[TypeCount];
    private readonly bool[] hasRange = new bool[TypeCount];
    private readonly List<int> pool = new(32);

    private static MG_Manager Manager => MG_Manager.Instance;

    /// <summary>Number of bricks on the track.</summary>
    public int TrackLength => img_Bricks.Length;

    protected override void OnCreate()
    {
        base.OnCreate();
        btn_Roll?.OnClick.AddListener(OnRollButtonClick);
        if (img_Dice != null) ac_Dice ??= img_Dice.GetComponent<Animator>()!;

        DiceAltas = Assets.LoadSpriteAtlas(DiceAtlasPath);
        shaiziAtlas = Assets.LoadSpriteAtlas(BrickAtlasPath);
        for (int k = 0; k < 6; k++) sp_DiceResults[k] = Ui.Sprite(DiceAltas, "MG_Sprites_Dice" + k);
        sp_BrickTypes.Clear();
        foreach (var name in BrickSpriteNames) sp_BrickTypes.Add(Ui.Sprite(shaiziAtlas, name));
        sp_oldbrick = Ui.Sprite(shaiziAtlas, OldBrickSpriteName);

        dic_DiceConfig = Manager.Get_Config_DiceBrick() ?? new Dictionary<int, MG_Dice_BrickConfig>();

        var stored = MG_SaveManager.DiceRewardEveryBrick;
        if (stored != null && stored.Length == TrackLength) brick_reward = stored;
        else RandomBrickReward();

        SetBrickSprite();
        PlaceToken(MG_SaveManager.DiceCurrentStep);
        ShowBackground();
        if (ac_Dice != null) ac_Dice.Enabled = false;

        Manager.Get_OfflineDiceLifeAndNextRevertTime(out int nextNeedSeconds);
        StartRoutine("TimeClock", TimeClock(nextNeedSeconds));
    }

    // ---- roll --------------------------------------------------------------------------------

    public void OnRollButtonClick()
    {
        Manager.Play_SpinDice();
        if (!Manager.canChangeGame) return;
        if (Manager.Get_Save_DiceLife() <= 0)
        {
            MG_UIManager.Instance.ShowPopPanelAsync(MG_PopPanelType.BuyDiceEnergy);
            return;
        }
        if (ac_Dice != null)
        {
            ac_Dice.Enabled = true;
            ac_Dice.SetBool(RollStart, true);
        }
        nextStep = RandomStep();
        Manager.Add_Save_DiceLife(-1);
        if (MG_SaveManager.TodayExtraRewardTimes > 0) MG_SaveManager.DiceNextGiftTime = MG_SaveManager.DiceNextGiftTime - 1;
        Manager.canChangeGame = false;
        // A board without an animation controller still has to finish its roll.
        if (ac_Dice == null) RollEnd();
    }

    /// <summary>The end of the roll animation: show the face and move, or give the board back when nothing can move.</summary>
    public void RollEnd()
    {
        if (ac_Dice != null)
        {
            ac_Dice.SetBool(RollStart, false);
            ac_Dice.Enabled = false;
        }
        if (nextStep >= 1)
        {
            var face = sp_DiceResults[Math.Min(nextStep, 6) - 1];
            if (img_Dice != null && face != null) img_Dice.Sprite = face;
            StartRoutine("WaitMoveStep", WaitMoveStep());
        }
        else
        {
            // Nothing within reach could be landed on: the life is spent, the token stays, and the board rolls again.
            Manager.canChangeGame = true;
        }
    }

    /// <summary>Draws the steps of a roll: first the kind of brick to land on, then one brick of that kind.</summary>
    public int RandomStep()
    {
        int cur = MG_SaveManager.DiceCurrentStep;
        int length = brick_reward.Length;
        int last = length - 1;
        for (int t = 0; t < TypeCount; t++)
        {
            candidates[t].Clear();
            hasRange[t] = false;
        }
        int total = 0;
        int scanFrom = cur + 1, scanTo;
        if (cur + 6 > last)
        {
            int w = Weight(MG_Dice_BrickType.Empty);
            int e = (int)MG_Dice_BrickType.Empty;
            candidates[e].Add(0);
            hasRange[e] = true;
            rangeStart[e] = 0;
            rangeEnd[e] = w;
            total = w;
            scanTo = last - 1;
        }
        else scanTo = cur + 5;

        int cash = Manager.Get_Save_Cash();
        int amazon = Manager.Get_Save_Amazon();
        for (int i = scanFrom; i <= scanTo && i < length; i++)
        {
            int t = brick_reward[i];
            if (t < 0 || t >= TypeCount) continue;
            var type = (MG_Dice_BrickType)t;
            if (type == MG_Dice_BrickType.Cash && cash >= Cap(MG_Dice_BrickType.Cash)) continue;
            if (type == MG_Dice_BrickType.Amazon && amazon >= Cap(MG_Dice_BrickType.Amazon)) continue;
            candidates[t].Add(i);
            if (!hasRange[t])
            {
                hasRange[t] = true;
                int w = Weight(type);
                rangeStart[t] = total;
                rangeEnd[t] = total + w;
                total += w;
            }
        }

        int r = Rng.Range(0, total);
        foreach (var type in RangeOrder)
        {
            int t = (int)type;
            if (!hasRange[t] || r < rangeStart[t] || r >= rangeEnd[t]) continue;
            _moveOverReward = type;
            var list = candidates[t];
            int index = list[Rng.Range(0, list.Count)];
            return index == 0 ? length - cur : index - cur;
        }
        Log.Error("Random MG_DiceStep Error : step is zero.");
        _moveOverReward = MG_Dice_BrickType.Empty;
        return 0;
    }

    private int Weight(MG_Dice_BrickType type) => dic_DiceConfig.TryGetValue((int)type, out var c) ? c.weight : 0;

    private int Cap(MG_Dice_BrickType type) => dic_DiceConfig.TryGetValue((int)type, out var c) ? c.maxCanGetValue : 0;

    /// <summary>Moves the token brick by brick and settles the landing.</summary>
    public IEnumerator WaitMoveStep()
    {
        var ld = LD_Save.Get_LD_Data();
        LD_Data.Count(ref ld.todayPlayDiceTime);
        Log.Info("dice" + ld.todayPlayDiceTime);
        LD_Save.Save_LD_Data(ld);

        int length = TrackLength;
        int last = length - 1;
        int cur = MG_SaveManager.DiceCurrentStep;
        for (int i = 0; i < nextStep; i++)
        {
            Manager.Play_ButtonClick();
            float progress = 0;
            int from = Math.Clamp(cur + i, 0, last);
            int to = cur + i + 1 > last ? 0 : cur + i + 1;
            var start = BrickPosition(from);
            var end = BrickPosition(to);
            while (true)
            {
                progress += Time.DeltaTime * 4f;
                float p = Math.Min(progress, 1f);
                // The hop rises for the first half of the move and falls for the second, landing exactly on the brick.
                var pos = p >= 1f ? end : Vector3.Lerp(start, end, p);
                pos.Y += upMaxY * (p <= 0.5f ? p : 1f - p);
                if (trans_CurrentStep != null) trans_CurrentStep.LocalPosition = pos;
                if (progress < 1f) yield return null;
                else break;
            }
            if (cur + i + 1 <= last) img_Bricks[cur + i + 1].Sprite = sp_oldbrick;
        }

        if (cur + nextStep == length)
        {
            MG_SaveManager.DiceCurrentStep = 0;
            MG_SaveManager.CurrentBgIndex = MG_SaveManager.CurrentBgIndex + 1;
            var lap = LD_Save.Get_LD_Data();
            LD_Data.Count(ref lap.todayPlayDiceCircle);
            LD_Save.Save_LD_Data(lap);
            RandomBrickReward();
            SetBrickSprite();
            ShowBackground(fade: true);
            if (MG_SaveManager.TodayExtraRewardTimes > 0) Manager.Show_OwedPopReward(MG_Manager.OwedReward.ExtraDraw);
        }
        else
        {
            MG_SaveManager.DiceCurrentStep = cur + nextStep;
            // What the landing wins is owed from this frame (the roll spent its life) until its pop pays it.
            switch (_moveOverReward)
            {
                case MG_Dice_BrickType.Cash:
                    Manager.Show_OwedPopReward(MG_Manager.OwedReward.DiceDraw(MG_PopRewardPanel_RewardType.Cash));
                    break;
                case MG_Dice_BrickType.Gold:
                    Manager.Show_OwedPopReward(MG_Manager.OwedReward.DiceDraw(MG_PopRewardPanel_RewardType.Gold));
                    break;
                case MG_Dice_BrickType.Slots:
                    MG_UIManager.Instance.ShowPopPanelAsync(MG_PopPanelType.DiceSlotsPanel);
                    break;
                case MG_Dice_BrickType.Scratch:
                    Manager.Show_OwedPopReward(MG_Manager.OwedReward.Double(MG_PopDoublePanel_RewardType.Scratch, 1));
                    break;
                case MG_Dice_BrickType.Amazon:
                    Manager.Show_OwedPopReward(MG_Manager.OwedReward.Double(MG_PopDoublePanel_RewardType.Amazon, 1));
                    break;
                default:
                    LandOnEmpty();
                    break;
            }
        }
        Manager.canChangeGame = true;
    }

    private void LandOnEmpty()
    {
        if (MG_SaveManager.TodayExtraRewardTimes > 0 && OpenDueGift(Manager)) return;
        int played = LD_Save.Get_LD_Data().todayPlayDiceTime;
        if (Prefs.GetInt("PhoneTaskSign", 0) == 0 && played == 1)
        {
            Prefs.SetInt("PhoneTaskSign", 1);
            Prefs.Save();
            MG_UIManager.Instance.ShowPopPanelAsync(MG_PopPanelType.PhonePanel);
        }
        if (Prefs.GetInt("PhoneTaskSign2", 0) == 0 && played == 10)
        {
            Prefs.SetInt("PhoneTaskSign2", 1);
            Prefs.Save();
            MG_UIManager.Instance.ShowPopPanelAsync(MG_PopPanelType.PhonePanel);
        }
    }

    /// <summary>Opens the gift the roll count has made due, if one is: true when it did.</summary>
    public static bool OpenDueGift(MG_Manager manager)
    {
        if (!manager.hasGift) return false;
        manager.hasGift = false;
        manager.Show_OwedPopReward(MG_Manager.OwedReward.ExtraDraw);
        return true;
    }

    // ---- board -------------------------------------------------------------------------------

    /// <summary>Deals a new board: the counts of each reward kind, spread over random bricks; the rest are empty.</summary>
    public void RandomBrickReward()
    {
        int length = Math.Max(1, TrackLength);
        brick_reward = new int[length];
        pool.Clear();
        for (int i = 0; i < length; i++) pool.Add(i);

        Span<int> counts = stackalloc int[DealOrder.Length];
        for (int k = 0; k < DealOrder.Length; k++)
        {
            dic_DiceConfig.TryGetValue((int)DealOrder[k], out var c);
            counts[k] = c == null ? 0 : Rng.Range(c.minRandomNum, c.maxRandomNum);
        }
        for (int k = 0; k < DealOrder.Length; k++)
        {
            for (int n = 0; n < counts[k]; n++)
            {
                // Position 0 of the pool always holds the start brick, which stays empty.
                if (pool.Count <= 1) break;
                int p = Rng.Range(1, pool.Count);
                brick_reward[pool[p]] = (int)DealOrder[k];
                pool.RemoveAt(p);
            }
        }
        foreach (int i in pool) brick_reward[i] = (int)MG_Dice_BrickType.Empty;
        MG_SaveManager.DiceRewardEveryBrick = brick_reward;
    }

    /// <summary>Bricks behind or under the token show as visited, the ones ahead show their reward.</summary>
    public void SetBrickSprite()
    {
        int cur = MG_SaveManager.DiceCurrentStep;
        for (int i = 1; i < img_Bricks.Length && i < brick_reward.Length; i++)
        {
            int t = brick_reward[i];
            img_Bricks[i].Sprite = cur < i && t >= 0 && t < sp_BrickTypes.Count ? sp_BrickTypes[t] : sp_oldbrick;
        }
    }

    private Vector3 BrickPosition(int index) =>
        index >= 0 && index < img_Bricks.Length ? img_Bricks[index].Rect.LocalPosition : Vector3.Zero;

    /// <summary>Puts the token on the brick it stands on.</summary>
    public void PlaceTokenOnCurrentBrick() => PlaceToken(MG_SaveManager.DiceCurrentStep);

    private void PlaceToken(int index)
    {
        if (trans_CurrentStep != null) trans_CurrentStep.LocalPosition = BrickPosition(index);
    }

    /// <summary>Shows the background of the current lap; a change of background cross-fades from the old one.</summary>
    private void ShowBackground(bool fade = false)
    {
        if (img_Bg == null) return;
        var bg = Manager.Get_GamePanelBg();
        if (bg == null || bg == img_Bg.Sprite) return;
        if (fade && img_BgOld != null && img_Bg.Sprite != null)
        {
            img_BgOld.Sprite = img_Bg.Sprite;
            img_BgOld.Color = Color.White;
            StopRoutine("FadeOldBackground");
            StartRoutine("FadeOldBackground", FadeOldBackground());
        }
        img_Bg.Sprite = bg;
    }

    private IEnumerator FadeOldBackground()
    {
        float a = 1;
        while (a > 0)
        {
            a -= Time.DeltaTime / 0.8f;
            img_BgOld.Color = new Color(1, 1, 1, Math.Max(0, a));
            yield return null;
        }
    }

    // ---- texts and clock ---------------------------------------------------------------------

    public void UpdateDiceLifeAndGiftStepText()
    {
        // A count that has run out (or was stored below zero) restarts and makes a gift due.
        if (MG_SaveManager.DiceNextGiftTime <= 0)
        {
            MG_SaveManager.DiceNextGiftTime = Manager.Get_Config_NextGiftStep();
            Manager.hasGift = true;
        }
        ShowLife(Manager.Get_Save_DiceLife());
        if (MG_SaveManager.TodayExtraRewardTimes <= 0)
        {
            noGift = true;
            if (text_GiftNum != null) text_GiftNum.Value = "After " + GetStringTime();
        }
        else
        {
            if (text_GiftNum != null) text_GiftNum.Value = "Next in " + MG_SaveManager.DiceNextGiftTime + " Rolls";
            noGift = false;
        }
    }

    /// <summary>The once-a-second clock: a life every 60 seconds, and the midnight countdown when no gifts are left.</summary>
    public IEnumerator TimeClock(int nextEnergyTime)
    {
        while (true)
        {
            yield return GameWait.Seconds(1);
            if (nextEnergyTime == 1)
            {
                int life = Manager.AddEnergyNatural(1);
                nextEnergyTime = MG_SaveManager.RevertDiceLifeTimePer;
                ShowLife(life);
            }
            else nextEnergyTime -= 1;
            if (noGift && text_GiftNum != null) text_GiftNum.Value = "After " + GetStringTime();
        }
    }

    /// <summary>The dice life counter, as "life/max".</summary>
    private void ShowLife(int life)
    {
        if (text_RollNum != null) text_RollNum.Value = life + "/" + MG_SaveManager.DiceMaxLife;
    }

    /// <summary>Time left until midnight, as HH:MM:SS.</summary>
    public static string GetStringTime() => GetStringTime(Clock.Now);

    public static string GetStringTime(DateTime now) =>
        TwoDigits(23 - now.Hour) + ":" + TwoDigits(59 - now.Minute) + ":" + TwoDigits(59 - now.Second);

    private static string TwoDigits(int v) => v <= 9 ? "0" + v : v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- panel -------------------------------------------------------------------------------

    public override IEnumerator OnEnter()
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1;
            canvasGroup.Interactable = true;
            canvasGroup.BlocksRaycasts = true;
        }
        PlaceToken(MG_SaveManager.DiceCurrentStep);
        UpdateDiceLifeAndGiftStepText();
        yield return null;
    }

    public override IEnumerator OnExit()
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
        yield return null;
    }

    public override void OnPause() { }
    public override void OnResume() { }
}
