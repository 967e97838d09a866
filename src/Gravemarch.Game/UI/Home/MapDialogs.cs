/*
 * Draws the map's chapter list, opens a chapter's reward chest and starts a fight from a stage.
 * LocationDialog.Setup reads the stars and current stage from DataAPIController.instance and hands
 * them to one LocationDialogItem per chapter, which fills its own stage rows. Setup has to run
 * before ShowDone, which scrolls by the current stage Setup stored. A press on a stage goes to
 * FightDoor.Fight, which leaves the chosen stage in GameConfig.configStage. FightDoor and
 * StageMarks hold rules shared with the mini-map, so a change there shows in both places.
 */
using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Battle;

namespace Gravemarch.Game.UI.Home;

/// <summary>Which stages the map lets the player start, and how a fight is started from it.</summary>
public static class FightDoor
{
    /// <summary>The chapter "CHAPTER_021" lists its stages without this one.</summary>
    public const string LastChapter = "CHAPTER_021";

    /// <summary>At or before the current stage: the next stage itself can be played.</summary>
    public static bool IsPlayable(ConfigStageRecord stage, ConfigStageRecord? current)
    {
        ArgumentNullException.ThrowIfNull(stage);
        // Only the order of the stage ids decides, not the player's results, so stages already
        // passed stay open for another fight. With no current stage nothing is playable.
        return current is not null && ConfigText.Compare(stage.stage_id, current.stage_id) <= 0;
    }

    /// <summary>
    /// Readies <paramref name="stage"/>: the battle-ready screen when there is energy (with
    /// <paramref name="param"/>), otherwise the energy offer that returns home.
    /// </summary>
    public static void Fight(ConfigStageRecord stage, DialogParam? param, bool leaveView)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var api = DataAPIController.instance ?? throw new InvalidOperationException("a fight needs the player data");
        var dialogs = DialogManager.instance;
        // Energy is tested before the stage is recorded, so a refused fight leaves
        // GameConfig.configStage as it was.
        if (!api.CheckBeforeEnergyFight())
        {
            ScreenDoor.Open(DialogIndex.DialogCheckEnergy, new DialogCheckEnergyParam { isShowHomeview = true });
            return;
        }
        // The callers put no stage in the dialog parameter, which may even be null, so the choice
        // has to be recorded here before the ready dialog is shown.
        GameConfig.configStage = stage;
        if (dialogs is not null && dialogs.ShowDialog(DialogIndex.BattleReadyDialog, param, null))
        {
            // The view is emptied only after ShowDialog has returned true; done earlier, a refused
            // dialog would leave the player on an empty view.
            if (leaveView) ViewManager.instance?.OnSwitchView(ViewIndex.EmptyView);
            return;
        }
        // Until the battle-ready screen exists, a fight is paid here and starts at once.
        if (param is BattleReadyDialogParam { closeDialog: var close } && close != 0 && dialogs is not null && dialogs.IsRegistered(close)) dialogs.HideDialog(close);
        // The start hangs on this second energy call, not on the check at the top: when it returns
        // false, no battle begins.
        if (api.CheckAndSubEnergyFight()) BattleDirector.StartStage(stage.stage_id);
    }

    /// <summary>The stages a chapter lists on the map.</summary>
    public static List<ConfigStageRecord> StagesOf(ConfigTables tables, string chapterId)
    {
        ArgumentNullException.ThrowIfNull(tables);
        // A missing stage table gives an empty list, so callers can loop and count without a null
        // test.
        var all = tables.configStage?.GetAllStageByChapter(chapterId) ?? [];
        // The filter builds a new list, so the one the table handed out keeps its final stage.
        if (chapterId == LastChapter) all = all.Where(s => s.stage_id != DataAPIController.FINAL_STAGE).ToList();
        return all;
    }

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The list of chapters with their stages, stars and locks.</summary>
public sealed class LocationDialog : BaseDialog
{
    /// <summary>
    /// Reused from one Setup to the next, which adds missing items but removes none.
    /// </summary>
    public List<LocationDialogItem> items = new();
    public Text? totalStartLB;
    public ScrollRect? scrollRect;
    /// <summary>0 shows the first chapters, 1 the last ones.</summary>
    public float scrollbar;
    /// <summary>
    /// Stored by Setup and read again by ShowDone to find the scroll position; while it is null the
    /// list is not scrolled.
    /// </summary>
    public ConfigStageRecord? currentCFStage;
    public Func<Transform, LocationDialogItem>? itemTemplate;
    public Transform? parentItems;

    private static DataAPIController Api => DataAPIController.instance ?? throw new InvalidOperationException("the map needs the player data");

    public override void Setup(DialogParam? param)
    {
        var api = Api;
        var chapters = api.Tables.configChapter?.GetAllRecords() ?? [];
        while (items.Count < chapters.Count && itemTemplate is not null && parentItems is not null) items.Add(itemTemplate(parentItems));
        // This total covers the player's stars as a whole, while won holds the result of each
        // stage by its id for the sums per chapter below.
        int total = api.GetTotalStar(out var won);
        if (totalStartLB is not null) totalStartLB.text = FightDoor.Number(total);
        currentCFStage = api.GetCurrentStage();
        // Stops at the shorter of the two lists, because without a template or a parent there can
        // be fewer items than chapters.
        for (int i = 0; i < chapters.Count && i < items.Count; i++)
        {
            var stages = api.Tables.configStage?.GetAllStageByChapter(chapters[i].chapter_id) ?? [];
            // Three stars per stage: a chapter of 6 stages can give 18. A stage missing from won
            // adds 0, so two results of 3 and 2 stars show as 5 of 18.
            int possible = 3 * stages.Count;
            int collected = stages.Sum(s => won.TryGetValue(s.stage_id, out var d) ? d.star : 0);
            items[i].Setup(chapters[i], collected, possible, total, currentCFStage);
        }
    }

    public override void ShowDone()
    {
        base.ShowDone();
        var api = Api;
        var chapters = api.Tables.configChapter;
        if (chapters is null || currentCFStage is null) return;
        int a = chapters.GetIndexChapter(currentCFStage.chapter_id, out int n);
        // The first four chapters open at 0 and the last five at 1; those between take their share
        // of the list. Of 21 chapters, the 4th gives 0, the 10th 10/21 or about 0.48, and the 17th
        // already 1. With nine chapters or fewer there is no middle range.
        scrollbar = ScrollFor(a, n);
        // The scroll rect counts the other way from scrollbar, so the value is turned round: 0.48
        // becomes 0.52.
        if (scrollRect is not null) scrollRect.verticalNormalizedPosition = 1f - scrollbar;
    }

    /// <summary>Where the list opens for the current chapter at 1-based position <paramref name="a"/> of <paramref name="n"/>.</summary>
    public static float ScrollFor(int a, int n) => a < 5 ? 0f : a < n - 4 ? a / (float)n : 1f;

    public void OnClose()
    {
        Close();
        ViewManager.instance?.OnSwitchView(ViewIndex.HomeView);
    }

    public override void OnBackAndroid() => OnClose();
}

/// <summary>One chapter in the list.</summary>
public sealed class LocationDialogItem : Behaviour
{
    public ConfigChapterRecord? cf;
    public List<LocationDialogItemStage> locationDialogItemStages = new();
    public Func<Transform, LocationDialogItemStage>? stageTemplate;
    public Button? btnReward;
    public Image? iconChapter, iconEnemy;
    public Text? nameLB, titleLB, starLB, unlockLB, starNeedLB;
    public GameObject? starObject, starNeedObject, lockObject, stageGroup, commingSoonObject;

    /// <summary>
    /// Shows the chapter either open, with its stages and collected stars, or locked. The reward
    /// button and both star displays are switched off first, since the item may hold the state of
    /// an earlier Setup, and only the matching branch turns them on again.
    /// </summary>
    public void Setup(ConfigChapterRecord cf, int allStartCollected, int totalStarCanCollect, int totalStartAllStage, ConfigStageRecord? currentStage)
    {
        ArgumentNullException.ThrowIfNull(cf);
        this.cf = cf;
        btnReward?.gameObject.SetActive(false);
        starObject?.SetActive(false);
        starNeedObject?.SetActive(false);
        if (nameLB is not null) nameLB.text = FightDoor.Number(cf.id);
        if (titleLB is not null) titleLB.text = cf.chapter_name;
        // Positive means the player is past this chapter, which is then open whatever its star
        // price. Zero means it is the current one, which also needs unlock_stars. Negative means
        // it lies ahead and stays locked.
        int order = ConfigText.Compare(currentStage?.chapter_id, cf.chapter_id);
        if (order > 0 || (order == 0 && totalStartAllStage >= cf.unlock_stars))
        {
            ShowStage(cf, currentStage);
            stageGroup?.SetActive(true);
            lockObject?.SetActive(false);
            starObject?.SetActive(true);
            if (starLB is not null) starLB.text = FightDoor.Number(allStartCollected) + "/" + FightDoor.Number(totalStarCanCollect);
        }
        else
        {
            HideStages();
            lockObject?.SetActive(true);
            // Only the current chapter can be short of stars alone, so only it shows the count:
            // with 40 stars and a price of 45 it stays locked and reads "40/45".
            if (order == 0)
            {
                starNeedObject?.SetActive(true);
                if (starNeedLB is not null) starNeedLB.text = FightDoor.Number(totalStartAllStage) + "/" + FightDoor.Number(cf.unlock_stars);
            }
        }
        if (unlockLB is not null) unlockLB.text = "STAGE " + FightDoor.Number(Utilities.ConvertStateIDtoInt(cf.description));
        if (iconChapter is not null) iconChapter.sprite = UITheme.Icon(cf.chapter_id);
        if (iconEnemy is not null) iconEnemy.sprite = UITheme.Icon(cf.image_enemy);
    }

    private void HideStages()
    {
        foreach (var s in locationDialogItemStages) s.gameObject.SetActive(false);
        stageGroup?.SetActive(false);
        commingSoonObject?.SetActive(false);
    }

    /// <summary>
    /// Fills one row per listed stage and turns the reward button on when it is due. It never turns
    /// the button off, so Setup has to hide it beforehand.
    /// </summary>
    public void ShowStage(ConfigChapterRecord chapter, ConfigStageRecord? current)
    {
        // Rows are reused, so all are hidden first and each stage's Setup shows its own again;
        // otherwise rows left over from a longer list would stay visible.
        foreach (var s in locationDialogItemStages) s.gameObject.SetActive(false);
        var api = DataAPIController.instance ?? throw new InvalidOperationException("the map needs the player data");
        var stages = FightDoor.StagesOf(api.Tables, chapter.chapter_id);
        commingSoonObject?.SetActive(chapter.chapter_id == FightDoor.LastChapter);
        while (locationDialogItemStages.Count < stages.Count && stageTemplate is not null && stageGroup is not null)
            locationDialogItemStages.Add(stageTemplate(stageGroup.transform));
        bool allWon = true;
        for (int i = 0; i < stages.Count && i < locationDialogItemStages.Count; i++)
        {
            var data = api.GetStageData(stages[i]);
            // Having stage data at all counts as won here; the number of stars does not matter.
            allWon &= data is not null;
            locationDialogItemStages[i].Setup(stages[i], data, current);
        }
        // allWon starts out true, so the count test keeps a chapter without stages from offering a
        // reward.
        if (allWon && stages.Count > 0 && !api.CheckChapterReward(chapter)) btnReward?.gameObject.SetActive(true);
    }

    public void OnClaimReward()
    {
        if (cf is null) return;
        // The dialog runs the callback from its OnClaimed, so the button stays up until the chest
        // dialog is dismissed.
        DialogManager.instance?.ShowDialog(DialogIndex.UnlockLocationDialog, new UnlockLocationDialogparam
        {
            cfChapter = cf,
            callback = () => btnReward?.gameObject.SetActive(false),
        });
    }
}

/// <summary>One stage in a chapter of the list.</summary>
public sealed class LocationDialogItemStage : Behaviour
{
    public ConfigStageRecord? cf;
    public Button? btnPlay;
    public Image? bgImage, imageStage;
    public Color colorH = Color.FromHex("#F28C28");
    public Color colorC = Color.FromHex("#FFE08A");
    public Color colorN = Color.white;
    public Text? number;
    public List<GameObject> stars = new();
    public GameObject? starGroup, lockBGObject;

    public void Setup(ConfigStageRecord stage, StageData? data, ConfigStageRecord? current)
    {
        ArgumentNullException.ThrowIfNull(stage);
        cf = stage;
        gameObject.SetActive(true);
        StageMarks.Show(stage, data, current, number, stars, starGroup, bgImage, colorH, colorC, colorN);
        bool playable = FightDoor.IsPlayable(stage, current);
        if (btnPlay is not null) btnPlay.interactable = playable;
        lockBGObject?.SetActive(!playable);
        if (imageStage is not null)
        {
            // An empty image name means the stage has no picture, so the image object is hidden
            // and no icon is looked up.
            imageStage.gameObject.SetActive(stage.image.Length > 0);
            if (stage.image.Length > 0) imageStage.sprite = UITheme.Icon(stage.image);
        }
    }

    public void OnFight()
    {
        if (cf is null) return;
        // Naming this list as closeDialog lets Fight hide it when the battle starts directly. The
        // view behind it is left alone.
        FightDoor.Fight(cf, new BattleReadyDialogParam { closeDialog = DialogIndex.LocationDialog }, leaveView: false);
    }

    public void OnFinal() => ScreenDoor.Open(DialogIndex.FinalDialog);
}

/// <summary>The number and stars every stage mark shows, on the list and on the mini-map.</summary>
internal static class StageMarks
{
    /// <summary>
    /// Both maps call this from their own Setup. All stars go dark first because marks are reused,
    /// and then as many light up as the result has, limited by the star objects present: 2 stars
    /// light the first two of three.
    /// </summary>
    public static void Show(ConfigStageRecord stage, StageData? data, ConfigStageRecord? current, Text? number, List<GameObject> stars,
        GameObject? starGroup, Image? bgImage, Color colorH, Color colorC, Color colorN)
    {
        bool isCurrent = current is not null && current.stage_id == stage.stage_id;
        foreach (var s in stars) s.SetActive(false);
        if (number is not null)
        {
            number.text = stage.stage_name;
            number.color = isCurrent ? colorC : colorN;
        }
        if (data is not null)
        {
            starGroup?.SetActive(true);
            for (int i = 0; i < stars.Count && i < data.star; i++) stars[i].SetActive(true);
        }
        else
        {
            if (bgImage is not null) bgImage.color = isCurrent ? colorH : Color.white;
            // A stage without a result shows its star group only while it is the current one, and
            // then with every star dark.
            starGroup?.SetActive(isCurrent);
        }
    }
}

/// <summary>The reward chest of a chapter whose every stage has been won.</summary>
public sealed class UnlockLocationDialog : BaseDialog
{
    public const float CellSize = 200f;

    public UnlockLocationDialogparam? dialogparam;
    public RewardReveal reveal = new();
    public Text? locationLB;
    public GameObject? openGroup;
    public List<ResourceObjectData> lastRewards = new();

    public override void Setup(DialogParam? param)
    {
        dialogparam = param as UnlockLocationDialogparam;
        if (dialogparam?.cfChapter is null)
        {
            // Clearing dialogparam makes the chest button do nothing, while OnClaimed can still
            // close the dialog.
            Debug.LogError("UnlockLocationDialog: opened without a chapter");
            dialogparam = null;
            return;
        }
        if (locationLB is not null) locationLB.text = "COMPLETED MAP " + FightDoor.Number(dialogparam.cfChapter.id) + " REWARDS";
        reveal.Hide();
        openGroup?.SetActive(true);
    }

    public void OnOpenChestNewLocation()
    {
        var api = DataAPIController.instance;
        var chapter = dialogparam?.cfChapter;
        // The reward comes once: a second press, or a claimed chapter, opens nothing.
        if (api is null || chapter is null || api.CheckChapterReward(chapter)) return;
        lastRewards = api.OpenChestNewLocation(chapter, DataAPIController.CHEST_CHAPTER, DataAPIController.CHEST_CHAPTER_ROLLS);
        openGroup?.SetActive(false);
        reveal.Show(lastRewards, CellSize);
    }

    public void OnClaimed()
    {
        reveal.Hide();
        // The callback is taken out and dialogparam cleared before the call, so a second OnClaimed
        // cannot run it twice.
        var cb = dialogparam?.callback;
        dialogparam = null;
        cb?.Invoke();
        Close();
    }

    /// <summary>
    /// Back goes through OnClaimed and not straight to Close, because the opener may wait for the
    /// callback: the mini-map draws its stages from it.
    /// </summary>
    public override void OnBackAndroid() => OnClaimed();
}
