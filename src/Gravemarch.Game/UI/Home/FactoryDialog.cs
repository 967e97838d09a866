/*
 * Runs the factory screen: a random offer of stacks, three production slots, a production on a
 * timer and the panel with its result. Setup builds the offer cells once, then ShowItemChose asks
 * the data API whether a production is finished, running or absent and shows that state. Taps
 * travel from an offer cell to ChoseItem and from a slot to UnChoseItem, so the dialog keeps the
 * chosen list while cells and slots display it. The Countdown coroutine or a payment in energy
 * leads to a claim, answered in ShowResult. That method reads lsDataItemEquipped, so the list must
 * be filled before a claim.
 */
using System.Collections;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Home;

/// <summary>
/// The factory: pick three stacks of its random offer, run the production on the server clock,
/// finish it early for energy, and collect what it made. A production that finished while the
/// dialog was closed is collected when it opens.
/// </summary>
public sealed class FactoryDialog : BaseDialog
{
    public const int Slots = 3;
    public const string StartLabel = "START";

    public readonly CurrencyMirror money = new();
    public int energy;
    public bool isFirst = true;
    public readonly List<ItemDialogFactoryChose> lschoseItem = new();
    public List<ItemDialogFactoryEquip> lsEquipItem = new();
    public List<ResourceTypeItemUI> lsResultItem = new();
    /// <summary>
    /// The current offer, matched to lschoseItem by index. ShowItemChose keeps the previous list
    /// when the API hands back no offer, and ShowResult replaces it with the next one.
    /// </summary>
    public List<ResourceObjectData> lsDataItemChoses = new();
    /// <summary>
    /// Holds the player's picks before a start and the production's own stacks while one runs or
    /// waits to be claimed. Its count decides whether a start is possible, and ShowResult fills the
    /// result cells from it.
    /// </summary>
    public readonly List<ResourceObjectData> lsDataItemEquipped = new();
    /// <summary>
    /// Starts at -1 for no picks and moves by one with each pick or removal, so two picks give 1.
    /// </summary>
    public int indexItemEquip = -1;
    /// <summary>
    /// The price for finishing now. It begins at the configured default, and Countdown recalculates
    /// it on every pass from the seconds left.
    /// </summary>
    public int energyNeed;

    public Text? energyLB, textEnergylb, textTimelb, numberLB;
    public Image? timeProgress;
    public Button? btnTime, btnEnegy;
    public GameObject? timeObject, lockChoseObject, resultObject;
    public Transform? choseParent;
    public Func<Transform, ItemDialogFactoryChose>? makeChose;

    private Coroutine? countdown;

    private static DataAPIController? Api => DataAPIController.instance;

    /// <summary>
    /// Falls back to a fresh ConfigDefault when the API or its table is missing, so callers need no
    /// null check.
    /// </summary>
    private static ConfigDefault Defaults => Api?.Tables.configDefault ?? new ConfigDefault();

    public override void Setup(DialogParam? param)
    {
        if (Api is not { } api) return;
        if (isFirst)
        {
            isFirst = false;
            // Registered inside the first-time block, because Setup runs again on later openings
            // and would otherwise add the handler once more each time.
            DataTrigger.RegisterValueChange(DataPath.NUM_ENERGY, OnEnergy);
            var records = api.Tables.configFactory?.GetAllRecords() ?? [];
            // Makes one cell per factory record. They start hidden, and ShowOffer turns on those
            // that have a stack to show.
            for (int i = 0; i < records.Count && makeChose is not null && choseParent.IsAlive(); i++)
            {
                var cell = makeChose(choseParent);
                cell.parent = this;
                cell.gameObject.SetActive(false);
                lschoseItem.Add(cell);
            }
        }
        money.Start(api);
        energy = api.GetTotalEnergy();
        HomeScreens.SetText(energyLB, HomeScreens.Number(energy));
        var d = Defaults;
        indexItemEquip = -1;
        HomeScreens.SetText(numberLB, "0/3");
        energyNeed = d.numberEnergyFactory;
        HomeScreens.SetText(textEnergylb, HomeScreens.Number(energyNeed));
        HomeScreens.SetText(textTimelb, HomeScreens.TimeText(d.timeFactor));
        ShowItemChose();
    }

    private void OnEnergy(object? v)
    {
        // A value that is not an int leaves the stored energy as it was, and the label is simply
        // redrawn from it.
        if (v is int e) energy = e;
        HomeScreens.SetText(energyLB, HomeScreens.Number(energy));
    }

    public override void OnHide()
    {
        foreach (var c in lschoseItem) c.gameObject.SetActive(false);
    }

    public override void HideDone()
    {
        base.HideDone();
        StopCountdown();
    }

    public void OnClose() => HomeScreens.CloseToHome(this);

    public override void OnBackAndroid() => OnClose();

    public void ShowItemChose()
    {
        if (Api is not { } api) return;
        lsDataItemEquipped.Clear();
        bool done = api.CheckAndGetDataRandomFactory(out int remain, out var offer, out var current);
        // A finished production goes straight to the claim. Its stacks are copied in first because
        // ShowResult shows this list as the products; the rest of the display is reset there too,
        // hence the early return.
        if (done)
        {
            lsDataItemEquipped.AddRange(current!.Values);
            AutoClaimFactory();
            return;
        }
        HomeScreens.SetActive(btnEnegy, false);
        HomeScreens.SetActive(timeObject, false);
        HomeScreens.SetActive(btnTime, true);
        if (btnTime.IsAlive()) btnTime.interactable = false;
        if (offer is not null) lsDataItemChoses = offer.Values.ToList();
        ShowOffer();
        foreach (var slot in lsEquipItem) slot.SetEmpty();
        HomeScreens.SetActive(lockChoseObject, false);
        var d = Defaults;
        // No current stacks means nothing is running: the slots stay empty and the labels show the
        // full time and default price.
        if (current is not { Count: > 0 })
        {
            HomeScreens.SetText(textTimelb, HomeScreens.TimeText(d.timeFactor));
            HomeScreens.SetText(textEnergylb, HomeScreens.Number(d.numberEnergyFactory));
            return;
        }
        // A production is running, so its stacks refill the list for Countdown to draw in the
        // slots, and the offer is locked against further picks.
        lsDataItemEquipped.AddRange(current.Values);
        HomeScreens.SetActive(lockChoseObject, true);
        StopCountdown();
        countdown = StartCoroutine(Countdown(remain));
    }

    private void ShowOffer()
    {
        // Stops at the shorter of the two lists: eight stacks and six cells show the first six.
        for (int i = 0; i < lsDataItemChoses.Count && i < lschoseItem.Count; i++) lschoseItem[i].Setup(lsDataItemChoses[i]);
    }

    public void ChoseItem(ItemDialogFactoryChose cell, ResourceObjectData stack)
    {
        // A fourth pick is ignored before it can hide its cell or change the list.
        if (lsDataItemEquipped.Count >= Slots) return;
        // An inactive cell doubles as the mark of a place left free by a pick; UnChoseItem looks
        // for that when a stack returns.
        cell.gameObject.SetActive(false);
        indexItemEquip++;
        lsEquipItem.Find(s => !s.isEqquiped)?.SetChosen(stack);
        lsDataItemEquipped.Add(stack);
        // The third pick locks the offer and enables the start button, whose label changes from
        // "2/3" to START.
        if (lsDataItemEquipped.Count >= Slots)
        {
            HomeScreens.SetActive(lockChoseObject, true);
            if (btnTime.IsAlive()) btnTime.interactable = true;
            HomeScreens.SetText(numberLB, StartLabel);
        }
        else
        {
            HomeScreens.SetText(numberLB, HomeScreens.Number(lsDataItemEquipped.Count) + "/3");
        }
    }

    public void UnChoseItem(ResourceObjectData stack)
    {
        if (btnTime.IsAlive()) btnTime.interactable = false;
        lsDataItemEquipped.Remove(stack);
        indexItemEquip--;
        HomeScreens.SetActive(lockChoseObject, false);
        // The stack goes into the first hidden cell, which need not be the one it came from.
        // Picking cells 1 and 4 and then returning the stack of cell 4 puts it in cell 1.
        lschoseItem.Find(c => !c.gameObject.activeSelf)?.Setup(stack);
        HomeScreens.SetText(numberLB, HomeScreens.Number(lsDataItemEquipped.Count) + "/3");
    }

    public void MakeByTime()
    {
        if (Api is not { } api || lsDataItemEquipped.Count < Slots) return;
        // The API receives a copy, so clearing lsDataItemEquipped after the claim does not empty
        // the list it was given. A refused start leaves the picks and the button as they are.
        if (!api.StartFactory(lsDataItemEquipped.ToList())) return;
        StopCountdown();
        countdown = StartCoroutine(Countdown(Defaults.timeFactor));
    }

    public void OnGetItemByEnrgy()
    {
        if (Api is not { } api) return;
        // Compares with the price of the latest countdown pass. Too little energy opens the energy
        // dialog and leaves the production running.
        if (energy < energyNeed)
        {
            DialogManager.instance?.ShowDialog(DialogIndex.DialogCheckEnergy, new DialogCheckEnergyParam { isShowHomeview = false });
            return;
        }
        api.ClaimFactoryByEnergy(lsDataItemEquipped.ToList(), ShowResult);
    }

    public void AutoClaimFactory() => Api?.ClaimFactory(ShowResult);

    public void OnConfirmResult() => HomeScreens.SetActive(resultObject, false);

    /// <summary>
    /// Draws the running slots, then counts t down once a second. The seconds are counted locally
    /// after the start value, and reaching zero claims the production.
    /// </summary>
    private IEnumerator Countdown(int t)
    {
        for (int i = 0; i < lsEquipItem.Count; i++)
        {
            if (i < lsDataItemEquipped.Count) lsEquipItem[i].SetRunning(lsDataItemEquipped[i]);
        }
        HomeScreens.SetActive(btnEnegy, true);
        HomeScreens.SetActive(timeObject, true);
        HomeScreens.SetActive(btnTime, false);
        var d = Defaults;
        while (true)
        {
            if (t <= 0)
            {
                // The handle is dropped before the claim, so that StopCountdown, called from
                // ShowResult, does not try to stop the coroutine it is being called from.
                countdown = null;
                AutoClaimFactory();
                yield break;
            }
            HomeScreens.SetText(textTimelb, HomeScreens.TimeText(t));
            // The bar shows the share of time already spent: with a timeFactor of 600 and 150
            // seconds left it is 450 / 600 = 0.75. The cast prevents integer division, and a
            // timeFactor of zero or less shows a full bar.
            if (timeProgress.IsAlive()) timeProgress.fillAmount = d.timeFactor <= 0 ? 1f : (d.timeFactor - t) / (float)d.timeFactor;
            energyNeed = DataAPIController.FactoryEnergyCost(t, d);
            if (textEnergylb.IsAlive())
            {
                textEnergylb.text = HomeScreens.Number(energyNeed);
                textEnergylb.color = energy < energyNeed ? HomeScreens.Red : HomeScreens.Green;
            }
            yield return new WaitForSeconds(1f);
            t--;
        }
    }

    private void StopCountdown()
    {
        if (countdown is not null) StopCoroutine(countdown);
        countdown = null;
    }

    /// <summary>The claim's answer: what was made, and the next offer. A refused claim changes nothing.</summary>
    private void ShowResult(Dictionary<string, ResourceObjectData>? offer, bool ok)
    {
        if (!ok || offer is null) return;
        lsDataItemChoses = offer.Values.ToList();
        StopCountdown();
        SoundManager.instance?.NoticeSFX();
        HomeScreens.SetActive(resultObject, true);
        HomeScreens.SetActive(lockChoseObject, false);
        HomeScreens.SetActive(btnEnegy, false);
        HomeScreens.SetActive(timeObject, false);
        HomeScreens.SetActive(btnTime, true);
        if (btnTime.IsAlive()) btnTime.interactable = false;
        // Must run before the list is cleared below. Result cells beyond the number of products
        // are hidden.
        for (int i = 0; i < lsResultItem.Count; i++)
        {
            if (i < lsDataItemEquipped.Count)
            {
                lsResultItem[i].Setup(lsDataItemEquipped[i]);
                HomeScreens.Show(lsResultItem[i], lsDataItemEquipped[i]);
            }
            else
            {
                lsResultItem[i].gameObject.SetActive(false);
            }
        }
        lsDataItemEquipped.Clear();
        indexItemEquip = -1;
        ShowOffer();
        foreach (var slot in lsEquipItem) slot.SetEmpty();
        var d = Defaults;
        energyNeed = d.numberEnergyFactory;
        HomeScreens.SetText(textTimelb, HomeScreens.TimeText(d.timeFactor));
        if (textEnergylb.IsAlive())
        {
            textEnergylb.text = HomeScreens.Number(d.numberEnergyFactory);
            textEnergylb.color = HomeScreens.White;
        }
        HomeScreens.SetText(numberLB, "0/3");
    }
}

/// <summary>One stack of the factory's offer; a tap moves it into a production slot.</summary>
public sealed class ItemDialogFactoryChose : Behaviour
{
    public ResourceTypeItemUI? itemUI;
    public ResourceObjectData? data;
    public FactoryDialog? parent;

    public void Setup(ResourceObjectData stack)
    {
        data = stack;
        // Activating the cell also takes it out of the hidden ones that UnChoseItem may fill.
        gameObject.SetActive(true);
        gameObject.name = stack.id;
        if (itemUI.IsAlive())
        {
            itemUI.Setup(stack);
            HomeScreens.Show(itemUI, stack);
        }
    }

    public void OnChose()
    {
        if (data is not null) parent?.ChoseItem(this, data);
    }
}

/// <summary>One of the three production slots: empty, chosen (with a remove button) or running.</summary>
public sealed class ItemDialogFactoryEquip : Behaviour
{
    public ResourceTypeItemUI? itemUI;
    public FactoryDialog? parent;
    public ResourceObjectData? data;
    /// <summary>
    /// ChoseItem puts a stack into the first slot where this is false, so a slot emptied in the
    /// middle is filled again before later ones.
    /// </summary>
    public bool isEqquiped;
    public GameObject? showObject, hideObject;
    public Button? btnRemove;

    public void SetEmpty()
    {
        data = null;
        isEqquiped = false;
        HomeScreens.SetActive(showObject, false);
        HomeScreens.SetActive(hideObject, true);
        HomeScreens.SetActive(btnRemove, false);
    }

    public void SetChosen(ResourceObjectData stack) => Show(stack, removable: true);

    public void SetRunning(ResourceObjectData stack) => Show(stack, removable: false);

    /// <summary>
    /// Chosen and running slots differ only in the remove button, which is hidden during a
    /// production so its stacks cannot be taken back.
    /// </summary>
    private void Show(ResourceObjectData stack, bool removable)
    {
        data = stack;
        isEqquiped = true;
        HomeScreens.SetActive(showObject, true);
        HomeScreens.SetActive(hideObject, false);
        HomeScreens.SetActive(btnRemove, removable);
        if (itemUI.IsAlive())
        {
            itemUI.Setup(stack);
            HomeScreens.Show(itemUI, stack);
        }
    }

    public void OnRemove()
    {
        // The stack is held in a local because SetEmpty clears data before the dialog is told
        // which stack to return to the offer.
        if (data is not { } stack) return;
        SetEmpty();
        parent?.UnChoseItem(stack);
    }
}
