/*
 * Checks the static and clock-related parts of DataAPIController: elapsed-time arithmetic, the
 * shared instance, stage unlocks and the default clock. Most tests build an Economy fixture, whose
 * constructor creates a controller and a stored new record, then ask that controller or its tables
 * a question. Creating a controller replaces static state, so a test must question the one it
 * built last.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Online;

namespace Gravemarch.Game.Tests.Economy;

public class ControllerCoreTests
{
    [Theory]
    [InlineData(1.9, 1)]
    [InlineData(-1.9, -1)]   // truncated toward zero both ways
    [InlineData(0.0, 0)]
    [InlineData(86400.5, 86400)]
    public void Elapsed_seconds_are_whole_and_truncated(double seconds, int expected)
    {
        var now = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(expected, DataAPIController.ElapsedSeconds(now.AddSeconds(-seconds), now));
    }

    [Fact]
    public void A_never_set_time_is_the_longest_possible_wait()
    {
        // Year 1 to 2025 is about 64 billion seconds, far beyond the int range, so the result has
        // to saturate instead of wrapping to a meaningless number.
        Assert.Equal(int.MaxValue, DataAPIController.ElapsedSeconds(default, new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    }

    [Fact]
    public void The_newest_controller_is_the_instance_and_answers_the_tables_player_questions()
    {
        var eco = new Economy(currentStage: "ST0002");
        Assert.Same(eco.api, DataAPIController.instance);
        Assert.Same(eco.api, ConfigPlayer.current);

        // Table helpers that take no player view ask the controller.
        Assert.Equal(["ITEM_001", "ITEM_002", "ITEM_021"], eco.tables.configItem!.GetAllItemUnlock().Select(r => r.item_id));
        // MAT_003 belongs to ST0003 and is left out. In the item list above, ITEM_004 is missing
        // although it belongs to ST0001, because it carries a price of 100.
        Assert.Equal(["MAT_001", "MAT_002"], eco.tables.configMaterial!.GetAllMaterialUnlock().Select(r => r.material_id));
        Assert.True(eco.api.CheckReSourceUnlock("ST0001"));
        Assert.False(eco.api.CheckReSourceUnlock("ST0002"));
    }

    /// <summary>
    /// The current stage itself does not count as cleared: ST0002 unlocks at ST0003, not at ST0002.
    /// ST0001 is the exception, open while the player is still on it.
    /// </summary>
    [Theory]
    [InlineData("ST0001", "ST0001", true)]
    [InlineData("ST0001", "ST0007", true)]
    [InlineData("ST0002", "ST0001", false)]
    [InlineData("ST0002", "ST0002", false)]
    [InlineData("ST0002", "ST0003", true)]
    [InlineData("ST0010", "ST0009", false)]
    public void A_resource_unlocks_after_its_stage_is_cleared_and_the_first_stages_from_the_start(string unlockStage, string current, bool unlocked)
    {
        var eco = new Economy(currentStage: current);
        Assert.Equal(unlocked, eco.api.CheckReSourceUnlock(unlockStage));
    }

    [Fact]
    public void A_new_player_at_the_first_stage_finds_the_factory_stocked_with_the_shipped_starting_goods()
    {
        var errors = new List<string>();
        var shipped = ConfigTables.LoadFromFolder(ResourceRegistry.FindAssetsRoot(), errors);
        Assert.Empty(errors);
        var eco = new Economy(shipped);
        Assert.Equal("ST0001", eco.data.current_Stage);
        // The fixture's random source has nothing queued, so draws take their lowest value and the
        // offer is repeatable.
        eco.api.CheckAndGetDataRandomFactory(out _, out var offer, out _);
        var first = shipped.configFactory!.records.Where(r => r.unlock_stage == "ST0001").Select(r => r.resource_id).ToList();
        Assert.True(first.Count >= 3, "the factory needs three stacks to start");
        Assert.Equal(first, offer.Keys);
    }

    [Fact]
    public void Without_a_given_clock_now_is_the_server_clock()
    {
        _ = new GameHost(new HostOptions { strict = true });
        var clockObj = new GameObject("clock");
        try
        {
            var clock = clockObj.AddComponent<GameTimestampManager>();
            clock.timeOpenAppServer = new DateTime(2026, 5, 2, 8, 0, 0, DateTimeKind.Utc);
            clock.timeCount = 7;
            // No clock is passed here, which makes the controller fall back to the
            // GameTimestampManager: 08:00:00 plus a count of 7 gives 08:00:07.
            var api = new DataAPIController(new DataLocalModel(new MemoryStore()), tables: EconomyTables.Make());
            Assert.Equal(new DateTime(2026, 5, 2, 8, 0, 7, DateTimeKind.Utc), api.Now);
            Assert.Equal(api.Now, api.CreateNewData(false).timeLastCollectDollar);
        }
        finally
        {
            // Destroyed even when an assertion fails, so this clock object does not outlive the
            // test.
            EngineObject.DestroyImmediate(clockObj);
        }
    }
}
