/*
 * Renders the battlefield's weapon and impact clips as mono float buffers at Synth.Rate, computed
 * from filtered noise, decaying envelopes and sliding sine thumps. The seeded methods follow one
 * path: make a SynthRandom from the seed, fill a buffer sample by sample, shape it, and scale it
 * to a fixed peak. Far takes a finished buffer instead and returns a distant version of it.
 * Normalize comes last in them all, because saturation and fades change the loudest sample.
 * Nothing mutable is shared between calls, so SoundBank can run them side by side, and the order
 * of random draws is part of what a seed means.
 */
using System.Runtime.CompilerServices;
using static Gravemarch.Game.Content.Sounds.Synth;

namespace Gravemarch.Game.Content.Sounds;

/// <summary>How one gun sounds up close: a bright crack, a noisy body, a low thump and a short room tail.</summary>
internal readonly record struct GunVoice(
    float seconds,
    float crackHz, float crackTau,
    float bodyHz, float bodyTau,
    float thumpHz, float thumpTau, float thumpLevel,
    float tailTau, float tailLevel,
    float drive);

/// <summary>Shots, bursts, flames and sparks of the battlefield.</summary>
internal static class WeaponSounds
{
    /// <summary>
    /// Arguments are positional, in GunVoice order: a 0.3 s clip, crack at 2400 Hz with a 6 ms
    /// decay, body below 3200 Hz with 30 ms, thump settling at 150 Hz with 40 ms and level 0.6,
    /// tail with 80 ms and level 0.12, drive 2.2.
    /// </summary>
    public static readonly GunVoice Pistol = new(0.3f, 2400f, 0.006f, 3200f, 0.03f, 150f, 0.04f, 0.6f, 0.08f, 0.12f, 2.2f);
    public static readonly GunVoice Rifle = new(0.45f, 2000f, 0.008f, 2600f, 0.045f, 110f, 0.06f, 0.8f, 0.12f, 0.16f, 2.6f);
    /// <summary>
    /// The lowest thump and the hardest drive of the five; at drive 3 FastTanh reaches exactly 1,
    /// so SoftClip needs no make-up gain.
    /// </summary>
    public static readonly GunVoice Shotgun = new(0.65f, 1400f, 0.012f, 1800f, 0.08f, 80f, 0.1f, 1f, 0.18f, 0.2f, 3f);
    public static readonly GunVoice MachineGun = new(0.2f, 2200f, 0.005f, 3000f, 0.022f, 120f, 0.03f, 0.7f, 0.05f, 0.1f, 2.4f);
    /// <summary>
    /// The tail's 0.3 s decay is long for a 0.95 s clip: about 4% of it is left at the end, and
    /// FadeEdges has to take that to zero.
    /// </summary>
    public static readonly GunVoice Sniper = new(0.95f, 3000f, 0.005f, 2400f, 0.05f, 90f, 0.08f, 0.9f, 0.3f, 0.2f, 2.8f);

    /// <summary>
    /// The seed changes both the noise and the thump's pitch, while the GunVoice fixes length and
    /// tone, so variants differ but stay the same gun.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Gun(GunVoice g, int seed)
    {
        var rng = new SynthRandom(seed);
        var x = new float[Frames(g.seconds)];
        var crack = Biquad.BandPass(g.crackHz, 0.9f, Rate);
        var body = Biquad.LowPass(g.bodyHz, 0.8f, Rate);
        var tail = Biquad.LowPass(700f, 0.7f, Rate);
        // A little jitter per seed so repeated shots do not sound cloned.
        float pitch = 1f + rng.Range(-0.06f, 0.06f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // One noise value feeds all three filters, so crack, body and tail are bands of the
            // same burst; separate draws would change the sound of existing seeds.
            float n = rng.Bipolar();
            x[i] = crack.Process(n) * 2.2f * AttackDecay(t, 0.0004f, g.crackTau)
                + body.Process(n) * AttackDecay(t, 0.001f, g.bodyTau)
                + tail.Process(n) * g.tailLevel * AttackDecay(t, 0.01f, g.tailTau);
        }
        // The thump falls from 2.5 times its final pitch: a pistol without jitter slides from 375
        // Hz to 150 Hz. It is added before SoftClip so that it saturates together with the noise.
        AddThump(x, 0, g.thumpHz * 2.5f * pitch, g.thumpHz * pitch, 0.015f, g.thumpLevel, g.thumpTau, g.seconds);
        SoftClip(x, g.drive);
        FadeEdges(x, 0.0003f, 0.02f);
        Normalize(x, 0.9f);
        return x;
    }

    /// <summary>
    /// The same sound heard across the field: the highs are gone, the attack softens, it is
    /// quieter and a faint slap comes back off the far side.
    /// </summary>
    public static float[] Far(float[] near, float cutoffHz = 1100f, float peak = 0.4f)
    {
        // The filters work in place, so the copy keeps the caller's near shot unchanged.
        var y = (float[])near.Clone();
        LowPass(y, cutoffHz, 0.6f);
        LowPass(y, cutoffHz * 1.4f, 0.6f);
        // Two repeats of 7056 samples each lengthen the clip by 0.32 s, at gains 0.3 and 0.09, and
        // the second is dulled twice because Echo filters the same tap again.
        y = Echo(y, 0.16f, 0.3f, 2, cutoffHz * 0.7f);
        FadeEdges(y, 0.002f, 0.03f);
        Normalize(y, peak);
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] RocketLaunch(int seed)
    {
        var rng = new SynthRandom(seed);
        float len = 1.3f;
        var x = new float[Frames(len)];
        var bp = new Biquad();
        var rumble = Biquad.LowPass(250f, 0.7f, Rate);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate, u = t / len;
            // Retuning every 32 samples saves a sine, cosine and power per sample. Sample 0 must
            // retune too, since a new Biquad has zero coefficients and gives silence. The centre
            // climbs from 350 Hz towards 2150 Hz, passing about 1540 Hz halfway; only coefficients
            // change, so the filter's history carries on.
            if ((i & 31) == 0) bp.SetBandPass(350f + 1800f * MathF.Pow(u, 0.6f), 1.1f, Rate);
            float n = rng.Bipolar();
            float env = AttackDecay(t, 0.06f, 0.45f);
            x[i] = bp.Process(n) * 1.8f * env + rumble.Process(n) * 0.9f * AttackDecay(t, 0.02f, 0.3f);
        }
        AddThump(x, 0, 160f, 70f, 0.02f, 0.8f, 0.07f, 0.3f);
        SoftClip(x, 2f);
        FadeEdges(x, 0.0005f, 0.05f);
        Normalize(x, 0.8f);
        return x;
    }

    /// <summary>
    /// SoundBank renders this twice with one seed, once as it is and once through Far, so near and
    /// distant blasts match.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Explosion(int seed, float seconds = 1.8f)
    {
        var rng = new SynthRandom(seed);
        var x = new float[Frames(seconds)];
        var lp = new Biquad();
        var crackle = Biquad.BandPass(2500f, 1.5f, Rate);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // The cutoff closes from 4180 Hz towards 180 Hz, reaching about 1650 Hz after 0.12 s,
            // which turns the bright blast into a rumble.
            if ((i & 31) == 0) lp.SetLowPass(180f + 4000f * MathF.Exp(-t / 0.12f), 0.8f, Rate);
            float n = rng.Bipolar();
            // Sparse debris: rare loud grains that thin out as the blast dies.
            float grain = rng.Next() < 0.004f * Decay(t, 0.4f) ? rng.Bipolar() * 6f : 0f;
            x[i] = lp.Process(n) * 1.6f * AttackDecay(t, 0.004f, 0.45f) + crackle.Process(grain) * 0.6f;
        }
        AddThump(x, 0, 90f, 32f, 0.06f, 1.4f, 0.35f, seconds);
        SoftClip(x, 3f);
        FadeEdges(x, 0.0005f, 0.1f);
        Normalize(x, 0.95f);
        return x;
    }

    /// <summary>A roaring hiss with crackles that loops without a seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FlameLoop(int seed)
    {
        var rng = new SynthRandom(seed);
        // Two seconds hold 6 and 10 whole cycles of the flicker's 3 Hz and 5 Hz sines. A length of
        // 2.25 s would end at flicker 0.6 and restart at 0.8, a step at the seam.
        float len = 2f;
        int n = Frames(len);
        // Noise is stored rather than drawn in the loop, because both passes must filter identical
        // input for the ends to meet.
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = rng.Bipolar();
        var pops = new float[n];
        for (int k = 0; k < 70; k++)
        {
            int at = (int)(rng.Next() * n);
            float a = rng.Range(0.4f, 1f) * (rng.Next() < 0.5f ? -1f : 1f);
            // The modulo carries a pop over the seam: one starting at sample 88190 puts 10 samples
            // at the end and 50 at the start.
            for (int j = 0; j < 60; j++) pops[(at + j) % n] += a * Decay(j / (float)Rate, 0.0004f);
        }
        var roar = Biquad.BandPass(700f, 0.6f, Rate);
        var hiss = Biquad.HighPass(3500f, 0.7f, Rate);
        var low = Biquad.LowPass(160f, 0.7f, Rate);
        var crack = Biquad.HighPass(1500f, 0.7f, Rate);
        var x = new float[n];
        // Two rounds through the loop: the second starts with the filter state the first one
        // ended with, so the end joins the start without a click.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                // Whole cycles over the loop keep the flicker seamless.
                float flicker = 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 3f * t) * MathF.Sin(2f * MathF.PI * 5f * t);
                float v = noise[i];
                x[i] = (roar.Process(v) * 1.2f + hiss.Process(v) * 0.25f + low.Process(v) * 0.8f) * flicker + crack.Process(pops[i]) * 0.8f;
            }
        }
        // No FadeEdges here: a fade would cut a dip into each repeat, while one gain for the whole
        // buffer leaves the join intact.
        Normalize(x, 0.6f);
        return x;
    }

    /// <summary>An electric arc: a buzzing tone that jumps in pitch, with sizzle and flicker.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Zap(int seed)
    {
        var rng = new SynthRandom(seed);
        float len = 0.45f;
        var x = new float[Frames(len)];
        var hp = Biquad.HighPass(2500f, 0.7f, Rate);
        var tone = Biquad.LowPass(5000f, 0.9f, Rate);
        float ph = 0f, freq = 180f, gate = 1f;
        int hold = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // With hold at 0 the first sample already draws a pitch and gate. Each draw then lasts
            // 353 to 882 samples, and the phase runs on through the jump.
            if (--hold <= 0)
            {
                hold = Frames(rng.Range(0.008f, 0.02f));
                freq = rng.Range(90f, 420f);
                gate = rng.Next() < 0.8f ? 1f : 0.25f;
            }
            ph = Wrap(ph + freq / Rate);
            float buzz = ph < 0.5f ? 1f : -1f;
            float ring = Sine(Wrap(t * 2900f));
            float v = tone.Process(buzz * (0.6f + 0.4f * ring)) + hp.Process(rng.Bipolar()) * 0.7f;
            x[i] = v * gate * AttackDecay(t, 0.003f, 0.16f);
        }
        SoftClip(x, 2f);
        FadeEdges(x, 0.0005f, 0.02f);
        Normalize(x, 0.7f);
        return x;
    }

    /// <summary>A crossbow: the string's twang and the stock's knock.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crossbow(int seed)
    {
        var rng = new SynthRandom(seed);
        var x = new float[Frames(0.4f)];
        float ph = 0f;
        var knock = Biquad.BandPass(900f, 2f, Rate);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 210f + 90f * Decay(t, 0.01f);
            ph = Wrap(ph + f / Rate);
            // Saw needs this sample's phase step to smooth its jump, so it must get the same f /
            // Rate that advanced ph.
            x[i] = (Triangle(ph) * 0.8f + Saw(ph, f / Rate) * 0.2f) * AttackDecay(t, 0.001f, 0.07f)
                + knock.Process(rng.Bipolar()) * 1.5f * Decay(t, 0.01f);
        }
        FadeEdges(x, 0.0003f, 0.02f);
        Normalize(x, 0.7f);
        return x;
    }

    /// <summary>A wet burst (tar, chemicals): a low plop and a spattering splash.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Splash(int seed)
    {
        var rng = new SynthRandom(seed);
        var x = new float[Frames(0.7f)];
        var bp = new Biquad();
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            if ((i & 31) == 0) bp.SetBandPass(600f + 1800f * Decay(t, 0.08f), 1.2f, Rate);
            float drops = rng.Next() < 0.02f * Decay(t, 0.2f) ? rng.Bipolar() * 4f : 0f;
            // Drops join the noise before the filter, so they take on the splash's falling tone,
            // from 2400 Hz towards 600 Hz.
            x[i] = bp.Process(rng.Bipolar() + drops) * 1.4f * AttackDecay(t, 0.005f, 0.16f);
        }
        AddThump(x, 0, 180f, 60f, 0.03f, 0.9f, 0.08f, 0.3f);
        FadeEdges(x, 0.0005f, 0.03f);
        Normalize(x, 0.75f);
        return x;
    }

    /// <summary>A heavy object landing: low thud with a dull crunch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] HeavyImpact(int seed)
    {
        var rng = new SynthRandom(seed);
        var x = new float[Frames(0.5f)];
        var lp = Biquad.LowPass(1200f, 0.7f, Rate);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            x[i] = lp.Process(rng.Bipolar()) * AttackDecay(t, 0.001f, 0.05f);
        }
        // At level 1.3 the thump outweighs the short noise and pushes SoftClip well into its
        // curve, which thickens the thud.
        AddThump(x, 0, 120f, 45f, 0.03f, 1.3f, 0.14f, 0.5f);
        SoftClip(x, 2.5f);
        FadeEdges(x, 0.0003f, 0.03f);
        Normalize(x, 0.85f);
        return x;
    }

    /// <summary>A thrown canister bursting: a pop and a long venting hiss.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GasPop(int seed)
    {
        var rng = new SynthRandom(seed);
        var x = new float[Frames(1.1f)];
        var hiss = Biquad.BandPass(4500f, 0.8f, Rate);
        var pop = Biquad.LowPass(1500f, 0.7f, Rate);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = rng.Bipolar();
            // The shifted time is negative for the first 30 ms, where Trapezoid gives 0, so the
            // pop sounds alone. The hiss is full from 0.11 s to 0.61 s and silent by 1.06 s,
            // inside the 1.1 s clip.
            x[i] = pop.Process(n) * 1.2f * AttackDecay(t, 0.001f, 0.03f) + hiss.Process(n) * 0.9f * Trapezoid(t - 0.03f, 0.08f, 0.5f, 0.45f);
        }
        AddThump(x, 0, 200f, 90f, 0.02f, 0.6f, 0.05f, 0.2f);
        FadeEdges(x, 0.0003f, 0.05f);
        Normalize(x, 0.65f);
        return x;
    }
}
