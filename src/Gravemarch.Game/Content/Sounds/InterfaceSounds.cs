/*
 * Builds the interface's short sounds as arrays of samples at Synth's Rate. Each public method
 * sizes a new buffer, mixes its layers into it, fades the edges and sets the level last. Tuned
 * sounds place notes at frame offsets, through AddBell or, in Confirm, the local Blip. Click,
 * DialogShow and ChestOpen also use filtered noise, which is why they take a seed.
 */
using System.Runtime.CompilerServices;
using static Gravemarch.Game.Content.Sounds.Synth;

namespace Gravemarch.Game.Content.Sounds;

/// <summary>Clicks, chimes and pings of the interface: short, bright and dry.</summary>
internal static class InterfaceSounds
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Click(int seed)
    {
        var rng = new SynthRandom(seed);
        var x = new float[Frames(0.06f)];
        var hp = Biquad.HighPass(3000f, 0.7f, Rate);
        float ph = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            ph = Wrap(ph + 1750f / Rate);
            // The hiss decays faster than the tone, 0.003 against 0.008, so it only sharpens the
            // very start.
            x[i] = Sine(ph) * Decay(t, 0.008f) + hp.Process(rng.Bipolar()) * 0.35f * Decay(t, 0.003f);
        }
        FadeEdges(x, 0.0005f, 0.005f);
        Normalize(x, 0.55f);
        return x;
    }

    public static float[] Confirm()
    {
        var x = new float[Frames(0.3f)];
        Blip(x, 0, 880f, 0.05f, 0.9f);
        // A fifth above the first note (1318.5 / 880 is about 1.5), entering while that one still
        // rings.
        Blip(x, Frames(0.07f), 1318.5f, 0.07f, 1f);
        FadeEdges(x);
        Normalize(x, 0.55f);
        return x;
    }

    /// <summary>
    /// Adds to the buffer, so overlapping notes mix. It runs to the buffer's end and leaves the
    /// note's length to tau; the second partial, an octave up, gives it some brightness.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Blip(float[] x, int start, float freq, float tau, float amp)
    {
        float ph = 0f;
        for (int i = start; i < x.Length; i++)
        {
            float t = (i - start) / (float)Rate;
            ph = Wrap(ph + freq / Rate);
            x[i] += (Sine(ph) + 0.3f * Sine(Wrap(ph * 2f))) * amp * AttackDecay(t, 0.002f, tau);
        }
    }

    /// <summary>A soft rising whoosh as a panel slides in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DialogShow(int seed)
    {
        var rng = new SynthRandom(seed);
        float len = 0.3f;
        var x = new float[Frames(len)];
        var bp = new Biquad();
        float ph = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate, u = t / len;
            // Sweeps from 400 towards 2400 Hz by equal ratios, which the ear hears as a steady
            // rise; halfway it is at about 980 Hz. The test is true at i = 0, so the filter is
            // tuned before use.
            if ((i & 31) == 0) bp.SetBandPass(400f * MathF.Pow(6f, u), 1.4f, Rate);
            // The power moves the loudest point forward from the middle to u = 0.37, about 0.11 s
            // in.
            float env = MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f));
            ph = Wrap(ph + (300f + 300f * u) / Rate);
            x[i] = (bp.Process(rng.Bipolar()) * 1.6f + Sine(ph) * 0.12f) * env;
        }
        FadeEdges(x);
        Normalize(x, 0.45f);
        return x;
    }

    /// <summary>Three falling-then-rising bell notes in A minor, calm and a little sombre.</summary>
    public static float[] HomeChime()
    {
        var x = new float[Frames(1.6f)];
        // MIDI notes 69, 72 and 76 are A4, C5 and E5, climbing 0.12 s apart.
        AddBell(x, 0, Midi(69), 0.6f, 0.35f);
        AddBell(x, Frames(0.12f), Midi(72), 0.55f, 0.35f);
        AddBell(x, Frames(0.24f), Midi(76), 0.7f, 0.45f);
        FadeEdges(x, 0.001f, 0.05f);
        Normalize(x, 0.6f);
        return x;
    }

    /// <summary>The lid: a wooden knock, then a sparkling major arpeggio over a shimmer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ChestOpen(int seed)
    {
        var rng = new SynthRandom(seed);
        var x = new float[Frames(1.6f)];
        AddThump(x, 0, 220f, 110f, 0.02f, 0.7f, 0.05f, 0.2f);
        var lp = Biquad.LowPass(900f, 0.8f, Rate);
        // The knock's noise stops at 0.08 s, just before the first bell at 0.1 s.
        for (int i = 0; i < Frames(0.08f); i++) x[i] += lp.Process(rng.Bipolar()) * 0.5f * Decay(i / (float)Rate, 0.02f);
        // A C major chord climbing two octaves from C5 to C7; the seventh note enters at 0.1 + 6 *
        // 0.055 = 0.43 s.
        ReadOnlySpan<int> notes = [72, 76, 79, 84, 88, 91, 96];
        int at = Frames(0.1f);
        for (int k = 0; k < notes.Length; k++) AddBell(x, at + k * Frames(0.055f), Midi(notes[k]), 0.32f, 0.25f);
        var hp = Biquad.HighPass(6000f, 0.7f, Rate);
        for (int i = at; i < x.Length; i++)
        {
            float t = (i - at) / (float)Rate;
            // Swings between 0 and 1 thirteen times a second, so the shimmer flickers without
            // changing sign.
            float twinkle = 0.5f + 0.5f * MathF.Sin(t * 2f * MathF.PI * 13f);
            x[i] += hp.Process(rng.Bipolar()) * 0.12f * twinkle * AttackDecay(t, 0.15f, 0.35f);
        }
        FadeEdges(x, 0.001f, 0.05f);
        Normalize(x, 0.65f);
        return x;
    }

    /// <summary>A clear two-note ping: something is ready.</summary>
    public static float[] Notice()
    {
        var x = new float[Frames(0.8f)];
        // G6, then C7 a fourth higher and slightly louder, so the ear rests on the second.
        AddBell(x, 0, Midi(91), 0.5f, 0.18f);
        AddBell(x, Frames(0.09f), Midi(96), 0.6f, 0.22f);
        FadeEdges(x, 0.001f, 0.05f);
        Normalize(x, 0.55f);
        return x;
    }

    /// <summary>The battle is won: a rising major arpeggio that rings out on the top note.</summary>
    public static float[] Victory()
    {
        var x = new float[Frames(2.2f)];
        ReadOnlySpan<int> notes = [60, 64, 67, 72, 76];
        for (int k = 0; k < notes.Length; k++) AddBell(x, k * Frames(0.11f), Midi(notes[k]), k == notes.Length - 1 ? 0.8f : 0.5f, k == notes.Length - 1 ? 0.7f : 0.3f);
        // A G under the final note. The 4 is the last index of notes, so it has to follow any
        // change in their number.
        AddBell(x, 4 * Frames(0.11f), Midi(67), 0.35f, 0.7f);
        FadeEdges(x, 0.001f, 0.08f);
        Normalize(x, 0.65f);
        return x;
    }

    /// <summary>The wall has fallen: three slow low notes falling in a minor key.</summary>
    public static float[] Defeat()
    {
        var x = new float[Frames(2.4f)];
        // A3, F3 and D3, a D minor chord going down; the last note starts at 0.7 s and has 1.7 s
        // to ring.
        ReadOnlySpan<int> notes = [57, 53, 50];
        for (int k = 0; k < notes.Length; k++) AddBell(x, k * Frames(0.35f), Midi(notes[k]), 0.6f, k == notes.Length - 1 ? 0.8f : 0.4f);
        FadeEdges(x, 0.001f, 0.1f);
        Normalize(x, 0.6f);
        return x;
    }
}
