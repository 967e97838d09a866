/*
 * Names for the integers stored in config tables. Enum columns and the enemy target list convert
 * by number, not by name, so a member can be renamed freely, but renumbering one changes the
 * meaning of existing table text.
 */
namespace Gravemarch.Game.Config;

public enum Army_Type
{
    NORMAL = 1,
    AOE = 2,
    EFFECT = 3,
    AIR = 4,
}

public enum Attack_Area
{
    Ground = 1,
    Air = 2,
}

public enum DamageType
{
    /// <summary>
    /// DamageType has a member for 0, so a new record's damage field starts as None; ItemType and
    /// Enemy_Type start at 1, so their unset fields match no member.
    /// </summary>
    None = 0,
    Normal = 1,
    Poision = 2,
    Electric = 3,
    Fire = 4,
}

public enum Enemy_Type
{
    NORMAL = 1,
    BOSS = 2,
}

public enum EnemyTargetType
{
    zombie = 1,
    army_item = 2,
    food_item = 3,
    wall = 4,
}

public enum ItemType
{
    ATK = 1,
    TRAP = 2,
    SUPPORT = 3,
}

/// <summary>Which kind of store cell shows an offer.</summary>
public enum StoreType
{
    Normal = 1,
    Ads = 2,
    Process = 3,
    Chest = 4,
    Dollar = 5,
    AdsDollar = 6,
}

public enum TutorialIndex
{
    TutorialUIStep = 1,
    TutorialMess = 2,
    TutorialUIEventShow = 3,
    TutorialStart = 4,
}

public enum WallType
{
    Wall = 1,
    Boongke = 2,
    FreeWay = 3,
}
