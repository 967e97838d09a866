/*
 * Checks when kills reach the saved player record, as opposed to the record in memory. Fight
 * prepares a battle of twenty enemies with one achievement counting them, and the tests compare
 * KillsInMemory, KillsOnDevice and the model's saveCount at chosen moments. During the battle just
 * the memory moves; a win, a loss, quitting or destroying the mission brings the device up to
 * date.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.Tests.Economy2;
using static Gravemarch.Game.Tests.Battle.BattleFixture;

namespace Gravemarch.Game.Tests.Battle;

/// <summary>
/// Kills that an achievement counts change the record all through a battle; the device's copy is
/// written once when the battle ends, and whatever way the player leaves, no kill is lost.
/// </summary>
public class BattleRecordTests
{
    private const int Enemies = 20;

    private static BattleFixture Fight()
    {
        // With no delays the whole crowd is on the field after a few frames, so kills can follow
        // without waiting for spawns.
        var f = new BattleFixture([new Group(0, 0f, new Batch(0f, Enumerable.Repeat(0f, Enemies).ToArray()))]);
        f.tables.configAchievement = EconomyTables.Table<ConfigAchievement, ConfigAchievementRecord>(
            Economy2Tables.Achievement(1, "ACH_Z", "Z", 100, "2:GOLD:1"));
        var achievements = new GameObject("achievements").AddComponent<ArchivementManager>();
        // The manager gets its api and is started before the battle, so that it is already
        // counting at the first kill.
        achievements.api = f.economy.api;
        achievements.OnStart();
        f.Start();
        f.RunSeconds(0.2f);
        Assert.Equal(Enemies, f.mission.enemies.Count);
        return f;
    }

    /// <summary>
    /// A missing entry reads as 0, since the achievement has none until something has been counted.
    /// </summary>
    private static int KillsOnDevice(BattleFixture f) => f.economy.Saved().dicArchivement.GetValueOrDefault("ACH_Z")?.number ?? 0;

    private static int KillsInMemory(BattleFixture f) => f.economy.data.dicArchivement.GetValueOrDefault("ACH_Z")?.number ?? 0;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_battle_full_of_kills_writes_the_record_once_when_it_ends(bool won)
    {
        var f = Fight();
        int writes = f.economy.model.saveCount;
        long counted = f.economy.data.saveCount;

        // One enemy is left alive because the last kill would end the battle and trigger the
        // write.
        f.Kill(Enemies - 1);

        Assert.Equal(Enemies - 1, KillsInMemory(f));
        Assert.Equal(writes, f.economy.model.saveCount);
        Assert.Equal(0, KillsOnDevice(f));

        if (won) f.KillOne();
        else f.mission.MissionFail();

        Assert.True(f.mission.isEndMission);
        Assert.Equal(writes + 1, f.economy.model.saveCount);
        Assert.Equal(won ? Enemies : Enemies - 1, KillsOnDevice(f));
        // The write counts as a change, so a cloud copy from before the battle reads as older.
        Assert.Equal(counted + 1, f.economy.Saved().saveCount);

        // Neither waiting after the end nor destroying the mission may write a second time.
        f.RunSeconds(3f);
        EngineObject.Destroy(f.mission.gameObject);
        f.RunSeconds(0.1f);
        Assert.Equal(writes + 1, f.economy.model.saveCount);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("battle left")]
    public void Leaving_mid_battle_keeps_every_kill(string how)
    {
        var f = Fight();
        f.Kill(5);
        Assert.Equal(0, KillsOnDevice(f));

        if (how == "quit") f.economy.api.SaveDataWhenOff();
        else
        {
            EngineObject.Destroy(f.mission.gameObject);
            f.RunSeconds(0.1f);
        }

        Assert.Equal(5, KillsOnDevice(f));
        // Nothing is left pending, whichever way the battle was left.
        Assert.False(f.economy.model.isChanged);
    }

    [Fact]
    public void An_item_used_in_battle_is_written_with_the_kills_at_the_end()
    {
        var f = Fight();
        f.Kill(3);
        int writes = f.economy.model.saveCount;
        int energy = f.economy.api.GetTotalEnergy();

        // A change made through Batch in mid-battle is held back as well: saveCount stands still
        // and isChanged is set until the end.
        f.economy.model.Batch(() => f.economy.api.AddEnergy(1));

        Assert.Equal(writes, f.economy.model.saveCount);
        Assert.True(f.economy.model.isChanged);
        f.Kill(Enemies - 3);
        Assert.Equal(writes + 1, f.economy.model.saveCount);
        Assert.Equal((energy + 1, Enemies), (f.economy.Saved().numEnergy, KillsOnDevice(f)));
    }
}
