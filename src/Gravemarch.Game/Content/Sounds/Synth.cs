using System.Runtime.CompilerServices;
namespace Gravemarch.Game.Content.Sounds;

/// <summary>A tiny seeded noise source (xorshift): the same seed always makes the same sound.</summary>
internal struct SynthRandom
{
    private uint state;

    public SynthRandom(int seed) => state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>[0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>[-1, 1).</summary>
    public float Bipolar() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();
}

/// <summary>A two-pole filter (the usual cookbook forms), cheap enough to retune every few samples.</summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public static Biquad LowPass(float freq, float q, int rate)
    {
        var f = new Biquad();
        f.SetLowPass(freq, q, rate);
        return f;
    }

    public static Biquad HighPass(float freq, float q, int rate)
    {
        var f = new Biquad();
        f.SetHighPass(freq, q, rate);
        return f;
    }

    public static Biquad BandPass(float freq, float q, int rate)
    {
        var f = new Biquad();
        f.SetBandPass(freq, q, rate);
        return f;
    }

    private static (float cos, float alpha) Prep(float freq, float q, int rate)
    {
        float w = 2f * MathF.PI * Math.Clamp(freq, 10f, rate * 0.45f) / rate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * MathF.Max(q, 0.05f)));
    }

    public void SetLowPass(float freq, float q, int rate)
    {
        var (c, a) = Prep(freq, q, rate);
        float a0 = 1f + a;
        b0 = (1f - c) * 0.5f / a0;
        b1 = (1f - c) / a0;
        b2 = b0;
        a1 = -2f * c / a0;
        a2 = (1f - a) / a0;
    }

    public void SetHighPass(float freq, float q, int rate)
    {
        var (c, a) = Prep(freq, q, rate);
        float a0 = 1f + a;
        b0 = (1f + c) * 0.5f / a0;
        b1 = -(1f + c) / a0;
        b2 = b0;
        a1 = -2f * c / a0;
        a2 = (1f - a) / a0;
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public void SetBandPass(float freq, float q, int rate)
    {
        var (c, a) = Prep(freq, q, rate);
        float a0 = 1f + a;
        b0 = a / a0;
        b1 = 0f;
        b2 = -a / a0;
        a1 = -2f * c / a0;
        a2 = (1f - a) / a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}

/// <summary>A linear rise then an exponential fall, stepped per sample by one multiplication.</summary>
internal struct Envelope
{
    private readonly int attack;
    private readonly float mul;
    private float level;
    private int i;

    public Envelope(float attackSeconds, float tau, int rate = Synth.Rate)
    {
        attack = Math.Max(1, (int)(attackSeconds * rate));
        mul = MathF.Exp(-1f / (tau * rate));
        level = 1f;
        i = 0;
    }

    public float Next()
    {
        if (i < attack) return i++ / (float)attack;
        level *= mul;
        return level;
    }
}

/// <summary>Oscillators, envelopes and buffer helpers shared by the sound recipes.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Exponential fall with time constant <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => MathF.Exp(-t / tau);

    /// <summary>Linear rise over <paramref name="attack"/>, then exponential fall.</summary>
    public static float AttackDecay(float t, float attack, float tau) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Rise, hold and fall, each linear (smooth enough at these lengths).</summary>
    public static float Trapezoid(float t, float attack, float hold, float release)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        t -= attack;
        if (t < hold) return 1f;
        t -= hold;
        return t < release ? 1f - t / release : 0f;
    }

    /// <summary>Saw in [-1, 1] with the step smoothed (polyBLEP), so low voices do not buzz with aliasing.</summary>
    public static float Saw(float phase, float inc)
    {
        float v = 2f * phase - 1f;
        if (phase < inc)
        {
            float t = phase / inc;
            v -= t + t - t * t - 1f;
        }
        else if (phase > 1f - inc)
        {
            float t = (phase - 1f) / inc;
            v -= t * t + t + t + 1f;
        }
        return v;
    }

    public static float Sine(float phase) => MathF.Sin(phase * 2f * MathF.PI);

    public static float Triangle(float phase) => 1f - 4f * MathF.Abs(phase - 0.5f);

    public static float Wrap(float phase) => phase - MathF.Floor(phase);

    /// <summary>A struck bell: a few inharmonic partials, the high ones dying first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddBell(float[] into, int start, float freq, float amp, float tau)
    {
        ReadOnlySpan<float> ratio = [1f, 2.01f, 2.76f, 4.07f, 5.43f];
        ReadOnlySpan<float> level = [1f, 0.5f, 0.28f, 0.16f, 0.08f];
        int n = Math.Min(into.Length - start, Frames(tau * 7f));
        for (int p = 0; p < ratio.Length; p++)
        {
            float f = freq * ratio[p];
            if (f > Rate * 0.45f) continue;
            // A sine by recurrence and a decay by repeated multiplication: no transcendental per sample.
            float w = 2f * MathF.PI * f / Rate, k = 2f * MathF.Cos(w);
            float s0 = 0f, s1 = -MathF.Sin(w);
            float tp = tau / (1f + p * 0.7f), a = amp * level[p], e = 1f, mul = MathF.Exp(-1f / (tp * Rate));
            int ramp = Rate / 400;
            // Stop once the partial is 60 dB down.
            int np = Math.Min(n, Frames(tp * 7f));
            for (int i = 0; i < np; i++)
            {
                float g = i < ramp ? i / (float)ramp : 1f;
                into[start + i] += s0 * a * e * g;
                float next = k * s0 - s1;
                s1 = s0;
                s0 = next;
                e *= mul;
            }
        }
    }

    /// <summary>A sine whose pitch slides from <paramref name="f0"/> to <paramref name="f1"/> (a drum body, a thump).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddThump(float[] into, int start, float f0, float f1, float sweepTau, float amp, float tau, float seconds)
    {
        int n = Math.Min(into.Length - start, Frames(seconds));
        float ph = 0f, sweep = f0 - f1, sweepMul = MathF.Exp(-1f / (sweepTau * Rate));
        var env = new Envelope(0.001f, tau);
        for (int i = 0; i < n; i++)
        {
            ph += (f1 + sweep) / Rate;
            sweep *= sweepMul;
            if (ph >= 1f) ph -= 1f;
            into[start + i] += MathF.Sin(ph * 2f * MathF.PI) * amp * env.Next();
        }
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> x, float peak)
    {
        float m = 0f;
        foreach (var v in x) m = MathF.Max(m, MathF.Abs(v));
        if (m < 1e-9f) return;
        float k = peak / m;
        for (int i = 0; i < x.Length; i++) x[i] *= k;
    }

    /// <summary>Short fades at both ends so no clip starts or stops with a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEdges(Span<float> x, float inSeconds = 0.001f, float outSeconds = 0.01f)
    {
        int a = Math.Min(x.Length / 2, Math.Max(1, Frames(inSeconds)));
        int b = Math.Min(x.Length / 2, Math.Max(1, Frames(outSeconds)));
        for (int i = 0; i < a; i++) x[i] *= i / (float)a;
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Gentle saturation: loud peaks round off instead of clipping (a rational tanh, cheap per sample).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(Span<float> x, float drive)
    {
        float norm = 1f / FastTanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = FastTanh(x[i] * drive) * norm;
    }

    public static float FastTanh(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> x, float freq, float q = 0.707f)
    {
        var f = Biquad.LowPass(freq, q, Rate);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(Span<float> x, float freq, float q = 0.707f)
    {
        var f = Biquad.HighPass(freq, q, Rate);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
    }

    /// <summary>Adds <paramref name="count"/> fading repeats <paramref name="delaySeconds"/> apart (a slap off distant walls).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Echo(float[] x, float delaySeconds, float gain, int count, float dampHz)
    {
        int d = Frames(delaySeconds);
        var y = new float[x.Length + d * count];
        x.CopyTo(y, 0);
        var tap = (float[])x.Clone();
        for (int k = 1; k <= count; k++)
        {
            LowPass(tap, dampHz);
            float g = MathF.Pow(gain, k);
            for (int i = 0; i < tap.Length; i++) y[i + d * k] += tap[i] * g;
        }
        return y;
    }
}
