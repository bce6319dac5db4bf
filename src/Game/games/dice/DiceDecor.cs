/*
 * Each frame advances a phase, counted in cycles, and turns it into a uniform sine scale around 1;
 * Set only changes the swing and rate.
 */
using System.Numerics;
using MiniGameHub.Engine;

namespace MiniGameHub.Games.Dice;

/// <summary>A gentle breathing scale, for halos and glows.</summary>
public sealed class DicePulse : Component
{
    private float amplitude = 0.05f;
    private float speed = 0.5f;
    private float phase;

    public DicePulse Set(float amplitude, float cyclesPerSecond)
    {
        this.amplitude = amplitude;
        speed = cyclesPerSecond;
        return this;
    }

    protected override void OnUpdate()
    {
        phase += Time.DeltaTime * speed;
        // Dropping whole cycles keeps the sine continuous: 1.02 becomes 0.02.
        if (phase > 1) phase -= MathF.Floor(phase);
        float s = 1 + amplitude * MathF.Sin(phase * MathF.Tau);
        Rect.LocalScale = new Vector3(s, s, 1);
    }
}
