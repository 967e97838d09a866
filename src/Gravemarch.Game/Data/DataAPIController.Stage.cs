using Gravemarch.Game.Config;
using Gravemarch.Game.Services;

namespace Gravemarch.Game.Data;

public sealed partial class DataAPIController
{
    /// <summary>When the current stage is this one no further stage is offered.</summary>
    public const string FINAL_STAGE = "ST0101";

    // ---- stages and chapters ----

    public ConfigStageRecord? GetCurrentStage() =>
        Need(Tables.configStage).GetRecordByKey(dataModel.Read<string?>(DataPath.CUR_STAGE) ?? "");

    public bool CheckFinalStage() => dataModel.Read<string?>(DataPath.CUR_STAGE) == FINAL_STAGE;

    public StageData? GetStageData(ConfigStageRecord stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return dataModel.ReadData<StageData>(DataPath.DIC_STAGE, stage.stage_id);
    }

    /// <summary>The results of those stages that have been won, in the given order.</summary>
    public List<StageData> GetStagesData(List<ConfigStageRecord> stages)
    {
        ArgumentNullException.ThrowIfNull(stages);
        var result = new List<StageData>();
        foreach (var stage in stages)
        {
            if (GetStageData(stage) is { } data) result.Add(data);
        }
        return result;
    }

    public int GetTotalStar(out Dictionary<string, StageData> dic)
    {
        dic = dataModel.Read<Dictionary<string, StageData>>(DataPath.DIC_STAGE);
        var total = 0;
        foreach (var s in dic.Values)
        {
            total += s.star;
        }
        return total;
    }

    /// <summary>
    /// Records a won stage: pickups and wheel prizes (× <paramref name="mul"/>), the best stars, and on
    /// the first win the stage reward, the next stage and the chapter's reward entry. True on the first win.
    /// </summary>
    public bool OnCompleteStage(ConfigStageRecord cf_Stage, int star, List<ResourceObjectData>? itemWheels,
        List<ResourceObjectData>? itemcollects, int mul) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(cf_Stage);
        OnAddItemRewardMission(itemWheels, itemcollects, mul);
        var id = cf_Stage.stage_id;
        if (GetStageData(cf_Stage) is { } won)
        {
            won.star = Math.Max(won.star, star);
            dataModel.UpdateData(DataPath.DIC_STAGE, id, won);
            return false;
        }
        foreach (var line in cf_Stage.Reward_list)
        {
            AddResources(line, mul);
        }
        var next = Need(Tables.configStage).GetNextStage(id);
        // The current stage only moves forward, even if an earlier stage is won for the first time.
        if (next is not null && ConfigText.Compare(next.stage_id, dataModel.Read<string?>(DataPath.CUR_STAGE)) > 0)
        {
            dataModel.UpdateData(DataPath.CUR_STAGE, next.stage_id);
        }
        analytics?.LOG_MISSION_NEW_PLAY_ALL(id);
        analytics?.LOG_MISSION_NEW_PLAY_WIN(id);
        var chapters = dataModel.Read<Dictionary<string, bool>>(DataPath.DIC_CHAPTER_REWARD);
        if (!chapters.ContainsKey(cf_Stage.chapter_id))
        {
            dataModel.UpdateData(DataPath.DIC_CHAPTER_REWARD, cf_Stage.chapter_id, false);
        }
        dataModel.UpdateData(DataPath.DIC_STAGE, id, new StageData { id = id, star = star });
        return true;
    });

    /// <summary>A lost stage: the pickups still count; a stage never won reports the loss.</summary>
    public void OnCompleteStageFail(ConfigStageRecord cf_Stage, List<ResourceObjectData>? itemWheels, List<ResourceObjectData>? itemcollects) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(cf_Stage);
        OnAddItemRewardMission(itemWheels, itemcollects, 1);
        if (GetStageData(cf_Stage) is null)
        {
            analytics?.LOG_MISSION_NEW_PLAY_ALL(cf_Stage.stage_id);
            analytics?.LOG_MISSION_NEW_PLAY_LOSE(cf_Stage.stage_id);
        }
    });

    public void OnAddItemRewardMission(List<ResourceObjectData>? itemWheels, List<ResourceObjectData>? itemcollects, int mul)
    {
        foreach (var list in (List<ResourceObjectData>?[])[itemWheels, itemcollects])
        {
            if (list is null) continue;
            foreach (var e in list)
            {
                AddResources(e, mul);
            }
        }
    }

    /// <summary>True when the chapter's reward chest has been claimed.</summary>
    public bool CheckChapterReward(ConfigChapterRecord cf)
    {
        ArgumentNullException.ThrowIfNull(cf);
        return dataModel.ReadData<bool>(DataPath.DIC_CHAPTER_REWARD, cf.chapter_id);
    }

    /// <summary>True when some started chapter's reward is unclaimed and every stage of it has been won.</summary>
    public bool CheckHasChapterReward()
    {
        var stages = Need(Tables.configStage);
        var won = dataModel.Read<Dictionary<string, StageData>>(DataPath.DIC_STAGE);
        foreach (var (chapter, claimed) in dataModel.Read<Dictionary<string, bool>>(DataPath.DIC_CHAPTER_REWARD))
        {
            if (claimed) continue;
            if (stages.GetAllStageByChapter(chapter).TrueForAll(s => won.ContainsKey(s.stage_id))) return true;
        }
        return false;
    }

    // ---- energy ----

    public bool CheckBeforeEnergyFight() => GetTotalEnergy() >= configDefault.fightEnergy;

    /// <summary>
    /// Pays a fight. False, with no change, when the energy is short. Regeneration restarts from a
    /// full period unless the energy is still at or above the cap.
    /// </summary>
    public bool CheckAndSubEnergyFight() => dataModel.Batch(() =>
    {
        var d = configDefault;
        var e = GetTotalEnergy();
        if (e < d.fightEnergy) return false;
        dataModel.UpdateData(DataPath.NUM_ENERGY, e - d.fightEnergy);
        if (e - d.fightEnergy >= d.maxEnergy) return true;
        dataModel.UpdateData(DataPath.TIME_ENERGY, Now);
        return true;
    });

    public int GetTotalEnergy() => dataModel.Read<int>(DataPath.NUM_ENERGY);

    /// <summary>Adds energy (no cap); it never goes below 0.</summary>
    public void AddEnergy(int number) =>
        dataModel.UpdateData(DataPath.NUM_ENERGY, Math.Max(0, GetTotalEnergy() + number));

    public void AddEnergyBuyGold() => dataModel.Batch(() =>
    {
        var price = configDefault.buyEnergy;
        if (GetGold() < price) return;
        UpdateGold(-price);
        AddEnergy(price);
    });

    /// <summary>One regenerated point (up to the cap), counted by the home view's own countdown.</summary>
    public void AddAEnergyByTime()
    {
        if (GetTotalEnergy() < configDefault.maxEnergy) AddEnergy(1);
        dataModel.UpdateData(DataPath.TIME_ENERGY, Now);
    }

    /// <summary>
    /// Applies regeneration and returns the energy. <paramref name="timeCount"/> is the seconds already run
    /// of the current point; energy above the cap is kept but does not grow.
    /// </summary>
    public int GetEnergy(out int timeCount, out int maxEnergy)
    {
        var d = configDefault;
        var now = Now;
        maxEnergy = d.maxEnergy;
        var e = ElapsedSeconds(dataModel.Read<DateTime>(DataPath.TIME_ENERGY), now);
        var r = d.timeRecoverEnergy;
        timeCount = r == 0 ? e : e % r;
        var n = r == 0 ? 0 : e / r;
        if (n > 0)
        {
            var missing = maxEnergy - GetTotalEnergy();
            if (n < missing)
            {
                dataModel.UpdateData(DataPath.TIME_ENERGY, now.AddSeconds(-timeCount));
                AddEnergy(n);
            }
            else
            {
                dataModel.UpdateData(DataPath.TIME_ENERGY, now);
                if (missing > 0) AddEnergy(missing);
            }
        }
        return GetTotalEnergy();
    }
}
