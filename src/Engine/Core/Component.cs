using System.Collections;

namespace MiniGameHub.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The runtime calls <see cref="OnCreate"/> when the component
/// comes to life (added to, or instantiated with, an object active in the scene; or when its inactive object first
/// becomes active), <see cref="OnStart"/> before its first <see cref="OnUpdate"/>, and <see cref="OnUpdate"/> every
/// frame while it is enabled and its object is active in hierarchy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public RectTransform Rect => Owner.Rect;
    public string Name => Owner.Name;

    internal bool Created;
    internal bool Started;
    internal bool Destroyed;
    internal long CreatedFrame;
    internal readonly List<Routine> Routines = new();

    public bool IsDestroyed => Destroyed;

    /// <summary>A disabled component gets no per-frame step.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Created && !Destroyed && Owner.ActiveInHierarchy)
            {
                if (value) OnEnabled(); else OnDisabled();
            }
        }
    }

    /// <summary>Enabled and on an object active in hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && Owner.ActiveInHierarchy;

    /// <summary>Called when the component is attached to its object, before any creation step (engine use).</summary>
    internal protected virtual void OnAttached() { }

    /// <summary>The creation step.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>The first-frame step.</summary>
    protected internal virtual void OnStart() { }
    /// <summary>The per-frame step.</summary>
    protected internal virtual void OnUpdate() { }
    /// <summary>Each fixed-rate update (0.02 s of scaled time).</summary>
    protected internal virtual void OnFixedUpdate() { }
    /// <summary>After the creation step, and whenever the object becomes active again or the component enabled.</summary>
    protected internal virtual void OnEnabled() { }
    /// <summary>When the object leaves the active hierarchy or the component is disabled.</summary>
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    /// <summary>The application is about to quit.</summary>
    protected internal virtual void OnQuit() { }
    /// <summary>The application went to the background (minimised, lost focus) or came back.</summary>
    protected internal virtual void OnApplicationPaused(bool paused) { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    // ---- routines ----------------------------------------------------------------------

    /// <summary>Starts a routine on this component; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Current.Scheduler.Start(this, body, null);

    /// <summary>Starts a routine that can be stopped by its name on this component.</summary>
    public Routine StartRoutine(string name, IEnumerator body) => Runtime.Current.Scheduler.Start(this, body, name);

    /// <summary>
    /// Starts a named routine on the handle of a finished one of this component, so that an effect started again and
    /// again allocates no new handle; with no such handle (null, still running, another name or owner, or finished
    /// in this very routines pass) it starts a fresh routine like <see cref="StartRoutine(string, IEnumerator)"/>.
    /// Whoever kept the old handle sees the new run.
    /// </summary>
    public Routine RestartRoutine(Routine? finished, string name, IEnumerator body) =>
        Runtime.Current.Scheduler.Restart(this, finished, body, name);

    /// <summary>Starts the routine returned by the parameterless method of that name on this component.</summary>
    public Routine? StartRoutine(string methodName)
    {
        var body = MethodCache.InvokeRoutine(this, methodName);
        if (body == null)
        {
            Log.Error("StartRoutine Error : " + GetType().Name + " has no routine named " + methodName + ".");
            return null;
        }
        return Runtime.Current.Scheduler.Start(this, body, methodName);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) Runtime.Current.Scheduler.Stop(routine);
    }

    /// <summary>Stops this component's routines of that name; other components' routines are left alone.</summary>
    public void StopRoutine(string name) => Runtime.Current.Scheduler.StopByName(this, name);

    public void StopAllRoutines() => Runtime.Current.Scheduler.StopAll(this);

    // ---- delayed and repeating calls by name ----------------------------------------------

    /// <summary>Calls the parameterless method of that name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Scheduler.AddCall(this, methodName, null, delay, -1f);

    /// <summary>Calls an action after a delay in scaled seconds; it can be cancelled by the given name.</summary>
    public void Invoke(string name, Action action, float delay) => Runtime.Current.Scheduler.AddCall(this, name, action, delay, -1f);

    /// <summary>Calls the method after a delay and then every <paramref name="rate"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => Runtime.Current.Scheduler.AddCall(this, methodName, null, delay, Math.Max(0f, rate));

    public void InvokeRepeating(string name, Action action, float delay, float rate) => Runtime.Current.Scheduler.AddCall(this, name, action, delay, Math.Max(0f, rate));

    public void CancelInvoke(string methodName) => Runtime.Current.Scheduler.CancelCalls(this, methodName);
    public void CancelInvoke() => Runtime.Current.Scheduler.CancelCalls(this, null);
    public bool IsInvoking(string methodName) => Runtime.Current.Scheduler.IsInvoking(this, methodName);

    public override string ToString() => GetType().Name + " on " + (Owner?.Path ?? "?");
}
