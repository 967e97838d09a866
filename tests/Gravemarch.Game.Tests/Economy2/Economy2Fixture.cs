/*
 * Builds the config tables and the ready-made economy that the tests in this namespace share. Make
 * extends the base economy tables with factory, achievement and video-offer records, and New wraps
 * them in a controller at stage ST0002. Tests rely on the exact ids, amounts and stages here, so
 * changing a record changes their expected numbers.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;

namespace Gravemarch.Game.Tests.Economy2;

/// <summary>The economy tables plus the factory, achievement and video-offer tables these rules read.</summary>
internal static class Economy2Tables
{
    public static ConfigTables Make()
    {
        var t = EconomyTables.Make();
        // The DOLLAR record unlocks at ST0003, one stage past the one New uses, so it stays out of
        // the offers drawn there.
        t.configFactory = EconomyTables.Table<ConfigFactory, ConfigFactoryRecord>(
            Factory(1, ResourceType.GOLD, "GOLD", 100, 200, "ST0001"),
            Factory(2, ResourceType.Material, "MAT_001", 5, 6, "ST0001"),
            Factory(3, ResourceType.Item, "ITEM_001", 1, 4, "ST0001"),
            Factory(4, ResourceType.DOLLAR, "DOLLAR", 10, 20, "ST0003"));
        // Rewards are written as type:id:amount and separated by semicolons, so ACH_A pays 100
        // GOLD and 2 MAT_002.
        t.configAchievement = EconomyTables.Table<ConfigAchievement, ConfigAchievementRecord>(
            Achievement(1, "ACH_A", "Z1", 3, "2:GOLD:100;5:MAT_002:2"),
            Achievement(2, "ACH_B", "Z1", 1, "1:DOLLAR:7"),
            Achievement(3, "ACH_C", "Z2", 2, "2:GOLD:1"),
            Achievement(4, "ACH_D", "Z3", 0, "2:GOLD:5"));
        t.configShop!.records.AddRange([
            EconomyTables.Shop(4, StoreType.AdsDollar, 10, video: 600),
            EconomyTables.Shop(8, StoreType.Ads, 100, video: 300)]);
        // The new records are appended at the end, so the list is sorted again with the table's
        // own comparer to put them in its order.
        t.configShop.records.Sort(t.configShop.configCompare);
        return t;
    }

    /// <summary>
    /// The upper amount is exclusive: 5 and 6 can yield only 5.
    /// </summary>
    public static ConfigFactoryRecord Factory(int id, ResourceType type, string resource, int min, int max, string unlock) => new()
    {
        id = id, resource_type = type, resource_id = resource, num_min = min, num_max = max, unlock_stage = unlock,
    };

    public static ConfigAchievementRecord Achievement(int id, string achievement, string enemy, int kills, string reward) => new()
    {
        id = id, achievement_id = achievement, enemy_id = enemy, num_kill = kills, reward_list = reward,
    };

    /// <summary>A controller at stage ST0002 over these tables.</summary>
    public static Economy.Economy New(IConfigRandom? random = null) => new(Make(), random, "ST0002");
}
