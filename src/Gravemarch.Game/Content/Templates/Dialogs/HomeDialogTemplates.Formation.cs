/*
 * Builds the formation screen: the main wall's slots, the row of reserve units, the panel for the
 * chosen unit and a small strip of wall icons. BuildFormation lays out the fixed parts and hands
 * FormationDialog two delegates, makeSlot and makeCard, which wrap SlotCell and ReserveCard; the
 * dialog creates slots and cards through them under parentItemDeploy and parentItem. Slots place
 * themselves by counting their siblings, while cards are placed by a layout group. Both kinds keep
 * a reference to the dialog in their parent field.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.UI.Formation;
using Gravemarch.Game.UI.Framework;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Dialogs;

public static partial class HomeDialogTemplates
{
    /// <summary>
    /// Six slots with gaps of 12 take 6 x 176 + 5 x 12 = 1116, which fits the 1140 wide Slots box.
    /// Widening a slot by more than 4 would push the last one out.
    /// </summary>
    private const float SlotW = 176f;
    private const float SlotH = 236f;
    /// <summary>
    /// The 768 wide reserve row has room for four whole cards (4 x 150 + 3 x 12 = 636); a fifth
    /// would need 798.
    /// </summary>
    private const float CardW = 150f;
    private const float CardH = 196f;

    /// <summary>The main wall's six slots across the top, the reserve below, the chosen unit at the bottom right.</summary>
    private static GameObject BuildFormation()
    {
        var s = Screen<FormationDialog>("FORMATION");
        var d = s.dialog;
        s.close!.onClick.AddListener(d.OnClose);
        var body = s.body;

        var wall = CardAt("Wall", body, 0f, 0f, 1184f, 300f);
        Caption(wall.transform, "Caption", "MAIN WALL", 16f, 8f, 300f);
        LabelAt("PowerCaption", wall.transform, "POWER", 880f, 6f, 100f, 30f, TextStyle.Small, TextAnchor.MiddleRight);
        d.powerLB = LabelAt("powerLB", wall.transform, "0/0", 990f, 2f, 190f, 36f, TextStyle.Counter, TextAnchor.MiddleLeft, UITheme.TextAccent, size: 26);
        var slots = Box("Slots", wall.transform, 16f, 44f, 1140f, SlotH);
        d.parentItemDeploy = slots;
        // The lambda captures the dialog, so the caller passes just the parent and the new slot
        // still knows its owner.
        d.makeSlot = parent => SlotCell(parent, d);

        var reserve = CardAt("Reserve", body, 0f, 312f, 800f, 259f);
        Caption(reserve.transform, "Caption", "IN RESERVE", 16f, 8f, 300f);
        var cards = Box("Cards", reserve.transform, 16f, 44f, 768f, CardH);
        // The group sets the cards' positions, which is why ReserveCard gives a size but no
        // coordinates.
        var row = cards.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 12f;
        row.childAlignment = TextAnchor.MiddleLeft;
        d.parentItem = cards;
        d.makeCard = parent => ReserveCard(parent, d);
        var army = ButtonAt("btnArmy", reserve.transform, "ARMY", ButtonStyle.Info, 800f - 150f, 6f, 134f, 36f, d.OnAddArmyItem, fontSize: 18);
        // Renamed after creation, so a lookup by name must use "btnAddArmy" and not the name
        // passed to ButtonAt.
        army.name = "btnAddArmy";

        // The panel for the chosen unit starts hidden at the end of its block; its labels are
        // empty until the dialog fills them.
        var picked = CardAt("selectObject", body, 812f, 312f, 372f, 259f, UITheme.CardStrong);
        d.selectObject = picked.gameObject;
        var t = picked.transform;
        d.icon = IconAt("icon", t, "icon_army", 16f, 16f, 110f);
        d.nameLB = LabelAt("nameLB", t, "", 140f, 16f, 220f, 36f, TextStyle.Heading);
        d.numberLB = LabelAt("numberLB", t, "", 140f, 54f, 200f, 28f, TextStyle.Counter, color: UITheme.TextAccent);
        d.powerItemSelectLB = LabelAt("powerItemSelectLB", t, "", 140f, 84f, 200f, 28f, TextStyle.Body);
        d.startGroup = Stars(t, 140f, 116f, 20f);
        // Index k stands for the Army_Type value k + 1, so army_types[0] shows type 1. The array
        // must already have room for four entries, as they are set by index and not added.
        for (int k = 0; k < 4; k++)
            d.army_types[k] = IconAt("type_" + (k + 1), t, IconCatalog.ArmyTypeIcon((Config.Army_Type)(k + 1)), 16f + k * 34f, 134f, 30f).gameObject;
        LabelAt("Hint", t, "Choose a slot with PLACE.", 16f, 170f, 200f, 40f, TextStyle.Caption);
        ButtonAt("btnCancel", t, "CANCEL", ButtonStyle.Secondary, 220f, 186f, 132f, 56f, d.OnCancelEquip, fontSize: 18);
        picked.gameObject.SetActive(false);

        // The strip lies in the band above the slots: it covers y 8 to 36 and the slots start at
        // 44. Its width is six icons at a step of 30.
        var layout = Box("WallLayout", wall.transform, 400f, 8f, 6 * 30f, 28f);
        var w = layout.gameObject.AddComponent<WallLayoutFormatDialog>();
        // Ties the strip to the wall this screen edits; it then joins d.WallLayouts, through which
        // the dialog reaches it.
        w.wallID = FormationDialog.EditedWall;
        for (int i = 0; i < 6; i++) w.icons.Add(IconAt("Slot_" + (i + 1), layout, "icon_army", i * 30f, 0f, 28f));
        d.WallLayouts.Add(w);
        return s.root;
    }

    private static FormationItemUIDeploy SlotCell(Transform parent, FormationDialog d)
    {
        // Read before the new card is created, so the first slot gets 0. The position follows from
        // it: n = 5 gives x = 5 x 188 = 940, ending at 1116. Any other child under this parent
        // would shift the slots that come after it.
        int n = parent.childCount;
        var bg = UIKit.Card("Slot_" + (n + 1), parent, UITheme.CardStrong);
        bg.rectTransform.At(n * (SlotW + 12f), 0f, SlotW, SlotH);
        var cell = bg.gameObject.AddComponent<FormationItemUIDeploy>();
        cell.parent = d;
        cell.interactImage = bg;
        var t = bg.transform;
        cell.indexLB = LabelAt("indexLB", t, "", 8f, 4f, 40f, 30f, TextStyle.Counter, TextAnchor.MiddleLeft, UITheme.TextCaption, size: 22);
        // iconInvite and infoObject both cover the whole slot and stand for the empty and the
        // filled state. Neither is hidden here, so the state has to be set after the slot is
        // built.
        var empty = Box("iconInvite", t, 0f, 0f, SlotW, SlotH);
        var plus = IconAt("Plus", empty, "icon_plus", SlotW / 2f - 28f, 70f, 56f);
        plus.color = new Color(1f, 1f, 1f, 0.25f);
        LabelAt("Empty", empty, "EMPTY", 0f, 136f, SlotW, 28f, TextStyle.Small, TextAnchor.MiddleCenter);
        cell.iconInvite = empty.gameObject;

        // The icon hangs on the slot itself and not on infoObject, so hiding infoObject leaves it
        // visible.
        cell.icon = IconAt("icon", t, "icon_army", SlotW / 2f - 45f, 24f, 90f);
        var info = Box("infoObject", t, 0f, 0f, SlotW, SlotH);
        cell.infoObject = info.gameObject;
        cell.levelLB = LabelAt("levelLB", info, "", SlotW - 60f, 4f, 52f, 30f, TextStyle.Counter, TextAnchor.MiddleRight, UITheme.TextAccent, size: 20);
        cell.nameLB = LabelAt("nameLB", info, "", 6f, 116f, SlotW - 12f, 28f, TextStyle.Body, TextAnchor.MiddleCenter);
        // Long names shrink to fit the width, down to size 12, and short ones stay at the body
        // size.
        cell.nameLB.resizeTextForBestFit = true;
        cell.nameLB.resizeTextMinSize = 12;
        cell.nameLB.resizeTextMaxSize = UITheme.BodySize;
        cell.powerLB = LabelAt("powerLB", info, "", 6f, 142f, SlotW - 12f, 24f, TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextCaption);
        cell.startGroup = Stars(info, 10f, 118f - 26f, 18f);
        // The type marks run down the left edge at y = 34, 60, 86 and 112. They belong to
        // infoObject and vanish with it.
        for (int k = 0; k < 4; k++)
            cell.army_types[k] = IconAt("type_" + (k + 1), info, IconCatalog.ArmyTypeIcon((Config.Army_Type)(k + 1)), 10f, 34f + k * 26f, 22f).gameObject;

        // REMOVE and PLACE share one rectangle, so they must not be shown together; both start
        // hidden.
        cell.btnRemove = ButtonAt("btnRemove", t, "REMOVE", ButtonStyle.Danger, 16f, SlotH - 60f, SlotW - 32f, 48f, cell.OnRemovArmy, fontSize: 18);
        cell.btnSelect = ButtonAt("btnSelect", t, "PLACE", ButtonStyle.Success, 16f, SlotH - 60f, SlotW - 32f, 48f, cell.DeployUnit, fontSize: 18);
        cell.btnRemove.gameObject.SetActive(false);
        cell.btnSelect.gameObject.SetActive(false);
        return cell;
    }

    private static FormationItemUI ReserveCard(Transform parent, FormationDialog d)
    {
        var bg = UIKit.Card("Card", parent, UITheme.CardStrong);
        bg.rectTransform.sizeDelta = new Vector2(CardW, CardH);
        // The layout group reads its preferred sizes from this element, so a card keeps its 150 x
        // 196 shape in the row.
        var le = bg.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = CardW;
        le.preferredHeight = CardH;
        var card = bg.gameObject.AddComponent<FormationItemUI>();
        card.parent = d;
        // The whole card is the button: its background is both the tap area and the picture that
        // takes the press tint.
        var tap = bg.gameObject.AddComponent<Button>();
        tap.targetGraphic = bg;
        tap.colors = UIKit.ButtonColors;
        tap.onClick.AddListener(UISoundHook.ButtonClick);
        tap.onClick.AddListener(card.OnDeployItem);
        var t = bg.transform;
        card.icon = IconAt("icon", t, "icon_army", CardW / 2f - 40f, 22f, 80f);
        card.levelLB = LabelAt("levelLB", t, "", CardW - 54f, 2f, 48f, 26f, TextStyle.Counter, TextAnchor.MiddleRight, UITheme.TextAccent, size: 18);
        card.nameLB = LabelAt("nameLB", t, "", 6f, 108f, CardW - 12f, 28f, TextStyle.Body, TextAnchor.MiddleCenter);
        card.nameLB.resizeTextForBestFit = true;
        card.nameLB.resizeTextMinSize = 12;
        card.nameLB.resizeTextMaxSize = UITheme.BodySize;
        card.powerLB = LabelAt("powerLB", t, "", 6f, 138f, CardW - 12f, 24f, TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextCaption);
        card.startGroup = Stars(t, 8f, 166f, 18f);
        for (int k = 0; k < 4; k++)
            card.army_types[k] = IconAt("type_" + (k + 1), t, IconCatalog.ArmyTypeIcon((Config.Army_Type)(k + 1)), 8f, 4f + k * 24f, 20f).gameObject;
        // This is the picture that follows a drag. It ignores raycasts so that it cannot hide the
        // drop target under the pointer, and it has no sprite until one is assigned.
        var drag = EUI.CreateImage("icon_Drag", t, Color.white);
        drag.raycastTarget = false;
        drag.gameObject.SetActive(false);
        card.icon_Drag = drag;
        // The same object as icon_Drag, seen as a rectangle: one field serves its picture, the
        // other its position.
        card.m_DraggingIcon = drag.rectTransform;
        return card;
    }
}
