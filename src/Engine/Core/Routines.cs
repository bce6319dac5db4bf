using System.Collections;
using System.Reflection;

namespace MiniGameHub.Engine;

/// <summary>Yield this from a routine to wait the given scaled seconds (never ends while the time scale is 0, unless 0).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to wait the given real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to resume in the next fixed-rate update.</summary>
public sealed class WaitFixedUpdate
{
    public static readonly WaitFixedUpdate Instance = new();
}

/// <summary>Yield this to resume in the first frame (from the next one on) in which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>Yield this to resume in the first frame (from the next one on) in which the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

internal enum WaitKind { None, Frame, Scaled, Real, Fixed, Condition, Routine }

/// <summary>Handle of a running routine. Yield it from another routine to wait for it to end.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner; Body = body; Name = name;
    }

    public Component Owner { get; }
    public string? Name { get; }
    internal IEnumerator Body;
    internal WaitKind Kind;
    internal long ReadyFrame;
    internal long ReadyFixedStep;
    internal double WaitStart;
    internal float WaitDuration;
    internal Func<bool>? Condition;
    internal bool ConditionWanted;
    internal Routine? WaitingOn;
    internal List<Routine>? Waiters;
    internal Routine? NestedChild;
    /// <summary>In the scheduler's list (a finished routine stays there until the end of the routines pass).</summary>
    internal bool Scheduled;

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
    public bool Stopped { get; internal set; }
}

/// <summary>Steps routines and delayed calls. Owned by the <see cref="Runtime"/>; components reach it through their own methods.</summary>
public sealed class Scheduler
{
    private const double Tolerance = 1e-6;
    private readonly List<Routine> active = new();
    private readonly List<DelayedCall> calls = new();
    private long fixedSteps;

    private sealed class DelayedCall
    {
        public Component Owner = null!;
        public string Name = "";
        public Action? Action;
        public double Due;
        public float Rate;
        public long ReadyFrame;
        public bool Cancelled;
    }

    public int ActiveCount
    {
        get { int n = 0; foreach (var r in active) if (!r.IsDone) n++; return n; }
    }

    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        if (owner.Destroyed || !owner.Owner.ActiveInHierarchy)
        {
            Log.Warning("Routine " + (name ?? body.GetType().Name) + " cannot start: " + owner.Owner.Path + " is inactive.");
            r.IsDone = true;
            r.Stopped = true;
            return r;
        }
        return Schedule(r);
    }

    /// <summary>
    /// Runs <paramref name="body"/> as a new run of the finished routine <paramref name="finished"/>, on its handle;
    /// a fresh routine, as <see cref="Start"/> makes, when there is no such handle to take over.
    /// </summary>
    internal Routine Restart(Component owner, Routine? finished, IEnumerator body, string? name)
    {
        var r = finished;
        if (r == null || !r.IsDone || r.Scheduled || r.Owner != owner || r.Name != name
            || owner.Destroyed || !owner.Owner.ActiveInHierarchy)
            return Start(owner, body, name);
        r.Body = body;
        r.Kind = WaitKind.None;
        r.ReadyFrame = 0;
        r.ReadyFixedStep = 0;
        r.WaitStart = 0;
        r.WaitDuration = 0;
        r.Condition = null;
        r.WaitingOn = null;
        r.Waiters = null;
        r.NestedChild = null;
        r.IsDone = false;
        r.Stopped = false;
        return Schedule(r);
    }

    /// <summary>Puts a routine in its owner's list and the scheduler's, and runs it to its first wait.</summary>
    private Routine Schedule(Routine r)
    {
        r.Owner.Routines.Add(r);
        active.Add(r);
        r.Scheduled = true;
        Step(r);
        return r;
    }

    private void Step(Routine r)
    {
        while (true)
        {
            bool moved;
            try { moved = r.Body.MoveNext(); }
            catch (Exception e)
            {
                Log.Error("Routine " + (r.Name ?? r.Body.GetType().Name) + " on " + r.Owner.Owner.Path + " failed: " + e);
                moved = false;
            }
            if (r.IsDone) return;
            if (!moved) { Complete(r); return; }

            long frame = Time.FrameCount;
            switch (r.Body.Current)
            {
                case null:
                    r.Kind = WaitKind.Frame; r.ReadyFrame = frame + 1; return;
                case WaitSeconds w:
                    r.Kind = WaitKind.Scaled; r.WaitStart = Time.Seconds; r.WaitDuration = w.Seconds; r.ReadyFrame = frame + 1; return;
                case WaitRealSeconds w:
                    r.Kind = WaitKind.Real; r.WaitStart = Time.RealtimeSinceStartup; r.WaitDuration = w.Seconds; r.ReadyFrame = frame + 1; return;
                case WaitFixedUpdate:
                    r.Kind = WaitKind.Fixed; r.ReadyFixedStep = fixedSteps + 1; return;
                case WaitUntil u:
                    r.Kind = WaitKind.Condition; r.Condition = u.Condition; r.ConditionWanted = true; r.ReadyFrame = frame + 1; return;
                case WaitWhile u:
                    r.Kind = WaitKind.Condition; r.Condition = u.Condition; r.ConditionWanted = false; r.ReadyFrame = frame + 1; return;
                case Routine other:
                    if (other.IsDone) continue;
                    WaitOn(r, other); return;
                case IEnumerator nested:
                    var child = Start(r.Owner, nested, null);
                    if (child.IsDone) continue;
                    r.NestedChild = child;
                    WaitOn(r, child); return;
                default:
                    r.Kind = WaitKind.Frame; r.ReadyFrame = frame + 1; return;
            }
        }
    }

    private static void WaitOn(Routine r, Routine other)
    {
        r.Kind = WaitKind.Routine;
        r.WaitingOn = other;
        (other.Waiters ??= new List<Routine>()).Add(r);
    }

    private void Complete(Routine r)
    {
        r.IsDone = true;
        r.Owner.Routines.Remove(r);
        ResumeWaiters(r, immediately: true);
    }

    private void ResumeWaiters(Routine r, bool immediately)
    {
        if (r.Waiters == null) return;
        var waiters = r.Waiters;
        r.Waiters = null;
        foreach (var w in waiters)
        {
            if (w.IsDone || w.WaitingOn != r) continue;
            w.WaitingOn = null;
            w.NestedChild = null;
            if (immediately) Step(w);
            else { w.Kind = WaitKind.Frame; w.ReadyFrame = Time.FrameCount + 1; }
        }
    }

    /// <summary>Stops a routine. Routines waiting on it resume in the next frame, so that nothing hangs on a stopped wait.</summary>
    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Stopped = true;
        r.Owner.Routines.Remove(r);
        if (r.NestedChild != null) Stop(r.NestedChild);
        ResumeWaiters(r, immediately: false);
    }

    internal void StopByName(Component owner, string name)
    {
        for (int i = owner.Routines.Count - 1; i >= 0; i--)
        {
            if (i >= owner.Routines.Count) continue;
            var r = owner.Routines[i];
            if (r.Name == name) Stop(r);
        }
    }

    internal void StopAll(Component owner)
    {
        while (owner.Routines.Count > 0) Stop(owner.Routines[^1]);
    }

    /// <summary>Resumes the routines whose waits have ended, in the order they were started.</summary>
    internal void RunFrame()
    {
        long frame = Time.FrameCount;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.IsDone || frame < r.ReadyFrame) continue;
            switch (r.Kind)
            {
                case WaitKind.Frame:
                    Step(r); break;
                case WaitKind.Scaled:
                    if (Time.Seconds - r.WaitStart >= r.WaitDuration - Tolerance) Step(r);
                    break;
                case WaitKind.Real:
                    if (Time.RealtimeSinceStartup - r.WaitStart >= r.WaitDuration - Tolerance) Step(r);
                    break;
                case WaitKind.Condition:
                    bool holds;
                    try { holds = r.Condition!(); }
                    catch (Exception e) { Log.Error("Routine condition on " + r.Owner.Owner.Path + " failed: " + e); holds = r.ConditionWanted; }
                    if (holds == r.ConditionWanted) Step(r);
                    break;
            }
        }
        Compact();
        RunCalls();
    }

    internal void RunFixedStep()
    {
        fixedSteps++;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.IsDone && r.Kind == WaitKind.Fixed && r.ReadyFixedStep <= fixedSteps) Step(r);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.IsDone) active[w++] = r;
            else r.Scheduled = false;
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    // ---- delayed calls ----------------------------------------------------------------------

    internal void AddCall(Component owner, string name, Action? action, float delay, float rate)
    {
        // Bound here, once: each call is then a plain delegate call (a call by reflection builds its own invoker on a
        // later call, allocating inside some frame).
        if (action == null && !MethodCache.TryBind(owner, name, out action))
        {
            Log.Error("Invoke Error : " + owner.GetType().Name + " has no method named " + name + ".");
            return;
        }
        calls.Add(new DelayedCall
        {
            Owner = owner, Name = name, Action = action, Due = Time.Seconds + Math.Max(0f, delay), Rate = rate,
            ReadyFrame = Time.FrameCount + 1,
        });
    }

    internal void CancelCalls(Component owner, string? name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    private void RunCalls()
    {
        long frame = Time.FrameCount;
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || frame < c.ReadyFrame) continue;
            if (c.Owner.Destroyed) { c.Cancelled = true; continue; }
            if (Time.Seconds < c.Due - Tolerance) continue;
            if (c.Rate < 0) c.Cancelled = true;
            else if (c.Rate == 0) { c.Due = Time.Seconds; c.ReadyFrame = frame + 1; }
            else c.Due += c.Rate;
            try
            {
                if (c.Action != null) c.Action(); else MethodCache.Invoke(c.Owner, c.Name);
            }
            catch (Exception e) { Log.Error("Invoke " + c.Name + " on " + c.Owner.Owner.Path + " failed: " + e); }
        }
        int w = 0;
        for (int i = 0; i < calls.Count; i++) if (!calls[i].Cancelled) calls[w++] = calls[i];
        if (w < calls.Count) calls.RemoveRange(w, calls.Count - w);
    }

    internal void ForgetOwner(Component owner)
    {
        StopAll(owner);
        CancelCalls(owner, null);
    }
}

/// <summary>Finds parameterless methods by name, for calls and routines requested by name.</summary>
internal static class MethodCache
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private static MethodInfo? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var m)) return m;
            m = null;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Cache[(type, name)] = m;
            return m;
        }
    }

    public static bool HasMethod(Component c, string name) => Find(c.GetType(), name) != null;

    public static void Invoke(Component c, string name) => Find(c.GetType(), name)?.Invoke(c, null);

    /// <summary>
    /// Whether the component has the named method; <paramref name="bound"/> is it bound to the component as a delegate,
    /// or null when it returns a value (called by reflection then).
    /// </summary>
    public static bool TryBind(Component c, string name, out Action? bound)
    {
        var m = Find(c.GetType(), name);
        bound = m != null && m.ReturnType == typeof(void) ? (Action)m.CreateDelegate(typeof(Action), c) : null;
        return m != null;
    }

    public static IEnumerator? InvokeRoutine(Component c, string name)
    {
        var m = Find(c.GetType(), name);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
        return m.Invoke(c, null) as IEnumerator;
    }
}
