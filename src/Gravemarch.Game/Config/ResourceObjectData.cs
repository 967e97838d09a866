namespace Gravemarch.Game.Config;

public enum ResourceType
{
    DOLLAR = 1,
    GOLD = 2,
    Item = 3,
    ArmyUnit = 4,
    Material = 5,
}

public enum WallType
{
    Wall = 1,
    Boongke = 2,
    FreeWay = 3,
}

/// <summary>One stack of one resource: owned goods, costs, rewards, loot and offers.</summary>
public sealed class ResourceObjectData
{
    public string id = "";
    public int type;
    public int number;
    public int level;
    public bool isUnlock;

    public ResourceObjectData()
    {
    }

    public ResourceObjectData(ResourceType type, string id, int number)
    {
        this.type = (int)type;
        this.id = id;
        this.number = number;
    }

    public override string ToString() => $"{type}:{id}:{number}";
}

/// <summary>A unit placed on a wall slot.</summary>
public sealed class DeployArmyData
{
    public string army_id = "";
    public int index_Slot;
}

/// <summary>The starting deployment of one wall.</summary>
public sealed class WallDataInit
{
    public string idWall = "";
    public List<DeployArmyData> army = [];
}
