/*
 * Registers a build method for each management dialog and holds the layout helpers those methods
 * share. Register ties a dialog's template path to its builder, and a builder starts with Screen,
 * which makes the shell and the dialog component. The helpers create a part through UIKit or the
 * engine's UI class and then place it with At, so the builders work in plain x, y, width and
 * height from the parent's top left corner. Bars also share a cache of fill sprites keyed by size.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Dialogs;

/// <summary>Templates of the management dialogs opened from the home view ("Dialog/" + name).</summary>
public static partial class HomeDialogTemplates
{
    /// <summary>
    /// Must run before any of these templates is requested. A new dialog needs a line here as well
    /// as its build method.
    /// </summary>
    public static void Register()
    {
        Reg(DialogIndex.ArmyDialog, BuildArmy);
        Reg(DialogIndex.ItemDialog, BuildItem);
        Reg(DialogIndex.StoreDialog, BuildStore);
        Reg(DialogIndex.FactoryDialog, BuildFactory);
        Reg(DialogIndex.HouseDialog, BuildHouse);
        Reg(DialogIndex.MainHouseDialog, BuildMainHouse);
        Reg(DialogIndex.ArchivementDialog, BuildArchivement);
        Reg(DialogIndex.DailyQuestDialog, BuildDailyQuest);
        Reg(DialogIndex.FormationDialog, BuildFormation);
    }

    /// <summary>
    /// Passes the method itself and not a built object, under the path that DialogConfig derives
    /// from the index.
    /// </summary>
    private static void Reg(DialogIndex index, Func<GameObject> build) => Resources.Register(DialogConfig.TemplatePath(index), build);

    /// <summary>The panel of a full-screen management dialog.</summary>
    public static readonly Vector2 ScreenSize = new(1240f, 700f);

    /// <summary>
    /// The dialog's class name becomes the shell's name, so renaming a class renames its object.
    /// Without a size the shell gets ScreenSize.
    /// </summary>
    private static DialogShell<T> Screen<T>(string title, Vector2? size = null) where T : BaseDialog, new() =>
        UIKit.DialogShell<T>(typeof(T).Name, title, size ?? ScreenSize);

    /// <summary>Gold and dollar pills in the header, left of the close button.</summary>
    private static void MoneyPills(RectTransform header, CurrencyMirror money)
    {
        var dollar = UIKit.Pill("Dollar", header, IconCatalog.Dollar, "0", width: 170f);
        // The dollar pill stands nearest the close button. Gold goes 190 further left, which is
        // the 170 width of a pill plus a gap of 20.
        dollar.root.Place(new Vector2(1f, 0.5f), new Vector2(-UITheme.CloseSize - 36f, 0f), dollar.root.sizeDelta, new Vector2(1f, 0.5f));
        var gold = UIKit.Pill("Gold", header, IconCatalog.Gold, "0", width: 170f);
        gold.root.Place(new Vector2(1f, 0.5f), new Vector2(-UITheme.CloseSize - 36f - 190f, 0f), gold.root.sizeDelta, new Vector2(1f, 0.5f));
        // The mirror gets the value labels, so later balance changes are written through it and
        // not by the template.
        money.goldLB = gold.value;
        money.dollarLB = dollar.value;
    }

    /// <summary>A rectangle at (x, y) from the parent's top-left, of the given size.</summary>
    private static RectTransform At(this RectTransform rt, float x, float y, float w, float h)
    {
        // Both anchors sit on the parent's top left corner, which makes sizeDelta the real size
        // and keeps the part still when the parent is resized.
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        // The UI's y axis points up while callers count down from the top, so y is negated: At(16,
        // 44, ...) stores (16, -44).
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    private static RectTransform Box(string name, Transform parent, float x, float y, float w, float h) => UIKit.Rect(name, parent).At(x, y, w, h);

    private static Image CardAt(string name, Transform parent, float x, float y, float w, float h, Color? tint = null)
    {
        var c = UIKit.Card(name, parent, tint);
        c.rectTransform.At(x, y, w, h);
        // Placed cards are background and let taps pass. Cells that are tapped as a whole, such as
        // ReserveCard and ItemCell, call UIKit.Card directly instead.
        c.raycastTarget = false;
        return c;
    }

    private static Text LabelAt(string name, Transform parent, string text, float x, float y, float w, float h,
        TextStyle style = TextStyle.Body, TextAnchor align = TextAnchor.MiddleLeft, Color? color = null, int? size = null)
    {
        var t = UIKit.Label(name, parent, text, style, align, color);
        // An explicit size overrides the one that came with the text style; null keeps the style's
        // own.
        if (size is { } s) t.fontSize = s;
        t.rectTransform.At(x, y, w, h);
        return t;
    }

    private static Image IconAt(string name, Transform parent, string sprite, float x, float y, float size)
    {
        var i = UIKit.Icon(name, parent, sprite, size);
        i.rectTransform.At(x, y, size, size);
        return i;
    }

    private static Button ButtonAt(string name, Transform parent, string label, ButtonStyle style, float x, float y, float w, float h,
        Action onClick, string? icon = null, int fontSize = UITheme.ButtonSize)
    {
        var b = UIKit.Button(name, parent, label, style, new Vector2(w, h), icon, fontSize);
        // The size is given again because At resets the anchors, pivot and size together.
        b.rectTransform.At(x, y, w, h);
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A section caption in small capitals.</summary>
    private static Text Caption(Transform parent, string name, string text, float x, float y, float w) =>
        LabelAt(name, parent, text, x, y, w, 26f, TextStyle.Small, TextAnchor.MiddleLeft, UITheme.TextCaption);

    /// <summary>A filled bar: dark track and a fill image whose amount the screen sets.</summary>
    private static Image Bar(string name, Transform parent, float x, float y, float w, float h, Color fill)
    {
        var track = UIKit.Sliced(name, parent, UITheme.PillSprite, UITheme.SliderTrack);
        track.rectTransform.At(x, y, w, h);
        track.raycastTarget = false;
        // The fill is inset by 2 on each side, so its sprite is drawn 4 smaller than the track: a
        // 372 x 24 bar uses a 368 x 20 picture. The two must change together or the round ends get
        // distorted.
        var f = EUI.CreateImage("Fill", track.transform, fill, FillSprite((int)MathF.Round(w - 4f), (int)MathF.Round(h - 4f)));
        f.type = Image.Type.Filled;
        f.fillMethod = Image.FillMethod.Horizontal;
        // Starts empty; callers set fillAmount between 0 and 1.
        f.fillAmount = 0f;
        f.rectTransform.Fill(2, 2, 2, 2);
        f.raycastTarget = false;
        // Returns the fill and not the track, so hiding the result leaves the dark track visible.
        // Screens that hide a bar switch off the box around it.
        return f;
    }

    /// <summary>
    /// Keyed by the rounded pixel size, so bars of equal size share one sprite whatever their
    /// colour; the picture is white and the image tints it.
    /// </summary>
    private static readonly Dictionary<(int w, int h), Sprite> fillSprites = new();

    // A filled image crops its picture rather than slicing it: a capsule drawn at the bar's own
    // size keeps round ends, where a stretched round one turns into a lens.
    private static Sprite FillSprite(int w, int h)
    {
        // Limits tiny or negative sizes to 2 before the lookup, so the key matches the size that
        // is drawn.
        w = Math.Max(w, 2);
        h = Math.Max(h, 2);
        if (!fillSprites.TryGetValue((w, h), out var s))
        {
            // A corner radius of half the height turns the rectangle into a capsule.
            s = SpritePainter.Bake($"ui_bar_{w}x{h}", w, h, p => p.FillRoundedRect(0, 0, w, h, h * 0.5f, Color.white));
            fillSprites.Add((w, h), s);
        }
        return s;
    }

    /// <summary>A resource cell at (x, y), hidden until a screen fills it.</summary>
    private static ResourceTypeItemUI CellAt(string name, Transform parent, float x, float y, float size = 92f)
    {
        var cell = ResourceTypeItemUI.Create(name, parent, size);
        ((RectTransform)cell.transform).At(x, y, size, size);
        // Callers have to activate the cell themselves after filling it.
        cell.gameObject.SetActive(false);
        return cell;
    }

    /// <summary>Five small star marks in a row; returns their objects.</summary>
    private static List<GameObject> Stars(Transform parent, float x, float y, float size)
    {
        var list = new List<GameObject>();
        // The step is 2 less than the size, so the marks overlap slightly: size 20 from x = 140
        // gives 140, 158, 176, 194 and 212. List index i is star i + 1, and all five start
        // visible.
        for (int i = 0; i < 5; i++) list.Add(IconAt("Star_" + i, parent, IconCatalog.StarFull, x + i * (size - 2f), y, size).gameObject);
        return list;
    }

    /// <summary>A small red dot in a corner: something to collect or do.</summary>
    private static GameObject NoticeDot(Transform parent, float x, float y)
    {
        var dot = EUI.CreateImage("notice", parent, UITheme.Danger, UITheme.CircleSprite);
        dot.rectTransform.At(x, y, 22f, 22f);
        dot.raycastTarget = false;
        var ring = EUI.CreateImage("Mark", dot.transform, Color.white, UITheme.CircleSprite);
        // An inset of 7 in the 22 wide dot leaves a white centre 8 wide.
        ring.rectTransform.Fill(7, 7, 7, 7);
        ring.raycastTarget = false;
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }

    /// <summary>A small pill badge with a word ("NEW", "UNLOCK").</summary>
    private static GameObject Badge(string name, Transform parent, string text, Color color, float x, float y, float w)
    {
        var b = UIKit.Sliced(name, parent, UITheme.PillSprite, color);
        b.raycastTarget = false;
        b.rectTransform.At(x, y, w, 24f);
        var t = UIKit.Label("Text", b.transform, text, TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextTitle);
        t.fontStyle = FontStyle.Bold;
        t.rectTransform.Stretch();
        // Starts hidden, like NoticeDot; the returned object is the switch for showing it.
        b.gameObject.SetActive(false);
        return b.gameObject;
    }

    /// <summary>
    /// The column count is fixed and rows are added as children arrive. The group is returned so a
    /// caller can adjust it, as BuildHouse does with the padding.
    /// </summary>
    private static GridLayoutGroup Grid(RectTransform content, Vector2 cell, int columns, float spacing = 10f)
    {
        var g = content.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = cell;
        g.spacing = new Vector2(spacing, spacing);
        // Counts towards the width: a grid needs columns x cell + (columns - 1) x spacing + 20.
        g.padding = new RectOffset { left = 10, right = 10, top = 10, bottom = 10 };
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = columns;
        return g;
    }

    /// <summary>A dimmed cover with a centred card, for the "finished while away" lists and results.</summary>
    private static (GameObject cover, RectTransform card) Popup(Transform parent, string name, string title, float w, float h)
    {
        var cover = EUI.CreateImage(name, parent, new Color(0.02f, 0.03f, 0.05f, 0.75f));
        cover.rectTransform.Stretch();
        var card = UIKit.Panel("Card", cover.transform);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
        var head = LabelAt("Title", card.transform, title, 0f, 14f, w, 48f, TextStyle.Title, TextAnchor.MiddleCenter, UITheme.TextAccent);
        // Long titles shrink to fit the card, no smaller than 18.
        head.resizeTextForBestFit = true;
        head.resizeTextMinSize = 18;
        head.resizeTextMaxSize = UITheme.TitleSize;
        cover.gameObject.SetActive(false);
        // The cover is what gets shown and hidden, while the card is the parent for the popup's
        // contents.
        return (cover.gameObject, card.rectTransform);
    }
}
