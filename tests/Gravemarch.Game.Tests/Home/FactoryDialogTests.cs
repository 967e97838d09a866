/*
 * Drives the factory dialog with simulated clicks on a HomeDialogFixture, then compares what the
 * widgets show with what the player record stores. Open builds the tables, writes the energy, lets
 * a callback prepare the record and only then shows the dialog, so a state the dialog must find on
 * opening has to be set in that callback. Running is such a preparation: it plants a production
 * with a start time in the past. Pick and Offered work on the opened dialog, one choosing cards by
 * id and the other reading which are still on offer.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.Tests.Economy2;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Tests.Home;

public class FactoryDialogTests
{
    private const string Body = "FactoryDialog/Panel/Body/";
    private const string Line = Body + "Line/";

    /// <summary>Four unlocked records (gold 100, MAT_001 5, ITEM_001 1, MAT_002 2 with the lowest draws) and one still locked.</summary>
    private static ConfigTables Tables(int timeFactor = 3600)
    {
        var t = Economy2Tables.Make();
        t.configFactory!.records.Add(Economy2Tables.Factory(5, ResourceType.Material, "MAT_002", 2, 3, "ST0001"));
        // The added record lands at the end of the list, so the table is put back into the order
        // of its own comparer before anything reads it.
        t.configFactory.records.Sort(t.configFactory.configCompare);
        t.configDefault!.timeFactor = timeFactor;
        // With the default factor of 3600 seconds, 20 energy for a whole production makes one
        // point worth 180 seconds.
        t.configDefault.numberEnergyFactory = 20;
        return t;
    }

    private static (HomeDialogFixture f, FactoryDialog d) Open(int energy = 0, Action<HomeDialogFixture>? before = null, int timeFactor = 3600)
    {
        var f = new HomeDialogFixture(Tables(timeFactor), "ST0002");
        f.economy.model.UpdateData(DataPath.NUM_ENERGY, energy);
        // Runs while the dialog does not exist yet, so whatever it writes is met by the dialog's
        // opening logic rather than by its listeners.
        before?.Invoke(f);
        return (f, f.Open<FactoryDialog>(DialogIndex.FactoryDialog));
    }

    /// <summary>
    /// Cells of chosen cards stay in the list but are inactive, so they are filtered out; the
    /// result keeps the order of the cells.
    /// </summary>
    private static string[] Offered(FactoryDialog d) => d.lschoseItem.Where(c => c.gameObject.activeSelf).Select(c => c.data!.id).ToArray();

    private static void Pick(HomeDialogFixture f, params string[] ids)
    {
        foreach (var id in ids) f.Click(Body + "Offer/Grid/" + id);
    }

    /// <summary>A production of gold, MAT_001 and ITEM_001 that started <paramref name="secondsAgo"/> ago.</summary>
    private static void Running(HomeDialogFixture f, int secondsAgo)
    {
        var offer = f.api.DrawFactoryOffer();
        f.api.StartFactory([offer["GOLD"], offer["MAT_001"], offer["ITEM_001"]]);
        // The start time is moved back only after StartFactory, because starting stores the
        // current time. For example, 2600 seconds ago with a factor of 3600 leaves 1000 seconds to
        // run.
        f.economy.model.UpdateData(DataPath.TIME_FACTORY, f.economy.clock.now.AddSeconds(-secondsAgo));
    }

    [Fact]
    public void Three_picks_read_START_and_removing_one_reads_2_of_3_and_disables_the_start()
    {
        var (f, d) = Open();
        Assert.Equal(new[] { "GOLD", "MAT_001", "ITEM_001", "MAT_002" }, Offered(d));
        Assert.Equal("0/3", d.numberLB!.text);
        Pick(f, "GOLD", "MAT_001");
        Assert.Equal("2/3", d.numberLB.text);
        Assert.False(d.btnTime!.interactable);
        Pick(f, "MAT_002");
        Assert.Equal(FactoryDialog.StartLabel, d.numberLB.text);
        Assert.True(d.btnTime.interactable);
        Assert.True(f.Shown(Body + "Offer/lockChoseObject"));
        Assert.Equal(new[] { "ITEM_001" }, Offered(d));

        f.Click(Line + "Slot1/btnRemove");
        Assert.Equal("2/3", d.numberLB.text);
        Assert.False(d.btnTime.interactable);
        Assert.False(f.Shown(Body + "Offer/lockChoseObject"));
        // The list of picks closes up after a removal while the slots do not: MAT_002 becomes the
        // second pick, yet slot 1 stays empty.
        Assert.Equal(new[] { "GOLD", "MAT_002" }, d.lsDataItemEquipped.Select(s => s.id));
        // False sorts before true, so ITEM_001 is moved last and the check does not depend on
        // where the returned MAT_001 card is placed.
        Assert.Equal(new[] { "MAT_001", "ITEM_001" }, Offered(d).OrderBy(id => id == "ITEM_001"));
        Assert.False(d.lsEquipItem[1].isEqquiped);
    }

    [Fact]
    public void Starting_stores_the_production_and_counts_down_with_the_energy_to_finish_now()
    {
        var (f, d) = Open();
        Pick(f, "GOLD", "MAT_001", "ITEM_001");
        f.Click(Line + "btnTime");
        Assert.Equal(new[] { "GOLD", "MAT_001", "ITEM_001" }, f.data.dic_Factory!.Keys);
        Assert.Equal(new[] { "MAT_002" }, f.data.dic_FactoryRandom.Keys);
        Assert.Equal(f.economy.clock.now, f.data.timeFactory);
        Assert.True(f.Shown(Line + "btnEnegy"));
        Assert.False(f.Shown(Line + "btnTime"));
        Assert.False(f.Shown(Line + "Slot0/btnRemove"));
        Assert.Equal("01:00:00", d.textTimelb!.text);
        Assert.Equal("20", d.textEnergylb!.text);
        Assert.Equal(HomeScreens.Red, d.textEnergylb.color);
    }

    /// <summary>
    /// At 180 seconds per point, 1000 gives 5.56 and so 6. The halves go to the even neighbour: 90
    /// is 0.5 and costs 0, 270 is 1.5 and costs 2, 450 is 2.5 and also costs 2.
    /// </summary>
    [Theory]
    [InlineData(1000, 6)]
    [InlineData(90, 0)]
    [InlineData(270, 2)]
    [InlineData(450, 2)]
    [InlineData(3600, 20)]
    public void The_early_finish_costs_one_energy_per_180_seconds_rounded_half_to_even(int left, int cost)
    {
        Assert.Equal(cost, DataAPIController.FactoryEnergyCost(left, new ConfigDefault { timeFactor = 3600, numberEnergyFactory = 20 }));
        // 3600 / 7 gives 514 whole seconds per point, not 514.28...
        Assert.Equal(2, DataAPIController.FactoryEnergyCost(1028, new ConfigDefault { timeFactor = 3600, numberEnergyFactory = 7 }));
    }

    /// <summary>
    /// The production has 1000 seconds left and so costs 6 energy, which makes 5 one point short
    /// and 6 exactly enough.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void Too_little_energy_opens_the_energy_dialog_and_enough_finishes_the_production(int energy, bool finishes)
    {
        var (f, d) = Open(energy, f => Running(f, 3600 - 1000));
        Assert.Equal("6", d.textEnergylb!.text);
        Assert.Equal(finishes ? HomeScreens.Green : HomeScreens.Red, d.textEnergylb.color);
        int gold = f.data.gold;
        f.Click(Line + "btnEnegy");
        f.Run(0.8f);
        Assert.Equal(!finishes, f.IsOpen(DialogIndex.DialogCheckEnergy));
        if (!finishes)
        {
            // The energy dialog is a probe in this fixture, so the parameter it was opened with
            // can be read back. The refusal must leave both the production and the 5 energy
            // untouched.
            Assert.False(Assert.IsType<DialogCheckEnergyParam>(f.Probe(DialogIndex.DialogCheckEnergy).lastParam).isShowHomeview);
            Assert.Equal(3, f.data.dic_Factory!.Count);
            Assert.Equal(5, f.data.numEnergy);
            return;
        }
        Assert.Equal(0, f.data.numEnergy);
        Assert.Null(f.data.dic_Factory);
        Assert.Equal(gold + 100, f.data.gold);
        Assert.True(f.Shown("FactoryDialog/Panel/resultObject"));
        Assert.Equal(new[] { "GOLD", "MAT_001", "ITEM_001" }, d.lsResultItem.Select(c => c.objectData!.id));
        Assert.Equal(4, Offered(d).Length);
        Assert.All(d.lsEquipItem, s => Assert.False(s.isEqquiped));
        Assert.Equal("0/3", d.numberLB!.text);
    }

    [Fact]
    public void A_production_that_finished_while_away_is_collected_on_opening_with_a_fresh_offer()
    {
        // 4000 seconds is past the 3600 the production takes, so opening the dialog has to collect
        // it without a click.
        var (f, d) = Open(before: f => Running(f, 4000));
        Assert.True(f.Shown("FactoryDialog/Panel/resultObject"));
        Assert.Equal(new[] { ("GOLD", "100"), ("MAT_001", "5"), ("ITEM_001", "1") }, d.lsResultItem.Select(c => (c.objectData!.id, c.numberLB!.text)));
        Assert.Null(f.data.dic_Factory);
        Assert.Equal(15, f.data.materials["MAT_001"].number);
        Assert.Equal(new[] { "GOLD", "MAT_001", "ITEM_001", "MAT_002" }, Offered(d));
        f.Click("FactoryDialog/Panel/resultObject/Card/btnOk");
        Assert.False(f.Shown("FactoryDialog/Panel/resultObject"));
    }

    [Fact]
    public void A_claim_the_record_refuses_leaves_the_screen_and_its_offer_as_they_were()
    {
        // The screen's own count reaches zero while the server clock says two seconds are left.
        var (f, d) = Open(timeFactor: 3);
        Pick(f, "GOLD", "MAT_001", "ITEM_001");
        f.Click(Line + "btnTime");
        // Three and a half seconds of frames outlast the factor of 3, so the screen's countdown
        // ends and it tries to claim.
        f.Run(3.5f);
        Assert.False(f.Shown("FactoryDialog/Panel/resultObject"));
        Assert.Equal(3, f.data.dic_Factory!.Count);
        Assert.Equal(new[] { "GOLD", "MAT_001", "ITEM_001", "MAT_002" }, d.lsDataItemChoses.Select(s => s.id));
        Assert.True(f.Shown(Body + "Offer/lockChoseObject"));
    }
}
