/*
 * Builds the home view's object tree in code and stores on a HomeView the labels, buttons and
 * objects it will need later. Register hands Build to Resources, and Build makes the shell, then
 * runs one method per region, each hanging its objects on the same root. That call order is also
 * the drawing order, so the map made first lies beneath the counters, dock and stage card. Click
 * handlers are methods of that same HomeView instance. Tile, IconButton and Dot make the shared
 * widgets, while Marker is passed as a factory to the map component.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Views;

/// <summary>
/// The home view over the base: counters along the top, the stage card and Play at the bottom
/// right, and a dock of the management screens along the bottom.
/// </summary>
public static class HomeViewTemplate
{
    public const float TileSize = 92f;
    public const float TileGap = 8f;

    /// <summary>
    /// Passes Build as a delegate, so registering creates no objects; they appear only when the
    /// delegate is called.
    /// </summary>
    public static void Register() =>
        Resources.Register(ViewConfig.TemplatePath(ViewIndex.HomeView), Build);

    /// <summary>
    /// MiniMapOverlay has to stay first: siblings added later draw on top, so moved to the end its
    /// markers would cover the dock and the Play card.
    /// </summary>
    private static GameObject Build()
    {
        var v = UIKit.ViewShell<HomeView>(nameof(ViewIndex.HomeView), ViewIndex.HomeView);
        var root = v.transform;
        MiniMapOverlay(v, root);
        TopBar(v, root);
        Dock(v, root);
        PlayCard(v, root);
        return v.gameObject;
    }

    /// <summary>
    /// Everything is measured from the top-left corner. The pills are 200 wide and start at 118,
    /// 346 and 574, a step of 228 that leaves 28 between them, so widening one means shifting those
    /// to its right. Of each pill only the value label is kept on the view.
    /// </summary>
    private static void TopBar(HomeView v, Transform root)
    {
        var setting = IconButton("btnSetting", root, "icon_settings", 64f);
        setting.rectTransform.Place(new Vector2(0f, 1f), new Vector2(18f, -16f), new Vector2(64f, 64f), new Vector2(0f, 1f));
        setting.onClick.AddListener(v.OnSetting);

        var gold = UIKit.Pill("Gold", root, "GOLD", "0", width: 200f);
        gold.root.Place(new Vector2(0f, 1f), new Vector2(118f, -25f), gold.root.sizeDelta, new Vector2(0f, 1f));
        v.goldLB = gold.value;
        var dollar = UIKit.Pill("Dollar", root, "DOLLAR", "0", width: 200f);
        dollar.root.Place(new Vector2(0f, 1f), new Vector2(346f, -25f), dollar.root.sizeDelta, new Vector2(0f, 1f));
        v.dollarLB = dollar.value;
        var energy = UIKit.Pill("Energy", root, "icon_energy", "0/0", width: 200f);
        energy.root.Place(new Vector2(0f, 1f), new Vector2(574f, -25f), energy.root.sizeDelta, new Vector2(0f, 1f));
        v.energyLB = energy.value;

        // A child of the energy pill, so it moves with it; its centre hangs 30 below the pill's
        // bottom edge.
        var timer = UIKit.Sliced("energyTimeObject", energy.root, UITheme.PillSprite, new Color(0f, 0f, 0f, 0.62f));
        timer.raycastTarget = false;
        timer.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(14f, -30f), new Vector2(132f, 30f), new Vector2(0.5f, 0.5f));
        var clock = UIKit.Icon("Icon", timer.transform, "icon_timer", 24f);
        clock.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(24f, 24f), new Vector2(0f, 0.5f));
        v.energyTimeLB = UIKit.Label("energyTimeLB", timer.transform, "", TextStyle.Caption, TextAnchor.MiddleCenter, UITheme.TextBody);
        v.energyTimeLB.rectTransform.Fill(30f, 0f, 8f, 0f);
        v.energyTimeObject = timer.gameObject;
        timer.gameObject.SetActive(false);
    }

    /// <summary>
    /// One row per dock tile, in left-to-right order. The name is also the key of the switch in
    /// Dock, so renaming a row without its case sends the tile to the default handler.
    /// </summary>
    private static readonly (string name, string icon, string label)[] DockTiles =
    [
        ("btnArmCap", "icon_army", "ARMY"),
        ("btnItem", "icon_item", "ITEMS"),
        ("btnTactical", "icon_shield", "FORMATION"),
        ("btnFactory", "icon_factory", "FACTORY"),
        ("btnHouse", "icon_house", "HOUSES"),
        ("btnMainHouse", "icon_gift", "BASE"),
        ("btnStore", "icon_store", "STORE"),
        ("btnChest", "icon_chest_normal", "CHESTS"),
        ("btnArchivement", "icon_achievement", "AWARDS"),
        ("btnDailyQuest", "icon_check", "QUESTS"),
    ];

    /// <summary>
    /// Width and positions follow from the number of rows: ten tiles give 10 * (92 + 8) + 8 = 1008,
    /// with tile 0 starting at 8 and tile 9 at 908. From its left offset of 14 the dock ends at
    /// 1022. On a view 1280 wide the stage card begins at 1030, so an eleventh tile would run under
    /// it.
    /// </summary>
    private static void Dock(HomeView v, Transform root)
    {
        var dock = UIKit.Sliced("Dock", root, UITheme.CardSprite, new Color(0.03f, 0.04f, 0.06f, 0.62f));
        dock.raycastTarget = false;
        float width = DockTiles.Length * (TileSize + TileGap) + TileGap;
        dock.rectTransform.Place(new Vector2(0f, 0f), new Vector2(14f, 14f), new Vector2(width, TileSize + 2 * TileGap), Vector2.Zero);
        for (int i = 0; i < DockTiles.Length; i++)
        {
            var (name, icon, label) = DockTiles[i];
            var b = Tile(name, dock.transform, icon, label, out var notice);
            b.rectTransform.Place(Vector2.Zero, new Vector2(TileGap + i * (TileSize + TileGap), TileGap), new Vector2(TileSize, TileSize), Vector2.Zero);
            // Pairs each tile with its handler and, for some, stores the notice dot on the view.
            // The other dots are not kept and stay hidden as Dot made them. The default case
            // serves btnDailyQuest, so a new row needs its own case or it will call OnDailyQuest.
            switch (name)
            {
                case "btnArmCap": b.onClick.AddListener(v.OnArmCap); v.notice_Army = notice; break;
                case "btnItem": b.onClick.AddListener(v.OnItem); v.notice_Item = notice; break;
                case "btnTactical": b.onClick.AddListener(v.OnTactical); break;
                case "btnFactory": b.onClick.AddListener(v.OnFactory); v.notice_Factory = notice; break;
                case "btnHouse": b.onClick.AddListener(v.OnHouse); break;
                case "btnMainHouse": b.onClick.AddListener(v.OnMainHouse); break;
                case "btnStore": b.onClick.AddListener(v.OnStore); v.notice_Store = notice; break;
                case "btnChest": b.onClick.AddListener(v.OnChest); v.notice_Box = notice; break;
                case "btnArchivement": b.onClick.AddListener(v.OnArchivement); v.notice_Achie = notice; break;
                default: b.onClick.AddListener(v.OnDailyQuest); break;
            }
        }
    }

    /// <summary>
    /// Labels, map button and lock chip are measured from the card's top, Play from its bottom. The
    /// lock chip spans 88 to 122 below the top edge and Play's top is at 224 - 14 - 88 = 122, so
    /// they just touch and neither can grow without moving the other.
    /// </summary>
    private static void PlayCard(HomeView v, Transform root)
    {
        var card = UIKit.Sliced("StageCard", root, UITheme.PanelSprite, new Color(1f, 1f, 1f, 0.9f));
        card.raycastTarget = false;
        var crt = card.rectTransform;
        crt.Place(new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(236f, 224f), new Vector2(1f, 0f));

        v.stageLB = UIKit.Label("stageLB", card.transform, "STAGE 1", TextStyle.Title, TextAnchor.MiddleCenter);
        v.stageLB.resizeTextForBestFit = true;
        v.stageLB.resizeTextMinSize = 18;
        v.stageLB.resizeTextMaxSize = 32;
        // Both labels start at 66, clear of the map button, which covers 12 to 62.
        v.stageLB.rectTransform.Place(new Vector2(0f, 1f), new Vector2(66f, -12f), new Vector2(158f, 40f), new Vector2(0f, 1f));
        v.locationLB = UIKit.Label("locationLB", card.transform, "MAP  1", TextStyle.Body, TextAnchor.MiddleCenter, UITheme.TextCaption);
        v.locationLB.fontStyle = FontStyle.Bold;
        v.locationLB.rectTransform.Place(new Vector2(0f, 1f), new Vector2(66f, -54f), new Vector2(158f, 28f), new Vector2(0f, 1f));
        RichTextLabel.Attach(v.locationLB);

        var map = IconButton("btnFight", card.transform, "icon_map", 50f);
        map.rectTransform.Place(new Vector2(0f, 1f), new Vector2(12f, -18f), new Vector2(50f, 50f), new Vector2(0f, 1f));
        map.onClick.AddListener(v.OnFight);
        var reward = Dot("chapterRewward", map.transform, UITheme.Gold);
        v.chapterRewward = reward;

        var lockChip = UIKit.Sliced("lockFightObject", card.transform, UITheme.PillSprite, new Color(0.55f, 0.12f, 0.1f, 0.9f));
        lockChip.raycastTarget = false;
        lockChip.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -88f), new Vector2(170f, 34f), new Vector2(0.5f, 1f));
        var lockIcon = UIKit.Icon("Icon", lockChip.transform, "icon_lock", 26f);
        lockIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(26f, 26f), new Vector2(0f, 0.5f));
        var star = UIKit.Icon("Star", lockChip.transform, "icon_star", 24f);
        star.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(24f, 24f), new Vector2(1f, 0.5f));
        v.starNeedLB = UIKit.Label("starNeedLB", lockChip.transform, "0/0", TextStyle.Counter, TextAnchor.MiddleCenter);
        v.starNeedLB.fontSize = 20;
        v.starNeedLB.rectTransform.Fill(36f, 0f, 36f, 0f);
        v.lockFightObject = lockChip.gameObject;
        lockChip.gameObject.SetActive(false);

        var play = UIKit.Button("btnPlay", card.transform, "PLAY", ButtonStyle.Primary, new Vector2(212f, 88f), fontSize: 38);
        play.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(212f, 88f), new Vector2(0.5f, 0f));
        play.onClick.AddListener(v.OnPlay);
        v.btnPlay = play;
    }

    /// <summary>The stage markers over the road of flags, under everything else of the view.</summary>
    private static void MiniMapOverlay(HomeView v, Transform root)
    {
        var overlay = UIKit.Rect("MiniMap", root);
        overlay.Stretch();
        // A child of the root, not of the overlay, so it draws above the markers and can be shown
        // or hidden apart from them.
        var busy = UIKit.Sliced("effectShow", root, UITheme.PillSprite, new Color(0f, 0f, 0f, 0.55f));
        busy.raycastTarget = false;
        busy.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(220f, 36f), new Vector2(0.5f, 1f));
        var busyText = UIKit.Label("Text", busy.transform, "Scouting the road...", TextStyle.Caption, TextAnchor.MiddleCenter, UITheme.TextBody);
        busyText.rectTransform.Stretch();
        busy.gameObject.SetActive(false);
        // The overlay is off while its component is added and comes back on only after the five
        // fields are set, so whatever the component runs on activation finds them filled.
        overlay.gameObject.SetActive(false);
        var ui = overlay.gameObject.AddComponent<MiniMapChapterUI>();
        ui.parentStage = overlay;
        ui.homeView = v;
        ui.effectShow = busy.gameObject;
        // Passes the method, not a finished marker, so the component can call it for each marker
        // it needs.
        ui.markerTemplate = Marker;
        ui.markerCount = 10;
        overlay.gameObject.SetActive(true);
    }

    /// <summary>A round stage marker: the number, three stars under it, a ring for the next stage and a lock when out of reach.</summary>
    private static MiniMapStageUI Marker(Transform parent)
    {
        // Child order decides what covers what: the glow is made before the disc and lies behind
        // it, while the dim layer comes after the disc and number, and the lock icon after that,
        // so the lock stays bright over a darkened marker.
        var go = EUI.CreateUIObject("Stage", parent);
        var rt = go.AsRect();
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58f, 58f));
        var m = go.AddComponent<MiniMapStageUI>();
        m.rectTrans = rt;
        var glow = EUI.CreateImage("currentHilight", go.transform, new Color(1f, 0.62f, 0.2f, 0.9f), UITheme.GlowSprite);
        glow.raycastTarget = false;
        glow.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        m.currentHilight = glow.gameObject;
        var disc = EUI.CreateImage("Disc", go.transform, new Color(0.1f, 0.12f, 0.16f, 0.92f), UITheme.CircleSprite);
        disc.rectTransform.Stretch();
        var ring = EUI.CreateImage("normal", go.transform, new Color(1f, 1f, 1f, 0.35f), UITheme.CircleSprite);
        ring.raycastTarget = false;
        // Negative insets push the ring 3 past each side, making it 64 across against the disc's
        // 58. As first sibling it lies behind the disc, so only its rim shows around it.
        ring.rectTransform.Fill(-3f, -3f, -3f, -3f);
        ring.transform.SetAsFirstSibling();
        m.normal = ring.gameObject;
        var b = go.AddComponent<Button>();
        b.colors = UIKit.ButtonColors;
        b.targetGraphic = disc;
        // Listeners run in the order they are added, so the click sound comes before OnFight.
        b.onClick.AddListener(UISoundHook.ButtonClick);
        b.onClick.AddListener(m.OnFight);
        m.btnPlay = b;
        m.number = UIKit.Label("number", go.transform, "", TextStyle.Counter, TextAnchor.MiddleCenter);
        m.number.fontSize = 24;
        m.number.rectTransform.Stretch();
        var boss = UIKit.Icon("bossObject", go.transform, "icon_skull", 30f);
        boss.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 18f), new Vector2(30f, 30f), new Vector2(0.5f, 0.5f));
        m.bossObject = boss.gameObject;
        m.imageStage = UIKit.Icon("imageStage", go.transform, "Noimage", 34f);
        m.imageStage.rectTransform.Place(new Vector2(1f, 1f), new Vector2(8f, 8f), new Vector2(34f, 34f), new Vector2(1f, 1f));
        var stars = UIKit.Rect("starGroup", go.transform);
        stars.Place(new Vector2(0.5f, 0f), new Vector2(0f, -14f), new Vector2(60f, 20f), new Vector2(0.5f, 0.5f));
        m.starGroup = stars.gameObject;
        // Each star is a pair at one spot: a dark back and a bright star. Only the bright ones go
        // into stars, left to right, so switching one off leaves its dark shape. For i of 0, 1 and
        // 2 the x offsets are -19, 0 and 19, and the middle one hangs 3 lower.
        for (int i = 0; i < 3; i++)
        {
            var back = UIKit.Icon("StarBack_" + i, stars, "icon_star", 18f);
            back.color = new Color(0f, 0f, 0f, 0.55f);
            back.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 19f, i == 1 ? -3f : 0f), new Vector2(18f, 18f));
            var star = UIKit.Icon("Star_" + i, stars, "icon_star", 18f);
            star.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 19f, i == 1 ? -3f : 0f), new Vector2(18f, 18f));
            m.stars.Add(star.gameObject);
        }
        var dim = EUI.CreateImage("lockBGObject", go.transform, new Color(0.02f, 0.02f, 0.04f, 0.6f), UITheme.CircleSprite);
        // Ignores the pointer, so it does not take clicks away from the disc under it.
        dim.raycastTarget = false;
        dim.rectTransform.Stretch();
        m.lockBGObject = dim.gameObject;
        var lockIcon = UIKit.Icon("lockObject", go.transform, "icon_lock", 26f);
        lockIcon.rectTransform.Place(new Vector2(1f, 0f), new Vector2(4f, -2f), new Vector2(26f, 26f), new Vector2(1f, 0f));
        m.lockObject = lockIcon.gameObject;
        go.SetActive(false);
        return m;
    }

    /// <summary>A square dock tile: icon over a caption, with a red notice dot at its corner.</summary>
    public static Button Tile(string name, Transform parent, string icon, string label, out GameObject notice)
    {
        // Wires only the click sound; the caller adds the action, places the tile and keeps or
        // drops the hidden notice dot.
        var go = EUI.CreateUIObject(name, parent);
        go.AsRect().sizeDelta = new Vector2(TileSize, TileSize);
        var img = go.AddComponent<Image>();
        img.sprite = UITheme.CardSprite;
        img.type = Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = UITheme.SpriteDensity;
        img.color = new Color(0.22f, 0.27f, 0.34f, 0.92f);
        var b = go.AddComponent<Button>();
        b.colors = UIKit.ButtonColors;
        b.targetGraphic = img;
        b.onClick.AddListener(UISoundHook.ButtonClick);
        var ic = UIKit.Icon("Icon", go.transform, icon, 52f);
        ic.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(52f, 52f), new Vector2(0.5f, 1f));
        var text = UIKit.Label("Text", go.transform, label, TextStyle.Small, TextAnchor.LowerCenter, UITheme.TextTitle);
        text.fontStyle = FontStyle.Bold;
        text.fontSize = 14;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.rectTransform.Fill(2f, 7f, 2f, 0f);
        notice = Dot("Notice", go.transform, UITheme.Danger);
        return b;
    }

    /// <summary>A round button holding an icon.</summary>
    private static Button IconButton(string name, Transform parent, string icon, float size)
    {
        // Sets the size but not the position, so the caller must Place the button and add its
        // action. The icon is 0.66 of the button, for example 33 on the map button of 50.
        var go = EUI.CreateUIObject(name, parent);
        go.AsRect().sizeDelta = new Vector2(size, size);
        var img = go.AddComponent<Image>();
        img.sprite = UITheme.CircleSprite;
        img.color = new Color(0.16f, 0.2f, 0.26f, 0.92f);
        var b = go.AddComponent<Button>();
        b.colors = UIKit.ButtonColors;
        b.targetGraphic = img;
        b.onClick.AddListener(UISoundHook.ButtonClick);
        var ic = UIKit.Icon("Icon", go.transform, icon, size * 0.66f);
        ic.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.66f, size * 0.66f));
        return b;
    }

    /// <summary>
    /// The badge starts hidden until its holder activates it, and its disc ignores the pointer so
    /// that it does not block the button beneath.
    /// </summary>
    private static GameObject Dot(string name, Transform parent, Color colour)
    {
        var dot = EUI.CreateImage(name, parent, colour, UITheme.CircleSprite);
        dot.raycastTarget = false;
        dot.rectTransform.Place(new Vector2(1f, 1f), new Vector2(4f, 4f), new Vector2(22f, 22f), new Vector2(0.5f, 0.5f));
        // This offset replaces the one given to Place. The dot's centre ends 4 in from the
        // parent's top-right corner on both axes, so with a radius of 11 it sticks out 7 past each
        // edge.
        dot.rectTransform.anchoredPosition = new Vector2(-4f, -4f);
        var mark = UIKit.Label("Mark", dot.transform, "!", TextStyle.Counter, TextAnchor.MiddleCenter);
        mark.fontSize = 16;
        mark.rectTransform.Stretch();
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }
}
