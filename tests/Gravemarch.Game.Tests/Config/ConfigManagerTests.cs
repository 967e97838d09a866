/*
 * Drives ConfigManager through a real GameHost and checks how it loads its tables over frames,
 * reports failures and serves lookups. Boot registers table texts and creates the manager, Init
 * starts the load, and the host's ticks carry it forward. Slots and Loaded turn the manager's
 * table properties into a count of how far loading has come. ConfigManager.instance,
 * ConfigPlayer.current and Debug.lineLogged are static, so the tests reset or restore them.
 */
using Gravemarch.Engine;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Config;

public class ConfigManagerTests
{
    /// <summary>
    /// The texts are registered before the component is added, because configHouse is already
    /// readable before Init is called. Clearing the static instance first lets the new manager take
    /// its place instead of meeting one left by an earlier test.
    /// </summary>
    private static (GameHost host, ConfigManager manager) Boot(Dictionary<string, string> texts)
    {
        // Only the given texts exist: no assets folder behind them.
        var host = new GameHost(new HostOptions { strict = true, assetsRoot = Path.Combine(Path.GetTempPath(), "gravemarch-no-assets") });
        foreach (var (path, text) in texts)
        {
            host.resources.RegisterText(path, text);
        }
        ConfigManager.instance = null;
        var manager = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        return (host, manager);
    }

    /// <summary>
    /// The order here is the expected loading order, and Loaded depends on it. configHouse is left
    /// out because it is there before Init.
    /// </summary>
    private static object?[] Slots(ConfigManager m) =>
    [
        m.configDefault, m.configArmy, m.configAchievement, m.configEnemy, m.configItem, m.configShop, m.configStage,
        m.configWall, m.configWave, m.configWaveDetail, m.configChest, m.configTutorial, m.configDropReward,
        m.configRandomSkill, m.configMaterial, m.configDropitem, m.configChapter, m.configFactory,
    ];

    /// <summary>
    /// Counts the filled slots before the first empty one. With ConfigStage missing, the six tables
    /// ahead of it are filled and the result is 6.
    /// </summary>
    private static int Loaded(ConfigManager m)
    {
        var slots = Slots(m);
        var n = 0;
        while (n < slots.Length && slots[n] is not null)
        {
            n++;
        }
        // Loading is strictly in order: nothing after the first gap.
        Assert.All(slots.Skip(n), s => Assert.Null(s));
        return n;
    }

    [Fact]
    public void Init_loads_the_tables_in_order_over_frames_and_calls_back_once_after_the_eighteenth()
    {
        var (host, manager) = Boot(Fixtures.Texts());
        Assert.Same(manager, ConfigManager.instance);
        Assert.Equal(["HOUSE_001", "HOUSE_002"], manager.configHouse!.records.Select(h => h.house_id));

        var calls = 0;
        // Starts at a value Loaded cannot return, so a callback that never ran cannot look like
        // one that saw no tables.
        var loadedAtCall = -1;
        manager.Init(() =>
        {
            calls++;
            loadedAtCall = Loaded(manager);
        });
        var perFrame = new List<int>();
        for (var frame = 0; frame < 60; frame++)
        {
            host.Tick(1f / 60f);
            perFrame.Add(Loaded(manager));
        }

        Assert.Equal(1, calls);
        Assert.Equal(18, loadedAtCall);
        Assert.Equal(ConfigLoadState.Loaded, manager.state);
        // The 0.1 s start delay, then at most two tables in the first loading frame and one per frame after.
        Assert.Equal(0, perFrame[4]);
        // Pairs each frame's count with the next one: it may stay or grow by one or two, but never
        // fall.
        Assert.All(perFrame.Zip(perFrame.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 2));
        // A first step of two tables leaves the counts 2 to 17 to be seen, which is 16 frames with
        // a partial load. Fewer would mean tables were bunched together.
        Assert.True(perFrame.Count(n => n > 0 && n < 18) >= 16, string.Join(",", perFrame));
        Assert.Equal("ST0101", manager.configStage!.GetFinalStage()!.stage_id);

        // Asking again once loaded answers at once and does not reload.
        var army = manager.configArmy;
        manager.Init(() => calls++);
        // No tick runs between Init and this check, so the second callback must have come from
        // inside the call.
        Assert.Equal(2, calls);
        Assert.Same(army, manager.configArmy);
    }

    [Fact]
    public void A_missing_table_stops_loading_and_is_reported_with_its_path()
    {
        var texts = Fixtures.Texts();
        texts.Remove("Config/ConfigStage");
        var (host, manager) = Boot(texts);
        var logged = new List<string>();
        void Capture(string line) => logged.Add(line);
        // The event is static, so the handler is removed in the finally block; otherwise later
        // tests would keep adding to this list.
        Debug.lineLogged += Capture;
        try
        {
            var calls = 0;
            var failures = new List<string>();
            manager.Init(() => calls++, failures.Add);
            host.Run(60);

            Assert.Equal(0, calls);
            Assert.Equal(ConfigLoadState.Failed, manager.state);
            Assert.Equal("missing table Config/ConfigStage", manager.loadError);
            Assert.Equal([manager.loadError], failures);
            Assert.Contains(logged, l => l.Contains("Config/ConfigStage", StringComparison.Ordinal));
            Assert.Equal(6, Loaded(manager));
        }
        finally
        {
            Debug.lineLogged -= Capture;
        }
    }

    [Fact]
    public void A_table_with_a_bad_cell_fails_the_load_with_its_line_and_column()
    {
        var texts = Fixtures.Texts();
        texts["Config/ConfigEnemy"] = texts["Config/ConfigEnemy"].Replace("\t50\t5\t", "\tfifty\t5\t", StringComparison.Ordinal);
        var (host, manager) = Boot(texts);
        manager.Init(() => Assert.Fail("no callback after a failed load"));
        host.Run(60);
        Assert.Equal(ConfigLoadState.Failed, manager.state);
        Assert.Equal("ConfigEnemy: line 2, column 7 (hp): \"fifty\" is not a valid int value", manager.loadError);
        Assert.Null(manager.configEnemy);
    }

    [Fact]
    public void The_accessors_without_arguments_read_the_manager_and_the_player_view()
    {
        var (host, manager) = Boot(Fixtures.Texts());
        manager.Init(null);
        host.Run(30);
        var previous = ConfigPlayer.current;
        // With this player, stages before ST0003 count as passed and ITEM_011 is unlocked, which
        // is why the wheel below can offer that item.
        ConfigPlayer.current = new FixedPlayer("ST0003", "ITEM_011");
        try
        {
            Assert.Equal(["ITEM_021", "GOLD", "ITEM_011"], manager.configDropitem!.GetRecordByKey("WHEEL_1")!.Item_list.Select(e => e.id));
            Assert.Equal(8, manager.configChest!.GetReward("1", 8).Count);
            var unit = manager.configArmy!.GetRecordByKey("ARMY_001")!;
            Assert.Equal(unit.GetRealDamage(3, 1, manager.configDefault!), unit.GetRealDamage(3, 1));
            Assert.Contains(manager.configWaveDetail!.GetRecordByKey(3)!.Position_id, new[] { 1, 2, 3 });
        }
        finally
        {
            ConfigPlayer.current = previous;
        }
    }
}
