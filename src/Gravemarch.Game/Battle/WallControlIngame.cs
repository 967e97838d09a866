using System.Collections;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Army;

namespace Gravemarch.Game.Battle;

/// <summary>Shared set-up of both kinds of wall: the record and the stands.</summary>
public static class WallStands
{
    public static ConfigWallRecord? FindConfig(string wall_ID) =>
        (MissionControl.TablesOrNull?.configWall)?.GetRecordByKey(wall_ID);

    /// <summary>One stand per transform, numbered in list order, none deployed.</summary>
    public static List<ArmyPositionData> Build(List<Transform> stands)
    {
        var list = new List<ArmyPositionData>(stands.Count);
        for (int i = 0; i < stands.Count; i++)
        {
            var t = stands[i];
            list.Add(new ArmyPositionData { index = i, postion = t.position, forward = t.forward, isDeploy = false });
        }
        return list;
    }

    /// <summary>The wall's stored deployments; empty without a player record.</summary>
    public static Dictionary<string, DeployArmyData> Deployments(string wall_ID) =>
        DataAPIController.instance?.GetUnitDeployedWall(wall_ID) ?? new Dictionary<string, DeployArmyData>();

    /// <summary>The stand an entry's key names, or null (with a log line) when the wall has no such stand.</summary>
    public static ArmyPositionData? StandOf(List<ArmyPositionData> stands, string key, DeployArmyData entry, string wall_ID)
    {
        int slot;
        try
        {
            slot = DataKeyUtilites.FromKey(key, entry.army_id);
        }
        catch (FormatException)
        {
            Debug.LogError($"{wall_ID}: deployment key '{key}' does not name a slot");
            return null;
        }
        var stand = stands.Find(p => p.index == slot);
        if (stand is null) Debug.LogError($"{wall_ID}: no stand for slot {slot} ({entry.army_id})");
        return stand;
    }
}

/// <summary>A wall of the stage scene: creates the live army units deployed on its stands.</summary>
public sealed class WallControlIngame : Behaviour
{
    public const float LoadDelay = 1f;

    public string wall_ID = "";
    public List<Transform> armyPosStands = new();
    public List<ArmyPositionData> lsPosArmy = new();
    public WallType wallType = WallType.Wall;
    public ConfigWallRecord? config;
    public Dictionary<string, DeployArmyData> dicArmyDataDeploy = new();
    /// <summary>Kept with the wall; nothing reads it.</summary>
    public List<Transform> enemyPosSpwans = new();

    /// <summary>Units this wall created, in the order of its deployment map.</summary>
    public readonly List<GameObject> units = new();

    public bool isLoaded { get; private set; }

    protected override void Awake()
    {
        config = WallStands.FindConfig(wall_ID);
        if (!gameObject.activeSelf) gameObject.SetActive(true);
    }

    protected override void Start() => StartCoroutine(LoadAfterDelay());

    private IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSeconds(LoadDelay);
        LoadArmy();
    }

    /// <summary>Creates one unit per stored deployment on the stand its key names.</summary>
    public void LoadArmy()
    {
        lsPosArmy = WallStands.Build(armyPosStands);
        dicArmyDataDeploy = WallStands.Deployments(wall_ID);
        foreach (var (key, entry) in dicArmyDataDeploy)
        {
            var stand = WallStands.StandOf(lsPosArmy, key, entry, wall_ID);
            if (stand is null) continue;
            stand.isDeploy = true;
            var unit = ArmyControl.CreateUnit(stand, entry);
            if (unit is null) continue;
            units.Add(unit.gameObject);
            if (unit.dealer is { } d) d.wall = wall_ID;
        }
        isLoaded = true;
    }
}
