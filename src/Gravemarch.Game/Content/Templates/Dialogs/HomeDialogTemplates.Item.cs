/*
 * Builds the item screen: filter buttons above a scrolling grid on one side, and details of the
 * selected item on the other, with areas for its stats, craft cost, craft timer and unlock price.
 * BuildItem wires these parts into ItemDialog and gives it two delegates, makeCell for grid cells
 * and makeCraftDoneCell for the popup of finished crafts. ItemCell builds a grid cell that passes
 * its taps to its own OnClick and keeps a reference to the dialog. Several areas overlap on
 * purpose, so the dialog and cells must switch them on and off to match the item's state.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Content.Templates.Dialogs;

public static partial class HomeDialogTemplates
{
    private static GameObject BuildItem()
    {
        var s = Screen<ItemDialog>("ITEMS");
        var d = s.dialog;
        s.close!.onClick.AddListener(d.OnClose);
        MoneyPills(s.header, d.money);
        var body = s.body;

        // Buttons are 152 wide at a step of 164, so the four of them end at 644.
        var filters = Box("Filters", body, 0f, 0f, RightW, 52f);
        d.btnAll = ButtonAt("btnAll", filters, "ALL", ButtonStyle.Secondary, 0f, 0f, 152f, 50f, d.OnAll, fontSize: 20);
        d.btnAtk = ButtonAt("btnAtk", filters, "FIGHTERS", ButtonStyle.Secondary, 164f, 0f, 152f, 50f, d.OnAtk, fontSize: 20);
        d.btnTrap = ButtonAt("btnTrap", filters, "TRAPS", ButtonStyle.Secondary, 328f, 0f, 152f, 50f, d.OnTrap, fontSize: 20);
        d.btnSupport = ButtonAt("btnSupport", filters, "SUPPORT", ButtonStyle.Secondary, 492f, 0f, 152f, 50f, d.OnSupport, fontSize: 20);
        // The pressed filter reads as selected: disabled and in the accent colour.
        foreach (var b in new[] { d.btnAll, d.btnAtk, d.btnTrap, d.btnSupport }) FilterLook(b);

        var view = UIKit.Sliced("List", body, UITheme.CardSprite, new Color(0f, 0f, 0f, 0.25f));
        view.rectTransform.At(0f, 62f, RightW, BodyH - 62f);
        // Scroll hands back the inner content rectangle, and cells must go under that one and not
        // under the view, or they would not scroll.
        d.scrollbar = UIKit.Scroll(view, out var content);
        // Five columns with the default gap and padding need 5 x 116 + 4 x 10 + 20 = 640 of width.
        Grid(content, new Vector2(116f, 150f), 5);
        d.itemParent = content;
        d.makeCell = parent => ItemCell(parent, d);

        var info = CardAt("Info", body, RightW + 20f, 0f, LeftW, BodyH);
        var t = info.transform;
        const float W = LeftW;
        d.name_LB = LabelAt("name_LB", t, "", 16f, 10f, W - 150f, 44f, TextStyle.Heading);
        // The three type icons lie on the same spot, so one at most should be active. Index k
        // stands for the ItemType value k + 1, and item_types must already have three entries.
        for (int k = 0; k < 3; k++)
            d.item_types[k] = IconAt("type_" + (k + 1), t, IconCatalog.ItemTypeIcon((ItemType)(k + 1)), W - 56f, 12f, 40f).gameObject;
        var well = CardAt("IconWell", t, 16f, 62f, 150f, 150f, UITheme.CardStrong);
        d.weaponIcon = IconAt("weaponIcon", well.transform, "icon_item", 11f, 11f, 128f);

        var amount = Box("amountObject", t, 182f, 62f, 200f, 40f);
        d.amountObject = amount.gameObject;
        LabelAt("Caption", amount, "OWNED", 0f, 0f, 80f, 40f, TextStyle.Small);
        d.amount_LB = LabelAt("amount_LB", amount, "", 80f, 0f, 110f, 40f, TextStyle.Counter, color: UITheme.TextAccent, size: 26);

        // Under the effect text there are two rows: y = 48 is shared by dps_object and
        // boots_object, and y = 78 belongs to hp_object. Showing DPS and boost together would
        // print one over the other.
        var stats = Box("info_object", t, 182f, 104f, W - 198f, 110f);
        d.info_object = stats.gameObject;
        d.effectLB = LabelAt("effectLB", stats, "", 0f, 0f, W - 198f, 46f, TextStyle.Caption);
        var dps = Box("dps_object", stats, 0f, 48f, 300f, 30f);
        d.dps_object = dps.gameObject;
        LabelAt("Title", dps, "DPS          :", 0f, 0f, 130f, 30f, TextStyle.Small);
        d.dpsLB = LabelAt("dpsLB", dps, "", 130f, 0f, 150f, 30f, TextStyle.Counter, size: 20);
        var hp = Box("hp_object", stats, 0f, 78f, 300f, 30f);
        d.hp_object = hp.gameObject;
        // Kept in a field and created empty, unlike the fixed DPS and BOOST titles, so the dialog
        // has to supply its wording.
        d.hptitle = LabelAt("hptitle", hp, "", 0f, 0f, 130f, 30f, TextStyle.Small);
        d.hpLB = LabelAt("hpLB", hp, "", 130f, 0f, 150f, 30f, TextStyle.Counter, size: 20);
        var boots = Box("boots_object", stats, 0f, 48f, 300f, 30f);
        d.boots_object = boots.gameObject;
        LabelAt("Title", boots, "BOOST      :", 0f, 0f, 130f, 30f, TextStyle.Small);
        d.bootsLB = LabelAt("bootsLB", boots, "", 130f, 0f, 150f, 30f, TextStyle.Counter, size: 20);

        // The craft cost and the timer below fill the same area from (16, 236), and the timer
        // starts hidden. They are two states of one place: switch one off when the other goes on.
        var costs = Box("resourceGroup", t, 16f, 236f, 320f, 124f);
        d.resourceGroup = costs.gameObject;
        Caption(costs, "Caption", "CRAFT COST", 0f, 0f, 200f);
        // The cells come from CellAt and so start hidden; an item with fewer than three costs just
        // leaves the rest that way.
        for (int i = 0; i < 3; i++) d.resourceItems.Add(CellAt("Cost" + i, costs, i * 100f, 28f, 92f));
        // A child of the panel and not of resourceGroup, so hiding the cost leaves it visible; its
        // visibility needs its own switch.
        d.btnCollect = ButtonAt("btnCollect", t, "CRAFT", ButtonStyle.Success, W - 188f, 280f, 172f, 64f, d.OnCollect);

        var timer = Box("timerObject", t, 16f, 236f, W - 32f, 124f);
        d.timerObject = timer.gameObject;
        Caption(timer, "Caption", "CRAFTING", 0f, 0f, 200f);
        IconAt("Clock", timer, "icon_timer", 0f, 40f, 46f);
        d.timerIcon = Bar("timerIcon", timer, 56f, 50f, W - 100f, 26f, UITheme.Info);
        d.timeLb = LabelAt("timeLb", timer, "", 56f, 80f, W - 100f, 30f, TextStyle.Counter, TextAnchor.MiddleCenter);
        timer.gameObject.SetActive(false);

        // Three nested levels can be switched apart: unlock_object with its text,
        // unlockButtonGroup inside it, and the price card inside that.
        var unlock = Box("unlock_object", t, 16f, 380f, W - 32f, 170f);
        d.unlock_object = unlock.gameObject;
        d.unlock_lb = LabelAt("unlock_lb", unlock, "", 0f, 0f, W - 32f, 40f, TextStyle.Heading, TextAnchor.MiddleCenter, UITheme.TextAccent);
        var group = Box("unlockButtonGroup", unlock, 0f, 50f, W - 32f, 90f);
        d.unlockButtonGroup = group.gameObject;
        var price = CardAt("unlockpriceGroup", group, 0f, 12f, 200f, 64f, UITheme.CardStrong);
        d.unlockpriceGroup = price.gameObject;
        IconAt("Icon", price.transform, IconCatalog.Gold, 10f, 8f, 48f);
        d.priceUnlock = LabelAt("priceUnlock", price.transform, "", 66f, 0f, 124f, 64f, TextStyle.Counter, size: 28);
        d.btnUnlock = ButtonAt("btnUnlock", group, "UNLOCK", ButtonStyle.Primary, W - 204f, 12f, 172f, 64f, d.OnUnlock);
        unlock.gameObject.SetActive(false);

        // Parented to the panel and created after the body's contents, so it covers the whole
        // dialog when shown.
        var (cover, card) = Popup(s.panel, "craftDoneObject", "CRAFTS FINISHED", 720f, 330f);
        d.craftDoneObject = cover;
        var list = Box("List", card, 30f, 80f, 660f, 140f);
        var h = list.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 14f;
        h.childAlignment = TextAnchor.MiddleCenter;
        d.craftDoneParent = list;
        d.makeCraftDoneCell = parent =>
        {
            // The layout group in craftDoneParent decides the position, so the zeros have no
            // lasting effect. The cell is returned inactive, as CellAt leaves it, and must be
            // switched on. Five cells need 5 x 110 + 4 x 14 = 606 of the 660 wide list.
            var c = CellAt("Done", parent, 0f, 0f, 110f);
            var le = c.gameObject.AddComponent<LayoutElement>();
            le.preferredWidth = 110f;
            le.preferredHeight = 110f;
            return c;
        };
        ButtonAt("btnOk", card, "OK", ButtonStyle.Success, 260f, 240f, 200f, 64f, d.OnHideCraftDone);
        return s.root;
    }

    /// <summary>A filter button keeps its colour when disabled: the dialog paints the one shown in the accent colour.</summary>
    private static void FilterLook(Button b)
    {
        var colors = UIKit.ButtonColors;
        // The button tint multiplies the picture's colour, so white leaves it as painted.
        colors.disabledColor = Color.white;
        b.colors = colors;
    }

    /// <summary>
    /// Placed and sized by the grid, so the offsets here assume its cell size of 116 x 150. The
    /// order of creation is the drawing order: selection tint at the bottom, then icon and texts,
    /// then timer, and the lock cover on top.
    /// </summary>
    private static ResourcesShowItemDialog ItemCell(Transform parent, ItemDialog d)
    {
        var bg = UIKit.Card("Cell", parent, UITheme.CardStrong);
        var cell = bg.gameObject.AddComponent<ResourcesShowItemDialog>();
        var tap = bg.gameObject.AddComponent<Button>();
        tap.targetGraphic = bg;
        tap.colors = UIKit.ButtonColors;
        tap.onClick.AddListener(cell.OnClick);
        tap.onClick.AddListener(UISoundHook.ButtonClick);
        var t = bg.transform;
        var select = UIKit.Sliced("sp_Select", t, UITheme.CardSprite, UITheme.Primary with { a = 0.35f });
        select.rectTransform.Stretch();
        select.raycastTarget = false;
        cell.sp_Select = select.gameObject;
        // Selection is shown by this overlay, which starts off; it ignores raycasts so the tap
        // reaches the button behind it.
        select.gameObject.SetActive(false);
        cell.icon = IconAt("icon", t, "icon_item", 18f, 16f, 80f);
        // The type marks share the top left corner, so one at most should be active, by the same k
        // + 1 rule as in the details panel.
        for (int k = 0; k < 3; k++) cell.item_types[k] = IconAt("type_" + (k + 1), t, IconCatalog.ItemTypeIcon((ItemType)(k + 1)), 4f, 4f, 26f).gameObject;
        cell.namelb = LabelAt("namelb", t, "", 4f, 96f, 108f, 24f, TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextBody);
        cell.namelb.resizeTextForBestFit = true;
        cell.namelb.resizeTextMinSize = 10;
        cell.namelb.resizeTextMaxSize = UITheme.SmallSize;
        cell.numberLB = LabelAt("numberLB", t, "", 4f, 120f, 104f, 28f, TextStyle.Counter, TextAnchor.MiddleRight, size: 20);
        // The unlock badge and the notice dot come hidden from their helpers and have to be
        // switched on by the cell.
        cell.noticeUnlock = Badge("noticeUnlock", t, "UNLOCK", UITheme.Info, 8f, 122f, 70f);
        cell.noticeObject = NoticeDot(t, 90f, 4f);

        // Lies across the lower part of the icon, y 70 to 96, with the time written over the bar.
        var timer = Box("timerObject", t, 6f, 70f, 104f, 26f);
        cell.timerObject = timer.gameObject;
        cell.timerIcon = Bar("timerIcon", timer, 0f, 0f, 104f, 24f, UITheme.Info);
        cell.timeLb = LabelAt("timeLb", timer, "", 0f, 0f, 104f, 24f, TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextTitle);
        timer.gameObject.SetActive(false);

        var lockCover = UIKit.Sliced("lock_object", t, UITheme.CardSprite, new Color(0f, 0f, 0f, 0.62f));
        lockCover.rectTransform.Stretch();
        // A locked cell can still be tapped, because the cover lets the tap through to the button.
        lockCover.raycastTarget = false;
        IconAt("Lock", lockCover.transform, "icon_lock", 36f, 36f, 44f);
        cell.unlockLB = LabelAt("unlockLB", lockCover.transform, "", 0f, 112f, 116f, 30f, TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextTitle);
        cell.lock_object = lockCover.gameObject;
        cell.parent = d;
        return cell;
    }
}
