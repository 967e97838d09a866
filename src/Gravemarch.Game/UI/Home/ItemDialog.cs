/*
 * Shows the item list with its filters and a detail panel for the selected item. Each filter goes
 * through ShowItems, which reuses the list cells, binds them to records and clicks the first. A
 * click reaches OnSelectItem, which shows one of three states: stage not reached, stage reached
 * but not unlocked, or unlocked, where SettingDataItem chooses between craft timer and craft cost.
 * Changes in data come back through DataTrigger, to which the dialog and each cell subscribe
 * separately. Cells and panel run countdowns of their own, which are for display; neither
 * completes a craft.
 */
using System.Collections;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Home;

/// <summary>
/// The items: every melee fighter, trap and support item with a filter by kind, the selected item's
/// stats, its unlock price or craft cost, the craft countdown, and the crafts that finished while
/// the player was away.
/// </summary>
public sealed class ItemDialog : BaseDialog
{
    public const string TitleTrap = "EFFECT  :";
    public const string TitleAtk = "HP           :";
    public const string Infinite = "∞";

    public readonly CurrencyMirror money = new();
    public bool isFirst = true;
    /// <summary>
    /// The pool of list cells. It grows to the longest list shown so far, and a shorter filter
    /// leaves the remaining cells inactive.
    /// </summary>
    public readonly List<ResourcesShowItemDialog> items = new();
    /// <summary>
    /// Null while a list is being rebuilt or when it is empty. OnSelectItem ignores a cell that is
    /// already stored here.
    /// </summary>
    public ResourcesShowItemDialog? currentItem;
    public List<ResourceTypeItemUI> resourceItems = new();
    public readonly List<ResourceTypeItemUI> resourceCraftDoneItems = new();

    public Text? name_LB, amount_LB, effectLB, dpsLB, hpLB, hptitle, bootsLB, unlock_lb, priceUnlock, timeLb;
    public Image? weaponIcon, timerIcon;
    public GameObject? amountObject, dps_object, hp_object, boots_object, info_object, unlock_object, unlockButtonGroup, unlockpriceGroup, resourceGroup, timerObject, craftDoneObject;
    public Button? btnUnlock, btnCollect, btnAll, btnAtk, btnTrap, btnSupport;
    public ScrollRect? scrollbar;
    public GameObject?[] item_types = new GameObject?[3];
    public Transform? itemParent;
    public Func<Transform, ResourcesShowItemDialog>? makeCell;
    public Transform? craftDoneParent;
    public Func<Transform, ResourceTypeItemUI>? makeCraftDoneCell;

    private Coroutine? countdown;
    private bool listening;

    private static DataAPIController? Api => DataAPIController.instance;

    public override void Setup(DialogParam? param)
    {
        if (Api is not { } api) return;
        if (isFirst)
        {
            isFirst = false;
            // Hooked up once, and before money is started, so the handler is already in place when
            // Start runs.
            money.changed = OnMoney;
        }
        money.Start(api);
        // Called directly because crafts that finished while the dialog was closed raised their
        // change before PreShow had subscribed.
        OnValueChangeNoticeCraft(api.GetAllNotify());
        OnAll();
    }

    public override void PreShow()
    {
        // Paired with HideDone through the listening flag, so repeated calls neither register the
        // handlers twice nor remove them twice.
        if (listening) return;
        listening = true;
        DataTrigger.RegisterValueChange(DataPath.NOTIFIES, OnNotifies);
        DataTrigger.RegisterValueChange(DataPath.ITEM_CRAFTING, OnCrafting);
    }

    public override void HideDone()
    {
        base.HideDone();
        StopCountdown();
        if (!listening) return;
        listening = false;
        DataTrigger.UnRegisterValueChange(DataPath.NOTIFIES, OnNotifies);
        DataTrigger.UnRegisterValueChange(DataPath.ITEM_CRAFTING, OnCrafting);
    }

    private void OnNotifies(object? v)
    {
        if (v is Dictionary<string, List<string>> d) OnValueChangeNoticeCraft(d);
    }

    private void OnCrafting(object? _)
    {
        // The panel's countdown does not switch the panel back by itself. This refresh does, once
        // the crafting record changes.
        if (currentItem is not null && isActiveAndEnabled) SettingDataItem();
    }

    // A balance change recolours the selected item's costs; a closed dialog catches up when it opens.
    private void OnMoney()
    {
        // With nothing selected there are no costs to recolour.
        if (currentItem is null || !isActiveAndEnabled) return;
        Reselect(currentItem);
    }

    private void Reselect(ResourcesShowItemDialog cell)
    {
        // Cleared first because OnSelectItem returns at once for the current cell. It also keeps
        // the cell from being unselected, so its highlight stays on.
        currentItem = null;
        OnSelectItem(cell);
    }

    public void OnAll() => ShowItems(Table()?.GetAllItemSortByUnlockStage(), btnAll);

    public void OnAtk() => ShowItems(Table()?.GetAllItemSortByUnlockStageAndType(ItemType.ATK), btnAtk);

    public void OnTrap() => ShowItems(Table()?.GetAllItemSortByUnlockStageAndType(ItemType.TRAP), btnTrap);

    public void OnSupport() => ShowItems(Table()?.GetAllItemSortByUnlockStageAndType(ItemType.SUPPORT), btnSupport);

    private static ConfigItem? Table() => Api?.Tables.configItem;

    public void OnClose() => HomeScreens.CloseToHome(this);

    public override void OnBackAndroid() => OnClose();

    public void OnCollect()
    {
        // Support items are never collected this way; their button is hidden as well.
        if (Api is { } api && currentItem?.config is { } cf && cf.item_type != ItemType.SUPPORT) api.CollectItem(cf);
    }

    public void OnUnlock()
    {
        if (Api is not { } api || currentItem?.config is not { } cf) return;
        // Too little gold leads to the store, and the unlock is not attempted.
        if (api.GetGold() < cf.unlock_price)
        {
            HomeScreens.OpenStore(this);
            return;
        }
        // The panel changes only after the API accepts the unlock. SettingDataItem comes last
        // because it has the final say on whether the collect button is visible.
        if (!api.UnlockItem(cf)) return;
        HomeScreens.SetActive(unlock_object, false);
        HomeScreens.SetActive(unlockButtonGroup, false);
        HomeScreens.SetActive(btnCollect, true);
        SettingDataItem();
    }

    public void OnHideCraftDone()
    {
        foreach (var c in resourceCraftDoneItems) c.gameObject.SetActive(false);
        HomeScreens.SetActive(craftDoneObject, false);
        // Removes the item notices too, since Setup and OnNotifies open this panel from them.
        Api?.RemoveAllNotify(DataAPIController.NOTIFY_ITEM);
    }

    public void ShowItems(List<ConfigItemRecord>? list, Button? pressed)
    {
        // The pressed filter becomes non-interactable and takes the primary colour, so the active
        // filter cannot be pressed again. Passing null as the button marks none of them.
        foreach (var b in new[] { btnAll, btnAtk, btnTrap, btnSupport })
        {
            if (!b.IsAlive()) continue;
            b.interactable = b != pressed;
            if (b.targetGraphic is Image face) face.color = b == pressed ? UITheme.Primary : UITheme.Secondary;
        }
        // Without an item table the list on screen stays as it is; only the filter buttons have
        // changed by then.
        if (list is null) return;
        // All cells are unselected and hidden first, so after a list of twenty a list of five
        // leaves no old entries behind.
        foreach (var c in items)
        {
            c.OnUnSelect();
            c.gameObject.SetActive(false);
        }
        // The first cell may have been selected before the filter changed. Without this reset its
        // click below would be ignored and the panel would keep the old item.
        currentItem = null;
        for (int i = 0; i < list.Count; i++)
        {
            ResourcesShowItemDialog cell;
            if (i < items.Count) cell = items[i];
            else
            {
                if (makeCell is null || !itemParent.IsAlive()) break;
                cell = makeCell(itemParent);
                items.Add(cell);
            }
            // Activated before Setup, because Setup may start the cell's countdown coroutine.
            cell.gameObject.SetActive(true);
            cell.Setup(this, list[i]);
        }
        if (scrollbar.IsAlive())
        {
            // Stops leftover scrolling before jumping to the top, which is position 1.
            scrollbar.StopMovement();
            scrollbar.verticalNormalizedPosition = 1f;
        }
        // Clicking the first cell fills the panel; an empty list, or one for which no cell could
        // be made, blanks it.
        if (list.Count > 0 && items.Count > 0) items[0].OnClick();
        else ClearPanel();
    }

    private void ClearPanel()
    {
        StopCountdown();
        HomeScreens.SetActive(info_object, false);
        HomeScreens.SetActive(unlock_object, false);
        HomeScreens.SetActive(resourceGroup, false);
        HomeScreens.SetActive(timerObject, false);
        HomeScreens.SetActive(btnCollect, false);
        HomeScreens.SetText(name_LB, "");
    }

    public void OnSelectItem(ResourcesShowItemDialog cell)
    {
        // Does nothing for the cell already selected, for one not bound to a record, or without
        // the API. To redraw the same cell use Reselect.
        if (cell == currentItem || cell.config is not { } cf || Api is not { } api) return;
        currentItem?.OnUnSelect();
        currentItem = cell;
        HomeScreens.SetText(name_LB, cf.item_name);
        if (weaponIcon.IsAlive()) weaponIcon.sprite = UITheme.Icon("Full_" + cf.item_id);
        HomeScreens.SetActive(info_object, false);
        HomeScreens.SetActive(unlock_object, false);
        HomeScreens.SetActive(btnCollect, true);
        ShowTypes(cf);
        // The stage is not reached yet: everything about crafting and price is hidden and only the
        // place of unlocking is shown.
        if (!cell.isUnlock)
        {
            StopCountdown();
            HomeScreens.SetActive(timerObject, false);
            HomeScreens.SetActive(resourceGroup, false);
            HomeScreens.SetActive(btnCollect, false);
            HomeScreens.SetActive(unlockButtonGroup, false);
            HomeScreens.SetActive(amountObject, false);
            HomeScreens.SetActive(unlock_object, true);
            HomeScreens.SetText(unlock_lb, "Unlock " + cf.unlock_location);
            return;
        }
        // Support items skip the purchase check. Their amount is written after SettingDataItem,
        // which could otherwise leave a number where the infinity sign belongs.
        if (cf.item_type == ItemType.SUPPORT)
        {
            HomeScreens.SetActive(unlockButtonGroup, false);
            SettingDataItem();
            HomeScreens.SetText(amount_LB, Infinite);
        }
        else if (api.CheckItemUnlock(cf.item_id))
        {
            HomeScreens.SetActive(unlockButtonGroup, false);
            SettingDataItem();
        }
        else
        {
            // The stage is reached but the item is not unlocked. ShowInfoAndCollect fills in stats
            // and craft cost, then the collect button is hidden in favour of the unlock button.
            StopCountdown();
            HomeScreens.SetActive(timerObject, false);
            ShowInfoAndCollect();
            HomeScreens.SetActive(btnCollect, false);
            HomeScreens.SetActive(unlock_object, true);
            HomeScreens.SetText(unlock_lb, "");
            HomeScreens.SetActive(unlockButtonGroup, true);
            // A free item keeps its unlock button and only loses the price display.
            HomeScreens.SetActive(unlockpriceGroup, cf.unlock_price > 0);
            if (priceUnlock.IsAlive())
            {
                priceUnlock.text = HomeScreens.Number(cf.unlock_price);
                priceUnlock.color = HomeScreens.CostColor(api.GetGold() >= cf.unlock_price);
            }
        }
        HomeScreens.SetActive(amountObject, true);
    }

    private void ShowTypes(ConfigItemRecord cf)
    {
        // The type's numeric value is one above its index in the array, so value 2 lights
        // item_types[1] and a value outside 1 to 3 lights none.
        for (int k = 1; k <= item_types.Length; k++) HomeScreens.SetActive(item_types[k - 1], (int)cf.item_type == k);
    }

    /// <summary>
    /// The hp field has three uses: hit points for attackers, the effect value for traps and the
    /// figure in bootsLB for support items. Only the first two show the hp group, and only when the
    /// value is above zero.
    /// </summary>
    private void ShowStats(ConfigItemRecord cf)
    {
        HomeScreens.SetActive(info_object, true);
        HomeScreens.SetText(effectLB, cf.description);
        bool support = cf.item_type == ItemType.SUPPORT;
        HomeScreens.SetActive(boots_object, support);
        HomeScreens.SetActive(dps_object, !support);
        if (support)
        {
            HomeScreens.SetActive(hp_object, false);
            HomeScreens.SetText(bootsLB, HomeScreens.Number(cf.hp));
            return;
        }
        // Two decimals at most: single-precision products carry noise in their last digits.
        HomeScreens.SetText(dpsLB, (cf.atk_speed * cf.damage).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        HomeScreens.SetActive(hp_object, cf.hp > 0);
        HomeScreens.SetText(hpLB, HomeScreens.Number(cf.hp));
        HomeScreens.SetText(hptitle, cf.item_type == ItemType.TRAP ? TitleTrap : TitleAtk);
    }

    /// <summary>The craft countdown while one runs, else the craft cost (support items have none).</summary>
    public void SettingDataItem()
    {
        if (Api is not { } api || currentItem?.config is not { } cf) return;
        ShowStats(cf);
        ShowTypes(cf);
        HomeScreens.SetActive(timerObject, false);
        var t = api.GetCraftingItem(cf.item_id);
        StopCountdown();
        bool support = cf.item_type == ItemType.SUPPORT;
        // A default DateTime lies in year 1, so a later year means a craft is running and t is its
        // start.
        if (t.Year > 1)
        {
            // One craft at a time: the next starts when this one is done.
            HomeScreens.SetActive(resourceGroup, false);
            HomeScreens.SetActive(btnCollect, false);
            HomeScreens.SetText(amount_LB, HomeScreens.Number(api.GetItem(cf.item_id)?.number ?? 0));
            countdown = StartCoroutine(Countdown(cf, t));
        }
        else if (support)
        {
            HomeScreens.SetActive(resourceGroup, false);
            HomeScreens.SetActive(btnCollect, false);
        }
        else
        {
            HomeScreens.SetActive(btnCollect, true);
            ShowInfoAndCollect();
        }
    }

    /// <summary>
    /// Shows the craft cost with the stats and the owned amount. The collect button becomes
    /// interactable only if the player can cover every cost line; whether it is visible is left to
    /// the caller.
    /// </summary>
    public void ShowInfoAndCollect()
    {
        if (Api is not { } api || currentItem?.config is not { } cf) return;
        foreach (var c in resourceItems) c.gameObject.SetActive(false);
        ShowStats(cf);
        HomeScreens.SetActive(resourceGroup, true);
        bool all = HomeScreens.ShowCostLines(api, resourceItems, cf.Resource_create());
        if (btnCollect.IsAlive()) btnCollect.interactable = all;
        HomeScreens.SetText(amount_LB, HomeScreens.Number(api.GetItem(cf.item_id)?.number ?? 0));
    }

    private IEnumerator Countdown(ConfigItemRecord cf, DateTime start)
    {
        // An item without a craft time has no progress to draw, so the timer is hidden.
        if (cf.time_create <= 0)
        {
            HomeScreens.SetActive(timerObject, false);
            yield break;
        }
        HomeScreens.SetActive(timerObject, true);
        // Passes the seconds already elapsed, so selecting an item in mid-craft continues its
        // timer instead of starting over.
        yield return HomeScreens.CountDown(timerIcon, timeLb, cf.time_create, Api?.ElapsedSeconds(start) ?? 0);
        // The panel's timer stays until the timer service finishes the craft and the record says so.
    }

    private void StopCountdown()
    {
        if (countdown is not null) StopCoroutine(countdown);
        countdown = null;
    }

    public void OnValueChangeNoticeCraft(Dictionary<string, List<string>> notifies)
    {
        // No entry for items means nothing finished, so neither the sound nor the panel appears.
        if (Api is not { } api || !notifies.TryGetValue(DataAPIController.NOTIFY_ITEM, out var ids)) return;
        SoundManager.instance?.NoticeSFX();
        HomeScreens.SetActive(craftDoneObject, true);
        // An id without a stored stack is listed with a count of zero rather than left out.
        HomeScreens.FillDoneList(resourceCraftDoneItems, makeCraftDoneCell, craftDoneParent, ids,
            id => api.GetItem(id) ?? new ResourceObjectData(ResourceType.Item, id, 0), static (cell, stack) => cell.Setup(stack));
    }
}

/// <summary>One item in the list: locked until its stage, its count ("∞" for support items), its craft countdown.</summary>
public sealed class ResourcesShowItemDialog : Behaviour
{
    public ItemDialog? parent;
    public ConfigItemRecord? config;
    public ResourceObjectData? data;
    /// <summary>
    /// Means the stage is reached or the item is already owned. It differs from data.isUnlock, the
    /// item's own unlock: a cell can be true here and still wait for its purchase.
    /// </summary>
    public bool isUnlock;

    public Image? icon, timerIcon;
    public Text? numberLB, unlockLB, namelb, timeLb;
    public GameObject? sp_Select, lock_object, timerObject, noticeObject, noticeUnlock;
    public GameObject?[] item_types = new GameObject?[3];

    private Coroutine? countdown;
    /// <summary>
    /// The item path this cell is subscribed to, or null when it has no subscriptions. It is needed
    /// to unregister the right path after the cell is bound to another item.
    /// </summary>
    private string? listenedPath;

    public void Setup(ItemDialog parent, ConfigItemRecord config)
    {
        ArgumentNullException.ThrowIfNull(config);
        this.parent = parent;
        this.config = config;
        gameObject.name = config.item_id;
        HomeScreens.SetActive(noticeObject, false);
        HomeScreens.SetActive(timerObject, false);
        // A reused cell may still run the timer of its former item, which would keep writing into
        // the same labels.
        StopCountdown();
        if (icon.IsAlive()) icon.sprite = UITheme.Icon(config.item_id);
        HomeScreens.SetText(namelb, config.item_name);
        var api = DataAPIController.instance;
        data = api?.GetItem(config.item_id);
        // An item owned from the start counts as reached before its stage.
        isUnlock = api is not null && (api.CheckReSourceUnlock(config.unlock_stage) || data is { isUnlock: true });
        if (isUnlock)
        {
            SettingDataItem();
        }
        else
        {
            HomeScreens.SetActive(noticeUnlock, false);
            HomeScreens.SetText(numberLB, "");
            HomeScreens.SetActive(lock_object, true);
            HomeScreens.SetText(unlockLB, HomeScreens.StageText(config.unlock_stage));
        }
        for (int k = 1; k <= item_types.Length; k++) HomeScreens.SetActive(item_types[k - 1], (int)config.item_type == k);
        Listen(DataPath.ITEM + "/" + config.item_id);
    }

    public void SettingDataItem()
    {
        if (config is null || DataAPIController.instance is not { } api) return;
        HomeScreens.SetActive(lock_object, false);
        bool support = config.item_type == ItemType.SUPPORT;
        // Marks an item whose stage is reached but which is not unlocked yet. A missing stack
        // counts as not unlocked.
        HomeScreens.SetActive(noticeUnlock, !support && data is not { isUnlock: true });
        HomeScreens.SetText(numberLB, support ? ItemDialog.Infinite : HomeScreens.Number(data?.number ?? 0));
        StopCountdown();
        HomeScreens.SetActive(timerObject, false);
        var t = api.GetCraftingItem(config.item_id);
        if (t.Year > 1 && config.time_create > 0) countdown = StartCoroutine(Countdown(t));
        CheckNotice();
    }

    public void CheckNotice()
    {
        // The mark says that the materials for another craft are at hand. It stays off for support
        // items and for items ahead of their stage.
        bool show = isUnlock && config is { item_type: not ItemType.SUPPORT } && DataAPIController.instance is { } api
            && HomeScreens.MaterialsCovered(api, config.Resource_create());
        HomeScreens.SetActive(noticeObject, show);
    }

    private IEnumerator Countdown(DateTime start)
    {
        var cf = config!;
        HomeScreens.SetActive(timerObject, true);
        int p = DataAPIController.instance?.ElapsedSeconds(start) ?? 0;
        // With 60 seconds of craft time and 20 gone, 40 passes remain; at c = 10 the icon is at 30
        // / 60 = 0.5 and the label shows 30 seconds. A craft already past its time skips the loop
        // and hides the timer.
        int need = cf.time_create - p;
        for (int c = 0; c < need; c++)
        {
            if (timerIcon.IsAlive()) timerIcon.fillAmount = (c + p) / (float)cf.time_create;
            HomeScreens.SetText(timeLb, HomeScreens.TimeText(cf.time_create - c - p));
            yield return new WaitForSeconds(1f);
        }
        HomeScreens.SetActive(timerObject, false);
        countdown = null;
    }

    private void StopCountdown()
    {
        if (countdown is not null) StopCoroutine(countdown);
        countdown = null;
    }

    private void OnValueChange(object? stack)
    {
        // The new stack is stored even for an item that is still locked; a value of another type
        // clears it. Only reached items are redrawn.
        data = stack as ResourceObjectData;
        if (isUnlock) SettingDataItem();
    }

    private void OnValueChangeCraft(object? map)
    {
        if (!isUnlock) return;
        // The map covers all crafts, so each cell looks for its own id. A cell without a craft or
        // a running timer still rechecks its mark, as a craft elsewhere may have used shared
        // materials.
        if (map is Dictionary<string, DateTime> d && config is not null && d.ContainsKey(config.item_id)) SettingDataItem();
        else
        {
            // A craft that just finished leaves the map: its timer goes.
            if (countdown is not null) SettingDataItem();
            else CheckNotice();
        }
    }

    /// <summary>Selects the item; one still ahead of its stage shows only where it unlocks.</summary>
    public void OnClick()
    {
        // The highlight goes on before the dialog is told; OnSelectItem then takes it off the
        // previously selected cell.
        HomeScreens.SetActive(sp_Select, true);
        parent?.OnSelectItem(this);
    }

    public void OnUnSelect() => HomeScreens.SetActive(sp_Select, false);

    private void Listen(string path)
    {
        // Binding to the same item again keeps the present subscriptions. For another item the old
        // pair is removed first, so the cell does not react to two items.
        if (listenedPath == path) return;
        StopListening();
        listenedPath = path;
        DataTrigger.RegisterValueChange(DataPath.ITEM_CRAFTING, OnValueChangeCraft);
        DataTrigger.RegisterValueChange(path, OnValueChange);
    }

    private void StopListening()
    {
        if (listenedPath is null) return;
        DataTrigger.UnRegisterValueChange(DataPath.ITEM_CRAFTING, OnValueChangeCraft);
        DataTrigger.UnRegisterValueChange(listenedPath, OnValueChange);
        listenedPath = null;
    }

    protected override void OnDisable()
    {
        // A hidden cell holds no subscriptions or timer. It gets them back when ShowItems binds it
        // again through Setup.
        StopListening();
        StopCountdown();
    }
}
