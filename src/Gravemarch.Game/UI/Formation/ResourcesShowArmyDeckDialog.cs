/*
 * Binds one wall slot's widgets to the deployment it holds and keeps them current while the unit's
 * data changes. Setup or ReSetup fills the cell and SetEmptyDisPlay clears it. While filled, it
 * listens to the unit's own record and to the crafting map, and either one redraws the level or
 * the notice. OnEnableEquip stores an offered unit that OnSelect later deploys, while OnRemovArmy
 * undeploys the current one. Both change the cell only in the data layer's answer, then report to
 * the parent through ChangeDeck.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.UI.Formation;

/// <summary>
/// One wall slot in the army dialog's deck: shows the unit standing there, takes the unit the
/// dialog offers, or gives the unit back to the reserve. Unlike the formation screen it places
/// any unit on any slot, with no power budget.
/// </summary>
public sealed class ResourcesShowArmyDeckDialog : Behaviour
{
    public ArmyDialog? parent;
    public Image? icon;
    public Text? level, powerlb;
    public ConfigArmyRecord? config;
    public ResourceObjectData? data;
    public GameObject? noticeObject;
    public List<GameObject> startGroup = new();
    public Button? btn_info, btn_remove, btn_select, btn_showInfo;
    public bool isShowInfo;
    /// <summary>The slot this cell stands for.</summary>
    public string wall_id = "";
    public int index;
    /// <summary>
    /// The unit on offer: set by OnEnableEquip and read by OnSelect, which does nothing while it is
    /// null. OnDisableEquip hides the select button but leaves this value in place.
    /// </summary>
    public ResourceObjectData? objectDataNew;
    public DeployArmyData? deployArmyData;
    public bool isEmpty = true;
    public GameObject? info_object, empty_object;

    /// <summary>
    /// Path of the unit record now listened to, or null when neither handler is registered.
    /// </summary>
    private string? listenedPath;

    public void Setup(ArmyDialog parent, DeployArmyData deployArmyData)
    {
        this.parent = parent;
        HomeScreens.SetActive(btn_info, false);
        HomeScreens.SetActive(btn_remove, false);
        isShowInfo = false;
        ReSetup(deployArmyData);
    }

    /// <summary>
    /// Fills the cell from a deployment and throws on null. It leaves the info and remove buttons
    /// as they are; Setup closes them first. Without a config record the icon, power and level keep
    /// their previous content.
    /// </summary>
    public void ReSetup(DeployArmyData deployArmyData)
    {
        ArgumentNullException.ThrowIfNull(deployArmyData);
        isEmpty = false;
        HomeScreens.SetActive(info_object, true);
        HomeScreens.SetActive(empty_object, false);
        this.deployArmyData = deployArmyData;
        var api = DataAPIController.instance;
        config = api?.Tables.configArmy?.GetRecordByKey(deployArmyData.army_id);
        data = api?.GetUnit(deployArmyData.army_id);
        if (config is not null) ArmyCellLook.Show(icon, powerlb, startGroup, config);
        LevelAndNotice();
        Listen(DataPath.ARMY + "/" + deployArmyData.army_id);
    }

    public void SetEmptyDisPlay(ArmyDialog parent)
    {
        this.parent = parent;
        // Unregisters first, so a later change to the departed unit's record cannot put data back
        // into an empty cell.
        StopListening();
        deployArmyData = null;
        config = null;
        data = null;
        isEmpty = true;
        isShowInfo = false;
        HomeScreens.SetActive(btn_info, false);
        HomeScreens.SetActive(btn_remove, false);
        HomeScreens.SetActive(info_object, false);
        HomeScreens.SetActive(empty_object, true);
    }

    private void LevelAndNotice()
    {
        if (config is null) return;
        HomeScreens.SetText(level, ArmyCellLook.LevelText(config, data));
        Notice();
    }

    private void Notice() =>
        HomeScreens.SetActive(noticeObject, config is not null && DataAPIController.instance is { } api && ArmyCellLook.UpgradeReady(api, config, data));

    /// <summary>
    /// Takes the new record straight from the announcement instead of asking the API again; a
    /// payload of another type, or null, leaves data null.
    /// </summary>
    private void OnRecord(object? stack)
    {
        data = stack as ResourceObjectData;
        LevelAndNotice();
    }

    /// <summary>
    /// Either branch refreshes the notice, whichever unit the map concerns; the level text is
    /// redrawn only when this unit is a key in the map.
    /// </summary>
    private void OnCrafting(object? map)
    {
        if (map is Dictionary<string, DateTime> d && config is not null && d.ContainsKey(config.army_id)) LevelAndNotice();
        else Notice();
    }

    /// <summary>A tap on a filled slot opens its info and remove buttons (closing any other cell's).</summary>
    public void OnShowInfo()
    {
        if (isEmpty) return;
        isShowInfo = !isShowInfo;
        // Hands the parent this cell's close handler only when opening, so a tap that closes the
        // buttons registers nothing.
        if (isShowInfo) parent?.SetDelegateOncloseInfoItemUI(OncloseShowInfo);
        HomeScreens.SetActive(btn_info, isShowInfo);
        HomeScreens.SetActive(btn_remove, isShowInfo);
    }

    public void OncloseShowInfo()
    {
        isShowInfo = false;
        HomeScreens.SetActive(btn_info, false);
        HomeScreens.SetActive(btn_remove, false);
    }

    public void OnInfo()
    {
        OncloseShowInfo();
        if (config is not null) parent?.OnSelectUnit(config, data);
    }

    public void OnEnableEquip(ResourceObjectData objectData)
    {
        objectDataNew = objectData;
        HomeScreens.SetActive(btn_select, true);
        HomeScreens.SetActive(btn_info, false);
        HomeScreens.SetActive(btn_remove, false);
        HomeScreens.SetActive(btn_showInfo, false);
    }

    public void OnDisableEquip()
    {
        isShowInfo = false;
        HomeScreens.SetActive(btn_info, false);
        HomeScreens.SetActive(btn_select, false);
        HomeScreens.SetActive(btn_remove, false);
        HomeScreens.SetActive(btn_showInfo, true);
    }

    /// <summary>Puts the offered unit on this slot; the unit that stood here goes back to the reserve.</summary>
    public void OnSelect()
    {
        if (DataAPIController.instance is not { } api || objectDataNew is null) return;
        // An empty slot passes null as the unit to replace. A null answer leaves the cell showing
        // what it had.
        api.DeployUnit(wall_id, isEmpty ? null : deployArmyData, objectDataNew.id, index, placed =>
        {
            if (placed is null) return;
            // Clears listenedPath, so the Listen call inside ReSetup registers afresh even if the
            // path is unchanged.
            StopListening();
            ReSetup(placed);
            parent?.ChangeDeck(this);
        });
    }

    public void OnRemovArmy()
    {
        if (DataAPIController.instance is not { } api || deployArmyData is null) return;
        OncloseShowInfo();
        api.UnDeployUnit(wall_id, deployArmyData, _ =>
        {
            // The record announces the change after this answer: leave the cell empty first.
            SetEmptyDisPlay(parent!);
            parent?.ChangeDeck(this);
        });
    }

    /// <summary>
    /// Keeps at most one pair of handlers registered: the same path returns at once, and a
    /// different one drops the old pair first.
    /// </summary>
    private void Listen(string path)
    {
        if (listenedPath == path) return;
        StopListening();
        listenedPath = path;
        DataTrigger.RegisterValueChange(DataPath.ARMY_CRAFTING, OnCrafting);
        DataTrigger.RegisterValueChange(path, OnRecord);
    }

    /// <summary>
    /// Unregisters by the stored path, not by deployArmyData, because ReSetup has already replaced
    /// that when it reaches Listen. Going from unit A to unit B, this must still remove A's
    /// handler. Repeated calls do nothing.
    /// </summary>
    private void StopListening()
    {
        if (listenedPath is null) return;
        DataTrigger.UnRegisterValueChange(DataPath.ARMY_CRAFTING, OnCrafting);
        DataTrigger.UnRegisterValueChange(listenedPath, OnRecord);
        listenedPath = null;
    }

    /// <summary>
    /// Drops the handlers with the cell's deactivation; listenedPath becomes null, so the next
    /// ReSetup registers them again.
    /// </summary>
    protected override void OnDisable() => StopListening();
}
