namespace Gravemarch.Game.Battle;

/// <summary>A stand of the scene-wide stand lists.</summary>
public sealed class PositionArmyData
{
    public Transform anchorPos = null!;
    public bool isHasArmy;
}
