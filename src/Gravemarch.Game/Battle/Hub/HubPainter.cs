namespace Gravemarch.Game.Battle.Hub;

/// <summary>
/// Draws a bar as screen-space interface commands: a dark frame, the red fill, the boss marker and
/// the rising, fading hit numbers. Reads the bar's state only.
/// </summary>
public sealed class HubPainter : Renderer
{
    private static readonly Color Frame = new(0.05f, 0.05f, 0.06f, 0.85f);
    private static readonly Color Back = new(0.25f, 0.08f, 0.07f, 0.9f);
    private static readonly Color Number = new(1f, 0.93f, 0.55f);
    private static readonly Color Outline = new(0.15f, 0.02f, 0.02f);
    private const float HeightAbove = 14f;

    private HubBase? hub;

    public override int renderOrder => 2000;

    protected override void Awake() => hub = GetComponent<HubBase>();

    public override void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        var h = hub;
        if (h is null || !isActiveAndEnabled) return;
        var enemy = h as EnemyHub;
        var melee = h as MeleeHub;
        bool boss = enemy?.iconBoss ?? false;
        var size = boss ? h.barSize * new Vector2(2f, 1.5f) : h.barSize;
        var p = h.anchoredPosition;
        float x = p.X - size.X * 0.5f, y = p.Y + HeightAbove;
        if (h.parentShow)
        {
            list.ui.Add(new UiDraw { kind = UiDrawKind.Rect, rect = new Vector4(x - 2f, y - 2f, size.X + 4f, size.Y + 4f), color = Frame, cornerRadius = 3f });
            list.ui.Add(new UiDraw { kind = UiDrawKind.Rect, rect = new Vector4(x, y, size.X, size.Y), color = Back, cornerRadius = 2f });
            float f = Mathf.Clamp01(h.imageProgress);
            if (f > 0f) list.ui.Add(new UiDraw { kind = UiDrawKind.Rect, rect = new Vector4(x, y, size.X * f, size.Y), color = h.fillColor, cornerRadius = 2f });
            if (boss)
            {
                float s = size.Y + 8f;
                list.ui.Add(new UiDraw { kind = UiDrawKind.Rect, rect = new Vector4(x - s - 4f, y - 4f, s, s), color = new Color(0.55f, 0.1f, 0.6f), cornerRadius = s * 0.5f });
                list.ui.Add(new UiDraw { kind = UiDrawKind.Text, rect = new Vector4(x - s - 4f, y - 4f, s, s), text = "B", fontSize = s * 0.8f, color = Color.white, alignment = TextAnchor.MiddleCenter, bold = true });
            }
        }
        if (enemy is not null)
        {
            foreach (var l in enemy.damageLBs) Label(list, l, p, y + size.Y);
        }
        else if (melee is not null)
        {
            Label(list, melee.damageLB, p, y + size.Y);
        }
    }

    private static void Label(RenderList list, HubLabel l, Vector2 p, float top)
    {
        if (!l.shown || l.text.Length == 0 || l.alpha <= 0f) return;
        list.ui.Add(new UiDraw
        {
            kind = UiDrawKind.Text,
            rect = new Vector4(p.X - 40f, top + 2f + l.y, 80f, 22f),
            text = l.text,
            fontSize = 18f,
            color = Number with { a = l.alpha },
            alignment = TextAnchor.MiddleCenter,
            outlineColor = Outline with { a = l.alpha },
            outlineWidth = 1.5f,
            bold = true,
        });
    }
}
