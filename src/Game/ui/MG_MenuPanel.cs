using System.Collections;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.UI;

/// <summary>
/// The hub that stays over every mini-game: the gold, cash and special-token counters, the four game buttons with
/// their badges and selection marker, the settings, sign-in, shop and phone buttons, and the landing spots of flying
/// rewards with the pulse that redraws a counter when an icon lands.
/// </summary>
public sealed class MG_MenuPanel : MG_UIBase
{
    public const string NewMenuAtlasPath = Ui.MenuItemAtlas;
    public const string ExpandRoutineName = "ExpandTarget";
    public const float TallTopBarY = -87f;

    public static readonly Color SelectedLabelColor = new(1f, 1f, 1f, 1f);
    public static readonly Color UnselectedLabelColor = new(0.5882353f, 0.69411767f, 0.7019608f, 1f);

    // ---- widgets from the template ----------------------------------------------------------------

    public Button btn_Setting = null!;
    public Button btn_Sign = null!;
    public Button btn_Scratch = null!;
    public Button btn_Dice = null!;
    public Button btn_Slots = null!;
    public Button btn_Wheel = null!;
    public Button btn_Gold = null!;
    public Button btn_Cash = null!;
    public Button btn_SpecialToken = null!;
    public Button btn_Phone = null!;
    /// <summary>Opens the exchange shop.</summary>
    public Button btn_Shop = null!;

    public Text text_Gold = null!;
    public Text text_Cash = null!;
    public Text text_SpecialToken = null!;
    public Text text_ScratchTicketNum = null!;
    public Text text_Scratch = null!;
    public Text text_Dice = null!;
    public Text text_Slots = null!;
    public Text text_Wheel = null!;

    public Text scratchNum = null!;
    public Text diceNum = null!;
    public Text slotNum = null!;
    public Text wheelNum = null!;

    public Image img_SpecialToken = null!;
    public SceneObject go_SpecialToken = null!;
    public SceneObject RedPointPhone = null!;
    public SceneObject go_wheelRP = null!;
    public SceneObject go_signRP = null!;
    public SceneObject go_scratchRP = null!;
    public RectTransform rect_LD = null!;
    public RectTransform trans_SelectGame = null!;
    public RectTransform rect_Top = null!;

    // ---- taken at creation -------------------------------------------------------------------------

    public Image? img_scratchbutton { get; private set; }
    public Image? img_dicebutton { get; private set; }
    public Image? img_slotsbutton { get; private set; }
    public Image? img_wheelbutton { get; private set; }

    public float selectGameY;
    public float diceX, scratchX, slotsX, wheelX;

    public Sprite? sp_scratchOn, sp_scratchOff, sp_diceOn, sp_diceOff, sp_slotsOn, sp_slotsOff, sp_wheelOn, sp_wheelOff;
    public Sprite? sp_ScratchToken, sp_SlotsToken, sp_DiceToken;

    public SpriteAtlas? MenuAtlas;
    public SpriteAtlas? newMnAtlas;

    /// <summary>The phone button's looping shake, or null when it is not running.</summary>
    public PunchRotationTween? shake;

    /// <summary>Landing spot of each kind of flying reward, by the kind's number.</summary>
    public readonly Dictionary<int, RectTransform> dic_flytarget_transform = new();

    private Action<MG_MenuFlyTarget>? flyCallback;
    private Pulse? pulse;
    private Routine? pulseRoutine;

    // The value each counter shows, so that redrawing an unchanged counter makes no new text.
    private int shownGold = int.MinValue, shownCash = int.MinValue, shownTickets = int.MinValue, shownToken = int.MinValue;

    private static MG_Manager? Manager => MG_Manager.Instance;
    private static MG_UIManager? UIManager => MG_UIManager.Instance;

    // ---- creation ------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();

        img_scratchbutton = btn_Scratch?.GetComponent<Image>();
        img_dicebutton = btn_Dice?.GetComponent<Image>();
        img_slotsbutton = btn_Slots?.GetComponent<Image>();
        img_wheelbutton = btn_Wheel?.GetComponent<Image>();

        btn_Setting?.OnClick.AddListener(OnSettingButtonClick);
        btn_Wheel?.OnClick.AddListener(OnWheelButtonClick);
        btn_Sign?.OnClick.AddListener(OnSignButtonClick);
        btn_Scratch?.OnClick.AddListener(OnScratchButtonClick);
        btn_Dice?.OnClick.AddListener(OnDiceButtonClick);
        btn_Slots?.OnClick.AddListener(OnSlotsButtonClick);
        btn_Phone?.OnClick.AddListener(OnPhoneClick);
        btn_Shop?.OnClick.AddListener(OnShopButtonClick);
        // A press on a button that opens a panel starts decoding its images before the release shows it.
        btn_Scratch?.OnPress.AddListener(() => UIManager?.HintPanelImages(MG_GamePanelType.ScratchPanel));
        btn_Slots?.OnPress.AddListener(() => UIManager?.HintPanelImages(MG_GamePanelType.SlotsPanel));
        btn_Wheel?.OnPress.AddListener(() => UIManager?.HintPanelImages(MG_GamePanelType.WheelPanel));
        btn_Setting?.OnPress.AddListener(() => UIManager?.HintPanelImages(MG_PopPanelType.SettingPanel));
        btn_Sign?.OnPress.AddListener(() => UIManager?.HintPanelImages(MG_PopPanelType.SignPanel));
        btn_Shop?.OnPress.AddListener(() => UIManager?.HintPanelImages(MG_PopPanelType.ShopPanel));
        btn_Phone?.OnPress.AddListener(() =>
        {
            if (Manager?.PhonePanel is { IsDestroyed: false } phone) Assets.HintImages(phone);
        });

        if (text_Scratch != null) text_Scratch.Value = "Scratch";
        if (text_Dice != null) text_Dice.Value = "Dice";
        if (text_Slots != null) text_Slots.Value = "Slots";

        if (PlayArea.IsTallScreen && rect_Top != null) rect_Top.AnchoredPosition = new Vector2(0, TallTopBarY);

        if (trans_SelectGame != null) selectGameY = trans_SelectGame.LocalPosition.Y;
        if (btn_Dice != null) diceX = btn_Dice.Rect.LocalPosition.X;
        if (btn_Scratch != null) scratchX = btn_Scratch.Rect.LocalPosition.X;
        if (btn_Slots != null) slotsX = btn_Slots.Rect.LocalPosition.X;
        if (btn_Wheel != null) wheelX = btn_Wheel.Rect.LocalPosition.X;

        MenuAtlas = UIManager?.GetMenuSpriteAtlas();
        newMnAtlas = Assets.LoadSpriteAtlas(NewMenuAtlasPath);
        sp_diceOff = MenuSprite("功能图标-骰子0");
        sp_diceOn = MenuSprite("功能图标-骰子1");
        sp_scratchOff = MenuSprite("功能图标-刮刮卡0");
        sp_scratchOn = MenuSprite("功能图标-刮刮卡1");
        sp_slotsOff = MenuSprite("功能图标-老虎机0");
        sp_slotsOn = MenuSprite("功能图标-老虎机1");
        sp_wheelOn = MenuSprite("功能图标-转盘1");
        sp_wheelOff = MenuSprite("功能图标-转盘0");
        sp_ScratchToken = MenuSprite("资源条-777");
        sp_SlotsToken = MenuSprite("资源条-钻石");
        sp_DiceToken = MenuSprite("资源条-兑换卡");

        RegisterFlyTarget(MG_MenuFlyTarget.OneGold, btn_Gold?.Rect);
        RegisterFlyTarget(MG_MenuFlyTarget.Cash, btn_Cash?.Rect);
        RegisterFlyTarget(MG_MenuFlyTarget.Amazon, btn_SpecialToken?.Rect);
        RegisterFlyTarget(MG_MenuFlyTarget.ScratchTicket, btn_Scratch?.Rect);
        RegisterFlyTarget(MG_MenuFlyTarget.SlotsSpecialToken, btn_SpecialToken?.Rect);
        RegisterFlyTarget(MG_MenuFlyTarget.Scratch, btn_Scratch?.Rect);
        RegisterFlyTarget(MG_MenuFlyTarget.Slots, btn_Slots?.Rect);
        RegisterFlyTarget(MG_MenuFlyTarget.SSS, btn_SpecialToken?.Rect);
        RegisterFlyTarget(MG_MenuFlyTarget.Diamond, btn_SpecialToken?.Rect);

        // Icons land on the counters' own icons, not over their digits.
        SetLandingIcon(btn_Gold?.Rect, "img_GoldIcon");
        SetLandingIcon(btn_Cash?.Rect, "img_CashIcon");
        SetLandingIcon(btn_SpecialToken?.Rect, "img_SpecialToken");

        go_scratchRP?.SetActive(false);

        UpdateBottomButtonState(MG_GamePanelType.DicePanel);

        btn_Phone?.Owner.SetActive(true);
        StartPhoneShake();
        RedPointPhone?.SetActive(true);
    }

    private Sprite? MenuSprite(string name) => Ui.Sprite(newMnAtlas, name);

    /// <summary>
    /// Registers the spot on which icons of a kind land. Each kind is registered once; a second registration is
    /// refused with an error line and the first spot is kept.
    /// </summary>
    public bool RegisterFlyTarget(MG_MenuFlyTarget kind, RectTransform? spot)
    {
        if (spot == null)
        {
            Log.Error("MG_MenuPanel Error : no landing spot for " + kind + ".");
            return false;
        }
        if (!dic_flytarget_transform.TryAdd((int)kind, spot))
        {
            Log.Error("MG_MenuPanel Error : fly target " + kind + " is already registered.");
            return false;
        }
        return true;
    }

    // ---- per frame -----------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        var m = Manager;
        if (m == null) return;
        if (diceNum != null) diceNum.Value = NumberTexts.Of(m.Get_Save_DiceLife());
        if (scratchNum != null) scratchNum.Value = NumberTexts.Of(ScratchBadgeNumber(m.Get_Save_ScratchTicket()));
        if (slotNum != null) slotNum.Value = NumberTexts.Of(SlotsBadgeNumber(m.Get_Save_Gold()));
        if (wheelNum != null) wheelNum.Value = NumberTexts.Of(WheelBadgeNumber(m.Get_Save_WheelTickets()));
    }

    public static int ScratchBadgeNumber(int tickets) => tickets > 99 ? 99 : tickets;
    public static int WheelBadgeNumber(int tickets) => tickets > 99 ? 99 : tickets;
    /// <summary>Whole thousands of gold, or 99 above 99999.</summary>
    public static int SlotsBadgeNumber(int gold) => gold > 99999 ? 99 : gold / 1000;

    // ---- panel life --------------------------------------------------------------------------------

    public override IEnumerator OnEnter()
    {
        if (text_Dice != null) text_Dice.Color = SelectedLabelColor;
        canvasGroup?.SetShown(true);
        UpdateAllContent();
        yield return null;
    }

    public override void OnPause() { }

    public override void OnResume() { }

    public override IEnumerator OnExit()
    {
        canvasGroup?.SetShown(false);
        yield return null;
    }

    // ---- counters ------------------------------------------------------------------------------------

    public void UpdateAllContent()
    {
        UpdateGoldText();
        UpdateCashText();
        UpdateScratchTicketText();
        UpdateSpecialTokenText();
        UpdateWheelRP();
        UpdateSingRP();
    }

    // The gold, cash and ticket counters count up to a larger value (CountUp on their texts) and jump to a smaller one.
    public void UpdateGoldText()
    {
        var m = Manager;
        if (m != null && text_Gold != null) ShowCount(text_Gold, m.Get_Save_Gold(), ref shownGold, CountUp.Format.Number);
    }

    public void UpdateCashText()
    {
        var m = Manager;
        if (m != null && text_Cash != null) ShowCount(text_Cash, m.Get_Save_Cash(), ref shownCash, CountUp.Format.Cash);
    }

    public void UpdateScratchTicketText()
    {
        var m = Manager;
        if (m != null && text_ScratchTicketNum != null) ShowCount(text_ScratchTicketNum, m.Get_Save_ScratchTicket(), ref shownTickets, CountUp.Format.Number);
    }

    private void ShowCount(Text text, int value, ref int shown, CountUp.Format kind)
    {
        if (value == shown && text.Value.Length > 0) return;
        shown = value;
        var counter = text.GetComponent<CountUp>();
        if (counter != null)
        {
            counter.Kind = kind;
            counter.Set(value);
        }
        else text.Value = CountUp.TextOf(kind, value);
    }

    /// <summary>Places the marker and the special-token counter for the game stored as current.</summary>
    public void UpdateSpecialTokenText() => MarkGame((MG_GamePanelType)MG_SaveManager.Current_GamePanel);

    /// <summary>Places the marker under a game's button and shows that game's special token; other keys change nothing.</summary>
    private void MarkGame(MG_GamePanelType game)
    {
        switch (game)
        {
            case MG_GamePanelType.ScratchPanel: PlaceMarker(scratchX); SetSpecialToken(MG_SpecialTokenType.ScratchToken); break;
            case MG_GamePanelType.DicePanel: PlaceMarker(diceX); SetSpecialToken(MG_SpecialTokenType.DiceToken); break;
            case MG_GamePanelType.SlotsPanel: PlaceMarker(slotsX); SetSpecialToken(MG_SpecialTokenType.SlotsToken); break;
            case MG_GamePanelType.WheelPanel: PlaceMarker(wheelX); SetSpecialToken(MG_SpecialTokenType.DiceToken); break;
        }
    }

    public void UpdateWheelRP()
    {
        var m = Manager;
        if (m != null) go_wheelRP?.SetActive(m.Get_Save_WheelTickets() > 0);
    }

    public void UpdateSingRP()
    {
        var m = Manager;
        if (m != null) go_signRP?.SetActive(m.Get_Save_WetherSign());
    }

    public void SetSpecialToken(MG_SpecialTokenType type)
    {
        var m = Manager;
        Sprite? icon;
        int count;
        switch (type)
        {
            case MG_SpecialTokenType.ScratchToken: icon = sp_ScratchToken; count = m?.Get_Save_777() ?? 0; break;
            case MG_SpecialTokenType.SlotsToken: icon = sp_SlotsToken; count = m?.Get_Save_Diamond() ?? 0; break;
            case MG_SpecialTokenType.DiceToken:
            case MG_SpecialTokenType.Null: icon = sp_DiceToken; count = m?.Get_Save_Amazon() ?? 0; break;
            default: return;
        }
        go_SpecialToken?.SetActive(true);
        if (img_SpecialToken != null)
        {
            img_SpecialToken.Sprite = icon;
            img_SpecialToken.SetNativeSize();
        }
        if (text_SpecialToken != null) ShowCount(text_SpecialToken, count, ref shownToken, CountUp.Format.Number);
    }

    private SceneObject? BadgeOf(Text? number) => number?.Owner.Parent;

    /// <summary>The game buttons' images and the badges for the game of <paramref name="clickbuttonType"/>.</summary>
    public void UpdateBottomButtonState(MG_GamePanelType clickbuttonType)
    {
        var diceBadge = BadgeOf(diceNum);
        var scratchBadge = BadgeOf(scratchNum);
        var slotsBadge = BadgeOf(slotNum);
        var wheelBadge = BadgeOf(wheelNum);
        int k = (int)clickbuttonType;
        if (k >= 0 && k <= 3)
        {
            if (img_scratchbutton != null) img_scratchbutton.Sprite = clickbuttonType == MG_GamePanelType.ScratchPanel ? sp_scratchOn : sp_scratchOff;
            if (img_dicebutton != null) img_dicebutton.Sprite = clickbuttonType == MG_GamePanelType.DicePanel ? sp_diceOn : sp_diceOff;
            if (img_slotsbutton != null) img_slotsbutton.Sprite = clickbuttonType == MG_GamePanelType.SlotsPanel ? sp_slotsOn : sp_slotsOff;
            if (img_wheelbutton != null) img_wheelbutton.Sprite = clickbuttonType == MG_GamePanelType.WheelPanel ? sp_wheelOn : sp_wheelOff;
            diceBadge?.SetActive(clickbuttonType != MG_GamePanelType.DicePanel);
            slotsBadge?.SetActive(clickbuttonType != MG_GamePanelType.SlotsPanel);
        }
        var m = Manager;
        if (m == null) return;
        if (m.Get_Save_DiceLife() <= 0) diceBadge?.SetActive(false);
        if (m.Get_Save_ScratchTicket() <= 0) scratchBadge?.SetActive(false);
        if (m.Get_Save_Gold() < 1000) slotsBadge?.SetActive(false);
        if (m.Get_Save_WheelTickets() <= 0) wheelBadge?.SetActive(false);
    }

    private void PlaceMarker(float x)
    {
        if (trans_SelectGame != null) trans_SelectGame.LocalPosition = new Vector3(x, selectGameY, 0);
    }

    // ---- buttons -------------------------------------------------------------------------------------

    public void OnScratchButtonClick() => SwitchGame(MG_GamePanelType.ScratchPanel, text_Scratch);
    public void OnDiceButtonClick() => SwitchGame(MG_GamePanelType.DicePanel, text_Dice);
    public void OnSlotsButtonClick() => SwitchGame(MG_GamePanelType.SlotsPanel, text_Slots);
    public void OnWheelButtonClick() => SwitchGame(MG_GamePanelType.WheelPanel, text_Wheel);

    private void SwitchGame(MG_GamePanelType type, Text? label)
    {
        var m = Manager;
        m?.Play_ButtonClick();
        if (m != null && !m.canChangeGame) return;
        if (type == MG_GamePanelType.ScratchPanel && go_scratchRP != null && go_scratchRP.ActiveSelf) go_scratchRP.SetActive(false);
        UIManager?.ShowGamePanel(type);
        UpdateBottomButtonState(type);
        MarkGame(type);
        SetLabelColour(text_Scratch, label);
        SetLabelColour(text_Dice, label);
        SetLabelColour(text_Slots, label);
        SetLabelColour(text_Wheel, label);
    }

    private static void SetLabelColour(Text? text, Text? selected)
    {
        if (text != null) text.Color = text == selected ? SelectedLabelColor : UnselectedLabelColor;
    }

    public void OnSettingButtonClick()
    {
        var m = Manager;
        m?.Play_ButtonClick();
        if (m != null && m.canChangeGame) UIManager?.ShowPopPanelAsync(MG_PopPanelType.SettingPanel);
    }

    public void OnSignButtonClick()
    {
        var m = Manager;
        m?.Play_ButtonClick();
        if (m != null && m.canChangeGame) UIManager?.ShowPopPanelAsync(MG_PopPanelType.SignPanel);
    }

    /// <summary>Click sound; opens the exchange shop unless a roll or spin is running.</summary>
    public void OnShopButtonClick()
    {
        var m = Manager;
        m?.Play_ButtonClick();
        if (m != null && m.canChangeGame) UIManager?.ShowPopPanelAsync(MG_PopPanelType.ShopPanel);
    }

    public void OnPhoneClick() => Manager?.SetPhonePanel(true);

    // ---- phone red point and shake -----------------------------------------------------------------

    private bool ShakeRunning => shake is { IsAlive: true };

    private void StartPhoneShake()
    {
        if (rect_LD == null) return;
        shake = Tweens.PunchRotation(rect_LD, 30f, 2f, 10, 1f, -1);
    }

    /// <summary>Starts the phone shake (when it is not running) and shows the phone's red point.</summary>
    public void ShakeLD()
    {
        if (!ShakeRunning) StartPhoneShake();
        RedPointPhone?.SetActive(true);
    }

    public void HideRedPoint(bool isHide)
    {
        if (isHide)
        {
            if (ShakeRunning)
            {
                shake!.Kill(false);
                shake = null;
                Log.Info("dothis?");
            }
            RedPointPhone?.SetActive(false);
            Log.Info("here");
            if (rect_LD != null) rect_LD.Rotation = 0f;
        }
        else
        {
            Log.Info("here");
            if (!ShakeRunning) StartPhoneShake();
            RedPointPhone?.SetActive(true);
        }
    }

    // ---- flying rewards ------------------------------------------------------------------------------

    /// <summary>Plays the fly-reward effect from a world position to the landing spot of <paramref name="flyTarget"/>.</summary>
    public void FlyToTarget(Vector3 startPos, MG_MenuFlyTarget flyTarget, int num)
    {
        var fly = Manager?.MG_Fly;
        if (fly == null)
        {
            Log.Error("MG_MenuPanel Error : there is no fly-reward effect.");
            return;
        }
        fly.FlyToTarget(startPos, GetFlyTargetPos(flyTarget), num, flyTarget, flyCallback ??= FlyToTargetCallback);
    }

    /// <summary>The world position of the landing spot of a kind, or the origin when none is registered.</summary>
    public Vector3 GetFlyTargetPos(MG_MenuFlyTarget flyTarget)
    {
        if (!dic_flytarget_transform.TryGetValue((int)flyTarget, out var spot) || spot.Owner.IsDestroyed) return Vector3.Zero;
        return landingIcons.TryGetValue(spot, out var icon) && !icon.Owner.IsDestroyed ? icon.Position : spot.Position;
    }

    /// <summary>The icon inside a landing spot on which flying icons land (the spot itself pulses).</summary>
    private readonly Dictionary<RectTransform, RectTransform> landingIcons = new();

    private void SetLandingIcon(RectTransform? spot, string iconName)
    {
        var icon = spot?.Owner.FindDescendant(iconName);
        if (spot != null && icon != null) landingIcons[spot] = icon.Rect;
    }

    /// <summary>Runs once per landed icon: the wheel redraws its tickets; every other kind pulses its spot.</summary>
    public void FlyToTargetCallback(MG_MenuFlyTarget target)
    {
        if (target == MG_MenuFlyTarget.WheelTicket)
        {
            UIManager?.UpdateWheelTicketText();
            return;
        }
        // Stops the running pulse and starts it again for this kind. A burst of landings reuses the running
        // routine and its body, and the next burst the same body on the finished routine's handle, so that it
        // allocates nothing per icon or per burst.
        if (pulse != null && pulseRoutine is { IsDone: false } && pulse.Restart(target)) return;
        StopRoutine(ExpandRoutineName);
        pulse ??= new Pulse(this);
        pulse.Reset(target);
        pulseRoutine = RestartRoutine(pulseRoutine, ExpandRoutineName, pulse);
    }

    /// <summary>The landing pulse: the spot grows to 1.3 (where the counter is redrawn) and shrinks back to exactly 1.</summary>
    public IEnumerator ExpandTarget(MG_MenuFlyTarget target)
    {
        var body = new Pulse(this);
        body.Reset(target);
        return body;
    }

    /// <summary>
    /// The pulse's steps, one per frame: look the spot up (absent: end) and wait a frame; grow by 3 × frame time a
    /// frame until the x scale reaches 1.3, then redraw the counter; shrink by as much until it is 1 or less; light
    /// the scratch red point for scratch cards; wait a frame; set the scale to exactly 1 and end.
    /// </summary>
    private sealed class Pulse : IEnumerator
    {
        private enum Phase { Look, Grow, Shrink, Settle, Done }

        private readonly MG_MenuPanel panel;
        private MG_MenuFlyTarget target;
        private RectTransform? spot;
        private Phase phase = Phase.Done;
        private long heldFrame = -1;

        public Pulse(MG_MenuPanel panel) { this.panel = panel; }

        public object? Current => null;

        public void Reset(MG_MenuFlyTarget kind)
        {
            target = kind;
            spot = null;
            phase = Phase.Look;
            heldFrame = -1;
        }

        /// <summary>
        /// Starts the pulse again from the spot's current scale, as a fresh routine would: the lookup now, the first
        /// growth in the next frame. False when the kind has no spot (the caller then stops the routine).
        /// </summary>
        public bool Restart(MG_MenuFlyTarget kind)
        {
            if (!panel.dic_flytarget_transform.TryGetValue((int)kind, out var s)) return false;
            target = kind;
            spot = s;
            phase = Phase.Grow;
            heldFrame = Time.FrameCount;
            return true;
        }

        void IEnumerator.Reset() => Reset(target);

        public bool MoveNext()
        {
            switch (phase)
            {
                case Phase.Look:
                    if (!panel.dic_flytarget_transform.TryGetValue((int)target, out spot))
                    {
                        phase = Phase.Done;
                        return false;
                    }
                    phase = Phase.Grow;
                    heldFrame = Time.FrameCount;
                    return true;
                case Phase.Grow:
                {
                    if (heldFrame == Time.FrameCount) return true;
                    if (spot == null || spot.Owner.IsDestroyed) return End();
                    float step = Time.DeltaTime * 3f;
                    spot.LocalScale += new Vector3(step, step, step);
                    if (spot.LocalScale.X >= 1.3f)
                    {
                        phase = Phase.Shrink;
                        panel.RedrawCounter(target);
                    }
                    return true;
                }
                case Phase.Shrink:
                {
                    if (spot == null || spot.Owner.IsDestroyed) return End();
                    float step = Time.DeltaTime * 3f;
                    spot.LocalScale -= new Vector3(step, step, step);
                    if (spot.LocalScale.X > 1f) return true;
                    if (target == MG_MenuFlyTarget.Scratch && panel.go_scratchRP != null && !panel.go_scratchRP.ActiveSelf)
                        panel.go_scratchRP.SetActive(true);
                    phase = Phase.Settle;
                    return true;
                }
                case Phase.Settle:
                    if (spot != null && !spot.Owner.IsDestroyed) spot.LocalScale = Vector3.One;
                    return End();
                default:
                    return false;
            }
        }

        private bool End()
        {
            phase = Phase.Done;
            return false;
        }
    }

    private void RedrawCounter(MG_MenuFlyTarget target)
    {
        switch (target)
        {
            case MG_MenuFlyTarget.OneGold: UpdateGoldText(); break;
            case MG_MenuFlyTarget.Cash: UpdateCashText(); break;
            case MG_MenuFlyTarget.ScratchTicket:
            case MG_MenuFlyTarget.Scratch: UpdateScratchTicketText(); break;
            default: UpdateSpecialTokenText(); break;
        }
    }
}
