/*
 * Draws and sounds the impacts of shots and throws. The two renderers work alike: Play or Strike
 * stores world positions and sets an age to 0, Update advances that age, and Contribute turns it
 * into billboards and lines for the render list until the age passes its limit. Shapes are
 * computed from counters and hashes rather than random draws, so showing an effect leaves the
 * game's random sequence alone. BurstSound is separate, and callers trigger it beside the visual
 * burst.
 */
using Gravemarch.Game.Content.Sounds;

namespace Gravemarch.Game.Units.Enemy;

/// <summary>
/// A burst where a shot or a throw lands: a flash, specks (or streaks, for nails) flying out to
/// the area's edge, a ring on the ground that shows the radius, and smoke that lingers.
/// Speck directions follow a fixed spiral, so a burst draws no game randomness.
/// </summary>
public sealed class AreaBurst : Renderer
{
    public Color color = new(1f, 0.7f, 0.3f, 1f);
    public Color smokeColor = new(0.25f, 0.22f, 0.2f, 0.55f);
    public int specks = 14;
    public float speckSize = 0.28f;
    public float duration = 0.45f;
    /// <summary>Seconds the smoke (or tar, or mist) stays after the flash.</summary>
    public float smokeTime = 0.8f;
    /// <summary>Specks drawn as streaks (scattering nails, shrapnel).</summary>
    public bool streaks;
    public bool ring = true;
    public float minRadius = 0.6f;

    /// <summary>
    /// Age of the burst in seconds; the huge start value keeps isPlaying false until the first
    /// Play.
    /// </summary>
    private float time = float.MaxValue;
    private float radius = 1f;
    /// <summary>
    /// Counts bursts and shifts the spiral's start, so repeated bursts from one instance don't look
    /// identical.
    /// </summary>
    private int turn;

    /// <summary>
    /// Shared by all bursts and built on first use.
    /// </summary>
    private static Sprite? sprite;

    private static Sprite Disc => sprite ??= ProceduralSprites.SoftDisc(32, 1.6f);

    public override int renderOrder => 108;

    public override float boundsRadius => radius + 1f;

    /// <summary>Plays a burst of <paramref name="radius"/> at <paramref name="at"/>.</summary>
    public void Play(Vector3 at, float radius)
    {
        transform.position = at;
        transform.rotation = Quaternion.Identity;
        // A record with range 0 still gives a visible burst, drawn at minRadius. Only the picture
        // is widened; the damage code uses its own range.
        this.radius = MathF.Max(radius, minRadius);
        time = 0f;
        turn++;
    }

    public bool isPlaying => time < duration + smokeTime;

    protected override void Update()
    {
        if (time < 1e6f) time += Time.deltaTime;
    }

    public override void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!visible || !isActiveAndEnabled || !isPlaying) return;
        var o = transform.position;
        float k = Mathf.Clamp01(time / duration);
        if (k < 1f)
        {
            // Ease-out: the burst spreads fast and then slows. Halfway through the flash, k = 0.5
            // gives grow = 0.75.
            float grow = 1f - (1f - k) * (1f - k);
            list.billboards.Add(new BillboardDraw
            {
                position = o + new Vector3(0, 0.4f, 0), size = new Vector2(radius * 1.6f * (0.4f + grow)), sprite = Disc, additive = true,
                color = color with { a = color.a * (1f - k) },
            });
            for (int i = 0; i < specks; i++)
            {
                var d = Spiral(i + turn * 3, specks);
                // The last height term pulls specks down with the square of time, about 0.4 units
                // by the end of a 0.45 second flash.
                var p = o + new Vector3(d.X * radius * grow, 0.3f + MathF.Abs(d.Y) * radius * 0.5f * grow - 2f * time * time, d.Z * radius * grow);
                if (streaks)
                {
                    // The tail points back along the flight direction and shortens from 0.4 to
                    // 0.05 of it as the speck slows.
                    var back = new Vector3(d.X, MathF.Abs(d.Y) * 0.5f, d.Z) * (0.35f * (1f - k) + 0.05f);
                    list.lines.Add(new LineDraw { from = p - back, to = p, width = 0.035f, color = color with { a = 1f - k * 0.7f } });
                }
                else
                {
                    list.billboards.Add(new BillboardDraw { position = p, size = new Vector2(speckSize * (1.2f - k * 0.7f)), sprite = Disc, additive = true, color = color with { a = 1f - k } });
                }
            }
        }
        if (ring && k < 1f)
        {
            const int Segments = 20;
            // The ring opens from half the radius to the full radius, so with radius 4 it runs
            // from 2 to 4 while fading out.
            float r = radius * (0.5f + 0.5f * k);
            var ringColor = color with { a = 0.8f * (1f - k) };
            for (int i = 0; i < Segments; i++)
            {
                float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
                list.lines.Add(new LineDraw
                {
                    from = o + new Vector3(MathF.Cos(a0) * r, 0.06f, MathF.Sin(a0) * r),
                    to = o + new Vector3(MathF.Cos(a1) * r, 0.06f, MathF.Sin(a1) * r),
                    width = 0.06f, color = ringColor,
                });
            }
        }
        if (smokeTime > 0f && smokeColor.a > 0f)
        {
            float s = Mathf.Clamp01(time / (duration + smokeTime));
            // Smoke thickens over the first 30% of the whole effect, then thins to nothing. With
            // the default times that peak comes at 0.375 of 1.25 seconds.
            float fade = s < 0.3f ? s / 0.3f : 1f - (s - 0.3f) / 0.7f;
            for (int i = 0; i < 5; i++)
            {
                // Stepping by 2 through 5 points visits each height once, so the puffs don't stack
                // in one band.
                var d = Spiral(i * 2 + turn, 5);
                list.billboards.Add(new BillboardDraw
                {
                    position = o + new Vector3(d.X * radius * 0.45f, 0.25f + s * 0.8f + i * 0.05f, d.Z * radius * 0.45f),
                    size = new Vector2(radius * (0.7f + s * 0.5f)), sprite = Disc, color = smokeColor with { a = smokeColor.a * fade },
                });
            }
        }
    }

    /// <summary>Point <paramref name="i"/> of <paramref name="n"/> on a golden-angle spiral over the sphere.</summary>
    private static Vector3 Spiral(int i, int n)
    {
        // Heights are the centres of n equal bands: for n = 5 they are 0.8, 0.4, 0, -0.4 and -0.8.
        // The modulo keeps y in range when turn pushes i past n.
        float y = 1f - (i % n + 0.5f) / n * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        float phi = i * 2.39996323f;
        return new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r);
    }
}

/// <summary>Jagged lightning between two points that flickers for a moment.</summary>
public sealed class LightningArcs : Renderer
{
    private struct Arc
    {
        public Vector3 from, to;
        public float age;
    }

    public Color color = new(0.75f, 0.95f, 1f, 1f);
    public float life = 0.22f;
    public int segments = 7;
    public float jitter = 0.35f;

    /// <summary>
    /// Ring buffer: a seventeenth strike overwrites the oldest arc, even one still showing.
    /// </summary>
    private readonly Arc[] arcs = new Arc[16];
    private int next;

    public override int renderOrder => 109;

    /// <summary>
    /// Arcs are drawn between world points, unrelated to this object's position, so the bound is a
    /// wide fixed one.
    /// </summary>
    public override float boundsRadius => 30f;

    public void Strike(Vector3 from, Vector3 to)
    {
        arcs[next] = new Arc { from = from, to = to, age = 0f };
        next = (next + 1) % arcs.Length;
    }

    protected override void Awake()
    {
        // A default age of 0 would count as a fresh arc, so every slot starts expired.
        for (int i = 0; i < arcs.Length; i++) arcs[i].age = float.MaxValue;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < arcs.Length; i++)
        {
            if (arcs[i].age < 1e6f) arcs[i].age += dt;
        }
    }

    public override void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!visible || !isActiveAndEnabled) return;
        // The flicker changes every few frames; it is looks only, so it takes no game randomness.
        int flicker = (int)(Time.time * 30f);
        for (int a = 0; a < arcs.Length; a++)
        {
            var arc = arcs[a];
            if (arc.age > life) continue;
            float alpha = 1f - arc.age / life;
            var prev = arc.from;
            for (int i = 1; i <= segments; i++)
            {
                float t = (float)i / segments;
                var p = Vector3.Lerp(arc.from, arc.to, t);
                // Only inner points are displaced; the ends stay exact so the arc touches both
                // targets.
                if (i < segments)
                {
                    p += new Vector3(Jitter(a, i, flicker, 0), Jitter(a, i, flicker, 1), Jitter(a, i, flicker, 2)) * jitter;
                }
                list.lines.Add(new LineDraw { from = prev, to = p, width = 0.07f, color = color with { a = alpha } });
                // A wider, fainter line over the core makes the glow.
                list.lines.Add(new LineDraw { from = prev, to = p, width = 0.2f, color = color with { a = alpha * 0.25f } });
                prev = p;
            }
        }
    }

    private static float Jitter(int a, int i, int f, int axis)
    {
        // The same arc, point, flicker step and axis give the same offset, so the shape holds for
        // one step of 1/30 second, then jumps. The products rely on wrapping overflow.
        uint h = (uint)(a * 73856093 ^ i * 19349663 ^ f * 83492791 ^ axis * 2654435761u);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        // Maps the low 16 bits to -1 up to just under 1; 32768 gives 0.
        return (h & 0xFFFF) / 32768f - 1f;
    }
}

/// <summary>The sound of a burst; silent until start-up has made the sound bank.</summary>
public sealed class BurstSound : Behaviour
{
    public AudioSource? source;
    public string clipName = SoundNames.Explosion;
    public float volume = 0.5f;

    /// <summary>How many times it played (sound may be silent on a machine without a device).</summary>
    public int played { get; private set; }

    /// <summary>
    /// Kept after the first successful lookup, so changing clipName later has no effect.
    /// </summary>
    private AudioClip? clip;

    public void Play()
    {
        played++;
        // While the bank is missing the clip stays null, so each later Play looks again; played
        // has already counted the call.
        clip ??= SoundBank.sharedIfMade?.Get(clipName);
        if (clip is null) return;
        source ??= gameObject.AddComponent<AudioSource>();
        source.PlayOneShot(clip, volume);
    }
}
