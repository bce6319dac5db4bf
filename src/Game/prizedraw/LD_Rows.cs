using MiniGameHub.Engine;

namespace MiniGameHub.PrizeDraw;

/// <summary>
/// Rebuilds a template row of the prize-draw panel: the layout puts one on each template row, so that the panel can
/// add as many rows as its tables hold. Each copy is built fresh, its widgets bound by name, and attached under the
/// template's parent.
/// </summary>
public sealed class LD_RowTemplate : Component
{
    /// <summary>Builds one detached row with its components (set by the layout).</summary>
    public Func<SceneObject>? Build;

    /// <summary>A new row under the template's parent, named after the template and its index, or null.</summary>
    public SceneObject? Clone(int index)
    {
        if (Build == null) return null;
        var row = Build();
        row.Name = Owner.Name + "_" + index;
        FieldBinder.Bind(row);
        row.SetParent(Owner.Parent);
        return row;
    }
}

/// <summary>The prize draw's buttons take a tap or not; one that does not is drawn greyed, as every button is.</summary>
public static class LD_Buttons
{
    public static void SetInteractable(Button? button, bool interactable)
    {
        if (button == null) return;
        button.Interactable = interactable;
    }
}

/// <summary>One cell of the dial: its icon (the cell's first child), its background (the highlight) and its label.</summary>
public sealed class LD_Main_DialItem : Component
{
    public Image? img_icon;
    public Image? img_bg;
    public Text? text_desreward;

    protected override void OnCreate()
    {
        img_bg = Owner.GetComponent<Image>();
        img_icon = Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<Image>() : null;
        text_desreward = Owner.GetComponentInChildren<Text>(includeInactive: true);
    }

    public void Init(Sprite? icon, string des)
    {
        if (img_icon != null) img_icon.Sprite = icon;
        if (text_desreward != null) text_desreward.Value = des;
    }

    public void SetBG(Sprite? bg)
    {
        if (img_bg != null) img_bg.Sprite = bg;
    }
}

/// <summary>The prize row: the phone, the puzzle progress as "2.5/10" with its bar, and the exchange button.</summary>
public sealed class LD_Main_PrizeItem : Component
{
    public Image? img_icon;
    public Text? text_des;
    public Text? text_num;
    public Slider? slider_progress;
    public Button? btn_exchange;
    public Text? text_exchange;
    public int needNum;
    /// <summary>Answers the current progress in tenths.</summary>
    public Func<int>? updateFunction;

    public void Init(Sprite? icon, string des, int needNum, string btnDes, Action? btnClickEvent, Func<int>? updateFunction)
    {
        if (img_icon != null) img_icon.Sprite = icon;
        if (text_des != null) text_des.Value = des;
        this.needNum = needNum;
        this.updateFunction = updateFunction;
        if (text_exchange != null) text_exchange.Value = btnDes;
        if (btn_exchange != null)
        {
            btn_exchange.OnClick.RemoveAllListeners();
            if (btnClickEvent != null) btn_exchange.OnClick.AddListener(btnClickEvent);
        }
        UpdateNum();
    }

    /// <summary>Redraws the progress text and bar; the exchange button opens only with the bar full.</summary>
    public void UpdateNum()
    {
        int progress = updateFunction?.Invoke() ?? 0;
        if (text_num != null)
            text_num.Value = LD_Main.Get_LD_PhoneDebris_ShowStr(progress) + "/" + (needNum / 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (slider_progress != null) slider_progress.Value = needNum != 0 ? progress / (float)needNum : 0f;
        LD_Buttons.SetInteractable(btn_exchange, slider_progress != null && slider_progress.Value == 1f);
    }
}

/// <summary>
/// What the prize draw's task rows share: their widgets, the task text with its count, the claim state and the claim
/// and refresh functions the main panel hands them.
/// </summary>
public abstract class LD_TaskRow : Component
{
    public Text? text_des;
    public Text? text_reward;
    public Text? text_btn;
    public Button? btn_exchange;
    public Image? img_btn;
    public bool needNotice;
    public bool hasGet;
    public int needNum;
    public string des = "";
    public Func<int>? updateFunction;
    /// <summary>The claim: takes the claimed flag and answers the new one.</summary>
    public Func<bool, bool>? btnClickExchangeFunction;
    public Sprite? sp_noget;
    public Sprite? sp_hasget;

    protected override void OnCreate() => btn_exchange?.OnClick.AddListener(OnButtonClick);

    public abstract void OnButtonClick();

    protected void Setup(Sprite? nogetSprite, Sprite? hasgetSprite, string? des, int needNum, Func<bool, bool>? btnClickExchangeEvent,
        Func<int>? updateBtnStateFunction, bool hasGet)
    {
        sp_noget = nogetSprite;
        sp_hasget = hasgetSprite;
        this.des = des ?? "";
        this.needNum = needNum;
        btnClickExchangeFunction = btnClickExchangeEvent;
        updateFunction = updateBtnStateFunction;
        this.hasGet = hasGet;
    }

    /// <summary>The task text, with "(current/needed)" while the task is unfinished.</summary>
    protected void SetDes(int current)
    {
        if (text_des == null) return;
        text_des.Value = current < needNum
            ? des + "(" + current.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + needNum.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")"
            : des;
    }
}

/// <summary>
/// A daily ticket task row: the task with its count while unfinished, the reward, and the claim button. The video
/// row (<see cref="isWatchAd"/>) plays a rewarded video per claim and is never marked claimed.
/// </summary>
public sealed class LD_Main_MoreTimesItem : LD_TaskRow
{
    public bool isWatchAd;
    /// <summary>A watched video still pays today.</summary>
    public bool canWatch1 = true;

    public void Init(Sprite? nogetSprite, Sprite? hasgetSprite, string des, string rewardDes, string btnDes, int currentNum, int needNum,
        Func<bool, bool>? btnClickExchangeEvent, Func<int>? updateBtnStateFunction, bool hasGet, bool isWatchAd)
    {
        Setup(nogetSprite, hasgetSprite, des, needNum, btnClickExchangeEvent, updateBtnStateFunction, hasGet);
        this.isWatchAd = isWatchAd;
        if (text_btn != null) text_btn.Owner.SetActive(!hasGet);
        SetDes(currentNum);
        if (text_reward != null) text_reward.Value = rewardDes;
        if (!isWatchAd)
        {
            Log.Info("hasGet" + (hasGet ? "True" : "False"));
            if (img_btn != null) img_btn.Sprite = hasGet ? sp_hasget : sp_noget;
            LD_Buttons.SetInteractable(btn_exchange, currentNum >= needNum);
            if (text_btn != null) text_btn.Value = btnDes;
        }
        else
        {
            if (img_btn != null) img_btn.Sprite = currentNum >= needNum ? sp_hasget : sp_noget;
            // A video pays only below the day's limit, so the button takes no tap once the limit is reached.
            LD_Buttons.SetInteractable(btn_exchange, currentNum < needNum);
            if (text_btn != null) text_btn.Value = LD_Main.str_watchDes_target;
        }
    }

    /// <summary>Redraws the row from its counter; run on every showing and after each claim.</summary>
    public void UpdateTaskState()
    {
        int current = updateFunction?.Invoke() ?? 0;
        SetDes(current);
        if (isWatchAd)
        {
            canWatch1 = current < needNum;
            if (text_btn != null) text_btn.Value = current < needNum ? LD_Main.str_watchDes_target : "";
            if (img_btn != null) img_btn.Sprite = current < needNum ? sp_noget : sp_hasget;
            LD_Buttons.SetInteractable(btn_exchange, canWatch1);
        }
        else LD_Buttons.SetInteractable(btn_exchange, current >= needNum);
        needNotice = !hasGet && current >= needNum;
    }

    public override void OnButtonClick()
    {
        if (isWatchAd)
        {
            LD_Main.Instance?.ShowRewardVideo(OnAdCallback, LD_Main.RewardVideoDes);
            return;
        }
        hasGet = btnClickExchangeFunction?.Invoke(hasGet) ?? hasGet;
        if (img_btn != null) img_btn.Sprite = hasGet ? sp_hasget : sp_noget;
        if (text_btn != null) text_btn.Value = "";
    }

    /// <summary>The video was watched: it pays while the day's limit is not reached (the row stays unclaimed).</summary>
    public void OnAdCallback()
    {
        if (canWatch1) btnClickExchangeFunction?.Invoke(hasGet);
    }
}

/// <summary>A puzzle task row: claimed once per installation.</summary>
public sealed class LD_Main_MoreDebrisItem : LD_TaskRow
{
    public void Init(Sprite? nogetSprite, Sprite? hasgetSprite, string des, string rewardDes, string btnDes, int needNum,
        Func<bool, bool>? btnClickExchangeEvent, Func<int>? updateBtnStateFunction, bool hasGet)
    {
        Setup(nogetSprite, hasgetSprite, des, needNum, btnClickExchangeEvent, updateBtnStateFunction, hasGet);
        if (text_btn != null)
        {
            text_btn.Value = btnDes;
            text_btn.Owner.SetActive(!hasGet);
        }
        int current = updateFunction?.Invoke() ?? 0;
        if (img_btn != null) img_btn.Sprite = hasGet ? sp_hasget : sp_noget;
        if (text_reward != null) text_reward.Value = rewardDes;
        SetDes(current);
        LD_Buttons.SetInteractable(btn_exchange, current >= needNum);
    }

    public void UpdateTaskState()
    {
        int current = updateFunction?.Invoke() ?? 0;
        SetDes(current);
        LD_Buttons.SetInteractable(btn_exchange, current >= needNum);
        needNotice = !hasGet && current >= needNum;
    }

    public override void OnButtonClick()
    {
        hasGet = btnClickExchangeFunction?.Invoke(hasGet) ?? hasGet;
        if (img_btn != null) img_btn.Sprite = hasGet ? sp_hasget : sp_noget;
        if (text_btn != null) text_btn.Owner.SetActive(!hasGet);
    }
}

/// <summary>One day of the sign board.</summary>
public sealed class LD_Main_SignItem : Component
{
    public Image? img_icon;
    public Image? img_bg;
    public Text? text_day;
    public Text? text_rewardDes;

    public void Init(Sprite? icon, Sprite? bg, string day, string rewardDes, bool hasSign)
    {
        if (img_icon != null)
        {
            img_icon.Sprite = icon;
            img_icon.Owner.SetActive(!hasSign);
        }
        if (img_bg != null) img_bg.Sprite = bg;
        if (text_day != null) text_day.Value = day;
        if (text_rewardDes != null) text_rewardDes.Value = rewardDes;
    }
}
