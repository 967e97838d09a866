/*
 * Tests the achievement dialog, and in one case the daily quest notice, through a
 * HomeDialogFixture at stage ST0002. A test seeds progress records, opens the dialog, clicks in
 * it, then checks the rows, the player data and what reached a recording reporter. That reporter
 * is a static on ArchivementManager, so the constructor swaps in the recorder before a test body
 * runs and Dispose puts the old one back. xUnit makes a new instance for each test, so each starts
 * with an empty record.
 */
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy2;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Tests.Home;

public sealed class ArchivementDialogTests : IDisposable
{
    private const string List = "ArchivementDialog/Panel/Body/List/Content/";

    private sealed class Reports : IAchievementReporter
    {
        public readonly List<string> ids = new();
        /// <summary>
        /// Id and progress are joined into one string in call order, so repeats and order both stay
        /// visible: ACH_A at 100 reads "ACH_A:100".
        /// </summary>
        public void ReportProgress(string achievementId, double progress) => ids.Add($"{achievementId}:{progress}");
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the reporter before the
    /// swap; read afterwards, it would hold the recorder and Dispose would restore nothing.
    /// </summary>
    private readonly IAchievementReporter saved = ArchivementManager.reporter;
    private readonly Reports reports = new();

    public ArchivementDialogTests() => ArchivementManager.reporter = reports;

    public void Dispose() => ArchivementManager.reporter = saved;

    // ACH_A: 3 kills of Z1 for 100 gold and 2 MAT_002; ACH_B: 1 kill for 7 dollar; ACH_C: 2 kills of Z2; ACH_D: no kills needed.
    private static HomeDialogFixture Fixture(params (string id, int number, bool claimed)[] progress)
    {
        var f = new HomeDialogFixture(Economy2Tables.Make(), "ST0002");
        // Records go straight into the model under their id; an achievement left out of the
        // arguments has no record, as with ACH_D in the first test.
        foreach (var (id, number, claimed) in progress)
            f.economy.model.UpdateData(DataPath.DIC_ARCHIVEMENT, id, new ItemQuest { idQuest = id, number = number, isCollect = claimed });
        return f;
    }

    [Fact]
    public void The_claim_button_shows_when_the_count_reaches_the_target_and_without_progress_only_for_a_target_of_none()
    {
        var f = Fixture(("ACH_A", 2, false), ("ACH_B", 1, false), ("ACH_C", 2, true));
        var d = f.Open<ArchivementDialog>(DialogIndex.ArchivementDialog);
        var rows = d.items.ToDictionary(i => i.cfArchivement!.achievement_id);
        Assert.Equal(new[] { "ACH_A", "ACH_B", "ACH_C", "ACH_D" }, d.items.Select(i => i.cfArchivement!.achievement_id));
        // Row gives the count text, then whether the claim button and the claimed mark are active:
        // 2 of 3 shows neither, and a claimed record swaps the button for the mark.
        Assert.Equal(("2/3", false, false), Row(rows["ACH_A"]));
        Assert.Equal(("1/1", true, false), Row(rows["ACH_B"]));
        Assert.Equal(("2/2", false, true), Row(rows["ACH_C"]));
        Assert.Equal(("0/0", true, false), Row(rows["ACH_D"]));
        Assert.Equal(2f / 3f, rows["ACH_A"].process!.fillAmount, 5);
        Assert.Equal("GOLD", rows["ACH_A"].resourceTypeItemUIs[0].objectData!.id);
        Assert.Equal("100", rows["ACH_A"].resourceTypeItemUIs[0].numberLB!.text);

        // Without any progress, a target above zero offers no claim.
        var g = Fixture();
        var e = g.Open<ArchivementDialog>(DialogIndex.ArchivementDialog);
        Assert.Equal(("0/3", false, false), Row(e.items[0]));
        Assert.Equal(("0/0", true, false), Row(e.items[3]));
    }

    private static (string, bool, bool) Row(ItemArchivementSelect row) =>
        (row.processLB!.text, row.btnClaim!.gameObject.activeSelf, row.btnClaimed!.gameObject.activeSelf);

    [Fact]
    public void Claiming_grants_the_rewards_marks_it_claimed_and_reports_it()
    {
        var f = Fixture(("ACH_A", 3, false));
        // UpdateGold adds its argument, so the negated balance brings gold to 0 and the 100 seen
        // later is the reward alone.
        f.api.UpdateGold(-f.api.GetGold());
        var d = f.Open<ArchivementDialog>(DialogIndex.ArchivementDialog);
        // ACH_A is complete but unclaimed, and opening the dialog must not report it.
        Assert.Empty(reports.ids);
        f.Click(List + "ACH_A/btnClaim");
        Assert.Equal(100, f.data.gold);
        Assert.Equal(2, f.data.materials["MAT_002"].number);
        Assert.True(f.data.dicArchivement["ACH_A"].isCollect);
        Assert.Equal(new[] { "ACH_A:100" }, reports.ids);
        Assert.Equal(("3/3", false, true), Row(d.items[0]));
    }

    [Fact]
    public void Every_opening_reports_the_claimed_achievements_again()
    {
        var f = Fixture(("ACH_B", 1, true), ("ACH_C", 2, true), ("ACH_A", 3, false));
        f.Open<ArchivementDialog>(DialogIndex.ArchivementDialog);
        Assert.Equal(new[] { "ACH_B:100", "ACH_C:100" }, reports.ids);
        f.Click("ArchivementDialog/Panel/btnClose");
        f.Run(1.2f);
        Assert.Equal(ViewIndex.HomeView, f.views.currentViewIndex);
        f.Open<ArchivementDialog>(DialogIndex.ArchivementDialog);
        // The recorder is not cleared between openings, so the second one appends the same pair.
        Assert.Equal(new[] { "ACH_B:100", "ACH_C:100", "ACH_B:100", "ACH_C:100" }, reports.ids);
    }

    [Fact]
    public void The_daily_quest_notice_opens_and_closes_back_to_the_home_view()
    {
        var f = Fixture();
        f.Open<DailyQuestDialog>(DialogIndex.DailyQuestDialog);
        Assert.Equal(ViewIndex.EmptyView, f.views.currentViewIndex);
        f.Click("DailyQuestDialog/Panel/Body/Buttons/btnOk");
        f.Run(1.2f);
        Assert.False(f.IsOpen(DialogIndex.DailyQuestDialog));
        Assert.Equal(ViewIndex.HomeView, f.views.currentViewIndex);
    }
}
