/*
 * Runs a three-reel slot pop whose result is fixed before anything moves. A spin tap, or the video
 * callback once the free spin is used, sets isSpining, draws the reward from the manager and
 * starts StartSpin. That coroutine turns the result into three stop offsets, then loops frame by
 * frame: StopStep advances the stopping state and ShowReel writes the texture offsets. A win
 * closes this pop and opens the dice reward pop, which reads its reward from the manager; a loss
 * clears isSpining and lets WaitShowNothanks reveal the way out. OnEnter must run before a new
 * showing is played, since it restores the free spin and clears isSpining.
 */
using System.Collections;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Games.Slots;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Dice;

/// <summary>
/// The dice slots pop: three reels, a free first spin and video spins after it. The outcome is drawn before the
/// reels move: a win stops all three reels on the won amount and hands over to the dice reward pop, which pays it;
/// a loss stops them on symbols that are never all three the same, and a decline text fades in.
/// </summary>
public sealed class MG_PopPanel_DiceSlots : MG_UIBase, IClosablePanel
{
    public const string mat_mainTex_Key = "_MainTex";
    public const string ReelPath = "MG_Strips/MG_Strip_DiceSlots";

    /// <summary>Vertical reel offset that centres each symbol, in table order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, float>> dic_name_offsetY = new KeyValuePair<string, float>[]
    {
        new("Cash5", 0.848f),
        new("Gold5000", 0.748f),
        new("Cash100", 0.648f),
        new("Gold10000", 0.548f),
        new("Cash50", 0.448f),
        new("Gold1000", 0.348f),
        new("Cash10", 0.248f),
        new("Gold500", 0.148f),
        new("Cash25", 0.048f),
        new("7", 0.948f),
    };

    /// <summary>
    /// Built from dic_name_offsetY, so it must stay declared below it: static fields initialise in
    /// textual order. A duplicate key in the table would make ToDictionary throw when the type
    /// initialises.
    /// </summary>
    private static readonly Dictionary<string, float> OffsetByKey = dic_name_offsetY.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);

    /// <summary>The "7" symbol, shown at rest and on losing spins only.</summary>
    public const float SevenOffset = 0.948f;

    public Button btn_Spin = null!;
    public SceneObject NoAdSpin = null!;
    public SceneObject go_adicon = null!;
    public RectTransform rect_spin = null!;
    public Image img_L = null!;
    public Image img_M = null!;
    public Image img_R = null!;
    public MG_Slots_ButtonAnimation _ButtonAnimation = null!;
    public Text text_nothanks = null!;

    public float finalOffsetX;
    /// <summary>
    /// Set before the draw and held until a loss has been shown. A win leaves it set through
    /// closing, which keeps the buttons dead and steers OnExit; the next OnEnter clears it.
    /// </summary>
    public bool isSpining;
    /// <summary>
    /// Zero means a loss. Any other value is joined to "Gold" or "Cash" to find the symbol, so it
    /// must match an amount in the offset table.
    /// </summary>
    public int rewardNum;
    public bool rewardIsGold;
    /// <summary>
    /// False for the first spin after entry, then true until the pop is entered again, so later
    /// taps go through a video.
    /// </summary>
    public bool needAd;
    public int clickTime;

    // State of one spin, reel by reel.
    public Material? mt_L, mt_M, mt_R;
    public float endOffsetY_L, endOffsetY_M, endOffsetY_R;
    /// <summary>
    /// Measured on timer, which gains 2 per second of game time: 2, 3 and 4 mean that the reels
    /// begin to stop after 1, 1.5 and 2 seconds, left to right.
    /// </summary>
    public float spinTime_L = 2, spinTime_M = 3, spinTime_R = 4;
    public float startOffsetY_L, startOffsetY_M, startOffsetY_R;
    public float backSpeed_L = 0.005f, backSpeed_M = 0.005f, backSpeed_R = 0.005f;
    /// <summary>
    /// Despite the name, a distance: ShowReel adds it to the end offset while the reel settles.
    /// With an end of 0.848 and a value of 0.01, the reel stands at 0.858.
    /// </summary>
    public float backTimer_L, backTimer_M, backTimer_R;
    public bool stop_L, stop_M, stop_R;
    public bool back_L, back_M, back_R;
    public float timer;
    public AudioSource? as_Spin;

    private Button? nothanksButton;
    /// <summary>Esc takes "No thanks" once it has faded in.</summary>
    public Button? CloseButton => nothanksButton;
    private FrameSteps steps;

    private static MG_Manager Manager => MG_Manager.Instance;

    /// <summary>The reel offset of a symbol key, or null when the key is not on the reel.</summary>
    public static float? OffsetOf(string key) => OffsetByKey.TryGetValue(key, out var v) ? v : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        btn_Spin?.OnClick.AddListener(OnSpinButtonClick);
        nothanksButton = text_nothanks?.GetComponent<Button>();
        nothanksButton?.OnClick.AddListener(OnNothanksClick);
        finalOffsetX = 0;
        var reel = Assets.LoadTexture(ReelPath);
        // A texture already set on a reel is kept; the loaded strip only fills an empty one.
        foreach (var img in Reels())
            if (img != null) img.Material.MainTexture ??= reel;
        // The two callbacks shift the free label and the ad icon together between heights 10 and
        // 31, leaving their x positions alone, so they follow the button's animation.
        _ButtonAnimation?.Init(
            () =>
            {
                SetLocal(NoAdSpin, 0, 10);
                SetLocal(go_adicon, -47, 10);
            },
            () =>
            {
                SetLocal(NoAdSpin, 0, 31);
                SetLocal(go_adicon, -47, 31);
            });
    }

    private Image?[] Reels() => new Image?[] { img_L, img_M, img_R };

    private static void SetLocal(SceneObject? o, float x, float y)
    {
        if (o != null) o.Rect.LocalPosition = new Vector3(x, y, o.Rect.LocalZ);
    }

    public override IEnumerator OnEnter()
    {
        clickTime = 0;
        isSpining = false;
        needAd = false;
        go_adicon?.SetActive(false);
        NoAdSpin?.SetActive(true);
        if (rect_spin != null) rect_spin.LocalPosition = new Vector3(0, 4, rect_spin.LocalZ);
        // All three reels rest on "7", a line-up that a spin cannot produce: no prize uses that
        // symbol and a loss never shows three alike.
        foreach (var img in Reels())
            if (img != null) img.Material.MainTextureOffset = new Vector2(finalOffsetX, SevenOffset);
        if (text_nothanks != null) text_nothanks.Color = new Color(1, 1, 1, 0);
        // The alpha of 0 only hides the text; the button is disabled too, so that it cannot be
        // taken before a loss has faded it in.
        if (nothanksButton != null) nothanksButton.Interactable = false;
        yield return PopAnimation.PopIn(this);
    }

    public override IEnumerator OnExit()
    {
        yield return PopAnimation.PopOut(this);
        // After a win isSpining is still true, so the gift check is skipped here and left to the
        // reward pop's own exit, and game changing is allowed at once. After a decline OpenDueGift
        // runs, and canChangeGame is set here only if it returns false.
        if (isSpining || !MG_GamePanel_Dice.OpenDueGift(Manager)) Manager.canChangeGame = true;
    }

    public override void OnPause() { }
    public override void OnResume() { }

    // ---- buttons -----------------------------------------------------------------------------

    public void OnSpinButtonClick()
    {
        Manager.Play_ButtonClick();
        if (isSpining) return;
        if (needAd)
        {
            clickTime += 1;
            Manager.ShowRV(OnSpinAdCallback, clickTime, "dice slots extra spin");
            return;
        }
        // Marks the free spin as used before the reels start and swaps the free label for the ad
        // icon, moving the button content right to make room.
        needAd = true;
        NoAdSpin?.SetActive(false);
        go_adicon?.SetActive(true);
        if (rect_spin != null) rect_spin.LocalPosition = new Vector3(26, 4, rect_spin.LocalZ);
        isSpining = true;
        rewardNum = Manager.Random_DiceSlotsReward(out rewardIsGold);
        StopRoutine("StartSpin");
        StartRoutine("StartSpin", StartSpin());
    }

    public void OnSpinAdCallback()
    {
        // Drops a reward callback that arrives during a spin or after a win, which would otherwise
        // redraw the reward while the reels are moving towards the earlier one.
        if (isSpining) return;
        clickTime = 0;
        isSpining = true;
        rewardNum = Manager.Random_DiceSlotsReward(out rewardIsGold);
        StopRoutine("StartSpin");
        StartRoutine("StartSpin", StartSpin());
    }

    public void OnNothanksClick()
    {
        if (!isSpining) OnPopAdCallback();
    }

    public void OnPopAdCallback() => MG_UIManager.Instance.ClosePopPanelAsync(MG_PopPanelType.DiceSlotsPanel);

    // ---- spin --------------------------------------------------------------------------------

    public IEnumerator StartSpin()
    {
        mt_L = img_L?.Material;
        mt_M = img_M?.Material;
        mt_R = img_R?.Material;
        endOffsetY_L = endOffsetY_M = endOffsetY_R = 0;

        if (rewardNum == 0)
        {
            int n = dic_name_offsetY.Count;
            int a = Rng.Range(0, n);
            int b = Rng.Range(0, n);
            int c;
            // Only a matching first pair can end in three alike, so only then is the third redrawn
            // until it differs. With a = b = 2, c may be anything but 2; with a = 2 and b = 5, c
            // is free and may repeat either.
            if (a == b)
            {
                do c = Rng.Range(0, n);
                while (c == a);
            }
            else c = Rng.Range(0, n);
            endOffsetY_L = dic_name_offsetY[a].Value;
            endOffsetY_M = dic_name_offsetY[b].Value;
            endOffsetY_R = dic_name_offsetY[c].Value;
        }
        else
        {
            // A gold win of 5000 gives "Gold5000", whose offset 0.748 is used for all three reels.
            string key = (rewardIsGold ? "Gold" : "Cash") + rewardNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var offset = OffsetOf(key);
            if (offset == null)
            {
                Log.Error("Get MG_DiceSlotsRewardOffsetY Error : key is not exist in dict. key : " + key);
                // Releases the buttons before leaving, because no reel has started and the loop
                // that normally ends the spin will not run.
                isSpining = false;
                yield break;
            }
            endOffsetY_L = endOffsetY_M = endOffsetY_R = offset.Value;
        }

        spinTime_L = 2;
        spinTime_M = 3;
        spinTime_R = 4;
        timer = 0;
        backSpeed_L = backSpeed_M = backSpeed_R = ReelMotion.StartBackSpeed;
        backTimer_L = backTimer_M = backTimer_R = 0;
        // Scrolling starts from where each reel now stands, so the first frame does not jump:
        // 0.948 on the first spin, the last stop on later ones.
        startOffsetY_L = mt_L?.MainTextureOffset.Y ?? 0;
        startOffsetY_M = mt_M?.MainTextureOffset.Y ?? 0;
        startOffsetY_R = mt_R?.MainTextureOffset.Y ?? 0;
        stop_L = stop_M = stop_R = false;
        back_L = back_M = back_R = false;
        as_Spin = Manager.Play_SpinSlots();
        yield return null;

        steps.Reset();
        while (true)
        {
            // The reels scroll by the frame time; their stop times and the overshoot run on 1/60 s steps of game
            // time, so that they stop alike at any frame rate.
            float dt = Time.DeltaTime;
            startOffsetY_L += ReelMotion.ScrollSpeed * dt;
            startOffsetY_M += ReelMotion.ScrollSpeed * dt;
            startOffsetY_R += ReelMotion.ScrollSpeed * dt;
            // Runs as many fixed steps as the frame has covered, possibly none. Reels that have
            // stopped are skipped, so their settled state is not advanced again.
            for (int n = steps.Advance(dt); n > 0; n--)
            {
                timer += 2 * (float)FrameSteps.Step;
                if (!stop_L) StopStep(spinTime_L, ref backSpeed_L, ref backTimer_L, ref back_L, ref stop_L);
                if (!stop_M) StopStep(spinTime_M, ref backSpeed_M, ref backTimer_M, ref back_M, ref stop_M);
                if (!stop_R) StopStep(spinTime_R, ref backSpeed_R, ref backTimer_R, ref back_R, ref stop_R);
            }
            ShowReel(mt_L, spinTime_L, startOffsetY_L, endOffsetY_L, backTimer_L, stop_L);
            ShowReel(mt_M, spinTime_M, startOffsetY_M, endOffsetY_M, backTimer_M, stop_M);
            ShowReel(mt_R, spinTime_R, startOffsetY_R, endOffsetY_R, backTimer_R, stop_R);
            if (stop_L && stop_M && stop_R) break;
            yield return null;
        }

        as_Spin?.Stop();
        as_Spin = null;
        // Leaves the stopped symbols in view for half a second before the pop changes.
        yield return GameWait.Seconds(0.5f);
        if (rewardNum != 0)
        {
            MG_UIManager.Instance.ClosePopPanelAsync(MG_PopPanelType.DiceSlotsPanel);
            MG_UIManager.Instance.ShowPopPanelAsync(MG_PopPanelType.DiceRewardPanel);
        }
        else
        {
            isSpining = false;
            StopRoutine("WaitShowNothanks");
            StartRoutine("WaitShowNothanks", WaitShowNothanks());
        }
    }

    /// <summary>One step of one reel's stop, once its time is up: a little past its symbol, then back onto it.</summary>
    private void StopStep(float spinTime, ref float backSpeed, ref float backTimer, ref bool back, ref bool stop)
    {
        if (timer < spinTime) return;
        if (ReelMotion.StopStep(ref backSpeed, ref backTimer, ref back)) stop = true;
    }

    /// <summary>Shows a reel: scrolling until its time, then its symbol and the distance it has run past it.</summary>
    private void ShowReel(Material? mt, float spinTime, float scroll, float end, float backTimer, bool stop)
    {
        // The stopped case must come first, since timer is past spinTime by then as well. It shows
        // the exact end offset and ignores whatever backTimer still holds.
        if (stop) SetOffset(mt, end);
        else if (timer < spinTime) SetOffset(mt, scroll);
        else SetOffset(mt, end + backTimer);
    }

    private void SetOffset(Material? mt, float y)
    {
        if (mt != null) mt.MainTextureOffset = new Vector2(finalOffsetX, y);
    }

    /// <summary>Fades the decline text in over half a second and makes it clickable.</summary>
    public IEnumerator WaitShowNothanks()
    {
        // Visible text means an earlier loss already started the fade, so there is nothing to
        // repeat; it stays visible through later spins, when OnNothanksClick refuses the tap.
        if (text_nothanks == null || text_nothanks.Color.A > 0) yield break;
        while (text_nothanks.Color.A < 1)
        {
            var c = text_nothanks.Color;
            // Two units of alpha per second: a 0.02 s frame adds 0.04, so the fade takes 25 such
            // frames. Colour channels are already at 1 and are held there by the clamp.
            float d = 2 * Time.DeltaTime;
            text_nothanks.Color = new Color(Math.Min(1, c.R + d), Math.Min(1, c.G + d), Math.Min(1, c.B + d), Math.Min(1, c.A + d));
            if (text_nothanks.Color.A < 1) yield return null;
        }
        text_nothanks.Color = Color.White;
        if (nothanksButton != null) nothanksButton.Interactable = true;
    }
}
