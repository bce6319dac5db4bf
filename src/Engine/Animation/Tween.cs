namespace MiniGameHub.Engine;

/// <summary>
/// A running tween. Tweens are stepped by the runtime each frame after routines, on scaled time unless
/// <see cref="IgnoreTimeScale"/> is set; a tween whose target object is destroyed ends by itself.
/// </summary>
public abstract class Tween
{
    public bool IsAlive { get; private set; } = true;
    public bool IgnoreTimeScale { get; set; }
    public float Elapsed { get; protected set; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end state first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive) return;
        if (complete) Finish();
        IsAlive = false;
    }

    internal bool Step(float dt)
    {
        if (!IsAlive) return false;
        if (!Advance(dt)) { IsAlive = false; return false; }
        return true;
    }

    /// <summary>Advance by dt seconds; return false when done.</summary>
    protected abstract bool Advance(float dt);
    protected virtual void Finish() { }
}

/// <summary>
/// Punches the z rotation of a rectangle away from its start and lets it swing back, with <c>vibrato</c> swings per
/// cycle and an elasticity that shrinks each swing; loops a number of times (−1: forever). The rotation returns to its
/// start at the end of each cycle and when killed.
/// </summary>
public sealed class PunchRotationTween : Tween
{
    private readonly RectTransform target;
    private readonly float startRotation;
    private readonly float punch;
    private readonly float duration;
    private readonly int vibrato;
    private readonly float elasticity;
    private int loopsLeft;

    public PunchRotationTween(RectTransform target, float punchDegrees, float duration, int vibrato = 10, float elasticity = 1f, int loops = 1)
    {
        this.target = target;
        startRotation = target.Rotation;
        punch = punchDegrees;
        this.duration = Math.Max(0.01f, duration);
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        loopsLeft = loops;
    }

    public float StartRotation => startRotation;

    protected override bool Advance(float dt)
    {
        if (target.Owner.IsDestroyed) return false;
        Elapsed += dt;
        if (Elapsed >= duration)
        {
            target.Rotation = startRotation;
            if (loopsLeft > 0) loopsLeft--;
            if (loopsLeft == 0) return false;
            Elapsed %= duration;
        }
        float u = Elapsed / duration;
        float decay = 1f - u * (0.5f + 0.5f * elasticity);
        target.Rotation = startRotation + punch * decay * MathF.Sin(u * vibrato * MathF.PI) * (1f - u);
        return true;
    }

    protected override void Finish() => target.Rotation = startRotation;

    /// <summary>Kills and puts the rotation back to where the tween found it.</summary>
    public new void Kill(bool complete = true) => base.Kill(complete);
}

/// <summary>Tweens the runtime steps each frame.</summary>
public static class Tweens
{
    private static readonly List<Tween> Running = new();

    public static T Play<T>(T tween) where T : Tween
    {
        Running.Add(tween);
        return tween;
    }

    public static PunchRotationTween PunchRotation(RectTransform target, float degrees, float duration, int vibrato = 10, float elasticity = 1f, int loops = 1)
        => Play(new PunchRotationTween(target, degrees, duration, vibrato, elasticity, loops));

    public static int Count => Running.Count;

    internal static void StepAll()
    {
        for (int i = 0; i < Running.Count; i++)
        {
            var t = Running[i];
            t.Step(t.IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
        Running.RemoveAll(t => !t.IsAlive);
    }

    internal static void Reset() => Running.Clear();
}
