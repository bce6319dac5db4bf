using System.Collections;
using System.Numerics;
using MiniGameHub.Core;
using MiniGameHub.Engine;

namespace MiniGameHub.UI;

/// <summary>
/// The flying-reward overlay: up to eight icons of a reward burst out from where it was shown, hop, pause, then fly
/// one after another to a spot of the menu hub, reporting each arrival. The layer is transparent and lets taps
/// through while idle, and is opaque and swallows taps while a flight runs. It only animates: the amounts are paid
/// by the caller before the flight.
/// </summary>
public sealed class MG_Pop_FlyReward : Component
{
    public const int maxFlyNum = 8;
    public const string ShopAtlasPath = "MG_SpriteAltas/MG_PopPanel_Shop";
    public const string NewMenuAtlasPath = Ui.MenuItemAtlas;
    public const string FlyRoutineName = "StartMove";

    private const float SpreadTime = 0.2f;
    private const float HopEnd = 0.3f;
    private const float PauseSeconds = 0.5f;
    private const float FlySpeed = 5f;
    private const float StaggerPerIcon = 0.3f;

    [NonSerialized] public CanvasGroup canvasGroup = null!;
    /// <summary>The template icon (an image); the first member of the pool.</summary>
    public SceneObject go_FlyOne = null!;

    public readonly List<RectTransform> list_allFly = new(maxFlyNum);
    public readonly List<Image> list_allFlyImage = new(maxFlyNum);
    public readonly List<Vector3> list_allEndPos = new(maxFlyNum);
    public float f_OffsetX_EachPart;

    public Vector3 StartPos;
    public Vector3 TargetPos;
    public MG_MenuFlyTarget flyType;
    public int flyNum;

    public SpriteAtlas? shopSA;
    public SpriteAtlas? newMnAtlas;
    public readonly Dictionary<MG_MenuFlyTarget, Sprite?> dic_flytype_sp = new();
    /// <summary>Width of a flying icon's rectangle, the template icon's.</summary>
    private float iconWidth = 112;
    public Routine? cor_fly;

    private readonly List<float> offsets = new(maxFlyNum);
    private readonly bool[] arrived = new bool[maxFlyNum];
    private int flightGeneration;

    /// <summary>Arrivals reported by the running flight (0 when idle); for QA and tests.</summary>
    public int ArrivedCount { get; private set; }
    public bool IsFlying => cor_fly is { IsDone: false };

    protected override void OnCreate()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        SetLayerVisible(false);
        if (go_FlyOne != null)
        {
            var img = go_FlyOne.GetComponent<Image>() ?? go_FlyOne.AddComponent<Image>();
            list_allFly.Add(go_FlyOne.Rect);
            list_allFlyImage.Add(img);
            img.Color = Color.Clear;
            // The rectangle is sized to each kind's sprite and scale (IconSize), so the sprite is stretched over it.
            img.PreserveAspect = false;
            if (go_FlyOne.Rect.SizeDelta.X > 0) iconWidth = go_FlyOne.Rect.SizeDelta.X;
        }
        else Log.Error("MG_Pop_FlyReward Error : go_FlyOne is not set.");
        f_OffsetX_EachPart = Screen.Width * 0.1f;
    }

    /// <summary>Loads the two atlases the icons come from; called once when loading has finished.</summary>
    public void Init()
    {
        shopSA = MG_UIManager.Instance != null
            ? MG_UIManager.Instance.GetSpriteAtlas((int)MG_PopPanelType.ShopPanel)
            : Assets.LoadSpriteAtlas(ShopAtlasPath);
        newMnAtlas = Assets.LoadSpriteAtlas(NewMenuAtlasPath);
    }

    /// <summary>
    /// Flies <paramref name="num"/> icons of <paramref name="flyType"/> from one world position to another;
    /// <paramref name="callback"/> is called with the kind once per icon as it lands. A running flight is stopped
    /// without its remaining arrivals.
    /// </summary>
    public void FlyToTarget(Vector3 startWorldPos, Vector3 targetWorldPos, int num, MG_MenuFlyTarget flyType, Action<MG_MenuFlyTarget>? callback)
    {
        StartPos = startWorldPos;
        TargetPos = targetWorldPos;
        this.flyType = flyType;
        flyNum = num;
        RandomSpawnPos();
        SetLayerVisible(true);
        StopRoutine(FlyRoutineName); // the running flight, cor_fly, carries that name
        ArrivedCount = 0;
        // One body and one routine handle serve flight after flight; a flight asked for from an arrival of the
        // running one (its body is mid-step) gets a body of its own.
        if (flight == null || flight.Stepping) flight = new Flight(this);
        flight.Begin(flyType, callback);
        cor_fly = flightRoutine = RestartRoutine(flightRoutine, FlyRoutineName, flight);
    }

    private Flight? flight;
    private Routine? flightRoutine;

    /// <summary>Prepares the icons of the current flight: pool size, scale, sprite and a shuffled spread.</summary>
    public void RandomSpawnPos()
    {
        list_allEndPos.Clear();
        flyNum = Math.Clamp(flyNum, 0, maxFlyNum);
        while (list_allFly.Count < flyNum && go_FlyOne != null) AddPoolIcon();
        if (list_allFly.Count < flyNum) flyNum = list_allFly.Count;

        var scale = ScaleOf(flyType);
        var sprite = SpriteOf(flyType);
        // The kind's scale is not uniform for gold and cash: the icon's rectangle takes the inverse proportion
        // (5:6 for a square coin), so that the icon flies undistorted.
        var size = IconSize(iconWidth, sprite, scale);
        for (int i = 0; i < list_allFly.Count; i++)
        {
            list_allFly[i].LocalScale = scale;
            list_allFly[i].SizeDelta = size;
        }

        FillOffsets(flyNum, f_OffsetX_EachPart, offsets);
        for (int i = 0; i < flyNum; i++)
        {
            int pick = offsets.Count > 1 ? Rng.Range(0, offsets.Count) : 0;
            float dx = offsets[pick];
            offsets.RemoveAt(pick);
            var end = StartPos + new Vector3(dx, 0, 0);
            list_allEndPos.Add(end);
            var img = list_allFlyImage[i];
            img.Color = Color.White;
            img.Sprite = sprite;
            list_allFly[i].Position = StartPos;
        }
        for (int i = flyNum; i < list_allFlyImage.Count; i++) list_allFlyImage[i].Color = Color.Clear;
    }

    /// <summary>
    /// The horizontal spread of <paramref name="count"/> icons with spacing <paramref name="each"/>: an odd count
    /// starts at 0, an even one at ±each/2, then pairs ±(base + each·d).
    /// </summary>
    public static void FillOffsets(int count, float each, List<float> into)
    {
        into.Clear();
        if (count <= 0) return;
        float baseOffset;
        if (count % 2 == 0)
        {
            baseOffset = each / 2;
            into.Add(baseOffset);
            into.Add(-baseOffset);
        }
        else
        {
            baseOffset = 0;
            into.Add(0);
        }
        for (int d = 1; into.Count < count; d++)
        {
            float o = baseOffset + each * d;
            into.Add(o);
            if (into.Count < count) into.Add(-o);
        }
    }

    /// <summary>
    /// The rectangle of a flying icon <paramref name="width"/> wide whose sprite, stretched over it and drawn at
    /// <paramref name="scale"/>, keeps its own proportions: 5:6 for a square sprite at (0.6, 0.5).
    /// </summary>
    public static Vector2 IconSize(float width, Sprite? sprite, Vector3 scale)
    {
        float aspect = sprite != null && sprite.Size.Y > 0 ? sprite.Size.X / sprite.Size.Y : 1f;
        float sy = scale.Y > 0 ? scale.Y : 1f;
        return new Vector2(width, width * scale.X / (sy * aspect));
    }

    public static Vector3 ScaleOf(MG_MenuFlyTarget kind) => kind switch
    {
        MG_MenuFlyTarget.OneGold or MG_MenuFlyTarget.Cash => new Vector3(0.6f, 0.5f, 0.5f),
        MG_MenuFlyTarget.Diamond => new Vector3(0.5f, 0.5f, 0.5f),
        _ => Vector3.One,
    };

    /// <summary>The name of the icon sprite of a kind, and whether it is taken from the menu atlas (else the shop atlas).</summary>
    public static (string Name, bool FromMenuAtlas) SpriteNameOf(MG_MenuFlyTarget kind) => kind switch
    {
        MG_MenuFlyTarget.OneGold => ("资源条-金币", true),
        MG_MenuFlyTarget.Cash => ("物品图标-钱小", true),
        MG_MenuFlyTarget.Scratch => ("物品通用图标11", true),
        MG_MenuFlyTarget.SSS => ("物品通用图标4", true),
        MG_MenuFlyTarget.Diamond => ("资源条-钻石", true),
        _ => ("MG_Sprite_Shop_" + kind, false),
    };

    private Sprite? SpriteOf(MG_MenuFlyTarget kind)
    {
        if (dic_flytype_sp.TryGetValue(kind, out var cached)) return cached;
        var (name, fromMenu) = SpriteNameOf(kind);
        var atlas = fromMenu ? newMnAtlas : shopSA;
        // A name missing from a loaded atlas is reported by the lookup; an atlas not loaded (before Init) here.
        var sprite = Ui.Sprite(atlas, name);
        if (atlas == null)
            Log.Warning("MG_Pop_FlyReward Error : no sprite " + name + " in " + (fromMenu ? NewMenuAtlasPath : ShopAtlasPath) + ".");
        dic_flytype_sp[kind] = sprite;
        return sprite;
    }

    private void AddPoolIcon()
    {
        var parent = go_FlyOne.Parent;
        var copy = new SceneObject(go_FlyOne.Name, parent);
        var src = go_FlyOne.Rect;
        var r = copy.Rect;
        r.AnchorMin = src.AnchorMin;
        r.AnchorMax = src.AnchorMax;
        r.Pivot = src.Pivot;
        r.SizeDelta = src.SizeDelta;
        r.AnchoredPosition = src.AnchoredPosition;
        r.LocalScale = src.LocalScale;
        var srcImg = list_allFlyImage[0];
        var img = copy.AddComponent<Image>();
        img.Sprite = srcImg.Sprite;
        img.PreserveAspect = srcImg.PreserveAspect;
        img.RaycastTarget = srcImg.RaycastTarget;
        img.Color = Color.Clear;
        list_allFly.Add(r);
        list_allFlyImage.Add(img);
    }

    private void SetLayerVisible(bool visible) => canvasGroup?.SetShown(visible);

    /// <summary>The flight: burst with a hop, a second hop, a pause, then the icons leave 0.06 s apart.</summary>
    public IEnumerator StartMove(MG_MenuFlyTarget kind, Action<MG_MenuFlyTarget>? callback)
    {
        var body = new Flight(this);
        body.Begin(kind, callback);
        return body;
    }

    /// <summary>
    /// The flight's steps, one per frame: the sound, then the icons spread from the start with a hop of 50 until
    /// 0.2 s have passed, sit at their spots for a frame, hop 20 high until 0.3 s, wait (time scale × 0.5) scaled
    /// seconds, then fly at 5 per second to the target, each 0.3 behind the previous one; each landing hides its
    /// icon, reports the kind and plays the landing sound. Once all have landed the layer hides. An arrival that
    /// asked for a new flight (which replaced this one) ends this one at once.
    /// </summary>
    private sealed class Flight : IEnumerator
    {
        private enum Phase { Start, Spread, Hop, Pause, Fly, Done }

        private const float SpreadLift = 50f;

        private readonly MG_Pop_FlyReward layer;
        private MG_MenuFlyTarget kind;
        private Action<MG_MenuFlyTarget>? callback;
        private Phase phase = Phase.Done;
        private int generation, count, landed;
        private float t, f;

        public Flight(MG_Pop_FlyReward layer) { this.layer = layer; }

        /// <summary>True while a step runs (an arrival's report may ask for the next flight from inside it).</summary>
        public bool Stepping { get; private set; }
        public object? Current { get; private set; }

        public void Begin(MG_MenuFlyTarget kind, Action<MG_MenuFlyTarget>? callback)
        {
            this.kind = kind;
            this.callback = callback;
            phase = Phase.Start;
            Current = null;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            Stepping = true;
            try { return Step(); }
            finally { Stepping = false; }
        }

        private bool Step()
        {
            var icons = layer.list_allFly;
            var ends = layer.list_allEndPos;
            Current = null;
            switch (phase)
            {
                case Phase.Start:
                    generation = ++layer.flightGeneration;
                    MG_Manager.Instance?.Play_CaiDaiSound();
                    count = layer.flyNum;
                    Array.Clear(layer.arrived);
                    t = 0f;
                    phase = Phase.Spread;
                    goto case Phase.Spread;

                case Phase.Spread:
                    if (t <= SpreadTime)
                    {
                        t += Time.DeltaTime;
                        float blend = Math.Min(1f, FlySpeed * t);
                        float d = t - 0.1f;
                        float lift = SpreadLift - 100f * SpreadLift * d * d;
                        for (int i = 0; i < count; i++)
                        {
                            var p = Vector3.Lerp(layer.StartPos, ends[i], blend);
                            p.Y += lift;
                            icons[i].Position = p;
                        }
                        return true;
                    }
                    for (int i = 0; i < count; i++) icons[i].Position = ends[i];
                    phase = Phase.Hop;
                    return true;

                case Phase.Hop:
                    if (t <= HopEnd)
                    {
                        t += Time.DeltaTime;
                        float d = t - 0.25f;
                        float lift = 20f - 8000f * d * d;
                        for (int i = 0; i < count; i++)
                        {
                            var p = ends[i];
                            p.Y += lift;
                            icons[i].Position = p;
                        }
                        return true;
                    }
                    phase = Phase.Pause;
                    Current = GameWait.Scaled(Time.TimeScale * PauseSeconds);
                    return true;

                case Phase.Pause:
                    f = 0f;
                    landed = 0;
                    phase = Phase.Fly;
                    goto case Phase.Fly;

                case Phase.Fly:
                    if (landed < count)
                    {
                        f += FlySpeed * Time.DeltaTime;
                        for (int i = 0; i < count; i++)
                        {
                            if (layer.arrived[i]) continue;
                            float progress = f - StaggerPerIcon * i;
                            if (progress < 1f)
                            {
                                icons[i].Position = Vector3.Lerp(ends[i], layer.TargetPos, Math.Max(0f, progress));
                                continue;
                            }
                            layer.arrived[i] = true;
                            landed++;
                            layer.ArrivedCount = landed;
                            icons[i].Position = layer.TargetPos;
                            layer.list_allFlyImage[i].Color = Color.Clear;
                            try { callback?.Invoke(kind); }
                            catch (Exception e) { Log.Error("MG_Pop_FlyReward Error : arrival callback failed: " + e); }
                            MG_Manager.Instance?.Play_FlyOver();
                            // Replaced by a new flight: end here, leaving the layer to it.
                            if (generation != layer.flightGeneration) return false;
                        }
                        if (landed < count) return true;
                    }
                    layer.SetLayerVisible(false);
                    layer.cor_fly = null;
                    phase = Phase.Done;
                    return false;

                default:
                    return false;
            }
        }
    }
}
