/*
 * Closes or suspends a battle: the win, lose and pause dialogs, the way back to the base they
 * share, and the adapter through which the mission opens them. The win and lose dialogs copy loot
 * and prizes in Setup and freeze the game; their answer writes the result through
 * DataAPIController, raises ResultRecorded and ends in BattleExit.ToBase. The pause dialog leaves
 * by the same exit but writes no result. All three share Time.timeScale, which is global, so each
 * way out has to set it again before play or the base can run.
 */
using System.Collections;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.Ads;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.UI.Battle;

/// <summary>The way back to the base after a battle: load "Buffer", then show the home view.</summary>
public static class BattleExit
{
    /// <summary>Replaces the scene load (tests); called with the home view's parameter.</summary>
    public static Action<HomeViewParam?>? loadBase;

    /// <summary>Raised when a result has been written into the player data (win: stars and first clear).</summary>
    public static event Action<ConfigStageRecord, bool, int, bool>? ResultRecorded;

    /// <summary>
    /// An event can be invoked only inside the class that declares it, so the dialogs raise
    /// ResultRecorded through this method.
    /// </summary>
    internal static void RaiseRecorded(ConfigStageRecord stage, bool won, int star, bool isNew) => ResultRecorded?.Invoke(stage, won, star, isNew);

    public static void ToBase(HomeViewParam? param)
    {
        if (loadBase is not null)
        {
            loadBase(param);
            return;
        }
        // Without a loader the scene is loaded directly and param goes unused, because the view
        // switch below hangs on the loader's callback.
        var loader = LoadSceneManager.instance;
        if (loader is null)
        {
            SceneManager.LoadSceneAsync(GameConfig.BufferSceneName);
            return;
        }
        // The view manager is looked up when the callback runs, not when the load is requested,
        // and a missing one is skipped.
        loader.LoadScence(GameConfig.BufferSceneName, () => ViewManager.instance?.OnSwitchView(ViewIndex.HomeView, param), true);
    }
}

/// <summary>
/// The win dialog: stars, the first-clear reward, the loot and the wheel prizes; claiming records
/// the result and returns to the base, optionally after a video that doubles the cash.
/// </summary>
public sealed class WinDialog : BaseDialog
{
    /// <summary>
    /// Real seconds between showing the extra cash and claiming; waited in real time, so timeScale
    /// does not stretch it.
    /// </summary>
    public const float DoubleClaimDelay = 2f;

    public ConfigStageRecord? cf_Stage;
    public List<GameObject> stars = new();
    public GameObject? stageReward;
    public List<ResourceTypeItemUI> resourceMissionItems = new();
    public List<ResourceTypeItemUI> resourceDropItems = new();
    public List<ResourceTypeItemUI> resourceWheelItems = new();
    public List<ResourceObjectData> lsCollect = new();
    public List<ResourceObjectData> lsitemWheel = new();
    public int star = 3;
    public WinDialoggparam? dialogparam;
    public Action? audioSFX;
    public GameObject? doubledBadge;
    public Text? cashx2;
    public Button? btnClaim, btnClaim2X;
    public BattleStoryPanel? storyPanel;

    /// <summary>Whether this dialog has already recorded its result (a second press does nothing).</summary>
    public bool isClaimed { get; private set; }

    /// <summary>
    /// The running DoubleThenClaim, or null; the coroutine clears it itself just before it claims.
    /// </summary>
    private Coroutine? doubling;

    /// <summary>
    /// Three stars need nobody through; up to and including the threshold gives two, beyond it one.
    /// With a threshold of 3: 0 gives 3 stars, 3 gives 2, 4 gives 1. The result is never 0, since a
    /// win earns at least one.
    /// </summary>
    public static int StarsFor(int numberEnemyPass, int numberEnemy2Star) =>
        numberEnemyPass <= 0 ? 3 : numberEnemyPass > numberEnemy2Star ? 1 : 2;

    public override void Setup(DialogParam? param)
    {
        // The freeze comes only at the end of Setup, so an exception over a missing parameter or
        // stage leaves time running.
        Time.timeScale = 1f;
        audioSFX?.Invoke();
        doubledBadge?.SetActive(false);
        isClaimed = false;
        dialogparam = param as WinDialoggparam ?? throw new ArgumentException("the win dialog needs its parameter", nameof(param));
        cf_Stage = dialogparam.cf_Stage ?? throw new ArgumentException("the win dialog needs the stage", nameof(param));
        var api = DataAPIController.instance;
        // Without player data the threshold comes from a fresh ConfigDefault, so stars can still
        // be worked out.
        int twoStar = (api?.Tables.configDefault ?? new ConfigDefault()).numberEnemy2Star;
        star = StarsFor(dialogparam.numberEnemyPass, twoStar);
        for (int i = 0; i < stars.Count; i++) stars[i].SetActive(i < star);

        // Decides only what is displayed; the flag passed to the home view comes from
        // OnCompleteStage. Without player data the stage counts as a first clear here.
        bool firstClear = api?.GetStageData(cf_Stage) is null;
        stageReward?.SetActive(firstClear);
        if (firstClear) ResourceTypeItemUI.Fill(resourceMissionItems, cf_Stage.Reward_list);
        // ToList makes a separate list, so the dollars a doubled claim adds to it do not enter the
        // mission's dictionary.
        lsCollect = dialogparam.itemcollects.Values.ToList();
        ResourceTypeItemUI.Fill(resourceDropItems, lsCollect);
        lsitemWheel = dialogparam.itemWheels.Values.ToList();
        ResourceTypeItemUI.Fill(resourceWheelItems, lsitemWheel);
        storyPanel?.Show(dialogparam.story);
        Time.timeScale = 0f;
    }

    public void OnClaim()
    {
        Time.timeScale = 1f;
        Claim();
    }

    /// <summary>
    /// The common end of the plain and the doubled claim. The flag is set before anything else
    /// happens, so the result is written once per Setup, whichever path arrives first.
    /// </summary>
    private void Claim()
    {
        if (isClaimed || cf_Stage is null) return;
        isClaimed = true;
        Close();
        bool isNew = false;
        // A test mission skips the recording and the event but still returns to the base, with
        // isNew false.
        if (!GameConfig.istestMission && DataAPIController.instance is { } api)
        {
            isNew = api.OnCompleteStage(cf_Stage, star, lsCollect, lsitemWheel, 1);
            BattleExit.RaiseRecorded(cf_Stage, true, star, isNew);
        }
        BattleExit.ToBase(new HomeViewParam { isNew = isNew });
    }

    public void OnClaim2X()
    {
        Time.timeScale = 1f;
        if (isClaimed) return;
        var ads = AdsManager.instance;
        if (ads is null)
        {
            Debug.Log("WinDialog: no ads manager, no doubled claim");
            return;
        }
        // The answer arrives later, so isClaimed is checked again: a plain claim may have gone
        // through while the video was up.
        ads.ShowRewardedVideo(ok =>
        {
            if (!ok || isClaimed) return;
            doubledBadge?.SetActive(true);
            if (doubling is not null) StopCoroutine(doubling);
            doubling = StartCoroutine(DoubleThenClaim());
        });
    }

    /// <summary>The extra cash of a doubled claim: the stage reward's dollars plus the dollars collected.</summary>
    public static int DoubledDollars(ConfigStageRecord stage, IEnumerable<ResourceObjectData> collected)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(collected);
        // Sums the DOLLAR entries and ignores other types. A stage reward of 200 with 30 and 20
        // collected gives 250; the caller passes only the loot, so wheel prizes are not counted.
        int Dollars(IEnumerable<ResourceObjectData> list) => list.Where(r => r.type == (int)ResourceType.DOLLAR).Sum(r => r.number);
        return Dollars(stage.Reward_list) + Dollars(collected);
    }

    private IEnumerator DoubleThenClaim()
    {
        // The sum must be taken before the new entry is added, or the bonus would count itself.
        int n = DoubledDollars(cf_Stage!, lsCollect);
        lsCollect.Add(new ResourceObjectData(ResourceType.DOLLAR, "DOLLAR", n));
        if (cashx2 is not null) cashx2.text = "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The bonus is already in lsCollect, so a plain claim pressed during this wait includes
        // it, and isClaimed stops a second record.
        yield return new WaitForSecondsRealtime(DoubleClaimDelay);
        doubling = null;
        Claim();
    }

    /// <summary>
    /// The back key counts as a plain claim, so leaving this way still records the win.
    /// </summary>
    public override void OnBackAndroid() => OnClaim();
}

/// <summary>The lose dialog: the loot and prizes are kept; quitting returns to the base.</summary>
public sealed class LoseDialog : BaseDialog
{
    public List<ResourceTypeItemUI> resourceDropItems = new();
    public List<ResourceTypeItemUI> resourceWheelItems = new();
    public List<ResourceObjectData> lsCollect = new();
    public List<ResourceObjectData> lsitemWheel = new();
    public LoseDialogParam? dialogparam;
    public Action? audioSFX;
    public Button? btnQuit;
    public BattleStoryPanel? storyPanel;

    /// <summary>
    /// Set by the first OnQuit that has a stage; later presses then do nothing until Setup clears
    /// it.
    /// </summary>
    public bool isQuit { get; private set; }

    public override void Setup(DialogParam? param)
    {
        Time.timeScale = 1f;
        audioSFX?.Invoke();
        isQuit = false;
        dialogparam = param as LoseDialogParam ?? throw new ArgumentException("the lose dialog needs its parameter", nameof(param));
        lsCollect = dialogparam.itemcollects.Values.ToList();
        ResourceTypeItemUI.Fill(resourceDropItems, lsCollect);
        lsitemWheel = dialogparam.itemWheels.Values.ToList();
        ResourceTypeItemUI.Fill(resourceWheelItems, lsitemWheel);
        storyPanel?.Show(dialogparam.story);
        Time.timeScale = 0f;
    }

    /// <summary>
    /// Records the loss, then leaves. The guard runs first, so a repeated press touches neither the
    /// player data nor the time scale.
    /// </summary>
    public void OnQuit()
    {
        if (isQuit || dialogparam?.cf_Stage is not { } stage) return;
        isQuit = true;
        if (DataAPIController.instance is { } api)
        {
            // Prizes go before loot here, the other way round from OnCompleteStage; both lists
            // have the same type, so the compiler would not notice a swap.
            api.OnCompleteStageFail(stage, lsitemWheel, lsCollect);
            BattleExit.RaiseRecorded(stage, false, 0, false);
        }
        Time.timeScale = 1f;
        Close();
        BattleExit.ToBase(null);
    }

    public override void OnBackAndroid() => OnQuit();
}

/// <summary>
/// The pause dialog: stops the game, switches sound, resumes at the speed it paused, or abandons
/// the battle once the player confirms. The back key resumes.
/// </summary>
public sealed class PauseDialog : BaseDialog
{
    public Button? sfx_On, sfx_Off;
    /// <summary>
    /// The speed OnResume restores, taken from the parameter, or 1 when none is given. A battle
    /// paused at 2 resumes at 2.
    /// </summary>
    public float timeScale = 1f;
    public Button? btnResume, btnQuit;
    /// <summary>The question shown over the dialog before a battle is abandoned, and its two answers.</summary>
    public GameObject? confirmQuit;
    public Button? btnKeepFighting, btnConfirmQuit;

    /// <summary>
    /// True only while the question object exists and is switched on; the back key depends on it.
    /// </summary>
    public bool isAskingToQuit => confirmQuit.IsAlive() && confirmQuit.activeSelf;

    public override void Setup(DialogParam? param)
    {
        base.Setup(param);
        confirmQuit?.SetActive(false);
        timeScale = (param as PauseDialogParam)?.timescale ?? 1f;
        RefreshSound(UISoundHook.GetMute());
    }

    /// <summary>
    /// Takes the state as an argument, so Setup can pass the stored setting and OnSFX the one just
    /// chosen. Either button may be absent.
    /// </summary>
    private void RefreshSound(bool muted)
    {
        // Only the button that does something is shown, as in the settings dialog.
        if (sfx_On is not null)
        {
            sfx_On.interactable = !muted;
            sfx_On.gameObject.SetActive(!muted);
        }
        if (sfx_Off is not null)
        {
            sfx_Off.interactable = muted;
            sfx_Off.gameObject.SetActive(muted);
        }
    }

    /// <summary>
    /// The freeze happens on showing, not in Setup, which only notes the speed to return to.
    /// </summary>
    public override void OnShow()
    {
        Time.timeScale = 0f;
        base.OnShow();
    }

    public void OnSFX(bool isMute)
    {
        UISoundHook.SetMute(isMute);
        RefreshSound(isMute);
    }

    public void OnResume()
    {
        Time.timeScale = timeScale;
        Close();
    }

    /// <summary>The abandon button: asks first, since nothing of the battle is kept.</summary>
    public void OnAskQuit()
    {
        // With no question object to show, the battle is abandoned at once.
        if (confirmQuit.IsAlive()) confirmQuit.SetActive(true);
        else OnQuit();
    }

    public void OnKeepFighting() => confirmQuit?.SetActive(false);

    /// <summary>
    /// Goes to the base at normal speed, not the paused one, and without touching the player data
    /// or raising ResultRecorded.
    /// </summary>
    public void OnQuit()
    {
        Time.timeScale = 1f;
        Close();
        BattleExit.ToBase(null);
    }

    /// <summary>
    /// Backs out one step at a time: an open question is closed first and the game stays paused;
    /// the next press resumes.
    /// </summary>
    public override void OnBackAndroid()
    {
        if (isAskingToQuit) OnKeepFighting();
        else OnResume();
    }
}

/// <summary>The mission's dialogs through the dialog manager.</summary>
public sealed class MissionDialogScreens : IMissionScreens
{
    /// <summary>
    /// Hands over the mission's own dictionaries, which the dialog copies into lists in Setup. The
    /// story is null when no mission is present, and the story panel then hides itself.
    /// </summary>
    public void ShowWin(int numberEnemyPass, ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
        Dictionary<string, ResourceObjectData> itemcollects) =>
        Show(DialogIndex.WinDialog, new WinDialoggparam
        {
            numberEnemyPass = numberEnemyPass, cf_Stage = cf_Stage, itemWheels = itemWheels, itemcollects = itemcollects, story = MissionControl.instance?.story,
        });

    public void ShowLose(ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
        Dictionary<string, ResourceObjectData> itemcollects) =>
        Show(DialogIndex.LoseDialog, new LoseDialogParam { cf_Stage = cf_Stage, itemWheels = itemWheels, itemcollects = itemcollects, story = MissionControl.instance?.story });

    public void ShowSupportItems(List<string> idDropItems) =>
        Show(DialogIndex.GetItemSupportDialog, new GetItemSupportDialogParam { idDropItems = idDropItems });

    /// <summary>
    /// A missing manager or a refused dialog is only logged, so the mission gets no exception and
    /// no return value to react to.
    /// </summary>
    private static void Show(DialogIndex index, DialogParam param)
    {
        var m = DialogManager.instance;
        if (m is null || !m.ShowDialog(index, param)) Debug.Log("MissionControl: could not open " + index);
    }
}
