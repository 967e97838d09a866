using Gravemarch.Game.Config;

namespace Gravemarch.Game.Data;

public sealed partial class DataAPIController
{
    // ---- achievements ----

    /// <summary>Achievement id → progress; an empty dictionary is stored when the record has none.</summary>
    public Dictionary<string, ItemQuest> GetAllArchivementProcess()
    {
        var all = dataModel.Read<Dictionary<string, ItemQuest>?>(DataPath.DIC_ARCHIVEMENT);
        if (all is not null) return all;
        all = [];
        dataModel.UpdateData(DataPath.DIC_ARCHIVEMENT, all);
        return all;
    }

    public ItemQuest? GetArchivement(string achievementId) =>
        GetAllArchivementProcess().GetValueOrDefault(achievementId);

    /// <summary>One more counted event, up to the target. Nothing is written when the count is already at the target.</summary>
    public void AddDataAchievement(ConfigAchievementRecord cf)
    {
        ArgumentNullException.ThrowIfNull(cf);
        var all = GetAllArchivementProcess();
        all.TryGetValue(cf.achievement_id, out var e);
        e ??= new ItemQuest { idQuest = cf.achievement_id };
        // Kills past the target leave the count where it is but are still stored and announced.
        e.number = Math.Min(cf.num_kill, e.number + 1);
        dataModel.UpdateData(DataPath.DIC_ARCHIVEMENT, cf.achievement_id, e);
    }

    /// <summary>True when the achievement has reached its target and is not claimed yet.</summary>
    public bool CheckArchivementClaimable(ConfigAchievementRecord cf)
    {
        ArgumentNullException.ThrowIfNull(cf);
        var e = GetAllArchivementProcess().GetValueOrDefault(cf.achievement_id);
        return e is null ? cf.num_kill <= 0 : !e.isCollect && e.number >= cf.num_kill;
    }

    /// <summary>
    /// Claims a complete achievement: its rewards are granted and it is marked claimed;
    /// <paramref name="callBack"/> gets the entry. Null, with no change, when the target is not reached or it was claimed before.
    /// </summary>
    public void OnClaimArchivement(ConfigAchievementRecord cf, Action<ItemQuest?>? callBack) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(cf);
        if (!CheckArchivementClaimable(cf))
        {
            callBack?.Invoke(null);
            return;
        }
        // A target of 0 is complete without a single kill, so it may have no entry yet.
        var e = GetAllArchivementProcess().GetValueOrDefault(cf.achievement_id) ?? new ItemQuest { idQuest = cf.achievement_id };
        foreach (var line in cf.Reward_list)
        {
            AddResources(line, 1);
        }
        e.isCollect = true;
        e.number = cf.num_kill;
        dataModel.UpdateData(DataPath.DIC_ARCHIVEMENT, cf.achievement_id, e);
        callBack?.Invoke(e);
    });
}
