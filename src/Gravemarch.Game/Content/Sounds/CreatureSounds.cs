/*
 * Synthesises the creatures' voices, melee blows and outdoor ambience as arrays of samples. Voice
 * is the core: it sends a sawtooth and noise through three band-pass filters steered by a
 * VoiceShape, and Death lays a gurgle and a body fall over its result. Melee, Wind, Crow and Howl
 * each build their own sources. Every generator takes a seed, keeps nothing between calls and sets
 * the final level last. Wind is made at AmbientRate and the others at Synth's Rate, so playback
 * has to use the matching rate.
 */
using System.Runtime.CompilerServices;
using static Gravemarch.Game.Content.Sounds.Synth;

namespace Gravemarch.Game.Content.Sounds;

/// <summary>Formant frequencies of a vowel (Hz) and their relative levels.</summary>
internal readonly record struct Vowel(float f1, float f2, float f3)
{
    public static readonly Vowel Uh = new(640f, 1190f, 2390f);
    public static readonly Vowel Aa = new(730f, 1090f, 2440f);
    public static readonly Vowel Oo = new(300f, 870f, 2240f);
    public static readonly Vowel Er = new(490f, 1350f, 1690f);
    public static readonly Vowel Oh = new(570f, 840f, 2410f);

    /// <summary>
    /// Moves each formant in a straight line in Hz; halfway from Uh to Aa, f1 is 640 + 90 * 0.5 =
    /// 685. u is not clamped, and Voice keeps it between 0 and 1.
    /// </summary>
    public static Vowel Lerp(Vowel a, Vowel b, float u) =>
        new(a.f1 + (b.f1 - a.f1) * u, a.f2 + (b.f2 - a.f2) * u, a.f3 + (b.f3 - a.f3) * u);
}

/// <summary>How one voice moves: pitch contour, vowel glide, roughness and breath.</summary>
internal readonly record struct VoiceShape(
    float seconds, float startHz, float peakHz, float endHz,
    Vowel from, Vowel to,
    float vibratoHz, float vibratoDepth, float roughness, float breath,
    float attack, float release);

/// <summary>Zombies, item soldiers' blows and the night outside the wall.</summary>
internal static class CreatureSounds
{
    /// <summary>
    /// Values follow VoiceShape's order: length, the three pitches, two vowels, vibrato rate and
    /// depth, roughness, breath, attack, release. Attack and release together stay shorter than the
    /// length in each row.
    /// </summary>
    public static readonly VoiceShape[] Groans =
    [
        new(1.4f, 85f, 105f, 70f, Vowel.Uh, Vowel.Aa, 5.5f, 0.04f, 0.5f, 0.25f, 0.18f, 0.35f),
        new(1.1f, 95f, 120f, 90f, Vowel.Aa, Vowel.Oo, 6.5f, 0.05f, 0.7f, 0.3f, 0.12f, 0.3f),
        new(1.7f, 70f, 82f, 60f, Vowel.Oh, Vowel.Uh, 4.5f, 0.03f, 0.6f, 0.35f, 0.25f, 0.45f),
        new(1.0f, 110f, 140f, 95f, Vowel.Er, Vowel.Aa, 7f, 0.06f, 0.8f, 0.2f, 0.08f, 0.3f),
    ];

    /// <summary>
    /// Next to the groans these set in faster, within 0.04 s, and drop further from peak to end:
    /// the first falls from 135 to 48 Hz.
    /// </summary>
    public static readonly VoiceShape[] Deaths =
    [
        new(1.1f, 120f, 135f, 48f, Vowel.Aa, Vowel.Oo, 6f, 0.05f, 0.8f, 0.35f, 0.03f, 0.3f),
        new(0.9f, 140f, 150f, 55f, Vowel.Er, Vowel.Uh, 7f, 0.06f, 0.9f, 0.3f, 0.02f, 0.25f),
        new(1.3f, 100f, 118f, 42f, Vowel.Oh, Vowel.Oo, 5f, 0.04f, 0.7f, 0.4f, 0.04f, 0.4f),
        new(1.0f, 130f, 160f, 50f, Vowel.Aa, Vowel.Er, 8f, 0.07f, 1f, 0.3f, 0.02f, 0.3f),
    ];

    /// <summary>
    /// A throat: a rough saw with vibrato and jitter through three vowel resonances, plus
    /// breath noise through the same resonances.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Voice(VoiceShape v, int seed)
    {
        var rng = new SynthRandom(seed);
        var x = new float[Frames(v.seconds)];
        var b1 = new Biquad();
        var b2 = new Biquad();
        var b3 = new Biquad();
        var breathLp = Biquad.LowPass(3000f, 0.7f, Rate);
        float ph = 0f, sub = 0f, jitter = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate, u = t / v.seconds;
            // Retuning every 32 samples saves work and is fine enough for a slow glide. The test
            // is true at i = 0, so the three filters are tuned before their first Process.
            if ((i & 31) == 0)
            {
                var f = Vowel.Lerp(v.from, v.to, u);
                b1.SetBandPass(f.f1, 5f, Rate);
                b2.SetBandPass(f.f2, 7f, Rate);
                b3.SetBandPass(f.f3, 9f, Rate);
                // A random walk with a pull back to zero, so the pitch wanders but cannot drift
                // away: for Bipolar values within ±1 it stays inside 0.02 / 0.05 = 0.4. A
                // roughness of 0 keeps it at zero.
                jitter += (rng.Bipolar() * 0.02f - jitter * 0.05f) * v.roughness;
            }
            // Rise to the peak in the first third, then sag to the end.
            float contour = u < 0.3f ? v.startHz + (v.peakHz - v.startHz) * (u / 0.3f) : v.peakHz + (v.endHz - v.peakHz) * ((u - 0.3f) / 0.7f);
            // Vibrato and jitter are fractions of the pitch, so a depth of 0.04 swings 100 Hz by 4
            // Hz either way.
            float f0 = contour * (1f + v.vibratoDepth * MathF.Sin(2f * MathF.PI * v.vibratoHz * t) + jitter);
            float inc = f0 / Rate;
            ph += inc;
            if (ph >= 1f) ph -= 1f;
            // Runs at half the pitch, so sub < 0.5 holds during every other cycle of ph. Those
            // cycles are weakened by 0.35 * roughness, down to 0.65 at full roughness.
            sub += inc * 0.5f;
            if (sub >= 1f) sub -= 1f;
            // A subharmonic and a flutter make it a rattle rather than a hum.
            float glottal = Saw(ph, inc) * (1f - 0.35f * v.roughness * (sub < 0.5f ? 1f : 0f));
            float flutter = 1f + 0.3f * v.roughness * MathF.Sin(2f * MathF.PI * 31f * t);
            float src = glottal * flutter + breathLp.Process(rng.Bipolar()) * v.breath;
            float y = b1.Process(src) * 1.0f + b2.Process(src) * 0.7f + b3.Process(src) * 0.35f;
            // The hold is what attack and release leave over, floored at zero for very short
            // shapes; the first groan holds for 1.4 - 0.18 - 0.35 = 0.87 s.
            x[i] = y * Trapezoid(t, v.attack, MathF.Max(0f, v.seconds - v.attack - v.release), v.release);
        }
        SoftClip(x, 1.8f);
        FadeEdges(x, 0.002f, 0.03f);
        // Comes last because clipping and fading both alter the level.
        Normalize(x, 0.7f);
        return x;
    }

    /// <summary>The death rattle, a wet gurgle and the body hitting the ground.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Death(VoiceShape v, int seed)
    {
        var voice = Voice(v, seed);
        // The offset gives the gurgle its own random sequence; with the plain seed it would repeat
        // the numbers Voice has just used.
        var rng = new SynthRandom(seed + 101);
        float fall = v.seconds * 0.72f;
        // The extra 0.35 s lets the fall ring out after the voice. For a 1.1 s shape the body
        // lands at 0.79 s in a buffer of 1.45 s.
        var x = new float[voice.Length + Frames(0.35f)];
        voice.CopyTo(x, 0);
        var gurgle = Biquad.BandPass(340f, 3f, Rate);
        float rate = rng.Range(14f, 24f);
        for (int i = 0; i < voice.Length; i++)
        {
            float t = i / (float)Rate;
            // Keeps only the positive half of the sine, so the noise comes in 14 to 24 separate
            // bubbles a second; squaring it below narrows each one.
            float am = MathF.Max(0f, MathF.Sin(2f * MathF.PI * rate * t));
            // The envelope's time is negative until 30% of the voice has passed, which is what
            // delays the gurgle.
            x[i] += gurgle.Process(rng.Bipolar()) * 1.5f * am * am * Trapezoid(t - v.seconds * 0.3f, 0.1f, v.seconds * 0.2f, 0.3f);
        }
        int at = Frames(fall);
        var lp = Biquad.LowPass(600f, 0.7f, Rate);
        for (int i = at; i < x.Length; i++) x[i] += lp.Process(rng.Bipolar()) * 0.8f * AttackDecay((i - at) / (float)Rate, 0.002f, 0.05f);
        AddThump(x, at, 110f, 42f, 0.03f, 0.9f, 0.12f, 0.4f);
        SoftClip(x, 1.6f);
        FadeEdges(x, 0.002f, 0.04f);
        Normalize(x, 0.75f);
        return x;
    }

    /// <summary>Blows of the item soldiers: a punch, a blade's chop, a club's crack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Melee(int kind, int seed)
    {
        var rng = new SynthRandom(seed);
        var x = new float[Frames(0.3f)];
        // The chop lands later, at 0.06 s, to leave room for its swish; the other blows land at
        // 0.02 s.
        int hit = Frames(kind == 1 ? 0.06f : 0.02f);
        if (kind == 1)
        {
            // The swish before the chop.
            var bp = new Biquad();
            for (int i = 0; i < hit; i++)
            {
                float u = i / (float)hit;
                if ((i & 31) == 0) bp.SetBandPass(1500f + 3000f * u, 1.5f, Rate);
                // The half sine is zero at both ends, so the swish has died away when the blow
                // lands, while its band climbs from 1500 towards 4500 Hz.
                x[i] += bp.Process(rng.Bipolar()) * 0.7f * MathF.Sin(MathF.PI * u);
            }
        }
        var body = Biquad.LowPass(kind == 2 ? 2500f : 1400f, 0.8f, Rate);
        var ring = Biquad.BandPass(kind == 1 ? 3200f : 1900f, 6f, Rate);
        for (int i = hit; i < x.Length; i++)
        {
            float t = (i - hit) / (float)Rate;
            // One draw feeds both filters, so body and ring start from the same burst and sound
            // like one impact.
            float n = rng.Bipolar();
            x[i] += body.Process(n) * 1.2f * AttackDecay(t, 0.0008f, kind == 2 ? 0.02f : 0.035f)
                + ring.Process(n) * (kind == 0 ? 0.4f : 2f) * Decay(t, 0.04f);
        }
        // The punch has the strongest thump and, above, the weakest ring; chop and club are the
        // other way round.
        AddThump(x, hit, kind == 0 ? 170f : 130f, 60f, 0.02f, kind == 0 ? 1.2f : 0.8f, 0.04f, 0.2f);
        SoftClip(x, 2.2f);
        FadeEdges(x, 0.0005f, 0.02f);
        Normalize(x, 0.8f);
        return x;
    }

    /// <summary>Rate of the ambience: wind, crows and howls have nothing high enough to need more.</summary>
    public const int AmbientRate = 22050;

    /// <summary>Wind over open ground; loops without a seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wind(int seed, float seconds = 8f)
    {
        // Every filter and length here must use this rate, not Synth's Rate, or the tuning would
        // shift. Eight seconds make 176400 samples.
        const int rate = AmbientRate;
        var rng = new SynthRandom(seed);
        int n = (int)(seconds * rate);
        var noise = new float[n];
        // The noise is stored so that both passes filter exactly the same input.
        for (int i = 0; i < n; i++) noise[i] = rng.Bipolar();
        var bp = new Biquad();
        var low = Biquad.LowPass(300f, 0.7f, rate);
        var x = new float[n];
        float gust = 0f;
        // Two rounds through the loop so the filters' state wraps round with the sound.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                if ((i & 31) == 0)
                {
                    float u = i / (float)n;
                    // Whole cycles over the loop keep the gusts seamless.
                    gust = 0.55f + 0.3f * MathF.Sin(2f * MathF.PI * 2f * u) + 0.15f * MathF.Sin(2f * MathF.PI * 5f * u + 1f);
                    // gust stays within 0.1 to 1, which keeps the band's centre between 432 and
                    // 900 Hz, so stronger wind also sounds brighter.
                    bp.SetBandPass(380f + 520f * gust, 2.5f, rate);
                }
                // Assigned, not added: the second pass replaces the first, whose opening was
                // filtered from an empty state.
                x[i] = (bp.Process(noise[i]) * 1.4f + low.Process(noise[i]) * 0.6f) * gust;
            }
        }
        // No FadeEdges here, since a fade would leave an audible dip at the loop's join.
        Normalize(x, 0.45f);
        return x;
    }

    /// <summary>A crow far off: two or three harsh caws, each falling in pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crow(int seed, int caws)
    {
        var rng = new SynthRandom(seed);
        float caw = 0.24f, gap = 0.16f;
        // Two caws need 2 * 0.4 + 0.2 = 1 s; the spare 0.2 s takes up the random late start of the
        // last one.
        var x = new float[Frames(caws * (caw + gap) + 0.2f)];
        var f1 = Biquad.BandPass(1300f, 4f, Rate);
        var f2 = Biquad.BandPass(2300f, 5f, Rate);
        for (int k = 0; k < caws; k++)
        {
            int start = Frames(k * (caw + gap) + rng.Range(0f, 0.04f));
            float top = rng.Range(480f, 560f), ph = 0f;
            for (int i = 0; i < Frames(caw) && start + i < x.Length; i++)
            {
                float t = i / (float)Rate, u = t / caw;
                float f = top * (1f - 0.28f * u);
                float inc = f / Rate;
                ph += inc;
                if (ph >= 1f) ph -= 1f;
                float src = Saw(ph, inc) + rng.Bipolar() * 0.35f;
                // The envelope reaches zero at u = 1 / 1.15, about 0.87, and Min holds it there,
                // so each caw ends in a short silence.
                x[start + i] += (f1.Process(src) + f2.Process(src) * 0.6f) * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.15f));
            }
        }
        var y = Echo(x, 0.21f, 0.25f, 2, 1500f);
        LowPass(y, 3500f);
        FadeEdges(y, 0.002f, 0.05f);
        Normalize(y, 0.35f);
        return y;
    }

    /// <summary>A distant howl: a slow rising and falling cry with breath, heard across the valley.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Howl(int seed)
    {
        var rng = new SynthRandom(seed);
        float len = 3f;
        var x = new float[Frames(len)];
        var breath = Biquad.BandPass(900f, 2f, Rate);
        float ph = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate, u = t / len;
            // Climbs from 300 Hz to about 535 Hz some 1.2 s in, is back at 300 Hz by u = 0.77, and
            // stays there.
            float f = 300f + 260f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.3f)) * (1f - 0.25f * u);
            f *= 1f + 0.012f * MathF.Sin(2f * MathF.PI * 5.5f * t);
            ph = Wrap(ph + f / Rate);
            float tone = Sine(ph) + 0.25f * Sine(Wrap(ph * 2f)) + 0.08f * Sine(Wrap(ph * 3f));
            // Attack, hold and release add up to 0.5 + 1.6 + 0.9 = 3 s, the same as len, so they
            // have to change together.
            x[i] = (tone + breath.Process(rng.Bipolar()) * 0.5f) * Trapezoid(t, 0.5f, 1.6f, 0.9f);
        }
        var y = Echo(x, 0.33f, 0.3f, 3, 1200f);
        // Dulling the highs after the echo makes cry and echoes alike sound far away.
        LowPass(y, 2500f);
        FadeEdges(y, 0.002f, 0.1f);
        Normalize(y, 0.3f);
        return y;
    }
}
