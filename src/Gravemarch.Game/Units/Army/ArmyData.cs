using Gravemarch.Game.Data;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Units.Army;

/// <summary>One stand of a wall, built at run time by the wall that creates the unit.</summary>
public sealed class ArmyPositionData
{
    /// <summary>Position of the stand in the wall's stand list, from 0: the slot number of deployment keys.</summary>
    public int index;
    public Vector3 postion;
    public Vector3 forward = Vector3.UnitZ;
    public bool isDeploy;
}

/// <summary>What a wall hands a new unit.</summary>
public sealed class ArmyInitData
{
    public ArmyPositionData posData = new();
    /// <summary>Selects the firing arc; walls in battle leave it 0, so their units shoot all round.</summary>
    public WallType wallType;
    public DeployArmyData deployArmyData = new();
}

/// <summary>What army units need from the battle's conductor.</summary>
public interface IArmyMission
{
    /// <summary>Raised once when the mission ends (true = won); every unit leaves the field.</summary>
    event Action<bool>? OnEndMission;

    /// <summary>The story that credits the units' shots, damage and kills; none outside a battle.</summary>
    Battle.BattleStory? story => null;
}

/// <summary>The gun sound of a unit, played on every shot (near or far clips).</summary>
public interface IGunSound
{
    void OnPlaySFX();
}

/// <summary>
/// Where the units of the current host find the battle's conductor; the stage's mission sets it
/// when it starts (before the walls create their units) and clears it when it goes.
/// </summary>
public sealed class ArmyBattleLinks : EngineSystem
{
    public IArmyMission? mission;

    public static ArmyBattleLinks Current => GameHost.Current.GetSystem<ArmyBattleLinks>();
}

/// <summary>One candidate of a target scan: nearest first, then the one more to the side.</summary>
public sealed class DetectEnemyCompare : IComparable<DetectEnemyCompare>
{
    public float distance;
    public float dot;
    public Enemy.EnemyControl? enemyControl;

    public int CompareTo(DetectEnemyCompare? other)
    {
        if (other is null) return -1;
        if (distance < other.distance) return -1;
        if (distance > other.distance) return 1;
        float a = MathF.Abs(dot), b = MathF.Abs(other.dot);
        if (a < b) return -1;
        if (a > b) return 1;
        return 0;
    }
}
