/*
 * Follows a player through stages and energy: wins, losses, chapter rewards, the final stage
 * marker, regeneration and the cost of a fight. Stage tests pass rows of the small tables to the
 * controller and check the stored record, the returned first-win flag and the analytics events.
 * Energy tests write an amount and a start time into the model, then let the controller work out
 * what is due at the fixture's clock. Regeneration hangs on that stored time, so the tests check
 * it along with the amount.
 */
using Gravemarch.Game.Data;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Economy;

public class StageTests
{
    private readonly Economy eco = new();

    /// <summary>
    /// One gold pickup line in a new list, in the shape the stage methods take.
    /// </summary>
    private static List<ResourceObjectData> Gold(int n) => [new ResourceObjectData(ResourceType.GOLD, "GOLD", n)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_first_win_grants_pickups_and_the_stage_reward_and_opens_the_next_stage(int mul)
    {
        var wheel = new List<ResourceObjectData> { new(ResourceType.Item, "ITEM_001", 1) };
        var saves = eco.model.saveCount;

        // True means a first win. The multiplier covers pickups and stage reward alike: with mul
        // 2, gold grows by 2 x (10 + 100) = 220 and MAT_002 by 4.
        Assert.True(eco.api.OnCompleteStage(eco.Stage("ST0001"), 2, wheel, Gold(10), mul));
        // The win with all its rewards is one write.
        Assert.Equal(saves + 1, eco.model.saveCount);

        var d = eco.Saved();
        Assert.Equal(10000 + mul * (10 + 100), d.gold);
        Assert.Equal(2 * mul, d.materials["MAT_002"].number);
        Assert.Equal(3 + mul, d.items["ITEM_001"].number);
        Assert.Equal("ST0002", d.current_Stage);
        Assert.Equal(("ST0001", 2), (d.dic_Stage["ST0001"].id, d.dic_Stage["ST0001"].star));
        // The chapter gets its entry with the first win in it, set to false for "not claimed",
        // although ST0002 is still open.
        Assert.False(d.dic_Chapter_Reward["CH1"]);
        Assert.Equal(["name_mission_new:param_mission_new=ST0001", "name_mission_new_play_win:param_mission_new_play_win=ST0001"], eco.analytics.events);
    }

    [Fact]
    public void A_repeated_win_keeps_the_best_stars_and_grants_only_the_pickups()
    {
        eco.api.OnCompleteStage(eco.Stage("ST0001"), 2, null, null, 1);
        // Drops the events of the first win so that the last assertion sees those of the repeats
        // alone.
        eco.analytics.events.Clear();

        // Fewer stars than before: the stored 2 stays. The next call, with 3 stars, raises it but
        // still returns false.
        Assert.False(eco.api.OnCompleteStage(eco.Stage("ST0001"), 1, null, Gold(7), 1));
        Assert.Equal(2, eco.api.GetStageData(eco.Stage("ST0001"))!.star);
        Assert.False(eco.api.OnCompleteStage(eco.Stage("ST0001"), 3, null, null, 1));
        Assert.Equal(3, eco.Saved().dic_Stage["ST0001"].star);

        // 100 from the first win and 7 picked up in the second. Neither repeat pays the stage
        // reward again.
        Assert.Equal(10000 + 100 + 7, eco.api.GetGold());
        Assert.Equal("ST0002", eco.Saved().current_Stage);
        Assert.Empty(eco.analytics.events);
    }

    [Theory]
    [InlineData("ST0003", "ST0003", "ST0003")] // the last stage of the table: rewarded, the stage stays
    [InlineData("ST0003", "ST0001", "ST0003")] // an earlier stage won late never moves the player back
    public void The_current_stage_only_moves_forward(string current, string won, string expected)
    {
        // Sets the stage without any recorded win, so the call below counts as a first win even
        // for ST0001.
        eco.model.UpdateData(DataPath.CUR_STAGE, current);
        var gold = eco.api.GetGold();
        Assert.True(eco.api.OnCompleteStage(eco.Stage(won), 3, null, null, 1));
        Assert.Equal(expected, eco.Saved().current_Stage);
        Assert.True(eco.api.GetGold() > gold);
    }

    [Fact]
    public void A_loss_keeps_the_pickups_and_reports_only_stages_never_won()
    {
        // Both pickup lists are granted after a loss: 3 + 5 gold.
        eco.api.OnCompleteStageFail(eco.Stage("ST0001"), Gold(3), Gold(5));
        Assert.Equal(10008, eco.api.GetGold());
        Assert.Equal(["name_mission_new:param_mission_new=ST0001", "name_mission_new_play_lose:param_mission_new_play_lose=ST0001"], eco.analytics.events);
        Assert.Empty(eco.Saved().dic_Stage);
        Assert.Equal("ST0001", eco.Saved().current_Stage);

        eco.api.OnCompleteStage(eco.Stage("ST0001"), 1, null, null, 1);
        eco.analytics.events.Clear();
        // The stage now has a recorded win, so this loss reports nothing. Null pickup lists are
        // accepted as "none".
        eco.api.OnCompleteStageFail(eco.Stage("ST0001"), null, null);
        Assert.Empty(eco.analytics.events);
    }

    [Fact]
    public void A_chapter_reward_is_due_once_every_stage_of_it_is_won_until_claimed()
    {
        var chapter = eco.tables.configChapter!.GetRecordByKey("CH1")!;
        Assert.False(eco.api.CheckHasChapterReward());

        eco.api.OnCompleteStage(eco.Stage("ST0001"), 3, null, null, 1);
        // CH1 consists of ST0001 and ST0002, and one win is not enough. The number of stars plays
        // no part in this.
        Assert.False(eco.api.CheckHasChapterReward());
        eco.api.OnCompleteStage(eco.Stage("ST0002"), 2, null, null, 1);
        Assert.True(eco.api.CheckHasChapterReward());
        Assert.False(eco.api.CheckChapterReward(chapter));

        // Claiming sets the chapter's flag: the general check has nothing left to offer, and the
        // check for this chapter answers true from here on.
        eco.api.OpenChestNewLocation(chapter, "NONE", 3);
        Assert.False(eco.api.CheckHasChapterReward());
        Assert.True(eco.api.CheckChapterReward(chapter));

        Assert.Equal(5, eco.api.GetTotalStar(out var dic));
        Assert.Equal(["ST0001", "ST0002"], dic.Keys.Order());
        // ST0003 has not been won and is skipped, so the result can be shorter than the list of
        // stages passed in.
        Assert.Equal([2], eco.api.GetStagesData([eco.Stage("ST0003"), eco.Stage("ST0002")]).Select(s => s.star));
        Assert.Equal("ST0003", eco.api.GetCurrentStage()!.stage_id);
    }

    [Fact]
    public void The_final_stage_marker()
    {
        Assert.False(eco.api.CheckFinalStage());
        eco.model.UpdateData(DataPath.CUR_STAGE, DataAPIController.FINAL_STAGE);
        Assert.True(eco.api.CheckFinalStage());
        // The marker is no row of the stage table, so looking up the current stage gives null and
        // callers must be ready for that.
        Assert.Null(eco.api.GetCurrentStage());
    }

    /// <summary>
    /// The fourth column is elapsed modulo 60, the seconds reported to the caller; the last is what
    /// the stored clock keeps. They differ at the cap: 250 seconds report 10, yet the clock
    /// restarts at now.
    /// </summary>
    [Theory]
    [InlineData(38, 250, 40, 10, 0)]   // 4 points due, 2 missing: full, the partial point dropped
    [InlineData(30, 130, 32, 10, 10)]  // 2 points, the 10 s already run carry over
    [InlineData(38, 130, 40, 10, 0)]   // exactly reaching the cap also drops the partial point
    [InlineData(10, 60, 11, 0, 0)]
    [InlineData(39, 59, 39, 59, 59)]   // no point yet: nothing changes
    [InlineData(60, 500, 60, 20, 0)]   // above the cap: kept, not grown
    public void Energy_regenerates_one_point_a_minute_up_to_the_cap(int energy, int elapsed, int expected, int timeCount, int carried)
    {
        eco.model.UpdateData(DataPath.NUM_ENERGY, energy);
        eco.model.UpdateData(DataPath.TIME_ENERGY, eco.clock.now.AddSeconds(-elapsed));

        Assert.Equal(expected, eco.api.GetEnergy(out var count, out var max));

        Assert.Equal((timeCount, 40), (count, max));
        // The read itself writes the new amount and start time, so the same elapsed minutes cannot
        // be counted twice.
        Assert.Equal(expected, eco.Saved().numEnergy);
        Assert.Equal(eco.clock.now.AddSeconds(-carried), eco.Saved().timeEnergy);
    }

    [Fact]
    public void A_never_set_energy_time_fills_up_to_the_cap_at_once()
    {
        // The new record's energy time was never set, so the wait counts as the longest possible.
        // The gain is huge, but the cap limits it to 40.
        eco.model.UpdateData(DataPath.NUM_ENERGY, 10);
        Assert.Equal(40, eco.api.GetEnergy(out _, out _));
        Assert.Equal(eco.clock.now, eco.Saved().timeEnergy);
    }

    [Theory]
    [InlineData(45, true, 40, false)]  // still at the cap: the regeneration clock is left alone
    [InlineData(44, true, 39, true)]
    [InlineData(5, true, 0, true)]
    [InlineData(4, false, 4, false)]
    public void A_fight_costs_five_energy(int energy, bool paid, int after, bool restarts)
    {
        // Set 33 seconds back so a restarted clock can be told from an untouched one. A payment
        // restarts it when the result falls below 40: 44 - 5 = 39 does, 45 - 5 = 40 does not.
        var before = eco.clock.now.AddSeconds(-33);
        eco.model.UpdateData(DataPath.NUM_ENERGY, energy);
        eco.model.UpdateData(DataPath.TIME_ENERGY, before);

        // Looking is free: with exactly 5 energy this check passes and the payment after it still
        // succeeds.
        Assert.Equal(energy >= 5, eco.api.CheckBeforeEnergyFight());
        Assert.Equal(paid, eco.api.CheckAndSubEnergyFight());

        Assert.Equal(after, eco.api.GetTotalEnergy());
        Assert.Equal(restarts ? eco.clock.now : before, eco.Saved().timeEnergy);
    }

    [Fact]
    public void After_a_fight_below_the_cap_a_full_minute_brings_a_point_back()
    {
        eco.model.UpdateData(DataPath.NUM_ENERGY, 44);
        // 44 - 5 leaves 39 and starts the clock now. Without that restart the never-set time would
        // fill the energy at the first read.
        eco.api.CheckAndSubEnergyFight();
        eco.clock.Advance(59);
        Assert.Equal(39, eco.api.GetEnergy(out var count, out _));
        Assert.Equal(59, count);
        // The read at 59 seconds gave no point and left the clock alone, so a single further
        // second completes the minute.
        eco.clock.Advance(1);
        Assert.Equal(40, eco.api.GetEnergy(out _, out _));
    }

    [Fact]
    public void Energy_never_goes_below_zero_and_has_no_upper_bound_when_added()
    {
        eco.model.UpdateData(DataPath.NUM_ENERGY, 4);
        // 4 - 10 is held at 0. The cap of 40 limits regeneration but not this method, so adding
        // 100 gives 100.
        eco.api.AddEnergy(-10);
        Assert.Equal(0, eco.api.GetTotalEnergy());
        eco.api.AddEnergy(100);
        Assert.Equal(100, eco.api.GetTotalEnergy());
    }

    /// <summary>
    /// The purchase trades 50 gold for 50 energy on top of the starting 60. One gold short, and
    /// both amounts stay as they were.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 110)]
    [InlineData(49, 49, 60)]
    public void Energy_bought_with_gold(int gold, int goldAfter, int energyAfter)
    {
        eco.model.UpdateData(DataPath.GOLD, gold);
        eco.api.AddEnergyBuyGold();
        Assert.Equal((goldAfter, energyAfter), (eco.api.GetGold(), eco.api.GetTotalEnergy()));
    }

    /// <summary>
    /// At 40 no point is added, yet the clock restarts all the same.
    /// </summary>
    [Theory]
    [InlineData(39, 40)]
    [InlineData(40, 40)]
    public void A_point_counted_by_the_home_view_stops_at_the_cap_and_restarts_the_clock(int energy, int after)
    {
        eco.model.UpdateData(DataPath.NUM_ENERGY, energy);
        eco.api.AddAEnergyByTime();
        Assert.Equal(after, eco.api.GetTotalEnergy());
        Assert.Equal(eco.clock.now, eco.Saved().timeEnergy);
    }
}
