namespace MiniGameHub.Engine;

/// <summary>
/// A small state machine of timed animation states. Each state samples its own pose from its normalised time;
/// transitions fire on bool parameters; a state may raise an end-of-animation event (a method called by name on the
/// object's components, or an action) when it reaches its end. A disabled animator holds its pose.
/// </summary>
public sealed class Animator : Component
{
    public sealed class State
    {
        public string Name = "";
        public float Duration = 1f;
        public bool Loop;
        public Action<float>? Sample;
        /// <summary>Method name called on every component of the object at the end.</summary>
        public string? EndEvent;
        public Action? EndAction;
        /// <summary>State entered after the end (unless a transition takes over).</summary>
        public string? Next;
    }

    private readonly record struct Transition(string From, string To, string Parameter, bool Value);

    private readonly Dictionary<string, State> states = new();
    private readonly List<Transition> transitions = new();
    private readonly Dictionary<string, bool> bools = new();
    private State? current;
    private float elapsed;
    private bool ended;

    public string? CurrentState => current?.Name;
    public float NormalizedTime => current == null ? 0 : Math.Clamp(elapsed / Math.Max(1e-4f, current.Duration), 0, 1);
    public float Speed { get; set; } = 1f;

    public State AddState(string name, float duration, Action<float>? sample = null, bool loop = false)
    {
        var s = new State { Name = name, Duration = duration, Sample = sample, Loop = loop };
        states[name] = s;
        current ??= s;
        return s;
    }

    /// <summary>From state <paramref name="from"/> ("*" for any) to <paramref name="to"/> when the bool parameter has the value.</summary>
    public void AddTransition(string from, string to, string parameter, bool value) => transitions.Add(new Transition(from, to, parameter, value));

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        CheckTransitions();
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void Play(string state)
    {
        if (!states.TryGetValue(state, out var s)) { Log.Warning("Animator Error : no state " + state + " on " + Owner.Path + "."); return; }
        Enter(s);
    }

    private void Enter(State s)
    {
        current = s;
        elapsed = 0;
        ended = false;
        s.Sample?.Invoke(0f);
    }

    private void CheckTransitions()
    {
        if (current == null) return;
        foreach (var t in transitions)
        {
            if ((t.From == "*" || t.From == current.Name) && t.To != current.Name && GetBool(t.Parameter) == t.Value && states.TryGetValue(t.To, out var s))
            {
                Enter(s);
                return;
            }
        }
    }

    protected internal override void OnUpdate()
    {
        if (current == null) return;
        elapsed += Time.DeltaTime * Speed;
        var s = current;
        if (s.Loop)
        {
            if (s.Duration > 0 && elapsed >= s.Duration) elapsed %= s.Duration;
            s.Sample?.Invoke(NormalizedTime);
            return;
        }
        s.Sample?.Invoke(NormalizedTime);
        if (!ended && elapsed >= s.Duration)
        {
            ended = true;
            if (s.EndEvent != null)
                foreach (var c in Owner.Components)
                    if (c != this && MethodCache.HasMethod(c, s.EndEvent))
                        try { MethodCache.Invoke(c, s.EndEvent); } catch (Exception e) { Log.Error("Animation event " + s.EndEvent + " failed: " + e); }
            s.EndAction?.Invoke();
            if (current == s && s.Next != null && states.TryGetValue(s.Next, out var next)) Enter(next);
            CheckTransitions();
        }
    }
}
