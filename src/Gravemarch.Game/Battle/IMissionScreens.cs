using Gravemarch.Game.Config;
using Gravemarch.Game.Data;

namespace Gravemarch.Game.Battle;

/// <summary>The battle view as mission control talks to it.</summary>
public interface IMissionView
{
    void UpdateWave(int wave, int total);

    void UpdateEnemyPass(int number);

    /// <summary>A won item becomes a new drag button.</summary>
    void AddItemFromWheel(ResourceObjectData itemData);
}

/// <summary>The dialogs mission control opens; kept behind this seam so a battle can run without the interface.</summary>
public interface IMissionScreens
{
    void ShowWin(int numberEnemyPass, ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
        Dictionary<string, ResourceObjectData> itemcollects);

    void ShowLose(ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
        Dictionary<string, ResourceObjectData> itemcollects);

    void ShowSupportItems(List<string> idDropItems);
}
