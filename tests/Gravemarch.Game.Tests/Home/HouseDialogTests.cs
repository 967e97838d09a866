/*
 * Checks what the two house dialogs pay out for elapsed time, with the player's balance and
 * collection times held in a HomeDialogFixture. One test calls the plain gold calculation
 * directly. The others set a balance to zero, write a start time in the past, and only then open
 * the dialog, because the labels are checked against that stored time. Clicks go through object
 * paths, and results are read both from the labels and from the saved data.
 */
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Tests.Home;

public class HouseDialogTests
{
    private const string Houses = "HouseDialog/Panel/Body/Houses/";

    /// <summary>
    /// Only whole intervals pay: 119 s at 60 s per gold gives 1, and 120 s gives 2. 10800 s would
    /// give 180 but stops at the cap of 100. A speed of 0 and a negative elapsed time both give 0.
    /// </summary>
    [Theory]
    [InlineData(10800, 60, 100, 100)]
    [InlineData(119, 60, 100, 1)]
    [InlineData(120, 60, 100, 2)]
    [InlineData(600, 0, 50, 0)]
    [InlineData(-5, 60, 100, 0)]
    public void A_house_gathers_one_gold_per_speed_seconds_up_to_its_cap(int elapsed, int speed, int cap, int gold) =>
        Assert.Equal(gold, ItemHouseDialog.Gathered(elapsed, speed, cap));

    [Fact]
    public void Only_unlocked_houses_count_and_collecting_all_starts_them_again_from_nothing()
    {
        // At ST0002 the first and third houses are open (60 s and 0 s per gold), the second is not.
        var f = new HomeDialogFixture(stage: "ST0002");
        // UpdateGold adds its argument, so subtracting the current balance leaves exactly 0 and
        // the later total of 10 is the claim alone.
        f.api.UpdateGold(-f.api.GetGold());
        var tenMinutesAgo = f.economy.clock.now.AddMinutes(-10);
        f.economy.model.UpdateData(DataPath.COLLECT_GOLD_BY_HOUSE, new Dictionary<string, DateTime> { ["HOUSE_001"] = tenMinutesAgo, ["HOUSE_003"] = tenMinutesAgo });
        var d = f.Open<HouseDialog>(DialogIndex.HouseDialog);

        Assert.Equal("10/100", f.TextAt(Houses + "HOUSE_001/progressObject/numberGoldLB"));
        Assert.Equal("0/50", f.TextAt(Houses + "HOUSE_003/progressObject/numberGoldLB"));
        Assert.True(f.Shown(Houses + "HOUSE_002/lockObject"));
        Assert.False(f.Shown(Houses + "HOUSE_002/progressObject"));
        // Both figures sum the open houses only: 600 s / 60 s gives 10, plus 0 from HOUSE_003,
        // over caps of 100 + 50. The cap of the locked HOUSE_002 is left out.
        Assert.Equal("10/150", d.goldAllLB!.text);
        Assert.True(d.btnClaimAll!.interactable);

        f.Click("HouseDialog/Panel/Body/Total/btnClaimAll");
        Assert.Equal(10, f.data.gold);
        Assert.Equal("10", d.totalGoldLB!.text);
        // Every stored start time moves to now, including that of HOUSE_003, which had nothing to
        // pay.
        Assert.All(f.data.dicCollectGoldHouse.Values, t => Assert.Equal(f.economy.clock.now, t));
        Assert.Equal("0/100", f.TextAt(Houses + "HOUSE_001/progressObject/numberGoldLB"));
        Assert.Equal("0/150", d.goldAllLB.text);
        Assert.False(d.btnClaimAll.interactable);

        // Two minutes on, the open house has gathered again.
        f.economy.clock.Advance(120);
        f.Run(1.1f);
        Assert.Equal("2/100", f.TextAt(Houses + "HOUSE_001/progressObject/numberGoldLB"));
        Assert.Equal("2/150", d.goldAllLB.text);
    }

    [Fact]
    public void The_main_house_collects_its_capped_dollars_and_the_video_adds_30_without_touching_the_accrual()
    {
        var f = new HomeDialogFixture();
        f.api.UpdateDollar(-f.api.GetDollar());
        var ads = f.Videos();
        // 1000 s is 16 whole minutes and 40 s, which is enough to fill the cap of 4 and leave a
        // remainder to check after collecting.
        var since = f.economy.clock.now.AddSeconds(-1000);
        f.economy.model.UpdateData(DataPath.TIME_DOLLAR, since);
        var d = f.Open<MainHouseDialog>(DialogIndex.MainHouseDialog);
        Assert.Equal("4/4", d.allPopLB!.text);
        Assert.Equal(1f, d.progessAllPop!.fillAmount);

        f.Click("MainHouseDialog/Panel/Body/btnSkip");
        Assert.Equal(1, ads.shows);
        Assert.Equal(30, f.data.dollar);
        // The video pays straight into the balance, so the start time must stay as it was and the
        // 4 waiting dollars remain collectable.
        Assert.Equal(since, f.data.timeLastCollectDollar);
        Assert.Equal("30", d.totalPopLB!.text);

        f.Click("MainHouseDialog/Panel/Body/btnCollect");
        // 30 from the video plus the 4 that had gathered.
        Assert.Equal(34, f.data.dollar);
        // The started minute carries over: 40 s into the next dollar.
        Assert.Equal(f.economy.clock.now.AddSeconds(-40), f.data.timeLastCollectDollar);
        Assert.Equal("0/4", d.allPopLB.text);
        Assert.False(d.btnCollect!.interactable);
    }
}
