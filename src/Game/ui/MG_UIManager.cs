using System.Collections;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.UI;

namespace MiniGameHub.UI;

/// <summary>The game panels; they share one key space with <see cref="MG_PopPanelType"/>.</summary>
public enum MG_GamePanelType
{
    ScratchPanel = 0,
    DicePanel = 1,
    SlotsPanel = 2,
    WheelPanel = 3,
}

/// <summary>The pop-up panels, keyed after the game panels.</summary>
public enum MG_PopPanelType
{
    SignPanel = 4,
    SettingPanel = 5,
    ExchangePanel = 6,
    DiceRewardPanel = 7,
    DiceSlotsPanel = 8,
    ExtraRewardPanel = 9,
    ShopPanel = 10,
    Random = 11,
    BuyDiceEnergy = 12,
    DoublePanel = 13,
    CashoutPanel = 14,
    Tips = 15,
    Rateus = 16,
    PhonePanel = 17,
}

/// <summary>The kinds of flying reward, each landing on one counter of the hub (or of a game panel).</summary>
public enum MG_MenuFlyTarget
{
    OneGold = 0,
    Cash = 1,
    Amazon = 2,
    ScratchTicket = 3,
    SlotsSpecialToken = 4,
    Scratch = 5,
    Slots = 6,
    SSS = 7,
    Orange = 8,
    Cherry = 9,
    Watermalen = 10,
    Diamond = 11,
    WheelTicket = 12,
}

/// <summary>One request of the pop-up queue.</summary>
public readonly record struct PanelTask(MG_PopPanelType t_panelType, bool t_open);

/// <summary>
/// Loads panels on first use from their templates and keeps them for the run. One menu panel, always present; four
/// game panels, one current, switched side by side; pop-ups on a stack, opened and closed through one queue served
/// by one routine (<see cref="ExcuteTask"/>) that waits for every entry and exit animation before the next request.
/// Also caches the panels' sprite atlases and forwards counter refreshes to the hub and the game panels.
/// </summary>
public sealed class MG_UIManager : Component
{
    public const string MenuPanelPath = "MG_Prefabs/MG_MenuPanel";
    public const string MenuAtlasPath = "MG_SpriteAltas/MG_MenuPanel";

    public static MG_UIManager Instance = null!;

    public readonly Stack<MG_UIBase> Panel_Stack = new();

    /// <summary>The panel templates by key, as shipped.</summary>
    public static readonly IReadOnlyDictionary<int, string> PanelPaths = new Dictionary<int, string>
    {
        [0] = "MG_Prefabs/MG_GamePanels/MG_GamePanel_Scratch",
        [1] = "MG_Prefabs/MG_GamePanels/MG_GamePanel_Dice",
        [2] = "MG_Prefabs/MG_GamePanels/MG_GamePanel_Slots",
        [3] = "MG_Prefabs/MG_GamePanels/MG_GamePanel_Wheel",
        [4] = "MG_Prefabs/MG_PopPanels/MG_PopPanel_Sign",
        [5] = "MG_Prefabs/MG_PopPanels/MG_PopPanel_Setting",
        [7] = "MG_Prefabs/MG_PopPanels/MG_PopPanel_DiceReward",
        [8] = "MG_Prefabs/MG_PopPanels/MG_PopPanel_DiceSlots",
        [9] = "MG_Prefabs/MG_PopPanels/MG_PopPanel_ExtraReward",
        [10] = "MG_Prefabs/MG_PopPanels/MG_PopPanel_Shop",
        [12] = "MG_Prefabs/MG_PopPanels/MG_PopPanel_DiceBuyEnergy",
        [13] = "MG_Prefabs/MG_PopPanels/MG_PopPanel_Double",
        [14] = "MG_Prefabs/MG_PopPanels/MG_PopPanel_Cashout",
        [15] = "MG_Prefabs/MG_PopPanels/MG_PopPanel_Tips",
        [16] = "MG_Prefabs/MG_PopPanels/MG_PopPanel_Rateus",
        [17] = "MG_Prefabs/MG_PopPanels/MG_PopPanel_Phone",
    };

    /// <summary>The panels' sprite atlases by key, as shipped.</summary>
    public static readonly IReadOnlyDictionary<int, string> AtlasPaths = new Dictionary<int, string>
    {
        [0] = "MG_SpriteAltas/MG_GamePanel_Scratch",
        [1] = "MG_SpriteAltas/MG_GamePanel_Dice",
        [3] = "MG_SpriteAltas/MG_PopPanel_Wheel",
        [4] = "MG_SpriteAltas/MG_PopPanel_Sign",
        [5] = "MG_SpriteAltas/MG_PopPanel_Setting",
        [7] = "MG_SpriteAltas/MG_PopPanel_Reward",
        [8] = "MG_SpriteAltas/MG_PopPanel_DiceSlots",
        [10] = "MG_SpriteAltas/MG_PopPanel_Shop",
        [11] = "MG_SpriteAltas/MG_PopPanel_Random",
    };

    /// <summary>Panel template paths by key (a copy of <see cref="PanelPaths"/>).</summary>
    public readonly Dictionary<int, string> Type_Path_Dic = new(PanelPaths);
    /// <summary>Sprite atlas paths by key (a copy of <see cref="AtlasPaths"/>).</summary>
    public readonly Dictionary<int, string> Type_SAPath_Dic = new(AtlasPaths);

    /// <summary>Every game or pop-up panel loaded so far, by key.</summary>
    public readonly Dictionary<int, MG_UIBase?> LoadedPanel_Dic = new();
    public readonly Dictionary<int, SpriteAtlas?> LoadedSpriteAtlas_Dic = new();

    public MG_UIBase? Current_GamePanel;
    public MG_MenuPanel? MenuPanel;
    public SpriteAtlas? MenuAtlas;

    public SceneObject PopPanelRoot = null!;
    public SceneObject GamePanelRoot = null!;
    public SceneObject MenuPanelRoot = null!;

    public readonly Queue<PanelTask> Queue_PopPanel = new();
    public Routine? Cor_PopPanelTask;
    private bool startingQueue;

    /// <summary>
    /// Raised with true when a pop-up starts opening over no other (the menu panel is paused) and with false when the
    /// last one has closed (the menu panel is resumed). The pause and resume of the queue reach only the top of the
    /// stack or the menu panel; a game panel that must know whether anything covers it follows this instead.
    /// </summary>
    public event Action<bool>? PopStackShownChanged;

    /// <summary>True while at least one pop-up is on the stack (or about to be pushed, its entry starting).</summary>
    public bool IsPopShown { get; private set; }

    /// <summary>Stores the three parents under which panels are created.</summary>
    public void Init(SceneObject gamePanelRoot, SceneObject menuPanelRoot, SceneObject popPanelRoot)
    {
        GamePanelRoot = gamePanelRoot;
        MenuPanelRoot = menuPanelRoot;
        PopPanelRoot = popPanelRoot;
        Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null!;
    }

    // ---- the pop-up queue ------------------------------------------------------------------------

    public void ShowPopPanelAsync(MG_PopPanelType _PopPanelType)
    {
        HintPanelImages((int)_PopPanelType);
        Enqueue(new PanelTask(_PopPanelType, true));
    }

    /// <summary>
    /// Starts decoding the images of a panel not loaded yet, ahead of the frame that first draws it (a press on the
    /// button that opens it, or the ask to show it); nothing for a loaded panel, whose images are up already.
    /// </summary>
    public void HintPanelImages(int key)
    {
        if (Assets.ImageHint == null || LoadedPanel_Dic.ContainsKey(key)) return;
        if (!Type_Path_Dic.TryGetValue(key, out var path) || string.IsNullOrEmpty(path) || !Assets.HasTemplate(path)) return;
        Assets.HintImages(Assets.LoadTemplate(path)!);
        // The panel's own atlas too: its code picks sprites from it once built, beyond what the template sets.
        if (Type_SAPath_Dic.TryGetValue(key, out var atlas) && !string.IsNullOrEmpty(atlas) && GetSpriteAtlas(key) is { } a)
            Assets.ImageHint?.Invoke(a.Texture);
    }

    public void HintPanelImages(MG_GamePanelType type) => HintPanelImages((int)type);
    public void HintPanelImages(MG_PopPanelType type) => HintPanelImages((int)type);

    public void ClosePopPanelAsync(MG_PopPanelType _PopPanelType)
    {
        // A pop closes in the frame it pays or gives its reward up: an owed reward on show in it is settled now.
        MG_Manager.Instance?.OnPopClosing(_PopPanelType);
        Enqueue(new PanelTask(_PopPanelType, false));
    }

    /// <summary>Closes the front-most pop-up; false when there is none or it is not one of the loaded panels.</summary>
    public bool CloseTopPopPanelAsync()
    {
        if (Panel_Stack.Count == 0) return false;
        var top = Panel_Stack.Peek();
        foreach (var pair in LoadedPanel_Dic)
        {
            if (pair.Value != top) continue;
            ClosePopPanelAsync((MG_PopPanelType)pair.Key);
            return true;
        }
        return false;
    }

    private void Enqueue(PanelTask task)
    {
        Queue_PopPanel.Enqueue(task);
        // The routine's first steps run inside the call that starts it, before its handle is stored: a request made
        // there (by an entry, a pause or a panel's creation step) joins the queue of that same routine.
        if (startingQueue || (Cor_PopPanelTask != null && !Cor_PopPanelTask.IsDone)) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning("MG_UIManager Error : the panel manager is inactive; the request waits.");
            return;
        }
        Cor_PopPanelTask = null;
        Routine routine;
        startingQueue = true;
        try { routine = StartRoutine(ExcuteTask()); }
        finally { startingQueue = false; }
        // A queue served without a single wait has ended inside the call above.
        Cor_PopPanelTask = routine.IsDone ? null : routine;
    }

    /// <summary>Serves the queue, oldest request first, waiting for each entry and exit animation.</summary>
    private IEnumerator ExcuteTask()
    {
        while (Queue_PopPanel.Count > 0)
        {
            var task = Queue_PopPanel.Dequeue();
            int k = (int)task.t_panelType;
            string verb = task.t_open ? "Show" : "Close";

            if (LoadedPanel_Dic.TryGetValue(k, out var loaded))
            {
                if (loaded == null || loaded.IsDestroyed)
                {
                    Log.Warning(verb + " MG_PopPanel-" + k + " Error : loadedDic has key , but content is null.");
                    continue;
                }
                if (Panel_Stack.Contains(loaded))
                {
                    if (task.t_open)
                    {
                        Log.Warning("Show MG_PopPanel-" + k + " Error : panel has showed.");
                        continue;
                    }
                    while (Panel_Stack.Count > 0)
                    {
                        var top = Panel_Stack.Pop();
                        yield return RunOn(top, top.OnExit());
                        ResumeTop();
                        if (top == loaded) break;
                    }
                    continue;
                }
                if (!task.t_open)
                {
                    Log.Warning("Close MG_PopPanel-" + k + " Error : panel has not show.");
                    continue;
                }
                while (IsGuiding) yield return null;
                PauseTop();
                loaded.Owner.SetAsLastSibling();
                Panel_Stack.Push(loaded);
                MG_Manager.Instance?.OnPopOpening((MG_PopPanelType)k);
                yield return RunOn(loaded, loaded.OnEnter());
                continue;
            }

            if (!task.t_open)
            {
                Log.Warning("Close MG_PopPanel-" + k + " Error : panel has not loaded or show.");
                continue;
            }
            if (!Type_Path_Dic.TryGetValue(k, out var path) || string.IsNullOrEmpty(path))
            {
                Log.Warning("Show MG_PopPanel-" + k + " Error : panelPathDic content is null or empty.");
                continue;
            }
            while (IsGuiding) yield return null;
            // A panel that cannot be built is dropped here, before anything beneath it is paused.
            var template = Assets.LoadTemplate(path);
            if (template == null) continue;
            PauseTop();
            var panel = CreatePanel(template, PopPanelRoot);
            if (panel == null)
            {
                ResumeTop();
                continue;
            }
            panel.Owner.SetAsLastSibling();
            Panel_Stack.Push(panel);
            LoadedPanel_Dic[k] = panel;
            MG_Manager.Instance?.OnPopOpening((MG_PopPanelType)k);
            yield return RunOn(panel, panel.OnEnter());
        }
        Cor_PopPanelTask = null;
    }

    private static bool IsGuiding => MG_Manager.Instance != null && MG_Manager.Instance.isGuid;

    /// <summary>Runs a panel's entry or exit on the panel itself, so that its routines end with the panel.</summary>
    private static Routine RunOn(MG_UIBase panel, IEnumerator body) => panel.StartRoutine(body);

    private void PauseTop()
    {
        if (Panel_Stack.Count > 0) Call(Panel_Stack.Peek(), static p => p.OnPause());
        else
        {
            if (MenuPanel != null) Call(MenuPanel, static p => p.OnPause());
            SetPopShown(true);
        }
    }

    private void ResumeTop()
    {
        if (Panel_Stack.Count > 0) Call(Panel_Stack.Peek(), static p => p.OnResume());
        else
        {
            if (MenuPanel != null) Call(MenuPanel, static p => p.OnResume());
            SetPopShown(false);
        }
    }

    private void SetPopShown(bool shown)
    {
        if (IsPopShown == shown) return;
        IsPopShown = shown;
        var handlers = PopStackShownChanged;
        if (handlers == null) return;
        foreach (Action<bool> handler in handlers.GetInvocationList())
        {
            try { handler(shown); }
            catch (Exception e) { Log.Error("MG_UIManager Error : a pop-stack listener failed: " + e); }
        }
    }

    private static void Call(MG_UIBase panel, Action<MG_UIBase> action)
    {
        try { action(panel); }
        catch (Exception e) { Log.Error("MG_UIManager Error : " + panel.GetType().Name + " failed: " + e); }
    }

    /// <summary>Instantiates a panel template under a parent; null (with an error line) when it has no panel component.</summary>
    private static MG_UIBase? CreatePanel(Template template, SceneObject parent) => CreatePanel<MG_UIBase>(template, parent);

    /// <summary>Instantiates a panel template under a parent; null (with an error line) when it has no <typeparamref name="T"/>.</summary>
    private static T? CreatePanel<T>(Template template, SceneObject parent) where T : MG_UIBase
    {
        var root = Assets.Instantiate(template, parent);
        if (root == null) return null;
        var panel = root.GetComponent<T>();
        if (panel == null)
        {
            Log.Error("Load MG_Panel Error : " + template.Path + " has no panel component.");
            SceneObject.Destroy(root);
        }
        return panel;
    }

    // ---- game panels and the menu ----------------------------------------------------------------

    /// <summary>
    /// Switches the game panel: the old one's exit and the new one's entry run side by side. The key is remembered
    /// as the last game panel whether or not the switch succeeds.
    /// </summary>
    public bool ShowGamePanel(MG_GamePanelType _PanelType)
    {
        int k = (int)_PanelType;
        MG_SaveManager.Current_GamePanel = k;
        if (LoadedPanel_Dic.TryGetValue(k, out var loaded))
        {
            if (loaded == null || loaded.IsDestroyed)
            {
                Log.Warning("Show MG_GamePanel-" + _PanelType + " Error : loadedDic has key , but content is null.");
                return false;
            }
            if (loaded == Current_GamePanel) return false;
            if (Current_GamePanel != null) RunOn(Current_GamePanel, Current_GamePanel.OnExit());
            RunOn(loaded, loaded.OnEnter());
            Current_GamePanel = loaded;
            return true;
        }
        if (Type_Path_Dic.TryGetValue(k, out var path) && !string.IsNullOrEmpty(path))
        {
            var template = Assets.LoadTemplate(path);
            if (template == null) return false;
            var panel = CreatePanel(template, GamePanelRoot);
            if (panel == null) return false;
            if (Current_GamePanel != null) RunOn(Current_GamePanel, Current_GamePanel.OnExit());
            panel.Owner.SetAsLastSibling();
            RunOn(panel, panel.OnEnter());
            LoadedPanel_Dic[k] = panel;
            Current_GamePanel = panel;
            return true;
        }
        Log.Warning("Show MG_GamePanel-" + _PanelType + " Error : panelPathDic content is null or empty.");
        return false;
    }

    /// <summary>Creates the hub and opens the dice board. Only once: a second call logs a warning and returns false.</summary>
    public bool ShowMenuPanel()
    {
        if (MenuPanel != null)
        {
            Log.Warning("Show MG_MenuPanel Error : panel has show.");
            return false;
        }
        MG_SaveManager.Current_GamePanel = (int)MG_GamePanelType.DicePanel;
        bool created = false;
        var template = Assets.LoadTemplate(MenuPanelPath);
        if (template != null)
        {
            MenuPanel = CreatePanel<MG_MenuPanel>(template, MenuPanelRoot);
            if (MenuPanel != null)
            {
                RunOn(MenuPanel, MenuPanel.OnEnter());
                created = true;
            }
        }
        // The game always opens on the dice board, with or without the hub.
        ShowGamePanel(MG_GamePanelType.DicePanel);
        return created;
    }

    // ---- atlases and panels --------------------------------------------------------------------------

    public SpriteAtlas? GetSpriteAtlas(int index)
    {
        if (LoadedSpriteAtlas_Dic.TryGetValue(index, out var cached))
        {
            if (cached != null) return cached;
            Log.Warning("Get MG_SpriteAtlas-" + index + " Error : loadedDic has key , but content is null.");
            LoadedSpriteAtlas_Dic.Remove(index);
            return null;
        }
        if (Type_SAPath_Dic.TryGetValue(index, out var path) && !string.IsNullOrEmpty(path))
        {
            var atlas = Assets.LoadSpriteAtlas(path);
            LoadedSpriteAtlas_Dic[index] = atlas;
            return atlas;
        }
        Log.Warning("Get MG_SpriteAtlas-" + index + " Error : SAPathDic content is null or empty.");
        return null;
    }

    public SpriteAtlas? GetMenuSpriteAtlas() => MenuAtlas ??= Assets.LoadSpriteAtlas(MenuAtlasPath);

    public MG_UIBase? Get_UIPanel(int index)
    {
        if (LoadedPanel_Dic.TryGetValue(index, out var panel) && panel != null) return panel;
        Log.Warning("Get MG_UIPanel Error : panel has not show.");
        return null;
    }

    // ---- forwards to the hub and the game panels ---------------------------------------------------------

    public void FlyEffectTo_MenuTarget(Vector3 startPos, MG_MenuFlyTarget flyTarget, int num) =>
        MenuPanel?.FlyToTarget(startPos, flyTarget, num);

    public void UpdateMenuPanel_CashText() => MenuPanel?.UpdateCashText();
    public void UpdateMenuPanel_GoldText() => MenuPanel?.UpdateGoldText();
    public void UpdateMenuPanel_ScratchTicketText() => MenuPanel?.UpdateScratchTicketText();
    public void UpdateMenuPanel_SpecialTokenText() => MenuPanel?.UpdateSpecialTokenText();
    public void UpdateSignRP() => MenuPanel?.UpdateSingRP();
    public void UpdateWheelRP() => MenuPanel?.UpdateWheelRP();

    /// <summary>Redraws the slot machine's spin button, when the slot machine is the current game panel.</summary>
    public void UpdateSlotsSpinButton(int gold)
    {
        (Current_GamePanel as MiniGameHub.Games.Slots.MG_GamePanel_Slots)?.UpdateSpinButtonState(gold);
    }

    /// <summary>Redraws the dice board's life and gift texts, once the board is loaded.</summary>
    public void UpdateDicePanel_DiceLifeText()
    {
        if (LoadedPanel_Dic.TryGetValue((int)MG_GamePanelType.DicePanel, out var panel) && panel != null)
            (panel as MiniGameHub.Games.Dice.MG_GamePanel_Dice)?.UpdateDiceLifeAndGiftStepText();
    }

    /// <summary>Redraws the wheel's ticket count (the lookup warns when the wheel was never opened).</summary>
    public void UpdateWheelTicketText()
    {
        (Get_UIPanel((int)MG_GamePanelType.WheelPanel) as MiniGameHub.Games.Wheel.MG_PopPanel_Wheel)?.UpdateWheelTicketShow();
    }
}
