using System.Numerics;

namespace MiniGameHub.Engine;

/// <summary>
/// A small burst of sprites flung outward from the object's pivot, falling and fading. The renderer draws the live
/// particles in the object's space; the simulation runs on scaled time in the per-frame step.
/// </summary>
public sealed class ParticleBurst : Component
{
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public float Rotation;
        public Color Tint;
    }

    private Particle[] particles = new Particle[64];
    private int count;
    private readonly SeededRandom random = new(12345);

    public Sprite? Sprite { get; set; }
    public int Count { get; set; } = 24;
    public float Speed { get; set; } = 900f;
    public float Gravity { get; set; } = -1800f;
    public float Lifetime { get; set; } = 0.8f;
    public float Size { get; set; } = 36f;
    public Color StartColor { get; set; } = Color.White;
    public Color[]? Palette { get; set; }

    public int LiveCount => count;
    /// <summary>
    /// A view into the array, not a copy: a later Play or OnUpdate can change or replace what lies
    /// behind it.
    /// </summary>
    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);
    public bool IsPlaying => count > 0;

    public void Play()
    {
        int n = Math.Max(0, Count);
        // Adds to particles still in flight. 60 live plus 24 new need 84 slots, so 64 doubles to
        // 128.
        if (particles.Length < count + n) Array.Resize(ref particles, Math.Max(count + n, particles.Length * 2));
        for (int i = 0; i < n; i++)
        {
            // Any direction, plus an upward push of 0.35 of Speed: at 900, that is 405 to 900
            // outward and 315 up.
            float ang = random.Range(0f, MathF.Tau);
            float sp = Speed * random.Range(0.45f, 1f);
            particles[count++] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * sp + new Vector2(0, Speed * 0.35f),
                Life = Lifetime * random.Range(0.7f, 1.1f),
                Size = Size * random.Range(0.6f, 1.2f),
                Spin = random.Range(-360f, 360f),
                Tint = Palette is { Length: > 0 } p ? p[random.Range(0, p.Length)] : StartColor,
            };
        }
    }

    /// <summary>
    /// Lets <paramref name="n"/> particles go from points along the segment from <paramref name="from"/> to
    /// <paramref name="to"/> (the object's local units), each scattered up to <paramref name="scatter"/> across it and
    /// sent off slowly (a fifth of <see cref="Speed"/> at most) to fall: dust from a stroke. Particles beyond the room
    /// made by <see cref="Reserve"/> (or an earlier burst) are left out, so a steady stream allocates nothing.
    /// </summary>
    public void Emit(Vector2 from, Vector2 to, float scatter, int n)
    {
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            var at = Vector2.Lerp(from, to, random.Range(0f, 1f)) + new Vector2(random.Range(-scatter, scatter), random.Range(-scatter, scatter));
            float ang = random.Range(0f, MathF.Tau);
            float sp = Speed * 0.2f * random.Range(0.2f, 1f);
            particles[count++] = new Particle
            {
                Position = at,
                Velocity = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * sp,
                Life = Lifetime * random.Range(0.6f, 1.1f),
                Size = Size * random.Range(0.5f, 1.2f),
                Spin = random.Range(-180f, 180f),
                Tint = Palette is { Length: > 0 } p ? p[random.Range(0, p.Length)] : StartColor,
            };
        }
    }

    /// <summary>Makes room for <paramref name="capacity"/> live particles at once.</summary>
    public void Reserve(int capacity)
    {
        if (particles.Length < capacity) Array.Resize(ref particles, capacity);
    }

    public void Stop() => count = 0;

    protected internal override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            // Skipping the copy below drops the particle. As w never passes i, survivors move down
            // in order without overwriting unread entries.
            if (p.Age >= p.Life) continue;
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            particles[w++] = p;
        }
        count = w;
    }
}
