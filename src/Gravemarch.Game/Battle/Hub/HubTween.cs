namespace Gravemarch.Game.Battle.Hub;

/// <summary>
/// A linear value tween the bar drives from its own frame; reused for every hit so showing a
/// number costs nothing. <see cref="Advance"/> reports the frame it completes.
/// </summary>
public sealed class HubTween
{
    public bool running;
    public float from;
    public float to;
    public float duration;
    public float elapsed;
    public float value;

    public void Start(float from, float to, float duration)
    {
        this.from = from;
        this.to = to;
        this.duration = duration;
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
        float k = duration <= 0f ? 1f : Mathf.Clamp01(elapsed / duration);
        value = from + (to - from) * k;
        if (k < 1f) return false;
        running = false;
        return true;
    }
}

/// <summary>One floating hit number of a bar.</summary>
public sealed class HubLabel
{
    public string text = "";
    public bool shown;
    /// <summary>Anchored y above the bar, in pixels.</summary>
    public float y;
    public float alpha;
    public readonly HubTween fade = new();
    /// <summary>The label's stored tween (its rise).</summary>
    public readonly HubTween move = new();

    internal void Show(string value)
    {
        move.Kill();
        text = value;
        shown = true;
        y = 0f;
        alpha = 1f;
        fade.Start(1f, 0f, 0.7f);
    }

    internal void Hide()
    {
        shown = false;
        fade.Kill();
        move.Kill();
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
}

/// <summary>Number texts for hits, made once per value so repeated hits allocate nothing.</summary>
internal static class HubNumbers
{
    private static readonly string[] Small = CreateSmall();

    private static string[] CreateSmall()
    {
        var a = new string[1000];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    public static string Text(int value) =>
        (uint)value < (uint)Small.Length ? Small[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
