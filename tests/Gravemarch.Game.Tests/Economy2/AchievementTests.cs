/*
 * Exercises kill-based achievements from the logged kill through to the granted reward. Kills
 * enter through the static QuestManager, trackers created by ArchivementManager.OnStart turn them
 * into saved progress, and OnClaim pays out and tells the reporter. Assertions read the saved
 * record through eco.Saved(), the save counter and the reporter's list. OnStart has to run before
 * kills are logged, because the trackers that count them come from it. The reporter is static
 * state on ArchivementManager, so it is set in the constructor and put back in Dispose.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;

namespace Gravemarch.Game.Tests.Economy2;

/// <summary>
/// Stands in for the platform's achievement service by keeping the reports in call order, so a test
/// can compare the whole list and catch duplicates as well as omissions. A completed claim reads as
/// "ACH_A:100".
/// </summary>
internal sealed class RecordingReporter : IAchievementReporter
{
    public readonly List<string> reports = new();
    public void ReportProgress(string achievementId, double progress) => reports.Add($"{achievementId}:{progress}");
}

public class AchievementTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor makes its GameObject.
    /// </summary>
    private readonly GameHost host = new(new HostOptions { strict = true });
    private readonly Economy.Economy eco = Economy2Tables.New();
    private readonly RecordingReporter reporter = new();
    private readonly ArchivementManager manager;

    public AchievementTests()
    {
        ArchivementManager.reporter = reporter;
        manager = new GameObject("achievements").AddComponent<ArchivementManager>();
        manager.api = eco.api;
    }

    /// <summary>
    /// The reporter outlives the test instance because it is static; without this reset, later
    /// tests would go on writing into this test's list.
    /// </summary>
    public void Dispose() => ArchivementManager.reporter = NullAchievementReporter.Instance;

    private ConfigAchievementRecord Cf(string id) => eco.tables.configAchievement!.GetRecordByKey(id)!;

    /// <summary>
    /// Yields -1 when the saved record has no entry for the achievement, which keeps "not started"
    /// apart from a stored count of 0.
    /// </summary>
    private int Progress(string id) => eco.Saved().dicArchivement.GetValueOrDefault(id)?.number ?? -1;

    private void Kill(string enemy, int times = 1)
    {
        for (int i = 0; i < times; i++) QuestManager.LogKill(enemy);
    }

    [Fact]
    public void One_kill_advances_every_open_achievement_on_that_enemy_and_stops_at_the_target()
    {
        manager.OnStart();
        Kill("Z1");
        Assert.Equal((1, 1, -1), (Progress("ACH_A"), Progress("ACH_B"), Progress("ACH_C")));

        // Six Z1 kills have now been logged, yet ACH_A stays at its target of 3 and ACH_B at 1.
        Kill("Z1", 5);
        Assert.Equal((3, 1), (Progress("ACH_A"), Progress("ACH_B")));
        Assert.Equal("ACH_A", eco.Saved().dicArchivement["ACH_A"].idQuest);
    }

    [Fact]
    public void Kills_no_open_achievement_counts_write_nothing()
    {
        manager.OnStart();
        Kill("Z1", 3);
        var saves = eco.model.saveCount;

        Kill("Z9");                                        // no achievement names it
        QuestManager.instance!.LogQuest(new QuestLogData(QuestType.HeadShot4, "Z2"));   // not a kill

        Assert.Equal(saves, eco.model.saveCount);
        Assert.Equal(-1, Progress("ACH_C"));
    }

    /// <summary>
    /// Reaching the target freezes the number but not the writing: a tracker still stores its entry
    /// on later kills. Two kills seen by two Z1 trackers give 2 x 2 = 4 saves and 4 change events.
    /// </summary>
    [Fact]
    public void Kills_past_the_target_keep_the_count_but_are_stored_and_announced_each_time()
    {
        manager.OnStart();
        Kill("Z1", 3);                                     // both Z1 achievements are at their targets
        var saves = eco.model.saveCount;
        int announced = 0;
        DataTrigger.RegisterValueChange(DataPath.DIC_ARCHIVEMENT, _ => announced++);

        Kill("Z1", 2);

        Assert.Equal((3, 1), (Progress("ACH_A"), Progress("ACH_B")));
        Assert.Equal(saves + 4, eco.model.saveCount);
        Assert.Equal(4, announced);
    }

    [Fact]
    public void Starting_twice_keeps_one_tracker_per_open_achievement_and_none_for_claimed_ones()
    {
        // The claimed entry must be stored before OnStart, which decides from the saved record
        // which achievements still need a tracker.
        eco.model.UpdateData(DataPath.DIC_ARCHIVEMENT, "ACH_B", new ItemQuest { idQuest = "ACH_B", number = 1, isCollect = true });
        manager.OnStart();
        manager.OnStart();

        Assert.Equal(["ACH_A", "ACH_C", "ACH_D"], manager.Trackers.Keys.Order());
        Assert.Equal(3, manager.transform.childCount);
        Kill("Z1");
        // A duplicate tracker left by the second OnStart would count this kill twice and give 2.
        Assert.Equal(1, Progress("ACH_A"));
    }

    [Theory]
    [InlineData(2, false)]   // one below the target
    [InlineData(3, true)]
    public void A_claim_grants_the_rewards_only_at_the_target_and_reports_it_complete(int kills, bool claimed)
    {
        manager.OnStart();
        Kill("Z1", kills);
        var gold = eco.api.GetGold();
        // Starts as a non-null object so that a refused claim is seen to call back with null; a
        // callback that never ran would leave this object in place and fail the test.
        ItemQuest? got = new();

        manager.OnClaim(Cf("ACH_A"), e => got = e);

        Assert.Equal(claimed, got is not null);
        Assert.Equal(claimed ? gold + 100 : gold, eco.api.GetGold());
        Assert.Equal(claimed ? 2 : 0, eco.api.GetMaterial("MAT_002").number);
        Assert.Equal(claimed, eco.Saved().dicArchivement["ACH_A"].isCollect);
        Assert.Equal(claimed ? ["ACH_A:100"] : [], reporter.reports);
    }

    [Fact]
    public void A_second_claim_is_refused_and_grants_nothing()
    {
        manager.OnStart();
        Kill("Z1");
        var dollar = eco.api.GetDollar();
        var results = new List<ItemQuest?>();

        manager.OnClaim(Cf("ACH_B"), results.Add);
        manager.OnClaim(Cf("ACH_B"), results.Add);
        // Goes straight to the controller, showing that the refusal does not depend on the manager
        // standing in front of it.
        eco.api.OnClaimArchivement(Cf("ACH_B"), results.Add);

        Assert.NotNull(results[0]);
        Assert.Equal([null, null], results.Skip(1));
        Assert.Equal(dollar + 7, eco.api.GetDollar());
        Assert.Equal(["ACH_B:100"], reporter.reports);
        // The tracker stays; further kills keep the claimed entry as it is.
        Kill("Z1");
        Assert.Equal(1, Progress("ACH_B"));
        Assert.True(eco.Saved().dicArchivement["ACH_B"].isCollect);
    }

    /// <summary>
    /// ACH_D has a target of 0, so 0 kills already meet it. No tracker is started here and no entry
    /// exists beforehand; the claim itself creates one with number 0 and marks it collected.
    /// </summary>
    [Fact]
    public void An_achievement_without_a_target_is_claimable_from_the_start()
    {
        var gold = eco.api.GetGold();
        Assert.True(eco.api.CheckArchivementClaimable(Cf("ACH_D")));
        ItemQuest? got = null;
        eco.api.OnClaimArchivement(Cf("ACH_D"), e => got = e);
        Assert.Equal(("ACH_D", 0, true), (got!.idQuest, got.number, got.isCollect));
        Assert.Equal(gold + 5, eco.api.GetGold());
    }

    [Fact]
    public void A_record_without_progress_gets_an_empty_dictionary_and_the_screen_re_reports_claims()
    {
        // Simulates a record that lacks the dictionary. Reading the progress replaces the null
        // with an empty dictionary and saves it, which the raw stored text confirms.
        eco.data.dicArchivement = null!;
        Assert.Empty(eco.api.GetAllArchivementProcess());
        Assert.Contains("\"dicArchivement\":{}", eco.store.values[DataPath.SAVE_KEY], StringComparison.Ordinal);

        manager.OnStart();
        Kill("Z2", 2);
        manager.OnClaim(Cf("ACH_C"), null);
        manager.ReportAllClaimed();
        // The first report comes from the claim and the second from ReportAllClaimed, which
        // repeats claims already reported.
        Assert.Equal(["ACH_C:100", "ACH_C:100"], reporter.reports);
    }
}
