/*
 * Builds the object trees of the interface in code, from single labels to whole dialogs, taking
 * colours, sizes and sprites from UITheme. Small makers such as Sliced, Label and Icon create one
 * graphic apiece; the larger ones stack and place them, then return the main component or a holder
 * with the parts a caller needs later. Buttons come with the click sound as their only listener,
 * and shells come back without a parent and fully transparent, so callers add behaviour, attach
 * the root and show it. SwitchLook does the per-frame work here: it watches its toggle and moves
 * the knob.
 */
using Gravemarch.Engine.UI;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.UI.Framework;

/// <summary>The parts of a dialog made by <see cref="UIKit.DialogShell{T}"/>.</summary>
public sealed class DialogShell<T> where T : BaseDialog
{
    /// <summary>
    /// Created with no parent and with its CanvasGroup at alpha 0, so nothing is seen until it is
    /// attached and the alpha is raised.
    /// </summary>
    public required GameObject root;
    public required T dialog;
    /// <summary>
    /// The box handed to the dialog's animation as its rect, while dialog.rect is the full-screen
    /// root. Swapping the two would move the backdrop along with the panel.
    /// </summary>
    public required RectTransform panel;
    public required RectTransform header;
    public required Text title;
    /// <summary>
    /// Null when the shell was built with closeButton false. The shell attaches only the click
    /// sound to it and does not wire the closing itself.
    /// </summary>
    public Button? close;
    /// <summary>The panel's area under the header, inset by the panel padding.</summary>
    public required RectTransform body;
}

/// <summary>A counter chip: icon, number and an optional "+" button.</summary>
public sealed class CounterPill
{
    /// <summary>
    /// The chip's background, which carries the name given to Pill. Position this rectangle and the
    /// icon, number and button follow as its children.
    /// </summary>
    public required RectTransform root;
    public required Image icon;
    public required Text value;
    /// <summary>
    /// Null unless Pill was called with plusButton true, so test it before adding a listener.
    /// </summary>
    public Button? plus;
}

/// <summary>A list row: icon, title and caption, and an action button at the right.</summary>
public sealed class ListRow
{
    public required RectTransform root;
    public required Image icon;
    public required Text title;
    public required Text caption;
    /// <summary>
    /// Null when Row got a null actionLabel. An empty label still makes a button, because only null
    /// is tested.
    /// </summary>
    public Button? action;
}

/// <summary>
/// Factory helpers that build the game's interface pieces in the shared look. Every piece gets a
/// stable name so tutorial paths can find it.
/// </summary>
public static class UIKit
{
    // ------------------------------------------------------------ basics

    public static RectTransform Rect(string name, Transform parent) => EUI.CreateUIObject(name, parent).AsRect();

    /// <summary>
    /// PanelSprite is painted in its final colours, so the tint is white, which leaves them as they
    /// are. CardSprite and PillSprite are white and get their colour from the tint instead.
    /// </summary>
    public static Image Panel(string name, Transform parent) => Sliced(name, parent, UITheme.PanelSprite, Color.white);

    /// <summary>A rounded card inside a panel; <paramref name="tint"/> defaults to the faint light card.</summary>
    public static Image Card(string name, Transform parent, Color? tint = null) => Sliced(name, parent, UITheme.CardSprite, tint ?? UITheme.Card);

    /// <summary>
    /// The common base for stretchable shapes: the sliced type keeps the corners fixed while the
    /// middle grows, and the multiplier undoes the double-size painting in UITheme. A panel corner
    /// of radius 22 is painted at 44 pixels and drawn at 22 again; without the multiplier it would
    /// come out twice as large.
    /// </summary>
    public static Image Sliced(string name, Transform parent, Sprite sprite, Color color)
    {
        var img = EUI.CreateImage(name, parent, color, sprite);
        img.type = Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = UITheme.SpriteDensity;
        return img;
    }

    public static Image Backdrop(Transform parent, string name = "Backdrop")
    {
        var img = EUI.CreateImage(name, parent, UITheme.Backdrop);
        img.rectTransform.Stretch();
        return img;
    }

    /// <summary>
    /// Size and colour follow from the style unless a colour is passed. Title, Button and Counter
    /// get bold type with a shadow, Heading is bold without one, and the three reading styles get
    /// looser lines instead.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, TextStyle style = TextStyle.Body,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var t = EUI.CreateText(name, parent, text, UITheme.FontSize(style), alignment);
        t.color = color ?? UITheme.TextColor(style);
        // Text must not take the pointer, or a label lying over a button or tab would catch the
        // click meant for the graphic behind it.
        t.raycastTarget = false;
        if (style is TextStyle.Title or TextStyle.Heading or TextStyle.Button or TextStyle.Counter) t.fontStyle = FontStyle.Bold;
        if (style is TextStyle.Title or TextStyle.Button or TextStyle.Counter)
        {
            t.shadowOffset = new Vector2(0f, -2f);
            t.shadowColor = new Color(0f, 0f, 0f, 0.55f);
        }
        if (style is TextStyle.Body or TextStyle.Caption or TextStyle.Small) t.lineSpacing = 1.15f;
        return t;
    }

    /// <summary>
    /// The sprite is looked up once, while the icon is built. An icon made before the sprite
    /// library holds the name keeps its painted fallback until someone assigns a new sprite.
    /// </summary>
    public static Image Icon(string name, Transform parent, string spriteName, float size)
    {
        var img = EUI.CreateImage(name, parent, Color.white, UITheme.Icon(spriteName));
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.rectTransform.sizeDelta = new Vector2(size, size);
        return img;
    }

    public static Image Divider(string name, Transform parent, float y, float inset = UITheme.SpaceM)
    {
        var img = EUI.CreateImage(name, parent, UITheme.Divider);
        var rt = img.rectTransform;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(inset, -y - 1f);
        rt.offsetMax = new Vector2(-inset, -y + 1f);
        img.raycastTarget = false;
        return img;
    }

    // ------------------------------------------------------------ buttons

    /// <summary>A rounded button with a bold label child named "Text" (and an "Icon" child when given).</summary>
    public static Button Button(string name, Transform parent, string label, ButtonStyle style = ButtonStyle.Primary,
        Vector2? size = null, string? icon = null, int fontSize = UITheme.ButtonSize)
    {
        var go = EUI.CreateUIObject(name, parent);
        var rt = go.AsRect();
        rt.sizeDelta = size ?? new Vector2(UITheme.ButtonWidth, UITheme.ButtonHeight);
        var img = go.AddComponent<Image>();
        img.sprite = UITheme.ButtonSprite;
        img.type = Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = UITheme.SpriteDensity;
        img.color = UITheme.ButtonColor(style);
        var b = go.AddComponent<Button>();
        b.colors = ButtonColors;
        b.targetGraphic = img;
        // The hook's method is registered, not the delegate it holds at this moment. It reads
        // buttonClick on each click, so buttons built before the sound manager installs its calls
        // are heard afterwards too.
        b.onClick.AddListener(UISoundHook.ButtonClick);
        var text = Label("Text", go.transform, label, TextStyle.Button, TextAnchor.MiddleCenter, UITheme.ButtonTextColor(style));
        // Replaces the size Label chose from the style, so small buttons can pass their own, as
        // the "+" of a pill does with 28.
        text.fontSize = fontSize;
        // The lip at the bottom lowers the visual centre a little.
        text.rectTransform.Fill(12, 5, 12, 0);
        // Gold is the style with dark label text, so the dark shadow that lifts white text off the
        // other colours is removed here.
        if (style == ButtonStyle.Gold) text.shadowOffset = Vector2.Zero;
        if (icon is not null)
        {
            // The icon scales with the button's height: at the default 64 it is 39.68 wide. It
            // starts 14 from the left, so with a gap of 4 the label's left inset becomes 57.68 in
            // place of 12.
            float s = rt.sizeDelta.Y * 0.62f;
            var ic = Icon("Icon", go.transform, icon, s);
            ic.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 3f), new Vector2(s, s), new Vector2(0f, 0.5f));
            text.rectTransform.Fill(14 + s + 4, 5, 12, 0);
        }
        return b;
    }

    /// <summary>
    /// Shared by Button and CloseButton, so a change here shows on both. The values are tints over
    /// the colour set on the Image: white keeps the style colour, 0.8 darkens it while pressed, and
    /// the disabled tint also lowers the alpha.
    /// </summary>
    public static readonly ColorBlock ButtonColors = new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1f, 1f, 1f),
        pressedColor = new Color(0.8f, 0.8f, 0.8f),
        disabledColor = new Color(0.55f, 0.55f, 0.58f, 0.75f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };

    /// <summary>The round red close button with a white cross.</summary>
    public static Button CloseButton(Transform parent, string name = "btnClose")
    {
        var go = EUI.CreateUIObject(name, parent);
        var rt = go.AsRect();
        rt.sizeDelta = new Vector2(UITheme.CloseSize, UITheme.CloseSize);
        var img = go.AddComponent<Image>();
        img.sprite = UITheme.CircleSprite;
        img.color = UITheme.Danger;
        var b = go.AddComponent<Button>();
        b.colors = ButtonColors;
        b.targetGraphic = img;
        b.onClick.AddListener(UISoundHook.ButtonClick);
        // Despite its name this is the inner disc. It is inset by 4 on a 54 wide circle, so it
        // covers 46 and leaves a thin edge of the Danger colour around it. The colour passed here
        // is replaced two lines further on.
        var rim = EUI.CreateImage("Rim", go.transform, new Color(0f, 0f, 0f, 0.25f), UITheme.CircleSprite);
        rim.rectTransform.Fill(4, 4, 4, 4);
        rim.raycastTarget = false;
        rim.color = Color.FromHex("#E85A4C");
        var x = EUI.CreateImage("Cross", go.transform, Color.white, UITheme.CloseGlyph);
        x.rectTransform.Fill(8, 8, 8, 8);
        x.raycastTarget = false;
        return b;
    }

    /// <summary>A centred row for buttons at the bottom of a panel body.</summary>
    public static RectTransform ButtonRow(Transform parent, float bottom = 0f, float height = UITheme.ButtonHeight, float spacing = UITheme.SpaceM, string name = "Buttons")
    {
        var rt = Rect(name, parent);
        // Anchored along the parent's bottom edge and stretched across its width. The layout group
        // spaces the children, so buttons added to the row need no position of their own; with the
        // defaults the row covers 0 to 64 above the edge.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.offsetMin = new Vector2(0f, bottom);
        rt.offsetMax = new Vector2(0f, bottom + height);
        var h = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = spacing;
        h.childAlignment = TextAnchor.MiddleCenter;
        return rt;
    }

    // ------------------------------------------------------------ shells

    /// <summary>
    /// A dialog: a dimmed backdrop over the screen and a centred panel with a header and title, and
    /// a close button when asked. The panel pops in while the whole dialog fades.
    /// </summary>
    public static DialogShell<T> DialogShell<T>(string name, string title, Vector2 size, bool closeButton = true) where T : BaseDialog, new()
    {
        var root = EUI.CreateUIObject(name, null);
        var rootRt = root.AsRect();
        rootRt.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        // The whole dialog starts transparent because the group sits on the root and covers
        // backdrop and panel alike. The animation component gets this same group below and needs
        // it to make the dialog visible.
        group.alpha = 0f;
        // Must come before the panel: later siblings are drawn on top, so a backdrop added
        // afterwards would dim the panel as well.
        Backdrop(root.transform);
        var panel = Panel("Panel", root.transform);
        var prt = panel.rectTransform;
        prt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);

        var header = Sliced("Header", panel.transform, UITheme.HeaderSprite, Color.white);
        var hrt = header.rectTransform;
        hrt.anchorMin = new Vector2(0f, 1f);
        hrt.anchorMax = new Vector2(1f, 1f);
        hrt.pivot = new Vector2(0.5f, 1f);
        // The header sits 5 inside the panel's top and sides, so the painted rim stays visible
        // around it. Its lower edge is at -81, which is 5 plus the header height of 76.
        hrt.offsetMin = new Vector2(5f, -5f - UITheme.HeaderHeight);
        hrt.offsetMax = new Vector2(-5f, -5f);
        header.raycastTarget = false;
        var accent = EUI.CreateImage("Accent", header.transform, UITheme.Primary, UITheme.PillSprite);
        accent.type = Image.Type.Sliced;
        // The strip is only 4 tall, far less than the pill sprite's fixed corners. Four times the
        // usual density draws those corners at a quarter of their usual size.
        accent.pixelsPerUnitMultiplier = UITheme.SpriteDensity * 4f;
        accent.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(96f, 4f), new Vector2(0.5f, 0.5f));
        accent.raycastTarget = false;
        var titleText = Label("Title", header.transform, title, TextStyle.Title, TextAnchor.MiddleCenter);
        // Both sides keep 74 free, the close button's 54 plus 20, even when there is no close
        // button. The equal insets hold the title in the centre of the header.
        titleText.rectTransform.Fill(UITheme.CloseSize + 20, 2, UITheme.CloseSize + 20, 0);
        // A long title shrinks from 34 down to 20 at the least, to stay within the space between
        // the insets.
        titleText.resizeTextForBestFit = true;
        titleText.resizeTextMinSize = 20;
        titleText.resizeTextMaxSize = UITheme.TitleSize;

        Button? close = null;
        if (closeButton)
        {
            close = CloseButton(panel.transform);
            close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(14f, 14f), new Vector2(UITheme.CloseSize, UITheme.CloseSize), new Vector2(0.5f, 0.5f));
            // Overrides the position given to Place just above. The centre lands 37 left of the
            // panel's corner and 43 below it: 27 + 10 leaves a gap of 10 at the side, and 38 + 5
            // is the header's middle line.
            close.rectTransform.anchoredPosition = new Vector2(-UITheme.CloseSize * 0.5f - 10f, -UITheme.HeaderHeight * 0.5f - 5f);
        }

        var body = Rect("Body", panel.transform);
        // The top inset is 76 + 5 + 20 = 101, which clears the header and leaves a gap; the other
        // sides use 28. A panel of 600 by 400 thus gets a body of 544 by 271.
        body.Fill(UITheme.SpaceL, UITheme.SpaceL, UITheme.SpaceL, UITheme.HeaderHeight + 5f + UITheme.SpaceM);

        // T is added once the tree is complete, but its animation and rect are assigned only after
        // AddComponent returns. Code in T that runs while it is being added must not rely on those
        // two fields.
        var dialog = root.AddComponent<T>();
        var anim = root.AddComponent<BaseDialogAnimation>();
        anim.rect = prt;
        anim.canvasGroup = group;
        dialog.animationDialog = anim;
        dialog.rect = rootRt;
        return new DialogShell<T> { root = root, dialog = dialog, panel = prt, header = hrt, title = titleText, close = close, body = body };
    }

    /// <summary>A view: a full-screen rectangle that starts transparent and fades in when shown.</summary>
    public static T ViewShell<T>(string name, ViewIndex index) where T : BaseView, new()
    {
        var root = EUI.CreateUIObject(name, null);
        root.AsRect().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var view = root.AddComponent<T>();
        view.viewIndex = index;
        var anim = root.AddComponent<BaseViewAnimation>();
        anim.canvasGroup = group;
        view.viewAnimation = anim;
        return view;
    }

    // ------------------------------------------------------------ compound pieces

    /// <summary>An icon + counter chip, e.g. the gold balance in a top bar.</summary>
    public static CounterPill Pill(string name, Transform parent, string iconName, string value, bool plusButton = false, float width = 190f)
    {
        var bg = Sliced(name, parent, UITheme.PillSprite, new Color(0f, 0f, 0f, 0.5f));
        var rt = bg.rectTransform;
        rt.sizeDelta = new Vector2(width, UITheme.PillHeight);
        bg.raycastTarget = false;
        // The icon is 10 taller than the chip and starts 12 left of it, so it overhangs. At 56
        // wide it ends at 44, and the number's left inset of 50 leaves 6 between them.
        float iconSize = UITheme.PillHeight + 10f;
        var icon = Icon("Icon", bg.transform, iconName, iconSize);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-12f, 0f), new Vector2(iconSize, iconSize), new Vector2(0f, 0.5f));
        var text = Label("Value", bg.transform, value, TextStyle.Counter, TextAnchor.MiddleRight);
        // The "+" button is 40 wide and sits 3 from the right edge, so it ends 43 in; reserving 50
        // keeps the number clear of it. Without the button 16 is enough. A 190 wide chip has 90 or
        // 124 left for the number.
        float right = plusButton ? UITheme.PillHeight + 4f : 16f;
        text.rectTransform.Fill(iconSize - 6f, 0, right, 0);
        Button? plus = null;
        if (plusButton)
        {
            plus = Button("btnAdd", bg.transform, "+", ButtonStyle.Success, new Vector2(UITheme.PillHeight - 6f, UITheme.PillHeight - 6f), fontSize: 28);
            plus.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-3f, 0f), new Vector2(UITheme.PillHeight - 6f, UITheme.PillHeight - 6f), new Vector2(1f, 0.5f));
        }
        // Counters that explain themselves take the pointer, so the hover finds them.
        if (TooltipTexts.Pills.TryGetValue(name, out var tip))
        {
            bg.raycastTarget = true;
            TooltipText.On(bg, tip.title, tip.body);
        }
        return new CounterPill { root = rt, icon = icon, value = text, plus = plus };
    }

    /// <summary>A list row stretched across its parent's width, <paramref name="height"/> tall, anchored at the top.</summary>
    public static ListRow Row(string name, Transform parent, string iconName, string title, string caption,
        string? actionLabel = null, ButtonStyle actionStyle = ButtonStyle.Primary, float height = UITheme.RowHeight)
    {
        var card = Card(name, parent);
        var rt = card.rectTransform;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, height);
        rt.anchoredPosition = Vector2.Zero;
        var le = card.gameObject.AddComponent<LayoutElement>();
        // Preferred and minimum height are both set, so a layout group that stacks rows neither
        // squeezes them nor needs to know their size.
        le.preferredHeight = height;
        le.minHeight = height;
        var well = Sliced("IconWell", card.transform, UITheme.CardSprite, UITheme.CardStrong);
        // The row's measures follow from its height. At 84 the well is 68 wide and ends at 76, the
        // icon inside it is 56, and the text starts at 92.
        float ws = height - 16f;
        well.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(ws, ws), new Vector2(0f, 0.5f));
        well.raycastTarget = false;
        var icon = Icon("Icon", well.transform, iconName, ws - 12f);
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ws - 12f, ws - 12f));
        float textLeft = ws + 24f;
        // Room for the action button: 160 wide plus 14 from the edge makes 174, and 190 leaves a
        // gap of 16 to the text.
        float right = actionLabel is null ? UITheme.SpaceM : 190f;
        var t = Label("Title", card.transform, title, TextStyle.Heading, TextAnchor.LowerLeft);
        t.fontSize = UITheme.BodySize + 1;
        // One line, shrunk to fit rather than wrapped into the caption.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 14;
        t.resizeTextMaxSize = UITheme.BodySize + 1;
        // The title takes the upper half and the caption the lower one. At height 84 the title
        // spans 8 to 42 from the top and the caption 44 to 78, so both get 34 and stay 2 apart.
        t.rectTransform.Fill(textLeft, height * 0.5f, right, 8f);
        var c = Label("Caption", card.transform, caption, TextStyle.Caption, TextAnchor.UpperLeft);
        c.rectTransform.Fill(textLeft, 6f, right, height * 0.5f + 2f);
        Button? action = null;
        if (actionLabel is not null)
        {
            action = Button("btnAction", card.transform, actionLabel, actionStyle, new Vector2(160f, 54f), fontSize: 21);
            action.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(160f, 54f), new Vector2(1f, 0.5f));
        }
        return new ListRow { root = rt, icon = icon, title = t, caption = c, action = action };
    }

    /// <summary>A clipped scroll view over <paramref name="view"/> with an empty content rectangle anchored at the top.</summary>
    public static ScrollRect Scroll(Image view, out RectTransform content, bool vertical = true)
    {
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = !vertical;
        scroll.vertical = vertical;
        scroll.scrollSensitivity = 36f;
        content = Rect("Content", view.transform);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        // Starts as wide as the view and with no height. The fitter then takes the height from the
        // content's preferred size, so the content needs a layout that reports one.
        content.sizeDelta = Vector2.Zero;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        return scroll;
    }

    /// <summary>A bar of tabs (toggles in one group, the first on); each tab is named "Tab" + label.</summary>
    public static Toggle[] TabBar(string name, Transform parent, IReadOnlyList<string> labels, out ToggleGroup group, float tabWidth = 180f)
    {
        // Checked before anything is created, so a null list leaves no half-built bar under the
        // parent. An empty list is accepted and gives a bar 8 wide with an empty array.
        ArgumentNullException.ThrowIfNull(labels);
        var bar = Sliced(name, parent, UITheme.PillSprite, new Color(0f, 0f, 0f, 0.35f));
        var rt = bar.rectTransform;
        rt.sizeDelta = new Vector2(labels.Count * tabWidth + 8f, UITheme.TabHeight);
        bar.raycastTarget = false;
        group = bar.gameObject.AddComponent<ToggleGroup>();
        var tabs = new Toggle[labels.Count];
        for (int i = 0; i < labels.Count; i++)
        {
            var go = EUI.CreateUIObject("Tab" + Compact(labels[i]), bar.transform);
            var trt = go.AsRect();
            // Tabs lie edge to edge with a margin of 4 at both ends. With three tabs of 180 the
            // bar is 548 wide, the last tab starts at 364 and ends at 544.
            trt.Place(new Vector2(0f, 0.5f), new Vector2(4f + i * tabWidth, 0f), new Vector2(tabWidth, UITheme.TabHeight - 8f), new Vector2(0f, 0.5f));
            var hit = go.AddComponent<Image>();
            // Invisible, but it gives the tab a full-size area for the pointer, since the
            // highlight and the label both let it through.
            hit.color = Color.clear;
            var on = Sliced("On", go.transform, UITheme.PillSprite, UITheme.Primary);
            on.rectTransform.Stretch();
            on.raycastTarget = false;
            var label = Label("Text", go.transform, labels[i], TextStyle.Button, TextAnchor.MiddleCenter);
            label.fontSize = UITheme.BodySize;
            label.rectTransform.Stretch();
            var toggle = go.AddComponent<Toggle>();
            toggle.transition = Selectable.Transition.None;
            toggle.graphic = on;
            // Only the first tab starts on, and the state is set before the toggle joins the
            // group. By the time later tabs join, the group already has its selected member.
            toggle.isOn = i == 0;
            toggle.group = group;
            tabs[i] = toggle;
        }
        return tabs;
    }

    /// <summary>An on/off switch: a track that turns green and a knob that slides.</summary>
    public static Toggle Switch(string name, Transform parent, bool isOn)
    {
        var go = EUI.CreateUIObject(name, parent);
        go.AsRect().sizeDelta = new Vector2(92f, 46f);
        var track = go.AddComponent<Image>();
        track.sprite = UITheme.PillSprite;
        track.type = Image.Type.Sliced;
        track.pixelsPerUnitMultiplier = UITheme.SpriteDensity;
        track.color = new Color(0f, 0f, 0f, 0.45f);
        var on = Sliced("On", go.transform, UITheme.PillSprite, UITheme.Success);
        on.rectTransform.Stretch();
        on.raycastTarget = false;
        var knob = EUI.CreateImage("Knob", go.transform, Color.white, UITheme.KnobSprite);
        knob.raycastTarget = false;
        // Only a starting place at the left end. SwitchLook sets the real one in its first Update,
        // from the state given to the toggle below.
        knob.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(42f, 42f), new Vector2(0.5f, 0.5f));
        var toggle = go.AddComponent<Toggle>();
        toggle.transition = Selectable.Transition.None;
        toggle.graphic = on;
        toggle.SetIsOnWithoutNotify(isOn);
        var look = go.AddComponent<SwitchLook>();
        look.toggle = toggle;
        look.knob = knob.rectTransform;
        return toggle;
    }

    /// <summary>A slider with a dark track, an orange fill and a round knob.</summary>
    public static Slider Slider(string name, Transform parent, float min, float max, float value, float width = 360f)
    {
        var go = EUI.CreateUIObject(name, parent);
        go.AsRect().sizeDelta = new Vector2(width, 44f);
        var hit = go.AddComponent<Image>();
        // The visible track is 14 tall, so a transparent image over the full 44 takes the pointer
        // and makes the slider easier to grab.
        hit.color = Color.clear;
        var track = Sliced("Background", go.transform, UITheme.PillSprite, UITheme.SliderTrack);
        track.rectTransform.anchorMin = new Vector2(0f, 0.5f);
        track.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        track.rectTransform.sizeDelta = new Vector2(0f, 14f);
        track.raycastTarget = false;
        // Half the knob's width of 40. The handle area is shortened by it at both ends, so the
        // knob stays inside the slider at the minimum and maximum.
        const float inset = 20f;
        var fillArea = Rect("Fill Area", go.transform);
        fillArea.anchorMin = new Vector2(0f, 0.5f);
        fillArea.anchorMax = new Vector2(1f, 0.5f);
        fillArea.offsetMin = new Vector2(inset, -7f);
        fillArea.offsetMax = new Vector2(-inset, 7f);
        var fill = Sliced("Fill", fillArea, UITheme.PillSprite, UITheme.SliderFill);
        fill.pixelsPerUnitMultiplier = UITheme.SpriteDensity * 1.6f;
        fill.raycastTarget = false;
        fill.rectTransform.anchorMin = Vector2.Zero;
        fill.rectTransform.anchorMax = Vector2.One;
        // Reaches back over the fill area's inset, so the fill begins at the track's left edge
        // while its right end stays in line with the knob's centre.
        fill.rectTransform.offsetMin = new Vector2(-inset, 0f);
        fill.rectTransform.offsetMax = Vector2.Zero;
        var handleArea = Rect("Handle Slide Area", go.transform);
        handleArea.Fill(inset, 0, inset, 0);
        var handle = EUI.CreateImage("Handle", handleArea, Color.white, UITheme.KnobSprite);
        handle.rectTransform.sizeDelta = new Vector2(40f, -4f);
        var slider = go.AddComponent<Slider>();
        slider.transition = Selectable.Transition.None;
        slider.pressedScale = 1f;
        slider.minValue = min;
        slider.maxValue = max;
        // The range is set first, so the value is judged against the new limits and not the
        // slider's earlier ones.
        slider.SetValueWithoutNotify(value);
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        return slider;
    }

    /// <summary>
    /// Turns a label into the stable part of a tab name: "DAILY quests!" becomes "Dailyquests".
    /// Labels that differ only in case, spaces or punctuation end up with the same name. The
    /// invariant casing keeps names equal across system languages.
    /// </summary>
    private static string Compact(string label)
    {
        var chars = label.Where(char.IsLetterOrDigit).ToArray();
        // Without this check a label with no letter or digit would fail at s[0]; its tab is named
        // just "Tab".
        if (chars.Length == 0) return "";
        var s = new string(chars).ToLowerInvariant();
        return char.ToUpperInvariant(s[0]) + s[1..];
    }
}

/// <summary>Slides a switch's knob to the side of its state.</summary>
public sealed class SwitchLook : Behaviour
{
    public Toggle? toggle;
    public RectTransform? knob;
    private bool shown;
    /// <summary>
    /// False until the knob has been placed once. Without it a switch that starts off would match
    /// the default of shown and never get its first position.
    /// </summary>
    private bool any;

    /// <summary>
    /// Polls the toggle instead of listening to it, so states set without notification are followed
    /// as well. The first pass snaps the knob into place, and later changes slide it.
    /// </summary>
    protected override void Update()
    {
        if (!toggle.IsAlive() || !knob.IsAlive()) return;
        bool on = toggle.isOn;
        if (any && on == shown) return;
        float x = on ? 1f : 0f;
        var target = new Vector2(x, 0.5f);
        knob.pivot = new Vector2(0.5f, 0.5f);
        if (!any)
        {
            knob.anchorMin = knob.anchorMax = target;
            // The knob's centre stays 23 from the end it rests at. On a track 92 wide with a knob
            // of 42 that leaves a margin of 2.
            knob.anchoredPosition = new Vector2(on ? -23f : 23f, 0f);
        }
        else
        {
            // Starts from the knob's current anchor, not from the old end, so a change during a
            // slide continues from where the knob is.
            float from = knob.anchorMin.X;
            Tweens.Value(from, x, 0.15f, v =>
            {
                // The slide runs on after this Update has returned, and the knob may be destroyed
                // in the meantime.
                if (!knob.IsAlive()) return;
                knob.anchorMin = knob.anchorMax = new Vector2(v, 0.5f);
                // The offset changes sides along with the anchor. Halfway, at v = 0.5, it is 0 and
                // the knob is centred on the track.
                knob.anchoredPosition = new Vector2(Mathf.Lerp(23f, -23f, v), 0f);
            }).SetUpdate(true).SetEase(Ease.OutQuad).SetTarget(knob);
        }
        // Recorded when the slide starts, not when it ends; otherwise the next frame would start
        // another one.
        shown = on;
        any = true;
    }
}
