/*
 * Builds two screens: the houses list, with a gold total and a button to collect from them
 * together, and the smaller main house screen, which pays dollars. BuildHouse lays out the frame
 * and passes HouseCell to HouseDialog as makeCell, so the dialog creates the house cards itself
 * under houseParent. BuildMainHouse has no repeated cells and wires its labels, bar and buttons
 * straight into MainHouseDialog. Amounts, bar fill and lock state are left for the dialogs and
 * cells to set.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Content.Templates.Dialogs;

public static partial class HomeDialogTemplates
{
    /// <summary>
    /// Three cards and two gaps of 16 make 3 x 384 + 2 x 16 = 1184, the exact width of the grid, so
    /// this number cannot grow without changing the column count or the gap.
    /// </summary>
    private const float HouseW = 384f;
    private const float HouseH = 230f;

    private static GameObject BuildHouse()
    {
        var s = Screen<HouseDialog>("HOUSES");
        var d = s.dialog;
        s.close!.onClick.AddListener(d.OnClose);
        var gold = UIKit.Pill("Gold", s.header, IconCatalog.Gold, "0", width: 190f);
        // Anchored to the header's right edge and moved left by the close button's size plus 36,
        // so the two do not overlap.
        gold.root.Place(new Vector2(1f, 0.5f), new Vector2(-UITheme.CloseSize - 36f, 0f), gold.root.sizeDelta, new Vector2(1f, 0.5f));
        d.totalGoldLB = gold.value;
        var body = s.body;
        var grid = Box("Houses", body, 0f, 0f, 1184f, 2 * HouseH + 16f);
        // Grid adds a padding of 10 on every side. It is cleared here because the three columns
        // already use the full width.
        Grid(grid, new Vector2(HouseW, HouseH), 3, 16f).padding = new RectOffset();
        d.houseParent = grid;
        d.makeCell = HouseCell;

        var bar = CardAt("Total", body, 0f, BodyH - 80f, 1184f, 80f, UITheme.CardStrong);
        LabelAt("Caption", bar.transform, "GATHERED IN ALL HOUSES", 24f, 0f, 320f, 80f, TextStyle.Small);
        IconAt("Icon", bar.transform, IconCatalog.Gold, 340f, 14f, 52f);
        d.goldAllLB = LabelAt("goldAllLB", bar.transform, "", 400f, 0f, 300f, 80f, TextStyle.Counter, size: 30);
        // Starts at 916 and ends at 1168, leaving a margin of 16 on the right.
        d.btnClaimAll = ButtonAt("btnClaimAll", bar.transform, "COLLECT ALL", ButtonStyle.Success, 1184f - 268f, 8f, 252f, 64f, d.OnClaimAll);
        return s.root;
    }

    /// <summary>
    /// The card is given no position or size, since the grid under houseParent sets both. Children
    /// use offsets based on HouseW and must fit within the 230 height.
    /// </summary>
    private static ItemHouseDialog HouseCell(Transform parent)
    {
        var card = UIKit.Card("House", parent, UITheme.CardStrong);
        card.raycastTarget = false;
        var cell = card.gameObject.AddComponent<ItemHouseDialog>();
        var t = card.transform;
        cell.imageHouse = IconAt("imageHouse", t, "icon_house", 20f, 20f, 110f);
        cell.nameHouseLB = LabelAt("nameHouseLB", t, "", 146f, 24f, HouseW - 160f, 40f, TextStyle.Heading, size: 24);
        LabelAt("MaxCaption", t, "HOLDS UP TO", 146f, 70f, 130f, 30f, TextStyle.Small);
        cell.maxGoldLB = LabelAt("maxGoldLB", t, "", 270f, 70f, 90f, 30f, TextStyle.Counter, size: 20);

        // Groups the bar, the gold icon and the amount, so that one switch on progressObject shows
        // or hides them together.
        var progress = Box("progressObject", t, 20f, 150f, HouseW - 40f, 60f);
        cell.progressObject = progress.gameObject;
        cell.progressGold = Bar("progressGold", progress, 0f, 0f, HouseW - 40f, 28f, UITheme.Gold);
        IconAt("Icon", progress, IconCatalog.Gold, 0f, 30f, 30f);
        cell.numberGoldLB = LabelAt("numberGoldLB", progress, "", 36f, 30f, HouseW - 80f, 30f, TextStyle.Counter, size: 20);

        // Added last so that it dims everything else in the card. It is left active, so a new cell
        // looks locked until lockObject is switched off.
        var lockCover = UIKit.Sliced("lockObject", t, UITheme.CardSprite, new Color(0f, 0f, 0f, 0.62f));
        lockCover.rectTransform.Stretch();
        lockCover.raycastTarget = false;
        IconAt("Lock", lockCover.transform, "icon_lock", HouseW / 2f - 26f, 110f, 52f);
        LabelAt("Caption", lockCover.transform, "UNLOCKS AT", 0f, 164f, HouseW, 24f, TextStyle.Small, TextAnchor.MiddleCenter);
        cell.stageUnlockLB = LabelAt("stageUnlockLB", lockCover.transform, "", 0f, 186f, HouseW, 30f, TextStyle.Counter, TextAnchor.MiddleCenter, UITheme.TextAccent, 20);
        cell.lockObject = lockCover.gameObject;
        return cell;
    }

    private static GameObject BuildMainHouse()
    {
        // Passes its own size because the contents need far less room than the default ScreenSize.
        var s = Screen<MainHouseDialog>("MAIN HOUSE", new Vector2(820f, 480f));
        var d = s.dialog;
        s.close!.onClick.AddListener(d.OnClose);
        var body = s.body;
        // The balance sits under the picture: the header is too narrow for it beside the title.
        var dollar = UIKit.Pill("Dollar", body, IconCatalog.Dollar, "0", width: 200f);
        dollar.root.At(20f, 256f, 200f, UITheme.PillHeight);
        d.totalPopLB = dollar.value;
        var well = CardAt("Well", body, 0f, 0f, 220f, 220f, UITheme.CardStrong);
        IconAt("Icon", well.transform, "icon_house", 30f, 30f, 160f);
        LabelAt("Hint", body, "The camp pays its dues in dollars.\nThey pile up while you are away.", 250f, 0f, 500f, 80f, TextStyle.Body, TextAnchor.UpperLeft);
        IconAt("Dollar", body, IconCatalog.Dollar, 250f, 100f, 56f);
        d.allPopLB = LabelAt("allPopLB", body, "", 316f, 100f, 300f, 56f, TextStyle.Counter, size: 32);
        // The bar runs from 250 to 750, and the two buttons below it line up with its ends: 250 to
        // 486 and 514 to 750.
        d.progessAllPop = Bar("progessAllPop", body, 250f, 170f, 500f, 30f, UITheme.Success);
        d.btnCollect = ButtonAt("btnCollect", body, "COLLECT", ButtonStyle.Success, 250f, 256f, 236f, 70f, d.OnCollectAll);
        // The label is put together from MainHouseDialog.SkipDollar when the screen is built, so
        // the shown amount follows that value.
        d.btnSkip = ButtonAt("btnSkip", body, "+" + MainHouseDialog.SkipDollar, ButtonStyle.Gold, 514f, 256f, 236f, 70f, d.OnSkip, "icon_video");
        return s.root;
    }
}
