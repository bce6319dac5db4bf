using System.Collections;
using MiniGameHub.Advertising;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.Widgets;

/// <summary>
/// The stamina meter, on the widget canvas beside the notice banner: a saved stamina of 0 to 100 that refills by one
/// point per 30 minutes of play, a countdown to full, a meter shown for 3 seconds after each change, and a panel that
/// offers 100 points for a rewarded video when stamina runs out (the game pauses at time scale 0 meanwhile).
/// Nothing in play spends stamina; the QA command "widgets tili N" calls <see cref="AddTili"/>.
/// </summary>
public sealed class TiliManager : Component, IClosablePanel
{
    public const string TiliKey = "tili";
    public const string TempTimeKey = "tempTime";
    public const int Full = 100;
    /// <summary>Seconds of play per stamina point.</summary>
    public const float SecondsPerPoint = 1800f;
    public const float ShowSeconds = 3f;
    public const float SaveEvery = 10f;

    public Text leftTime_text = null!;
    public float tempTime;
    public SceneObject tiliSlider = null!;
    public Image tiliValue = null!;
    public SceneObject watchrvpanel = null!;
    public Button rvpanelClose_btn = null!;
    public Button watchRv_btn = null!;
    /// <summary>Esc closes the out-of-stamina card (nothing while it is hidden).</summary>
    public Button? CloseButton => watchrvpanel != null && watchrvpanel.ActiveInHierarchy ? rvpanelClose_btn : null;
    public float showTimer;
    public bool startTimer;
    /// <summary>The base date for turning seconds into a duration.</summary>
    public readonly DateTime span = new(2020, 1, 1, 1, 1, 1);

    private int shownSecond = -1;

    /// <summary>The saved stamina; a stored value below 0 (a hand-edited save) reads as 0, an empty meter.</summary>
    public int tili
    {
        get => Math.Max(0, Prefs.GetInt(TiliKey, Full));
        set
        {
            Prefs.SetInt(TiliKey, value);
            Prefs.Save();
        }
    }

    protected override void OnStart()
    {
        leftTime_text = Owner.Find("tiliSlider/Text")?.GetComponent<Text>() ?? leftTime_text;
        tiliValue = tiliSlider?.FindDescendant("value")?.GetComponent<Image>() ?? tiliValue;
        watchrvpanel = Owner.FindDescendant("rvgettitli") ?? watchrvpanel;
        if (watchrvpanel != null)
        {
            rvpanelClose_btn = watchrvpanel.FindDescendant("close")?.GetComponent<Button>() ?? rvpanelClose_btn;
            watchRv_btn = watchrvpanel.FindDescendant("watch rv")?.GetComponent<Button>() ?? watchRv_btn;
        }
        tempTime = SavedProgress(Prefs.GetFloat(TempTimeKey, 0f));
        rvpanelClose_btn?.OnClick.AddListener(OnClose);
        watchRv_btn?.OnClick.AddListener(OnWatch);
        if (tiliValue != null) tiliValue.FillAmount = tili / (float)Full;
        InvokeRepeating(nameof(SaveTime), 1f, SaveEvery);
    }

    private void OnClose()
    {
        if (watchrvpanel != null) watchrvpanel.SetActive(false);
        Time.TimeScale = 1f;
    }

    private void OnWatch()
    {
        if (watchrvpanel != null) watchrvpanel.SetActive(false);
        Time.TimeScale = 1f;
        ADMgr.instance?.ShowRewardedVideo(() => AddTili(Full));
    }

    protected override void OnUpdate()
    {
        int now = tili;
        if (now > Full - 1)
        {
            if (shownSecond != -2 && leftTime_text != null) leftTime_text.Value = "";
            shownSecond = -2;
            tempTime = 0f;
        }
        else
        {
            tempTime += Time.DeltaTime;
            if (tempTime > SecondsPerPoint)
            {
                tili = now = Saturating(now, 1);
                tempTime = 0f;
                if (tiliValue != null) tiliValue.FillAmount = now / (float)Full;
            }
            ShowCountdown((Full - now) * SecondsPerPoint - tempTime);
        }
        if (startTimer)
        {
            showTimer += Time.DeltaTime;
            if (showTimer > ShowSeconds)
            {
                showTimer = 0f;
                startTimer = false;
            }
        }
    }

    /// <summary>The saved partial progress, held to one point's seconds (a hand-edited value, NaN included, cannot push the countdown off the calendar).</summary>
    public static float SavedProgress(float stored) => float.IsNaN(stored) ? 0f : Math.Clamp(stored, 0f, SecondsPerPoint);

    /// <summary>HH:MM:SS of the time to full; the hours are the duration's hour part, which wraps at 24.</summary>
    private void ShowCountdown(float seconds)
    {
        var duration = span.AddSeconds(seconds) - span;
        int whole = (int)Math.Floor(duration.TotalSeconds);
        if (whole == shownSecond || leftTime_text == null) return;
        shownSecond = whole;
        leftTime_text.Value = Countdown(duration);
    }

    public static string Countdown(TimeSpan d) =>
        NumberTexts.TwoDigits(d.Hours) + ":" + NumberTexts.TwoDigits(d.Minutes) + ":" + NumberTexts.TwoDigits(d.Seconds);

    /// <summary>Adds <paramref name="num"/> stamina (held at the integer limits); at 0 or below the game pauses on the out-of-stamina panel.</summary>
    public void AddTili(int num)
    {
        int value = Saturating(tili, num);
        tili = value;
        if (tiliValue != null) tiliValue.FillAmount = value / (float)Full;
        if (value <= 0)
        {
            if (watchrvpanel != null) watchrvpanel.SetActive(true);
            Time.TimeScale = 0f;
            tili = 0;
        }
        StopRoutine(nameof(showSlider));
        StartRoutine(nameof(showSlider), showSlider());
        showTimer = 0f;
    }

    public IEnumerator showSlider()
    {
        if (tiliSlider != null) tiliSlider.SetActive(true);
        startTimer = true;
        yield return new WaitWhile(() => startTimer);
        if (tiliSlider != null) tiliSlider.SetActive(false);
    }

    /// <summary>Shows the out-of-stamina panel.</summary>
    public void ShowRVgetTili()
    {
        if (watchrvpanel != null) watchrvpanel.SetActive(true);
    }

    public void SaveTime()
    {
        Prefs.SetFloat(TempTimeKey, tempTime);
        Prefs.Save();
    }

    private static int Saturating(int a, int b)
    {
        long s = (long)a + b;
        return s > int.MaxValue ? int.MaxValue : s < int.MinValue ? int.MinValue : (int)s;
    }
}
