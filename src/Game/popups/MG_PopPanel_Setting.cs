using System.Collections;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Popups;

/// <summary>
/// The settings drawer: the music and sound switches (each with an off marker shown while its channel is off) and
/// shortcuts to the four mini-games. It slides in from the left over a darkening background with a quartic ease-out
/// on unscaled time, so it also moves while the game is paused (time scale 0).
/// </summary>
public sealed class MG_PopPanel_Setting : MG_UIBase, IClosablePanel
{
    public const float offsetAlpha = 0.9f;
    /// <summary>The line logged when a shortcut leads to a game whose panel is not part of this build.</summary>
    public const string MissingGameError = "Setting MG_GamePanel Error : the game is not in this build : ";

    public Button btn_Close = null!;
    public Button btn_Close2 = null!;
    public Button btn_Sound = null!;
    public Button btn_Music = null!;
    public Button btn_Wheel = null!;
    public Button btn_Slots = null!;
    public Button btn_Scratch = null!;
    public Button btn_Dice = null!;
    public Image img_SoundSwitch = null!;
    public Image img_MusicSwitch = null!;
    /// <summary>Esc closes the drawer through its close button, or the second one where the first cannot be reached.</summary>
    public Button? CloseButton => btn_Close != null && btn_Close.TapWouldClick() ? btn_Close : btn_Close2;

    public Vector3 startPos = new(-1395.205f, 0, 0);
    public Vector3 endPos = new(-540f, 0, 0);

    private static MG_Manager? Manager => MG_Manager.Instance;
    private static MG_UIManager? UIManager => MG_UIManager.Instance;

    private RectTransform? Content => Owner.ChildCount > 1 ? Owner.GetChild(1).Rect : null;
    private Image? Background => Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<Image>() : null;

    // ---- creation ----------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        btn_Close?.OnClick.AddListener(OnCloseButtonClick);
        btn_Close2?.OnClick.AddListener(OnCloseButtonClick);
        btn_Sound?.OnClick.AddListener(OnSoundButtonClick);
        btn_Music?.OnClick.AddListener(OnMusicButtonClick);
        btn_Wheel?.OnClick.AddListener(OnWheelButtonClick);
        btn_Slots?.OnClick.AddListener(OnSlotsButtonClick);
        btn_Scratch?.OnClick.AddListener(OnScratchButtonClick);
        btn_Dice?.OnClick.AddListener(OnDiceButtonClick);
        AudioSwitches.Changed += ShowMarkers;
    }

    protected override void OnDestroyed() => AudioSwitches.Changed -= ShowMarkers;

    protected override void OnQuit() => AudioSwitches.Changed -= ShowMarkers;

    // ---- entry and exit ---------------------------------------------------------------------------

    public override IEnumerator OnEnter()
    {
        ShowMarkers();
        yield return null;
        canvasGroup.BlocksRaycasts = true;
        canvasGroup.Alpha = 1;
        yield return Slide(startPos, endPos, darken: true);
        canvasGroup.Interactable = true;
    }

    public override IEnumerator OnExit()
    {
        canvasGroup.Interactable = false;
        yield return Slide(endPos, startPos, darken: false);
        canvasGroup.Alpha = 0;
        canvasGroup.BlocksRaycasts = false;
    }

    /// <summary>
    /// The drawer's half-second slide from <paramref name="from"/> to <paramref name="to"/>, from the next frame on:
    /// the background darkens toward <see cref="offsetAlpha"/> as it goes, or lightens from it.
    /// </summary>
    private IEnumerator Slide(Vector3 from, Vector3 to, bool darken)
    {
        float p = 0;
        yield return null;
        do
        {
            p += 2 * Time.UnscaledDeltaTime;
            float a = Ease(p);
            Place(Vector3.Lerp(from, to, Math.Clamp(1 - a, 0, 1)));
            SetBackgroundAlpha((darken ? 1 - a : a) * offsetAlpha);
            yield return null;
        } while (p < 1);
        Place(to);
    }

    /// <summary>(p − 1)⁴: 1 at the start of the slide, 0 at its end (p = 1), flattening out toward the end.</summary>
    public static float Ease(float p)
    {
        float d = Math.Min(p, 1f) - 1f;
        return d * d * d * d;
    }

    private void Place(Vector3 position)
    {
        var content = Content;
        if (content != null) content.LocalPosition = position;
    }

    private void SetBackgroundAlpha(float alpha)
    {
        var bg = Background;
        if (bg != null) bg.Color = new Color(0, 0, 0, alpha);
    }

    public override void OnPause() { }

    public override void OnResume() { }

    // ---- switches ----------------------------------------------------------------------------------

    private void ShowMarkers()
    {
        img_MusicSwitch?.Owner.SetActive(!MG_SaveManager.MusicOn);
        img_SoundSwitch?.Owner.SetActive(!MG_SaveManager.SoundOn);
    }

    public void OnSoundButtonClick()
    {
        Manager?.Play_ButtonClick();
        AudioSwitches.FlipSound();
    }

    public void OnMusicButtonClick()
    {
        Manager?.Play_ButtonClick();
        AudioSwitches.FlipMusic();
    }

    // ---- closing and the shortcuts -----------------------------------------------------------------

    public void OnCloseButtonClick()
    {
        Manager?.Play_ButtonClick();
        Close();
    }

    public void OnWheelButtonClick()
    {
        Manager?.Play_ButtonClick();
        Close();
        GoTo(MG_GamePanelType.WheelPanel);
    }

    // The hub's own game buttons play the click themselves.
    public void OnSlotsButtonClick()
    {
        Close();
        GoTo(MG_GamePanelType.SlotsPanel);
    }

    public void OnScratchButtonClick()
    {
        Close();
        GoTo(MG_GamePanelType.ScratchPanel);
    }

    public void OnDiceButtonClick()
    {
        Close();
        GoTo(MG_GamePanelType.DicePanel);
    }

    private static void Close() => UIManager?.ClosePopPanelAsync(MG_PopPanelType.SettingPanel);

    /// <summary>
    /// The hub's game button for the game: it switches game (when no roll or spin runs) and redraws the bottom bar.
    /// A game whose panel this build does not have is only logged, so the hub does not mark a game it cannot show.
    /// </summary>
    private static void GoTo(MG_GamePanelType game)
    {
        var ui = UIManager;
        var menu = ui?.MenuPanel;
        if (ui == null || menu == null) return;
        if (!HasGame(ui, game))
        {
            Log.Warning(MissingGameError + game);
            return;
        }
        switch (game)
        {
            case MG_GamePanelType.ScratchPanel: menu.OnScratchButtonClick(); break;
            case MG_GamePanelType.DicePanel: menu.OnDiceButtonClick(); break;
            case MG_GamePanelType.SlotsPanel: menu.OnSlotsButtonClick(); break;
            case MG_GamePanelType.WheelPanel: menu.OnWheelButtonClick(); break;
        }
    }

    /// <summary>The game's panel is loaded already or its template is registered.</summary>
    public static bool HasGame(MG_UIManager ui, MG_GamePanelType game)
    {
        int k = (int)game;
        if (ui.LoadedPanel_Dic.TryGetValue(k, out var panel) && panel != null) return true;
        return ui.Type_Path_Dic.TryGetValue(k, out var path) && !string.IsNullOrEmpty(path) && Assets.HasTemplate(path);
    }
}
