/*
 * Drives the home screen: balances, energy with its recovery timer, the next stage with its star
 * lock, notice marks and the buttons to other screens. Each Setup saves to the server, reads
 * energy anew and refreshes notices and chapter, while the first one also subscribes to balance
 * changes and checks for the comeback gift. Energy runs in a loop: Countdown adds a point when it
 * ends, the change reaches OnEnergyValueChange, and that starts the next countdown until maxEnergy
 * is reached. SetupChapter must have run before OnPlay, which decides by the isFinal and
 * isLockStar flags it sets.
 */
using System.Collections;
using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Home;

/// <summary>
/// The main screen at the base: gold, dollar, energy with its countdown, the next stage and the
/// map's star lock, notice marks, and the doors to every management screen.
/// </summary>
public sealed class HomeView : BaseView
{
    /// <summary>
    /// The limit is inclusive: 3599 seconds away bring no gift, 3600 do.
    /// </summary>
    public const int ComebackSeconds = 3600;

    public Text? dollarLB, goldLB, stageLB, locationLB, starNeedLB, energyLB, energyTimeLB;
    public GameObject? chapterRewward, lockFightObject, energyTimeObject;
    public GameObject? notice_Box, notice_Achie, notice_Item, notice_Army, notice_Store, notice_Factory;
    public Button? btnPlay;

    /// <summary>
    /// False until the first Setup has finished its one-time work, and true from then on.
    /// </summary>
    public bool isFirst;
    /// <summary>
    /// Filled by GetEnergy in Setup. The label, and the choice between running and stopping the
    /// countdown, both depend on it.
    /// </summary>
    public int maxEnergy;
    public Dictionary<string, bool> dicArmyNotice = new();
    public Dictionary<string, bool> dicItemNotice = new();
    public HomeViewParam? viewParam;
    public bool isFinal;
    /// <summary>
    /// Set by SetupChapter when the player has fewer stars than the chapter asks for; OnPlay then
    /// opens the location dialog instead of a fight.
    /// </summary>
    public bool isLockStar;

    /// <summary>How many times the view pushed the record (one per set-up).</summary>
    public int pushes { get; private set; }

    /// <summary>
    /// One wait object serves each pass of the countdown, so no new one is allocated every second.
    /// </summary>
    private readonly WaitForSeconds wait = new(1f);
    private Coroutine? countdown;
    /// <summary>
    /// The manager this view is subscribed to, remembered so the handler can be taken off it when
    /// the instance changes.
    /// </summary>
    private ProgressCheckManager? noticeSource;

    private static DataAPIController Api =>
        DataAPIController.instance ?? throw new InvalidOperationException("the home view needs the player data");

    private static DialogManager? Dialogs => DialogManager.instance;

    public override void Setup(ViewParam? param)
    {
        var api = Api;
        viewParam = param as HomeViewParam;
        // The unlock check runs only for a parameter marked isNew, and the dialog appears only
        // when the check returns a unit.
        if (viewParam is { isNew: true } && api.CheckNewUnitUnlock() is { } unit)
            Dialogs?.ShowDialog(DialogIndex.DialogShowUnlockItem, new DialogShowUnlockItemParam { cf = unit });
        api.SaveDataToServer();
        pushes++;
        SoundManager.instance?.HomveViewSFX();
        // The handlers are registered once for the life of the view, since a second registration
        // would run them twice per change. Gold and dollar are read here a single time; afterwards
        // their handlers keep the labels current.
        if (!isFirst)
        {
            DataTrigger.RegisterValueChange(DataPath.NOTIFIES, static _ => { });
            DataTrigger.RegisterValueChange(DataPath.NUM_ENERGY, v => OnEnergyValueChange(Convert.ToInt32(v, CultureInfo.InvariantCulture)));
            DataTrigger.RegisterValueChange(DataPath.GOLD, v => SetNumber(goldLB, Convert.ToInt32(v, CultureInfo.InvariantCulture)));
            DataTrigger.RegisterValueChange(DataPath.DOLLAR, v => SetNumber(dollarLB, Convert.ToInt32(v, CultureInfo.InvariantCulture)));
            SetNumber(goldLB, api.GetGold());
            SetNumber(dollarLB, api.GetDollar());
            CheckComeback(api);
            isFirst = true;
        }

        // This call also fills maxEnergy, so it has to come before SetEnergyLabel, which prints it
        // as the second number.
        int e = api.GetEnergy(out int timeCount, out maxEnergy);
        SetEnergyLabel(e);
        // The timer is hidden first and comes back only through Countdown, which runs when energy
        // is below the maximum. The seconds already gone are passed on so that reopening the
        // screen does not restart the wait.
        energyTimeObject?.SetActive(false);
        if (e < maxEnergy) RestartCountdown(timeCount);

        if (api.CheckGetDailyGold(out int day))
            Dialogs?.ShowDialog(DialogIndex.GoldDailyNoticeDialog, new GoldDailyNoticeDialogparam { isConfirm = true, day = day });

        RefreshNotices();
        SetupChapter();
    }

    /// <summary>The marks on the management buttons.</summary>
    public void RefreshNotices()
    {
        var progress = ProgressCheckManager.instance;
        // Subscribes only when the manager instance differs from the last one. Repeated refreshes
        // therefore leave a single handler, and a replaced manager loses its own.
        if (!ReferenceEquals(progress, noticeSource))
        {
            if (noticeSource is not null) noticeSource.OnHomeNoticesChanged -= OnNoticesChanged;
            noticeSource = progress;
            if (progress is not null) progress.OnHomeNoticesChanged += OnNoticesChanged;
        }
        // Without a manager nothing can be checked, so the marks are switched off rather than left
        // at their old state.
        if (progress is null)
        {
            foreach (var m in (GameObject?[])[notice_Factory, notice_Box, notice_Achie, notice_Store, notice_Army, notice_Item]) m?.SetActive(false);
            return;
        }
        // Through the null-conditional call, a check runs only if its mark object exists. The army
        // and item checks run regardless, because their dictionaries are kept in fields as well.
        notice_Factory?.SetActive(progress.CheckFactory(notice_Factory));
        notice_Box?.SetActive(progress.CheckBox());
        notice_Achie?.SetActive(progress.CheckAchievement());
        notice_Store?.SetActive(progress.CheckStore());
        dicArmyNotice = progress.CheckArmyNotice();
        notice_Army?.SetActive(dicArmyNotice.Count > 0);
        dicItemNotice = progress.CheckItemNotice();
        notice_Item?.SetActive(dicItemNotice.Count > 0);
    }

    // The once-per-second pass finished something while the view is up.
    private void OnNoticesChanged(HomeNotices n)
    {
        // A hidden view skips the update; its next Setup reads the notices afresh.
        if (!isActiveAndEnabled) return;
        notice_Factory?.SetActive(n.factory);
        notice_Box?.SetActive(n.box);
        notice_Achie?.SetActive(n.achievement);
        notice_Store?.SetActive(n.store);
        dicArmyNotice = n.army;
        // Here unseen entries light the mark too, so an empty army dictionary with one unseen unit
        // still shows it.
        notice_Army?.SetActive(n.army.Count > 0 || n.unseenArmy > 0);
        dicItemNotice = n.items;
        notice_Item?.SetActive(n.items.Count > 0 || n.unseenItems > 0);
    }

    public void SetupChapter()
    {
        var api = Api;
        isFinal = api.CheckFinalStage();
        var s = api.GetCurrentStage();
        // The final stage takes precedence over the number, and a missing current stage reads
        // "STAGE ?".
        if (stageLB is not null)
            stageLB.text = isFinal ? "COMMING SOON" : "STAGE " + (s is null ? "?" : Utilities.ConvertStateIDtoInt(s.stage_id).ToString(CultureInfo.InvariantCulture));
        int t = api.GetTotalStar(out _);
        var c = s is null ? null : api.Tables.configChapter?.GetRecordByKey(s.chapter_id);
        // With no stage or no chapter record there is no star requirement to compare with, so the
        // lock is lifted and only the reward mark is updated.
        if (c is null)
        {
            isLockStar = false;
            lockFightObject?.SetActive(false);
            chapterRewward?.SetActive(api.CheckHasChapterReward());
            return;
        }
        if (locationLB is not null) locationLB.text = "MAP  <color=#00ff00ff>" + c.id.ToString(CultureInfo.InvariantCulture) + "</color>";
        // Having exactly the required stars opens the map: 14 of 15 is locked, 15 of 15 is not.
        isLockStar = t < c.unlock_stars;
        if (starNeedLB is not null) starNeedLB.text = t.ToString(CultureInfo.InvariantCulture) + "/" + c.unlock_stars.ToString(CultureInfo.InvariantCulture);
        lockFightObject?.SetActive(isLockStar);
        chapterRewward?.SetActive(api.CheckHasChapterReward());
    }

    /// <summary>The comeback gift after an hour or more away, once the tutorial is behind the player.</summary>
    private void CheckComeback(DataAPIController api)
    {
        // The gift needs a finished tutorial and a stored leaving time; a save without that time
        // has nothing to measure from.
        if (BootLoaderControl.instance is not { isDoneTut: true }) return;
        if (!SaveFiles.HasKey(DataPath.LOCAL_OFF_TIME)) return;
        var off = SaveFiles.GetDateTime(DataPath.LOCAL_OFF_TIME);
        if (DataAPIController.ElapsedSeconds(off, api.Now) >= ComebackSeconds) Dialogs?.ShowDialog(DialogIndex.ComebackDialog);
    }

    // ------------------------------------------------------------ energy

    public void OnEnergyValueChange(int value)
    {
        // The subscription outlives the view being shown, so changes that arrive while it is
        // inactive are dropped here and Setup catches up later.
        if (!isActiveAndEnabled) return;
        SetEnergyLabel(value);
        // Below the maximum a full interval begins, with zero seconds already run. At or above it
        // the timer is stopped and hidden.
        if (value < maxEnergy) RestartCountdown(0);
        else
        {
            StopCountdown();
            energyTimeObject?.SetActive(false);
        }
    }

    private void SetEnergyLabel(int e)
    {
        if (energyLB is not null) energyLB.text = e.ToString(CultureInfo.InvariantCulture) + "/" + maxEnergy.ToString(CultureInfo.InvariantCulture);
    }

    private void RestartCountdown(int alreadyRun)
    {
        // The old coroutine is stopped before the new one starts, so two of them never count at
        // once and add points twice.
        StopCountdown();
        if (!isActiveAndEnabled) return;
        countdown = StartCoroutine(Countdown(alreadyRun));
    }

    private void StopCountdown()
    {
        if (countdown is not null) StopCoroutine(countdown);
        countdown = null;
    }

    private IEnumerator Countdown(int alreadyRun)
    {
        energyTimeObject?.SetActive(true);
        // With a recovery time of 300 seconds and 120 already run, the display starts at 180. If
        // more has passed than one interval, it shows zero and the point is added on the first
        // pass.
        int remaining = Api.configDefault.timeRecoverEnergy - alreadyRun;
        while (true)
        {
            if (energyTimeLB is not null) energyTimeLB.text = Utilities.ToTimeSpanFormatDateString(Math.Max(0, remaining));
            if (remaining <= 0)
            {
                // The handle is cleared first because adding the point can lead back into
                // RestartCountdown, which would otherwise stop this coroutine while it is still
                // running.
                countdown = null;
                // Adding the point announces the energy, which starts the next countdown.
                Api.AddAEnergyByTime();
                yield break;
            }
            yield return wait;
            remaining--;
        }
    }

    protected override void OnDisable()
    {
        // Only the handle is dropped, so a later StopCountdown does not act on a countdown from
        // before the view was disabled.
        countdown = null;
        base.OnDisable();
    }

    private static void SetNumber(Text? label, int value)
    {
        if (label is not null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------ buttons

    public void OnSetting() => Open(DialogIndex.SettingDialog);
    public void OnFight() => Open(DialogIndex.LocationDialog);
    public void OnStore() => Open(DialogIndex.StoreDialog);
    public void OnItem() => Open(DialogIndex.ItemDialog);
    public void OnTactical() => Open(DialogIndex.FormationDialog);
    public void OnArchivement() => Open(DialogIndex.ArchivementDialog);
    public void OnDailyQuest() => Open(DialogIndex.DailyQuestDialog);
    // The houses have screens of their own now; without them the buttons lead to the store.
    public void OnMainHouse() => Open(Registered(DialogIndex.MainHouseDialog) ? DialogIndex.MainHouseDialog : DialogIndex.StoreDialog);
    public void OnHouse() => Open(Registered(DialogIndex.HouseDialog) ? DialogIndex.HouseDialog : DialogIndex.StoreDialog);

    /// <summary>
    /// Comparing with true turns a missing dialog manager into false, which sends the house buttons
    /// to the store.
    /// </summary>
    private static bool Registered(DialogIndex index) => Dialogs?.IsRegistered(index) == true;
    public void OnFactory() => Open(DialogIndex.FactoryDialog);
    public void OnArmCap() => Open(DialogIndex.ArmyDialog);
    public void OnChest() => Open(DialogIndex.ChestDialog);

    /// <summary>Shows a full-screen dialog and leaves the view for it; a screen not there yet says so and the view stays.</summary>
    public bool Open(DialogIndex index, DialogParam? param = null) => ScreenDoor.Open(index, param);

    public void OnPlay()
    {
        // The final stage has no fight to start, so the button does nothing. Otherwise the star
        // lock is tested before the current stage is fetched.
        if (isFinal) return;
        if (isLockStar)
        {
            Open(DialogIndex.LocationDialog);
            return;
        }
        if (Api.GetCurrentStage() is { } stage) FightDoor.Fight(stage, null, leaveView: true);
    }
}
