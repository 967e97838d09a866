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
        Assert.Equal(["MAT_001", "MAT_002"], eco.tables.configMaterial!.GetAllMaterialUnlock().Select(r => r.material_id));
        Assert.True(eco.api.CheckReSourceUnlock("ST0001"));
        Assert.False(eco.api.CheckReSourceUnlock("ST0002"));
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
            var api = new DataAPIController(new DataLocalModel(new MemoryStore()), tables: EconomyTables.Make());
            Assert.Equal(new DateTime(2026, 5, 2, 8, 0, 7, DateTimeKind.Utc), api.Now);
            Assert.Equal(api.Now, api.CreateNewData(false).timeLastCollectDollar);
        }
        finally
        {
            EngineObject.DestroyImmediate(clockObj);
        }
    }
}
