/*
 * Boots a host on the shipped tables: static state left by an earlier battle is cleared, the
 * tables are loaded, and a new player's record is stored in memory. The caller picks the seed, the
 * player id and the time step.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;

namespace Gravemarch.Game.Tests.Battle;

/// <summary>A host with the shipped tables loaded and a new player's record, ready to load a stage scene.</summary>
internal static class ShippedBattle
{
    public static (GameHost host, DataLocalModel model, DataAPIController api) Boot(int seed, string uuid, float step)
    {
        var host = new GameHost(new HostOptions { strict = true, seed = seed });
        ConfigManager.instance = null;
        MissionControl.instance = null;
        SceneConfig.instance = null;
        PoolManager.dicPool.Clear();
        GameConfig.istestMission = false;
        var keep = new GameObject("Services");
        // Keeps the tables alive when a stage scene is loaded.
        EngineObject.DontDestroyOnLoad(keep);
        var config = keep.AddComponent<ConfigManager>();
        bool loaded = false;
        config.Init(() => loaded = true, e => throw new InvalidOperationException(e));
        // Loading reports through a callback, so the host is ticked until it comes; a load error
        // throws.
        Assert.True(host.RunUntil(() => loaded, 600, step));

        DataTrigger.Reset();
        var model = new DataLocalModel(new MemoryStore());
        var api = new DataAPIController(model, new TestClock().Now) { uuid = uuid };
        model.CreateNewData(api.CreateNewData(false));
        return (host, model, api);
    }
}
