/*
 * Synthesises sound clips in memory and turns them into WAV bytes. The generators in Synth run one
 * loop per sample and add into a Track, so voices layer by summing, and calls that share a Noise
 * depend on their order because each draw advances its state. The Wav methods then work on the
 * mixed buffer: Normalise and Fade change it in place, and Encode quantises it. Normalise measures
 * the whole mix, so it belongs after the last Add.
 */
namespace AssetBaker.Audio;

/// <summary>
/// A tiny deterministic synthesiser: additive voices with envelopes written into a mono buffer.
/// A buffer marked as a loop wraps every write around its end, so note tails that run past the
/// end sound at its start and the clip loops without a seam.
/// </summary>
public sealed class Track
{
    public const int Rate = 44100;

    public Track(double seconds, bool loop)
    {
        // Rounds to whole samples, so 0.5 s gives 22050. The buffer starts silent, which lets
        // every voice simply add to it.
        Samples = new float[(int)Math.Round(seconds * Rate)];
        Loop = loop;
    }

    public float[] Samples { get; }
    public bool Loop { get; }
    public int Length => Samples.Length;

    public void Add(int index, float v)
    {
        // The second modulo is needed because % keeps the sign in C#: with Length 100, index -3
        // gives -3, then 97. A looping track needs at least one sample, since Length is the
        // divisor. Without looping, samples outside the buffer are dropped and tails are cut.
        if (Loop) Samples[((index % Length) + Length) % Length] += v;
        else if (index >= 0 && index < Length) Samples[index] += v;
    }
}

/// <summary>xorshift noise, fixed seed per sound.</summary>
public sealed class Noise(uint seed)
{
    /// <summary>
    /// Xorshift maps zero to zero, so a zero seed would repeat one value for ever. From any other
    /// seed the state never reaches zero.
    /// </summary>
    private uint s = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>
    /// Advances the same state as Next and reads it as a value above 0 and up to 1, so mixing the
    /// two calls shifts the numbers that follow.
    /// </summary>
    public double Unit() { Next(); return s / (double)uint.MaxValue; }
}

public static class Synth
{
    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: 12 steps double the frequency, so note 81 gives
    /// 880.
    /// </summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>
    /// One additive voice: partials (ratio, amplitude, decay rate per second) under an attack,
    /// an exponential decay and a release; optional vibrato and pitch glide.
    /// </summary>
    public static void Voice(Track t, double start, double dur, double freq, float amp,
        (double ratio, double amp, double decay)[] partials, double attack = 0.005, double release = 0.08,
        double vibratoHz = 0, double vibratoDepth = 0, double glideTo = 0, double tail = 0)
    {
        int s0 = (int)Math.Round(start * Track.Rate);
        double total = dur + release + tail;
        int n = (int)(total * Track.Rate);
        // Each partial accumulates its own phase. Computing the sine from frequency times time
        // would jump whenever glide or vibrato changes the frequency.
        var phase = new double[partials.Length];
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)Track.Rate;
            double f = freq;
            // The glide moves by equal ratios, not equal hertz: from 440 to 880 it passes about
            // 622 halfway through dur, then holds the target. A glideTo of 0 means no glide, and
            // the 1e-4 floor keeps a zero dur from dividing by zero.
            if (glideTo > 0) f = freq * Math.Pow(glideTo / freq, Math.Min(1, time / Math.Max(1e-4, dur)));
            // Depth is a fraction of the frequency, so 0.01 at 440 Hz swings by 4.4 Hz. The
            // vibrato fades in over the first 0.15 s.
            if (vibratoHz > 0) f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * time) * Math.Min(1, time / 0.15);
            double env = time < attack ? time / attack : 1;
            // The release is a straight ramp after dur: with release 0.08, the level is halved
            // 0.04 s past dur.
            if (time > dur) env *= Math.Max(0, 1 - (time - dur) / release);
            double v = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                var (ratio, pa, decay) = partials[k];
                phase[k] += 2 * Math.PI * f * ratio / Track.Rate;
                v += pa * Math.Exp(-decay * time) * Math.Sin(phase[k]);
            }
            t.Add(s0 + i, (float)(v * env * amp));
        }
    }

    /// <summary>Filtered noise burst (a resonant band-pass sweeping from f0 to f1).</summary>
    public static void NoiseBurst(Track t, Noise rng, double start, double dur, float amp, double f0, double f1, double q = 1.5,
        double attack = 0.002, double decay = 30, bool bellShape = false)
    {
        int s0 = (int)Math.Round(start * Track.Rate);
        int n = (int)(dur * Track.Rate);
        // RBJ band-pass biquad (constant peak gain), coefficients refreshed every 32 samples for the sweep
        double b0 = 0, b2 = 0, a1 = 0, a2 = 0, x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)Track.Rate;
            double x = time / dur;
            // True at i = 0 as well, so the coefficients are set before the first sample is
            // filtered.
            if (i % 32 == 0)
            {
                // The sweep is geometric, so f0 and f1 must be above zero. The cap of 19845 Hz
                // keeps the centre below half the sample rate.
                double fc = Math.Min(f0 * Math.Pow(f1 / f0, x), Track.Rate * 0.45);
                double w0 = 2 * Math.PI * fc / Track.Rate, alpha = Math.Sin(w0) / (2 * q), a0 = 1 + alpha;
                b0 = alpha / a0; b2 = -alpha / a0; a1 = -2 * Math.Cos(w0) / a0; a2 = (1 - alpha) / a0;
            }
            double input = rng.Next();
            // The x1 term is absent because its coefficient is zero in this filter.
            double y = b0 * input + b2 * x2 - a1 * y1 - a2 * y2;
            // The older values must be shifted before the newer ones are overwritten.
            x2 = x1; x1 = input; y2 = y1; y1 = y;
            // The bell shape is a squared sine that peaks halfway and ignores attack and decay.
            // Otherwise a linear attack leads into an exponential fall, which at decay 30 reaches
            // 37% after 1/30 s.
            double env = bellShape ? Math.Sin(Math.PI * x) * Math.Sin(Math.PI * x) : (time < attack ? time / attack : Math.Exp(-decay * (time - attack)));
            t.Add(s0 + i, (float)(y * env * amp * 2));
        }
    }

    /// <summary>
    /// Entries are ratio, amplitude and decay, in the order Voice unpacks them. Higher partials die
    /// faster here, so the tone darkens as it fades.
    /// </summary>
    public static readonly (double, double, double)[] Pluck = [(1, 1.0, 5), (2, 0.45, 9), (3, 0.22, 14), (4, 0.1, 20), (6, 0.04, 30)];
    public static readonly (double, double, double)[] Marimba = [(1, 1.0, 7), (4, 0.28, 26), (10, 0.06, 60)];
    public static readonly (double, double, double)[] Bell = [(1, 1.0, 2.2), (2.0, 0.5, 3.4), (2.76, 0.35, 5), (5.4, 0.2, 8), (8.93, 0.08, 12)];
    public static readonly (double, double, double)[] Bass = [(1, 1.0, 2.5), (2, 0.35, 4), (3, 0.12, 7)];
    public static readonly (double, double, double)[] Brass = [(1, 1.0, 0.6), (2, 0.6, 0.8), (3, 0.42, 1), (4, 0.3, 1.3), (5, 0.2, 1.6), (6, 0.12, 2), (7, 0.08, 2.4)];
    /// <summary>
    /// The 1.005 partial beats slowly against the fundamental, once a second at 200 Hz.
    /// </summary>
    public static readonly (double, double, double)[] Pad = [(1, 1.0, 0.3), (2, 0.35, 0.5), (3, 0.18, 0.7), (1.005, 0.6, 0.3), (0.5, 0.3, 0.3)];

    public static void Kick(Track t, double start, float amp)
    {
        int s0 = (int)Math.Round(start * Track.Rate);
        int n = (int)(0.32 * Track.Rate);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)Track.Rate;
            // The pitch drops from 158 Hz towards 48 Hz and is near 88 Hz after 1/28 s.
            double f = 48 + 110 * Math.Exp(-time * 28);
            ph += 2 * Math.PI * f / Track.Rate;
            // The 2 ms ramp avoids a click at the start. By the end of the 0.32 s loop the level
            // is down to about 3%.
            double env = Math.Exp(-time * 11) * Math.Min(1, time / 0.002);
            t.Add(s0 + i, (float)(Math.Sin(ph) * env * amp));
        }
    }
}

/// <summary>Loudness normalisation and 16-bit PCM WAV writing.</summary>
public static class Wav
{
    /// <summary>
    /// Scales the clip so the RMS of its audible part is <paramref name="targetDb"/> dBFS, then
    /// soft-limits peaks to about −1 dBFS.
    /// </summary>
    public static void Normalise(Track t, double targetDb)
    {
        var s = t.Samples;
        float peak = s.Max(Math.Abs);
        // A silent clip stays as it is, since its RMS of zero could not be scaled.
        if (peak <= 0) return;
        double sum = 0; int count = 0;
        // Samples at or below 2% of the peak are left out, so gaps and long tails do not lower the
        // measured level and raise the gain.
        foreach (var v in s)
            if (Math.Abs(v) > peak * 0.02f) { sum += v * (double)v; count++; }
        double rms = Math.Sqrt(sum / Math.Max(1, count));
        // Converts decibels to amplitude: a target of -20 is 0.1, so an RMS of 0.05 gives a gain
        // of 2.
        double gain = Math.Pow(10, targetDb / 20) / rms;
        for (int i = 0; i < s.Length; i++)
        {
            double x = s[i] * gain, a = Math.Abs(x);
            // Below 0.7 nothing changes. Above it, tanh starts with slope 1, so there is no kink,
            // and levels off at 0.89: an input of 1.0 becomes about 0.874. Limiting follows the
            // gain, so a peaky clip can end a little under its target.
            if (a > 0.7) a = 0.7 + 0.19 * Math.Tanh((a - 0.7) / 0.19);
            s[i] = (float)(Math.Sign(x) * a);
        }
    }

    public static void Fade(Track t, double inSec, double outSec)
    {
        int a = (int)(inSec * Track.Rate), b = (int)(outSec * Track.Rate);
        // The outermost sample at each end is multiplied by 0. A fade of zero length skips its
        // loop and so never divides by zero.
        for (int i = 0; i < a && i < t.Length; i++) t.Samples[i] *= i / (float)a;
        for (int i = 0; i < b && i < t.Length; i++) t.Samples[t.Length - 1 - i] *= i / (float)b;
    }

    public static byte[] Encode(Track t)
    {
        int n = t.Length;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // BinaryWriter picks the field width from the argument type, so the short casts in this
        // header are part of the layout. The size counts the 36 header bytes after this field plus
        // two per sample.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + n * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Track.Rate); w.Write(Track.Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(n * 2);
        // Clamping makes values beyond full scale clip instead of wrapping to the opposite sign.
        foreach (var v in t.Samples) w.Write((short)Math.Clamp(Math.Round(v * 32767), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
