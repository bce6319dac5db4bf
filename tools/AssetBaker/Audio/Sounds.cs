/*
 * Synthesises the game's music and sound effects from tones, noise bursts and kicks. All calls one
 * method per sound and pairs the finished track with its path and a note. Each of those methods
 * creates its own Track, mixes its parts in at times given in seconds, and normalises only when
 * the mix is complete, since later additions would shift the level; a fade, where there is one,
 * comes last, and looping tracks get none because it would dip at each repeat. The methods share
 * only constant tables, so their order does not matter and one sound can change without altering
 * another.
 */
namespace AssetBaker.Audio;

using static Synth;

/// <summary>The game's sounds, composed in code. Every random choice uses a fixed seed.</summary>
public static class Sounds
{
    /// <summary>
    /// An iterator: each track is synthesised when the caller reaches it, and enumerating a second
    /// time does the whole work again.
    /// </summary>
    public static IEnumerable<(string path, Track track, string note)> All()
    {
        yield return ("MG_AudioClips/MG_AC_BGM", Bgm(), "music loop, 32 s, 120 BPM, C major, seamless");
        yield return ("MG_AudioClips/MG_AC_Button", Button(), "button pop");
        yield return ("MG_AudioClips/MG_AC_SpinDice", SpinDice(), "dice rattle");
        yield return ("MG_AudioClips/MG_AC_SpinSlots", SpinSlots(), "reel ticking, 1.5 s, seamless loop");
        yield return ("MG_AudioClips/MG_AC_Fly", Fly(), "whoosh with sparkle");
        yield return ("MG_AudioClips/MG_AC_CAIDAI", Celebration(), "fanfare with confetti");
        yield return ("MG_AudioClips/MG_AC_Notice", Notice(), "notice banner chime");
        yield return ("MG_AudioClips/MG_AC_Scratch", Scratch(), "scratching a silver layer, 0.8 s, seamless loop");
        yield return ("MG_AudioClips/MG_AC_Tick", Tick(), "counter tick");
        yield return ("MG_AudioClips/MG_AC_BigWin", BigWin(), "short big-win fanfare with sparkle");
    }

    private const double Beat = 0.5; // 120 BPM

    // Chords of the loop, one per bar: C, G, Am, F, four times (16 bars = 32 s).
    private static readonly int[][] Chords = [[48, 52, 55], [43, 47, 50], [45, 48, 52], [41, 45, 48]];

    // Melody, two four-bar phrases: (beat within the phrase, MIDI note, length in beats).
    private static readonly (double b, int n, double l)[] PhraseA =
    [
        (0, 76, 1), (1, 79, 0.5), (1.5, 81, 0.5), (2, 79, 1), (3, 76, 1),
        (4, 74, 1), (5, 79, 1), (6, 71, 0.5), (6.5, 74, 0.5), (7, 79, 1),
        (8, 72, 1), (9, 76, 0.5), (9.5, 81, 0.5), (10, 79, 1), (11, 76, 0.5), (11.5, 74, 0.5),
        (12, 72, 2), (14, 69, 1), (15, 72, 1),
    ];

    private static readonly (double b, int n, double l)[] PhraseB =
    [
        (0, 79, 0.5), (0.5, 81, 0.5), (1, 79, 0.5), (1.5, 76, 0.5), (2, 84, 1), (3, 79, 1),
        (4, 83, 1), (5, 81, 0.5), (5.5, 79, 0.5), (6, 74, 2),
        (8, 76, 0.5), (8.5, 79, 0.5), (9, 81, 1), (10, 84, 0.5), (10.5, 81, 0.5), (11, 79, 1),
        (12, 81, 1), (13, 79, 1), (14, 76, 1), (15, 74, 1),
    ];

    /// <summary>
    /// Equal to PhraseB up to beat 12; the last bar then climbs 72, 74, 76, 79 where PhraseB falls
    /// 81, 79, 76, 74. A change to the shared twelve beats belongs in both tables.
    /// </summary>
    private static readonly (double b, int n, double l)[] PhraseEnd =
    [
        (0, 79, 0.5), (0.5, 81, 0.5), (1, 79, 0.5), (1.5, 76, 0.5), (2, 84, 1), (3, 79, 1),
        (4, 83, 1), (5, 81, 0.5), (5.5, 79, 0.5), (6, 74, 2),
        (8, 76, 0.5), (8.5, 79, 0.5), (9, 81, 1), (10, 84, 0.5), (10.5, 81, 0.5), (11, 79, 1),
        (12, 72, 1), (13, 74, 1), (14, 76, 1), (15, 79, 1),
    ];

    public static Track Bgm()
    {
        // Sixteen bars of four 0.5 s beats make 32 s. Looping lets the release tails of the last
        // bar run on into the start.
        var t = new Track(16 * 4 * Beat, loop: true);
        var rng = new Noise(20240601);
        for (int bar = 0; bar < 16; bar++)
        {
            double t0 = bar * 4 * Beat;
            // Bar 5, for example, starts at 10 s and plays Chords[1], G. A chord lists root, third
            // and fifth in that order, and the bass and arpeggio pick notes by position.
            var chord = Chords[bar % 4];
            // bass: root on 1 and 3, fifth on the "and" of 4
            Voice(t, t0, Beat * 1.6, Midi(chord[0] - 12 + 12), 0.5f, Bass, 0.004, 0.06);
            // The two offsets cancel, so the bass sounds at the written pitch, 48 in a C bar, an
            // octave under the lowest pad and arpeggio note, 60.
            Voice(t, t0 + 2 * Beat, Beat * 1.2, Midi(chord[0] - 12 + 12), 0.45f, Bass, 0.004, 0.06);
            Voice(t, t0 + 3.5 * Beat, Beat * 0.4, Midi(chord[2] - 12 + 12), 0.35f, Bass, 0.004, 0.05);
            // soft pad for the whole bar
            foreach (int n in chord) Voice(t, t0, 4 * Beat, Midi(n + 12), 0.05f, Pad, 0.25, 0.3);
            // pluck arpeggio in eighths
            int[] arp = [chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[0] + 24, chord[2] + 12, chord[1] + 12, chord[0] + 24, chord[2] + 12];
            // Needs eight notes, one per 0.25 s; a C bar plays 60, 64, 67, 72, 67, 64, 72, 67.
            // Steps on the beat are louder here, while the high noise that ends the loop body
            // accents the ones between.
            for (int e = 0; e < 8; e++) Voice(t, t0 + e * Beat / 2, Beat * 0.45, Midi(arp[e]), e % 2 == 0 ? 0.1f : 0.075f, Pluck, 0.003, 0.1);
            // drums
            Kick(t, t0, 0.8f); Kick(t, t0 + 2 * Beat, 0.7f);
            if (bar % 2 == 1) Kick(t, t0 + 3.5 * Beat, 0.45f);
            NoiseBurst(t, rng, t0 + Beat, 0.18, 0.5f, 1800, 1200, 0.9, 0.001, 22);
            NoiseBurst(t, rng, t0 + 3 * Beat, 0.18, 0.5f, 1800, 1200, 0.9, 0.001, 22);
            for (int e = 0; e < 8; e++) NoiseBurst(t, rng, t0 + e * Beat / 2, 0.05, e % 2 == 1 ? 0.22f : 0.12f, 9000, 8000, 2, 0.0005, 90);
        }
        // melody: phrases A B A B', the last one leading back to the start
        var phrases = new[] { PhraseA, PhraseB, PhraseA, PhraseEnd };
        for (int p = 0; p < 4; p++)
            foreach (var (b, n, l) in phrases[p])
            {
                // A phrase is 16 beats long, so beat 12 of the fourth phrase starts at (48 + 12) ×
                // 0.5 = 30 s.
                double start = (p * 16 + b) * Beat;
                Voice(t, start, l * Beat * 0.9, Midi(n), 0.3f, Marimba, 0.004, 0.12);
                if (p >= 2) Voice(t, start, l * Beat * 0.9, Midi(n + 12), 0.07f, Bell, 0.004, 0.1); // sparkle on the repeat
            }
        Wav.Normalise(t, -18);
        return t;
    }

    public static Track Button()
    {
        var t = new Track(0.14, loop: false);
        Voice(t, 0, 0.05, 900, 0.8f, [(1, 1, 55), (2, 0.3, 80)], 0.001, 0.02, glideTo: 1500);
        NoiseBurst(t, new Noise(7), 0, 0.012, 0.5f, 3000, 3000, 1.2, 0.0005, 400);
        Wav.Normalise(t, -14);
        return t;
    }

    public static Track SpinDice()
    {
        var t = new Track(1.3, loop: false);
        var rng = new Noise(31337);
        double time = 0.0;
        int hit = 0;
        // The step grows with the square of the elapsed share: with Unit between 0 and 1 it is 35
        // to 55 ms at the start and about 145 to 165 ms near 0.82 s. It never drops below 35 ms,
        // so the loop ends, and the closing Kick lands before 0.985 s, well inside the 1.3 s
        // track.
        while (time < 0.82)
        {
            double f = 700 + rng.Unit() * 900;
            float amp = (float)(0.55 + rng.Unit() * 0.45) * (hit == 0 ? 1f : 0.85f);
            Voice(t, time, 0.012, f, amp * 0.5f, [(1, 1, 120), (2.3, 0.5, 180)], 0.0005, 0.01);
            NoiseBurst(t, rng, time, 0.03, amp, 2500 + rng.Unit() * 1500, 1800, 2.5, 0.0005, 160);
            // hits come fast at first and slow down as the die settles
            time += 0.035 + 0.11 * (time / 0.82) * (time / 0.82) + rng.Unit() * 0.02;
            hit++;
        }
        Kick(t, time, 0.35f); // the last knock on the board
        Wav.Normalise(t, -16);
        Wav.Fade(t, 0, 0.08);
        return t;
    }

    public static Track SpinSlots()
    {
        // 1.5 s loop: 24 ticks (16 a second) over a soft whir whose frequencies and tremolo
        // complete whole cycles in 1.5 s, so the loop point is inaudible.
        const double len = 1.5;
        var t = new Track(len, loop: true);
        var rng = new Noise(4711);
        for (int i = 0; i < 24; i++)
        {
            // Ticks are 62.5 ms apart. The accent repeats every four and the pitch every two; both
            // divide 24, so the pattern carries on unbroken across the loop point.
            double at = i * len / 24;
            float amp = i % 4 == 0 ? 0.9f : 0.6f;
            Voice(t, at, 0.01, i % 2 == 0 ? 2000 : 1800, amp * 0.35f, [(1, 1, 220), (1.5, 0.4, 300)], 0.0005, 0.008);
            NoiseBurst(t, rng, at, 0.02, amp * 0.3f, 3200, 2600, 2, 0.0003, 260);
        }
        // Adds to the ticks already in the buffer. Over 1.5 s the tremolo makes 8 × 1.5 = 12
        // cycles and the tones 165, 330 and 495; a 115 Hz tone would make 172.5 and jump at the
        // loop point.
        for (int i = 0; i < t.Length; i++)
        {
            double time = i / (double)Track.Rate;
            double trem = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 8 * time);
            double v = 0.05 * Math.Sin(2 * Math.PI * 110 * time) + 0.03 * Math.Sin(2 * Math.PI * 220 * time) + 0.012 * Math.Sin(2 * Math.PI * 330 * time);
            t.Samples[i] += (float)(v * trem);
        }
        Wav.Normalise(t, -17);
        return t;
    }

    public static Track Fly()
    {
        var t = new Track(0.8, loop: false);
        var rng = new Noise(9001);
        NoiseBurst(t, rng, 0, 0.55, 1.0f, 350, 3200, 2.2, 0.01, 0, bellShape: true);
        int[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++) Voice(t, 0.3 + i * 0.06, 0.05, Midi(notes[i]), 0.22f, Bell, 0.002, 0.15);
        Wav.Normalise(t, -16);
        Wav.Fade(t, 0, 0.05);
        return t;
    }

    public static Track Celebration()
    {
        var t = new Track(2.4, loop: false);
        var rng = new Noise(8080);
        // fanfare: G4 C5 E5 (triplet pick-up) then a held C major chord
        double tri = 0.11;
        int[] pick = [67, 72, 76];
        for (int i = 0; i < 3; i++) Voice(t, i * tri, tri * 0.9, Midi(pick[i]), 0.3f, Brass, 0.01, 0.05, 5.5, 0.004);
        // The chord enters at 3 × 0.11 = 0.33 s, as the pick-up ends. Bass, kick and pops are
        // timed from tri as well and move with it, but the bells below start from a fixed 0.4 s.
        foreach (int n in new[] { 72, 76, 79, 84 }) Voice(t, 3 * tri, 1.2, Midi(n), 0.2f, Brass, 0.015, 0.5, 5.5, 0.005);
        Voice(t, 3 * tri, 1.4, Midi(48), 0.35f, Bass, 0.005, 0.4);
        Kick(t, 3 * tri, 0.7f);
        // confetti pops and a shimmer of bells
        for (int i = 0; i < 7; i++) NoiseBurst(t, rng, 3 * tri + i * 0.09 + rng.Unit() * 0.04, 0.08, 0.45f, 1500 + rng.Unit() * 2500, 900, 1.2, 0.001, 45);
        for (int i = 0; i < 16; i++)
        {
            double at = 0.4 + i * 0.1 + rng.Unit() * 0.05;
            int[] scale = [84, 86, 88, 91, 93, 96];
            // The scale is C pentatonic, so a random note fits the held C major chord. The
            // remainder guards the index: a draw of exactly 1 would give 6, which wraps to 0.
            Voice(t, at, 0.05, Midi(scale[(int)(rng.Unit() * scale.Length) % scale.Length]), 0.09f, Bell, 0.002, 0.2);
        }
        Wav.Normalise(t, -15);
        Wav.Fade(t, 0, 0.2);
        return t;
    }

    public static Track Notice()
    {
        var t = new Track(1.2, loop: false);
        Voice(t, 0, 0.25, Midi(88), 0.5f, Bell, 0.002, 0.6); // E6
        // Starts while the first bell's 0.25 s note still sounds, so the two overlap as the chime
        // falls a third.
        Voice(t, 0.16, 0.4, Midi(84), 0.5f, Bell, 0.002, 0.6); // C6
        Voice(t, 0.16, 0.4, Midi(72), 0.12f, Marimba, 0.002, 0.3);
        Wav.Normalise(t, -16);
        Wav.Fade(t, 0, 0.1);
        return t;
    }

    public static Track Scratch()
    {
        // 0.8 s loop: a soft bright hiss under dense, irregular scrapes (short band-passed grains); the loop wraps
        // every grain's tail around its end, so it has no seam.
        const double len = 0.8;
        var t = new Track(len, loop: true);
        var rng = new Noise(60607);
        NoiseBurst(t, rng, 0, len, 0.12f, 5200, 5200, 0.8, 0.0005, 0);
        double at = 0;
        // Grains last 20 to 50 ms and start 12 to 34 ms apart, so many overlap and the scrape has
        // few gaps. The step is at least 12 ms, which guarantees the loop ends.
        while (at < len)
        {
            float amp = (float)(0.35 + rng.Unit() * 0.5);
            double f = 2600 + rng.Unit() * 3800;
            NoiseBurst(t, rng, at, 0.02 + rng.Unit() * 0.03, amp, f, f * (0.8 + rng.Unit() * 0.4), 2.2, 0.001, 70);
            at += 0.012 + rng.Unit() * 0.022;
        }
        Wav.Normalise(t, -22);
        return t;
    }

    public static Track Tick()
    {
        var t = new Track(0.07, loop: false);
        Voice(t, 0, 0.012, 2400, 0.7f, [(1, 1, 160), (2.4, 0.35, 260)], 0.0005, 0.02);
        NoiseBurst(t, new Noise(515), 0, 0.01, 0.25f, 6000, 6000, 1.5, 0.0003, 500);
        Wav.Normalise(t, -20);
        return t;
    }

    public static Track BigWin()
    {
        var t = new Track(1.6, loop: false);
        var rng = new Noise(7777);
        // a quick run up C5 E5 G5 to a held C6 major chord over a low C, with a cymbal-like swell and sparkle
        int[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++) Voice(t, i * 0.08, 0.07, Midi(run[i]), 0.3f, Brass, 0.008, 0.04, 5.5, 0.004);
        // 0.24 s is three run steps of 0.08 s. It is written out again for the bass and kick, so a
        // new run spacing must be carried into all three; the noise swell leads in slightly
        // earlier, at 0.2 s.
        foreach (int n in new[] { 84, 88, 91 }) Voice(t, 0.24, 0.75, Midi(n), 0.2f, Brass, 0.012, 0.35, 5.5, 0.005);
        Voice(t, 0.24, 0.9, Midi(48), 0.35f, Bass, 0.005, 0.3);
        Kick(t, 0.24, 0.6f);
        NoiseBurst(t, rng, 0.2, 0.9, 0.25f, 7000, 5000, 0.7, 0.01, 3.5);
        int[] sparkle = [96, 100, 103, 108, 103, 100];
        for (int i = 0; i < sparkle.Length; i++) Voice(t, 0.3 + i * 0.07, 0.05, Midi(sparkle[i]), 0.08f, Bell, 0.002, 0.2);
        Wav.Normalise(t, -15);
        Wav.Fade(t, 0, 0.25);
        return t;
    }
}
