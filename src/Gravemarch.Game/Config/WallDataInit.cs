namespace Gravemarch.Game.Config;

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
