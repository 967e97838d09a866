/*
 * Fixes the JSON text of the player record, which must stay readable for records already stored.
 * One test compares an empty record with a full golden text, others cover how dates are written
 * for each DateTimeKind, and the rest feed partial, null or broken input to the reader. The last
 * test checks the composed keys that the wall slot dictionaries use.
 */
using Gravemarch.Game.Data;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Data;

public class UserDataJsonTests
{
    [Fact]
    public void An_empty_record_has_the_golden_form()
    {
        // The comparison is exact, so member order, the lack of whitespace, written nulls and
        // empty collections all count. Adding, renaming or moving a member of UserData means
        // changing this text too.
        const string golden =
            "{\"info\":{\"uuid\":null,\"name\":null,\"level\":0,\"gameService\":false,\"platform\":null}," +
            "\"dollar\":0,\"gold\":0," +
            "\"timeLastCollectDollar\":\"0001-01-01T00:00:00\",\"timeLastCollectGoldStoreADS\":\"0001-01-01T00:00:00\"," +
            "\"timeLastCollectDollarStoreADS\":\"0001-01-01T00:00:00\",\"timeCollectChest\":\"0001-01-01T00:00:00\"," +
            "\"timeEnergy\":\"0001-01-01T00:00:00\",\"timeFactory\":\"0001-01-01T00:00:00\"," +
            "\"numEnergy\":0,\"doneTut\":false,\"current_Stage\":null,\"dic_Stage\":{},\"armyShowUnlocks\":[]," +
            "\"dic_Chapter_Reward\":{},\"dicBuyGoldDaily\":{},\"dicCollectGoldHouse\":{},\"dicArchivement\":{},\"dicDaily\":{}," +
            "\"materials\":{},\"items\":{},\"items_Crafting\":{},\"dic_army\":{},\"dic_army_Crafting\":{},\"dic_Factory\":{}," +
            "\"dic_FactoryRandom\":{},\"notifies\":{},\"dic_Wall\":{},\"dic_Wall_Deploy\":{},\"saveCount\":0}";
        Assert.Equal(golden, UserDataJson.Serialize(new UserData()));
    }

    /// <summary>
    /// A tick is 100 ns, so 1234500 ticks are .1234500 s and lose their last two zeros. Utc is
    /// marked with Z, Unspecified with nothing.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 4, 5, 6, 7, 0, DateTimeKind.Utc, "2026-03-04T05:06:07Z")]
    [InlineData(2026, 3, 4, 5, 6, 7, 1234500, DateTimeKind.Utc, "2026-03-04T05:06:07.12345Z")]
    [InlineData(2026, 3, 4, 5, 6, 7, 1000000, DateTimeKind.Unspecified, "2026-03-04T05:06:07.1")]
    [InlineData(1, 1, 1, 0, 0, 0, 0, DateTimeKind.Unspecified, "0001-01-01T00:00:00")]
    public void Date_times_drop_trailing_fraction_zeros_and_mark_their_kind(int y, int mo, int d, int h, int mi, int s, long ticks, DateTimeKind kind, string expected)
    {
        var value = new DateTime(y, mo, d, h, mi, s, kind).AddTicks(ticks);
        var rec = new UserData { timeEnergy = value };
        var json = UserDataJson.Serialize(rec);
        Assert.Contains("\"timeEnergy\":\"" + expected + "\"", json, StringComparison.Ordinal);
        var back = UserDataJson.Deserialize(json)!;
        Assert.Equal(value, back.timeEnergy);
        // DateTime equality ignores Kind, so the check above would pass even if the kind were
        // lost.
        Assert.Equal(kind, back.timeEnergy.Kind);
    }

    [Fact]
    public void Local_times_carry_their_offset_and_read_back_as_the_same_instant()
    {
        var local = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);
        var json = UserDataJson.Serialize(new UserData { timeFactory = local });
        // The offset is worked out for this very date on the machine running the test, as it
        // depends on time zone and daylight saving.
        var offset = TimeZoneInfo.Local.GetUtcOffset(local);
        // The hh and mm formats print no sign, so it has to be added by hand.
        string sign = offset < TimeSpan.Zero ? "-" : "+";
        Assert.True(json.Contains($"2026-06-01T12:00:00{sign}{offset:hh\\:mm}", StringComparison.Ordinal), json);
        // Compared in UTC, so what counts is the instant and not the clock reading.
        Assert.Equal(local.ToUniversalTime(), UserDataJson.Deserialize(json)!.timeFactory.ToUniversalTime());
    }

    [Fact]
    public void Readers_accept_any_order_missing_members_and_null_collections()
    {
        // Here gold comes before info, most members are absent, and dic_Factory is an explicit
        // null, which stays null rather than becoming an empty dictionary.
        var json = "{\"gold\":5,\"dic_Factory\":null,\"info\":{\"uuid\":\"QD_0_x\"},\"dic_Wall\":{\"WALL_001\":2}}";
        var rec = UserDataJson.Deserialize(json)!;
        Assert.Equal(5, rec.gold);
        Assert.Null(rec.dic_Factory);
        Assert.Equal("QD_0_x", rec.info.uuid);
        Assert.Equal(2, rec.dic_Wall["WALL_001"]);
        Assert.NotNull(rec.dic_army); // missing: keeps the constructor's empty dictionary
        Assert.Contains("\"dic_Factory\":null", UserDataJson.Serialize(rec), StringComparison.Ordinal);
        // Unreadable text gives null instead of an exception, so callers must check the result.
        Assert.Null(UserDataJson.Deserialize("not json"));
    }

    [Fact]
    public void A_full_record_round_trips_unchanged()
    {
        var rec = new UserData { gold = 10000, dollar = 500, current_Stage = "ST0002", numEnergy = 60 };
        rec.info.uuid = "QD_0_abc";
        rec.dic_army["A1"] = new ResourceObjectData("A1", 0, 1, 3, true);
        // The inner key joins slot and unit id, so "2_A2" has to agree with the index_Slot and
        // army_id of its value.
        rec.dic_Wall_Deploy["WALL_001"] = new() { ["2_A2"] = new DeployArmyData { army_id = "A2", index_Slot = 2 } };
        rec.notifies["ArmyUnit"] = new List<string> { "A1" };
        rec.dic_Stage["ST0001"] = new StageData { id = "ST0001", star = 3 };
        rec.items_Crafting["ITEM_014"] = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var json = UserDataJson.Serialize(rec);
        // Comparing two texts covers the nested values without needing equality on the record
        // types; whatever the reader dropped would be missing from the second text.
        Assert.Equal(json, UserDataJson.Serialize(UserDataJson.Deserialize(json)!));
    }

    [Theory]
    [InlineData(2, "X", "2_X")]
    [InlineData(0, "ARMY_01", "0_ARMY_01")]
    public void Slot_keys_round_trip(int slot, string id, string key)
    {
        Assert.Equal(key, DataKeyUtilites.ToKey(slot, id));
        Assert.Equal(slot, DataKeyUtilites.FromKey(key, id));
        Assert.Equal("K_3", DataKeyUtilites.ToKey(3));
        // FromKey needs the id that the key ends with: "2_Y" read with X or ARMY_01 throws rather
        // than giving 2.
        Assert.Throws<FormatException>(() => DataKeyUtilites.FromKey("2_Y", id));
    }
}
