/*
 * Runs the screen where the player picks a reserve card and then a wall slot for it.
 * FormationDialog fills pooled cards from the reserve and cells from the wall's deployed units,
 * and holds the chosen unit and the power totals they share. A card hands its unit to
 * OnSelectItem, which has each cell decide whether to offer itself; the cell then sends the
 * request to DataAPIController and redraws itself from the reply. Cards and totals follow the
 * record through DataTrigger, registered in Setup and dropped in OnHide.
 */
using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Formation;

/// <summary>
/// Puts reserve units onto the slots of the main wall within its power budget. Changes nothing
/// itself: deploys go through the data facade and the screen redraws from the record's announcements.
/// </summary>
public sealed class FormationDialog : BaseDialog
{
    public const string EditedWall = "WALL_001";

    public Transform? parentItem;
    public Func<Transform, FormationItemUI>? makeCard;
    /// <summary>
    /// Card pool: it only grows, and the card at index i shows lsArmyUndeploy[i]; cards past the
    /// end of that list stay hidden.
    /// </summary>
    public readonly List<FormationItemUI> items = new();
    public Transform? parentItemDeploy;
    public Func<Transform, FormationItemUIDeploy>? makeSlot;
    /// <summary>
    /// The cell at index i stands for slot i of the wall, so this order must not change.
    /// </summary>
    public readonly List<FormationItemUIDeploy> itemDeployeds = new();
    public FormationDialogParam dataParam = new();
    public Text? powerLB;
    /// <summary>
    /// The unit waiting for a slot, null when none is chosen; cells read it both to offer
    /// themselves and to deploy.
    /// </summary>
    public ResourceObjectData? currentObjectData;
    public GameObject? selectObject;
    public Image? icon;
    public Text? numberLB, nameLB, powerItemSelectLB;
    public List<GameObject> startGroup = new();
    public GameObject?[] army_types = new GameObject?[4];
    public GameObject?[] car_selects = new GameObject?[3];
    public int totalPower;
    /// <summary>
    /// Budget minus totalPower, as of the last ShowPower; it goes below zero when the wall holds
    /// more than its budget.
    /// </summary>
    public int totalPowerStill;
    public readonly List<WallLayoutFormatDialog> WallLayouts = new();
    public readonly List<ResourceObjectData> lsArmyUndeploy = new();

    /// <summary>
    /// Setup may run again before OnHide; this keeps each handler registered just once.
    /// </summary>
    private bool listening;

    private static DataAPIController? Api => DataAPIController.instance;

    internal static ConfigArmyRecord? Army(string id) => Api?.Tables.configArmy?.GetRecordByKey(id);

    public override void Setup(DialogParam? param)
    {
        _ = param;
        if (Api is not { } api) return;
        lsArmyUndeploy.Clear();
        lsArmyUndeploy.AddRange(api.GetAllUnitNotEmpty().Values);
        ShowCards();
        // Cells are made once and reused by later openings. They have to exist before SelectWall
        // below, which fills only the cells it finds.
        if (itemDeployeds.Count == 0 && makeSlot is not null && parentItemDeploy is not null)
        {
            for (int i = 0; i < GameConfig.Max_Unit_Wall; i++)
            {
                var cell = makeSlot(parentItemDeploy);
                cell.gameObject.SetActive(false);
                itemDeployeds.Add(cell);
            }
        }
        if (!listening)
        {
            listening = true;
            DataTrigger.RegisterValueChange(DataPath.ARMY, OnValueChange);
            DataTrigger.RegisterValueChange(DataPath.DIC_WALL_ARMY, OnDicWallValueChange);
        }
        selectObject?.SetActive(false);
        currentObjectData = null;
        SelectWall(EditedWall);
        OnMarkWallButton(0);
        foreach (var l in WallLayouts) l.Setup();
    }

    private void ShowCards()
    {
        foreach (var c in items) c.gameObject.SetActive(false);
        for (int i = 0; i < lsArmyUndeploy.Count; i++)
        {
            // The pool is extended only when it runs short: 5 units with 3 cards make 2 more. With
            // no factory or parent, the units left over get no card.
            if (i >= items.Count)
            {
                if (makeCard is null || parentItem is null) break;
                items.Add(makeCard(parentItem));
            }
            items[i].gameObject.SetActive(true);
            items[i].Setup(lsArmyUndeploy[i], this);
        }
    }

    public void SelectWall(string wallID)
    {
        var wall = Api?.Tables.configWall?.GetRecordByKey(wallID);
        // An unknown wall leaves the previous wall, cells and totals as they were.
        if (wall is null)
        {
            Debug.LogError("formation: no wall " + wallID);
            return;
        }
        dataParam.wall_config = wall;
        // Slots are emptied first, so a cell whose unit has left doesn't go on showing it; the
        // deployed units are drawn over them next.
        for (int i = 0; i < wall.num_slot && i < itemDeployeds.Count; i++)
        {
            itemDeployeds[i].gameObject.SetActive(true);
            itemDeployeds[i].Setup(i, wall.wall_id, this);
        }
        totalPower = 0;
        // Api can't be null here, since the wall was just found through it.
        dataParam.dicDeployArmies = Api!.GetUnitDeployedWall(wall.wall_id);
        foreach (var (key, entry) in dataParam.dicDeployArmies)
        {
            // The dictionary key picks the cell, while the cell takes its own index from the
            // entry's index_Slot.
            int slot = DataKeyUtilites.FromKey(key, entry.army_id);
            // A slot the dialog has no cell for is left out of the picture, not out of the budget.
            if (slot >= 0 && slot < itemDeployeds.Count) itemDeployeds[slot].Setup(entry, wall.wall_id, this);
            totalPower += Army(entry.army_id)?.wall_power ?? 0;
        }
        ShowPower();
    }

    private void ShowPower()
    {
        int budget = dataParam.wall_config?.wall_power ?? 0;
        // With a budget of 100 and units worth 70 on the wall, 30 is left; without a wall the
        // budget counts as 0.
        totalPowerStill = budget - totalPower;
        if (powerLB is not null) powerLB.text = N(totalPower) + "/" + N(budget);
    }

    public void OnSelectItem(ResourceObjectData objectData, ConfigArmyRecord config)
    {
        ArgumentNullException.ThrowIfNull(objectData);
        ArgumentNullException.ThrowIfNull(config);
        currentObjectData = objectData;
        selectObject?.SetActive(true);
        if (numberLB is not null) numberLB.text = N(objectData.level);
        if (nameLB is not null) nameLB.text = config.army_name;
        if (icon is not null) icon.sprite = UITheme.Icon(config.army_id);
        if (powerItemSelectLB is not null) powerItemSelectLB.text = "Power: " + N(config.wall_power);
        FormationLook.Stars(startGroup, config);
        FormationLook.Types(army_types, config);
        // Each cell judges for itself, so totalPowerStill must be up to date by now; SelectWall
        // and the wall listener refresh it through ShowPower.
        foreach (var cell in itemDeployeds) cell.ShowSelect(true, totalPowerStill, config.wall_power);
    }

    public void OnDeployArmy() => OnCancelEquip();

    public void OnCancelEquip()
    {
        // The zeros are placeholders: ShowSelect reads the power figures only when it is showing.
        foreach (var cell in itemDeployeds) cell.ShowSelect(false, 0, 0);
        selectObject?.SetActive(false);
        currentObjectData = null;
    }

    /// <summary>The reserve changed: at most one card leaves and one joins, so the others keep their places.</summary>
    private void OnValueChange(object? _)
    {
        if (Api is not { } api) return;
        totalPower = 0;
        foreach (var c in items) c.gameObject.SetActive(false);
        var reserve = api.GetAllUnitNotEmpty().Values.ToList();
        var added = reserve.FirstOrDefault(u => !lsArmyUndeploy.Contains(u));
        var removed = lsArmyUndeploy.FirstOrDefault(u => !reserve.Contains(u));
        // Patching the list instead of replacing it keeps the order. With A, B, C shown and a
        // reserve of D, A, C, B goes and D joins at the end: A, C, D.
        if (removed is not null) lsArmyUndeploy.Remove(removed);
        if (added is not null) lsArmyUndeploy.Add(added);
        ShowCards();
    }

    private void OnDicWallValueChange(object? value)
    {
        foreach (var l in WallLayouts) l.Setup();
        // Uses the announced map when the value is one, else asks the facade for the current
        // state.
        var map = value as Dictionary<string, Dictionary<string, DeployArmyData>> ?? Api?.GetUnitDeployedAllWall();
        totalPower = 0;
        if (dataParam.wall_config is { } wall && map is not null && map.TryGetValue(wall.wall_id, out var slots) && slots is not null)
        {
            // Summed afresh from the edited wall alone, so repeated announcements can't add up; a
            // unit without a config row counts 0. Cells aren't redrawn here, as they do that from
            // their own deploy and remove replies.
            foreach (var entry in slots.Values) totalPower += Army(entry.army_id)?.wall_power ?? 0;
        }
        ShowPower();
    }

    public void OnMarkWallButton(int index)
    {
        // An index outside the array turns each marker off.
        for (int i = 0; i < car_selects.Length; i++) car_selects[i]?.SetActive(i == index);
    }

    public void OnClose()
    {
        Close();
        ViewManager.instance?.OnSwitchView(ViewIndex.HomeView);
    }

    public override void OnBackAndroid() => OnClose();

    /// <summary>To the army screen, once this one has gone.</summary>
    public void OnAddArmyItem() => Close(() => DialogManager.instance?.ShowDialog(DialogIndex.ArmyDialog));

    public override void OnHide()
    {
        if (listening)
        {
            listening = false;
            DataTrigger.UnRegisterValueChange(DataPath.ARMY, OnValueChange);
            DataTrigger.UnRegisterValueChange(DataPath.DIC_WALL_ARMY, OnDicWallValueChange);
        }
        // Cells and cards are hidden, not destroyed, so the next Setup can reuse them.
        foreach (var cell in itemDeployeds) cell.gameObject.SetActive(false);
        foreach (var c in items) c.gameObject.SetActive(false);
    }

    internal static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Star and type icons for the dialog, its cards and its cells alike; a null config turns them off,
/// which is how an empty slot clears itself.
/// </summary>
internal static class FormationLook
{
    public static void Stars(IReadOnlyList<GameObject> stars, ConfigArmyRecord? config)
    {
        // A unit with 3 stars lights images 0 to 2; stars beyond the number of images are not
        // shown.
        for (int i = 0; i < stars.Count; i++) stars[i].SetActive(config is not null && i < config.stars);
    }

    public static void Types(IReadOnlyList<GameObject?> icons, ConfigArmyRecord? config)
    {
        // Icon i stands for the Army_Type of value i + 1, so icon 0 shows value 1. The blank check
        // comes first, so Army_types is not read for a row without types.
        for (int i = 0; i < icons.Count; i++) icons[i]?.SetActive(config is not null && !string.IsNullOrWhiteSpace(config.army_type) && config.Army_types.Contains((Army_Type)(i + 1)));
    }
}

/// <summary>A reserve unit's card; choosing it offers the slots it may go to.</summary>
public sealed class FormationItemUI : Behaviour
{
    public ResourceObjectData? objectData;
    public Image? icon;
    public Text? levelLB, nameLB, powerLB;
    public List<GameObject> startGroup = new();
    public GameObject?[] army_types = new GameObject?[4];
    public FormationDialog? parent;
    public ConfigArmyRecord? config;
    public RectTransform? m_DraggingIcon;
    public Image? icon_Drag;

    /// <summary>
    /// The path registered last, kept so that Unlisten removes exactly that one after objectData
    /// has moved on to another unit.
    /// </summary>
    private string? listeningPath;

    public void Setup(ResourceObjectData objectData, FormationDialog parent)
    {
        ArgumentNullException.ThrowIfNull(objectData);
        // The card may have shown another unit before; without this it would still react to that
        // unit's changes.
        Unlisten();
        this.objectData = objectData;
        this.parent = parent;
        gameObject.name = objectData.id;
        config = FormationDialog.Army(objectData.id);
        // A unit that can't rise above level 1 reads "Max"; a missing config row doesn't match the
        // pattern, so the plain level shows.
        if (levelLB is not null) levelLB.text = config is { max_level: <= 1 } ? "Max" : FormationDialog.N(objectData.level);
        if (nameLB is not null) nameLB.text = config?.army_name ?? objectData.id;
        if (powerLB is not null) powerLB.text = "Power: " + FormationDialog.N(config?.wall_power ?? 0);
        if (icon is not null) icon.sprite = UITheme.Icon(objectData.id);
        if (icon_Drag is not null) icon_Drag.sprite = UITheme.Icon(objectData.id);
        FormationLook.Stars(startGroup, config);
        FormationLook.Types(army_types, config);
        listeningPath = DataPath.ARMY + "/" + objectData.id;
        DataTrigger.RegisterValueChange(listeningPath, OnValueChange);
    }

    public void OnDeployItem()
    {
        // A card whose unit has no config row can't be chosen, because its power cost is unknown.
        if (objectData is not null && config is not null) parent?.OnSelectItem(objectData, config);
    }

    public void OnValueChange(object? value)
    {
        if (value is not ResourceObjectData record) return;
        if (levelLB is not null) levelLB.text = FormationDialog.N(record.level);
        // At zero the unit has left the reserve, so the card hides itself. The drag icon is first
        // put back under the card, or it could stay visible under another parent.
        if (record.number > 0) return;
        if (m_DraggingIcon is not null)
        {
            m_DraggingIcon.SetParent(transform, false);
            m_DraggingIcon.gameObject.SetActive(false);
        }
        gameObject.SetActive(false);
    }

    private void Unlisten()
    {
        if (listeningPath is null) return;
        DataTrigger.UnRegisterValueChange(listeningPath, OnValueChange);
        listeningPath = null;
    }

    /// <summary>
    /// Only Setup registers again, so a card that is shown once more needs a Setup call, as
    /// ShowCards gives it.
    /// </summary>
    protected override void OnDisable() => Unlisten();
}

/// <summary>One slot of the wall: empty, or the unit on it with its remove button; "select" while a card is chosen.</summary>
public sealed class FormationItemUIDeploy : Behaviour
{
    public Image? interactImage;
    public Image? icon;
    public Button? btnRemove, btnSelect;
    public GameObject? infoObject, iconInvite;
    public Text? levelLB, nameLB, indexLB, powerLB;
    public List<GameObject> startGroup = new();
    public GameObject?[] army_types = new GameObject?[4];
    public ConfigArmyRecord? config;
    public int index;
    public DeployArmyData? deployArmyData;
    public string wall_ID = "";
    public FormationDialog? parent;

    private bool hasArmy;

    public bool isHasArmy
    {
        get => hasArmy;
        set
        {
            hasArmy = value;
            // The image takes pointer hits only while the slot is empty.
            if (interactImage is not null) interactImage.raycastTarget = !value;
        }
    }

    public void Setup(int index, string wall_ID, FormationDialog parent)
    {
        this.index = index;
        this.wall_ID = wall_ID;
        this.parent = parent;
        // Comes last because ShowEmpty prints the index set above.
        ShowEmpty();
    }

    private void ShowEmpty()
    {
        isHasArmy = false;
        // The index, wall and parent are kept, so an emptied slot can still take a unit.
        deployArmyData = null;
        config = null;
        btnRemove?.gameObject.SetActive(false);
        btnSelect?.gameObject.SetActive(false);
        if (nameLB is not null) nameLB.text = "";
        if (powerLB is not null) powerLB.text = "";
        if (levelLB is not null) levelLB.text = "";
        if (indexLB is not null) indexLB.text = FormationDialog.N(index + 1);
        icon?.gameObject.SetActive(false);
        iconInvite?.SetActive(true);
        infoObject?.SetActive(false);
        FormationLook.Stars(startGroup, null);
        FormationLook.Types(army_types, null);
    }

    public void Setup(DeployArmyData deployArmyData, string wall_ID, FormationDialog parent)
    {
        ArgumentNullException.ThrowIfNull(deployArmyData);
        this.deployArmyData = deployArmyData;
        this.wall_ID = wall_ID;
        this.parent = parent;
        index = deployArmyData.index_Slot;
        isHasArmy = true;
        config = FormationDialog.Army(deployArmyData.army_id);
        var unit = DataAPIController.instance?.GetUnit(deployArmyData.army_id);
        if (nameLB is not null) nameLB.text = config?.army_name ?? deployArmyData.army_id;
        // The level comes from the unit's own record, with 1 standing in when there is none.
        if (levelLB is not null) levelLB.text = FormationDialog.N(unit?.level ?? 1);
        if (indexLB is not null) indexLB.text = FormationDialog.N(index + 1);
        if (icon is not null)
        {
            icon.gameObject.SetActive(true);
            icon.sprite = UITheme.Icon(deployArmyData.army_id);
        }
        btnRemove?.gameObject.SetActive(true);
        btnSelect?.gameObject.SetActive(false);
        iconInvite?.SetActive(false);
        infoObject?.SetActive(true);
        if (powerLB is not null) powerLB.text = "Power: " + FormationDialog.N(config?.wall_power ?? 0);
        FormationLook.Stars(startGroup, config);
        FormationLook.Types(army_types, config);
    }

    /// <summary>Where the chosen card may go: an empty slot within the budget left, or over another kind if swapping fits.</summary>
    public void ShowSelect(bool isShow, int powerStill, int powerNeed)
    {
        // Starts from one button or the other; the checks below only switch buttons off.
        btnRemove?.gameObject.SetActive(!isShow);
        btnSelect?.gameObject.SetActive(isShow);
        // A swap frees the present unit's power first. With 10 left and a unit of 30 here, a card
        // needing 35 fits (10 + 30 - 35 = 5), while one needing 45 gives -5 and is refused. The
        // same unit is not offered its own slot.
        if (isShow && isHasArmy)
        {
            if (deployArmyData?.army_id == parent?.currentObjectData?.id) btnSelect?.gameObject.SetActive(false);
            if (powerStill + (config?.wall_power ?? 0) - powerNeed < 0) btnSelect?.gameObject.SetActive(false);
        }
        if (isShow && !isHasArmy && powerStill < powerNeed) btnSelect?.gameObject.SetActive(false);
        // Leaving select mode turned the remove button on above, but an empty slot has nothing to
        // remove.
        if (!isShow && !isHasArmy) btnRemove?.gameObject.SetActive(false);
    }

    public void DeployUnit()
    {
        if (parent?.currentObjectData is not { } chosen || DataAPIController.instance is not { } api) return;
        // The present occupant goes along, null for an empty slot. A null reply changes nothing
        // and leaves the card chosen; otherwise the cell redraws and select mode ends on all
        // cells.
        api.DeployUnit(wall_ID, deployArmyData, chosen.id, index, placed =>
        {
            if (placed is null) return;
            Setup(placed, wall_ID, parent);
            parent.OnDeployArmy();
        });
    }

    public void OnRemovArmy()
    {
        if (deployArmyData is null || DataAPIController.instance is not { } api) return;
        // The cell empties when the facade calls back, whatever the reply holds; the power total
        // is left to the dialog's wall listener.
        api.UnDeployUnit(wall_ID, deployArmyData, _ => ShowEmpty());
    }
}

/// <summary>A small picture of one wall: the unit standing on each slot.</summary>
public sealed class WallLayoutFormatDialog : Behaviour
{
    public string wallID = "";
    public List<Image> icons = new();

    public void Setup()
    {
        var library = SpriteLibManager.instance;
        // Each icon returns to the default first, so a slot emptied since the last call loses its
        // old picture.
        foreach (var i in icons) i.sprite = library?.GetSpriteArmyDefault() ?? UITheme.Icon("icon_army");
        if (DataAPIController.instance is not { } api) return;
        foreach (var entry in api.GetUnitDeployedWall(wallID).Values)
        {
            // A slot without an icon in this picture is skipped.
            if (entry.index_Slot >= 0 && entry.index_Slot < icons.Count) icons[entry.index_Slot].sprite = UITheme.Icon(entry.army_id);
        }
    }
}
