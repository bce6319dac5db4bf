namespace MiniGameHub.Engine;

/// <summary>A source of uniform draws. Integer draws exclude the upper bound; float draws include both ends.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [min, max); min when max &lt;= min.</summary>
    int Range(int min, int max);
    /// <summary>A uniform float in [min, max], both ends included.</summary>
    float Range(float min, float max);
    /// <summary>A uniform float in [0, 1].</summary>
    float Value { get; }
}

/// <summary>The default source: a seedable xorshift generator, allocation-free.</summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong state;

    public SeededRandom(int seed) { Reseed(seed); }

    public void Reseed(int seed)
    {
        state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;
        if (state == 0) state = 0x2545F4914F6CDD1DUL;
        for (int i = 0; i < 4; i++) Next();
    }

    private ulong Next()
    {
        // xorshift64*
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // 24 random bits mapped onto [0, 1] with both ends reachable: 0 .. 2^24 - 1 over 2^24 - 1.
        double u = (Next() >> 40) / (double)((1UL << 24) - 1);
        float v = (float)(min + (max - min) * u);
        return v > max ? max : v;
    }

    public float Value => Range(0f, 1f);
}

/// <summary>
/// A source that replays a scripted sequence of results, for tests. Each draw takes the next scripted value:
/// an integer draw takes it as an integer, a float draw as a float. Values outside the requested bounds are
/// an error in the script and are reported by an exception, so a wrong script cannot pass silently.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<double> values = new();
    private readonly IRandomSource? fallback;

    public ScriptedRandom(IEnumerable<double> sequence, IRandomSource? fallback = null)
    {
        foreach (var v in sequence) values.Enqueue(v);
        this.fallback = fallback;
    }

    public int Remaining => values.Count;

    public void Enqueue(params double[] more) { foreach (var v in more) values.Enqueue(v); }

    public int Range(int min, int max)
    {
        if (values.Count == 0)
            return fallback?.Range(min, max) ?? throw new InvalidOperationException($"scripted random source is empty (Range({min}, {max}))");
        int v = (int)values.Dequeue();
        if (max <= min) return min;
        if (v < min || v >= max) throw new InvalidOperationException($"scripted value {v} is outside Range({min}, {max})");
        return v;
    }

    public float Range(float min, float max)
    {
        if (values.Count == 0)
            return fallback?.Range(min, max) ?? throw new InvalidOperationException($"scripted random source is empty (Range({min}, {max}))");
        float v = (float)values.Dequeue();
        if (max <= min) return min;
        if (v < min || v > max) throw new InvalidOperationException($"scripted value {v} is outside Range({min}, {max})");
        return v;
    }

    public float Value => Range(0f, 1f);
}

/// <summary>The engine's one uniform random source.</summary>
public static class Rng
{
    public static IRandomSource Source { get; set; } = new SeededRandom(Environment.TickCount);
    /// <summary>The seed the run was given (<c>--seed</c>), or null when it was seeded from the clock. Parts of the game
    /// that keep a generator of their own seed it from this, so that seeded runs repeat.</summary>
    public static int? Seed { get; set; }

    public static int Range(int min, int max) => Source.Range(min, max);
    public static float Range(float min, float max) => Source.Range(min, max);
    public static float Value => Source.Value;
}
