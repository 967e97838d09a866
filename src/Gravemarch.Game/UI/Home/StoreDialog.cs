/*
 * Runs the store screen and its offers. Opening the dialog starts the currency mirror, then raises
 * an event on which each attached offer looks up its shop row by id and fills its labels; an offer
 * must therefore be attached, with its id set, before the dialog is set up. A tap hands the row to
 * the data API, at once or after a video. Later updates come from data triggers for the gold price
 * and the 7-day pack, and from a once-a-second coroutine for video cool-downs.
 */
using System.Collections;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Home;

/// <summary>The store: gold packs, the 7-day gold pack, dollars bought with gold, and gold or dollars for a video.</summary>
public sealed class StoreDialog : BaseDialog
{
    public readonly CurrencyMirror money = new();
    public bool isFirst = true;
    public event Action? OnSetupEvent;

    public int gold => money.gold;
    public int pop => money.dollar;

    public override void Setup(DialogParam? param)
    {
        // Without the data API nothing is set up: isFirst stays true and no offer hears the event.
        if (DataAPIController.instance is not { } api) return;
        isFirst = false;
        money.Start(api);
        OnSetupEvent?.Invoke();
    }

    public void OnClose() => HomeScreens.CloseToHome(this);

    public override void OnBackAndroid() => OnClose();
}

/// <summary>One offer of the store, bound to a row of the shop table by <see cref="id"/>.</summary>
public abstract class ItemShopBase : Behaviour
{
    public int id;
    public ConfigShopRecord? configShop;
    public Text? nameLB, valueLB, saleOff;
    public Button? btnBuy;

    protected static DataAPIController? Api => DataAPIController.instance;

    /// <summary>Joins the store's set-up; called once by the template.</summary>
    public void Attach(StoreDialog store) => store.OnSetupEvent += OnSetup;

    public virtual void OnSetup()
    {
        // Null when the API, the table or the row is missing; the OnBuy overrides check for that
        // and ignore the tap.
        configShop = Api?.Tables.configShop?.GetRecordByKey(id);
        if (configShop is null)
        {
            Debug.LogError("store entry without a shop record: " + id);
            return;
        }
        // A mismatch is only logged; the entry still shows the row it found.
        if (configShop.store_type != Kind) Debug.LogError($"store entry {id} shows a {Kind} offer, the table says {configShop.store_type}");
        HomeScreens.SetText(nameLB, configShop.package_name);
        HomeScreens.SetText(valueLB, HomeScreens.Number(configShop.cost));
        HomeScreens.SetText(saleOff, configShop.sale_of);
        // The label's parent is the badge, hidden when the row has no sale text. If the label sits
        // directly under the entry, that parent is the entry itself, which must not be switched
        // off.
        if (saleOff.IsAlive() && saleOff.transform.parent is { } badge && badge != transform) badge.gameObject.SetActive(configShop.sale_of.Length > 0);
    }

    public abstract void OnBuy();

    /// <summary>The kind of shop row this entry is made for.</summary>
    protected abstract StoreType Kind { get; }
}

/// <summary>A gold pack: its gold at once, and the record goes to the cloud.</summary>
public sealed class ItemShopNormal : ItemShopBase
{
    protected override StoreType Kind => StoreType.Normal;

    public override void OnBuy()
    {
        if (Api is { } api && configShop is not null) api.OnBuyGoldPack(configShop);
    }
}

/// <summary>Dollars bought with gold (the row's purchase id is the gold price).</summary>
public sealed class ItemShopDollar : ItemShopBase
{
    public Text? costDollarLB;

    protected override StoreType Kind => StoreType.Dollar;

    public override void OnSetup()
    {
        base.OnSetup();
        // The early return in the base does not stop this override, so the missing row is checked
        // again.
        if (configShop is null) return;
        HomeScreens.SetText(costDollarLB, configShop.purchase_id);
        Recolour();
    }

    /// <summary>The gold price turns red while the player has less gold.</summary>
    public void Recolour()
    {
        // A gold change can arrive before set-up has found a row.
        if (configShop is null || !costDollarLB.IsAlive() || Api is not { } api) return;
        // The price is stored as text; text that is no number counts as not affordable. At a price
        // of 500, 500 gold is enough and 499 is not.
        bool ok = int.TryParse(configShop.purchase_id, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int price) && api.GetGold() >= price;
        costDollarLB.color = HomeScreens.CostColor(ok);
    }

    public override void OnBuy()
    {
        if (Api is { } api && configShop is not null) api.OnBuyDollarByGold(configShop);
    }

    protected override void OnEnable() => DataTrigger.RegisterValueChange(DataPath.GOLD, OnGold);

    protected override void OnDisable() => DataTrigger.UnRegisterValueChange(DataPath.GOLD, OnGold);

    private void OnGold(object? _) => Recolour();
}

/// <summary>Gold or dollars for a watched video, then a cool-down; taps are ignored until it reads "GET".</summary>
public abstract class ItemShopVideo : ItemShopBase
{
    public const string Ready = "GET";

    public Text? timer;
    /// <summary>
    /// Set when the cool-down runs out and cleared by Restart; OnBuy relies on this, not on the
    /// button, which may be absent.
    /// </summary>
    public bool isGet;
    private Coroutine? coolDown;

    protected abstract DateTime LastCollect(DataAPIController api);

    protected abstract void Collect(DataAPIController api, ConfigShopRecord offer);

    public override void OnSetup()
    {
        base.OnSetup();
        // Also runs when no row was found: it then stops the old count and leaves isGet false.
        Restart();
    }

    public override void OnBuy()
    {
        // The row is held in a local, so the reward is for the offer tapped even if configShop
        // changes during the video.
        if (!isGet || configShop is not { } offer) return;
        HomeScreens.RewardedVideo(() =>
        {
            if (Api is not { } api) return;
            Collect(api, offer);
            // Comes after Collect because the new count is measured from LastCollect.
            Restart();
        });
    }

    private void Restart()
    {
        // Two counts running together would both write to the timer label.
        if (coolDown is not null) StopCoroutine(coolDown);
        coolDown = null;
        isGet = false;
        if (configShop is null || Api is null || !isActiveAndEnabled) return;
        coolDown = StartCoroutine(CoolDown());
    }

    private IEnumerator CoolDown()
    {
        var api = Api!;
        // Whole seconds left: with a video_time of 300 and 100.9 seconds elapsed, the fraction is
        // dropped and c is 200. Zero or less makes the offer ready on the first pass.
        long c = configShop!.video_time - (long)api.ElapsedSeconds(LastCollect(api));
        while (true)
        {
            if (c <= 0)
            {
                HomeScreens.SetText(timer, Ready);
                isGet = true;
                if (btnBuy.IsAlive()) btnBuy.interactable = true;
                coolDown = null;
                yield break;
            }
            if (btnBuy.IsAlive()) btnBuy.interactable = false;
            // Lowered before it is shown, so a count of 3 reads 2, 1, 0 for a second each and then
            // turns ready.
            c--;
            HomeScreens.SetText(timer, HomeScreens.TimeText((int)Math.Min(c, int.MaxValue)));
            yield return new WaitForSeconds(1f);
        }
    }

    protected override void OnDisable()
    {
        // Only Restart begins a new count, and it works from LastCollect, so time spent disabled
        // still counts.
        if (coolDown is not null) StopCoroutine(coolDown);
        coolDown = null;
    }
}

/// <summary>
/// LastCollect and Collect must refer to the same currency, or the cool-down would be measured from
/// the other offer's video.
/// </summary>
public sealed class ItemShopAds : ItemShopVideo
{
    protected override StoreType Kind => StoreType.Ads;

    protected override DateTime LastCollect(DataAPIController api) => api.GetTimeLastCollectGoldStoreADS();

    protected override void Collect(DataAPIController api, ConfigShopRecord offer) => api.OnCollectGoldStoreByAds(offer);
}

public sealed class ItemShopAdsDollar : ItemShopVideo
{
    protected override StoreType Kind => StoreType.AdsDollar;

    protected override DateTime LastCollect(DataAPIController api) => api.GetTimeLastCollectDollarStoreADS();

    protected override void Collect(DataAPIController api, ConfigShopRecord offer) => api.OnCollectDollarStoreByAds(offer);
}

/// <summary>
/// The 7-day gold pack: a buy panel while no pack runs; once taken, its progress in days, and the
/// daily-gold notice for information.
/// </summary>
public sealed class ItemShopProcess : ItemShopBase
{
    /// <summary>
    /// The day label in ShowPanel spells out its own 7, so change both together.
    /// </summary>
    public const int Days = 7;

    protected override StoreType Kind => StoreType.Process;

    public Text? description, dayLB;
    public GameObject? buyObject, progressObject;
    public Image? progress;
    public bool isnextDay;
    /// <summary>
    /// Filled by CheckGetDailyGold; above 0 a pack is running, otherwise the buy panel shows and
    /// OnBuy goes through.
    /// </summary>
    public int day;
    private bool listening;

    public override void OnSetup()
    {
        base.OnSetup();
        if (configShop is null || Api is not { } api) return;
        HomeScreens.SetText(description, configShop.description);
        isnextDay = api.CheckGetDailyGold(out day);
        ShowPanel();
        // Set-up can run again while the entry is enabled; the flag keeps it from registering the
        // handler twice.
        if (!listening)
        {
            listening = true;
            DataTrigger.RegisterValueChange(DataPath.COLLECT_GOLD_STORE_DAILY, OnDataChange);
        }
    }

    private void ShowPanel()
    {
        bool running = day > 0;
        if (btnBuy.IsAlive()) btnBuy.interactable = !running;
        HomeScreens.SetActive(buyObject, !running);
        HomeScreens.SetActive(progressObject, running);
        if (!running) return;
        // The cast avoids integer division: day 3 fills 3/7, about 0.43, where whole numbers would
        // give 0.
        if (progress.IsAlive()) progress.fillAmount = day / (float)Days;
        HomeScreens.SetText(dayLB, HomeScreens.Number(day) + "/7 DAY");
    }

    public void OnDataChange(object? _)
    {
        if (Api is not { } api) return;
        isnextDay = api.CheckGetDailyGold(out day);
        if (day <= 0) return;
        ShowPanel();
        DialogManager.instance?.ShowDialog(DialogIndex.GoldDailyNoticeDialog, new GoldDailyNoticeDialogparam { isConfirm = false, day = day });
    }

    public override void OnBuy()
    {
        if (Api is { } api && configShop is not null && day <= 0) api.OnBuyGoldDailyPack(configShop);
    }

    protected override void OnDisable()
    {
        // Registration happens in OnSetup, so an entry disabled before that has nothing to remove.
        // Clearing the flag lets the next set-up register again.
        if (!listening) return;
        listening = false;
        DataTrigger.UnRegisterValueChange(DataPath.COLLECT_GOLD_STORE_DAILY, OnDataChange);
    }
}
