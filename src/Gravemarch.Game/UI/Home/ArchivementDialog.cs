/*
 * Builds a list with one cell per achievement record, joining the configured target with the
 * player's progress by achievement_id. The dialog's Setup reads both sources, makes cells through
 * makeCell when there are too few, and hands each cell its pair; the cell then decides which claim
 * button shows. A claim goes from the cell to DataAPIController, whose callback switches the
 * buttons. Cells stay in items and are reused on the next Setup. The daily quest dialog shares
 * only the way of closing.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.GameServices;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Home;

/// <summary>Every achievement with its kill count and a claim button; the platform's own achievements screen one tap away.</summary>
public sealed class ArchivementDialog : BaseDialog
{
    public readonly List<ItemArchivementSelect> items = new();
    public Dictionary<string, ItemQuest> dicArchivementData = new();
    public Transform? cellParent;
    public Func<Transform, ItemArchivementSelect>? makeCell;
    public ScrollRect? scroll;

    public override void Setup(DialogParam? param)
    {
        if (DataAPIController.instance is not { } api) return;
        dicArchivementData = api.GetAllArchivementProcess();
        var records = api.Tables.configAchievement?.GetAllRecords() ?? [];
        for (int i = 0; i < records.Count; i++)
        {
            if (i >= items.Count)
            {
                // With no factory or no live parent the loop ends here, so the records from this
                // index on get no cell.
                if (makeCell is null || !cellParent.IsAlive()) break;
                items.Add(makeCell(cellParent));
            }
            // An achievement with no progress entry yields null, which the cell treats as zero
            // kills, not claimed.
            items[i].Setup(records[i], dicArchivementData.GetValueOrDefault(records[i].achievement_id));
        }
        if (scroll.IsAlive()) scroll.verticalNormalizedPosition = 1f;
    }

    public void OnGoogle() => GameServiceManager.instance?.ShowAchievemntUI();

    public void OnClose() => HomeScreens.CloseToHome(this);

    public override void OnBackAndroid() => OnClose();
}

/// <summary>One achievement: kills so far of its target, its reward and its claim state.</summary>
public sealed class ItemArchivementSelect : Behaviour
{
    public ConfigAchievementRecord? cfArchivement;
    public ItemQuest? data;
    public Image? process, icon;
    public Text? nameLB, processLB, descriptionLB;
    public Button? btnClaim, btnClaimed;
    public List<ResourceTypeItemUI> resourceTypeItemUIs = new();

    public void Setup(ConfigAchievementRecord cf, ItemQuest? data)
    {
        ArgumentNullException.ThrowIfNull(cf);
        cfArchivement = cf;
        this.data = data;
        gameObject.name = cf.achievement_id;
        // A reused cell may still show the buttons of an earlier claim state, so both are reset
        // before the branches below choose.
        HomeScreens.SetActive(btnClaim, true);
        HomeScreens.SetActive(btnClaimed, false);
        int n;
        if (data is not null)
        {
            n = data.number;
            if (data.isCollect)
            {
                HomeScreens.SetActive(btnClaimed, true);
                HomeScreens.SetActive(btnClaim, false);
            }
            else
            {
                // Reaching the target exactly is enough: with num_kill 50, a count of 49 hides the
                // button and 50 shows it.
                HomeScreens.SetActive(btnClaim, n >= cf.num_kill);
            }
        }
        else
        {
            n = 0;
            HomeScreens.SetActive(btnClaim, cf.num_kill <= 0);
        }
        HomeScreens.SetText(processLB, HomeScreens.Number(n) + "/" + HomeScreens.Number(cf.num_kill));
        // A target of zero or less counts as full, which also avoids dividing by zero. The cast
        // keeps the fraction: 30 of 50 gives 0.6, where integer division would give 0.
        if (process.IsAlive()) process.fillAmount = cf.num_kill <= 0 ? 1f : n / (float)cf.num_kill;
        HomeScreens.SetText(nameLB, cf.Achievement_name);
        HomeScreens.SetText(descriptionLB, cf.description);
        var rewards = cf.Reward_list;
        if (resourceTypeItemUIs.Count > 0)
        {
            // The cell displays the first reward only; an empty list hides the reward part.
            if (rewards.Count > 0)
            {
                resourceTypeItemUIs[0].Setup(rewards[0]);
                HomeScreens.Show(resourceTypeItemUIs[0], rewards[0]);
            }
            else
            {
                resourceTypeItemUIs[0].gameObject.SetActive(false);
            }
        }
        if (icon.IsAlive()) icon.sprite = UITheme.Icon(cf.enemy_id);
        // The platform keeps its own list: claimed ones are reported again each time they show.
        if (data is { isCollect: true }) ArchivementManager.reporter.ReportProgress(cf.achievement_id, 100.0);
    }

    public void OnClaim()
    {
        if (DataAPIController.instance is not { } api || cfArchivement is not { } cf) return;
        api.OnClaimArchivement(cf, claimed =>
        {
            // A null result means nothing was claimed, so the cell keeps its state and the button
            // can be pressed again.
            if (claimed is null) return;
            data = claimed;
            ArchivementManager.reporter.ReportProgress(cf.achievement_id, 100.0);
            HomeScreens.SetActive(btnClaim, false);
            HomeScreens.SetActive(btnClaimed, true);
        });
    }
}

/// <summary>What the daily quests are about; it only informs and closes.</summary>
public sealed class DailyQuestDialog : BaseDialog
{
    public void OnClose() => HomeScreens.CloseToHome(this);

    public override void OnBackAndroid() => OnClose();
}
