/*
 * Builds the gallery screen in code and keeps its moving parts going. Build lays a background, a
 * top bar, four fixed-width columns and a dock on the canvas, and the build methods collect the
 * widgets the tour needs in one UiGalleryRefs, which is complete when Build returns. Inside the
 * columns, pieces are placed by hand: y runs down from the column's top, and widths are taken from
 * Inner. FillShowcase and ScrollIndicator then work frame by frame; their targets are assigned
 * after they are added, so they test them before use.
 */
using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Core;
using Gravemarch.Game.UI.Framework;
using EUI = Gravemarch.Engine.UI.UI;
using Icons = Gravemarch.Game.Content.Icons;

namespace Gravemarch.Showcase;

/// <summary>What the tour reaches into on the gallery screen.</summary>
internal sealed class UiGalleryRefs
{
    /// <summary>
    /// The null! fields hold nothing until the build methods have run, so read them only from what
    /// Build returns.
    /// </summary>
    public Text caption = null!;
    public Toggle tourSwitch = null!;
    public Toggle[] tabs = [];
    public Toggle effectsSwitch = null!;
    public Toggle hintsBox = null!;
    public ScrollRect list = null!;
    public ScrollRect grid = null!;
    public Text gridCaption = null!;
    public InputField troops = null!;
    public Slider music = null!;
    public Slider speed = null!;
    /// <summary>
    /// In the order of DockButtons, as BuildDock adds one pair per entry.
    /// </summary>
    public readonly List<(DialogIndex index, Button button)> dialogButtons = new();
}

/// <summary>
/// The gallery screen: every kind of interface piece the game's screens are built from, in four
/// panels under a top bar of counters, with a dock of buttons that open the common dialogs.
/// </summary>
internal static class UiGalleryView
{
    /// <summary>
    /// Four columns of 303 and three gaps of 12 make 1248; with the 16 at either side of the row
    /// that is 1280. The columns do not stretch with the canvas, so a change to width or gap has to
    /// keep this sum in view.
    /// </summary>
    public const float ColumnWidth = 303f;
    public const float ColumnGap = 12f;
    /// <summary>
    /// The heights of the bar and the dock also set the margins of the columns in Build, so a
    /// change here moves both.
    /// </summary>
    public const float TopBar = 74f;
    public const float Dock = 84f;
    private const float Pad = 16f;

    public static UiGalleryRefs Build(Transform canvas)
    {
        var refs = new UiGalleryRefs();
        var root = UIKit.Rect("Gallery", canvas);
        root.Stretch();

        // Created first, so it is drawn behind its later siblings; with raycasts off, presses go
        // past it.
        var bg = EUI.CreateImage("Background", root, Color.white, UiGalleryArt.Background);
        bg.rectTransform.Stretch();
        bg.raycastTarget = false;

        BuildTopBar(root, refs);
        var columns = UIKit.Rect("Columns", root);
        // The numbers are left, bottom, right and top: 94 units stay free at the bottom for the
        // dock and 86 at the top for the bar.
        columns.Fill(16, Dock + 10, 16, TopBar + 12);
        Column(columns, 0, "Buttons", r => BuildButtons(r, refs));
        Column(columns, 1, "List", r => BuildList(r, refs));
        Column(columns, 2, "Grid", r => BuildGridAndText(r, refs));
        Column(columns, 3, "Controls", r => BuildControls(r, refs));
        BuildDock(root, refs);
        return refs;
    }

    // ------------------------------------------------------------ frame

    private static void BuildTopBar(RectTransform root, UiGalleryRefs refs)
    {
        // The anchors span the top edge and the pivot lies on it, so a width of 0 in sizeDelta
        // means the full width, and TopBar is the height hanging down from the edge.
        var top = EUI.CreateImage("TopBar", root, new Color(0f, 0f, 0f, 0.42f));
        top.rectTransform.anchorMin = new Vector2(0f, 1f);
        top.rectTransform.anchorMax = Vector2.One;
        top.rectTransform.pivot = new Vector2(0.5f, 1f);
        top.rectTransform.sizeDelta = new Vector2(0f, TopBar);
        var edge = EUI.CreateImage("Edge", top.transform, UITheme.Primary with { a = 0.55f });
        edge.rectTransform.anchorMin = Vector2.Zero;
        edge.rectTransform.anchorMax = new Vector2(1f, 0f);
        edge.rectTransform.pivot = new Vector2(0.5f, 0f);
        edge.rectTransform.sizeDelta = new Vector2(0f, 2f);
        edge.raycastTarget = false;

        var logo = UIKit.Label("Logo", top.transform, "GRAVEMARCH", TextStyle.Title, TextAnchor.MiddleLeft, UITheme.TextAccent);
        logo.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 6f), new Vector2(260f, 40f), new Vector2(0f, 0.5f));
        logo.outlineWidth = 1.5f;
        logo.outlineColor = new Color(0.25f, 0.12f, 0f, 0.9f);
        var sub = UIKit.Label("Subtitle", top.transform, "INTERFACE GALLERY", TextStyle.Small, TextAnchor.MiddleLeft, UITheme.TextCaption);
        sub.fontStyle = FontStyle.Bold;
        sub.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(26f, -20f), new Vector2(260f, 20f), new Vector2(0f, 0.5f));

        refs.caption = UIKit.Label("Caption", top.transform, "", TextStyle.Caption, TextAnchor.MiddleLeft, UITheme.TextBody);
        refs.caption.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(290f, 0f), new Vector2(290f, 44f), new Vector2(0f, 0.5f));
        // The tour adds a second line with the key hint while the player has the screen, so the
        // text may shrink, down to size 12, to fit the 44 units of height.
        refs.caption.resizeTextForBestFit = true;
        refs.caption.resizeTextMinSize = 12;
        refs.caption.resizeTextMaxSize = UITheme.CaptionSize;

        // The counters are placed from the right edge, at 486, 270 and 82 units, with the settings
        // button at 16, so widening one means moving those to its left. The figures are fixed text
        // that repeats the gold and dollar of UiGalleryTour.SampleRecord.
        var gold = UIKit.Pill("Gold", top.transform, IconNames.Gold, "48,250", plusButton: true, width: 196f);
        gold.root.Place(new Vector2(1f, 0.5f), new Vector2(-486f, 0f), gold.root.sizeDelta, new Vector2(1f, 0.5f));
        var cash = UIKit.Pill("Dollar", top.transform, IconNames.Dollar, "1,375", plusButton: true, width: 172f);
        cash.root.Place(new Vector2(1f, 0.5f), new Vector2(-270f, 0f), cash.root.sizeDelta, new Vector2(1f, 0.5f));
        var energy = UIKit.Pill("Energy", top.transform, IconNames.Energy, "25/30", width: 138f);
        energy.root.Place(new Vector2(1f, 0.5f), new Vector2(-82f, 0f), energy.root.sizeDelta, new Vector2(1f, 0.5f));
        var settings = UIKit.Button("btnSetting", top.transform, "", ButtonStyle.Secondary, new Vector2(52f, 52f));
        settings.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 2f), new Vector2(52f, 52f), new Vector2(1f, 0.5f));
        var gear = EUI.CreateImage("Gear", settings.transform, Color.white, UITheme.GearGlyph);
        // The uneven insets leave 32 by 32 units of the 52 unit button and lift the gear 3 units
        // above the middle.
        gear.rectTransform.Fill(10, 13, 10, 7);
        gear.raycastTarget = false;
        settings.onClick.AddListener(static () => DialogManager.instance?.ShowDialog(DialogIndex.SettingDialog));
    }

    private static readonly (string label, DialogIndex index, ButtonStyle style)[] DockButtons =
    [
        ("QUIT", DialogIndex.QuitDialog, ButtonStyle.Danger),
        ("SETTINGS", DialogIndex.SettingDialog, ButtonStyle.Secondary),
        ("SAVED DATA", DialogIndex.ConfirmDataDialog, ButtonStyle.Info),
        ("OFFLINE", DialogIndex.ConnectionErrorDialog, ButtonStyle.Secondary),
        ("SIGN-IN", DialogIndex.SigninErrorDialog, ButtonStyle.Secondary),
        ("MESSAGE", DialogIndex.MessageDialog, ButtonStyle.Primary),
        ("NO VIDEO", DialogIndex.NotAvailableAdsDialog, ButtonStyle.Gold),
    ];

    private static void BuildDock(RectTransform root, UiGalleryRefs refs)
    {
        var dock = EUI.CreateImage("Dock", root, new Color(0f, 0f, 0f, 0.42f));
        var rt = dock.rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(0f, Dock);

        const float bw = 130f;
        var row = UIKit.Rect("Buttons", dock.transform);
        // Seven buttons of 130 and six gaps of 10 make a row of 970. The table's length drives the
        // width, so a longer table grows towards the tour switch at the right.
        row.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(DockButtons.Length * bw + (DockButtons.Length - 1) * 10f, 56f), new Vector2(0f, 0.5f));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10f;
        h.childAlignment = TextAnchor.MiddleLeft;
        foreach (var (text, index, style) in DockButtons)
        {
            var b = UIKit.Button("btn" + index, row, text, style, new Vector2(bw, 56f), fontSize: 19);
            FitLabel(b, 13, 19);
            var i = index;
            // Goes through the tour's Open and not straight to DialogManager, because Open adds
            // the sample data that some of these dialogs are given.
            b.onClick.AddListener(() => UiGalleryTour.Open(i));
            refs.dialogButtons.Add((index, b));
        }

        var tourLabel = UIKit.Label("TourLabel", dock.transform, "AUTO TOUR", TextStyle.Small, TextAnchor.MiddleRight, UITheme.TextCaption);
        tourLabel.fontStyle = FontStyle.Bold;
        tourLabel.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-124f, 0f), new Vector2(110f, 30f), new Vector2(1f, 0.5f));
        // Starts on to match the touring field of UiGalleryTour; the two starting values have to
        // agree, as the tour does not set the switch when it starts.
        refs.tourSwitch = UIKit.Switch("TourSwitch", dock.transform, true);
        refs.tourSwitch.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(92f, 46f), new Vector2(1f, 0.5f));
    }

    /// <summary>A panel in the row of four, with a builder for its contents.</summary>
    private static void Column(RectTransform parent, int i, string name, Action<RectTransform> build)
    {
        // Column i starts at i × 315, so the four lie at 0, 315, 630 and 945, and the anchors
        // stretch only the height. The content is inset by Pad at both sides, which is what makes
        // Inner (303 − 32 = 271) its true width.
        var panel = UIKit.Panel(name, parent);
        var rt = panel.rectTransform;
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.sizeDelta = new Vector2(ColumnWidth, 0f);
        rt.anchoredPosition = new Vector2(i * (ColumnWidth + ColumnGap), 0f);
        panel.raycastTarget = false;
        var inner = UIKit.Rect("Content", rt);
        inner.Fill(Pad, Pad, Pad, 12);
        build(inner);
    }

    // ------------------------------------------------------------ helpers

    private static float Inner => ColumnWidth - 2 * Pad;

    /// <summary>Places a rectangle by its top-left corner, <paramref name="y"/> measured down from the parent's top.</summary>
    private static RectTransform At(this RectTransform rt, float x, float y, float w, float h) =>
        rt.Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(w, h), new Vector2(0f, 1f));

    /// <summary>A section title with an orange tick and an optional note at the right.</summary>
    private static void Section(RectTransform parent, string name, string title, float y, string note = "")
    {
        // The title box runs from 13 to 183 and the note box from 101 to 271, so a long title and
        // a long note would run into each other. The tick is 20 high and starts 7 down, which
        // centres it in the 34 unit line.
        var tick = EUI.CreateImage(name + "Tick", parent, UITheme.Primary, UITheme.PillSprite);
        tick.type = Image.Type.Sliced;
        tick.pixelsPerUnitMultiplier = UITheme.SpriteDensity * 4f;
        tick.rectTransform.At(0f, y + 7f, 5f, 20f);
        tick.raycastTarget = false;
        var t = UIKit.Label(name, parent, title, TextStyle.Heading, TextAnchor.MiddleLeft);
        t.fontSize = 19;
        t.rectTransform.At(13f, y, 170f, 34f);
        if (note.Length > 0)
        {
            var n = UIKit.Label(name + "Note", parent, note, TextStyle.Small, TextAnchor.MiddleRight);
            n.rectTransform.At(Inner - 170f, y, 170f, 34f);
        }
    }

    /// <summary>Button labels shrink to fit rather than spill over the edge.</summary>
    private static void FitLabel(Button b, int min, int max)
    {
        // A button without a child named Text is left as it is. Otherwise wrapping is turned off
        // and the size is fitted between min and max.
        var t = b.transform.Find("Text")?.gameObject.GetComponent<Text>();
        if (t is null) return;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = min;
        t.resizeTextMaxSize = max;
    }

    /// <summary>
    /// Makes a label and places it from the parent's top-left corner in one call. The text size
    /// comes from style, whatever the method's name suggests.
    /// </summary>
    private static Text Small(RectTransform parent, string name, string text, float x, float y, float w, float h,
        TextStyle style = TextStyle.Body, TextAnchor align = TextAnchor.MiddleLeft, Color? color = null)
    {
        var t = UIKit.Label(name, parent, text, style, align, color);
        t.rectTransform.At(x, y, w, h);
        return t;
    }

    // ------------------------------------------------------------ buttons and toggles

    private static void BuildButtons(RectTransform c, UiGalleryRefs refs)
    {
        Section(c, "ButtonsTitle", "BUTTONS", 0f, "6 styles");
        var styles = Enum.GetValues<ButtonStyle>();
        float bw = (Inner - 10f) / 2f;
        for (int i = 0; i < styles.Length; i++)
        {
            var s = styles[i];
            var b = UIKit.Button("btn" + s, c, s.ToString().ToUpperInvariant(), s, new Vector2(bw, 48f), fontSize: 18);
            // Integer arithmetic puts two in a row: i = 3 gives column 1 and row 1, so x = 140.5
            // and y = 98. LOCKED and WATCH take row 3 at y = 210, which leaves room for six
            // styles; a seventh would land on LOCKED.
            b.rectTransform.At(i % 2 * (bw + 10f), 42f + i / 2 * 56f, bw, 48f);
            FitLabel(b, 12, 18);
        }
        var locked = UIKit.Button("btnLocked", c, "LOCKED", ButtonStyle.Secondary, new Vector2(bw, 48f), icon: "icon_lock", fontSize: 18);
        locked.rectTransform.At(0f, 42f + 3 * 56f, bw, 48f);
        locked.interactable = false;
        FitLabel(locked, 12, 18);
        var watch = UIKit.Button("btnWatch", c, "WATCH", ButtonStyle.Info, new Vector2(bw, 48f), icon: "icon_video", fontSize: 18);
        watch.rectTransform.At(bw + 10f, 42f + 3 * 56f, bw, 48f);
        FitLabel(watch, 12, 18);
        watch.onClick.AddListener(static () => DialogManager.instance?.ShowDialog(DialogIndex.NotAvailableAdsDialog));

        // The running y puts this title at 274, the switch rows at 316 and 368, the check boxes at
        // 424 and the tabs at 470.
        float y = 42f + 4 * 56f + 8f;
        Section(c, "TogglesTitle", "TOGGLES", y, "switch · box · tabs");
        y += 42f;
        SwitchRow(c, "Music", "Battle music", true, y);
        // Starts off; the tour's demo clicks it twice, which brings it back to this state.
        refs.effectsSwitch = SwitchRow(c, "Effects", "Night vision", false, y + 52f);
        y += 108f;
        Check(c, "AutoFire", "Auto fire", true, 0f, y);
        refs.hintsBox = Check(c, "Hints", "Hints", false, Inner / 2f + 4f, y);
        y += 46f;
        // Three tabs share what is left of 271 after 8 units for the gaps, about 87.7 each.
        refs.tabs = UIKit.TabBar("Range", c, ["DAY", "WEEK", "ALL"], out _, (Inner - 8f) / 3f);
        // The bar itself is reached as the parent of its first tab, because it is the bar that has
        // to be placed.
        var bar = (RectTransform)refs.tabs[0].transform.parent!;
        bar.At(0f, y, Inner, UITheme.TabHeight);
        foreach (var tab in refs.tabs)
        {
            var label = tab.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
            label.fontSize = 18;
        }
    }

    /// <summary>
    /// Puts the label at the left of a card and the switch at the right. The label stops 100 units
    /// short of the right edge to clear the switch, which takes 83 there. The card is named with
    /// Row added, the switch with the plain name.
    /// </summary>
    private static Toggle SwitchRow(RectTransform c, string name, string text, bool on, float y)
    {
        var card = UIKit.Card(name + "Row", c);
        card.rectTransform.At(0f, y, Inner, 46f);
        card.raycastTarget = false;
        var t = UIKit.Label("Label", card.transform, text, TextStyle.Body, TextAnchor.MiddleLeft);
        t.fontSize = 18;
        t.rectTransform.Fill(14, 0, 100, 0);
        var s = UIKit.Switch(name, card.transform, on);
        s.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-3f, 0f), new Vector2(80f, 40f), new Vector2(1f, 0.5f));
        // The knob is sized to suit the 40 unit switch, leaving 2 units above and below. It is
        // looked up by name, so the switch must have a child called Knob.
        var knob = s.transform.Find("Knob")!.AsRectOfChild();
        knob.sizeDelta = new Vector2(36f, 36f);
        return s;
    }

    private static RectTransform AsRectOfChild(this Transform t) => (RectTransform)t;

    /// <summary>A check box with its label; the tick is the toggle's graphic.</summary>
    private static Toggle Check(RectTransform c, string name, string text, bool on, float x, float y)
    {
        var go = EUI.CreateUIObject(name, c);
        var rt = go.AsRect().At(x, y, Inner / 2f - 4f, 38f);
        // A clear image over the whole 38 unit row takes the presses, so the area beside the small
        // box works too; box and tick stay out of raycasts.
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        var box = UIKit.Sliced("Box", rt, UiGalleryArt.Box, Color.white);
        box.pixelsPerUnitMultiplier = 2f;
        box.raycastTarget = false;
        box.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(34f, 34f), new Vector2(0f, 0.5f));
        var tick = EUI.CreateImage("Tick", box.transform, UITheme.TextGood, UITheme.CheckGlyph);
        tick.rectTransform.Fill(2, 2, 2, 2);
        tick.raycastTarget = false;
        var label = UIKit.Label("Label", rt, text, TextStyle.Body, TextAnchor.MiddleLeft);
        label.fontSize = 18;
        label.rectTransform.Fill(44, 0, 0, 0);
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.colors = UIKit.ButtonColors;
        toggle.graphic = tick;
        // Comes after graphic is assigned, so the tick can follow the starting state, and sends no
        // change event.
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    // ------------------------------------------------------------ scroll list

    private static readonly string[] Units = ["Rifleman", "Sniper", "Grenadier", "Medic", "Flamer", "Engineer", "Scout", "Gunner", "Mortar", "Shotgunner"];
    /// <summary>
    /// Runs parallel to Units: the same index i % 10 picks the name and the icon of a row, so a new
    /// unit needs an entry in both.
    /// </summary>
    private static readonly string[] UnitIcons = ["icon_army", "icon_type_atk", "icon_armytype_aoe", "icon_heart", "icon_armytype_effect", "icon_factory", "icon_map", "icon_armytype_normal", "icon_armytype_aoe", "icon_shield"];

    private static void BuildList(RectTransform c, UiGalleryRefs refs)
    {
        Section(c, "ListTitle", "SCROLL LIST", 0f, "40 rows · drag, wheel");
        var view = UIKit.Sliced("Scroll", c, UITheme.CardSprite, new Color(0f, 0f, 0f, 0.25f));
        var vrt = view.rectTransform;
        vrt.anchorMin = Vector2.Zero;
        vrt.anchorMax = Vector2.One;
        vrt.offsetMin = Vector2.Zero;
        vrt.offsetMax = new Vector2(0f, -42f);
        var scroll = MakeScroll(view, out var content, vertical: true);
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // The right padding of 14 keeps the rows clear of the scroll track, which covers the strip
        // from 4 to 9 units off the right edge.
        v.padding = new RectOffset { left = 8, right = 14, top = 8, bottom = 8 };
        v.spacing = 6f;
        v.childControlWidth = true;
        // Heights are left to the rows themselves: 40 of 58, 39 gaps of 6 and 16 of padding come
        // to 2570.
        v.childControlHeight = false;
        v.childForceExpandWidth = true;
        v.childForceExpandHeight = false;
        for (int i = 0; i < 40; i++) ListRowItem(content, i);
        refs.list = scroll;
        // The track hangs on the view and not on the content, so it stays put while the rows move.
        Indicator(view.rectTransform, scroll);
    }

    private static void ListRowItem(RectTransform content, int i)
    {
        // The number is padded to two digits, giving Row01 to Row40. The first three rows stand
        // out with a warm card, a coloured badge and dark digits.
        var row = UIKit.Card("Row" + (i + 1).ToString("D2", CultureInfo.InvariantCulture), content, i < 3 ? new Color(1f, 0.8f, 0.3f, 0.10f) : UITheme.Card);
        // The list's layout group does not control heights, so the row gets its 58 here;
        // preferredHeight states the same figure and should be changed along with it.
        row.rectTransform.sizeDelta = new Vector2(0f, 58f);
        var le = row.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 58f;
        var badgeColor = i switch { 0 => UITheme.Gold, 1 => Color.FromHex("#B8C2CC"), 2 => Color.FromHex("#C77B3A"), _ => new Color(0f, 0f, 0f, 0.35f) };
        var badge = EUI.CreateImage("Rank", row.transform, badgeColor, UITheme.CircleSprite);
        badge.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(30f, 30f), new Vector2(0f, 0.5f));
        badge.raycastTarget = false;
        var num = UIKit.Label("Number", badge.transform, (i + 1).ToString(CultureInfo.InvariantCulture), TextStyle.Small, TextAnchor.MiddleCenter,
            i < 3 ? UITheme.TextDark : UITheme.TextBody);
        num.fontStyle = FontStyle.Bold;
        num.rectTransform.Stretch();
        var icon = UIKit.Icon("Icon", row.transform, UnitIcons[i % UnitIcons.Length], 40f);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(40f, 40f), new Vector2(0f, 0.5f));
        string unit = Units[i % Units.Length];
        // Ten rows share a numeral: i = 23 gives Units[3] and 23 / 10 + 1 = 3, hence "Medic III".
        var title = UIKit.Label("Title", row.transform, unit + " " + Roman(i / Units.Length + 1), TextStyle.Heading, TextAnchor.LowerLeft);
        title.fontSize = 17;
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 12;
        title.resizeTextMaxSize = 17;
        title.rectTransform.Fill(92, 29, 64, 5);
        // Sample figures that stay in range for 40 rows: the level falls by one every two rows,
        // from 20 to 1, and the kills lie between 10 and 99 (i = 3 gives 111 % 90 + 10 = 31).
        var cap = UIKit.Label("Caption", row.transform, $"Lv {20 - i / 2} · {(i * 37 % 90) + 10} kills", TextStyle.Small, TextAnchor.UpperLeft);
        cap.horizontalOverflow = HorizontalWrapMode.Overflow;
        cap.rectTransform.Fill(92, 4, 64, 31);
        var stars = UIKit.Icon("Star", row.transform, IconNames.Star, 20f);
        stars.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(20f, 20f), new Vector2(1f, 0.5f));
        // The product is worked out before the remainder, so the count runs 3, 2, 1 and starts
        // over.
        var score = UIKit.Label("Score", row.transform, (3 - i * 7 % 3).ToString(CultureInfo.InvariantCulture) + "×", TextStyle.Counter, TextAnchor.MiddleRight, UITheme.TextAccent);
        score.fontSize = 17;
        score.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(40f, 30f), new Vector2(1f, 0.5f));
    }

    /// <summary>
    /// Covers the four numerals that 40 rows need; any other number comes out in digits.
    /// </summary>
    private static string Roman(int n) => n switch { 1 => "I", 2 => "II", 3 => "III", 4 => "IV", _ => n.ToString(CultureInfo.InvariantCulture) };

    /// <summary>A clipped scroll view over <paramref name="view"/> with an empty content rectangle anchored at the top.</summary>
    private static ScrollRect MakeScroll(Image view, out RectTransform content, bool vertical) => UIKit.Scroll(view, out content, vertical);

    private static void Indicator(RectTransform view, ScrollRect scroll)
    {
        var track = EUI.CreateImage("ScrollTrack", view, new Color(0f, 0f, 0f, 0.3f), UITheme.PillSprite);
        track.type = Image.Type.Sliced;
        track.pixelsPerUnitMultiplier = UITheme.SpriteDensity * 6f;
        track.raycastTarget = false;
        var trt = track.rectTransform;
        trt.anchorMin = new Vector2(1f, 0f);
        trt.anchorMax = Vector2.One;
        trt.pivot = new Vector2(1f, 0.5f);
        // Offsets of −9 and −4 from the right edge make the track 5 wide, with 8 left free at each
        // end. The thumb gets no size here, since ScrollIndicator sets its anchors.
        trt.offsetMin = new Vector2(-9f, 8f);
        trt.offsetMax = new Vector2(-4f, -8f);
        var thumb = EUI.CreateImage("Thumb", trt, new Color(1f, 1f, 1f, 0.45f), UITheme.PillSprite);
        thumb.type = Image.Type.Sliced;
        thumb.pixelsPerUnitMultiplier = UITheme.SpriteDensity * 6f;
        thumb.raycastTarget = false;
        var bar = track.gameObject.AddComponent<ScrollIndicator>();
        bar.scroll = scroll;
        bar.thumb = thumb.rectTransform;
    }

    // ------------------------------------------------------------ grid and text

    private static void BuildGridAndText(RectTransform c, UiGalleryRefs refs)
    {
        // Fetched once, so the count in the title and the number of cells agree.
        var names = GridIcons();
        Section(c, "GridTitle", "ICON GRID", 0f, names.Count + " baked icons");
        var view = UIKit.Sliced("Scroll", c, UITheme.CardSprite, new Color(0f, 0f, 0f, 0.25f));
        // The window is 226 high and a row takes 66 with its gap, so three full rows and the top
        // of a fourth show before any scrolling.
        view.rectTransform.At(0f, 42f, Inner, 226f);
        var scroll = MakeScroll(view, out var content, vertical: true);
        var g = content.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(58f, 58f);
        g.spacing = new Vector2(8f, 8f);
        g.padding = new RectOffset { left = 8, right = 8, top = 8, bottom = 8 };
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 4;
        refs.gridCaption = Small(c, "GridCaption", "Tap an icon", 0f, 272f, Inner, 22f, TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextCaption);
        for (int i = 0; i < names.Count; i++)
        {
            // Declared inside the loop, so each cell's listener keeps its own name to write into
            // the caption under the grid.
            string n = names[i];
            var cell = UIKit.Sliced("Cell" + i.ToString("D3", CultureInfo.InvariantCulture), content, UITheme.CardSprite, UiGalleryArt.Rarity(i));
            var icon = UIKit.Icon("Icon", cell.transform, n, 46f);
            icon.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f));
            var b = cell.gameObject.AddComponent<Button>();
            b.targetGraphic = cell;
            b.colors = UIKit.ButtonColors;
            var caption = refs.gridCaption;
            b.onClick.AddListener(() => caption.text = n);
        }
        refs.grid = scroll;

        float y = 302f;
        Section(c, "TextTitle", "TEXT", y, "sizes · outline · shadow");
        y += 40f;
        Small(c, "Title", "Title 34", 0f, y, Inner, 40f, TextStyle.Title);
        Small(c, "Heading", "Heading 26", 0f, y + 40f, Inner, 32f, TextStyle.Heading);
        // Body, caption and small text share one line: their offsets and heights differ, but the
        // three boxes all end at y + 102. The body box spans the whole column, so its text must
        // stay short of the caption at 100.
        var body = Small(c, "Body", "Body 22 ·", 0f, y + 74f, Inner, 28f);
        body.horizontalOverflow = HorizontalWrapMode.Overflow;
        Small(c, "Caption", "Caption 17 ·", 100f, y + 78f, 120f, 24f, TextStyle.Caption);
        Small(c, "SmallText", "Small 15", 196f, y + 80f, 80f, 22f, TextStyle.Small);
        var outline = Small(c, "Outline", "OUTLINE", 0f, y + 108f, Inner / 2f, 44f, TextStyle.Title, TextAnchor.MiddleLeft, UITheme.TextAccent);
        outline.fontSize = 28;
        outline.outlineWidth = 2.5f;
        outline.outlineColor = Color.FromHex("#5A2A00");
        // The shadow is taken off so that the outline is seen by itself.
        outline.shadowOffset = Vector2.Zero;
        var shadow = Small(c, "Shadow", "SHADOW", Inner / 2f, y + 108f, Inner / 2f, 44f, TextStyle.Title, TextAnchor.MiddleRight, UITheme.TextTitle);
        shadow.fontSize = 28;
        shadow.shadowOffset = new Vector2(3f, -3f);
        shadow.shadowColor = new Color(0f, 0f, 0f, 0.8f);
    }

    /// <summary>Every picture of the sprite library, currencies and marks first.</summary>
    private static List<string> GridIcons()
    {
        var lib = SpriteLibManager.instance;
        // Without a library, or with an empty one, seven fixed names fill the grid, which is
        // enough for the tour's demo to click the sixth cell.
        if (lib is null || lib.dicSprite.Count == 0) return [IconNames.Gold, IconNames.Dollar, IconNames.Energy, IconNames.Star, "icon_lock", "icon_video", "icon_chest_normal"];
        // One cell per picture: aliases share a texture with the name they stand for.
        var seen = new HashSet<Texture2D>();
        var names = new List<string>();
        foreach (var s in lib.sprites)
        {
            // Add returns false for a texture already seen, so the first name in library order
            // stands for the picture. Sprites without a texture are left out.
            if (s.texture is null || !seen.Add(s.texture)) continue;
            names.Add(s.name);
        }
        return names;
    }

    // ------------------------------------------------------------ sliders, input, fills

    private static void BuildControls(RectTransform c, UiGalleryRefs refs)
    {
        Section(c, "SlidersTitle", "SLIDERS", 0f, "free · whole steps");
        refs.music = SliderRow(c, "Volume", "Music volume", 0f, 100f, 70f, 40f, v => v.ToString("0", CultureInfo.InvariantCulture) + "%");
        refs.speed = SliderRow(c, "Speed", "Battle speed", 1f, 3f, 2f, 104f, v => "×" + v.ToString("0", CultureInfo.InvariantCulture));
        refs.speed.wholeNumbers = true;

        // A slider row is 64 high (24 of text, 40 of slider), so the two at 40 and 104 end at 168.
        // The next sections follow at 178 and 290.
        float y = 178f;
        Section(c, "InputTitle", "NUMBER INPUT", y, "digits only");
        refs.troops = NumberField(c, y + 42f);

        y += 112f;
        Section(c, "FillsTitle", "FILLED IMAGES", y, "animated");
        BuildFills(c, y + 42f);
    }

    private static Slider SliderRow(RectTransform c, string name, string label, float min, float max, float value, float y, Func<float, string> format)
    {
        Small(c, name + "Label", label, 0f, y, Inner - 70f, 24f, TextStyle.Caption, TextAnchor.MiddleLeft, UITheme.TextBody);
        // Formatted once here because the listener below runs only on a change; both use the same
        // format, so a volume of 70 reads "70%" from the start.
        var valueText = Small(c, name + "Value", format(value), Inner - 70f, y, 70f, 24f, TextStyle.Counter, TextAnchor.MiddleRight, UITheme.TextAccent);
        valueText.fontSize = 18;
        var s = UIKit.Slider(name, c, min, max, value, Inner);
        s.rectTransform.At(0f, y + 24f, Inner, 40f);
        s.onValueChanged.AddListener(v => valueText.text = format(v));
        return s;
    }

    private static InputField NumberField(RectTransform c, float y)
    {
        var minus = UIKit.Button("btnMinus", c, "−", ButtonStyle.Secondary, new Vector2(48f, 48f), fontSize: 28);
        minus.rectTransform.At(0f, y, 48f, 48f);
        var back = UIKit.Sliced("Troops", c, UiGalleryArt.Box, Color.white);
        back.pixelsPerUnitMultiplier = 2f;
        // The row fills the 271 units with gaps of 8: minus from 0 to 48, the field from 56 to
        // 141, plus from 149 to 197 and MAX from 205 to 271.
        back.rectTransform.At(56f, y, Inner - 56f * 2f - 74f, 48f);
        var text = UIKit.Label("Text", back.transform, "", TextStyle.Counter, TextAnchor.MiddleCenter);
        text.rectTransform.Fill(10, 0, 10, 0);
        var hint = UIKit.Label("Placeholder", back.transform, "troops", TextStyle.Caption, TextAnchor.MiddleCenter);
        hint.rectTransform.Fill(10, 0, 10, 0);
        var field = back.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.contentType = InputField.ContentType.IntegerNumber;
        // Four characters match the upper bound of 9999 that Step and MAX use.
        field.characterLimit = 4;
        field.caretColor = UITheme.TextAccent;
        var plus = UIKit.Button("btnPlus", c, "+", ButtonStyle.Secondary, new Vector2(48f, 48f), fontSize: 28);
        plus.rectTransform.At(Inner - 48f - 74f, y, 48f, 48f);
        var max = UIKit.Button("btnMax", c, "MAX", ButtonStyle.Success, new Vector2(66f, 48f), fontSize: 17);
        max.rectTransform.At(Inner - 66f, y, 66f, 48f);
        field.SetTextWithoutNotify("120");
        void Step(int by)
        {
            // Text that is not a number, such as an empty field, counts as 0, and the result is
            // clamped: "120" and −10 give 110, "5" and −10 give 0, "9995" and 10 give 9999.
            int n = int.TryParse(field.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
            field.text = Math.Clamp(n + by, 0, 9999).ToString(CultureInfo.InvariantCulture);
        }
        minus.onClick.AddListener(() => Step(-10));
        plus.onClick.AddListener(() => Step(10));
        max.onClick.AddListener(() => field.text = "9999");
        return field;
    }

    private static void BuildFills(RectTransform c, float y)
    {
        // Gets its parts as they are built below and sets their fill amounts and texts from its
        // Update, so none are given here.
        var anim = c.gameObject.AddComponent<FillShowcase>();

        // Horizontal: a health bar with its number.
        var hpBack = UIKit.Sliced("HealthBack", c, UiGalleryArt.Bar, new Color(0f, 0f, 0f, 0.55f));
        hpBack.pixelsPerUnitMultiplier = 2f;
        hpBack.rectTransform.At(0f, y, Inner, 26f);
        hpBack.raycastTarget = false;
        var hp = EUI.CreateImage("Health", hpBack.transform, UITheme.Success, UiGalleryArt.Bar);
        hp.type = Image.Type.Filled;
        hp.fillMethod = Image.FillMethod.Horizontal;
        hp.rectTransform.Fill(2, 2, 2, 2);
        hp.raycastTarget = false;
        // Created after the fill, so the number is drawn on top of it.
        var hpText = UIKit.Label("HealthText", hpBack.transform, "", TextStyle.Counter, TextAnchor.MiddleCenter);
        hpText.fontSize = 15;
        hpText.outlineWidth = 1.2f;
        hpText.shadowOffset = Vector2.Zero;
        hpText.rectTransform.Stretch();
        anim.health = hp;
        anim.healthText = hpText;

        // The second row of fills starts 38 lower, with the gauge from 6 to 36, the dial from 50
        // to 154 and the wheel's area from 157 to 271.
        float row = y + 38f;
        const float size = 112f;
        // Vertical: an ammunition gauge.
        var tubeBack = EUI.CreateImage("AmmoBack", c, new Color(0f, 0f, 0f, 0.55f), UiGalleryArt.Tube);
        tubeBack.rectTransform.At(6f, row, 30f, size);
        tubeBack.raycastTarget = false;
        var tube = EUI.CreateImage("Ammo", tubeBack.transform, UITheme.Primary, UiGalleryArt.Tube);
        tube.type = Image.Type.Filled;
        tube.fillMethod = Image.FillMethod.Vertical;
        tube.rectTransform.Fill(3, 3, 3, 3);
        tube.raycastTarget = false;
        anim.ammo = tube;

        // Radial: a cool-down dial with its percentage.
        var dialBack = EUI.CreateImage("CooldownBack", c, new Color(0f, 0f, 0f, 0.5f), UiGalleryArt.Ring);
        dialBack.rectTransform.At(50f, row + 4f, size - 8f, size - 8f);
        dialBack.raycastTarget = false;
        var dial = EUI.CreateImage("Cooldown", dialBack.transform, UITheme.Info, UiGalleryArt.Ring);
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        dial.rectTransform.Stretch();
        dial.raycastTarget = false;
        var dialText = UIKit.Label("CooldownText", dialBack.transform, "", TextStyle.Counter, TextAnchor.MiddleCenter);
        dialText.fontSize = 20;
        dialText.rectTransform.Stretch();
        anim.cooldown = dial;
        anim.cooldownText = dialText;

        // A prize wheel that spins and eases to a stop.
        var wheelArea = UIKit.Rect("WheelArea", c).At(Inner - size - 2f, row - 4f, size + 2f, size + 10f);
        var wheel = EUI.CreateImage("Wheel", wheelArea, Color.white, UiGalleryArt.Wheel);
        // The pivot is the centre, so turning the rectangle spins the wheel about its hub; the
        // lift of half its size stands it on the bottom of the area.
        wheel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, size * 0.5f), new Vector2(size, size), new Vector2(0.5f, 0.5f));
        wheel.raycastTarget = false;
        var pointer = EUI.CreateImage("Pointer", wheelArea, Color.white, UiGalleryArt.Pointer);
        // A sibling of the wheel and not a child, so it does not turn with it, and made later, so
        // it is drawn over it. It starts 2 above the area's top and reaches 16 units down over the
        // wheel.
        pointer.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 2f), new Vector2(24f, 28f), new Vector2(0.5f, 1f));
        pointer.raycastTarget = false;
        anim.wheel = wheel.rectTransform;
    }
}

/// <summary>Sprite names the gallery uses from the icon set.</summary>
internal static class IconNames
{
    public const string Gold = Icons.IconCatalog.Gold;
    public const string Dollar = Icons.IconCatalog.Dollar;
    public const string Energy = Icons.IconCatalog.Energy;
    public const string Star = Icons.IconCatalog.StarFull;
}

/// <summary>Keeps the gallery's fills moving: a health bar draining and healing, a gauge, a dial and the wheel.</summary>
internal sealed class FillShowcase : Behaviour
{
    /// <summary>
    /// A part may be missing: Update tests them one by one and leaves out what is not there.
    /// </summary>
    public Image? health, ammo, cooldown;
    public Text? healthText, cooldownText;
    public RectTransform? wheel;

    /// <summary>
    /// Degrees, degrees per second and an unscaled time. nextSpin starts at 0, so the wheel is set
    /// spinning on the first Update that finds it.
    /// </summary>
    private float angle, speed, nextSpin;

    protected override void Update()
    {
        float t = Time.unscaledTime;
        if (health.IsAlive())
        {
            // Swings between 0.12 and 0.98, about seven seconds a round. Below 0.6 the bar turns
            // gold and below 0.35 it takes the danger colour; a sine of 0 gives 0.55, so gold and
            // "HP 550 / 1000".
            float hp = 0.55f + 0.43f * MathF.Sin(t * 0.9f);
            health.fillAmount = hp;
            health.color = hp < 0.35f ? UITheme.Danger : hp < 0.6f ? UITheme.Gold : UITheme.Success;
            if (healthText.IsAlive()) healthText.text = "HP " + MathF.Round(hp * 1000f).ToString("0", CultureInfo.InvariantCulture) + " / 1000";
        }
        // Empties in about 2.9 seconds and jumps back to full: at t = 2 it shows 1 − 0.7 = 0.3.
        if (ammo.IsAlive()) ammo.fillAmount = 1f - (t * 0.35f % 1f);
        if (cooldown.IsAlive())
        {
            // Fills in about 3.3 seconds and starts over. The percentage is rounded down, so 0.305
            // reads 30%.
            float f = t * 0.3f % 1f;
            cooldown.fillAmount = f;
            if (cooldownText.IsAlive()) cooldownText.text = MathF.Floor(f * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        }
        // The wheel comes last because a missing one ends the method.
        if (!wheel.IsAlive()) return;
        if (t >= nextSpin)
        {
            // The random extra of up to 360 varies where the wheel stops. From 540 to 900 degrees
            // per second it comes to rest after roughly 3.2 to 3.7 seconds, inside the 4.5 between
            // spins.
            speed = 540f + GameRandom.Range(0f, 360f);
            nextSpin = t + 4.5f;
        }
        float dt = Time.unscaledDeltaTime;
        angle -= speed * dt;
        // Two brakes work together: the loss in proportion to the speed gives the easing, and the
        // fixed 30 per second brings the wheel to a real stop. Max keeps it from running
        // backwards.
        speed = MathF.Max(0f, speed - speed * 0.9f * dt - 30f * dt);
        wheel.localRotation = Quat.Euler(0f, 0f, angle);
    }
}

/// <summary>A thin bar at the side of a scroll view that shows where the view is in its content.</summary>
internal sealed class ScrollIndicator : Behaviour
{
    public ScrollRect? scroll;
    public RectTransform? thumb;

    /// <summary>
    /// Runs after the frame's Update calls, so it follows scrolling done there. It only reads the
    /// scroll view and writes to nothing but the thumb.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!scroll.IsAlive() || !thumb.IsAlive() || scroll.content is not { } content) return;
        // The floor of 1 avoids a division by zero while the content has no height.
        float view = scroll.viewRect.rect.height, total = MathF.Max(1f, content.rect.height);
        // The thumb's length as a share of the track: a view of 500 over content of 2570 gives
        // about 0.19. The lower bound keeps it visible for very long content, and 1 caps it when
        // the content is shorter than the view.
        float share = Math.Clamp(view / total, 0.08f, 1f);
        // Clamped so that scrolling past either end leaves the thumb inside the track.
        float pos = Math.Clamp(scroll.verticalNormalizedPosition, 0f, 1f);
        // 1 is the top of the content.
        float top = (1f - pos) * (1f - share);
        // With a share of 0.25 and pos at 0.5, top is 0.375 and the thumb spans 0.375 to 0.625 of
        // the track. The zero offsets below make it fill exactly the span between its anchors.
        thumb.anchorMin = new Vector2(0f, 1f - top - share);
        thumb.anchorMax = new Vector2(1f, 1f - top);
        thumb.offsetMin = Vector2.Zero;
        thumb.offsetMax = Vector2.Zero;
    }
}
