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

    public static void Register() =>
        Resources.Register(ViewConfig.TemplatePath(ViewIndex.HomeView), Build);

    private static GameObject Build()
    {
        var v = UIKit.ViewShell<HomeView>(nameof(ViewIndex.HomeView), ViewIndex.HomeView);
        var root = v.transform;
        TopBar(v, root);
        Dock(v, root);
        PlayCard(v, root);
        return v.gameObject;
    }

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

    /// <summary>A square dock tile: icon over a caption, with a red notice dot at its corner.</summary>
    public static Button Tile(string name, Transform parent, string icon, string label, out GameObject notice)
    {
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

    private static GameObject Dot(string name, Transform parent, Color colour)
    {
        var dot = EUI.CreateImage(name, parent, colour, UITheme.CircleSprite);
        dot.raycastTarget = false;
        dot.rectTransform.Place(new Vector2(1f, 1f), new Vector2(4f, 4f), new Vector2(22f, 22f), new Vector2(0.5f, 0.5f));
        dot.rectTransform.anchoredPosition = new Vector2(-4f, -4f);
        var mark = UIKit.Label("Mark", dot.transform, "!", TextStyle.Counter, TextAnchor.MiddleCenter);
        mark.fontSize = 16;
        mark.rectTransform.Stretch();
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }
}
