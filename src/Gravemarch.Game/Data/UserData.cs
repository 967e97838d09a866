using Gravemarch.Game.Config;

namespace Gravemarch.Game.Data;

public enum QuestType
{
    KillEnemy = 1,
    CollectItem2 = 2,
    UseItem3 = 3,
    HeadShot4 = 4,
    Info = 5,
}

/// <summary>The whole progress of the player: one record, saved after every change.</summary>
public sealed class UserData
{
    public InfoData info = new();
    public int dollar;
    public int gold;
    public DateTime timeLastCollectDollar;
    public DateTime timeLastCollectGoldStoreADS;
    public DateTime timeLastCollectDollarStoreADS;
    public DateTime timeCollectChest;
    public DateTime timeEnergy;
    public DateTime timeFactory;
    public int numEnergy;
    public bool doneTut;
    public string? current_Stage;
    public Dictionary<string, StageData> dic_Stage = new();
    public List<string> armyShowUnlocks = new();
    public Dictionary<string, bool> dic_Chapter_Reward = new();
    public Dictionary<string, DateTime> dicBuyGoldDaily = new();
    public Dictionary<string, DateTime> dicCollectGoldHouse = new();
    public Dictionary<string, ItemQuest> dicArchivement = new();
    public Dictionary<string, ItemQuest> dicDaily = new();
    public Dictionary<string, ResourceObjectData> materials = new();
    public Dictionary<string, ResourceObjectData> items = new();
    public Dictionary<string, DateTime> items_Crafting = new();
    public Dictionary<string, ResourceObjectData> dic_army = new();
    public Dictionary<string, DateTime> dic_army_Crafting = new();
    public Dictionary<string, ResourceObjectData>? dic_Factory = new();
    public Dictionary<string, ResourceObjectData> dic_FactoryRandom = new();
    public Dictionary<string, List<string>> notifies = new();
    public Dictionary<string, int> dic_Wall = new();
    public Dictionary<string, Dictionary<string, DeployArmyData>> dic_Wall_Deploy = new();

    /// <summary>
    /// Writes of this record so far, carried with it to the service: of two copies of one
    /// player's record, the one with the higher count is the later one. 0 in records older than it.
    /// </summary>
    public int saveCount;
}

public sealed class InfoData
{
    public string? uuid;
    public string? name;
    public int level;
    public bool gameService;
    public string? platform;
}

public sealed class StageData
{
    public string? id;
    public int star;
}

public sealed class ItemQuest
{
    public string? idQuest;
    public int number;
    public bool isCollect;
}

/// <summary>Key paths into the record; a path is field names joined by "/".</summary>
public static class DataPath
{
    public const string CUR_STAGE = "current_Stage";
    public const string DIC_STAGE = "dic_Stage";
    public const string TIME_DOLLAR = "timeLastCollectDollar";
    public const string COLLECT_TIME_CHEST = "timeCollectChest";
    public const string MATERIAL = "materials";
    public const string ARMY = "dic_army";
    public const string ITEM = "items";
    public const string GOLD = "gold";
    public const string DOLLAR = "dollar";
    public const string ITEM_CRAFTING = "items_Crafting";
    public const string ARMY_CRAFTING = "dic_army_Crafting";
    public const string NOTIFIES = "notifies";
    public const string DIC_WALL_ARMY = "dic_Wall_Deploy";
    public const string COLLECT_DOLLAR_STORE_ADS_TIME = "timeLastCollectDollarStoreADS";
    public const string COLLECT_GOLD_STORE_ADS_TIME = "timeLastCollectGoldStoreADS";
    public const string COLLECT_GOLD_STORE_DAILY = "dicBuyGoldDaily";
    public const string COLLECT_GOLD_BY_HOUSE = "dicCollectGoldHouse";
    public const string DIC_ARCHIVEMENT = "dicArchivement";
    public const string DIC_WALL = "dic_Wall";
    public const string DONE_TUT = "doneTut";
    public const string TIME_ENERGY = "timeEnergy";
    public const string NUM_ENERGY = "numEnergy";
    public const string DIC_CHAPTER_REWARD = "dic_Chapter_Reward";
    public const string UUID = "info/uuid";
    public const string GSV = "info/gameService";
    public const string LOCAL_OFF_TIME = "LOCAL_OFF_TIME";
    public const string TIME_FACTORY = "timeFactory";
    public const string DIC_FACTORY = "dic_Factory";
    public const string DIC_FACTORY_RANDOM = "dic_FactoryRandom";
    public const string ARMY_SHOW_UNLOCK = "armyShowUnlocks";

    /// <summary>Save-file key of the whole record.</summary>
    public const string SAVE_KEY = "DATA_S_21";
}

public static class DataKeyUtilites
{
    /// <summary>The deployment's slot key in the record ("2_X").</summary>
    public static string GetKey(this DeployArmyData deploy)
    {
        ArgumentNullException.ThrowIfNull(deploy);
        return ToKey(deploy.index_Slot, deploy.army_id);
    }

    /// <summary>Slot key: slot index, underscore, army id ("2_X").</summary>
    public static string ToKey(int key, string id) => key.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + id;

    /// <summary>Counter key: "K_" and the key's text ("K_3").</summary>
    public static string ToKey(object key) => "K_" + Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The slot index back from a slot key.</summary>
    public static int FromKey(object key, string id)
    {
        var text = Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return int.Parse(text.Replace("_" + id, "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture);
    }
}
