/*
 * Runs the chest screen, from the press that opens a chest to the moment its rewards are put away.
 * ChestDialog.Setup wires the entries on its first call, then raises OnSetupEvent so that each one
 * refreshes itself. A press on an entry asks DataAPIController to open the chest and hands the
 * resulting list to ShowReward, which fades the dialog's frame and opens the Chest3DControl in the
 * base scene. OnClaimed brings the frame back and hides that chest, and disabling the dialog hides
 * it too. Gold changes arrive through DataTrigger and recolour the prices.
 */
using System.Collections;
using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.Ads;
using Gravemarch.Game.Services.Analytics;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.UI.Home;

/// <summary>The chest screen: a crate for gold or a video, and a legendary cache for gold or free once a day.</summary>
public sealed class ChestDialog : BaseDialog
{
    public const int Slots = 5;
    public const float CellSize = 200f;

    public int gold, dollar;
    /// <summary>
    /// True once the first Setup has done its one-time wiring, not while it is the first time.
    /// </summary>
    public bool isFirst;
    public List<ChestDialogItem> chestDialogItems = new();
    public event Action? OnSetupEvent;
    public Text? goldLB, dollarLB;
    public GameObject? controlGroup;
    /// <summary>
    /// The dialog's panel and backdrop, faded out while the rewards show over the base scene's chest
    /// (faded, not deactivated: the free chest's countdown runs on the panel).
    /// </summary>
    public CanvasGroup[] frame = [];
    public RewardReveal reveal = new();

    /// <summary>The rewards of the last opening.</summary>
    public List<ResourceObjectData> lastRewards = new();

    private static DataAPIController Api => DataAPIController.instance ?? throw new InvalidOperationException("the chest screen needs the player data");

    public override void Setup(DialogParam? param)
    {
        // Done once only: a second pass would subscribe every entry's OnSetup again and register
        // the gold and dollar callbacks twice.
        if (!isFirst)
        {
            isFirst = true;
            foreach (var e in chestDialogItems)
            {
                e.chestDialog = this;
                OnSetupEvent += e.OnSetup;
            }
            gold = Api.GetGold();
            dollar = Api.GetDollar();
            SetLabel(goldLB, gold);
            SetLabel(dollarLB, dollar);
            // The legendary price is read from the config later, in OnSetup, which then colours
            // its label again against the final figure.
            foreach (var e in chestDialogItems) e.UpdateGold(gold);
            DataTrigger.RegisterValueChange(DataPath.GOLD, v =>
            {
                // The trigger passes the value as an object, so it is converted rather than cast;
                // a null would become 0.
                gold = Convert.ToInt32(v, CultureInfo.InvariantCulture);
                SetLabel(goldLB, gold);
                foreach (var e in chestDialogItems) e.UpdateGold(gold);
            });
            DataTrigger.RegisterValueChange(DataPath.DOLLAR, v =>
            {
                dollar = Convert.ToInt32(v, CultureInfo.InvariantCulture);
                SetLabel(dollarLB, dollar);
            });
        }
        // OnDisable leaves the frame faded if the screen closed with rewards up, so each Setup
        // starts from a hidden reveal and a visible frame.
        reveal.Hide();
        ShowFrame(true);
        controlGroup?.SetActive(true);
        OnSetupEvent?.Invoke();
    }

    private static void SetLabel(Text? t, int v)
    {
        if (t is not null) t.text = v.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowReward(List<ResourceObjectData> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        lastRewards = rewards;
        reveal.Show(rewards, CellSize);
        ShowFrame(false);
        // The base scene's chest opens under the rewards as they grow in.
        if (Chest3DControl.instance is { } chest)
        {
            // OnShow must come first: it resets the animator's triggers and would wipe out the
            // Open trigger that OpenChest sets.
            chest.OnShow();
            chest.OpenChest();
        }
    }

    public void OnClaimed()
    {
        reveal.Hide();
        ShowFrame(true);
        controlGroup?.SetActive(true);
        PutChestAway();
    }

    private void ShowFrame(bool show)
    {
        foreach (var f in frame)
        {
            f.alpha = show ? 1f : 0f;
            // Follows the alpha, so the invisible panel does not catch presses while the rewards
            // are up.
            f.blocksRaycasts = show;
        }
    }

    private static void PutChestAway()
    {
        // Makes a repeat call harmless: after OnClaimed has hidden the chest, the later OnDisable
        // stops here and does not run OnHide again.
        if (Chest3DControl.instance is not { isShown: true } chest) return;
        chest.CloseChest();
        chest.OnHide();
    }

    protected override void OnDisable()
    {
        // Closed with the rewards still up (back key): the chest goes with the screen.
        PutChestAway();
        base.OnDisable();
    }

    public void OnClose()
    {
        Close();
        ViewManager.instance?.OnSwitchView(ViewIndex.HomeView);
    }

    public override void OnBackAndroid() => OnClose();

    /// <summary>Too little gold: the store, where gold is sold.</summary>
    internal void GoToStore()
    {
        Close();
        ScreenDoor.Open(DialogIndex.StoreDialog);
    }
}

/// <summary>One chest on offer.</summary>
public abstract class ChestDialogItem : Behaviour
{
    public string chestID = "";
    public int numberGold;
    /// <summary>Rolls per opening; the reward panel holds five.</summary>
    public int number = 1;
    /// <summary>
    /// Given by the dialog's first Setup; it is the entry's way to the reward panel and the store.
    /// </summary>
    public ChestDialog? chestDialog;
    public List<ResourceObjectData>? totalReward;
    public Text? priceLB;
    public Button? btnGold;

    public abstract void OnSetup();

    /// <summary>
    /// Recolours the price for the given gold; called on set-up and again on each gold change.
    /// </summary>
    public abstract void UpdateGold(int gold);

    protected static DataAPIController Api => DataAPIController.instance ?? throw new InvalidOperationException("the chest screen needs the player data");

    protected void Colour(bool affordable)
    {
        if (priceLB is not null) priceLB.color = affordable ? Color.white : new Color(1f, 0f, 0f, 1f);
    }

    public void OnOpenGold()
    {
        totalReward = Api.OpenChestGold(numberGold, chestID, number);
        // A null list is taken to mean the purchase was refused, and leads to the store instead of
        // the rewards.
        if (totalReward is null)
        {
            chestDialog?.GoToStore();
            return;
        }
        chestDialog?.ShowReward(totalReward);
    }
}

/// <summary>The legendary cache: bought with gold, or free once per calendar day of the server clock.</summary>
public sealed class ChestItemLegendary : ChestDialogItem
{
    /// <summary>
    /// Whether the free opening is on offer: set from the player data by RestartCountdown, or by
    /// Countdown when it runs out.
    /// </summary>
    public bool isGet;
    public Button? btnClock;
    public Image? clockProcess;
    public Text? clockLB;

    private Coroutine? countdown;

    public override void OnSetup()
    {
        var d = Api.Tables.configDefault;
        // Set before UpdateGold below, which compares against it; 30 applies when there is no
        // default config.
        numberGold = d?.buylegendaryChest ?? 30;
        if (priceLB is not null) priceLB.text = numberGold.ToString(CultureInfo.InvariantCulture);
        UpdateGold(Api.GetGold());
        RestartCountdown();
    }

    public override void UpdateGold(int gold) => Colour(gold >= numberGold);

    public void OpendClock()
    {
        if (!isGet) return;
        totalReward = null;
        totalReward = Api.OpenChestLegendary(chestID, number);
        if (totalReward is not null) chestDialog?.ShowReward(totalReward);
        // Runs even when nothing was given, so the button and clock go back to what the player
        // data says.
        RestartCountdown();
    }

    private void RestartCountdown()
    {
        // Two countdowns at once would both write to the same clock label.
        if (countdown is not null) StopCoroutine(countdown);
        countdown = null;
        isGet = Api.CheckGetLegendary(out var now);
        if (btnClock is not null) btnClock.interactable = isGet;
        if (isGet)
        {
            SetClock("GET", 1f);
            return;
        }
        int c = SecondsToMidnight(now);
        // At 18:00:00, 64800 seconds have passed, so c is 21600 and the fill is 1 - 0.25 = 0.75.
        // The part second is cut off, which keeps c between 1 and 86400.
        SetClock(Core.Utilities.ToTimeSpanFormatDateString(c), 1f - c / 86400f);
        if (isActiveAndEnabled) countdown = StartCoroutine(Countdown(c));
    }

    /// <summary>Seconds from <paramref name="now"/> to the next midnight.</summary>
    public static int SecondsToMidnight(DateTime now) => 86400 - (int)now.TimeOfDay.TotalSeconds;

    private IEnumerator Countdown(int c)
    {
        var second = new WaitForSecondsRealtime(1f);
        while (true)
        {
            // Waits before the first step because RestartCountdown has already drawn the starting
            // value. From c = 1, the first tick shows zero and the second shows "GET".
            yield return second;
            if (c <= 0)
            {
                // Switched on here without asking the player data; OpendClock still depends on
                // OpenChestLegendary returning a list.
                isGet = true;
                SetClock("GET", 1f);
                if (btnClock is not null) btnClock.interactable = true;
                countdown = null;
                yield break;
            }
            c--;
            SetClock(Core.Utilities.ToTimeSpanFormatDateString(c), 1f - c / 86400f);
        }
    }

    private void SetClock(string text, float fill)
    {
        if (clockLB is not null) clockLB.text = text;
        if (clockProcess is not null) clockProcess.fillAmount = fill;
    }

    protected override void OnDisable()
    {
        countdown = null;
        base.OnDisable();
    }
}

/// <summary>The supply crate: bought with gold, or for a video.</summary>
public sealed class ChestItemNormal : ChestDialogItem
{
    public const string WATCH_VIDEO_FREE_CHEST = WatchVideoFreeChestCounter.Key;

    /// <summary>The price colour's threshold is this entry's own, whatever its price.</summary>
    public const int ColourThreshold = 10;

    public Button? btnAds;

    /// <summary>
    /// Only the colour is refreshed: unlike the legendary entry, the price and its label text stay
    /// as they were set.
    /// </summary>
    public override void OnSetup() => UpdateGold(Api.GetGold());

    public override void UpdateGold(int gold) => Colour(gold >= ColourThreshold);

    public void OpendAds()
    {
        if (AdsManager.instance is not { } ads) return;
        ads.ShowRewardedVideo(ok =>
        {
            if (!ok) return;
            // Counted as soon as the video is reported watched, before the chest is opened; a
            // video that was not completed returns above and counts for nothing.
            WatchVideoFreeChestCounter.OnVideoWatched(Api.analytics);
            totalReward = Api.OpenChestAds(chestID, number);
            chestDialog?.ShowReward(totalReward);
        });
    }
}
