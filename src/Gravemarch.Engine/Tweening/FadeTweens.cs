namespace Gravemarch.Engine;

/// <summary>Anything with an opacity a tween can fade (canvas groups, images, texts).</summary>
public interface IFadeable
{
    float alpha { get; set; }
}

/// <summary>Anything with a tint a tween can change.</summary>
public interface IColorable
{
    Color color { get; set; }
}

/// <summary>Fade and colour shortcuts; the tween targets the faded object, so it dies with it.</summary>
public static class FadeTweens
{
    public static Tween TweenFade(this IFadeable f, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(f);
        return Tweens.To(() => f.alpha, v => f.alpha = v, endAlpha, duration).SetTarget(f);
    }

    public static Tween TweenColor(this IColorable c, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(c);
        return Tweens.To(() => c.color, v => c.color = v, end, duration).SetTarget(c);
    }

    /// <summary>Fades only the alpha of the tint, leaving its colour as it is each frame.</summary>
    public static Tween TweenColorAlpha(this IColorable c, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(c);
        return Tweens.To(() => c.color.a, v => c.color = c.color with { a = v }, endAlpha, duration).SetTarget(c);
    }
}
