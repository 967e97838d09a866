/*
 * Builds the tutorial's UI hierarchies in code and registers a factory for each step kind, keyed
 * by the manager's prefix plus a TutorialIndex name. CreateManager makes the canvas and puts the
 * TutorialManager on it; Message and Highlight each build a root, add the step component to it and
 * assign the created controls to that step's fields. Both hand back the root with its visible
 * parts inactive and its texts empty. The ring and hand sprites are painted on first use and then
 * shared by later highlights, while TutorialPulse animates the ring's alpha.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Tutorial;
using Gravemarch.Game.UI.Framework;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Tutorial;

/// <summary>
/// The step kinds' looks ("Tutorial/" + kind): a message card with OK at the bottom of the screen,
/// and a highlight that dims everything around one control, rings it, points a hand at it and
/// explains it in a box of its own.
/// </summary>
public static class TutorialTemplates
{
    public const string CanvasName = "CanvasTutorial";
    /// <summary>Over the views and dialogs, under the loading screen.</summary>
    public const int SortOrder = 900;

    public static readonly Color Dim = new(0.01f, 0.01f, 0.03f, 0.66f);
    /// <summary>
    /// Tints the ring and the stripe on both kinds of card; TutorialPulse also takes its red, green
    /// and blue from here every frame.
    /// </summary>
    public static readonly Color Ring = new(1f, 0.78f, 0.25f, 1f);

    public static void Register()
    {
        // Only the lambda is handed over, so registering builds no UI. The key comes from the
        // TutorialIndex member and the object's name from the step class, so renaming a member
        // changes the lookup key.
        Resources.Register(TutorialManager.TemplatePrefix + nameof(TutorialIndex.TutorialMess), static () => Message<TutorialMess>(nameof(TutorialMess)));
        Resources.Register(TutorialManager.TemplatePrefix + nameof(TutorialIndex.TutorialStart), static () => Message<TutorialStart>(nameof(TutorialStart)));
        Resources.Register(TutorialManager.TemplatePrefix + nameof(TutorialIndex.TutorialUIStep), static () => Highlight<TutorialUIStep>(nameof(TutorialUIStep)));
        Resources.Register(TutorialManager.TemplatePrefix + nameof(TutorialIndex.TutorialUIEventShow), static () => Highlight<TutorialUIEventShow>(nameof(TutorialUIEventShow)));
    }

    /// <summary>The canvas the steps live on, kept for the whole run with the manager on it.</summary>
    public static TutorialManager CreateManager(Transform keepUnder)
    {
        var canvas = EUI.CreateCanvas(CanvasName, SortOrder);
        // Passing false keeps the canvas's local placement instead of preserving its world
        // position under the new parent.
        canvas.transform.SetParent(keepUnder, false);
        var scale = canvas.gameObject.AddComponent<UIRootChangeScale>();
        scale.canvasScalers = [canvas.GetComponent<CanvasScaler>()!];
        var manager = canvas.gameObject.AddComponent<TutorialManager>();
        manager.parent = canvas.transform;
        return manager;
    }

    /// <summary>
    /// The constraint on T gives access to the fields wired here. The step sits on the root and not
    /// on the cover, so switching the cover off hides the card without deactivating the step
    /// itself.
    /// </summary>
    private static GameObject Message<T>(string name) where T : TutorialMessageStep, new()
    {
        var root = EUI.CreateUIObject(name, null);
        root.AsRect().Stretch();
        var step = root.AddComponent<T>();
        var cover = EUI.CreateImage("parentTut", root.transform, new Color(0.01f, 0.01f, 0.03f, 0.45f));
        cover.rectTransform.Stretch();
        step.parentTut = cover.gameObject;

        var card = UIKit.Panel("Panel", cover.transform);
        // Anchored to the middle of the bottom edge with a bottom pivot, so the card spans from
        // 150 to 350 units above the edge of the screen.
        card.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(820f, 200f), new Vector2(0.5f, 0f));
        var rim = EUI.CreateImage("Rim", card.transform, Ring, UITheme.PillSprite);
        rim.raycastTarget = false;
        rim.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(8f, 150f), new Vector2(0f, 0.5f));
        var who = UIKit.Label("Title", card.transform, "COMMANDER", TextStyle.Small, TextAnchor.UpperLeft, UITheme.TextAccent);
        who.fontStyle = FontStyle.Bold;
        who.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -20f), new Vector2(400f, 24f), new Vector2(0f, 1f));
        step.messLB = UIKit.Label("messLB", card.transform, "", TextStyle.Body, TextAnchor.UpperLeft, UITheme.TextTitle);
        step.messLB.horizontalOverflow = HorizontalWrapMode.Wrap;
        step.messLB.fontSize = 24;
        // The right inset of 230 keeps wrapped text clear of the OK button, which reaches 28 + 170
        // = 198 units in from the right edge.
        step.messLB.rectTransform.Fill(40f, 20f, 230f, 50f);
        var ok = UIKit.Button("btnConfirm", card.transform, "OK", ButtonStyle.Success, new Vector2(170f, UITheme.ButtonHeight));
        ok.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-28f, 24f), new Vector2(170f, UITheme.ButtonHeight), new Vector2(1f, 0f));
        ok.onClick.AddListener(step.Confirm);
        step.btnConfirm = ok;
        cover.gameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Creates the root's children back to front: the lock cover, then the mark with its dark
    /// panes, then the description box, which must come after the panes to be drawn over them.
    /// </summary>
    private static GameObject Highlight<T>(string name) where T : TutorialHighlightStep, new()
    {
        var root = EUI.CreateUIObject(name, null);
        var rootRt = root.AsRect();
        rootRt.Stretch();
        var step = root.AddComponent<T>();
        step.parent = rootRt;

        var lockCover = EUI.CreateImage("lockObject", root.transform, new Color(0.01f, 0.01f, 0.03f, 0.4f));
        lockCover.rectTransform.Stretch();
        var group = lockCover.gameObject.AddComponent<CanvasGroup>();
        var overlay = lockCover.gameObject.AddComponent<TutorialLockOverlay>();
        overlay.group = group;
        lockCover.gameObject.SetActive(false);
        step.lockObject = lockCover.gameObject;
        // Only the TutorialUIEventShow kind has an animator to fill; for other kinds the overlay
        // is reached through lockObject.
        if (step is TutorialUIEventShow show) show.animator = overlay;

        var mark = EUI.CreateUIObject("markTran", root.transform).AsRect();
        mark.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        step.markTran = mark;

        // Four dark panes around a 100 × 100 hole; scaled with the hole so they always meet its edges.
        var dim = EUI.CreateUIObject("blackBG", mark).AsRect();
        dim.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        // Top covers y from 50 to 40050 and x from -40000 to 40000, so the wide panes fill the
        // corners and the side panes need only the hole's height of 100. The length leaves room
        // for shrinking: at a scale of 0.1 the panes still reach 4005 units out.
        const float far = 40000f;
        Pane(dim, "Top", new Vector2(0f, 50f + far / 2f), new Vector2(far * 2f, far));
        Pane(dim, "Bottom", new Vector2(0f, -50f - far / 2f), new Vector2(far * 2f, far));
        Pane(dim, "Left", new Vector2(-50f - far / 2f, 0f), new Vector2(far, 100f));
        Pane(dim, "Right", new Vector2(50f + far / 2f, 0f), new Vector2(far, 100f));
        step.blackBG = dim;

        // Almost transparent, yet still an image that can receive pointer input for the
        // TutorialMarkInput on it; the ring and hand above it opt out of raycasts so they don't
        // intercept that input.
        var hole = EUI.CreateImage("markHold", mark, new Color(1f, 1f, 1f, 0.01f));
        hole.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        step.markHold = hole.rectTransform;
        var input = hole.gameObject.AddComponent<TutorialMarkInput>();
        input.step = step;
        input.dimming = dim.gameObject;

        var ring = EUI.CreateImage("Ring", hole.transform, Ring, RingSprite);
        // Slicing keeps the border's thickness and corners constant while the hole changes size.
        // The negative insets push the ring 9 units out on each side, so a 100-unit hole gets a
        // 118-unit ring.
        ring.type = Image.Type.Sliced;
        ring.raycastTarget = false;
        ring.rectTransform.Fill(-9f, -9f, -9f, -9f);
        var hand = EUI.CreateImage("Hand", hole.transform, Color.white, HandUp);
        hand.raycastTarget = false;
        // Centred 58 units below the hole's bottom edge and 80 tall, the hand starts 18 units
        // below that edge and so clears the ring's 9-unit overhang.
        hand.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -58f), new Vector2(64f, 80f), new Vector2(0.5f, 0.5f));
        var pointer = hand.gameObject.AddComponent<TutorialHand>();
        pointer.image = hand;
        pointer.up = HandUp;
        pointer.down = HandDown;
        step.hand = pointer;
        var pulse = mark.gameObject.AddComponent<TutorialPulse>();
        pulse.ring = ring;
        mark.gameObject.SetActive(false);

        var box = EUI.CreateUIObject("desTransFrom", root.transform).AsRect();
        box.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        step.desTransFrom = box;
        var content = UIKit.Panel("Content", box);
        content.raycastTarget = false;
        // With both anchors on one point, sizeDelta is the panel's real size, independent of the
        // 10 × 10 box that holds it.
        content.rectTransform.anchorMin = content.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        content.rectTransform.sizeDelta = new Vector2(430f, 116f);
        step.desTransFromContent = content.rectTransform;
        var stripe = EUI.CreateImage("Rim", content.transform, Ring, UITheme.PillSprite);
        stripe.raycastTarget = false;
        stripe.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(6f, 84f), new Vector2(0f, 0.5f));
        step.desLB = UIKit.Label("desLB", content.transform, "", TextStyle.Body, TextAnchor.MiddleLeft, UITheme.TextTitle);
        step.desLB.horizontalOverflow = HorizontalWrapMode.Wrap;
        step.desLB.rectTransform.Fill(30f, 12f, 18f, 12f);
        box.gameObject.SetActive(false);

        var temp = EUI.CreateUIObject("tempPos", root.transform).AsRect();
        temp.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        step.tempPos = temp;
        return root;
    }

    /// <summary>
    /// The position is the pane's centre, measured from the parent's centre, which is why callers
    /// add half the pane's length to the hole's edge.
    /// </summary>
    private static void Pane(RectTransform parent, string name, Vector2 at, Vector2 size)
    {
        var img = EUI.CreateImage(name, parent, Dim);
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), at, size);
    }

    /// <summary>
    /// Null until first used, then shared by the highlights built later, so recolour through the
    /// Image and leave the sprite alone.
    /// </summary>
    private static Sprite? ringSprite, handUp, handDown;

    /// <summary>
    /// Painted white with a clear middle so that the Image's colour alone decides the tint, which
    /// the pulse relies on.
    /// </summary>
    private static Sprite RingSprite => ringSprite ??= SpritePainter.RoundedPanel("tutorial_ring", 14, Color.clear, Color.white, 5f);

    private static Sprite HandUp => handUp ??= Hand("tutorial_hand_up", fingerAtTop: true);

    private static Sprite HandDown => handDown ??= Hand("tutorial_hand_down", fingerAtTop: false);

    /// <summary>A white pointing hand with a dark outline.</summary>
    private static Sprite Hand(string name, bool fingerAtTop) => SpritePainter.Bake(name, 64, 80, p =>
    {
        var edge = new Color(0.08f, 0.06f, 0.05f, 1f);
        var skin = new Color(1f, 0.97f, 0.92f, 1f);
        // Mirrors a shape within the 80-unit height when the finger points down: the palm at y 30
        // with height 48 moves to 80 - 30 - 48 = 2.
        float Y(float y, float h) => fingerAtTop ? y : 80f - y - h;
        // Order matters: the dark shapes go first, and the skin shapes, inset by 4 units, cover
        // all but an outline.
        p.FillRoundedRect(21f, Y(0f, 50f), 20f, 50f, 10f, edge);
        p.FillRoundedRect(9f, Y(30f, 48f), 46f, 48f, 14f, edge);
        p.FillRoundedRect(25f, Y(4f, 46f), 12f, 46f, 6f, skin);
        p.FillRoundedRect(13f, Y(34f, 40f), 38f, 40f, 11f, skin);
        // The skin of the palm has just covered the finger's lower outline, so these two lines
        // redraw its sides at x 25 and 37, running 14 units into the hand.
        p.Line(new Vector2(25f, Y(46f, 14f)), new Vector2(25f, Y(46f, 14f) + 14f), 2f, edge);
        p.Line(new Vector2(37f, Y(46f, 14f)), new Vector2(37f, Y(46f, 14f) + 14f), 2f, edge);
    });
}

/// <summary>The ring breathes, on real time so a paused battle still shows it.</summary>
public sealed class TutorialPulse : Behaviour
{
    public Image? ring;

    protected override void Update()
    {
        // Alpha swings between 0.3 and 1.0, one cycle taking 2π / 5, about 1.26 seconds. The null
        // check covers a pulse whose ring hasn't been assigned, since that happens only after the
        // component is added.
        if (ring is not null) ring.color = TutorialTemplates.Ring with { a = 0.65f + 0.35f * MathF.Sin(Time.unscaledTime * 5f) };
    }
}
