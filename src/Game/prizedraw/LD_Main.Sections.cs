/*
 * Fills four lists of rows from four config tables and handles the taps on them, with the saved
 * LD_Data as the state shared with the dial. The constructor calls BuildSectionTables; OnStart
 * later calls BuildSections, which needs the sprites and texts OnCreate installed. That step
 * clones the rows, brings the saved task entries into line with the tables by index, and gives the
 * task rows claim and counter delegates. On each showing OnShow calls RefreshSections,
 * UpdateSignState and UpdateSignButtonState, which re-read the save. The last of these also sets
 * sigeNotice, which showRed uses for the hub's red point.
 */
using System.Globalization;
using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.PrizeDraw;

/// <summary>
/// The sections below the dial: the phone prize with its puzzle progress, the daily ticket tasks, the puzzle tasks
/// and the seven-day sign board. Rows are built from fixed tables at the panel's first frame and refreshed on every
/// showing; a claim never pays directly, it opens the result pop.
/// </summary>
public sealed partial class LD_Main
{
    public Text? text_prizeTitle;
    public SceneObject? go_singlePrize;
    public List<LD_Main_PrizeItem> list_part2Items = new();
    public Text? text_moretimeTitle;
    public SceneObject? go_singleMoreTimes;
    /// <summary>
    /// Row order follows moretimes_configs. showRed skips row 0, here the video task, so a task
    /// moved to the front would stop raising the red point.
    /// </summary>
    public List<LD_Main_MoreTimesItem> list_part3Items = new();
    public Text? text_moredebrisTitle;
    public SceneObject? go_singleMoreDebris;
    public List<LD_Main_MoreDebrisItem> list_part4Items = new();
    public Text? text_signTitle;
    public Text? text_signTips;
    public Text? text_signButton;
    public SceneObject? go_singleSignItem;
    public List<LD_Main_SignItem> list_part5Items = new();
    public Button? btn_signin;
    public Sprite? sp_taskNoGet, sp_taskHasGet, sp_sign_bg, sp_unsign_bg, sp_transparent;

    /// <summary>The card that explains the rules (help button) and how the phone is claimed (exchange button).</summary>
    public SceneObject? go_info;
    public Text? text_infoTitle;
    public Text? text_infoBody;
    public Button? btn_infoClose;
    /// <summary>The column below the dial (scrolls when the sections do not fit).</summary>
    public ScrollView? sv_column;

    public List<LD_Main_MyPrizeConfig> prize_configs = new();
    /// <summary>
    /// Index k ties together a table entry, its row and its saved entry. Saved claims are kept by
    /// index, so reordering the table would hand a claim to a different task.
    /// </summary>
    public List<LD_Main_MoreTimesConfig> moretimes_configs = new();
    public List<LD_Main_MoreDebrisConfig> moredebris_configs = new();
    public List<LD_Main_SignConfig> sign_configs = new();

    // The card's texts carry their own line breaks (texts do not wrap).
    public const string HelpText =
        "Spin the dial to win puzzle pieces,\ncash, gold and tickets. The first spin\nof each day is free; every other spin\n" +
        "takes a ticket, and with no ticket left\na video gives a spin (3 a day).\nCollect 10 pieces to win the phone!";

    public const string ExchangeText =
        "You have collected all 10 pieces!\nTo claim your phone, contact our\nsupport team through the game's\n" +
        "store page. Your pieces stay saved\nuntil the claim is confirmed.";

    /// <summary>
    /// Runs in the constructor, before OnCreate loads sprites and installs the English texts, so
    /// the tables can hold only literals.
    /// </summary>
    private void BuildSectionTables()
    {
        // The need is in puzzle tenths: 100 is the 10 pieces named in HelpText, and it equals
        // MAX_PHONEDEBRIS.
        prize_configs = new() { new(LD_PrizeType.Phone, "Samsung Galaxy S20", 100) };
        moretimes_configs = new()
        {
            new(LD_TaskType.WatchVideo, "Watch a video", "Ticket +1", 3, 1),
            new(LD_TaskType.ScratchPlayCount, "Scratch 10 times", "Ticket +1", 10, 1),
            new(LD_TaskType.WheelPlayCount, "Wheel 10 times", "Ticket +1", 10, 1),
            new(LD_TaskType.SlotsPlayCount, "Slots 15 times", "Ticket +1", 15, 1),
            new(LD_TaskType.PlayDiceTime, "Dice 10 times", "Ticket +1", 10, 1),
        };
        // Both tasks read the same counter, todayPlayDiceCircle, so progress is not split between
        // them: after 5 circuits the first is complete and the second stands at 5 of 10.
        moredebris_configs = new()
        {
            new(LD_TaskType.DiceCircleTime, "Finish 5 circuits", "Puzzle +1", 5, 1),
            new(LD_TaskType.DiceCircleTime, "Finish 10 circuits", "Puzzle +1", 10, 1),
        };
        sign_configs = new();
        // The label is one more than the list index, and the index equals the number of days
        // already signed: SignDay 0 pays the entry labelled 1, SignDay 6 the one labelled 7.
        for (int d = 1; d <= 6; d++)
            sign_configs.Add(new(LD_SignRewardType.Ticket, 1, d.ToString(CultureInfo.InvariantCulture), "Ticket +1"));
        sign_configs.Add(new(LD_SignRewardType.Ticket, 2, "7", "Ticket +2"));
    }

    /// <summary>Rows of a section: the template row's component first, then copies until the table is covered.</summary>
    private static bool BuildRows<T>(SceneObject? template, List<T> rows, int count, string error) where T : Component
    {
        // Emptied first, so that row k lines up with table entry k whatever the list held before.
        rows.Clear();
        var first = template?.GetComponent<T>();
        if (first != null) rows.Add(first);
        if (count < 1)
        {
            Log.Error(error);
            return false;
        }
        var source = template?.GetComponent<LD_RowTemplate>();
        // The template's own row counts as the first, so a table of 5 makes 4 clones, numbered 1
        // to 4. A failed copy returns false, and the caller then skips initialising the whole
        // section.
        while (rows.Count < count)
        {
            var row = source?.Clone(rows.Count)?.GetComponent<T>();
            if (row == null)
            {
                Log.Error("LD Row Error : " + (template?.Name ?? typeof(T).Name) + " cannot be copied.");
                return false;
            }
            rows.Add(row);
        }
        return rows.Count >= count;
    }

    /// <summary>The counter a task of this type reads today.</summary>
    private static int Counter(LD_TaskType type, LD_Data d) => type switch
    {
        LD_TaskType.PlayDiceTime => d.todayPlayDiceTime,
        LD_TaskType.DiceCircleTime => d.todayPlayDiceCircle,
        LD_TaskType.WatchVideo => d.todayWatchVideoTime,
        LD_TaskType.ScratchPlayCount => d.scratchCount,
        LD_TaskType.WheelPlayCount => d.wheelCount,
        LD_TaskType.SlotsPlayCount => d.slotsCount,
        _ => 0,
    };

    /// <summary>
    /// Gives the row a delegate instead of a number, so that a row built once can read the current
    /// counter from the save at each refresh.
    /// </summary>
    private static Func<int> CounterOf(LD_TaskType type) => () => Counter(type, LD_Save.Get_LD_Data());

    /// <summary>Applies a task table to its saved entries: type and need from the table, notices cleared, claims kept.</summary>
    private static void ApplyTable(List<LD_Save_TaskData> saved, int k, LD_TaskType type, int need)
    {
        // Handles an existing entry, a null slot and a list that is too short. Callers go through
        // k upwards from 0, so Add lands exactly at index k: with 3 saved entries and 5 tasks, k =
        // 3 and k = 4 are appended. Saved entries beyond the table are left alone.
        if (k < saved.Count && saved[k] != null)
        {
            saved[k]._TaskType = type;
            saved[k]._TaskNeedNum = need;
            saved[k]._TaskHasNotice = false;
        }
        else
        {
            var entry = new LD_Save_TaskData { _TaskHasGetReward = false, _TaskType = type, _TaskNeedNum = need, _TaskHasNotice = false };
            if (k < saved.Count) saved[k] = entry;
            else saved.Add(entry);
        }
    }

    private void BuildSections(LD_Data data)
    {
        // My prize.
        SetText(text_prizeTitle, str_myPrizeDes_target);
        if (BuildRows(go_singlePrize, list_part2Items, prize_configs.Count, "LD Prize_Config Error : count is less than 1."))
            for (int k = 0; k < prize_configs.Count; k++)
            {
                var cfg = prize_configs[k];
                bool phone = cfg._PrizeType == LD_PrizeType.Phone;
                list_part2Items[k].Init(sp_targetPhoneDebris, cfg._PrizeName, cfg._PrizeNeedNum, phone ? str_exchangeDes_target : "",
                    OnExchangeButtonClick, phone ? () => LD_Save.Get_LD_Data().PhoneDebris : () => 0);
            }

        // Daily ticket tasks.
        SetText(text_moretimeTitle, str_getMoretimesDes_target);
        if (BuildRows(go_singleMoreTimes, list_part3Items, moretimes_configs.Count, "LD MoreTimes_Config Error : count is less than 1."))
        {
            for (int k = 0; k < moretimes_configs.Count; k++)
            {
                var cfg = moretimes_configs[k];
                ApplyTable(data.MoreTimesTask, k, cfg._TaskType, cfg._TaskNeedNum);
            }
            // The loop above must finish first, because the next one indexes MoreTimesTask[k]
            // directly. Claim flags cleared in that next loop come after this save; they are
            // stored by later saves of the same data object, at the latest the one OnStart makes
            // after BuildSections.
            LD_Save.Save_LD_Data(data);
            for (int k = 0; k < moretimes_configs.Count; k++)
            {
                var cfg = moretimes_configs[k];
                // The lambda needs its own copy: a for loop's k is shared by its closures, so
                // after the loop each claim would see 5 instead of its own index.
                int index = k;
                bool video = cfg._TaskType == LD_TaskType.WatchVideo;
                // The video claim ignores the row's flag and leaves the saved claim unset, so it
                // can be paid repeatedly; the other tasks are marked as claimed.
                Func<bool, bool> claim = video
                    ? _ => ClaimVideoTask(cfg)
                    : hasGet => ClaimTask(index, d => d.MoreTimesTask, LD_RewardType.Ticekt, cfg._TaskRewardTicketNum, hasGet);
                // The refresh flag is read anew for each row, so it is cleared only at the last
                // one. Clearing it at k = 0 would reset the first claim and leave the other four.
                // The last row is still reset, as its test has already passed.
                if (Prefs.GetInt(MG_Manager.Key_RefreshTask, 0) == 1)
                {
                    if (k == moretimes_configs.Count - 1)
                    {
                        Prefs.SetInt(MG_Manager.Key_RefreshTask, 0);
                        Prefs.Save();
                    }
                    data.MoreTimesTask[k]._TaskHasGetReward = false;
                }
                list_part3Items[k].Init(sp_taskNoGet, sp_taskHasGet, cfg._TaskDes, cfg._TaskRewardDes, str_getDes_target,
                    Counter(cfg._TaskType, data), cfg._TaskNeedNum, claim, CounterOf(cfg._TaskType),
                    data.MoreTimesTask[k]._TaskHasGetReward, video);
            }
        }

        // Puzzle tasks.
        SetText(text_moredebrisTitle, str_getMoreDebrisDes_target);
        if (BuildRows(go_singleMoreDebris, list_part4Items, moredebris_configs.Count, "LD MoreDebris_Config Error : count is less than 1."))
        {
            for (int k = 0; k < moredebris_configs.Count; k++)
                ApplyTable(data.MoreDebrisTask, k, moredebris_configs[k]._TaskType, moredebris_configs[k]._TaskNeedNum);
            LD_Save.Save_LD_Data(data);
            for (int k = 0; k < moredebris_configs.Count; k++)
            {
                var cfg = moredebris_configs[k];
                int index = k;
                list_part4Items[k].Init(sp_taskNoGet, sp_taskHasGet, cfg._TaskDes, cfg._TaskRewardDes, str_getDes_target, cfg._TaskNeedNum,
                    hasGet => ClaimTask(index, d => d.MoreDebrisTask, LD_RewardType.PhoneDebris, cfg._TaskRewardPhoneDebrisNum, hasGet),
                    CounterOf(cfg._TaskType), data.MoreDebrisTask[k]._TaskHasGetReward);
            }
        }

        // Sign board.
        SetText(text_signTitle, str_signEveryDayDes_target);
        SetText(text_signButton, str_signButtonDes_target);
        SetText(text_signTips, str_signTipsDes_target);
        // Listeners are added here because OnStart runs BuildSections once; a second run would add
        // them again, and one tap could then sign two days.
        btn_signin?.OnClick.AddListener(OnSigninButtonClick);
        if (BuildRows(go_singleSignItem, list_part5Items, sign_configs.Count, "LD Sign_Config Error : count is less than 1."))
            ApplySignRows(data);

        btn_infoClose?.OnClick.AddListener(CloseInfo);
        if (go_info != null) go_info.SetActive(false);
        // Comes last so that it works on the finished tree, with the rows cloned, the texts set
        // and the card hidden.
        LD_Stack.ArrangeTree(Owner);
    }

    /// <summary>
    /// Claims a daily or puzzle task: pays it (unless it was paid already) and marks task <paramref name="k"/> of the
    /// saved list <paramref name="tasks"/> picks as claimed.
    /// </summary>
    private bool ClaimTask(int k, Func<LD_Data, List<LD_Save_TaskData>> tasks, LD_RewardType reward, int amount, bool hasGet)
    {
        PlayButtonClickSound();
        if (!hasGet) LD_Pop.Instance?.ShowPop(reward, amount);
        // Read after the pop is opened, so this write starts from the save as it stands then. A
        // task that was already paid skips the pop but is still marked, and the result is true
        // either way.
        var data = LD_Save.Get_LD_Data();
        var list = tasks(data);
        if (k < list.Count && list[k] != null)
        {
            list[k]._TaskHasGetReward = true;
            LD_Save.Save_LD_Data(data);
        }
        return true;
    }

    private bool ClaimVideoTask(LD_Main_MoreTimesConfig cfg)
    {
        PlayButtonClickSound();
        LD_Pop.Instance?.ShowPop(LD_RewardType.Ticekt, cfg._TaskRewardTicketNum);
        var data = LD_Save.Get_LD_Data();
        // The dial's video spins use this same counter, and UpdateTicketNum checks it against
        // MAX_WatchAdTimesPerday, so a claim here also uses up one of the day's video spins.
        LD_Data.Count(ref data.todayWatchVideoTime);
        LD_Save.Save_LD_Data(data);
        return false;
    }

    /// <summary>
    /// Rows fetch their own numbers, so nothing is passed in. The sign rows hold no counter
    /// delegate and are redrawn by ApplySignRows instead.
    /// </summary>
    private void RefreshSections()
    {
        foreach (var row in list_part2Items) row.UpdateNum();
        foreach (var row in list_part3Items) row.UpdateTaskState();
        foreach (var row in list_part4Items) row.UpdateTaskState();
    }

    // ---- sign board ----------------------------------------------------------------------------------------------------

    private void ApplySignRows(LD_Data data)
    {
        // Bounded by both lists, because UpdateSignState also calls this when BuildRows stopped
        // short. With SignDay 3, rows 0 to 2 show as signed and the rest as unsigned.
        for (int i = 0; i < list_part5Items.Count && i < sign_configs.Count; i++)
        {
            bool signed = i < data.SignDay;
            var cfg = sign_configs[i];
            list_part5Items[i].Init(signed ? sp_transparent : sp_targetPhoneDebris, signed ? sp_sign_bg : sp_unsign_bg, cfg._SignDay,
                cfg._SignRewardDes, signed);
        }
    }

    public void UpdateSignState() => ApplySignRows(LD_Save.Get_LD_Data());

    public void UpdateSignButtonState()
    {
        var data = LD_Save.Get_LD_Data();
        // Compares calendar dates, not elapsed hours: a sign at 23:50 opens the board again at
        // 00:05. SignDay counts days signed, so 0 to 6 leave a day open and 7 closes the board.
        bool open = IsEarlierDay(data.LastSignDate, Clock.Now) && data.SignDay <= 6;
        LD_Buttons.SetInteractable(btn_signin, open);
        sigeNotice = open;
    }

    public void OnSigninButtonClick()
    {
        var data = LD_Save.Get_LD_Data();
        PlayButtonClickSound();
        // Kept from before the increment, since it is the index of the reward: with SignDay 6 the
        // seventh entry pays 2 tickets and 7 is saved. The date rule is kept by
        // UpdateSignButtonState through the button, not here.
        int d = data.SignDay;
        data.SignDay = d + 1;
        data.LastSignDate = Clock.Now;
        LD_Save.Save_LD_Data(data);
        // A day outside the table is still counted and saved, but opens no pop.
        if (d >= 0 && d < sign_configs.Count && sign_configs[d]._SignRewardType == LD_SignRewardType.Ticket)
            LD_Pop.Instance?.ShowPop(LD_RewardType.Ticekt, sign_configs[d]._SignRewardNum);
    }

    // ---- the information card --------------------------------------------------------------------------------------

    /// <summary>The prize row's exchange (open with the whole phone collected): explains how the phone is claimed. It pays nothing.</summary>
    public void OnExchangeButtonClick()
    {
        PlayButtonClickSound();
        ShowInfo(prize_configs.Count > 0 ? prize_configs[0]._PrizeName : "", ExchangeText);
    }

    /// <summary>
    /// Shared by the help and exchange buttons. Both texts are replaced before the card appears, so
    /// nothing from the previous use shows; without a card the call does nothing.
    /// </summary>
    public void ShowInfo(string title, string body)
    {
        if (go_info == null) return;
        SetText(text_infoTitle, title);
        SetText(text_infoBody, body);
        go_info.SetActive(true);
    }

    public void CloseInfo()
    {
        PlayButtonClickSound();
        go_info?.SetActive(false);
    }
}
