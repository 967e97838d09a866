/*
 * Builds the army screen as two columns, with views that share a place stacked and switched by
 * activity. On the left the unit info panel covers the wall slots; on the right the equip strip
 * covers the top of the unit collection. Wall slots are created at once, while collection cells
 * and finished-upgrade cells come from factories stored on the dialog. Buttons call the dialog
 * directly or go through a cell, which holds the dialog as its parent. Overlays are created after
 * what they cover, so the order of the build calls matters.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.Core;
using Gravemarch.Game.UI.Formation;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Dialogs;

public static partial class HomeDialogTemplates
{
    /// <summary>The walls of the deck and their slot counts, as the base's walls stand.</summary>
    public static readonly (string wall, string label, int slots)[] DeckWalls =
    [
        ("WALL_001", "MAIN WALL", 5),
        ("WALL_002", "BUNKER", 2),
        ("WALL_003", "FREE WAY", 2),
    ];

    /// <summary>
    /// The columns must add up to the body width: 520 on the left, a gap of 20, then 644 from x
    /// 540, which ends at 1184.
    /// </summary>
    private const float LeftW = 520f;
    private const float RightX = 540f;
    private const float RightW = 644f;
    private const float BodyH = 571f;

    private static GameObject BuildArmy()
    {
        var s = Screen<ArmyDialog>("ARMY");
        var d = s.dialog;
        s.close!.onClick.AddListener(d.OnClose);
        MoneyPills(s.header, d.money);
        var body = s.body;

        // Deck: the walls' slots.
        var deck = CardAt("deck_Object", body, 0f, 0f, LeftW, BodyH);
        d.deck_Object = deck.gameObject;
        Caption(deck.transform, "Caption", "ON THE WALLS", 16f, 8f, 300f);
        ButtonAt("btnFormation", deck.transform, "FORMATION", ButtonStyle.Info, LeftW - 164f, 6f, 150f, 34f, d.OnEquipArmy, fontSize: 16);
        // Each wall group is 150 high on a step of 172, so the three start at 40, 212 and 384. The
        // last ends at 534, inside the 571 body; a fourth wall would not fit.
        float y = 40f;
        foreach (var (wall, label, slots) in DeckWalls)
        {
            var group = Box(wall, deck.transform, 14f, y, LeftW - 28f, 150f);
            LabelAt("Label", group, label, 2f, 0f, 300f, 26f, TextStyle.Heading, size: 19);
            // Slot numbers passed to the cell start at 1 while positions start at 0. Slots are 90
            // wide on a step of 98, so the fifth runs from 392 to 482 within the 492-wide group; a
            // sixth would overflow.
            for (int i = 0; i < slots; i++) d.deckItems.Add(DeckCell(group, d, wall, i + 1, i * 98f, 30f));
            y += 172f;
        }

        // Collection.
        var view = UIKit.Sliced("Collection", body, UITheme.CardSprite, new Color(0f, 0f, 0f, 0.25f));
        view.rectTransform.At(RightX, 0f, RightW, BodyH);
        d.collectionScroll = UIKit.Scroll(view, out var content);
        // CollectionCell places its children by fixed offsets for a 116 by 150 cell, so the two
        // must change together.
        Grid(content, new Vector2(116f, 150f), 5);
        d.collectionParent = content;
        // The lambda captures this dialog so that each cell made later can be given it as parent.
        d.makeCell = parent => CollectionCell(parent, d);

        // Equip strip over the collection: which unit is being placed.
        var equip = UIKit.Panel("equipObject", body);
        // Same corner and width as the collection but 150 high, so while active it covers the top
        // of the grid and leaves the rest in reach.
        equip.rectTransform.At(RightX, 0f, RightW, 150f);
        d.equipObject = equip.gameObject;
        var header = Box("Unit", equip.transform, 16f, 16f, 118f, 118f);
        var hcard = UIKit.Card("Card", header, UITheme.CardStrong);
        hcard.rectTransform.Stretch();
        hcard.raycastTarget = false;
        var info = header.gameObject.AddComponent<ResourcesShowArmyInfoDialog>();
        info.icon = IconAt("icon", header, "icon_army", 19f, 8f, 80f);
        info.level = LabelAt("level", header, "", 0f, 88f, 118f, 26f, TextStyle.Counter, TextAnchor.MiddleCenter, size: 18);
        info.powerlb = LabelAt("powerlb", header, "", 6f, 4f, 40f, 22f, TextStyle.Small, TextAnchor.MiddleLeft, UITheme.TextAccent);
        info.startGroup = Stars(header, 52f, 2f, 14f);
        d.resourcesShowArmyInfoDialog = info;
        // Parented to the strip and not to the unit box, because the name is 300 wide and sits to
        // the right of the 118-wide box; the info component still holds the reference.
        info.nameLB = LabelAt("nameLB", equip.transform, "", 152f, 24f, 300f, 36f, TextStyle.Heading);
        LabelAt("Hint", equip.transform, "Choose a slot on the walls for this unit.", 152f, 62f, 330f, 52f, TextStyle.Caption);
        ButtonAt("btnCancel", equip.transform, "CANCEL", ButtonStyle.Secondary, RightW - 196f, 43f, 170f, 64f, d.OnCloseEquip);
        equip.gameObject.SetActive(false);

        // Must come after the deck is built: the info panel takes the same rectangle and has to be
        // the later sibling to draw over it.
        BuildArmyInfo(body, d);

        // Upgrades that finished while the player was away.
        var (cover, card) = Popup(s.panel, "craftDoneObject", "UPGRADES FINISHED", 720f, 330f);
        d.craftDoneObject = cover;
        var list = Box("List", card, 30f, 80f, 660f, 140f);
        var h = list.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 14f;
        h.childAlignment = TextAnchor.MiddleCenter;
        d.craftDoneParent = list;
        d.makeCraftDoneCell = parent =>
        {
            var c = CellAt("Done", parent, 0f, 0f, 110f);
            // The horizontal group reads sizes from this element, so the position given to CellAt
            // does not matter. Five cells need 5 x 110 + 4 x 14 = 606 of the 660 width; six would
            // need 730.
            var le = c.gameObject.AddComponent<LayoutElement>();
            le.preferredWidth = 110f;
            le.preferredHeight = 110f;
            return c;
        };
        ButtonAt("btnOk", card, "OK", ButtonStyle.Success, 260f, 240f, 200f, 64f, d.OnHideCraftDone);
        return s.root;
    }

    /// <summary>
    /// Fills the left column's info panel and stores its parts on the dialog. The cost, timer and
    /// unlock blocks all start at (14, 388) and are alternatives: timer and unlock begin inactive,
    /// and so does the whole panel. The dialog must switch one off when it shows another, or they
    /// overlap.
    /// </summary>
    private static void BuildArmyInfo(RectTransform body, ArmyDialog d)
    {
        var info = CardAt("infoObject", body, 0f, 0f, LeftW, BodyH);
        d.infoObject = info.gameObject;
        var t = info.transform;
        ButtonAt("btnBack", t, "BACK", ButtonStyle.Secondary, 14f, 14f, 110f, 44f, d.OnCloseInfo, fontSize: 18);

        var well = CardAt("IconWell", t, 14f, 70f, 150f, 150f, UITheme.CardStrong);
        d.iconUnit = IconAt("iconUnit", well.transform, "icon_army", 11f, 11f, 128f);
        d.weaponUnit = IconAt("weaponUnit", t, "icon_army", LeftW - 124f, 14f, 110f);
        d.weaponUnit.color = new Color(1f, 1f, 1f, 0.9f);
        d.name_lb = LabelAt("name_lb", t, "", 180f, 70f, 220f, 40f, TextStyle.Heading);
        // Long names shrink to fit the 220 by 40 box, down to size 16 and never above the normal
        // heading size.
        d.name_lb.resizeTextForBestFit = true;
        d.name_lb.resizeTextMinSize = 16;
        d.name_lb.resizeTextMaxSize = UITheme.HeadingSize;
        d.level_lb = LabelAt("level_lb", t, "", 180f, 112f, 150f, 30f, TextStyle.Counter, color: UITheme.TextAccent);
        LabelAt("PowerCaption", t, "POWER", 180f, 148f, 80f, 28f, TextStyle.Small);
        d.wallPowerLB = LabelAt("wallPowerLB", t, "", 252f, 148f, 60f, 28f, TextStyle.Counter);
        for (int k = 0; k < 4; k++)
        {
            // Type values run from 1 to 4 while the array starts at 0, so army_types[0] holds the
            // mark for type value 1. The array must already have room for four entries.
            var mark = IconAt("type_" + (k + 1), t, IconCatalog.ArmyTypeIcon((Config.Army_Type)(k + 1)), 180f + k * 40f, 182f, 36f);
            d.army_types[k] = mark.gameObject;
        }

        // Stats.
        var stats = Box("info_object", t, 14f, 232f, LeftW - 28f, 150f);
        d.info_object = stats.gameObject;
        d.effectLB = LabelAt("effectLB", stats, "", 0f, 0f, LeftW - 28f, 34f, TextStyle.Caption);
        string[] captions = ["DAMAGE", "RANGE", "FIRE RATE", "CLIP"];
        var values = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // Integer division and remainder lay the four stats out two by two: i = 3 gives column
            // 1 and row 1, so x = 246 and y = 90.
            float x = (i % 2) * 246f, yy = 40f + (i / 2) * 50f;
            var cell = CardAt("Stat" + i, stats, x, yy, 238f, 44f, UITheme.CardStrong);
            LabelAt("Caption", cell.transform, captions[i], 12f, 0f, 110f, 44f, TextStyle.Small);
            values[i] = LabelAt("Value", cell.transform, "", 110f, 0f, 60f, 44f, TextStyle.Counter, size: 20);
        }
        // The values follow the order of the captions array, so reordering the captions means
        // changing these four assignments too.
        d.damageLB = values[0];
        d.damageLB.name = "damageLB";
        // Looks up the damage card by the name the loop gave it, so renaming "Stat" or moving
        // damage from first place breaks this line. Damage is the one stat here with a second
        // label beside its value.
        d.damageNextLB = LabelAt("damageNextLB", stats.Find("Stat0")!, "", 160f, 0f, 76f, 44f, TextStyle.Counter, color: new Color(0.35f, 0.85f, 0.4f, 1f), size: 18);
        d.rangeLB = values[1];
        d.rofLB = values[2];
        d.clipsize_LB = values[3];

        // Next upgrade's cost.
        var costs = Box("resourceParentGroup", t, 14f, 388f, 330f, 110f);
        d.resourceParentGroup = costs.gameObject;
        Caption(costs, "Caption", "UPGRADE COST", 0f, 0f, 200f);
        for (int i = 0; i < 4; i++) d.resourceItems.Add(CellAt("Cost" + i, costs, i * 84f, 28f, 76f));
        // A child of the panel and not of the cost box, so hiding the cost box leaves this button
        // showing; it has to be switched separately.
        d.btnUpgrade = ButtonAt("btnUpgrade", t, "UPGRADE", ButtonStyle.Success, LeftW - 186f, 420f, 172f, 64f, d.OnUpgrade);

        // Upgrade countdown.
        var timer = Box("timerObject", t, 14f, 388f, LeftW - 28f, 110f);
        d.timerObject = timer.gameObject;
        Caption(timer, "Caption", "UPGRADING", 0f, 0f, 200f);
        IconAt("Clock", timer, "icon_timer", 0f, 34f, 46f);
        d.timerIcon = Bar("timerIcon", timer, 56f, 44f, 250f, 26f, UITheme.Info);
        d.timeLb = LabelAt("timeLb", timer, "", 56f, 72f, 250f, 30f, TextStyle.Counter, TextAnchor.MiddleCenter);
        d.btnSkipAds = ButtonAt("btnSkipAds", timer, "SKIP", ButtonStyle.Gold, LeftW - 200f, 32f, 172f, 64f, d.OnSkipCraft, "icon_video");
        timer.gameObject.SetActive(false);

        // Unlock price.
        var unlock = Box("unlock_object", t, 14f, 388f, LeftW - 28f, 110f);
        d.unlock_object = unlock.gameObject;
        Caption(unlock, "Caption", "UNLOCK PRICE", 0f, 0f, 200f);
        var priceWell = CardAt("Price", unlock, 0f, 30f, 200f, 64f, UITheme.CardStrong);
        d.typeUnlockIcon = IconAt("typeUnlockIcon", priceWell.transform, "icon_gold", 10f, 8f, 48f);
        d.costUnlock_lb = LabelAt("costUnlock_lb", priceWell.transform, "", 66f, 0f, 124f, 64f, TextStyle.Counter, size: 28);
        d.btnUnlock = ButtonAt("btnUnlock", unlock, "UNLOCK", ButtonStyle.Primary, LeftW - 200f, 30f, 172f, 64f, d.OnUnlock);
        unlock.gameObject.SetActive(false);
        info.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes one unit card for the collection grid. Tapping the card calls the cell's
    /// ShowInfoButton and then plays the click sound, while the buttons on top act through the
    /// cell. Sibling order sets the layers: unit art first, then the lock cover, then the buttons.
    /// </summary>
    private static ResourcesShowArmyDialog CollectionCell(Transform parent, ArmyDialog d)
    {
        var bg = UIKit.Card("Cell", parent, UITheme.CardStrong);
        var cell = bg.gameObject.AddComponent<ResourcesShowArmyDialog>();
        var tap = bg.gameObject.AddComponent<Button>();
        tap.targetGraphic = bg;
        tap.colors = UIKit.ButtonColors;
        tap.onClick.AddListener(cell.ShowInfoButton);
        tap.onClick.AddListener(UISoundHook.ButtonClick);
        var t = bg.transform;
        cell.icon = IconAt("icon", t, "icon_army", 18f, 18f, 80f);
        cell.powerlb = LabelAt("powerlb", t, "", 6f, 2f, 40f, 22f, TextStyle.Small, TextAnchor.MiddleLeft, UITheme.TextAccent);
        cell.startGroup = Stars(t, 46f, 4f, 14f);
        var info = Box("info_object", t, 0f, 96f, 116f, 54f);
        cell.info_object = info.gameObject;
        // Sits on the card and not in the info box, so the name stays when info_object is hidden,
        // while the level and unlock badge go with it.
        cell.nameLB = LabelAt("nameLB", t, "", 4f, 96f, 108f, 26f, TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextBody);
        cell.nameLB.resizeTextForBestFit = true;
        cell.nameLB.resizeTextMinSize = 10;
        cell.nameLB.resizeTextMaxSize = UITheme.SmallSize;
        cell.level = LabelAt("level", info, "", 0f, 26f, 116f, 26f, TextStyle.Counter, TextAnchor.MiddleCenter, size: 18);
        cell.noticeUnlock = Badge("noticeUnlock", info, "UNLOCK", UITheme.Info, 18f, 28f, 80f);
        cell.noticeObject = NoticeDot(t, 90f, 4f);

        var lockCover = UIKit.Sliced("lock_object", t, UITheme.CardSprite, new Color(0f, 0f, 0f, 0.62f));
        lockCover.rectTransform.Stretch();
        // The cover lets pointer hits through, so a locked card can still be tapped.
        lockCover.raycastTarget = false;
        IconAt("Lock", lockCover.transform, "icon_lock", 36f, 36f, 44f);
        cell.unlockLB = LabelAt("unlockLB", lockCover.transform, "", 0f, 112f, 116f, 30f, TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextTitle);
        cell.lock_object = lockCover.gameObject;

        cell.btnInfo = ButtonAt("btnInfo", t, "INFO", ButtonStyle.Info, 8f, 30f, 100f, 44f, cell.OnInfo, fontSize: 18);
        cell.btnEquip = ButtonAt("btnEquip", t, "PLACE", ButtonStyle.Success, 8f, 80f, 100f, 44f, cell.OnEquip, fontSize: 18);
        // Overlaps both INFO (30 to 74) and PLACE (80 to 124) at 54 to 98, so it stands in for
        // them and is not shown beside them. It calls the same handler as INFO.
        cell.btnUnclock = ButtonAt("btnUnclock", t, "VIEW", ButtonStyle.Primary, 8f, 54f, 100f, 44f, cell.OnInfo, fontSize: 18);
        // Comes after the button and info references are assigned, but before parent is set, so
        // CloseInfoButton cannot count on having the dialog.
        cell.CloseInfoButton();
        cell.parent = d;
        return cell;
    }

    /// <summary>
    /// Makes one wall slot, identified by its wall id and an index from 1. The slot starts out
    /// empty: the info box is inactive, the empty box is left active, and the three action buttons
    /// are hidden until the cell shows them.
    /// </summary>
    private static ResourcesShowArmyDeckDialog DeckCell(Transform parent, ArmyDialog d, string wall, int index, float x, float y)
    {
        var bg = UIKit.Card("Slot_" + index, parent, UITheme.CardStrong);
        bg.rectTransform.At(x, y, 90f, 116f);
        var cell = bg.gameObject.AddComponent<ResourcesShowArmyDeckDialog>();
        cell.parent = d;
        cell.wall_id = wall;
        cell.index = index;
        var t = bg.transform;
        // The tap area is its own object: placing a unit hides it so the slot takes only "here".
        var hit = EUI.CreateImage("btn_showInfo", t, Color.clear);
        hit.rectTransform.Stretch();
        var show = hit.gameObject.AddComponent<Button>();
        // The tap image is fully transparent, so the press tint goes to the visible card behind it
        // instead.
        show.targetGraphic = bg;
        show.colors = UIKit.ButtonColors;
        show.onClick.AddListener(cell.OnShowInfo);
        cell.btn_showInfo = show;

        var info = Box("info_object", t, 0f, 0f, 90f, 116f);
        cell.info_object = info.gameObject;
        cell.icon = IconAt("icon", info, "icon_army", 13f, 16f, 64f);
        cell.powerlb = LabelAt("powerlb", info, "", 4f, 0f, 30f, 18f, TextStyle.Small, TextAnchor.MiddleLeft, UITheme.TextAccent);
        cell.startGroup = Stars(info, 30f, 2f, 12f);
        cell.level = LabelAt("level", info, "", 0f, 84f, 90f, 28f, TextStyle.Counter, TextAnchor.MiddleCenter, size: 17);
        cell.noticeObject = NoticeDot(info, 66f, 16f);

        var empty = Box("empty_object", t, 0f, 0f, 90f, 116f);
        cell.empty_object = empty.gameObject;
        var plus = IconAt("Plus", empty, "icon_plus", 27f, 26f, 36f);
        plus.color = new Color(1f, 1f, 1f, 0.25f);
        LabelAt("Slot", empty, "SLOT " + HomeScreensNumber(index), 0f, 76f, 90f, 26f, TextStyle.Small, TextAnchor.MiddleCenter);

        // INFO and OFF fill 10 to 54 and 62 to 106, and HERE at 36 to 80 overlaps both, so HERE
        // must be shown without the other two. Being later siblings than the tap area, the buttons
        // receive their own clicks.
        cell.btn_info = ButtonAt("btn_info", t, "INFO", ButtonStyle.Info, 5f, 10f, 80f, 44f, cell.OnInfo, fontSize: 17);
        cell.btn_remove = ButtonAt("btn_remove", t, "OFF", ButtonStyle.Danger, 5f, 62f, 80f, 44f, cell.OnRemovArmy, fontSize: 17);
        cell.btn_select = ButtonAt("btn_select", t, "HERE", ButtonStyle.Success, 5f, 36f, 80f, 44f, cell.OnSelect, fontSize: 17);
        cell.btn_info.gameObject.SetActive(false);
        cell.btn_remove.gameObject.SetActive(false);
        cell.btn_select.gameObject.SetActive(false);
        info.gameObject.SetActive(false);
        return cell;
    }

    private static string HomeScreensNumber(int n) => HomeScreens.Number(n);
}
