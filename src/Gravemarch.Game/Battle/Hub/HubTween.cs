using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Battle.Hub;

/// <summary>
/// A value tween the bar drives from its own frame; reused for every hit so showing a number
/// costs nothing and nothing piles up in a global tween list. <see cref="Advance"/> reports the
/// frame it completes.
/// </summary>
public sealed class HubTween
{
    public bool running;
    public float from;
    public float to;
    public float duration;
    public float elapsed;
    public float value;
    /// <summary>Seconds the value holds at <see cref="from"/> before it moves.</summary>
    public float delay;
    public Ease ease = Ease.Linear;

    public void Start(float from, float to, float duration) => Start(from, to, duration, 0f);

    public void Start(float from, float to, float duration, float delay)
    {
        this.from = from;
        this.to = to;
        this.duration = duration;
        this.delay = MathF.Max(0f, delay);
        elapsed = 0f;
        value = from;
        running = true;
    }

    public void Kill() => running = false;

    /// <summary>Moves the tween on; true on the frame it reaches its end.</summary>
    public bool Advance(float dt)
    {
        if (!running) return false;
        elapsed += dt;
        float t = elapsed - delay;
        float k = duration <= 0f ? (t >= 0f ? 1f : 0f) : Mathf.Clamp01(t / duration);
        value = k >= 1f ? to : from + (to - from) * (ease == Ease.Linear ? k : Easing.Evaluate(ease, k));
        if (k < 1f) return false;
        running = false;
        return true;
    }
}

/// <summary>One floating hit number of a bar, drawn by a pooled label of the bar layer.</summary>
public sealed class HubLabel
{
    public const float RiseHeight = 40f;
    public const float RiseTime = 0.5f;
    public const float FadeTime = 0.7f;

    public string text = "";
    public bool shown;
    /// <summary>Anchored y above the bar, in canvas units.</summary>
    public float y;
    public float alpha;
    /// <summary>The number's colour (by damage kind); <see cref="alpha"/> fades it.</summary>
    public Color color = HubStyle.NumberPlain;
    /// <summary>Heavy hits are drawn larger.</summary>
    public float scale = 1f;
    public readonly HubTween fade = new();
    /// <summary>The label's stored tween (its rise).</summary>
    public readonly HubTween move = new();
    /// <summary>The label on the bar layer; null until the bar has built its view.</summary>
    public Text? view;
    private float baseY;

    internal void Show(string value) => Show(value, HubStyle.NumberPlain, 1f);

    internal void Show(string value, Color tint, float size)
    {
        move.Kill();
        text = value;
        shown = true;
        y = 0f;
        alpha = 1f;
        color = tint;
        scale = size;
        fade.Start(1f, 0f, FadeTime);
        // Only the number changes the label's text; fading and rising never touch the layout.
        if (view is not null) view.text = value;
    }

    internal void Hide()
    {
        shown = false;
        fade.Kill();
        move.Kill();
        alpha = 0f;
    }

    internal void Advance(float dt)
    {
        if (fade.Advance(dt) || fade.running) alpha = fade.value;
        if (move.Advance(dt))
        {
            y = move.value;
            text = "";
        }
        else if (move.running)
        {
            y = move.value;
        }
    }

    internal bool visible => shown && text.Length > 0 && alpha > 0.002f;

    internal void Bind(Text label, float labelBaseY)
    {
        view = label;
        baseY = labelBaseY;
        Sync();
    }

    /// <summary>Writes the state to the label: position, scale and colour only, so no layout rebuild follows.</summary>
    internal void Sync()
    {
        var v = view;
        if (v is null) return;
        if (!visible)
        {
            if (v.color.a != 0f) v.color = Color.clear;
            return;
        }
        v.rectTransform.anchoredPosition = new Vector2(0f, baseY + y);
        var s = v.transform.localScale;
        if (s.X != scale) v.transform.localScale = new Vector3(scale, scale, 1f);
        v.color = color with { a = color.a * alpha };
        v.outlineColor = HubStyle.NumberOutline with { a = alpha };
    }
}

/// <summary>Colours and sizes of the bars and their numbers.</summary>
public static class HubStyle
{
    public static readonly Color Frame = new(0.04f, 0.04f, 0.05f, 0.9f);
    public static readonly Color Back = new(0.22f, 0.07f, 0.06f, 0.95f);
    public static readonly Color EnemyFill = new(0.88f, 0.16f, 0.12f);
    public static readonly Color MeleeFill = new(0.3f, 0.82f, 0.32f);
    public static readonly Color ItemFill = new(0.95f, 0.75f, 0.2f);
    public static readonly Color Trail = new(1f, 0.86f, 0.5f);
    public static readonly Color BossMarker = new(0.55f, 0.12f, 0.62f);
    public static readonly Color NumberPlain = new(1f, 0.95f, 0.7f);
    public static readonly Color NumberHeavy = new(1f, 0.55f, 0.15f);
    public static readonly Color NumberOutline = new(0.12f, 0.02f, 0.02f);

    /// <summary>A hit taking at least this share of the maximum is drawn large.</summary>
    public const float HeavyShare = 0.2f;
    public const float HeavyScale = 1.35f;

    /// <summary>The number's colour for a hit: the effect's colour, else the damage kind's.</summary>
    public static Color NumberColor(DamageType type, DamageEffect effect) => effect switch
    {
        DamageEffect.Fire => new Color(1f, 0.55f, 0.12f),
        DamageEffect.Electricity => new Color(0.55f, 0.85f, 1f),
        DamageEffect.Chemistry => new Color(0.55f, 1f, 0.35f),
        DamageEffect.SmellingGrenade => new Color(0.85f, 0.9f, 0.35f),
        DamageEffect.Tar => new Color(0.72f, 0.62f, 0.5f),
        DamageEffect.Stune => new Color(1f, 0.92f, 0.25f),
        DamageEffect.Ironball => new Color(0.85f, 0.88f, 0.95f),
        _ => type switch
        {
            DamageType.Fire => new Color(1f, 0.55f, 0.12f),
            DamageType.Electric => new Color(0.55f, 0.85f, 1f),
            DamageType.Poision => new Color(0.55f, 1f, 0.35f),
            _ => NumberPlain,
        },
    };
}

/// <summary>Number texts for hits, made once per value so repeated hits allocate nothing.</summary>
internal static class HubNumbers
{
    private static readonly string[] Small = CreateSmall();

    private static string[] CreateSmall()
    {
        var a = new string[2000];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    public static string Text(int value) =>
        (uint)value < (uint)Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);
}
