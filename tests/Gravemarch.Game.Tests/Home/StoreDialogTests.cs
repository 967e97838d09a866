/*
 * Drives the store dialog the way a player does: a test opens it through the home fixture, clicks
 * buttons by their path and compares balances, uploads and label texts. Open sets both currencies
 * to known amounts before the dialog appears, so expected sums can be written as plain numbers.
 * Offers are found by their shop record id, which ties the paths in the tests to the rows in
 * Tables. The economy clock and the frame time are moved separately, by Advance and by Run or
 * Tick.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Tests.Home;

public class StoreDialogTests
{
    /// <summary>
    /// Common start of the offer paths; the record id follows, as in "Offer8/btnBuy".
    /// </summary>
    private const string Body = "StoreDialog/Panel/Body/";

    /// <summary>The store's rows: three gold packs, gold for a video, the 7-day pack, two dollar offers, dollars for a video.</summary>
    private static ConfigTables Tables()
    {
        // The third argument is what the offer gives, as when row 8 pays 60 gold. The video value
        // is the cool-down in seconds and the purchase text is the price in gold. Changing a row
        // means changing the numbers in the tests that click it.
        var t = EconomyTables.Make();
        t.configShop = EconomyTables.Table<ConfigShop, ConfigShopRecord>(
            EconomyTables.Shop(1, StoreType.Normal, 200),
            EconomyTables.Shop(2, StoreType.Normal, 600),
            EconomyTables.Shop(3, StoreType.Normal, 1500),
            EconomyTables.Shop(4, StoreType.AdsDollar, 20, video: 600),
            EconomyTables.Shop(5, StoreType.Process, 700),
            EconomyTables.Shop(7, StoreType.Dollar, 40, purchase: "400"),
            EconomyTables.Shop(8, StoreType.Ads, 60, video: 300),
            EconomyTables.Shop(9, StoreType.Dollar, 120, purchase: "1000"));
        return t;
    }

    /// <summary>
    /// The hook runs after the balances are set and before the dialog opens, so the dialog's first
    /// reading already sees what the hook changed.
    /// </summary>
    private static (HomeDialogFixture f, StoreDialog d) Open(int gold = 0, Action<HomeDialogFixture>? before = null)
    {
        var f = new HomeDialogFixture(Tables());
        // The update call adds to the balance, so the difference is passed: from 50 to a wanted
        // 400 it adds 350. Dollars are brought to zero in the same way.
        f.api.UpdateGold(gold - f.api.GetGold());
        f.api.UpdateDollar(-f.api.GetDollar());
        before?.Invoke(f);
        return (f, f.Open<StoreDialog>(DialogIndex.StoreDialog));
    }

    private static string Timer(HomeDialogFixture f, int id) => f.TextAt(Body + "Offer" + id + "/btnBuy/Text");

    [Fact]
    public void A_video_offer_counts_down_its_cool_down_ignoring_taps_then_reads_GET_and_pays_after_the_video()
    {
        // The last video was 290 s ago and the cool-down is 300 s, so about ten seconds are left
        // and a tap must neither play a video nor pay.
        var (f, _) = Open(before: f => f.data.timeLastCollectGoldStoreADS = f.economy.clock.now.AddSeconds(-290));
        var ads = f.Videos();
        f.host.Tick(HomeDialogFixture.Frame);
        Assert.Equal("00:00:09", Timer(f, 8));
        f.Click(Body + "Offer8/btnBuy");
        Assert.Equal((0, 0), (ads.shows, f.data.gold));

        // Both the clock and the frames go past the ten seconds that are left, so the offer is due
        // whichever of the two the countdown follows.
        f.economy.clock.Advance(10);
        f.Run(10.1f);
        Assert.Equal(ItemShopVideo.Ready, Timer(f, 8));
        f.Click(Body + "Offer8/btnBuy");
        // A single tap plays one video, pays 60 gold and starts the 300 s again, which is why the
        // label drops straight back to just under five minutes.
        Assert.Equal((1, 60), (ads.shows, f.data.gold));
        Assert.Equal("00:04:59", Timer(f, 8));
        // A second tap during the new cool-down plays nothing.
        f.Click(Body + "Offer8/btnBuy");
        Assert.Equal(1, ads.shows);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_the_offer_stays_ready()
    {
        var (f, _) = Open();
        // This video is shown but not watched to its end. The show counter rises to 1, yet no
        // dollars arrive and the cool-down must not begin.
        var ads = f.Videos(watch: false);
        f.host.Tick(HomeDialogFixture.Frame);
        Assert.Equal(ItemShopVideo.Ready, Timer(f, 4));
        f.Click(Body + "Offer4/btnBuy");
        Assert.Equal((1, 0), (ads.shows, f.data.dollar));
        Assert.Equal(ItemShopVideo.Ready, Timer(f, 4));
    }

    [Fact]
    public void The_7_day_pack_shows_its_buy_panel_until_taken_then_its_days_and_the_notice_once()
    {
        var (f, d) = Open();
        var entry = f.Find(Body + "Offer5")!.GetComponent<ItemShopProcess>()!;
        Assert.True(f.Shown(Body + "Offer5/btnBuy"));
        Assert.False(f.Shown(Body + "Offer5/progressObject"));

        // Buying pays the first day's 100 gold at once, uploads the record once and swaps the buy
        // panel for the progress bar, which stands at one seventh.
        f.Click(Body + "Offer5/btnBuy");
        Assert.Equal(100, f.data.gold);
        Assert.Equal(1, f.economy.uploader.uploads);
        Assert.Equal("1/7 DAY", entry.dayLB!.text);
        Assert.Equal(1f / 7f, entry.progress!.fillAmount, 5);
        Assert.False(f.Shown(Body + "Offer5/btnBuy"));
        Assert.True(f.Shown(Body + "Offer5/progressObject"));
        f.Run(0.8f);
        // Counting the entries, and not just looking for one, also catches a notice that was
        // raised twice.
        Assert.Equal(1, f.dialogs.listCurrentDialog.Count(i => i == DialogIndex.GoldDailyNoticeDialog));
        var notice = Assert.IsType<GoldDailyNoticeDialogparam>(f.Probe(DialogIndex.GoldDailyNoticeDialog).lastParam);
        Assert.Equal((false, 1), (notice.isConfirm, notice.day));

        // Opened again, the running pack shows its days and raises no notice of its own.
        f.dialogs.HideDialog(DialogIndex.GoldDailyNoticeDialog);
        f.dialogs.HideDialog(DialogIndex.StoreDialog);
        // Gives the two hidden dialogs a second of frames before the store is opened again.
        f.Run(1f);
        f.Open<StoreDialog>(DialogIndex.StoreDialog);
        Assert.True(f.Shown(Body + "Offer5/progressObject"));
        Assert.DoesNotContain(DialogIndex.GoldDailyNoticeDialog, f.dialogs.listCurrentDialog);
        _ = d;
    }

    /// <summary>
    /// The rows sit on both sides of the 400 price. With 399 the tap changes nothing; with 400 the
    /// gold falls to 0 and 40 dollars arrive.
    /// </summary>
    [Theory]
    [InlineData(399, 399, 0)]
    [InlineData(400, 0, 40)]
    public void Dollars_for_gold_are_paid_only_with_enough_gold(int gold, int goldAfter, int dollarAfter)
    {
        var (f, _) = Open(gold);
        Assert.Equal(gold >= 400 ? HomeScreens.White : HomeScreens.Red, f.Find(Body + "Offer7/btnBuy/Text")!.GetComponent<Text>()!.color);
        f.Click(Body + "Offer7/btnBuy");
        Assert.Equal((goldAfter, dollarAfter), (f.data.gold, f.data.dollar));
        // Red is right in both rows: 399 was never enough, and after the purchase 0 isn't either,
        // so the label must be recoloured once the gold is spent.
        Assert.Equal(HomeScreens.Red, f.Find(Body + "Offer7/btnBuy/Text")!.GetComponent<Text>()!.color);
    }

    [Theory]
    [InlineData(1, 200)]
    [InlineData(2, 600)]
    public void A_gold_pack_pays_at_once_pushes_the_record_and_the_header_follows(int offer, int gold)
    {
        var (f, d) = Open();
        f.Click(Body + "Offer" + offer + "/btnBuy");
        Assert.Equal(gold, f.data.gold);
        // The saved record is compared as well as the live one, so a balance that changes only in
        // memory fails here.
        Assert.Equal(gold, f.economy.Saved().gold);
        Assert.Equal(1, f.economy.uploader.uploads);
        Assert.Equal(HomeScreens.Number(gold), d.money.goldLB!.text);
        Assert.Equal(gold, d.gold);
    }
}
