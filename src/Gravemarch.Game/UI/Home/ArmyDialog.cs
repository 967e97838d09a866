/*
 * Shows the player's units as deck slots, a collection and a detail panel, and keeps them in step
 * with the game data. ArmyDialog.Setup fills the lists from the wall slots and the config records;
 * a collection cell calls back into the dialog, which opens the detail panel or offers the unit to
 * the deck slots. Changes come back as DataTrigger events: the dialog listens from PreShow to
 * HideDone, a collection cell from Setup until it is disabled. currentCFArmy and data_army hold
 * the panel's unit, and at most one countdown belongs to it.
 */
using System.Collections;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Formation;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Home;

/// <summary>
/// The army: the units standing on the walls (the deck), every other unit (the collection), and a
/// panel per unit with its stats, its unlock price or next upgrade cost, the upgrade countdown,
/// and the upgrades that finished while the player was away.
/// </summary>
public sealed class ArmyDialog : BaseDialog
{
    public readonly CurrencyMirror money = new();
    public bool isFirst = true;
    public ConfigArmyRecord? currentCFArmy;
    /// <summary>
    /// Record of the unit in the panel; null when the player has none, in which case the panel
    /// shows level 1 figures.
    /// </summary>
    public ResourceObjectData? data_army;
    public ArmyDialogparam? dialogParam;

    /// <summary>
    /// Grows on demand and is reused by position, so a cell can stand for a different unit after
    /// each rebuild. Cells past the current record count stay in the list, inactive and with their
    /// old config.
    /// </summary>
    public readonly List<ResourcesShowArmyDialog> items = new();
    public List<ResourcesShowArmyDeckDialog> deckItems = new();
    /// <summary>The cost cells: one per cost line, then the dollar price.</summary>
    public List<ResourceTypeItemUI> resourceItems = new();
    public readonly List<ResourceTypeItemUI> resourceCraftDoneItems = new();
    /// <summary>
    /// Closes the buttons of the collection cell that opened last. It stays set after the call,
    /// which does no harm because closing a closed cell changes nothing.
    /// </summary>
    public Action? OnCloseInfoButtonItemUI;

    // Authored parts.
    public Text? name_lb, level_lb, wallPowerLB, effectLB, damageLB, damageNextLB, rangeLB, rofLB, clipsize_LB, costUnlock_lb, timeLb;
    public Image? iconUnit, weaponUnit, typeUnlockIcon, timerIcon;
    public GameObject? deck_Object, infoObject, info_object, unlock_object, equipObject, timerObject, craftDoneObject, resourceParentGroup;
    public Button? btnUpgrade, btnSkipAds, btnUnlock;
    /// <summary>
    /// Type marks, where index k - 1 belongs to Army_Type value k.
    /// </summary>
    public GameObject?[] army_types = new GameObject?[4];
    public ResourcesShowArmyInfoDialog? resourcesShowArmyInfoDialog;
    /// <summary>Where collection cells are made, and the cell they are copied from.</summary>
    public Transform? collectionParent;
    public Func<Transform, ResourcesShowArmyDialog>? makeCell;
    public Transform? craftDoneParent;
    public Func<Transform, ResourceTypeItemUI>? makeCraftDoneCell;
    public ScrollRect? collectionScroll;

    /// <summary>
    /// Non-null from the start of a countdown until StopCountdown, even if the coroutine has
    /// already run out. RefreshOpenInfo reads it as "an upgrade is running".
    /// </summary>
    private Coroutine? countdown;
    /// <summary>
    /// True while the two DataTrigger handlers are registered, so PreShow and HideDone stay paired
    /// even if one of them runs twice.
    /// </summary>
    private bool listening;

    private static DataAPIController? Api => DataAPIController.instance;

    public bool isInfoOpen => infoObject.IsAlive() && infoObject.activeSelf;

    public override void Setup(DialogParam? param)
    {
        HomeScreens.SetActive(equipObject, false);
        HomeScreens.SetActive(infoObject, false);
        HomeScreens.SetActive(deck_Object, true);
        if (param is ArmyDialogparam p) dialogParam = p;
        if (Api is not { } api) return;
        if (isFirst)
        {
            // The callback is attached once and before money.Start, so a change reported during
            // the start already finds its handler.
            isFirst = false;
            money.changed = RefreshOpenInfo;
        }
        money.Start(api);
        // The NOTIFIES handler only hears later changes, so upgrades already waiting are fetched
        // and shown by hand.
        OnValueChangeNoticeCraft(api.GetAllNotify());
        SetDataDeckAndCollection();
        // Opening straight on a unit needs the lists built first, because the search goes through
        // their cells.
        if (dialogParam?.config is { } open)
        {
            // Surplus cells are hidden but keep their old config, so without the activeSelf test a
            // stale cell could match. A deployed unit is left out of the collection, hence the
            // second search through the deck.
            var cell = items.Find(c => c.gameObject.activeSelf && c.config?.army_id == open.army_id);
            if (cell is not null) OnSelectUnit(cell.config!, cell.data);
            else if (deckItems.Find(d => d.config?.army_id == open.army_id) is { } deck) OnSelectUnit(deck.config!, deck.data);
        }
    }

    public override void PreShow()
    {
        if (listening) return;
        listening = true;
        DataTrigger.RegisterValueChange(DataPath.NOTIFIES, OnNotifies);
        DataTrigger.RegisterValueChange(DataPath.ARMY_CRAFTING, OnCrafting);
    }

    public override void HideDone()
    {
        base.HideDone();
        // Cleared on hiding because Setup replaces it only when given an ArmyDialogparam;
        // otherwise the next plain opening would jump to the same unit again.
        dialogParam = null;
        HomeScreens.SetActive(infoObject, false);
        HomeScreens.SetActive(equipObject, false);
        StopCountdown();
        if (!listening) return;
        listening = false;
        DataTrigger.UnRegisterValueChange(DataPath.NOTIFIES, OnNotifies);
        DataTrigger.UnRegisterValueChange(DataPath.ARMY_CRAFTING, OnCrafting);
    }

    private void OnNotifies(object? v)
    {
        // A value of another type, null included, is ignored and the finished list stays as it is.
        if (v is Dictionary<string, List<string>> d) OnValueChangeNoticeCraft(d);
    }

    private void OnCrafting(object? _)
    {
        // Covers both ends of an upgrade: SettingDataItem reads the crafting start time again and
        // picks the countdown or the stats. A closed or inactive panel is skipped, as OnSelectUnit
        // fills it on opening.
        if (isInfoOpen && isActiveAndEnabled) SettingDataItem();
    }

    // A balance change recolours the open panel's costs; a closed dialog catches up when it opens.
    private void RefreshOpenInfo()
    {
        if (!isActiveAndEnabled) return;
        // Three cases for an open panel: a running countdown is left alone, since rebuilding would
        // restart it; an owned unit gets its whole cost section again; a locked unit gets only its
        // unlock price again.
        if (isInfoOpen && currentCFArmy is not null && countdown is null && !(unlock_object.IsAlive() && unlock_object.activeSelf)) SettingDataItem();
        else if (isInfoOpen && currentCFArmy is not null && unlock_object.IsAlive() && unlock_object.activeSelf) ShowUnlockPrice(currentCFArmy);
    }

    public void OnClose() => HomeScreens.CloseToHome(this);

    /// <summary>To the formation, once this screen has gone.</summary>
    public void OnEquipArmy() => Close(() => DialogManager.instance?.ShowDialog(DialogIndex.FormationDialog));

    public override void OnBackAndroid() => OnClose();

    public void OnUpgrade()
    {
        // Nothing in the panel is changed here. The switch to the countdown comes through
        // OnCrafting when the ARMY_CRAFTING value changes.
        if (Api is { } api && currentCFArmy is not null) api.StartUpgradeUnit(currentCFArmy);
    }

    public void OnSkipCraft()
    {
        // Captured before the video starts, so the reward goes to the unit that was shown then,
        // even if currentCFArmy changes before the callback runs.
        var cf = currentCFArmy;
        if (cf is null) return;
        HomeScreens.RewardedVideo(() => Api?.OnSkipCraftUnitByAds(cf));
    }

    public void OnUnlock()
    {
        if (Api is not { } api || currentCFArmy is not { } cf) return;
        var p = cf.Price;
        // A balance equal to the price is enough: 500 gold pays a price of 500. A price in any
        // currency other than dollars or gold counts as unpayable and leads to the store.
        bool canPay = (ResourceType)p.type switch
        {
            ResourceType.DOLLAR => api.GetDollar() >= p.number,
            ResourceType.GOLD => api.GetGold() >= p.number,
            _ => false,
        };
        if (!canPay)
        {
            HomeScreens.OpenStore(this);
            return;
        }
        // On refusal the panel stays on the unlock price. On success the unit's record is read
        // again before SettingDataItem, which then finds it owned and shows stats and upgrade
        // cost.
        if (!api.UnlockUnit(cf)) return;
        data_army = api.GetUnit(cf.army_id);
        HomeScreens.SetActive(unlock_object, false);
        HomeScreens.SetActive(btnUpgrade, true);
        SettingDataItem();
    }

    public void OnHideCraftDone()
    {
        // Cells are hidden rather than destroyed, so the next finished list can use them again.
        foreach (var c in resourceCraftDoneItems) c.gameObject.SetActive(false);
        HomeScreens.SetActive(craftDoneObject, false);
        Api?.RemoveAllNotify(DataAPIController.NOTIFY_ARMY);
    }

    /// <summary>Offers <paramref name="config"/> to every deck slot.</summary>
    public void OnEquip(ConfigArmyRecord config, ResourceObjectData? data)
    {
        HomeScreens.SetActive(equipObject, true);
        resourcesShowArmyInfoDialog?.Setup(this, config, data);
        // A unit without a record is offered as a new stack built from its id, so the slots are
        // handed an object in either case.
        var offered = data ?? new ResourceObjectData(ResourceType.ArmyUnit, config.army_id, 1);
        foreach (var d in deckItems) d.OnEnableEquip(offered);
    }

    public void OnCloseEquip()
    {
        // Cancels placing a unit: the slots stop offering themselves, and the lists are not
        // rebuilt because the deck has not changed.
        HomeScreens.SetActive(equipObject, false);
        foreach (var d in deckItems) d.OnDisableEquip();
    }

    public void ChangeDeck(ResourcesShowArmyDeckDialog slot)
    {
        // The slot is not needed: placing a unit can also send another one back to the collection,
        // so both lists are rebuilt as a whole.
        _ = slot;
        HomeScreens.SetActive(equipObject, false);
        foreach (var d in deckItems) d.OnDisableEquip();
        SetDataDeckAndCollection();
    }

    public void OnCloseInfo()
    {
        // The countdown writes to the panel's timer, so it ends before the panel is hidden.
        // Rebuilding the lists afterwards brings in what changed while the panel was open, such as
        // an unlock.
        StopCountdown();
        HomeScreens.SetActive(infoObject, false);
        HomeScreens.SetActive(deck_Object, true);
        SetDataDeckAndCollection();
    }

    /// <summary>Keeps one cell's buttons open at a time: the cell that opened before is closed first.</summary>
    public void SetDelegateOncloseInfoItemUI(Action action)
    {
        // Delegates compare by target and method, so a cell that registers its own CloseInfoButton
        // again counts as the same action. Without the comparison, reopening a cell would close
        // the buttons it has just shown.
        if (OnCloseInfoButtonItemUI is not null && OnCloseInfoButtonItemUI != action) OnCloseInfoButtonItemUI();
        OnCloseInfoButtonItemUI = action;
    }

    public void OnCloseInfoItemUI() => OnCloseInfoButtonItemUI?.Invoke();

    /// <summary>The deck from the walls' slots, then every other unit by unlock stage.</summary>
    public void SetDataDeckAndCollection()
    {
        if (Api is not { } api) return;
        // Ids of the deployed units; it decides which records are kept out of the collection
        // below.
        var deck = new HashSet<string>(StringComparer.Ordinal);
        var walls = api.GetUnitDeployedAllWall();
        foreach (var cell in deckItems)
        {
            DeployArmyData? placed = null;
            if (walls.TryGetValue(cell.wall_id, out var slots))
            {
                foreach (var d in slots.Values)
                {
                    // Matched by the slot number inside the entry, not by the dictionary key. If
                    // two entries carry the same number, the later one in the enumeration wins.
                    if (d.index_Slot == cell.index) placed = d;
                }
            }
            if (placed is not null)
            {
                cell.Setup(this, placed);
                deck.Add(placed.army_id);
            }
            else
            {
                cell.SetEmptyDisPlay(this);
            }
        }
        // Units deployed on slots this dialog has no cell for still count as in the deck.
        foreach (var slots in walls.Values)
        {
            foreach (var d in slots.Values) deck.Add(d.army_id);
        }
        // Filtering keeps the order by unlock stage, so a cell's position in items follows that
        // order.
        var records = DataAPIController.Need(api.Tables.configArmy).GetAllArmySortByUnlockStage().FindAll(r => !deck.Contains(r.army_id));
        for (int i = 0; i < records.Count; i++)
        {
            ResourcesShowArmyDialog cell;
            if (i < items.Count) cell = items[i];
            else
            {
                // Without a factory or a live parent the remaining units get no cell; those
                // already placed stay valid.
                if (makeCell is null || !collectionParent.IsAlive()) break;
                cell = makeCell(collectionParent);
                items.Add(cell);
            }
            // Activated before Setup, because a cell drops its listeners when disabled and only
            // Setup registers them again.
            cell.gameObject.SetActive(true);
            cell.Setup(this, records[i]);
        }
        // Hides what a longer earlier list left over: after 12 units, a list of 10 switches off
        // cells 10 and 11, which also ends their listening.
        for (int i = records.Count; i < items.Count; i++) items[i].gameObject.SetActive(false);
    }

    /// <summary>Opens the panel of one unit.</summary>
    public void OnSelectUnit(ConfigArmyRecord config, ResourceObjectData? data)
    {
        if (Api is not { } api) return;
        OnCloseInfoItemUI();
        HomeScreens.SetActive(infoObject, true);
        HomeScreens.SetActive(deck_Object, false);
        currentCFArmy = config;
        // A caller may pass null, for example from a cell whose unit has no record, so the data
        // controller is asked once more.
        data_army = data ?? api.GetUnit(config.army_id);
        HomeScreens.SetText(name_lb, config.army_name);
        if (iconUnit.IsAlive()) iconUnit.sprite = UITheme.Icon(config.army_id);
        if (weaponUnit.IsAlive()) weaponUnit.sprite = UITheme.Icon("Full_" + config.army_id);
        // The three sections are switched off first, then the branch below turns on those that
        // fit: stats, countdown or unlock price.
        HomeScreens.SetActive(timerObject, false);
        HomeScreens.SetActive(info_object, false);
        HomeScreens.SetActive(unlock_object, false);
        if (api.CheckUnitUnlock(config.army_id))
        {
            HomeScreens.SetActive(btnUpgrade, true);
            SettingDataItem();
        }
        else
        {
            // The panel may come from a unit that is upgrading; its countdown would go on writing
            // the timer over this locked one.
            StopCountdown();
            HomeScreens.SetActive(btnUpgrade, false);
            HomeScreens.SetActive(unlock_object, true);
            ShowUnlockPrice(config);
            // Shows the stats of a locked unit too. ShowInfoArmy changes only whether the upgrade
            // button is interactable, so the button stays hidden.
            ShowInfoArmy();
        }
    }

    private void ShowUnlockPrice(ConfigArmyRecord config)
    {
        if (Api is not { } api) return;
        var price = config.Price;
        // The same test as in OnUnlock, so the colour of the price agrees with whether a press
        // pays or opens the store. Change both together.
        bool ok = (ResourceType)price.type switch
        {
            ResourceType.DOLLAR => api.GetDollar() >= price.number,
            ResourceType.GOLD => api.GetGold() >= price.number,
            _ => false,
        };
        if (costUnlock_lb.IsAlive())
        {
            costUnlock_lb.text = HomeScreens.Number(price.number);
            costUnlock_lb.color = HomeScreens.CostColor(ok);
        }
        if (typeUnlockIcon.IsAlive()) typeUnlockIcon.sprite = UITheme.Icon(price.id);
    }

    /// <summary>The upgrade countdown while one runs, else the stats and the next upgrade's cost.</summary>
    public void SettingDataItem()
    {
        if (Api is not { } api || currentCFArmy is not { } cf) return;
        // Read again on each refresh, since a finished upgrade or an unlock may have replaced the
        // record.
        data_army = api.GetUnit(cf.army_id);
        HomeScreens.SetActive(timerObject, false);
        var t = api.GetCraftingUnit(cf.army_id);
        // Runs before the branch so that two countdowns never write the same timer, and so that
        // countdown is null when no upgrade is running, which RefreshOpenInfo relies on.
        StopCountdown();
        bool owned = api.CheckUnitUnlock(cf.army_id);
        // The default DateTime means that no upgrade of this unit is running; any other value is
        // the start time handed to Countdown.
        if (t == default)
        {
            HomeScreens.SetActive(btnUpgrade, owned);
            ShowInfoArmy();
        }
        else
        {
            // Another upgrade cannot start while one runs.
            HomeScreens.SetActive(btnUpgrade, false);
            HomeScreens.SetActive(info_object, false);
            HomeScreens.SetActive(resourceParentGroup, false);
            ShowLevel(cf);
            countdown = StartCoroutine(Countdown(cf, t));
        }
    }

    private void ShowLevel(ConfigArmyRecord cf)
    {
        int level = data_army?.level ?? 1;
        string text = "LVL " + HomeScreens.Number(level);
        // With a record, a unit at level 7 reads "LVL 7" if it has upgrades and "LVL MAX" if
        // max_level is 1 or less. Without a record it reads "LVL 1" whatever max_level is.
        if (data_army is not null) text = cf.max_level > 1 ? "LVL " + HomeScreens.Number(data_army.level) : "LVL MAX";
        HomeScreens.SetText(level_lb, text);
    }

    public void ShowInfoArmy()
    {
        if (Api is not { } api || currentCFArmy is not { } cf) return;
        HomeScreens.SetActive(info_object, true);
        int level = data_army?.level ?? 1;
        HomeScreens.SetText(effectLB, cf.effect_description);
        HomeScreens.SetText(damageLB, " " + HomeScreens.Number(cf.DamageShowUI(level)));
        // The arrow shows damage one level up, so level 3 shows the figure for 4; a unit without
        // upgrades gets an empty text.
        HomeScreens.SetText(damageNextLB, cf.max_level > 1 ? " -> " + HomeScreens.Number(cf.DamageShowUI(level + 1)) : "");
        HomeScreens.SetText(rangeLB, " " + HomeScreens.Number(cf.atk_range));
        HomeScreens.SetText(rofLB, " " + HomeScreens.Number(cf.atk_speed));
        HomeScreens.SetText(clipsize_LB, " " + HomeScreens.Number(cf.clip_size));
        HomeScreens.SetText(wallPowerLB, HomeScreens.Number(cf.wall_power));
        // A blank army_type gives an empty list without reading Army_types, so all the marks go
        // dark.
        var types = string.IsNullOrWhiteSpace(cf.army_type) ? [] : cf.Army_types;
        for (int k = 1; k <= army_types.Length; k++) HomeScreens.SetActive(army_types[k - 1], types.Contains((Army_Type)k));

        // The number of cost lines differs between units and levels, so old cells are hidden
        // before the current ones are filled.
        foreach (var c in resourceItems) c.gameObject.SetActive(false);
        if (cf.max_level > 1)
        {
            HomeScreens.SetActive(resourceParentGroup, true);
            var lines = cf.Resource_create(level);
            bool all = HomeScreens.ShowCostLines(api, resourceItems, lines);
            int price = cf.Dollar(level);
            bool dollarOk = api.GetDollar() >= price;
            // The dollar price takes the cell after the material lines: three lines use cells 0 to
            // 2 and the price goes into cell 3. With no cell left the price is not drawn, yet it
            // still counts in the check below.
            if (lines.Count < resourceItems.Count)
            {
                var stack = new ResourceObjectData(ResourceType.DOLLAR, "DOLLAR", price);
                resourceItems[lines.Count].Setup(stack, HomeScreens.CostColor(dollarOk));
                HomeScreens.Show(resourceItems[lines.Count], stack);
            }
            if (btnUpgrade.IsAlive()) btnUpgrade.interactable = dollarOk && all;
        }
        else
        {
            HomeScreens.SetActive(resourceParentGroup, false);
            if (btnUpgrade.IsAlive()) btnUpgrade.interactable = false;
        }
        ShowLevel(cf);
    }

    private IEnumerator Countdown(ConfigArmyRecord cf, DateTime start)
    {
        // An upgrade shorter than two seconds gets no timer; the panel waits for the crafting
        // change without one.
        if (cf.time_create < 2) yield break;
        HomeScreens.SetActive(timerObject, true);
        HomeScreens.SetActive(btnSkipAds, cf.skip_ads);
        // The time already elapsed is passed along, so reopening the panel resumes the timer: 40
        // seconds into a 100 second upgrade it starts at 40, not at 0.
        yield return HomeScreens.CountDown(timerIcon, timeLb, cf.time_create, Api?.ElapsedSeconds(start) ?? 0);
        // The timer service finishes the upgrade; its change of the crafting map refreshes the panel.
    }

    private void StopCountdown()
    {
        // Setting the field to null matters as much as stopping: a leftover value would keep
        // RefreshOpenInfo from updating the costs.
        if (countdown is not null) StopCoroutine(countdown);
        countdown = null;
    }

    /// <summary>The upgrades that finished while the player was away.</summary>
    public void OnValueChangeNoticeCraft(Dictionary<string, List<string>> notifies)
    {
        // The presence of the army key decides whether the list opens; notifications of other
        // kinds leave this dialog untouched.
        if (Api is not { } api || !notifies.TryGetValue(DataAPIController.NOTIFY_ARMY, out var ids)) return;
        SoundManager.instance?.NoticeSFX();
        HomeScreens.SetActive(craftDoneObject, true);
        HomeScreens.FillDoneList(resourceCraftDoneItems, makeCraftDoneCell, craftDoneParent, ids,
            id => api.GetUnit(id) ?? new ResourceObjectData(ResourceType.ArmyUnit, id, 1), static (cell, unit) => cell.SetupArmyUpgradeDone(unit));
    }
}

/// <summary>Shared look of a unit cell: icon, power, stars and level.</summary>
public static class ArmyCellLook
{
    public static void Show(Image? icon, Text? powerlb, IReadOnlyList<GameObject> stars, ConfigArmyRecord config)
    {
        if (icon.IsAlive()) icon.sprite = UITheme.Icon(config.army_id);
        HomeScreens.SetText(powerlb, HomeScreens.Number(config.wall_power));
        // Lights the first config.stars objects and darkens the rest: 3 stars with 5 objects
        // lights indexes 0 to 2. Each is set both ways because cells are reused.
        for (int i = 0; i < stars.Count; i++) stars[i].SetActive(i < config.stars);
    }

    /// <summary>"LVL " and the level (1 without a record), or "LVL Max" for a unit that has no upgrades.</summary>
    public static string LevelText(ConfigArmyRecord config, ResourceObjectData? data) =>
        config.max_level > 1 ? "LVL " + HomeScreens.Number(data?.level ?? 1) : "LVL Max";

    /// <summary>The upgrade mark: owned, upgradable, and every material of the next upgrade at hand.</summary>
    public static bool UpgradeReady(DataAPIController api, ConfigArmyRecord config, ResourceObjectData? data) =>
        data is not null && config.max_level >= 2 && HomeScreens.MaterialsCovered(api, config.Resource_create(data.level));
}

/// <summary>One unit of the collection: locked until its stage, then tap for its buttons.</summary>
public sealed class ResourcesShowArmyDialog : Behaviour
{
    public ArmyDialog? parent;
    public ConfigArmyRecord? config;
    /// <summary>
    /// Null while the player has no record of the unit; a reached unit then shows the unlock mark
    /// instead of a level.
    /// </summary>
    public ResourceObjectData? data;
    public bool isShowInfo;

    public Image? icon;
    public Text? level, unlockLB, powerlb, nameLB;
    public GameObject? lock_object, info_object, noticeObject, noticeUnlock;
    public List<GameObject> startGroup = new();
    public Button? btnEquip, btnUnclock, btnInfo;

    /// <summary>
    /// The unit path currently registered, or null when not listening. It is kept apart from config
    /// because a reused cell must unregister the old unit's path after config has moved on.
    /// </summary>
    private string? listenedPath;

    public void Setup(ArmyDialog parent, ConfigArmyRecord config)
    {
        ArgumentNullException.ThrowIfNull(config);
        this.parent = parent;
        this.config = config;
        gameObject.name = config.army_id;
        ArmyCellLook.Show(icon, powerlb, startGroup, config);
        HomeScreens.SetText(nameLB, config.army_name);
        var api = DataAPIController.instance;
        data = api?.GetUnit(config.army_id);
        // The cell may have stood for another unit with its buttons open, so they are closed
        // before the new state is drawn.
        CloseInfoButton();
        if (isReached)
        {
            SettingDataItem();
        }
        else
        {
            HomeScreens.SetActive(lock_object, true);
            HomeScreens.SetActive(info_object, false);
            HomeScreens.SetText(unlockLB, HomeScreens.StageText(config.unlock_stage));
            HomeScreens.SetActive(level, false);
            HomeScreens.SetActive(noticeUnlock, false);
            HomeScreens.SetActive(noticeObject, false);
        }
        // Comes after config and data are set, because the handlers read both.
        Listen(DataPath.ARMY + "/" + config.army_id);
    }

    /// <summary>The unit's stage is passed, or the player owns it already (a unit given at the start comes before its stage).</summary>
    public bool isReached => config is not null && DataAPIController.instance is { } api
        && (api.CheckReSourceUnlock(config.unlock_stage) || api.CheckUnitUnlock(config.army_id));

    public void SettingDataItem()
    {
        if (config is null) return;
        HomeScreens.SetActive(lock_object, false);
        HomeScreens.SetActive(info_object, true);
        CloseInfoButton();
        HomeScreens.SetText(level, ArmyCellLook.LevelText(config, data));
        // Owned and not yet owned exclude each other here: a record shows the level, no record
        // shows the unlock mark.
        HomeScreens.SetActive(level, data is not null);
        HomeScreens.SetActive(noticeUnlock, data is null);
        CheckNotice();
    }

    public void CheckNotice()
    {
        if (config is null) return;
        HomeScreens.SetActive(noticeObject, DataAPIController.instance is { } api && ArmyCellLook.UpgradeReady(api, config, data));
    }

    private void OnValueChange(object? stack)
    {
        // Any value that is not a unit record, null included, clears data. The cell is redrawn
        // only once the unit is reached, so a locked cell keeps its stage text.
        data = stack as ResourceObjectData;
        if (isReached) SettingDataItem();
    }

    private void OnValueChangeCraft(object? dictionary)
    {
        if (!isReached) return;
        // The cell's own upgrade redraws it fully. Any other change of the map only checks the
        // upgrade mark again, as the materials at hand may differ now.
        if (dictionary is Dictionary<string, DateTime> d && config is not null && d.ContainsKey(config.army_id)) SettingDataItem();
        else CheckNotice();
    }

    /// <summary>A tap on the cell opens (or closes) its buttons; a locked unit has none.</summary>
    public void ShowInfoButton()
    {
        if (!isReached) return;
        isShowInfo = !isShowInfo;
        // Stricter than the null test in SettingDataItem: the record must also be marked unlocked,
        // else the cell offers the unlock button.
        bool owned = data is { isUnlock: true };
        HomeScreens.SetActive(btnEquip, isShowInfo && owned);
        HomeScreens.SetActive(btnInfo, isShowInfo && owned);
        HomeScreens.SetActive(btnUnclock, isShowInfo && !owned);
        // Only an opening cell registers; the dialog then closes the cell that was open before.
        if (isShowInfo) parent?.SetDelegateOncloseInfoItemUI(CloseInfoButton);
    }

    public void CloseInfoButton()
    {
        isShowInfo = false;
        HomeScreens.SetActive(btnEquip, false);
        HomeScreens.SetActive(btnInfo, false);
        HomeScreens.SetActive(btnUnclock, false);
    }

    public void OnInfo()
    {
        // Closed first, so the buttons are not still open when the player returns from the panel
        // to the list.
        CloseInfoButton();
        if (config is not null) parent?.OnSelectUnit(config, data);
    }

    public void OnEquip()
    {
        CloseInfoButton();
        if (config is not null) parent?.OnEquip(config, data);
    }

    private void Listen(string path)
    {
        // Setting up the same unit again keeps the existing registration, so a change is not
        // handled twice.
        if (listenedPath == path) return;
        // Must come before listenedPath is overwritten, since it unregisters the path stored
        // there.
        StopListening();
        listenedPath = path;
        DataTrigger.RegisterValueChange(DataPath.ARMY_CRAFTING, OnValueChangeCraft);
        DataTrigger.RegisterValueChange(path, OnValueChange);
    }

    private void StopListening()
    {
        if (listenedPath is null) return;
        DataTrigger.UnRegisterValueChange(DataPath.ARMY_CRAFTING, OnValueChangeCraft);
        DataTrigger.UnRegisterValueChange(listenedPath, OnValueChange);
        listenedPath = null;
    }

    /// <summary>
    /// A hidden or reused cell must not react to changes. Enabling it again does not restore the
    /// listeners; that takes another Setup.
    /// </summary>
    protected override void OnDisable() => StopListening();
}

/// <summary>The unit being placed, at the top of the equip panel.</summary>
public sealed class ResourcesShowArmyInfoDialog : Behaviour
{
    public Image? icon;
    public Text? level, powerlb, nameLB;
    public List<GameObject> startGroup = new();
    public ConfigArmyRecord? config;
    public ResourceObjectData? data;

    public void Setup(ArmyDialog parent, ConfigArmyRecord config, ResourceObjectData? data)
    {
        // The parent is not kept: this cell draws what it is given once and registers no
        // listeners, so ArmyDialog.OnEquip sets it up anew for each unit offered.
        _ = parent;
        this.config = config;
        this.data = data;
        ArmyCellLook.Show(icon, powerlb, startGroup, config);
        HomeScreens.SetText(nameLB, config.army_name);
        HomeScreens.SetText(level, ArmyCellLook.LevelText(config, data));
    }
}
