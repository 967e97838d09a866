/*
 * Draws a sample interface by appending entries to the ui list of the RenderList passed to
 * Contribute. The component joins the RenderSystem in OnEnable and leaves it in OnDisable, while
 * Awake prepares the two sprites and Update maintains the frame rate shown in the panel. Rects
 * hold x, y, width and height, with y growing upwards from the bottom of the screen. Entries go in
 * back to front, so a backing is added before whatever lies on it.
 */
using System.Globalization;

namespace Gravemarch.Showcase;

/// <summary>
/// The check scene's interface, drawn straight into the render list: a translucent panel with
/// text, a radial and a bar fill, a spinner, a clipped ticker and a button.
/// </summary>
internal sealed class RenderCheckPanel : Behaviour, IRenderContributor
{
    /// <summary>
    /// Remembers the system joined in OnEnable so that OnDisable leaves that same one; null while
    /// disabled.
    /// </summary>
    private RenderSystem? system;
    private Sprite? ring;
    private Sprite? panel;
    private float smoothedFps = 60f;

    public int renderOrder => 1000;

    protected override void Awake()
    {
        ring = ProceduralSprites.Ring(96, 0.28f);
        panel = ProceduralSprites.RoundedPanel(12);
    }

    protected override void OnEnable()
    {
        system = GameHost.Current.GetSystem<RenderSystem>();
        system.Add(this);
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        // Moves a tenth of the way to the newest reading, so one slow frame of 0.05 s takes 60
        // only down to 56. A zero dt is skipped because of the division, and unscaled time keeps
        // the figure independent of the game's time scale.
        if (dt > 0f) smoothedFps = Mathf.Lerp(smoothedFps, 1f / dt, 0.1f);
    }

    public void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        // The layout is written for a screen 720 high and scaled from there: at 1080, k is 1.5 and
        // a margin of 24 becomes 36. Any new position or size needs the same factor.
        float k = Screen.height / 720f;
        float w = Screen.width, h = Screen.height;
        var ui = list.ui;
        // These count what the list holds at this moment; anything contributed afterwards is not
        // in the stats line.
        int meshes = list.meshes.Count, shadows = list.shadows.Count, boards = list.billboards.Count, lines = list.lines.Count;

        // Panel, top-left.
        float px = 24 * k, pw = 500 * k, ph = 236 * k, py = h - 24 * k - ph;
        // At a height of 720 the panel's bottom edge is at 720 - 24 - 236 = 460. Its contents are
        // placed relative to px and py, so they move with it.
        ui.Add(new UiDraw { kind = UiDrawKind.Rect, rect = new(px, py, pw, ph), color = new Color(0.05f, 0.06f, 0.08f, 0.72f), cornerRadius = 14 * k });
        ui.Add(new UiDraw { kind = UiDrawKind.Rect, rect = new(px + 20 * k, py + ph - 10 * k, 120 * k, 4 * k), color = new Color(0.95f, 0.55f, 0.2f, 0.9f), cornerRadius = 2 * k });
        Text(ui, "Gravemarch — renderer check", new(px + 20 * k, py + ph - 58 * k, pw - 40 * k, 44 * k), 26 * k, Color.white, TextAnchor.MiddleLeft, bold: true, shadow: true);
        // The width stops 130 * k short of the panel's right edge, leaving a gap of 12 * k before
        // the ring, which starts at 118 * k.
        Text(ui, "Figures on posed bones, blob shadows, additive glows, a lightning line and this panel, all described by the engine and drawn by the backend.",
            new(px + 20 * k, py + 92 * k, pw - 150 * k, 86 * k), 16 * k, new Color(0.86f, 0.88f, 0.9f), TextAnchor.UpperLeft, wrap: true);
        Text(ui, "Tiếng Việt: Đánh bại lũ xác sống! • ×2 → ←  …", new(px + 20 * k, py + 58 * k, pw - 40 * k, 24 * k), 16 * k, new Color(1f, 0.82f, 0.45f), TextAnchor.MiddleLeft);
        string stats = string.Create(CultureInfo.InvariantCulture,
            $"{smoothedFps:0} fps · {meshes} meshes · {shadows} shadows · {boards} glows · {lines} segments");
        Text(ui, stats, new(px + 20 * k, py + 30 * k, pw - 40 * k, 22 * k), 14 * k, new Color(0.6f, 0.8f, 0.65f), TextAnchor.MiddleLeft);

        // Radial progress ring at the panel's right.
        float t = Time.unscaledTime;
        // One turn takes 5 s: at t = 7 the product is 1.4 and the remainder 0.4, shown as 40%.
        float fill = t * 0.2f % 1f;
        var ringRect = new Vector4(px + pw - 118 * k, py + 88 * k, 96 * k, 96 * k);
        // The faint full ring is the track; the coloured arc is drawn over it in the same rect.
        // That arc never drops below 2 percent, so a sliver stays visible as the label restarts
        // from 0%.
        ui.Add(new UiDraw { kind = UiDrawKind.Image, sprite = ring, rect = ringRect, color = new Color(1, 1, 1, 0.15f), pivot = new(0.5f, 0.5f) });
        ui.Add(new UiDraw
        {
            kind = UiDrawKind.Image, sprite = ring, rect = ringRect, color = new Color(0.95f, 0.6f, 0.2f),
            fill = ImageFill.Radial360, fillAmount = MathF.Max(fill, 0.02f), fillClockwise = true, pivot = new(0.5f, 0.5f),
        });
        Text(ui, string.Create(CultureInfo.InvariantCulture, $"{fill * 100:0}%"), ringRect, 20 * k, Color.white, TextAnchor.MiddleCenter, bold: true);

        // Spinner: a square turning about its centre.
        var spin = new Vector4(px + pw - 44 * k, py + 30 * k, 18 * k, 18 * k);
        // At 120 degrees per second a full turn takes 3 s.
        ui.Add(new UiDraw { kind = UiDrawKind.Image, rect = spin, color = new Color(0.55f, 0.85f, 1f), rotationDegrees = t * 120f, pivot = new(0.5f, 0.5f) });

        // Wave bar, bottom centre: sliced panel behind a horizontal fill.
        float bw = 520 * k, bh = 26 * k, bx = (w - bw) * 0.5f, by = 28 * k;
        // Reaches 4 * k past the bar on each side to form its frame; sliceScale follows k so the
        // corners scale with the rest.
        ui.Add(new UiDraw { kind = UiDrawKind.Image, sprite = panel, sliced = true, sliceScale = k, rect = new(bx - 4 * k, by - 4 * k, bw + 8 * k, bh + 8 * k), color = new Color(0.05f, 0.06f, 0.08f, 0.8f) });
        // The sine is mapped to 0..1 and then to 0.15..1, so the bar is never empty. A swing there
        // and back takes about 10.5 s.
        float wave = 0.15f + 0.85f * (0.5f + 0.5f * MathF.Sin(t * 0.6f));
        ui.Add(new UiDraw { kind = UiDrawKind.Image, rect = new(bx, by, bw, bh), color = new Color(0.75f, 0.18f, 0.14f), fill = ImageFill.Horizontal, fillAmount = wave });
        Text(ui, "Wave 3 / 5", new(bx, by, bw, bh), 16 * k, Color.white, TextAnchor.MiddleCenter, bold: true, outline: true);

        // Ticker clipped to a box: text runs past both edges and must not show outside it.
        var clip = new Vector4(w - 344 * k, h - 64 * k, 320 * k, 40 * k);
        ui.Add(new UiDraw { kind = UiDrawKind.Rect, rect = clip, color = new Color(0.05f, 0.06f, 0.08f, 0.72f), cornerRadius = 10 * k });
        // Clipping lasts until the matching PopClip, so only the ticker text may go between the
        // two.
        ui.Add(new UiDraw { kind = UiDrawKind.PushClip, rect = clip });
        // The text enters at the box's right edge and moves left at 80 * k per second, starting
        // over after 700 * k, which is every 8.75 s.
        float scroll = (t * 80f * k) % (700f * k);
        Text(ui, "Night falls on the outpost… hold the wall until dawn • stands 1–6 ready • tesla tower charged",
            new(clip.X + clip.Z - scroll, clip.Y, 900 * k, clip.W), 16 * k, new Color(0.9f, 0.9f, 0.85f), TextAnchor.MiddleLeft);
        // Without this the button, which lies outside the ticker's box, would be clipped away.
        ui.Add(new UiDraw { kind = UiDrawKind.PopClip });

        // A rounded button, bottom-right.
        var btn = new Vector4(w - 184 * k, 24 * k, 160 * k, 52 * k);
        // A darker copy 4 * k lower goes in first and shows beneath the face as the button's thick
        // lower edge.
        ui.Add(new UiDraw { kind = UiDrawKind.Rect, rect = btn with { Y = btn.Y - 4 * k }, color = new Color(0.45f, 0.22f, 0.06f), cornerRadius = 16 * k });
        ui.Add(new UiDraw { kind = UiDrawKind.Rect, rect = btn, color = new Color(0.95f, 0.55f, 0.18f), cornerRadius = 16 * k });
        Text(ui, "FIGHT!", btn, 24 * k, Color.white, TextAnchor.MiddleCenter, bold: true, outline: true);
    }

    /// <summary>
    /// Callers pass rect and size already multiplied by k, whereas the shadow offset and outline
    /// width are fixed here. With shadow or outline off, the matching values are zero and clear.
    /// </summary>
    private static void Text(List<UiDraw> ui, string text, Vector4 rect, float size, Color color, TextAnchor anchor,
        bool bold = false, bool wrap = false, bool shadow = false, bool outline = false)
    {
        ui.Add(new UiDraw
        {
            kind = UiDrawKind.Text,
            text = text,
            rect = rect,
            fontSize = size,
            color = color,
            alignment = anchor,
            bold = bold,
            wrap = wrap,
            shadowOffset = shadow ? new Vector2(2, -2) : Vector2.Zero,
            shadowColor = shadow ? new Color(0, 0, 0, 0.6f) : Color.clear,
            outlineWidth = outline ? 1.5f : 0f,
            outlineColor = outline ? new Color(0.25f, 0.1f, 0.02f, 0.9f) : Color.clear,
        });
    }
}
