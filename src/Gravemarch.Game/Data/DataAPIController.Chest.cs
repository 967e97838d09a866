using Gravemarch.Game.Config;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Data;

public sealed partial class DataAPIController
{
    /// <summary>Chest of a completed chapter.</summary>
    public const string CHEST_CHAPTER = "1";
    public const int CHEST_CHAPTER_ROLLS = 3;

    /// <summary>The comeback gift.</summary>
    public const string CHEST_COMEBACK = "3";
    public const int CHEST_COMEBACK_ROLLS = 8;

    /// <summary><paramref name="number"/> rolls of chest <paramref name="id"/>; grants nothing.</summary>
    public List<ResourceObjectData> RollChest(string id, int number)
    {
        var t = Tables;
        return Need(t.configChest).GetReward(id, number, Need(t.configMaterial), Need(t.configItem), this, random);
    }

    /// <summary>A chest bought with gold; null (and no change) when the gold is short. The rolls are granted before the gold is taken.</summary>
    public List<ResourceObjectData>? OpenChestGold(int numberGold, string id, int number) => dataModel.Batch(() =>
    {
        if (GetGold() < numberGold) return null;
        var rolls = RollAndGrant(id, number);
        UpdateGold(-numberGold);
        return rolls;
    });

    public List<ResourceObjectData> OpenChestByID(string id, int number) => RollAndGrant(id, number);

    /// <summary>A chest for a video the caller has already seen through.</summary>
    public List<ResourceObjectData> OpenChestAds(string id, int number) => RollAndGrant(id, number);

    /// <summary>True when the free legendary chest has not been opened yet on today's calendar day.</summary>
    public bool CheckGetLegendary(out DateTime time)
    {
        time = Now;
        return Utilities.CompareDay(dataModel.Read<DateTime>(DataPath.COLLECT_TIME_CHEST), time) < 0;
    }

    /// <summary>The daily free legendary chest; null when it was already opened today.</summary>
    public List<ResourceObjectData>? OpenChestLegendary(string id, int number) => dataModel.Batch(() =>
    {
        if (!CheckGetLegendary(out var now)) return null;
        var rolls = RollAndGrant(id, number);
        dataModel.UpdateData(DataPath.COLLECT_TIME_CHEST, now);
        return rolls;
    });

    /// <summary>The reward chest of a completed chapter: granted, the chapter marked claimed, the record sent to the service.</summary>
    public List<ResourceObjectData> OpenChestNewLocation(ConfigChapterRecord cf, string id, int number) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(cf);
        var rolls = RollAndGrant(id, number);
        dataModel.UpdateData(DataPath.DIC_CHAPTER_REWARD, cf.chapter_id, true);
        SaveDataToServer();
        return rolls;
    });

    private List<ResourceObjectData> RollAndGrant(string id, int number)
    {
        var rolls = RollChest(id, number);
        foreach (var stack in rolls)
        {
            AddResources(stack, 1);
        }
        return rolls;
    }
}
