using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Core;
using Gravemarch.Game.UI.Framework;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Services.Ads;

/// <summary>
/// Draws the desktop's "sponsored video" while <see cref="DesktopAdsService.visible"/>: a dark
/// screen over everything, a title card with a short animated film, the countdown to the reward
/// and the close button. Everything runs on real time, so it plays over a paused battle; the
/// backdrop takes every pointer hit, so nothing under it can be clicked.
/// </summary>
public sealed class AdsOverlay : Behaviour
{
    public const string CanvasName = "AdsOverlay";
    /// <summary>Above the views (0), the dialogs (20) and the loading screen (1000).</summary>
    public const int SortOrder = 5000;
    public const string CloseButtonPath = CanvasName + "/Root/Card/btnClose";
    public const string CollectLabel = "Collect reward";
    public const int Marchers = 6;

    private const float FadeSeconds = 0.18f;
    private const float FilmWidth = 720f, FilmHeight = 330f;
    private const float CloseSize = 58f;
    // Where the painted wall ends in the film; the dead vanish into it.
    private const float WallEdge = 262f;
    private const float MarchLoop = FilmWidth - WallEdge + 60f;
    private const float MarchSpeed = 38f;

    public DesktopAdsService? service;

    public GameObject? root;
    public CanvasGroup? group;
    public RectTransform? card;
    public Image? film;
    public Image? progressFill;
    public Text? countdown;
    public Text? hint;
    public Button? closeButton;
    public Image? closeImage;
    public GameObject? closeCross;
    public Text? closeLabel;
    public RectTransform? logo;
    public RectTransform[] marchers = [];

    private Image[] marcherImages = [];
    private float[] marchX = [];
    private float shownAt;
    private bool? collectMode;
    private int shownSeconds = -1;

    /// <summary>Whether the overlay is on screen now.</summary>
    public bool isShowing => root is not null && root.activeSelf;

    /// <summary>Whether the close button has turned into the collect button.</summary>
    public bool isCollectMode => collectMode == true;

    private DesktopAdsService Service => service ??= GameHost.Current.GetSystem<DesktopAdsService>();

    protected override void Start() => Refresh();

    // After the ad service has counted this frame down, so the number matches the service.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (root is null) return;
        var s = Service;
        bool show = s.visible;
        if (root.activeSelf != show)
        {
            root.SetActive(show);
            if (show) OnShown();
        }
        if (!show) return;

        float total = MathF.Max(s.videoSeconds, 1e-3f);
        bool done = s.remainingSeconds <= 0f;
        SetCollectMode(done);
        int seconds = (int)MathF.Ceiling(s.remainingSeconds);
        if (countdown is not null && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdown.text = done ? "Reward ready" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
        }
        if (progressFill is not null) progressFill.fillAmount = Math.Clamp(1f - s.remainingSeconds / total, 0f, 1f);
        Animate(s);
    }

    private void OnShown()
    {
        shownAt = Time.unscaledTime;
        shownSeconds = -1;
        collectMode = null;
        // The film is painted the first time a video is shown, not at start-up.
        if (film is not null && film.sprite is null) film.sprite = AdsOverlayArt.Film();
        var pose = AdsOverlayArt.Marcher(0);
        for (int i = 0; i < marcherImages.Length; i++)
        {
            marchX[i] = WallEdge + 30f + i * (MarchLoop / Marchers);
            marcherImages[i].sprite = pose;
        }
        if (group is not null) group.alpha = 0f;
    }

    private void Animate(DesktopAdsService s)
    {
        float t = Time.unscaledTime - shownAt;
        float dt = Time.unscaledDeltaTime;
        if (group is not null) group.alpha = Math.Clamp(t / FadeSeconds, 0f, 1f);
        if (card is not null)
        {
            float k = Math.Clamp(t / FadeSeconds, 0f, 1f);
            float pop = 0.94f + 0.06f * (1f - (1f - k) * (1f - k));
            card.localScale = new Vector3(pop, pop, 1f);
        }
        if (logo is not null)
        {
            float pulse = 1f + 0.045f * MathF.Sin(t * 3.2f);
            logo.localScale = new Vector3(pulse, pulse, 1f);
        }
        // The dead shamble towards the wall on the left and come back over the right edge.
        for (int i = 0; i < marchers.Length; i++)
        {
            // One pace for all keeps them spread out along the loop.
            float x = marchX[i] - MarchSpeed * dt;
            if (x < WallEdge) x += MarchLoop;
            marchX[i] = x;
            float phase = t * (4.6f + (i % 2) * 0.7f) + i * 1.3f;
            float bob = MathF.Abs(MathF.Sin(phase)) * 4f;
            var rt = marchers[i];
            rt.anchoredPosition = new Vector2(x, 44f + (i % 3) * 6f + bob);
            rt.localRotation = Quat.Euler(0f, 0f, 4f * MathF.Sin(phase));
            marcherImages[i].sprite = AdsOverlayArt.Marcher(MathF.Sin(phase) >= 0f ? 0 : 1);
        }
        if (hint is not null && !s.WatchedToEnd()) hint.color = UITheme.TextCaption with { a = 0.75f + 0.25f * MathF.Sin(t * 2f) };
    }

    private void SetCollectMode(bool done)
    {
        if (collectMode == done || closeButton is null || closeImage is null) return;
        collectMode = done;
        var rt = closeButton.rectTransform;
        if (done)
        {
            rt.Place(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(330f, 68f), new Vector2(0.5f, 0f));
            closeImage.sprite = UITheme.ButtonSprite;
            closeImage.type = Image.Type.Sliced;
            closeImage.pixelsPerUnitMultiplier = UITheme.SpriteDensity;
            closeImage.color = UITheme.ButtonColor(ButtonStyle.Gold);
        }
        else
        {
            rt.Place(new Vector2(1f, 1f), new Vector2(-14f, -12f), new Vector2(CloseSize, CloseSize), new Vector2(1f, 1f));
            closeImage.sprite = UITheme.CircleSprite;
            closeImage.type = Image.Type.Simple;
            closeImage.color = UITheme.Danger;
        }
        closeCross?.SetActive(!done);
        closeLabel?.gameObject.SetActive(done);
        countdown?.gameObject.SetActive(!done);
        hint?.gameObject.SetActive(!done);
    }

    /// <summary>The close button: early, the video counts as skipped; after the countdown, as watched.</summary>
    public void OnClose()
    {
        Service.Close();
        // Gone at once: a second click in the same frame finds nothing to press.
        if (!Service.visible) root?.SetActive(false);
    }

    // ------------------------------------------------------------------ building

    /// <summary>Builds the overlay canvas, kept across scene loads, for <paramref name="service"/>.</summary>
    public static AdsOverlay Create(DesktopAdsService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var canvas = EUI.CreateCanvas(CanvasName, SortOrder);
        var go = canvas.gameObject;
        var scale = go.AddComponent<UIRootChangeScale>();
        scale.canvasScalers = [go.GetComponent<CanvasScaler>()!];
        // Kept for the whole run; a second boot's overlay replaces this one.
        go.AddComponent<GlobalData>();
        var overlay = go.AddComponent<AdsOverlay>();
        overlay.service = service;

        var root = EUI.CreateUIObject("Root", go.transform);
        root.AsRect().Stretch();
        overlay.root = root;
        overlay.group = root.AddComponent<CanvasGroup>();
        // The backdrop is a raycast target over the whole screen: it swallows every click under the video.
        var backdrop = EUI.CreateImage("Backdrop", root.transform, new Color(0.01f, 0.01f, 0.02f, 0.88f));
        backdrop.rectTransform.Stretch();

        var panel = UIKit.Panel("Card", root.transform);
        var cardRt = panel.rectTransform;
        cardRt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FilmWidth + 56f, 540f));
        overlay.card = cardRt;

        var badge = EUI.CreateImage("Badge", panel.transform, UITheme.Gold, UITheme.PillSprite);
        badge.type = Image.Type.Sliced;
        badge.pixelsPerUnitMultiplier = UITheme.SpriteDensity;
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(0f, 1f), new Vector2(28f, -22f), new Vector2(58f, 30f), new Vector2(0f, 1f));
        var badgeText = UIKit.Label("Text", badge.transform, "AD", TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextDark);
        badgeText.fontStyle = FontStyle.Bold;
        badgeText.rectTransform.Stretch();
        var title = UIKit.Label("Title", panel.transform, DesktopAdsService.Title, TextStyle.Title, TextAnchor.MiddleLeft);
        title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(100f, -16f), new Vector2(460f, 42f), new Vector2(0f, 1f));

        // The film: a painted dusk with the dead marching over it, clipped to its frame.
        var frame = EUI.CreateImage("Screen", panel.transform, Color.black);
        frame.cornerRadius = 10f;
        frame.raycastTarget = false;
        frame.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -76f), new Vector2(FilmWidth, FilmHeight), new Vector2(0.5f, 1f));
        frame.gameObject.AddComponent<RectMask2D>();
        var film = EUI.CreateImage("Film", frame.transform, Color.white);
        film.raycastTarget = false;
        // The painting is 16:9; the frame shows its lower, busier band.
        film.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -70f), new Vector2(FilmWidth, FilmWidth * 9f / 16f), new Vector2(0.5f, 0f));
        overlay.film = film;
        overlay.marchers = new RectTransform[Marchers];
        overlay.marcherImages = new Image[Marchers];
        overlay.marchX = new float[Marchers];
        for (int i = 0; i < Marchers; i++)
        {
            var m = EUI.CreateImage("Marcher" + (i + 1).ToString(CultureInfo.InvariantCulture), frame.transform, Color.white);
            m.raycastTarget = false;
            float s = 0.8f + (i % 3) * 0.14f;
            m.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(56f * s, 84f * s), new Vector2(0.5f, 0f));
            overlay.marchers[i] = m.rectTransform;
            overlay.marcherImages[i] = m;
        }
        var logo = UIKit.Rect("Logo", frame.transform);
        // Left of the painted moon, over the empty sky.
        logo.Place(new Vector2(0.5f, 1f), new Vector2(-80f, -62f), new Vector2(520f, 100f), new Vector2(0.5f, 0.5f));
        var logoText = UIKit.Label("Text", logo, "GRAVEMARCH", TextStyle.Title, TextAnchor.MiddleCenter, Color.FromHex("#F3E9D2"));
        logoText.fontSize = 54;
        logoText.outlineWidth = 3f;
        logoText.outlineColor = new Color(0.05f, 0.02f, 0.04f, 0.9f);
        logoText.rectTransform.Fill(0f, 34f, 0f, 0f);
        var tagline = UIKit.Label("Tagline", logo, "The dead march at dusk. Hold the wall.", TextStyle.Body, TextAnchor.MiddleCenter, Color.FromHex("#F09A3E"));
        tagline.shadowOffset = new Vector2(1f, -2f);
        tagline.shadowColor = new Color(0f, 0f, 0f, 0.6f);
        tagline.rectTransform.Fill(0f, 0f, 0f, 78f);
        overlay.logo = logo;

        var track = EUI.CreateImage("Progress", panel.transform, UITheme.SliderTrack);
        track.cornerRadius = 5f;
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -76f - FilmHeight - 14f), new Vector2(FilmWidth, 10f), new Vector2(0.5f, 1f));
        var fill = EUI.CreateImage("Fill", track.transform, UITheme.Primary);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.cornerRadius = 5f;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        overlay.progressFill = fill;

        var countdown = UIKit.Label("Countdown", panel.transform, "", TextStyle.Heading, TextAnchor.MiddleCenter, UITheme.TextAccent);
        countdown.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(600f, 40f), new Vector2(0.5f, 0f));
        overlay.countdown = countdown;
        var hint = UIKit.Label("Hint", panel.transform, "Close it now and the reward is lost.", TextStyle.Caption, TextAnchor.MiddleCenter);
        hint.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(600f, 28f), new Vector2(0.5f, 0f));
        overlay.hint = hint;

        var closeGo = EUI.CreateUIObject("btnClose", panel.transform);
        var closeImage = closeGo.AddComponent<Image>();
        var close = closeGo.AddComponent<Button>();
        close.colors = UIKit.ButtonColors;
        close.targetGraphic = closeImage;
        close.onClick.AddListener(UISoundHook.ButtonClick);
        close.onClick.AddListener(overlay.OnClose);
        var cross = EUI.CreateImage("Cross", closeGo.transform, Color.white, UITheme.CloseGlyph);
        cross.rectTransform.Fill(11, 11, 11, 11);
        cross.raycastTarget = false;
        var label = UIKit.Label("Text", closeGo.transform, CollectLabel, TextStyle.Button, TextAnchor.MiddleCenter, UITheme.ButtonTextColor(ButtonStyle.Gold));
        label.shadowOffset = Vector2.Zero;
        label.rectTransform.Fill(12, 5, 12, 0);
        overlay.closeButton = close;
        overlay.closeImage = closeImage;
        overlay.closeCross = cross.gameObject;
        overlay.closeLabel = label;
        overlay.SetCollectMode(false);

        root.SetActive(false);
        return overlay;
    }
}
