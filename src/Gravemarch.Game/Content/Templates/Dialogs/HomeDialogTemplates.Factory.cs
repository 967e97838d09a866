/*
 * Builds the factory screen: money and energy pills in the header, a grid of items to choose from
 * on the left, and the production line with its timer and buttons on the right. BuildFactory
 * creates the objects, stores them in FactoryDialog's fields and attaches the dialog's methods as
 * click handlers. The choice cells are not made here: the dialog gets the makeChose delegate,
 * which builds one cell per call. ProductionSlot builds the line's slots, one per index below
 * FactoryDialog.Slots.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Content.Templates.Dialogs;

public static partial class HomeDialogTemplates
{
    private static GameObject BuildFactory()
    {
        var s = Screen<FactoryDialog>("FACTORY");
        var d = s.dialog;
        s.close!.onClick.AddListener(d.OnClose);
        MoneyPills(s.header, d.money);
        var energy = UIKit.Pill("Energy", s.header, IconCatalog.Energy, "0", width: 150f);
        energy.root.Place(new Vector2(0f, 0.5f), new Vector2(36f, 0f), energy.root.sizeDelta, new Vector2(0f, 0.5f));
        d.energyLB = energy.value;
        var body = s.body;

        // The offer.
        var offer = CardAt("Offer", body, 0f, 0f, 760f, BodyH);
        Caption(offer.transform, "Caption", "PICK THREE TO PRODUCE", 16f, 8f, 400f);
        // Six columns need 6 x 108 + 5 x 12 + 20 of padding = 728, which just fits the 732 wide
        // box; a larger cell or gap would overflow the card.
        var grid = Box("Grid", offer.transform, 14f, 40f, 732f, 517f);
        Grid(grid, new Vector2(108f, 108f), 6, 12f);
        d.choseParent = grid;
        d.makeChose = parent =>
        {
            var cellUI = ResourceTypeItemUI.Create("Chose", parent, 108f);
            var cell = cellUI.gameObject.AddComponent<ItemDialogFactoryChose>();
            cell.itemUI = cellUI;
            var b = cellUI.gameObject.AddComponent<Button>();
            b.targetGraphic = cellUI.bgItems[0].GetComponent<Image>();
            b.transition = Selectable.Transition.None;
            b.onClick.AddListener(cell.OnChose);
            b.onClick.AddListener(UISoundHook.ButtonClick);
            // A transparent face takes the tap over the whole cell.
            var face = cellUI.gameObject.AddComponent<Image>();
            face.color = Color.clear;
            return cell;
        };
        // Created after the grid so that it is drawn over the cells, and hidden until
        // lockChoseObject is switched on.
        var lockCover = UIKit.Sliced("lockChoseObject", offer.transform, UITheme.CardSprite, new Color(0f, 0f, 0f, 0.55f));
        lockCover.rectTransform.Stretch();
        LabelAt("Text", lockCover.transform, "THE LINE IS FULL", 0f, 0f, 760f, BodyH, TextStyle.Title, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.75f));
        d.lockChoseObject = lockCover.gameObject;
        lockCover.gameObject.SetActive(false);

        // The production line.
        var line = CardAt("Line", body, 780f, 0f, 404f, BodyH);
        var t = line.transform;
        Caption(t, "Caption", "PRODUCTION", 16f, 8f, 300f);
        // A step of 128 is the 116 wide slot plus a gap of 12. Indexes 0, 1 and 2 give x = 16, 144
        // and 272, so the third ends at 388 inside the 404 wide card.
        for (int i = 0; i < FactoryDialog.Slots; i++) d.lsEquipItem.Add(ProductionSlot(t, d, i, 16f + i * 128f, 44f));

        var info = Box("Info", t, 16f, 180f, 372f, 80f);
        IconAt("Clock", info, "icon_timer", 0f, 4f, 36f);
        d.textTimelb = LabelAt("textTimelb", info, "", 44f, 4f, 180f, 36f, TextStyle.Counter, size: 22);
        d.timeObject = Box("timeObject", info, 0f, 48f, 372f, 26f).gameObject;
        d.timeProgress = Bar("timeProgress", d.timeObject.transform, 0f, 0f, 372f, 24f, UITheme.Info);
        d.timeObject.SetActive(false);

        // This button and btnEnegy take the same rectangle, so one of them must be hidden at any
        // time. A new screen shows this one, because btnEnegy is switched off below.
        d.btnTime = ButtonAt("btnTime", t, "0/3", ButtonStyle.Success, 16f, 290f, 372f, 70f, d.MakeByTime);
        // The counter is written on the button's own label, found by the child name "Text";
        // renaming that child in UIKit.Button would break this lookup.
        d.numberLB = d.btnTime.transform.Find("Text")!.GetComponent<Text>();
        d.btnEnegy = ButtonAt("btnEnegy", t, "FINISH NOW", ButtonStyle.Gold, 16f, 290f, 372f, 70f, d.OnGetItemByEnrgy, IconCatalog.Energy);
        var cost = Box("Cost", t, 16f, 370f, 372f, 40f);
        LabelAt("Caption", cost, "ENERGY TO FINISH NOW", 0f, 0f, 250f, 40f, TextStyle.Small);
        d.textEnergylb = LabelAt("textEnergylb", cost, "", 250f, 0f, 122f, 40f, TextStyle.Counter, TextAnchor.MiddleRight, size: 24);
        d.btnEnegy.gameObject.SetActive(false);
        LabelAt("Hint", t, "Production runs while you are away.\nCome back to collect it.", 16f, 430f, 372f, 60f, TextStyle.Caption, TextAnchor.UpperLeft);

        // Parented to the panel and not to the body, so the dimmed cover spreads over the header
        // too.
        var (cover, card) = Popup(s.panel, "resultObject", "PRODUCTION DONE", 560f, 330f);
        d.resultObject = cover;
        for (int i = 0; i < FactoryDialog.Slots; i++) d.lsResultItem.Add(CellAt("Result" + i, card, 70f + i * 150f, 86f, 120f));
        ButtonAt("btnOk", card, "COLLECT", ButtonStyle.Success, 180f, 244f, 200f, 64f, d.OnConfirmResult);
        return s.root;
    }

    /// <summary>
    /// The slot holds two full-size layers, hideObject for the empty look and showObject for the
    /// item, and the remove button is added last so that it lies on top of both.
    /// </summary>
    private static ItemDialogFactoryEquip ProductionSlot(Transform parent, FactoryDialog d, int i, float x, float y)
    {
        var holder = Box("Slot" + i, parent, x, y, 116f, 116f);
        var slot = holder.gameObject.AddComponent<ItemDialogFactoryEquip>();
        slot.parent = d;
        var empty = UIKit.Card("hideObject", holder, UITheme.CardStrong);
        empty.rectTransform.Stretch();
        empty.raycastTarget = false;
        var plus = IconAt("Plus", empty.transform, "icon_plus", 38f, 38f, 40f);
        plus.color = new Color(1f, 1f, 1f, 0.2f);
        slot.hideObject = empty.gameObject;
        var cell = ResourceTypeItemUI.Create("showObject", holder, 116f);
        ((RectTransform)cell.transform).At(0f, 0f, 116f, 116f);
        slot.itemUI = cell;
        slot.showObject = cell.gameObject;
        var remove = UIKit.CloseButton(holder, "btnRemove");
        // x = 82 with a width of 40 ends at 122, so the button sticks out 6 past the slot's right
        // and top edges.
        remove.rectTransform.At(116f - 34f, -6f, 40f, 40f);
        remove.onClick.AddListener(slot.OnRemove);
        slot.btnRemove = remove;
        // Called last, once the layers, the item cell and the remove button have been assigned.
        slot.SetEmpty();
        return slot;
    }
}
