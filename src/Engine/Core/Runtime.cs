using System.Numerics;
using System.Reflection;

namespace MiniGameHub.Engine;

/// <summary>Draws a frame; implemented by backends.</summary>
public interface IFrameRenderer
{
    void Render(Runtime runtime);
}

/// <summary>
/// The running game: the scene, its components, routines, time and input. One runtime is current at a time.
/// <para>Frame order, fixed: time → platform callbacks → pointer events → fixed-rate updates (with their waits) →
/// first-frame steps → per-frame steps → routines, then delayed calls → tweens → audio → render → deferred destroys →
/// preference snapshot.</para>
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;

    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> drawOrder = new();
    private bool drawOrderDirty = true;
    private int drawOrderCanvasVersion;
    private readonly List<Component> updatables = new();
    private readonly List<Component> fixedUpdatables = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> allComponents = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<AudioSource> playing = new();
    private bool componentsRemoved;
    private static readonly Dictionary<Type, (bool Update, bool Fixed)> Overrides = new();

    public Runtime(IAudioDevice? audio = null)
    {
        Time.Reset();
        Input.Reset();
        Tweens.Reset();
        MainThread.Reset();
        Assets.Reset();
        Scheduler = new Scheduler();
        Events = new EventSystem(this);
        Audio = audio ?? new NullAudioDevice();
        current = this;
    }

    /// <summary>The current runtime (the last one created).</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no runtime: create a Runtime first");
    public static bool HasCurrent => current != null;

    public Scheduler Scheduler { get; }
    public EventSystem Events { get; }
    public IAudioDevice Audio { get; set; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public bool QuitRequested { get; private set; }

    /// <summary>Work out <see cref="Input.HoveredButton"/> each frame (the window turns it on for its cursor).</summary>
    public bool TrackHover { get; set; }

    /// <summary>Seconds after which the hovered button is worked out again under a pointer that has not moved.</summary>
    public const double HoverRefreshSeconds = 0.1;
    private Vector2 hoverPoint = new(float.NaN);
    private double hoverAt = double.NegativeInfinity;

    /// <summary>
    /// The hovered button (it only sets the cursor) takes a ray-cast, a walk of the whole scene: it is worked out
    /// again when the pointer moves, on a press or release, and a few times a second for what moves in or out under a
    /// still pointer; not while the pointer is held (a drag keeps the cursor it began with).
    /// </summary>
    private void UpdateHover()
    {
        if (Input.PointerHeld && !Input.PointerDown) return;
        var p = Input.PointerPosition;
        double now = Time.RealtimeSinceStartup;
        if (p == hoverPoint && !Input.PointerDown && !Input.PointerUp && now - hoverAt < HoverRefreshSeconds) return;
        hoverPoint = p;
        hoverAt = now;
        // Over the letterbox bars (or off the window) nothing is drawn, so nothing is hovered: no walk for it.
        bool onCanvas = p.X >= 0 && p.Y >= 0 && p.X <= Screen.Width && p.Y <= Screen.Height;
        Input.HoveredButton = onCanvas ? Events.ButtonAt(p) : null;
    }
    public event Action? Quitting;

    // ---- roots ----------------------------------------------------------------------------

    internal void AddRoot(SceneObject o)
    {
        var r = o.Rect;
        r.AnchorMin = System.Numerics.Vector2.Zero;
        r.AnchorMax = System.Numerics.Vector2.One;
        r.SizeDelta = System.Numerics.Vector2.Zero;
        roots.Add(o);
        drawOrderDirty = true;
    }

    internal void RemoveRoot(SceneObject o) { roots.Remove(o); drawOrderDirty = true; }
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        drawOrderDirty = true;
    }

    /// <summary>Marks the canvases' order as changed (a sorting order was set).</summary>
    public void InvalidateDrawOrder() => drawOrderDirty = true;

    internal List<SceneObject> RootsInDrawOrder()
    {
        // Sorting orders may change at any time; re-check cheaply whenever one has (or a canvas came or went).
        if (!drawOrderDirty)
        {
            if (drawOrderCanvasVersion == Canvas.OrderVersion) return drawOrder;
            int last = int.MinValue;
            foreach (var o in drawOrder) { int s = SortingOf(o); if (s < last) { drawOrderDirty = true; break; } last = s; }
        }
        if (drawOrderDirty)
        {
            drawOrder.Clear();
            drawOrder.AddRange(roots);
            // Stable insertion sort by sorting order (few roots).
            for (int i = 1; i < drawOrder.Count; i++)
            {
                var x = drawOrder[i];
                int sx = SortingOf(x), j = i - 1;
                while (j >= 0 && SortingOf(drawOrder[j]) > sx) { drawOrder[j + 1] = drawOrder[j]; j--; }
                drawOrder[j + 1] = x;
            }
            drawOrderDirty = false;
        }
        drawOrderCanvasVersion = Canvas.OrderVersion;
        return drawOrder;
    }

    private static int SortingOf(SceneObject o) => o.GetComponent<Canvas>()?.SortingOrder ?? 0;

    /// <summary>An absolute path from a root ("A/B/C"), or a bare name searched depth-first through the scene.</summary>
    public SceneObject? Find(string pathOrName)
    {
        int slash = pathOrName.IndexOf('/');
        if (slash < 0)
        {
            foreach (var r in roots)
            {
                if (r.Name == pathOrName) return r;
                var d = r.FindDescendant(pathOrName);
                if (d != null) return d;
            }
            return null;
        }
        var first = pathOrName[..slash];
        foreach (var r in roots)
            if (r.Name == first)
            {
                var f = r.Find(pathOrName[(slash + 1)..]);
                if (f != null) return f;
            }
        return null;
    }

    // ---- component lifecycle ----------------------------------------------------------------

    private static (bool Update, bool Fixed) OverridesOf(Type t)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue(t, out var o)) return o;
            const BindingFlags f = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            o = (t.GetMethod("OnUpdate", f, Type.EmptyTypes)?.DeclaringType != typeof(Component),
                 t.GetMethod("OnFixedUpdate", f, Type.EmptyTypes)?.DeclaringType != typeof(Component));
            Overrides[t] = o;
            return o;
        }
    }

    internal void CreateComponent(Component c)
    {
        if (c.Created || c.Destroyed) return;
        c.Created = true;
        c.CreatedFrame = Time.FrameCount;
        allComponents.Add(c);
        var (u, f) = OverridesOf(c.GetType());
        if (u) updatables.Add(c);
        if (f) fixedUpdatables.Add(c);
        pendingStart.Add(c);
        try { c.OnCreate(); }
        catch (Exception e) { Log.Error("Creation step of " + c + " failed: " + e); }
        if (!c.Destroyed && c.Enabled && c.Owner.ActiveInHierarchy)
        {
            try { c.OnEnabled(); }
            catch (Exception e) { Log.Error("OnEnabled of " + c + " failed: " + e); }
        }
    }

    /// <summary>Creates the components of a subtree that just joined the scene (active objects only).</summary>
    internal void BringToLife(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) CreateComponent(comps[i]);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) BringToLife(children[i]);
    }

    internal void OnActiveChanged(SceneObject o, bool active)
    {
        if (o.Detached) return;
        if (active) Activate(o); else Deactivate(o);
    }

    private void Activate(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Created) CreateComponent(c);
            else if (c.Enabled && !c.Destroyed)
            {
                try { c.OnEnabled(); } catch (Exception e) { Log.Error("OnEnabled of " + c + " failed: " + e); }
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Activate(children[i]);
    }

    private void Deactivate(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Created || c.Destroyed) continue;
            Scheduler.StopAll(c);
            if (c.Enabled)
            {
                try { c.OnDisabled(); } catch (Exception e) { Log.Error("OnDisabled of " + c + " failed: " + e); }
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Deactivate(children[i]);
    }

    internal void QueueDestroy(SceneObject o)
    {
        o.DestroyQueued = true;
        destroyQueue.Add(o);
        EndRoutinesOf(o);
    }

    /// <summary>Ends the routines and delayed calls of a subtree at once (an object queued for destruction).</summary>
    private void EndRoutinesOf(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Created && !comps[i].Destroyed) Scheduler.ForgetOwner(comps[i]);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) EndRoutinesOf(children[i]);
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.Destroyed) return;
        bool wasActive = o.ActiveInHierarchy;
        DestroyTree(o, wasActive);
        o.DetachFromParentForDestroy();
    }

    private void DestroyTree(SceneObject o, bool active)
    {
        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i], active && children[i].ActiveSelf);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            if (c.Created)
            {
                Scheduler.ForgetOwner(c);
                if (active && c.Enabled) { try { c.OnDisabled(); } catch (Exception e) { Log.Error("OnDisabled of " + c + " failed: " + e); } }
                try { c.OnDestroyed(); } catch (Exception e) { Log.Error("OnDestroyed of " + c + " failed: " + e); }
            }
            c.Destroyed = true;
            componentsRemoved = true;
        }
        o.Destroyed = true;
        SceneObject.InvalidateHierarchy();
    }

    /// <summary>Removes a component from its object (at once).</summary>
    public void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.Created)
        {
            Scheduler.ForgetOwner(c);
            if (c.IsActiveAndEnabled) { try { c.OnDisabled(); } catch (Exception e) { Log.Error("OnDisabled of " + c + " failed: " + e); } }
            try { c.OnDestroyed(); } catch (Exception e) { Log.Error("OnDestroyed of " + c + " failed: " + e); }
        }
        c.Destroyed = true;
        if (c is Canvas) Canvas.OrderVersion++;
        c.Owner.RemoveComponent(c);
        componentsRemoved = true;
    }

    internal void RegisterPlaying(AudioSource s)
    {
        if (!playing.Contains(s)) playing.Add(s);
    }

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void RunFrame(float realDelta, in PointerSample pointer, IFrameRenderer? renderer = null) =>
        RunFrame(realDelta, pointer, default, renderer);

    /// <summary>Runs one frame with the keys pressed in it (they become <see cref="Input.Keys"/> with the pointer's state).</summary>
    public void RunFrame(float realDelta, in PointerSample pointer, in KeySample keys, IFrameRenderer? renderer = null)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = realDelta;
        Time.UnscaledSeconds += realDelta;
        Time.RealtimeSinceStartup += realDelta;
        float scaled = Math.Min(realDelta, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.DeltaTime = scaled;
        Time.Seconds += scaled;

        MainThread.Drain();
        Input.Keys = keys;
        Events.Process(pointer);
        if (TrackHover) UpdateHover();
        RunFixedUpdates(scaled);
        RunStarts();
        RunUpdates();
        Scheduler.RunFrame();
        Tweens.StepAll();
        RunAudio();
        renderer?.Render(this);
        RunDestroys();
        Prefs.Store.EndFrame();
    }

    private void RunFixedUpdates(float scaled)
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0) return;
        while (Time.FixedSeconds + step <= Time.Seconds + 1e-9)
        {
            Time.FixedSeconds += step;
            Time.InFixedTimeStep = true;
            Time.DeltaTime = step;
            int n = fixedUpdatables.Count;
            for (int i = 0; i < n; i++)
            {
                var c = fixedUpdatables[i];
                if (!c.Started || c.Destroyed || !c.Enabled || !c.Owner.ActiveInHierarchy) continue;
                try { c.OnFixedUpdate(); } catch (Exception e) { Log.Error("Fixed update of " + c + " failed: " + e); }
            }
            Scheduler.RunFixedStep();
            Time.InFixedTimeStep = false;
            Time.DeltaTime = scaled;
        }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        long frame = Time.FrameCount;
        int n = pendingStart.Count;
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var c = pendingStart[i];
            if (c.Destroyed) continue;
            if (c.CreatedFrame >= frame || !c.Enabled || !c.Owner.ActiveInHierarchy) { pendingStart[w++] = c; continue; }
            c.Started = true;
            try { c.OnStart(); } catch (Exception e) { Log.Error("First-frame step of " + c + " failed: " + e); }
        }
        // Components created by first-frame steps were appended after n; keep them.
        for (int i = n; i < pendingStart.Count; i++) pendingStart[w++] = pendingStart[i];
        pendingStart.RemoveRange(w, pendingStart.Count - w);
    }

    private void RunUpdates()
    {
        int n = updatables.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updatables[i];
            if (!c.Started || c.Destroyed || !c.Enabled || !c.Owner.ActiveInHierarchy) continue;
            try { c.OnUpdate(); } catch (Exception e) { Log.Error("Per-frame step of " + c + " failed: " + e); }
        }
    }

    private void RunAudio()
    {
        for (int i = playing.Count - 1; i >= 0; i--)
            if (playing[i].Destroyed || (!playing[i].IsPlaying && !playing[i].IsPaused)) playing.RemoveAt(i);
        Audio.Update(playing);
    }

    private void RunDestroys()
    {
        if (destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (componentsRemoved)
        {
            componentsRemoved = false;
            updatables.RemoveAll(c => c.Destroyed);
            fixedUpdatables.RemoveAll(c => c.Destroyed);
            allComponents.RemoveAll(c => c.Destroyed);
        }
    }

    /// <summary>Whether the application is in the background, as the host last reported.</summary>
    public bool ApplicationPaused { get; private set; }

    /// <summary>Called by the host when the application goes to the background or comes back; tells every component.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == ApplicationPaused) return;
        ApplicationPaused = paused;
        Log.Info(paused ? "Application: paused (in the background)." : "Application: resumed (in front again).");
        foreach (var c in allComponents.ToArray())
        {
            if (c.Destroyed) continue;
            try { c.OnApplicationPaused(paused); } catch (Exception e) { Log.Error("Pause step of " + c + " failed: " + e); }
        }
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Tells every component the application is quitting, then flushes the preference store to disk.</summary>
    public void Shutdown()
    {
        foreach (var c in allComponents.ToArray())
        {
            if (c.Destroyed) continue;
            try { c.OnQuit(); } catch (Exception e) { Log.Error("Quit step of " + c + " failed: " + e); }
        }
        try { Quitting?.Invoke(); } catch (Exception e) { Log.Error("Quit handler failed: " + e); }
        Prefs.Store.Flush();
        Audio.Shutdown();
    }

    public int ComponentCount => allComponents.Count;
}
