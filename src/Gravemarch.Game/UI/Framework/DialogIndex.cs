using Gravemarch.Game.Config;
using Gravemarch.Game.Data;

namespace Gravemarch.Game.UI.Framework;

/// <summary>Every dialog of the game; the value is the dialog's own number.</summary>
public enum DialogIndex
{
    PauseDialog = 1,
    WinDialog = 2,
    LoseDialog = 3,
    SettingDialog = 4,
    FormationDialog = 5,
    ArmyDialog = 6,
    ItemDialog = 7,
    StoreDialog = 8,
    MainHouseDialog = 9,
    NotAvailableAdsDialog = 10,
    UnlockLocationDialog = 11,
    ArchivementDialog = 12,
    DailyQuestDialog = 13,
    QuitDialog = 14,
    MessageDialog = 15,
    HouseDialog = 16,
    ChestDialog = 17,
    DialogShowUnlockItem = 18,
    DialogCheckEnergy = 19,
    BattleReadyDialog = 20,
    GetItemSupportDialog = 21,
    LocationDialog = 22,
    ConfirmDataDialog = 23,
    ConnectionErrorDialog = 24,
    GoldDailyNoticeDialog = 25,
    SigninErrorDialog = 26,
    FactoryDialog = 27,
    ComebackDialog = 28,
    FinalDialog = 29,
}

public static class DialogConfig
{
    /// <summary>
    /// The dialogs created at start, in this order, from the templates "Dialog/" + name. A dialog
    /// left out cannot be shown: a request for it keeps the caller where it is. Add a dialog here
    /// once its screen exists.
    /// </summary>
    public static readonly IReadOnlyList<DialogIndex> keys =
    [
        DialogIndex.PauseDialog,
        DialogIndex.WinDialog,
        DialogIndex.LoseDialog,
        DialogIndex.SettingDialog,
        DialogIndex.ArmyDialog,
        DialogIndex.ItemDialog,
        DialogIndex.StoreDialog,
        DialogIndex.UnlockLocationDialog,
        DialogIndex.ArchivementDialog,
        DialogIndex.NotAvailableAdsDialog,
        DialogIndex.QuitDialog,
        DialogIndex.MessageDialog,
        DialogIndex.ChestDialog,
        DialogIndex.DialogShowUnlockItem,
        DialogIndex.DialogCheckEnergy,
        DialogIndex.BattleReadyDialog,
        DialogIndex.GetItemSupportDialog,
        DialogIndex.LocationDialog,
        DialogIndex.ConfirmDataDialog,
        DialogIndex.ConnectionErrorDialog,
        DialogIndex.GoldDailyNoticeDialog,
        DialogIndex.SigninErrorDialog,
        DialogIndex.FactoryDialog,
        DialogIndex.ComebackDialog,
        // Reached from the home view and the map; each waits for its template like any other.
        DialogIndex.FinalDialog,
        DialogIndex.FormationDialog,
        DialogIndex.DailyQuestDialog,
        DialogIndex.MainHouseDialog,
        DialogIndex.HouseDialog,
    ];

    public const string TemplatePrefix = "Dialog/";

    public static string TemplatePath(DialogIndex index) => TemplatePrefix + index;
}

/// <summary>Base of the parameters a dialog is set up with.</summary>
public class DialogParam
{
}

public sealed class PauseDialogParam : DialogParam
{
    /// <summary>The game speed to return to.</summary>
    public float timescale;
}

public sealed class WinDialoggparam : DialogParam
{
    public int numberEnemyPass;
    public ConfigStageRecord? cf_Stage;
    public Dictionary<string, ResourceObjectData> itemWheels = new();
    public Dictionary<string, ResourceObjectData> itemcollects = new();
    /// <summary>The battle's figures, shown beside the rewards.</summary>
    public Gravemarch.Game.Battle.BattleStory? story;
}

public sealed class LoseDialogParam : DialogParam
{
    public ConfigStageRecord? cf_Stage;
    public Dictionary<string, ResourceObjectData> itemWheels = new();
    public Dictionary<string, ResourceObjectData> itemcollects = new();
    public Gravemarch.Game.Battle.BattleStory? story;
}

public sealed class FormationDialogParam : DialogParam
{
    public ConfigWallRecord? wall_config;
    public Dictionary<string, DeployArmyData> dicDeployArmies = new();
}

public sealed class ArmyDialogparam : DialogParam
{
    public ConfigArmyRecord? config;
}

public sealed class UnlockLocationDialogparam : DialogParam
{
    public ConfigChapterRecord? cfChapter;
    public Action? callback;
}

public sealed class MessageDialogparam : DialogParam
{
    public string title = "";
    public string message = "";
    public Action? callBack;
}

public sealed class DialogShowUnlockItemParam : DialogParam
{
    public ConfigArmyRecord? cf;
    public Action? callback;
}

public sealed class DialogCheckEnergyParam : DialogParam
{
    public bool isShowHomeview;
}

public sealed class BattleReadyDialogParam : DialogParam
{
    /// <summary>The dialog to close when the battle starts.</summary>
    public DialogIndex closeDialog;
}

public sealed class GetItemSupportDialogParam : DialogParam
{
    public List<string> idDropItems = [];
}

public sealed class ConfirmDataDialogParam : DialogParam
{
    /// <summary>True: keep the server's record; false: start a new one.</summary>
    public Action<bool>? callBack;
    public UserData? data;
    /// <summary>Other words for another question; the usual ones when null.</summary>
    public ConfirmDataText? text;
}

public sealed class GoldDailyNoticeDialogparam : DialogParam
{
    public int day;
    public bool isConfirm;
}

public sealed class SigninErrorDialogparam : DialogParam
{
    /// <summary>True: try the sign-in again.</summary>
    public Action<bool>? callback;
    /// <summary>What went wrong, when not the game services' silence.</summary>
    public string? message;
}
