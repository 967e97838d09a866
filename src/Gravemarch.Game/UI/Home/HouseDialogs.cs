/*
 * Shows income that builds up with time: gold per house in HouseDialog, dollars in
 * MainHouseDialog. Neither stores a running total; the amount is worked out each second from the
 * time since the last collection by ItemHouseDialog.Gathered, which both share. In HouseDialog
 * every cell counts for itself, and the Summing coroutine adds the cells up for the total and the
 * claim button. After a collection the start times have to be read again, so both claim methods
 * restart their display.
 */
using System.Collections;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Home;

/// <summary>The houses: the gold each has gathered since its last collection, and one button that collects it all.</summary>
public sealed class HouseDialog : BaseDialog
{
    public readonly List<ItemHouseDialog> items = new();
    public Text? totalGoldLB, goldAllLB;
    public Button? btnClaimAll;
    public Transform? houseParent;
    public Func<Transform, ItemHouseDialog>? makeCell;

    private Coroutine? summing;
    /// <summary>
    /// Guards the subscription pair: OnShow registers once even if called twice, and OnHide
    /// unregisters only what was registered.
    /// </summary>
    private bool listening;

    public override void Setup(DialogParam? param) => ShowGoldProcess();

    public void ShowGoldProcess()
    {
        if (DataAPIController.instance is not { } api) return;
        HomeScreens.SetText(totalGoldLB, HomeScreens.Number(api.GetGold()));
        var times = api.GetAllHouseGoldProcess();
        var houses = api.Tables.configHouse?.GetAllRecords() ?? [];
        for (int i = 0; i < houses.Count; i++)
        {
            // Cells are matched to houses by index and reused on later calls, so new ones are made
            // only when the table has more houses than there are cells. Without a factory or
            // parent the loop ends with the cells it has.
            if (i >= items.Count)
            {
                if (makeCell is null || !houseParent.IsAlive()) break;
                items.Add(makeCell(houseParent));
            }
            // A house without an entry in the times gets null, which its cell treats as locked.
            items[i].Setup(times.TryGetValue(houses[i].house_id, out var t) ? t : null, houses[i]);
        }
        // This method also runs after each claim, so the previous sum loop is stopped before
        // another begins.
        if (summing is not null) StopCoroutine(summing);
        summing = StartCoroutine(Summing());
    }

    public override void OnShow()
    {
        if (listening) return;
        listening = true;
        DataTrigger.RegisterValueChange(DataPath.GOLD, OnGold);
    }

    public override void OnHide()
    {
        if (!listening) return;
        listening = false;
        DataTrigger.UnRegisterValueChange(DataPath.GOLD, OnGold);
    }

    private void OnGold(object? v)
    {
        if (v is int g) HomeScreens.SetText(totalGoldLB, HomeScreens.Number(g));
    }

    public void OnClaimAll()
    {
        DataAPIController.instance?.CollectAllHouseGold();
        // Reads the collection times and the balance again, so the cells start counting from the
        // new times.
        ShowGoldProcess();
    }

    public void OnClose() => HomeScreens.CloseToHome(this);

    public override void OnBackAndroid() => OnClose();

    /// <summary>Adds up what the unlocked houses hold; a locked house counts for nothing.</summary>
    public (int gold, int cap) Sum()
    {
        int gold = 0, cap = 0;
        foreach (var cell in items)
        {
            // A locked house adds neither gold nor cap: one at 120/500 and a locked one with cap
            // 800 give 120/500.
            if (!cell.GetProcess(out int g, out int m)) continue;
            gold += g;
            cap += m;
        }
        return (gold, cap);
    }

    private IEnumerator Summing()
    {
        while (true)
        {
            var (gold, cap) = Sum();
            HomeScreens.SetText(goldAllLB, HomeScreens.Number(gold) + "/" + HomeScreens.Number(cap));
            // The button is enabled only when there is at least one gold to collect.
            if (btnClaimAll.IsAlive()) btnClaimAll.interactable = gold > 0;
            yield return new WaitForSeconds(1f);
        }
    }
}

/// <summary>One house: locked until its stage, then its gold filling up to the cap.</summary>
public sealed class ItemHouseDialog : Behaviour
{
    public ConfigHouseRecord? cfHouse;
    /// <summary>
    /// The moment the current gold is counted from; null stands for a locked house.
    /// </summary>
    public DateTime? timeString;
    public int gold, maxGold;
    public bool isUnLock;
    public Image? imageHouse, progressGold;
    public Text? nameHouseLB, numberGoldLB, stageUnlockLB, maxGoldLB;
    public GameObject? lockObject, progressObject;

    private Coroutine? counting;

    public void Setup(DateTime? time, ConfigHouseRecord cfHouse)
    {
        ArgumentNullException.ThrowIfNull(cfHouse);
        this.cfHouse = cfHouse;
        timeString = time;
        gameObject.name = cfHouse.house_id;
        if (imageHouse.IsAlive()) imageHouse.sprite = UITheme.Icon(cfHouse.house_id);
        HomeScreens.SetText(nameHouseLB, cfHouse.house_name);
        HomeScreens.SetText(maxGoldLB, HomeScreens.Number(cfHouse.max_value));
        var stage = DataAPIController.instance?.Tables.configStage?.GetRecordByKey(cfHouse.unlock_stage);
        // The stage table names stages by their number; a bare number reads as "STAGE n".
        string name = stage?.stage_name ?? "";
        // An empty name falls back to the stage key. That test comes first because All is true for
        // an empty string. A name of "12" becomes "STAGE 12", and other names are shown unchanged.
        HomeScreens.SetText(stageUnlockLB, name.Length == 0 ? HomeScreens.StageText(cfHouse.unlock_stage) : name.All(char.IsAsciiDigit) ? "STAGE " + name : name);
        // Counting loops only while gold is below maxGold, so a cell that was full has to return
        // to zero before it can count again.
        gold = 0;
        maxGold = cfHouse.max_value;
        if (counting is not null) StopCoroutine(counting);
        counting = null;
        isUnLock = time is not null;
        HomeScreens.SetActive(lockObject, !isUnLock);
        HomeScreens.SetActive(progressObject, isUnLock);
        if (isUnLock) counting = StartCoroutine(Counting(time!.Value));
    }

    /// <summary>The gold gathered after <paramref name="elapsed"/> seconds: one per <c>speed</c> seconds, up to the cap.</summary>
    public static int Gathered(int elapsed, int speed, int cap) => speed == 0 ? 0 : Math.Min(cap, Math.Max(0, elapsed) / speed);

    private IEnumerator Counting(DateTime since)
    {
        while (gold < maxGold)
        {
            int elapsed = DataAPIController.instance?.ElapsedSeconds(since) ?? 0;
            // Computed from the clock on each pass, so late wake-ups do not add up to an error.
            // With a speed of 10 and a cap of 50, 95 seconds give 9 gold and 700 seconds give 50.
            // Negative time counts as zero, and a speed of 0 yields nothing instead of dividing by
            // it.
            gold = Gathered(elapsed, cfHouse!.speed, maxGold);
            if (progressGold.IsAlive()) progressGold.fillAmount = maxGold <= 0 ? 1f : gold / (float)maxGold;
            HomeScreens.SetText(numberGoldLB, HomeScreens.Number(gold) + "/" + HomeScreens.Number(maxGold));
            if (gold >= maxGold) break;
            yield return new WaitForSeconds(1f);
        }
        counting = null;
    }

    /// <summary>
    /// Returns the figures of the last counting pass without recalculating them; false tells the
    /// caller the house is locked.
    /// </summary>
    public bool GetProcess(out int gold, out int maxGold)
    {
        gold = this.gold;
        maxGold = this.maxGold;
        return isUnLock;
    }

    protected override void OnDisable() => counting = null;
}

/// <summary>The main house: the dollars it gathers over time, collected at once, or 30 more after a video.</summary>
public sealed class MainHouseDialog : BaseDialog
{
    public const int SkipDollar = 30;

    public Text? totalPopLB, allPopLB;
    public Image? progessAllPop;
    public Button? btnSkip, btnCollect;
    public int shown;

    private Coroutine? accrual;
    private bool listening;

    public override void Setup(DialogParam? param)
    {
        if (DataAPIController.instance is not { } api) return;
        HomeScreens.SetText(totalPopLB, HomeScreens.Number(api.GetDollar()));
        Restart();
    }

    public override void OnShow()
    {
        if (listening) return;
        listening = true;
        DataTrigger.RegisterValueChange(DataPath.DOLLAR, OnDollar);
    }

    public override void OnHide()
    {
        // Stopped ahead of the listening check, so the coroutine ends even when no subscription is
        // held.
        if (accrual is not null) StopCoroutine(accrual);
        accrual = null;
        if (!listening) return;
        listening = false;
        DataTrigger.UnRegisterValueChange(DataPath.DOLLAR, OnDollar);
    }

    private void OnDollar(object? v)
    {
        if (v is int d) HomeScreens.SetText(totalPopLB, HomeScreens.Number(d));
    }

    public void OnCollectAll()
    {
        DataAPIController.instance?.OnCollectDollar();
        // Accrual reads its start time once at the beginning, so a fresh run is needed to count
        // from the new collection.
        Restart();
    }

    /// <summary>
    /// The reward is granted in the callback handed to the video call, not when the button is
    /// pressed.
    /// </summary>
    public void OnSkip() => HomeScreens.RewardedVideo(() => DataAPIController.instance?.OnComletePopProcess(SkipDollar));

    public void OnClose() => HomeScreens.CloseToHome(this);

    public override void OnBackAndroid() => OnClose();

    private void Restart()
    {
        if (accrual is not null) StopCoroutine(accrual);
        shown = 0;
        accrual = StartCoroutine(Accrual());
    }

    private IEnumerator Accrual()
    {
        var api = DataAPIController.instance!;
        var since = api.GetTimeLastCollectDollar();
        var d = api.Tables.configDefault ?? new ConfigDefault();
        int m = d.maxDollar, c = d.timeCountDollar;
        // The body runs at least once, so the label, bar and button are set even with a maximum of
        // zero, where the bar is shown full.
        do
        {
            shown = ItemHouseDialog.Gathered(api.ElapsedSeconds(since), c, m);
            HomeScreens.SetText(allPopLB, HomeScreens.Number(shown) + "/" + HomeScreens.Number(m));
            if (progessAllPop.IsAlive()) progessAllPop.fillAmount = m <= 0 ? 1f : shown / (float)m;
            if (btnCollect.IsAlive()) btnCollect.interactable = shown > 0;
            // Leaves at the maximum without waiting one more second; the amount cannot grow
            // further.
            if (shown >= m) break;
            yield return new WaitForSeconds(1f);
        }
        while (shown < m);
        accrual = null;
    }
}
