using System.Collections;
using System.Globalization;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;
using MiniGameHub.UI;

namespace MiniGameHub.Games.Wheel;

/// <summary>
/// The prize wheel: twelve segments from the wheel configuration, a spin that costs one wheel ticket, the winning
/// segment drawn before the wheel turns, a fast turn for 0.6 s, a landing on the drawn segment with a short overshoot
/// and swing-back, the pointer's blink and the payout through a reward pop. Every third spin locks the wheel for a
/// minute (a rewarded video lifts it); without tickets a lock counts down to the end of the hour.
/// <para>
/// The overshoot and the swing-back change their speed by fixed amounts per step; they are stepped 60 times per
/// second of game time, whatever the frame rate, so the wheel follows the same path and stops exactly on its end
/// angle at 20, 60 or 144 frames per second.
/// </para>
/// <para>
/// The pop-up queue pauses and resumes only the front-most pop or the menu panel, never a game panel, so the wheel
/// follows <see cref="MG_UIManager.PopStackShownChanged"/>: the first pop opening calls <see cref="OnPause"/>, the
/// last one closing <see cref="OnResume"/>.
/// </para>
/// </summary>
public sealed class MG_PopPanel_Wheel : MG_UIBase, IMainButtonPanel
{
    public const string SpinRoutine = "WaitRoateEnd";
    public const string UnlockRoutine = "WaitForUnlock";
    public const string UnlockAdDescription = "wheel unlock";
    public const string NoTicketTip = "You have no ticket.";
    public const string NothingWonTip = "No prize this time. Try again!";
    public const string SpinLabel = "SPIN";
    public const string SpeedUpLabel = "SPEED UP";
    public const string LockPrefix = NumberTexts.UnlockPrefix;
    public const string ConfigMismatchError = "Config MG_Wheel Reward Error : config file is not matched in wheel.";
    public const string BgPath = "MG_GamePanel_BG/MG_GamePanel_BG0";

    /// <summary>Degrees one segment spans.</summary>
    public const float SegmentDegrees = 30f;
    public const float SpinSeconds = 0.6f;
    public const float SpinSpeed = 800f;
    public const float SwingSpeed = 300f;
    public const float OvershootSlowdown = 40f;
    public const float SwingBackSpeedup = 20f;
    /// <summary>The swing-back stops (on the end angle exactly) once it is closer than this to the end angle.</summary>
    public const float LandingWindow = 2f;
    public const float BlinkSeconds = 0.3f;
    public const int LockEvery = 3;
    public static readonly Vector3 SpeedUpTextPosition = new(55, 0, 0);

    /// <summary>The sprite of each reward type in the wheel atlas, by <see cref="MG_Wheel_RewardType"/>.</summary>
    public static readonly string[] RewardSpriteNames =
    {
        "MG_Sprite_Wheel_Gold", "MG_Sprite_Wheel_Cash", "MG_Sprite_Wheel_Scratch",
        "MG_Sprite_Wheel_Gift", "MG_Sprite_Wheel_Amazon", "MG_Sprite_Wheel_WheelTicket",
    };

    // ---- widgets from the template ----------------------------------------------------------------

    public Image[] img_AllIcons = Array.Empty<Image>();
    public Text[] text_AllTexts = Array.Empty<Text>();
    /// <summary>Per segment, the dollar tag a cash segment shows under its "x" amount (hundredths of a dollar).</summary>
    public Text[] text_CashTags = Array.Empty<Text>();
    public RectTransform rect_wheel = null!;
    /// <summary>The winning segment's glow, flashed as the wheel lands.</summary>
    public WinFlash? go_SegmentGlow;
    public Image img_midhandle = null!;
    public Button btn_Speedup = null!;

    /// <summary>Space or Enter spins the wheel.</summary>
    public Button? MainButton => btn_Speedup;

    public Text text_speedup = null!;
    public RectTransform? rect_speedup;
    public SceneObject go_adicon = null!;
    public SceneObject go_lock = null!;
    public Text text_locktime = null!;
    public Text text_wheelticket = null!;
    public Button btn_Close = null!;
    public Sprite?[] rewardIcons = new Sprite?[(int)MG_Wheel_RewardType.TypeNum];

    // ---- state -----------------------------------------------------------------------------------

    public readonly Dictionary<int, Sprite?> dic_type_sprite = new();
    public MG_Wheel_RewardType[] _Wheel_RewardTypes = Array.Empty<MG_Wheel_RewardType>();
    public int[] _Wheel_RewardNums = Array.Empty<int>();
    public SpriteAtlas? WheelAtlas;

    public bool isRotating;
    public int rewardIndex = -1;
    public int clickTime;
    public bool isAdLock;
    /// <summary>The lock shown because the player has no ticket (its countdown runs to the end of the hour).</summary>
    public bool isTicketLock;

    private AudioSource? spinSound;
    private bool coveredByPop;
    /// <summary>What the running spin owes, recorded when its ticket was spent.</summary>
    private MG_Manager.OwedReward? owedReward;
    private readonly MinuteLock minuteLock = new(LockEvery,
        () => MG_SaveManager.WheelTotalPlayTimes,
        () => MG_SaveManager.WheelLockTimeIndex, v => MG_SaveManager.WheelLockTimeIndex = v,
        () => MG_SaveManager.WheelLastLockDate, v => MG_SaveManager.WheelLastLockDate = v, newLockOnAnyOtherIndex: true);

    private static MG_Manager Manager => MG_Manager.Instance;
    private static MG_UIManager? UIManager => MG_UIManager.Instance;

    // ---- creation ------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        btn_Speedup?.OnClick.AddListener(OnSpinClick);
        btn_Close?.OnClick.AddListener(OnCloseClick);

        if (text_wheelticket != null) UIManager?.MenuPanel?.RegisterFlyTarget(MG_MenuFlyTarget.WheelTicket, text_wheelticket.Rect);

        rect_speedup = text_speedup?.Rect;
        WheelAtlas = UIManager?.GetSpriteAtlas((int)MG_GamePanelType.WheelPanel);
        for (int t = 0; t < (int)MG_Wheel_RewardType.TypeNum; t++)
        {
            rewardIcons[t] ??= Ui.Sprite(WheelAtlas, RewardSpriteNames[t]);
            dic_type_sprite[t] = rewardIcons[t];
        }

        _Wheel_RewardTypes = Manager?.Get_Config_WheelReward(out _Wheel_RewardNums) ?? Array.Empty<MG_Wheel_RewardType>();
        if (img_AllIcons.Length == text_AllTexts.Length && text_AllTexts.Length == _Wheel_RewardTypes.Length)
        {
            for (int i = 0; i < _Wheel_RewardTypes.Length; i++)
            {
                if (img_AllIcons[i] != null && dic_type_sprite.TryGetValue((int)_Wheel_RewardTypes[i], out var sprite)) img_AllIcons[i].Sprite = sprite;
                if (text_AllTexts[i] != null) text_AllTexts[i].Value = "x" + GetShowNumString(_Wheel_RewardNums[i]);
                if (i < text_CashTags.Length && text_CashTags[i] != null && Manager != null)
                {
                    bool cash = _Wheel_RewardTypes[i] == MG_Wheel_RewardType.Cash;
                    text_CashTags[i].Owner.Parent!.SetActive(cash);
                    if (cash) text_CashTags[i].Value = "$" + Manager.Get_CashShowText(_Wheel_RewardNums[i]);
                }
            }
        }
        else Log.Error(ConfigMismatchError);

        if (UIManager != null)
        {
            UIManager.PopStackShownChanged += OnPopStackShownChanged;
            coveredByPop = UIManager.IsPopShown;
        }
    }

    protected override void OnDestroyed()
    {
        if (UIManager != null) UIManager.PopStackShownChanged -= OnPopStackShownChanged;
        StopSpinSound();
    }

    /// <summary>
    /// The amount text: plain decimal, with "," before the last three digits from 1000 to 999999 (1500 is 1,500);
    /// other amounts have no separator (999 and 1000000 stay as they are).
    /// </summary>
    public static string GetShowNumString(int num)
    {
        string digits = num.ToString(CultureInfo.InvariantCulture);
        if (num < 1000 || num > 999999) return digits;
        return digits[..^3] + "," + digits[^3..];
    }

    /// <summary>
    /// The wheel's angle (degrees, counter-clockwise, in [0, 360)) that brings segment <paramref name="index"/> under
    /// the pointer: −90 − 30·index. A draw that found no segment (−1) stops on the line between segments 0 and 11, so
    /// that no prize stands under the pointer.
    /// </summary>
    public static float EndAngle(int index) =>
        index < 0 ? Wrap(-90f + SegmentDegrees / 2f) : Wrap(-SegmentDegrees * index - 90f);

    /// <summary>An angle reduced into [0, 360); a negative zero (−360 % 360) comes out as 0, so that it never reads "-0.00".</summary>
    public static float Wrap(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0) r += 360f;
        return r >= 360f || r == 0f ? 0f : r;
    }

    /// <summary>The signed difference a − b reduced into [−180, 180).</summary>
    public static float SignedDelta(float a, float b)
    {
        float d = Wrap(a - b);
        return d >= 180f ? d - 360f : d;
    }

    // ---- panel life ----------------------------------------------------------------------------------

    public override IEnumerator OnEnter()
    {
        // Back on a wheel still spinning (the hub switched away mid-spin): the spin keeps its highlight and checks
        // the lock itself when it has paid.
        if (!isRotating)
        {
            SetHighlight(0f);
            go_SegmentGlow?.Hide();
        }
        UpdateWheelTicketShow();
        if (!isRotating) CheckLock();
        ShowCloseButton(!coveredByPop);
        if (canvasGroup != null)
        {
            canvasGroup.BlocksRaycasts = true;
            canvasGroup.Alpha = 0.8f;
        }
        yield return null;
        if (Owner.ChildCount > 1) Owner.GetChild(1).Rect.LocalScale = Vector3.One;
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1f;
            canvasGroup.Interactable = true;
        }
    }

    public override IEnumerator OnExit()
    {
        if (canvasGroup != null) canvasGroup.Interactable = false;
        yield return null;
        UIManager?.UpdateWheelRP();
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.BlocksRaycasts = false;
        }
    }

    /// <summary>A pop-up came over the wheel: the close button hides.</summary>
    public override void OnPause() => ShowCloseButton(false);

    /// <summary>The last pop-up over the wheel closed: the close button shows again.</summary>
    public override void OnResume() => ShowCloseButton(true);

    private void OnPopStackShownChanged(bool shown)
    {
        coveredByPop = shown;
        if (shown) OnPause();
        else OnResume();
    }

    /// <summary>
    /// The close button, and the lock's countdown with it: a pop over the wheel (the no-ticket tip among them) is the
    /// one message on screen, with no "Unlock after" showing beside or behind it.
    /// </summary>
    private void ShowCloseButton(bool shown)
    {
        btn_Close?.Owner.SetActive(shown);
        text_locktime?.Owner.SetActive(shown);
    }

    /// <summary>The close button: back to the dice board, through the hub so that its bar follows.</summary>
    public void OnCloseClick()
    {
        if (isRotating)
        {
            Manager?.Play_ButtonClick();
            return;
        }
        var menu = UIManager?.MenuPanel;
        if (menu != null) menu.OnDiceButtonClick();
        else
        {
            Manager?.Play_ButtonClick();
            UIManager?.ShowGamePanel(MG_GamePanelType.DicePanel);
        }
    }

    // ---- tickets -------------------------------------------------------------------------------------

    /// <summary>
    /// Shows the ticket count. Tickets that arrive while the no-ticket lock is up (won on the last ticket's spin and
    /// claimed in its pop) lift that lock at once instead of at the end of the hour.
    /// </summary>
    public void UpdateWheelTicketShow()
    {
        int tickets = Manager?.Get_Save_WheelTickets() ?? 0;
        ShowTickets(tickets);
        if (isTicketLock && tickets > 0 && !isRotating) CheckLock();
    }

    private void ShowTickets(int tickets)
    {
        if (text_wheelticket != null) text_wheelticket.Value = NumberTexts.Of(tickets);
    }

    // ---- spin ----------------------------------------------------------------------------------------

    public void OnSpinClick()
    {
        var m = Manager;
        if (m == null) return;
        m.Play_ButtonClick();
        if (isRotating) return;
        if (isAdLock)
        {
            clickTime++;
            m.ShowRV(AdCallback, clickTime, UnlockAdDescription);
            return;
        }
        if (m.Get_Save_WheelTickets() <= 0)
        {
            m.Show_PopTipsPanel(NoTicketTip, 1f);
        }
        else
        {
            isRotating = true;
            if (btn_Speedup != null) btn_Speedup.ShowsDisabled = true;
            // The hub's tabs and pop buttons wait for the spin, as they wait for a roll or a slot spin: the prize
            // pop it ends in opens over the wheel.
            m.canChangeGame = false;
            rewardIndex = m.Random_WheelReward();
            m.Add_Save_WheelTickets(-1);
            // The segment is owed from the frame that spends the ticket, so that a game ended mid-spin loses nothing.
            owedReward = OwedFor(rewardIndex);
            if (owedReward is { } owed) m.Owe_PopReward(owed);
            StopRoutine(SpinRoutine);
            StartRoutine(SpinRoutine, WaitRoateEnd());
        }
        // Every tap that reaches here counts toward the prize draw's wheel task, a tap without a ticket too.
        var record = LD_Save.Get_LD_Data();
        LD_Data.Count(ref record.wheelCount);
        LD_Save.Save_LD_Data(record);
    }

    /// <summary>
    /// The spin: 0.6 s of fast clockwise turning, then the wheel is put on its end angle E, overshoots clockwise
    /// (the swing speed drops by 40 a step) and swings back (it grows by 20 a step) until it is within 2 degrees of E,
    /// where it stops on E exactly. The steps run 60 times per second of game time (<see cref="FrameSteps"/>): a slow
    /// frame runs several, a fast one may run none. Then the pointer blinks and the segment is paid.
    /// </summary>
    public IEnumerator WaitRoateEnd()
    {
        SetHighlight(0f);
        go_SegmentGlow?.Hide();
        int index = rewardIndex;
        float end = EndAngle(index);
        float spinTime = SpinSeconds;
        float swingSpeed = SwingSpeed;
        spinSound = Manager?.Play_SpinSlots();

        while (true)
        {
            yield return null;
            float dt = Time.DeltaTime;
            spinTime -= dt;
            if (spinTime <= 0) break;
            Turn(-SpinSpeed * dt);
        }

        SetAngle(end);
        var steps = new FrameSteps();
        const float step = (float)FrameSteps.Step;
        bool back = false, stopped = false;
        while (!stopped)
        {
            yield return null;
            for (int n = steps.Advance(Time.DeltaTime); n > 0 && !stopped; n--)
            {
                if (!back)
                {
                    swingSpeed -= OvershootSlowdown;
                    Turn(-swingSpeed * step);
                    if (swingSpeed <= 0) back = true;
                    continue;
                }
                swingSpeed += SwingBackSpeedup;
                Turn(swingSpeed * step);
                // Coming back from the clockwise overshoot the wheel is below E; it stops once within the window,
                // and (should a step ever be wider than the window) once it has reached or passed E.
                if (SignedDelta(CurrentAngle, end) > -LandingWindow)
                {
                    SetAngle(end);
                    stopped = true;
                }
            }
        }

        Log.Info("Wheel landed : segment " + index.ToString(CultureInfo.InvariantCulture) + " at "
            + CurrentAngle.ToString("0.00", CultureInfo.InvariantCulture) + " degrees.");
        StopSpinSound();

        if (index >= 0)
        {
            Celebrate(index);
            SetHighlight(1f);
            yield return GameWait.Seconds(BlinkSeconds);
            SetHighlight(0f);
            yield return GameWait.Seconds(BlinkSeconds);
            SetHighlight(1f);
            yield return GameWait.Seconds(BlinkSeconds);
        }
        OnIntersititialCallback();
    }

    /// <summary>
    /// The wheel has landed on segment <paramref name="index"/>: its glow is turned onto it and flashes while the
    /// pointer blinks, and a big win (cash, or the dice game's special token, Amazon) bursts with a fanfare.
    /// </summary>
    private void Celebrate(int index)
    {
        if (go_SegmentGlow != null)
        {
            go_SegmentGlow.Rect.Rotation = WheelTemplate.SegmentAngle(index) - 90f;
            go_SegmentGlow.Play(3 * BlinkSeconds);
        }
        if (index < _Wheel_RewardTypes.Length && _Wheel_RewardTypes[index] is MG_Wheel_RewardType.Cash or MG_Wheel_RewardType.Amazon)
            Manager?.Play_BigWin();
    }

    /// <summary>Pays the drawn segment by its type and amount, then recomputes the lock and ends the spin.</summary>
    public void OnIntersititialCallback()
    {
        var m = Manager;
        int i = rewardIndex;
        if (m != null && i >= 0 && i < _Wheel_RewardTypes.Length && i < _Wheel_RewardNums.Length)
        {
            var owed = owedReward ?? OwedFor(i);
            owedReward = null;
            if (owed is { } reward) m.Request_OwedPopReward(reward);
            else Log.Error("Pay MG_Wheel Reward Error : segment " + i + " has no reward type " + (int)_Wheel_RewardTypes[i] + ".");
        }
        else
        {
            // The draw found no segment: the spin ends without a payout and the player is told so.
            m?.Show_PopTipsPanel(NothingWonTip, 1f);
        }
        CheckLock();
        isRotating = false;
        if (btn_Speedup != null) btn_Speedup.ShowsDisabled = false;
        if (m != null) m.canChangeGame = true;
    }

    /// <summary>
    /// The pop that pays segment <paramref name="i"/>: the double pop with its type and amount (Gold, Scratch, Amazon,
    /// WheelTicket), the cash pop (Cash) or the extra reward pop, drawn when it is asked for (Gift); null for no segment.
    /// </summary>
    private MG_Manager.OwedReward? OwedFor(int i)
    {
        if (i < 0 || i >= _Wheel_RewardTypes.Length || i >= _Wheel_RewardNums.Length) return null;
        int num = _Wheel_RewardNums[i];
        return _Wheel_RewardTypes[i] switch
        {
            MG_Wheel_RewardType.Gold => MG_Manager.OwedReward.Double(MG_PopDoublePanel_RewardType.Gold, num),
            MG_Wheel_RewardType.Cash => MG_Manager.OwedReward.Cash(num),
            MG_Wheel_RewardType.Scratch => MG_Manager.OwedReward.Double(MG_PopDoublePanel_RewardType.Scratch, num),
            MG_Wheel_RewardType.Gift => MG_Manager.OwedReward.ExtraDraw,
            MG_Wheel_RewardType.Amazon => MG_Manager.OwedReward.Double(MG_PopDoublePanel_RewardType.Amazon, num),
            MG_Wheel_RewardType.WheelTicket => MG_Manager.OwedReward.Double(MG_PopDoublePanel_RewardType.WheelTicket, num),
            _ => null,
        };
    }

    // ---- lock ------------------------------------------------------------------------------------------

    /// <summary>
    /// Without a ticket: the lock with a countdown to the end of the hour (the spin button stays a plain spin, whose
    /// tap says there is no ticket). Otherwise the one-minute lock after every third spin, kept across restarts.
    /// </summary>
    public void CheckLock()
    {
        var m = Manager;
        if (m == null) return;
        var now = Clock.Now;
        int tickets = m.Get_Save_WheelTickets();
        ShowTickets(tickets);
        if (tickets <= 0)
        {
            isTicketLock = true;
            // The video lifts only the third-spin lock; it cannot give tickets, so it is not offered here.
            isAdLock = false;
            SetSpinButton(false);
            go_lock?.SetActive(true);
            int seconds = SecondsToEndOfHour(now);
            StopRoutine(UnlockRoutine);
            StartRoutine(UnlockRoutine, seconds > 0 ? WaitForUnlock(seconds) : WaitForHourEnd());
            return;
        }
        isTicketLock = false;
        btn_Speedup?.Owner.SetActive(true);

        var state = minuteLock.Check();
        bool locked = state.Locked;
        if (locked) RestartUnlock(state.SecondsLeft);
        isAdLock = locked;
        if (!locked) StopRoutine(UnlockRoutine);
        go_lock?.SetActive(locked);
        SetSpinButton(locked);
    }

    /// <summary>
    /// Seconds left in the hour minus one: (59 − minute) × 60 + (59 − second); 0 in the hour's last second.
    /// </summary>
    public static int SecondsToEndOfHour(DateTime now) => (59 - now.Minute) * 60 + (59 - now.Second);

    /// <summary>
    /// The hour's last second, where the countdown computes 0: a countdown of 0 would check the lock again at once,
    /// find 0 again and never end. It shows 00:00 for that second and checks the lock at the full hour instead
    /// (which also sees the tickets of a new day).
    /// </summary>
    public IEnumerator WaitForHourEnd()
    {
        if (text_locktime != null) text_locktime.Value = LockText(0);
        yield return GameWait.Seconds(1f);
        CheckLock();
    }

    private void RestartUnlock(int seconds)
    {
        StopRoutine(UnlockRoutine);
        StartRoutine(UnlockRoutine, WaitForUnlock(seconds));
    }

    /// <summary>
    /// Counts the lock down a second of game time at a time (the third-spin lock shows what is left of it), then
    /// checks the lock again.
    /// </summary>
    public IEnumerator WaitForUnlock(int seconds)
    {
        while (true)
        {
            if (seconds <= 0)
            {
                CheckLock();
                yield break;
            }
            if (text_locktime != null) text_locktime.Value = LockText(seconds);
            yield return GameWait.Seconds(1f);
            seconds = isAdLock ? minuteLock.Check().SecondsLeft : seconds - 1;
        }
    }

    /// <summary>"Unlock after MM:SS", with MM = (seconds mod 3600) / 60 and SS = seconds mod 60.</summary>
    public static string LockText(int seconds) => NumberTexts.UnlockAfter(seconds);

    /// <summary>The unlock video was watched: the lock's start moves an hour back and the lock is checked again.</summary>
    public void AdCallback()
    {
        clickTime = 0;
        minuteLock.Lift();
        StopRoutine(UnlockRoutine);
        CheckLock();
    }

    /// <summary>
    /// The spin button: "SPEED UP" beside the video icon while the one-minute lock is on, "SPIN" centred otherwise.
    /// </summary>
    private void SetSpinButton(bool locked)
    {
        if (go_adicon != null && go_adicon.ActiveSelf != locked) go_adicon.SetActive(locked);
        if (text_speedup != null)
        {
            text_speedup.Owner.SetActive(true);
            text_speedup.Value = locked ? SpeedUpLabel : SpinLabel;
        }
        if (rect_speedup != null) rect_speedup.LocalPosition = locked ? SpeedUpTextPosition : Vector3.Zero;
    }

    // ---- helpers --------------------------------------------------------------------------------------

    /// <summary>The wheel's angle in [0, 360).</summary>
    public float CurrentAngle => rect_wheel != null ? Wrap(rect_wheel.Rotation) : 0f;

    private void Turn(float degrees)
    {
        if (rect_wheel != null) rect_wheel.Rotation = Wrap(rect_wheel.Rotation + degrees);
    }

    private void SetAngle(float degrees)
    {
        if (rect_wheel != null) rect_wheel.Rotation = degrees;
    }

    private void SetHighlight(float alpha)
    {
        if (img_midhandle != null) img_midhandle.Color = new Color(1f, 1f, 1f, alpha);
    }

    private void StopSpinSound()
    {
        if (spinSound == null) return;
        spinSound.Stop();
        spinSound = null;
    }
}
