using Gravemarch.Game.Data;

namespace Gravemarch.Game.Battle;

/// <summary>One stand of a wall, built when the wall loads: slot number, place and facing.</summary>
public sealed class ArmyPositionData
{
    public int index;
    public Vector3 postion;
    public Vector3 forward;
    public bool isDeploy;
}

/// <summary>What a wall hands to a unit it has just created on one of its stands.</summary>
public sealed class ArmyInitData
{
    public ArmyPositionData posData = null!;
    /// <summary>Not filled by the walls.</summary>
    public WallType wallType;
    public DeployArmyData deployArmyData = null!;
}

/// <summary>A unit template's component that takes its stand from the wall that created it.</summary>
public interface IArmyUnitSetup
{
    void Setup(ArmyInitData armyInitData);
}

/// <summary>A stand of the scene-wide stand lists.</summary>
public sealed class PositionArmyData
{
    public Transform anchorPos = null!;
    public bool isHasArmy;
}
