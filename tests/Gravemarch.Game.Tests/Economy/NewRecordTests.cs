/*
 * Covers the record a new player gets from CreateNewData: the goods taken from ConfigDefault, the
 * form it has in JSON, the refusal of duplicate defaults and its independence from earlier play.
 * The Economy fixture already stores one record while it is constructed; tests here mostly ask for
 * another and inspect that one. Where other tables are needed, a second controller is made over
 * the fixture's model and clock.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;

namespace Gravemarch.Game.Tests.Economy;

public class NewRecordTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_starts_with_the_default_goods(bool gameService)
    {
        var eco = new Economy();
        // A separate record from the one in eco.data. It is returned for inspection and not handed
        // to the model.
        var d = eco.api.CreateNewData(gameService);

        Assert.Equal(("ST0001", false), (d.current_Stage, d.doneTut));
        Assert.Equal(("QD_0_test", "Hero", 1, gameService, eco.api.platform),
            (d.info.uuid, d.info.name, d.info.level, d.info.gameService, d.info.platform));
        // Energy starts 20 above the regeneration cap of 40.
        Assert.Equal((10000, 500, 60), (d.gold, d.dollar, d.numEnergy));
        Assert.Equal(eco.clock.now, d.timeLastCollectDollar);
        Assert.Equal(default, d.timeEnergy);

        Assert.Equal(new Dictionary<string, int> { ["WALL_001"] = 1, ["WALL_002"] = 1 }, d.dic_Wall);
        // From the army list: in reserve; from the wall list: standing on its wall.
        Assert.Equal((1, 1, true), (d.dic_army["A_RES"].number, d.dic_army["A_RES"].level, d.dic_army["A_RES"].isUnlock));
        // A_WALL is owned and unlocked but has 0 in reserve, because its one unit already stands
        // on WALL_001.
        Assert.Equal((0, 1, true), (d.dic_army["A_WALL"].number, d.dic_army["A_WALL"].level, d.dic_army["A_WALL"].isUnlock));
        Assert.Equal(["A_RES", "A_WALL"], d.armyShowUnlocks);
        // The slot key joins index and unit id, so slot 1 holding A_WALL becomes 1_A_WALL.
        var slot = Assert.Single(d.dic_Wall_Deploy["WALL_001"]);
        Assert.Equal(("1_A_WALL", "A_WALL", 1), (slot.Key, slot.Value.army_id, slot.Value.index_Slot));

        // Free items of the first stage, with the default count when one is given; later or priced items are not owned.
        Assert.Equal(new Dictionary<string, int> { ["ITEM_001"] = 3, ["ITEM_002"] = 1, ["ITEM_021"] = 1 },
            d.items.ToDictionary(p => p.Key, p => p.Value.number));
        Assert.All(d.items.Values, s => Assert.Equal((3, 0, true), (s.type, s.level, s.isUnlock)));
        Assert.Equal(10, d.materials["MAT_001"].number);
        Assert.Empty(d.dic_Chapter_Reward);
    }

    [Fact]
    public void A_new_record_writes_empty_maps_and_never_set_times()
    {
        // Compared as raw text because a reader would hide the difference between an empty map, a
        // null and a missing field.
        var json = UserDataJson.Serialize(new Economy().api.CreateNewData(false));
        foreach (var empty in (string[])["dicDaily", "items_Crafting", "dic_army_Crafting", "dic_Factory", "dic_FactoryRandom", "notifies", "dic_Stage", "dicArchivement", "dicBuyGoldDaily", "dicCollectGoldHouse"])
        {
            Assert.Contains($"\"{empty}\":{{}}", json, StringComparison.Ordinal);
        }
        foreach (var never in (string[])["timeLastCollectGoldStoreADS", "timeLastCollectDollarStoreADS", "timeCollectChest", "timeEnergy", "timeFactory"])
        {
            Assert.Contains($"\"{never}\":\"0001-01-01T00:00:00\"", json, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each entry pairs a label with an edit that breaks a fresh set of defaults in one way. The
    /// last one deploys A_NEW1, a unit not used elsewhere, so that the repeated wall is the single
    /// conflict.
    /// </summary>
    public static TheoryData<string, Action<ConfigDefault>> BrokenDefaults => new()
    {
        { "a wall listed twice", d => d.wall.Add("WALL_001") },
        { "a unit listed twice", d => d.army.Add("A_RES") },
        { "a unit both in reserve and on a wall", d => d.wallInit[0].army.Add(new DeployArmyData { army_id = "A_RES", index_Slot = 3 }) },
        { "a wall deployed twice", d => d.wallInit.Add(new WallDataInit { idWall = "WALL_001", army = [new DeployArmyData { army_id = "A_NEW1", index_Slot = 2 }] }) },
    };

    [Theory]
    [MemberData(nameof(BrokenDefaults))]
    public void Duplicates_in_the_starting_lists_make_no_record(string what, Action<ConfigDefault> breakIt)
    {
        var d = EconomyTables.Default();
        breakIt(d);
        // The fixture keeps valid tables on purpose: its constructor creates a record too, and
        // broken defaults would throw there, outside Assert.Throws.
        var eco = new Economy();
        var api = new DataAPIController(eco.model, eco.clock.Now, EconomyTables.Make(d));
        var e = Assert.Throws<InvalidOperationException>(() => api.CreateNewData(false));
        Assert.Contains("ConfigDefault", e.Message, StringComparison.Ordinal);
        // The label serves to name the case in the test output; this check merely gives the
        // parameter a use.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Playing_a_record_does_not_change_the_defaults_the_next_new_record_starts_from()
    {
        var eco = new Economy();
        eco.api.AddMaterial("MAT_001", -4);
        // Puts A_RES into the slot that A_WALL held, which changes the live record's deployment as
        // well as its counts.
        eco.api.DeployUnit("WALL_001", eco.data.dic_Wall_Deploy["WALL_001"]["1_A_WALL"], "A_RES", 1, null);

        // If the first record shared objects with ConfigDefault, this one would start with 6 of
        // MAT_001 and with A_RES on the wall.
        var again = eco.api.CreateNewData(false);
        Assert.Equal(10, again.materials["MAT_001"].number);
        Assert.Equal(10, eco.tables.configDefault!.materials[0].number);
        Assert.Equal("A_WALL", Assert.Single(again.dic_Wall_Deploy["WALL_001"]).Value.army_id);
    }

    [Fact]
    public void The_shipped_tables_make_a_consistent_new_record()
    {
        var errors = new List<string>();
        var tables = ConfigTables.LoadFromFolder(ResourceRegistry.FindAssetsRoot(), errors);
        Assert.Empty(errors);
        var eco = new Economy();
        var api = new DataAPIController(eco.model, eco.clock.Now, tables);
        var d = api.CreateNewData(false);

        // Takes the cap from the loaded table, so a change to the shipped maximum does not break
        // the test.
        Assert.Equal(tables.configDefault!.maxEnergy + 20, d.numEnergy);
        // Every unit the record owns is a known unit, and every deployed one is off the reserve.
        Assert.All(d.dic_army.Keys, id => Assert.NotNull(tables.configArmy!.GetRecordByKey(id)));
        // Holds for units that are solely deployed; a unit in both lists is rejected when the
        // record is created.
        Assert.All(d.dic_Wall_Deploy.Values.SelectMany(s => s.Values), s => Assert.Equal(0, d.dic_army[s.army_id].number));
        Assert.All(d.items.Keys, id => Assert.Equal(0, tables.configItem!.GetRecordByKey(id)!.unlock_price));
        Assert.NotNull(UserDataJson.Deserialize(UserDataJson.Serialize(d)));
    }
}
