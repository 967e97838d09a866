namespace Gravemarch.Game.Units.Enemy;

/// <summary>
/// A burst of glowing specks around the object (blood, sparks, smoke), restarted from time 0 on
/// each hit; drawn as camera-facing discs. Fills the hit-effect role of a particle emitter.
/// </summary>
public sealed class HitEffectPuff : Renderer
{
    public int count = 8;
    public Color color = Color.white;
    public Color endColor = Color.clear;
    public float size = 0.25f;
    public float endSize = 0.1f;
    public float speed = 1.5f;
    public float gravity = -4f;
    /// <summary>Seconds one burst lives; a looping puff starts again after it.</summary>
    public float duration = 0.6f;
    public bool loop;
    /// <summary>Extra upward push of each speck (smoke, sparks).</summary>
    public float lift;
    public bool additive;
    public Sprite? sprite;
    /// <summary>A flat glow under the specks (electric or fire aura); zero size for none.</summary>
    public Vector2 glowSize;
    public Color glowColor = Color.clear;

    private Vector3[] dirs = [];
    private float[] delays = [];
    private float time;

    public override int renderOrder => 110;

    public override float boundsRadius => MathF.Max(1f, speed * duration + size);

    public void Restart()
    {
        time = 0f;
        if (dirs.Length != count)
        {
            dirs = new Vector3[count];
            delays = new float[count];
        }
        for (int i = 0; i < count; i++)
        {
            dirs[i] = GameRandom.onUnitSphere;
            delays[i] = loop ? GameRandom.Range(0f, duration) : GameRandom.Range(0f, duration * 0.15f);
        }
    }

    protected override void Awake()
    {
        sprite ??= SharedSprite;
        Restart();
    }

    private static Sprite? sharedSprite;

    private static Sprite SharedSprite => sharedSprite ??= ProceduralSprites.SoftDisc(32, 1.8f);

    protected override void Update() => time += Time.deltaTime;

    public override void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!visible || !isActiveAndEnabled) return;
        var origin = transform.position;
        float s = MathF.Abs(transform.lossyScale.X);
        if (glowSize.X > 0f && glowColor.a > 0f)
        {
            float pulse = 0.75f + 0.25f * MathF.Sin(time * 25f);
            list.billboards.Add(new BillboardDraw { position = origin, size = glowSize * s * pulse, color = glowColor, sprite = sprite, additive = true });
        }
        for (int i = 0; i < dirs.Length; i++)
        {
            float t = time - delays[i];
            if (loop && t > duration) t %= duration;
            if (t < 0f || t > duration) continue;
            float k = t / duration;
            var p = origin + (dirs[i] * speed * t + new Vector3(0, lift * t + 0.5f * gravity * t * t, 0)) * s;
            list.billboards.Add(new BillboardDraw
            {
                position = p,
                size = new Vector2(Mathf.Lerp(size, endSize, k) * s),
                color = Color.Lerp(color, endColor, k),
                sprite = sprite,
                additive = additive,
            });
        }
    }
}
