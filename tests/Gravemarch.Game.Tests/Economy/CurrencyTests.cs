/*
 * Exercises everything that changes gold, dollar, items and materials: direct updates, reward
 * lines, the daily gold pack, house income, video offers and shop purchases. A test sets the
 * starting state through the model or the clock, calls the controller, then compares live values,
 * the stored record, the notices and the upload count. Time-based income rests on a stored start
 * time, so tests move the clock or backdate that time to earn something.
 */
using Gravemarch.Game.Data;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Economy;

public class CurrencyTests
{
    /// <summary>
    /// xUnit creates a new class instance for every test case, so each starts from a fresh record
    /// with 10000 gold and 500 dollar.
    /// </summary>
    private readonly Economy eco = new();

    [Fact]
    public void Currency_changes_show_a_signed_notice_except_for_zero_which_still_stores_and_announces()
    {
        var heard = new List<object?>();
        // Registered after the fixture exists, because the Economy constructor resets DataTrigger.
        DataTrigger.RegisterValueChange(DataPath.GOLD, heard.Add);
        var saves = eco.model.saveCount;

        // A zero change still goes through the full path: listeners hear the unchanged 10000 and
        // one save happens. The notice alone is skipped.
        eco.api.UpdateGold(0);
        Assert.Empty(eco.notices);
        Assert.Equal([10000], heard);
        Assert.Equal(saves + 1, eco.model.saveCount);

        eco.api.UpdateGold(-50);
        eco.api.UpdateDollar(30);
        Assert.Equal(["GOLD-50", "DOLLAR+30"], eco.Notices());
        Assert.Equal([(int)ResourceType.GOLD, (int)ResourceType.DOLLAR], eco.notices.Select(n => n.type));
        Assert.Equal((9950, 530), (eco.Saved().gold, eco.Saved().dollar));
    }

    [Fact]
    public void Item_counts_stop_at_zero_but_material_counts_do_not()
    {
        // ITEM_001 starts at 3, so 3 - 5 is held at 0. MAT_001 starts at 10, and 10 - 13 is stored
        // as -3.
        eco.api.AddItem("ITEM_001", -5);
        eco.api.AddMaterial("MAT_001", -13);
        Assert.Equal(0, eco.api.GetItem("ITEM_001")!.number);
        Assert.Equal(-3, eco.api.GetMaterial("MAT_001").number);

        // An unknown material reads as an empty stack that is not stored.
        Assert.Equal((0, 5), (eco.api.GetMaterial("MAT_009").number, eco.api.GetMaterial("MAT_009").type));
        Assert.False(eco.data.materials.ContainsKey("MAT_009"));
    }

    /// <summary>
    /// The first column picks the kind and the amount is number times mul: 5 x 2 dollar gives 510,
    /// 5 x 3 gold gives 10015. ITEM_003 arrives locked because the player is still on ST0001. The
    /// unit line, the empty item id and the unknown kind 9 change nothing in this summary.
    /// </summary>
    [Theory]
    [InlineData(1, "DOLLAR", 5, 2, "gold=10000 dollar=510 ITEM_003=- MAT_002=- A_NEW1=-")]
    [InlineData(2, "GOLD", 5, 3, "gold=10015 dollar=500 ITEM_003=- MAT_002=- A_NEW1=-")]
    [InlineData(3, "ITEM_003", 2, 2, "gold=10000 dollar=500 ITEM_003=4/locked MAT_002=- A_NEW1=-")]
    [InlineData(5, "MAT_002", 3, 1, "gold=10000 dollar=500 ITEM_003=- MAT_002=3 A_NEW1=-")]
    [InlineData(4, "A_NEW1", 1, 1, "gold=10000 dollar=500 ITEM_003=- MAT_002=- A_NEW1=-")]
    [InlineData(3, "", 1, 1, "gold=10000 dollar=500 ITEM_003=- MAT_002=- A_NEW1=-")]
    [InlineData(9, "X", 1, 1, "gold=10000 dollar=500 ITEM_003=- MAT_002=- A_NEW1=-")]
    public void A_reward_line_is_granted_by_its_kind(int type, string id, int number, int mul, string expected)
    {
        eco.api.AddResources(new ResourceObjectData(id, type, number), mul);
        var d = eco.Saved();
        // A missing entry prints as a dash, which keeps "not owned" distinct from a stack of zero.
        var item = d.items.GetValueOrDefault("ITEM_003");
        var text = $"gold={d.gold} dollar={d.dollar} ITEM_003={(item is null ? "-" : item.number + (item.isUnlock ? "" : "/locked"))} "
            + $"MAT_002={(d.materials.TryGetValue("MAT_002", out var m) ? m.number : "-")} A_NEW1={(d.dic_army.ContainsKey("A_NEW1") ? "owned" : "-")}";
        Assert.Equal(expected, text);
        Assert.False(d.items.ContainsKey("") || d.materials.ContainsKey(""));
    }

    [Fact]
    public void Notices_of_finished_work_keep_duplicates_and_are_cleared_per_key()
    {
        eco.api.AddNotify("ArmyUnit", "A_RES");
        eco.api.AddNotify("ArmyUnit", "A_RES");
        eco.api.AddNotify("Item", "ITEM_001");
        Assert.Equal(["A_RES", "A_RES"], eco.Saved().notifies["ArmyUnit"]);

        // Clearing a key that has no notices must not cost a write, so the save count is taken
        // first.
        var saves = eco.model.saveCount;
        eco.api.RemoveAllNotify("Nothing");
        Assert.Equal(saves, eco.model.saveCount);

        // The key itself is removed, not left behind with an empty list.
        eco.api.RemoveAllNotify("ArmyUnit");
        Assert.Equal(["Item"], eco.Saved().notifies.Keys);
    }

    [Fact]
    public void The_7_day_gold_pack_pays_a_seventh_once_per_calendar_day_and_ends_on_the_seventh_claim()
    {
        var pack = eco.Shop(3);
        Assert.False(eco.api.CheckGetDailyGold(out var day));
        Assert.Equal(0, day);

        // Buying the pack makes the first claim at once, so the day counter reads 1 and the next
        // claim has to wait for another date.
        eco.api.OnBuyGoldDailyPack(pack);
        Assert.Equal(10014, eco.api.GetGold()); // 100 / 7 rounds to 14
        Assert.Equal(1, eco.uploader.uploads);
        Assert.False(eco.api.CheckGetDailyGold(out day));
        Assert.Equal(1, day);

        // Same calendar day: nothing, even late in the evening.
        eco.clock.now = eco.clock.now.Date.AddHours(23).AddMinutes(59);
        eco.api.BuyGoldDaily(pack);
        Assert.Equal(10014, eco.api.GetGold());

        // Two minutes later it is the next day.
        eco.clock.Advance(120);
        // The clock went from 23:59 to 00:01. What opens the claim is the change of date, not 24
        // hours since the last one.
        Assert.True(eco.api.CheckGetDailyGold(out day));
        Assert.Equal(1, day);

        // Claims two to six, each followed by a day's wait. After claim 3 the clock jumps three
        // days, and the count still goes on to 4 instead of restarting.
        for (var claim = 2; claim <= 6; claim++)
        {
            eco.api.BuyGoldDailyByDialogConfrim(pack);
            Assert.Equal(claim, eco.Saved().dicBuyGoldDaily.Count);
            // A missed day is not lost: the next claim simply comes later.
            eco.clock.Advance(claim == 3 ? 3 * 86400 : 86400);
        }
        Assert.True(eco.api.CheckGetDailyGold(out day));
        Assert.Equal(6, day);

        eco.api.BuyGoldDaily(pack);
        // Seven payments of 14 make 98, so rounding leaves the total 2 short of the pack's 100.
        Assert.Equal(10000 + 7 * 14, eco.api.GetGold());
        Assert.Empty(eco.Saved().dicBuyGoldDaily);
        Assert.False(eco.api.CheckGetDailyGold(out day));
        Assert.Equal(0, day);
        // One upload from the purchase and five from the dialog claims. The two BuyGoldDaily
        // calls, one refused and one paid, add none.
        Assert.Equal(1 + 5, eco.uploader.uploads);
    }

    /// <summary>
    /// Whole minutes are paid and the remainder is kept: 130 seconds pay 2 and carry 10. With 1000
    /// seconds, 16 minutes are due but 4 are paid; the other 12 are lost and 40 seconds carry over.
    /// </summary>
    [Theory]
    [InlineData(1000, 4, 40)]   // capped at 4; only the started minute carries
    [InlineData(130, 2, 10)]
    [InlineData(59, 0, 59)]
    [InlineData(-100, 0, 0)]   // a start ahead of the clock earns nothing and never takes dollar
    public void The_main_house_pays_one_dollar_a_minute_up_to_its_cap(int elapsed, int paid, int carried)
    {
        eco.model.UpdateData(DataPath.TIME_DOLLAR, eco.clock.now.AddSeconds(-elapsed));
        eco.api.OnCollectDollar();
        Assert.Equal(500 + paid, eco.api.GetDollar());
        // The start time moves to now minus the carried seconds, so a started minute is not lost
        // by collecting early.
        Assert.Equal(eco.clock.now.AddSeconds(-carried), eco.Saved().timeLastCollectDollar);
    }

    [Fact]
    public void A_never_set_main_house_time_reads_as_now()
    {
        // This date is treated as a start that was never set. Reading it yields the current time
        // and also writes that back to the record.
        eco.model.UpdateData(DataPath.TIME_DOLLAR, new DateTime(2019, 12, 31, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(eco.clock.now, eco.api.GetTimeLastCollectDollar());
        Assert.Equal(eco.clock.now, eco.Saved().timeLastCollectDollar);
    }

    [Fact]
    public void Houses_each_pay_up_to_their_cap_in_one_grant_and_restart()
    {
        var late = new Economy(currentStage: "ST0003");
        var start = late.clock.now;
        // This read starts the timers: a new record holds no house times, and a house gets the
        // current time when first seen. Without it, the three hours below would not count.
        Assert.Equal(["HOUSE_001", "HOUSE_002", "HOUSE_003"], late.api.GetAllHouseGoldProcess().Keys.Order());

        // Speed is seconds per gold: 10800 / 60 = 180 and 10800 / 30 = 360 before the caps.
        // HOUSE_003 has speed 0 and must not cause a division by zero.
        late.clock.Advance(3 * 3600);
        late.api.CollectAllHouseGold();
        // 180 capped at 100, 360 capped at 300, a house with no speed pays nothing.
        Assert.Equal(["GOLD+400"], late.Notices());
        Assert.All(late.Saved().dicCollectGoldHouse.Values, t => Assert.Equal(late.clock.now, t));
        Assert.NotEqual(start, late.clock.now);

        // No time has passed since the timers restarted, so a second collection adds nothing to
        // the 10400.
        late.api.CollectAllHouseGold();
        Assert.Equal(10400, late.api.GetGold());
    }

    [Fact]
    public void A_house_unlocked_later_joins_without_resetting_the_others()
    {
        var mid = new Economy(currentStage: "ST0002");
        var start = mid.clock.now;
        Assert.Equal(["HOUSE_001", "HOUSE_003"], mid.api.GetAllHouseGoldProcess().Keys.Order());

        mid.clock.Advance(600);
        // Moving to ST0003 clears ST0002 and so unlocks HOUSE_002. Its timer starts now, while
        // HOUSE_001 keeps the 600 seconds it has already run.
        mid.model.UpdateData(DataPath.CUR_STAGE, "ST0003");
        var houses = mid.api.GetAllHouseGoldProcess();
        Assert.Equal(start, houses["HOUSE_001"]);
        Assert.Equal(mid.clock.now, houses["HOUSE_002"]);
    }

    [Fact]
    public void A_house_missing_from_the_table_earns_nothing_and_is_forgotten()
    {
        var late = new Economy(currentStage: "ST0002");
        late.model.UpdateData(DataPath.COLLECT_GOLD_BY_HOUSE, new Dictionary<string, DateTime>
        {
            ["HOUSE_001"] = late.clock.now.AddSeconds(-120),
            ["HOUSE_OLD"] = late.clock.now.AddSeconds(-99999),
        });
        // HOUSE_001 earns 120 / 60 = 2 gold. The same call drops HOUSE_OLD and adds HOUSE_003,
        // which is unlocked but had no timer yet.
        late.api.CollectAllHouseGold();
        Assert.Equal(10002, late.api.GetGold());
        Assert.Equal(["HOUSE_001", "HOUSE_003"], late.Saved().dicCollectGoldHouse.Keys.Order());
    }

    /// <summary>
    /// The wait comes from the shop row, 300 seconds for the gold offer and 600 for the dollar one,
    /// and the exact second already counts as ready.
    /// </summary>
    [Theory]
    [InlineData(2, 299, false)]
    [InlineData(2, 300, true)]
    [InlineData(6, 599, false)]
    [InlineData(6, 600, true)]
    public void A_store_video_offer_pays_only_after_its_cool_down(int shopId, int sinceLast, bool pays)
    {
        var shop = eco.Shop(shopId);
        var gold = shopId == 2;
        var path = gold ? DataPath.COLLECT_GOLD_STORE_ADS_TIME : DataPath.COLLECT_DOLLAR_STORE_ADS_TIME;
        eco.model.UpdateData(path, eco.clock.now.AddSeconds(-sinceLast));

        Assert.Equal(pays, gold ? eco.api.CheckCollectGoldStoreADS(shop) : eco.api.CheckCollectDollarStoreADS(shop));
        // Collected regardless of the check above: the collecting method has to refuse an early
        // claim by itself.
        if (gold) eco.api.OnCollectGoldStoreByAds(shop);
        else eco.api.OnCollectDollarStoreByAds(shop);

        Assert.Equal(gold ? 10000 + (pays ? 100 : 0) : 500 + (pays ? 10 : 0), gold ? eco.api.GetGold() : eco.api.GetDollar());
        // A refused claim must leave the stored time alone, or repeated taps would keep pushing
        // the offer away.
        Assert.Equal(pays ? eco.clock.now : eco.clock.now.AddSeconds(-sinceLast), eco.model.Read<DateTime>(path));
        Assert.Equal(0, eco.uploader.uploads);
    }

    [Fact]
    public void A_never_collected_video_offer_is_ready_and_reads_as_five_hours_ago()
    {
        Assert.True(eco.api.CheckCollectGoldStoreADS(eco.Shop(2)));
        Assert.Equal(eco.clock.now.AddHours(-5), eco.api.GetTimeLastCollectGoldStoreADS());
        // Reading the time also stores the five-hours-ago default, so later reads count from a
        // fixed moment.
        Assert.Equal(eco.clock.now.AddHours(-5), eco.Saved().timeLastCollectGoldStoreADS);
        Assert.Equal(eco.clock.now.AddHours(-5), eco.api.GetTimeLastCollectDollarStoreADS());
    }

    /// <summary>
    /// The gold price is the text in purchase_id, "200", and cost holds the dollar granted, 50.
    /// With 199 gold nothing is taken or given.
    /// </summary>
    [Theory]
    [InlineData(200, 0, 550)]
    [InlineData(199, 199, 500)]
    public void Dollar_bought_with_gold_needs_the_whole_price(int gold, int goldAfter, int dollarAfter)
    {
        eco.model.UpdateData(DataPath.GOLD, gold);
        eco.api.OnBuyDollarByGold(eco.Shop(5));
        Assert.Equal((goldAfter, dollarAfter), (eco.api.GetGold(), eco.api.GetDollar()));
    }

    [Fact]
    public void The_record_goes_to_the_service_only_at_the_listed_moments_and_never_when_local()
    {
        eco.api.OnBuyGoldPack(eco.Shop(1));
        Assert.Equal((10500, 1), (eco.api.GetGold(), eco.uploader.uploads));
        eco.api.DoneTutorial();
        Assert.True(eco.Saved().doneTut);
        Assert.Equal(2, eco.uploader.uploads);

        // Everyday changes, such as a gold update or a video reward, are saved on the device but
        // not uploaded.
        eco.api.UpdateGold(5);
        eco.api.OnCollectGoldStoreByAds(eco.Shop(2));
        Assert.Equal(2, eco.uploader.uploads);

        // With isLocal set, even the two actions that uploaded above leave the counter at 2.
        eco.api.isLocal = true;
        eco.api.OnBuyGoldPack(eco.Shop(1));
        eco.api.DoneTutorial();
        Assert.Equal(2, eco.uploader.uploads);
    }

    [Fact]
    public void The_record_ids_come_from_its_info()
    {
        // The id was set on the controller before the fixture created the record, and
        // CreateNewData copied it into info.
        Assert.Equal("QD_0_test", eco.api.GetUUID());
        Assert.False(eco.api.GetGameService());
    }
}
