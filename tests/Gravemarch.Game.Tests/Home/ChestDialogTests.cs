/*
 * Tests the chest dialog's entries: prices and their colours, the daily free cache with its
 * countdown, the reward cells, and the reporting of crates opened by video. Open sets the gold,
 * shows the dialog and waits for it to settle; Entry then picks the one item of a given type, and
 * tests call its handlers directly, bypassing the buttons. Results are read from the fixture's
 * economy data, the dialog's reveal area and the recorded analytics events.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.Ads;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Tests.Home;

public class ChestDialogTests
{
    private sealed class WatchedAds : IAdsService
    {
        public bool isSupported => true;
        public bool isInitialized => true;
        public void Initialize(string gameId, bool testMode, IAdsListener listener) { }
        public void Load(string adUnitId, IAdsListener listener) { }
        /// <summary>
        /// Reports completion before Show returns, so a video counts as watched at once and the
        /// tests need no wait.
        /// </summary>
        public void Show(string adUnitId, IAdsListener listener) => listener.OnShowComplete(adUnitId, ShowCompletionState.COMPLETED);
    }

    private readonly HomeFixture f = new([DialogIndex.StoreDialog]);

    private ChestDialog Open(int gold)
    {
        // Writes the amount into the model as an absolute value, unlike UpdateGold, which adds to
        // the balance.
        f.api.dataModel.UpdateData(DataPath.GOLD, gold);
        f.dialogs.ShowFullScreenDialog(DialogIndex.ChestDialog);
        f.Run(1.2f);
        return f.Dialog<ChestDialog>(DialogIndex.ChestDialog);
    }

    private static T Entry<T>(ChestDialog d) where T : ChestDialogItem => d.chestDialogItems.OfType<T>().Single();

    [Fact]
    public void The_legendary_price_comes_from_the_defaults_and_29_gold_short_goes_to_the_store()
    {
        var d = Open(29);
        var legend = Entry<ChestItemLegendary>(d);
        Assert.Equal(30, legend.numberGold);
        Assert.Equal(("30", new Color(1, 0, 0, 1)), (legend.priceLB!.text, legend.priceLB.color));
        legend.OnOpenGold();
        f.Run(1.2f);
        Assert.False(f.IsOpen(DialogIndex.ChestDialog));
        Assert.True(f.IsOpen(DialogIndex.StoreDialog));
        // Going to the store must not charge anything, so the 29 gold are still there.
        Assert.Equal(29, f.economy.data.gold);
        // Gold arriving later recolours the price.
        f.api.UpdateGold(1);
        // 29 + 1 is exactly the price of 30, so having just enough already counts as affordable.
        Assert.Equal(Color.white, legend.priceLB.color);
    }

    [Fact]
    public void The_free_cache_opens_once_a_day_and_then_counts_to_the_server_clocks_midnight()
    {
        var d = Open(0);
        var legend = Entry<ChestItemLegendary>(d);
        Assert.True(legend.isGet);
        Assert.Equal("GET", legend.clockLB!.text);
        legend.OpendClock();
        Assert.Equal(5, d.lastRewards.Count);
        // Gold began at 0, so the five rewards brought 205 in all, 41 for each.
        Assert.Equal(5 * 41, f.economy.data.gold);
        Assert.True(d.reveal.rewardGroup!.activeSelf);
        Assert.Equal(5, d.reveal.parentItems.Count(p => p.activeSelf));
        // The test clock stands at noon.
        Assert.False(legend.isGet);
        Assert.False(legend.btnClock!.interactable);
        Assert.Equal("12:00:00", legend.clockLB.text);
        // Just over two seconds, enough for two ticks of the label but not three.
        f.Run(2.05f);
        Assert.Equal("11:59:58", legend.clockLB.text);
        // Called directly, so the disabled button does not stop it; the handler itself has to
        // refuse, and the gold stays at 205.
        legend.OpendClock();
        Assert.Equal(5 * 41, f.economy.data.gold);
        d.OnClaimed();
        Assert.False(d.reveal.rewardGroup.activeSelf);
        Assert.True(d.controlGroup!.activeSelf);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_crates_price_colour_uses_ten_gold_whatever_its_price(int gold, bool white)
    {
        var d = Open(gold);
        var normal = Entry<ChestItemNormal>(d);
        // The price is raised to 25 and the label set up again, yet 10 gold still reads white, so
        // the colour does not follow numberGold.
        normal.numberGold = 25;
        normal.OnSetup();
        Assert.Equal(white ? Color.white : new Color(1, 0, 0, 1), normal.priceLB!.color);
    }

    [Fact]
    public void Reward_cells_grow_in_after_the_beat()
    {
        var d = Open(100);
        Entry<ChestItemNormal>(d).OnOpenGold();
        // The price of 10 is paid and three rewards of 21 come in: 100 - 10 + 63 = 153. The gold
        // is credited at once, before the cells have grown.
        Assert.Equal(100 - 10 + 3 * 21, f.economy.data.gold);
        var cell = (RectTransform)d.reveal.items[0].transform;
        Assert.Equal(Vector2.Zero, cell.sizeDelta);
        f.Run(0.7f);
        Assert.Equal(new Vector2(ChestDialog.CellSize, ChestDialog.CellSize), cell.sizeDelta);
        // Three rewards use the holders 0 to 2, so the fourth must stay hidden.
        Assert.False(d.reveal.parentItems[3].activeSelf);
        // Three rewards sit centred, the middle one in the middle.
        Assert.Equal(0f, ((RectTransform)d.reveal.parentItems[1].transform).anchoredPosition.X, 3);
    }

    [Fact]
    public void The_fifth_video_crate_is_reported_and_the_sixth_is_not()
    {
        var video = new GameObject("Video");
        // Adding the component also makes it the static instance that the next line uses.
        video.AddComponent<VideoAdsManager>().adsService = new WatchedAds();
        VideoAdsManager.instance!.adUnitId_Rewarded = "rewardedVideo";
        var adsGo = new GameObject("Ads");
        adsGo.AddComponent<AdsManager>();
        var d = Open(0);
        var normal = Entry<ChestItemNormal>(d);
        // Four videos stay below the reporting point; the fifth sends the one event and the sixth
        // adds none, so reporting happens at exactly five.
        for (int i = 0; i < 4; i++) normal.OpendAds();
        Assert.Empty(f.economy.analytics.events);
        normal.OpendAds();
        Assert.Single(f.economy.analytics.events);
        Assert.EndsWith("5", f.economy.analytics.events[0], StringComparison.Ordinal);
        normal.OpendAds();
        Assert.Single(f.economy.analytics.events);
        // Six crates with three rewards of 21 give 378, so every video paid out, reported or not.
        Assert.Equal(6 * 3 * 21, f.economy.data.gold);
        // The video services are singletons: later tests must not find these.
        EngineObject.Destroy(video);
        EngineObject.Destroy(adsGo);
        f.Run(0.1f);
    }
}
