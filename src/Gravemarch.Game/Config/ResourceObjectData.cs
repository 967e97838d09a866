/*
 * Pairs the numbered resource kinds with a mutable stack record, which holds its kind as a plain
 * int, so a ResourceType has to be cast before it is compared with or stored in that field.
 */
namespace Gravemarch.Game.Config;

public enum ResourceType
{
    DOLLAR = 1,
    GOLD = 2,
    Item = 3,
    ArmyUnit = 4,
    Material = 5,
}

/// <summary>One stack of one resource: owned goods, costs, rewards, loot and offers.</summary>
public sealed class ResourceObjectData
{
    public string id = "";
    public int type;
    public int number;
    public int level;
    public bool isUnlock;

    public ResourceObjectData() { }

    /// <summary>
    /// Leaves level at 0 and isUnlock false.
    /// </summary>
    public ResourceObjectData(ResourceType type, string id, int number)
    {
        this.type = (int)type;
        this.id = id;
        this.number = number;
    }

    public ResourceObjectData(string id, int type, int number, int level = 0, bool isUnlock = false)
    {
        this.id = id;
        this.type = type;
        this.number = number;
        this.level = level;
        this.isUnlock = isUnlock;
    }

    /// <summary>
    /// Copies all five fields, so changing the copy's number leaves this stack untouched.
    /// </summary>
    public ResourceObjectData Clone() => new(id, type, number, level, isUnlock);

    public override string ToString() => $"{type}:{id}:{number}";
}
