/*
 * Covers the factory's cycle: an offer is drawn at random, picks from it go into production for
 * 3600 seconds, and a claim grants them and draws a new offer. Tests call the controller directly
 * and move time with eco.clock, so no game host or frames are involved. Random amounts come from a
 * fixed queue, which makes the order of draws part of the expected results.
 * CheckAndGetDataRandomFactory comes first in most tests because it draws the first offer. A
 * production dictionary may be filled, empty or null, and the last two behave differently.
 */
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Economy2;

public class FactoryTests
{
    /// <summary>
    /// An offer uses one number per unlocked record, in table order: 150, 9, 3 feed the first offer
    /// and 120, 5, 2 the second. An extra draw anywhere would shift the amounts that follow.
    /// </summary>
    private readonly Economy.Economy eco = Economy2Tables.New(new QueuedRandom(ints: [150, 9, 3, 120, 5, 2]));

    private static List<ResourceObjectData> Picks(params (ResourceType type, string id, int number)[] picks) =>
        picks.Select(p => new ResourceObjectData(p.type, p.id, p.number)).ToList();

    private readonly List<(string? dic, bool ok)> claims = new();

    /// <summary>
    /// Flattens the callback's dictionary to text such as "2:GOLD:120,5:MAT_001:5", keeping null
    /// apart from an empty dictionary, which would give an empty string.
    /// </summary>
    private void Record(Dictionary<string, ResourceObjectData>? dic, bool ok) => claims.Add((dic is null ? null : string.Join(",", dic.Values), ok));

    [Fact]
    public void The_first_look_draws_an_offer_of_every_unlocked_record_with_its_amount_below_the_upper_bound()
    {
        // The return value says whether a production is ready to claim. Nothing has been started,
        // so it is false, with no time left and an empty, non-null production.
        Assert.False(eco.api.CheckAndGetDataRandomFactory(out var remain, out var offer, out var current));

        // 9 is asked for MAT_001 in [5, 6): only 5 can come out. DOLLAR unlocks at a later stage.
        Assert.Equal(["2:GOLD:150", "5:MAT_001:5", "3:ITEM_001:3"], offer.Values.Select(s => s.ToString()));
        Assert.All(offer.Values, s => Assert.True(s.isUnlock));
        Assert.Equal(0, remain);
        Assert.Empty(current!);
        Assert.Equal(offer.Keys, eco.Saved().dic_FactoryRandom.Keys);

        // A second look keeps the offer.
        eco.api.CheckAndGetDataRandomFactory(out _, out var again, out _);
        Assert.Equal(["2:GOLD:150", "5:MAT_001:5", "3:ITEM_001:3"], again.Values.Select(s => s.ToString()));
    }

    [Fact]
    public void Starting_moves_the_picks_out_of_the_offer_and_starts_the_clock_even_for_stacks_not_offered()
    {
        eco.api.CheckAndGetDataRandomFactory(out _, out _, out _);
        // Moves the clock off the moment of the first look, so the 3600 seconds remaining below
        // prove that the run is timed from StartFactory.
        eco.clock.Advance(10);

        // MAT_002 is not among the offered stacks. It still enters production, while GOLD, which
        // was offered, leaves the offer.
        Assert.True(eco.api.StartFactory(Picks((ResourceType.GOLD, "GOLD", 150), (ResourceType.Material, "MAT_002", 4))));

        var saved = eco.Saved();
        Assert.Equal(["GOLD", "MAT_002"], saved.dic_Factory!.Keys);
        Assert.Equal(["MAT_001", "ITEM_001"], saved.dic_FactoryRandom.Keys);
        Assert.Equal(eco.clock.now, saved.timeFactory);
        Assert.False(eco.api.CheckAndGetDataRandomFactory(out var remain, out _, out _));
        Assert.Equal(3600, remain);
    }

    [Fact]
    public void A_pick_already_in_production_is_refused_and_nothing_changes()
    {
        eco.api.CheckAndGetDataRandomFactory(out _, out _, out _);
        eco.api.StartFactory(Picks((ResourceType.GOLD, "GOLD", 150)));
        // Comparing the whole serialized save catches a partial change to either the production or
        // the offer.
        var before = eco.store.values[DataPath.SAVE_KEY];

        // ITEM_001 alone would be acceptable, but GOLD is already running. The refusal covers the
        // whole list, so ITEM_001 must not have been moved before GOLD was found.
        Assert.False(eco.api.StartFactory(Picks((ResourceType.Item, "ITEM_001", 3), (ResourceType.GOLD, "GOLD", 1))));
        // Here the clash is inside the list itself: the second ITEM_001 collides with the first,
        // although neither is in production.
        Assert.False(eco.api.StartFactory(Picks((ResourceType.Item, "ITEM_001", 3), (ResourceType.Item, "ITEM_001", 3))));

        Assert.Equal(before, eco.store.values[DataPath.SAVE_KEY]);
    }

    [Fact]
    public void A_run_on_time_is_refused_a_second_early_then_granted_and_the_offer_is_drawn_again()
    {
        eco.api.CheckAndGetDataRandomFactory(out _, out _, out _);
        eco.api.StartFactory(Picks((ResourceType.GOLD, "GOLD", 150), (ResourceType.Material, "MAT_001", 5), (ResourceType.Item, "ITEM_001", 3)));
        var gold = eco.api.GetGold();

        eco.clock.Advance(3599);
        eco.api.ClaimFactory(Record);
        Assert.Equal((null, false), claims[^1]);
        Assert.Equal(gold, eco.api.GetGold());
        Assert.False(eco.api.CheckHasFactoryDone(out var left));
        Assert.Equal(1, left);

        eco.clock.Advance(1);
        Assert.True(eco.api.CheckHasFactoryDone(out _));
        eco.api.ClaimFactory(Record);

        // The next draws in the queue: 120 gold, MAT_001 still 5, 2 items.
        Assert.Equal(("2:GOLD:120,5:MAT_001:5,3:ITEM_001:2", true), claims[^1]);
        // The grant is the 150 that was put into production, not the 120 of the offer drawn by
        // this claim.
        Assert.Equal(gold + 150, eco.api.GetGold());
        Assert.Equal(10 + 5, eco.api.GetMaterial("MAT_001").number);
        Assert.Equal(3 + 3, eco.api.GetItem("ITEM_001")!.number);
        // A claimed production becomes null rather than empty. That matters because an empty one
        // can be claimed again once its time is up, whereas null is refused.
        Assert.Null(eco.Saved().dic_Factory);
        Assert.Contains("\"dic_Factory\":null", eco.store.values[DataPath.SAVE_KEY], StringComparison.Ordinal);

        // Nothing runs any more: a second claim gets nothing.
        eco.api.ClaimFactory(Record);
        Assert.Equal((null, false), claims[^1]);
        Assert.Equal(gold + 150, eco.api.GetGold());
    }

    /// <summary>
    /// The price is the seconds left divided by 180, rounded to the nearest whole number with
    /// halves going to the even one, so a full hour costs 3600 / 180 = 20. Energy equal to the
    /// price is enough; one less refuses the claim and leaves energy, gold and production as they
    /// were.
    /// </summary>
    [Theory]
    [InlineData(2600, 60, true, 54)]   // 1000 s left: round(1000 / 180) = 6
    [InlineData(3510, 60, true, 60)]   // 90 s left: round(0.5) = 0, halves to even
    [InlineData(3330, 60, true, 58)]   // 270 s left: round(1.5) = 2
    [InlineData(0, 20, true, 0)]       // the whole hour: 20
    [InlineData(0, 19, false, 19)]
    [InlineData(4000, 0, true, 0)]     // already done: free
    public void A_running_production_is_finished_early_for_energy_in_proportion_to_the_time_left(int elapsed, int energy, bool ok, int energyAfter)
    {
        eco.api.CheckAndGetDataRandomFactory(out _, out _, out _);
        eco.api.StartFactory(Picks((ResourceType.GOLD, "GOLD", 150)));
        // Energy is set after the production has started, so the amount left at the end reflects
        // the claim alone.
        eco.model.UpdateData(DataPath.NUM_ENERGY, energy);
        var gold = eco.api.GetGold();
        eco.clock.Advance(elapsed);

        // The picks given are ignored while a production runs.
        eco.api.ClaimFactoryByEnergy(Picks((ResourceType.GOLD, "GOLD", 9999)), Record);

        Assert.Equal(ok, claims.Single().ok);
        Assert.Equal(energyAfter, eco.api.GetTotalEnergy());
        Assert.Equal(ok ? gold + 150 : gold, eco.api.GetGold());
        Assert.Equal(ok, eco.Saved().dic_Factory is null);
    }

    /// <summary>
    /// Without a running production there is no remaining time to price, so the cost is a flat 20.
    /// The picks passed in are what gets granted here, including MAT_002, which was not on offer.
    /// </summary>
    [Theory]
    [InlineData(20, true, 0)]
    [InlineData(19, false, 19)]
    public void With_nothing_running_the_picks_are_bought_outright_for_the_fixed_energy_price(int energy, bool ok, int energyAfter)
    {
        eco.api.CheckAndGetDataRandomFactory(out _, out _, out _);
        eco.model.UpdateData(DataPath.NUM_ENERGY, energy);
        var gold = eco.api.GetGold();

        eco.api.ClaimFactoryByEnergy(Picks((ResourceType.GOLD, "GOLD", 150), (ResourceType.Material, "MAT_002", 2)), Record);

        Assert.Equal(ok, claims.Single().ok);
        Assert.Equal(energyAfter, eco.api.GetTotalEnergy());
        Assert.Equal(ok ? gold + 150 : gold, eco.api.GetGold());
        Assert.Equal(ok ? 2 : 0, eco.api.GetMaterial("MAT_002").number);
        // The purchase also replaces the offer, and the callback receives the new one, drawn from
        // the second half of the queue.
        if (ok) Assert.Equal("2:GOLD:120,5:MAT_001:5,3:ITEM_001:2", claims[0].dic);
    }

    [Fact]
    public void An_empty_production_whose_time_is_up_is_claimed_for_nothing_and_the_offer_drawn_again()
    {
        eco.api.CheckAndGetDataRandomFactory(out _, out _, out var current);
        Assert.Empty(current!);
        // StartFactory was not called. The empty production counts as finished after an hour, so
        // the claim succeeds without granting gold and still draws the next offer.
        eco.clock.Advance(3600);
        var gold = eco.api.GetGold();
        eco.api.ClaimFactory(Record);
        // The queue's first three draws went to the first offer; the claim draws the next three.
        Assert.Equal(("2:GOLD:120,5:MAT_001:5,3:ITEM_001:2", true), claims.Single());
        Assert.Equal(gold, eco.api.GetGold());
        Assert.Null(eco.Saved().dic_Factory);
    }

    [Fact]
    public void A_record_with_no_production_at_all_reads_starts_and_claims()
    {
        // Null means no production at all, unlike the empty dictionary of a new record. It has to
        // survive saving and loading, which the deserialized copy checks.
        eco.model.UpdateData(DataPath.DIC_FACTORY, null);
        var reloaded = UserDataJson.Deserialize(eco.store.values[DataPath.SAVE_KEY])!;
        Assert.Null(reloaded.dic_Factory);

        Assert.False(eco.api.CheckHasFactoryDone(out var time));
        // -1 marks the absence of a production, so it cannot be confused with 0 seconds left.
        Assert.Equal(-1, time);
        Assert.False(eco.api.CheckAndGetDataRandomFactory(out _, out _, out var current));
        Assert.Null(current);
        eco.api.ClaimFactory(Record);
        Assert.Equal((null, false), claims[^1]);

        // Starting has to create the dictionary, since there is none to add the pick to.
        Assert.True(eco.api.StartFactory(Picks((ResourceType.GOLD, "GOLD", 150))));
        Assert.Equal(["GOLD"], eco.Saved().dic_Factory!.Keys);
    }

    [Fact]
    public void The_production_follows_the_controller_clock_not_the_device()
    {
        eco.api.CheckAndGetDataRandomFactory(out _, out _, out _);
        eco.api.StartFactory(Picks((ResourceType.GOLD, "GOLD", 150)));
        // The clock going back (a new service answer) gives more time left, never a finished run.
        eco.clock.Advance(-100);
        Assert.False(eco.api.CheckTimeProgressFactory(out var remain));
        Assert.Equal(3700, remain);
    }
}
