using System.Runtime.CompilerServices;
using static Gravemarch.Game.Content.Sounds.Synth;

namespace Gravemarch.Game.Content.Sounds;

/// <summary>
/// The battle and base music: eight bars in D minor at 96 beats a minute (20 s), a plucked
/// ostinato over a pulsing bass, a slow pad and sparse drums. Every note is written into the
/// loop modulo its length, so tails that run past the end sound at the start and the loop
/// joins itself without a seam.
/// </summary>
internal static class MusicLoop
{
    public const float Bpm = 96f;
    public const int Bars = 8;
    private const float Beat = 60f / Bpm;
    public const float Seconds = Bars * 4 * Beat;

    /// <summary>Half the effects' rate: the music has little above 8 kHz and renders in half the time.</summary>
    public const int Rate = 22050;

    private static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    // i – VI – iv – V, two bars each; the major V gives the harmonic minor's pull home.
    private static readonly int[][] Pads = [[50, 53, 57, 62], [46, 53, 58, 62], [50, 55, 58, 62], [49, 52, 57, 61]];
    private static readonly int[] Roots = [38, 34, 31, 33];
    private static readonly int[][] Arps = [[62, 65, 69, 74], [62, 65, 70, 74], [62, 67, 70, 74], [61, 64, 69, 73]];
    private static readonly int[] ArpOrder = [0, 2, 1, 2, 3, 2, 1, 2];
    private static readonly int[] ArpOrderB = [0, 2, 1, 2, 3, 1, 2, 3];

    /// <summary>A stereo pair of loop-length buffers one part writes into.</summary>
    private sealed class Track(int n)
    {
        public readonly float[] l = new float[n], r = new float[n];
    }

    /// <summary>Interleaved stereo frames of exactly <see cref="Seconds"/>.</summary>
    public static float[] Render(int seed)
    {
        int n = Frames(Seconds);
        // The parts are independent, so they render side by side; each has its own noise seed.
        var pads = new Track[4];
        var bass = new Track(n);
        var drums = new Track(n);
        var arp = new float[n];
        var jobs = new List<Action>
        {
            () => Bass(bass),
            () => Arpeggio(arp),
            () => Drums(drums, seed),
        };
        for (int c = 0; c < 4; c++)
        {
            int chord = c;
            jobs.Add(() =>
            {
                pads[chord] = new Track(n);
                Pad(pads[chord], Pads[chord], chord * 8 * Beat, 8 * Beat, chord * 0.23f);
            });
        }
        Parallel.Invoke(jobs.ToArray());

        var echo = Echo(arp);
        var x = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            float l = bass.l[i] + drums.l[i] + arp[i] * 0.7f + echo[i] * 0.45f;
            float r = bass.r[i] + drums.r[i] + arp[i] + echo[i] * 0.15f;
            foreach (var p in pads)
            {
                l += p.l[i];
                r += p.r[i];
            }
            x[i * 2] = l;
            x[i * 2 + 1] = r;
        }
        Normalize(x, 1f);
        SoftClip(x, 1.3f);
        Normalize(x, 0.7f);
        return x;
    }

    private static void AddWrapped(float[] into, int start, int i, float v)
    {
        int k = start + i;
        if (k >= into.Length) k -= into.Length;
        into[k] += v;
    }

    /// <summary>The ostinato's echo a dotted eighth later, run twice round the loop so it wraps seamlessly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Echo(float[] arp)
    {
        int n = arp.Length, delay = Frames(Beat * 0.75f);
        var echo = new float[n];
        var damp = Biquad.LowPass(2200f, 0.7f, Rate);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - delay;
                if (j < 0) j += n;
                echo[i] = damp.Process(arp[j] + echo[j] * 0.4f);
            }
        }
        return echo;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pad(Track into, int[] notes, float at, float seconds, float color)
    {
        float release = 1.4f, attack = 1.1f;
        int len = Frames(seconds + release);
        int start = Frames(at);
        var bl = new float[len];
        var br = new float[len];
        foreach (int note in notes)
        {
            float f = Midi(note);
            // One saw a side, detuned apart: a slow beat between the ears gives the pad its width.
            float il = f * 0.996f / Rate, ir = f * 1.004f / Rate, pl = color, pr = (color + 0.5f) % 1f;
            for (int i = 0; i < len; i++)
            {
                pl += il;
                if (pl >= 1f) pl -= 1f;
                pr += ir;
                if (pr >= 1f) pr -= 1f;
                bl[i] += pl;
                br[i] += pr;
            }
        }
        var fl = new Biquad();
        var fr = new Biquad();
        // The saws were summed as 0..1 ramps; remove their mean so the pad sits on zero.
        float dc = notes.Length * 0.5f;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            if ((i & 63) == 0)
            {
                // The filter opens slowly through the chord: a breathing swell.
                float cut = 500f + 700f * MathF.Sin(MathF.PI * MathF.Min(1f, t / seconds));
                fl.SetLowPass(cut, 0.9f, Rate);
                fr.SetLowPass(cut * 1.05f, 0.9f, Rate);
            }
            float env = Trapezoid(t, attack, seconds - attack, release) * 0.17f;
            AddWrapped(into.l, start, i, fl.Process(bl[i] - dc) * env);
            AddWrapped(into.r, start, i, fr.Process(br[i] - dc) * env);
        }
    }

    private static void Bass(Track into)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            for (int e = 0; e < 8; e++)
            {
                // Root on every eighth, the octave on two off-beats of the second half.
                int note = Roots[bar / 2] + (e is 5 or 7 ? 12 : 0);
                BassNote(into, note, (bar * 4 + e * 0.5f) * Beat, e % 2 == 0 ? 1f : 0.7f);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BassNote(Track into, int note, float at, float accent)
    {
        float f = Midi(note), inc = f / Rate;
        float gate = Beat * 0.5f;
        int len = Frames(gate + 0.15f), start = Frames(at), hold = Frames(gate), fade = Frames(0.15f);
        var lp = Biquad.LowPass(420f, 1.1f, Rate);
        var env = new Envelope(0.006f, 0.16f, Rate);
        float ph = 0f, sub = 0f;
        for (int i = 0; i < len; i++)
        {
            ph += inc;
            if (ph >= 1f) ph -= 1f;
            sub += inc * 0.5f;
            if (sub >= 1f) sub -= 1f;
            float v = lp.Process(Saw(ph, inc) * 0.7f + Triangle(sub) * 0.6f);
            float g = i < hold ? 1f : 1f - (i - hold) / (float)fade;
            v *= env.Next() * g * 0.32f * accent;
            AddWrapped(into.l, start, i, v);
            AddWrapped(into.r, start, i, v);
        }
    }

    private static void Arpeggio(float[] into)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var order = bar % 2 == 0 ? ArpOrder : ArpOrderB;
            for (int e = 0; e < 8; e++) Pluck(into, Arps[bar / 2][order[e]], (bar * 4 + e * 0.5f) * Beat, e == 0 ? 1f : 0.75f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pluck(float[] into, int note, float at, float accent)
    {
        float f = Midi(note), inc = f / Rate;
        int len = Frames(0.9f), start = Frames(at);
        var lp = Biquad.LowPass(2400f, 0.8f, Rate);
        var env = new Envelope(0.003f, 0.2f, Rate);
        float ph = 0f;
        for (int i = 0; i < len; i++)
        {
            ph += inc;
            if (ph >= 1f) ph -= 1f;
            float v = lp.Process(Triangle(ph) * 0.7f + Saw(ph, inc) * 0.3f);
            AddWrapped(into, start, i, v * env.Next() * 0.16f * accent);
        }
    }

    private static void Drums(Track into, int seed)
    {
        var rng = new SynthRandom(seed);
        for (int bar = 0; bar < Bars; bar++)
        {
            float barStart = bar * 4 * Beat;
            for (int b = 0; b < 4; b++)
            {
                float at = barStart + b * Beat;
                if (b % 2 == 0) Drum(into, at, 135f, 45f, 0.03f, 0.13f, 0.45f, 0.55f);
                else Snare(into, at, ref rng);
                Hat(into, at + Beat * 0.5f, b % 2 == 0 ? 0.6f : 0.85f, ref rng);
            }
            if (bar % 2 == 1) Drum(into, barStart + 3.5f * Beat, 135f, 45f, 0.03f, 0.13f, 0.45f, 0.38f);
            // A deep drum at the top of each phrase.
            if (bar % 4 == 0) Drum(into, barStart, 66f, 36f, 0.08f, 0.6f, 2.2f, 0.5f);
        }
    }

    /// <summary>A kick or a low drum: a sine falling from <paramref name="f0"/> to <paramref name="f1"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drum(Track into, float at, float f0, float f1, float sweepTau, float tau, float seconds, float level)
    {
        int len = Frames(seconds), start = Frames(at);
        float ph = 0f, sweep = f0 - f1, sweepMul = MathF.Exp(-1f / (sweepTau * Rate));
        var env = new Envelope(0.004f, tau, Rate);
        for (int i = 0; i < len; i++)
        {
            ph += (f1 + sweep) / Rate;
            sweep *= sweepMul;
            if (ph >= 1f) ph -= 1f;
            float v = Sine(ph) * env.Next() * level;
            AddWrapped(into.l, start, i, v);
            AddWrapped(into.r, start, i, v);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Snare(Track into, float at, ref SynthRandom rng)
    {
        int len = Frames(0.3f), start = Frames(at);
        var bp = Biquad.BandPass(1800f, 0.8f, Rate);
        var noiseEnv = new Envelope(0.002f, 0.07f, Rate);
        var toneEnv = new Envelope(0.002f, 0.04f, Rate);
        float ph = 0f;
        for (int i = 0; i < len; i++)
        {
            ph += 185f / Rate;
            if (ph >= 1f) ph -= 1f;
            float v = (bp.Process(rng.Bipolar()) * 0.5f * noiseEnv.Next() + Sine(ph) * 0.2f * toneEnv.Next()) * 0.55f;
            AddWrapped(into.l, start, i, v * 0.9f);
            AddWrapped(into.r, start, i, v);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Hat(Track into, float at, float level, ref SynthRandom rng)
    {
        int len = Frames(0.08f), start = Frames(at);
        var hp = Biquad.HighPass(7000f, 0.7f, Rate);
        var env = new Envelope(0.001f, 0.018f, Rate);
        for (int i = 0; i < len; i++)
        {
            float v = hp.Process(rng.Bipolar()) * env.Next() * 0.12f * level;
            AddWrapped(into.l, start, i, v);
            AddWrapped(into.r, start, i, v * 0.7f);
        }
    }
}
