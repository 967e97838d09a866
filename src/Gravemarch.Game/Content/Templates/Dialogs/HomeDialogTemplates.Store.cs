/*
 * Builds the store as a grid of offer cards, four across and two down. BuildStore calls Offer once
 * for each card with its shop id, its place in the grid and the component type that runs it; Offer
 * makes the parts shared by the cards and attaches the component to the dialog. BuildStore then
 * adds what a particular kind needs, such as a timer label, a dollar cost label or the daily
 * progress area, so those extras are assigned after Attach has run.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Content.Templates.Dialogs;

public static partial class HomeDialogTemplates
{
    /// <summary>
    /// Four cards and three gaps of 16 take 4 x 284 + 3 x 16 = 1184 across, and two rows take 2 x
    /// 277 + 16 = 570 down.
    /// </summary>
    private const float OfferW = 284f;
    private const float OfferH = 277f;

    private static GameObject BuildStore()
    {
        var s = Screen<StoreDialog>("STORE");
        var d = s.dialog;
        s.close!.onClick.AddListener(d.OnClose);
        MoneyPills(s.header, d.money);
        var body = s.body;

        // The three numbers are shop id, column and row. Ids do not follow the grid order: 8 ends
        // the first row and 4 ends the second.
        Offer<ItemShopNormal>(body, d, 1, 0, 0, IconCatalog.Gold, "GET", ButtonStyle.Success);
        Offer<ItemShopNormal>(body, d, 2, 1, 0, IconCatalog.Gold, "GET", ButtonStyle.Success);
        Offer<ItemShopNormal>(body, d, 3, 2, 0, IconCatalog.Gold, "GET", ButtonStyle.Success);
        var goldVideo = Offer<ItemShopAds>(body, d, 8, 3, 0, IconCatalog.Gold, ItemShopVideo.Ready, ButtonStyle.Gold, "icon_video");
        // The button's own label doubles as the countdown text, so whatever the timer writes
        // replaces the Ready wording.
        goldVideo.timer = goldVideo.btnBuy!.transform.Find("Text")!.GetComponent<Text>();

        var daily = Offer<ItemShopProcess>(body, d, 5, 0, 1, IconCatalog.Gold, "GET", ButtonStyle.Primary);
        var dt = daily.transform;
        daily.description = LabelAt("description", dt, "", 16f, 166f, OfferW - 32f, 26f, TextStyle.Small, TextAnchor.MiddleCenter);
        daily.buyObject = daily.btnBuy!.gameObject;
        // Covers nearly the same area as the buy button (y 196 against 195), so progressObject and
        // buyObject should take turns. The progress starts hidden.
        var progress = Box("progressObject", dt, 16f, 196f, OfferW - 32f, 66f);
        daily.progressObject = progress.gameObject;
        daily.progress = Bar("progress", progress, 0f, 4f, OfferW - 32f, 24f, UITheme.Gold);
        daily.dayLB = LabelAt("dayLB", progress, "", 0f, 32f, OfferW - 32f, 32f, TextStyle.Counter, TextAnchor.MiddleCenter, UITheme.TextAccent);
        progress.gameObject.SetActive(false);

        var bag = Offer<ItemShopDollar>(body, d, 7, 1, 1, IconCatalog.Dollar, "", ButtonStyle.Secondary, IconCatalog.Gold);
        // The button is created without text because this label is where the cost is written.
        bag.costDollarLB = bag.btnBuy!.transform.Find("Text")!.GetComponent<Text>();
        var crate = Offer<ItemShopDollar>(body, d, 9, 2, 1, IconCatalog.Dollar, "", ButtonStyle.Secondary, IconCatalog.Gold);
        crate.costDollarLB = crate.btnBuy!.transform.Find("Text")!.GetComponent<Text>();
        var dollarVideo = Offer<ItemShopAdsDollar>(body, d, 4, 3, 1, IconCatalog.Dollar, ItemShopVideo.Ready, ButtonStyle.Gold, "icon_video");
        dollarVideo.timer = dollarVideo.btnBuy!.transform.Find("Text")!.GetComponent<Text>();
        return s.root;
    }

    /// <summary>One offer card in the store's 4 × 2 grid, named "Offer" + its shop id.</summary>
    private static T Offer<T>(RectTransform body, StoreDialog d, int id, int col, int row, string icon, string button, ButtonStyle style, string? buttonIcon = null)
        where T : ItemShopBase, new()
    {
        // Column 3, row 1 gives x = 3 x 300 = 900 and y = 1 x 293 = 293.
        var card = CardAt("Offer" + id, body, col * (OfferW + 16f), row * (OfferH + 16f), OfferW, OfferH);
        var t = card.transform;
        var entry = card.gameObject.AddComponent<T>();
        entry.id = id;
        // The star sprite and the size of 10 are placeholders: the next lines replace the sprite,
        // the colour and the rectangle.
        var glow = UIKit.Icon("Glow", t, "icon_star", 10f);
        glow.sprite = UITheme.GlowSprite;
        // Gold offers glow gold and any other icon gets the success colour, so a third currency
        // would look like dollars.
        glow.color = (icon == IconCatalog.Gold ? UITheme.Gold : UITheme.Success) with { a = 0.35f };
        glow.rectTransform.At(OfferW / 2f - 80f, 20f, 160f, 160f);
        entry.nameLB = LabelAt("nameLB", t, "", 12f, 8f, OfferW - 24f, 34f, TextStyle.Heading, TextAnchor.MiddleCenter, size: 21);
        IconAt("Icon", t, icon, OfferW / 2f - 45f, 44f, 90f);
        var value = Box("Value", t, 0f, 132f, OfferW, 34f);
        entry.valueLB = LabelAt("valueLB", value, "", 0f, 0f, OfferW, 34f, TextStyle.Counter, TextAnchor.MiddleCenter, UITheme.TextAccent, 28);
        var badge = UIKit.Sliced("Sale", t, UITheme.PillSprite, UITheme.Danger);
        badge.raycastTarget = false;
        badge.rectTransform.At(OfferW - 96f, 48f, 84f, 28f);
        entry.saleOff = UIKit.Label("saleOff", badge.transform, "", TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextTitle);
        entry.saleOff.fontStyle = FontStyle.Bold;
        entry.saleOff.rectTransform.Stretch();
        entry.btnBuy = ButtonAt("btnBuy", t, button, style, 24f, OfferH - 82f, OfferW - 48f, 62f, entry.OnBuy, buttonIcon);
        // Runs after the shared fields and the id are set, but before BuildStore assigns timer,
        // costDollarLB or the progress parts, so Attach must not depend on those.
        entry.Attach(d);
        return entry;
    }
}
