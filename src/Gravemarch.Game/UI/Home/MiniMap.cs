/*
 * Shows one chapter's area of the 3D map and lays its stage markers over it. MiniMapControl
 * switches the areas and moves the camera, and InitMap has to fill its lookup before an area can
 * be found. MiniMapChapterUI.SetUpChapter waits a second, offers a due reward, and then ShowStage
 * selects the area and sets up one MiniMapStageUI per stage. From then on LateUpdate projects the
 * same positions each frame, so the markers follow the panning camera. Stage, stored position and
 * marker are matched by list index alone, so the three orders must agree.
 */
using System.Collections;
using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Home;

/// <summary>One chapter's area of the 3D map: where its stages stand, in order.</summary>
public sealed class MiniMapChapter : Behaviour
{
    public string idChapter = "";
    /// <summary>
    /// Positions are local to this area's transform, and entry i belongs to the chapter's stage i.
    /// A stage without an entry is treated as lying off the overlay.
    /// </summary>
    public List<Vector3> stages_Pos = new();
}

/// <summary>The 3D map of the base scene: one area per chapter, with the map camera over the current one.</summary>
public sealed class MiniMapControl : ManualSingletonMono<MiniMapControl>
{
    public List<MiniMapChapter> mapChapters = new();
    public readonly Dictionary<string, MiniMapChapter> dicChapter = new();
    public MiniMapChapter? currentMiniMapChapter;
    /// <summary>The map camera; it moves along x to the area shown.</summary>
    public Transform? cam_Trans;
    /// <summary>
    /// Lets InitMap fill dicChapter only once; later calls just select the current chapter's area
    /// again.
    /// </summary>
    public bool isNew = true;

    public void InitMap()
    {
        if (isNew)
        {
            isNew = false;
            // If two areas share an id, the later one in the list wins the lookup instead of
            // raising an error.
            foreach (var c in mapChapters) dicChapter[c.idChapter] = c;
        }
        if (DataAPIController.instance?.GetCurrentStage() is { } s) SetChapterArea(s.chapter_id);
    }

    public void SetChapterArea(string id)
    {
        // An unknown id changes nothing: the previous area stays active and the camera stays put.
        if (!dicChapter.TryGetValue(id, out var area)) return;
        currentMiniMapChapter = area;
        foreach (var c in mapChapters) c.gameObject.SetActive(ReferenceEquals(c, area));
        if (cam_Trans is not null)
        {
            // Only x is taken from the area; the camera keeps its own height and depth.
            var p = cam_Trans.position;
            cam_Trans.position = new Vector3(area.transform.position.X, p.Y, p.Z);
        }
    }

    /// <summary>
    /// More than a lookup: it also switches the map to that area. For an unknown id it returns null
    /// while the earlier area stays on view.
    /// </summary>
    public MiniMapChapter? GetMiniMapChapter(string id)
    {
        SetChapterArea(id);
        return dicChapter.GetValueOrDefault(id);
    }
}

/// <summary>
/// The stage markers laid over the map's current area; it follows the camera as the player pans,
/// and offers a finished chapter's reward before showing the stages.
/// </summary>
public sealed class MiniMapChapterUI : ManualSingletonMono<MiniMapChapterUI>
{
    public const float OffOverlayRange = 200f;

    public Camera? cam;
    public RectTransform? parentStage;
    public List<MiniMapStageUI> lsStageUI = new();
    public ConfigStageRecord? currentCFStage;
    public Text? locationLB;
    public MiniMapChapter? miniMapChapter;
    public HomeView? homeView;
    public GameObject? effectShow;
    public ConfigChapterRecord? cf_chapter_Cur_Show;
    public Func<Transform, MiniMapStageUI>? markerTemplate;
    /// <summary>
    /// The least number of markers kept ready; ShowStage adds more for a chapter with more stages.
    /// </summary>
    public int markerCount = 6;

    /// <summary>Where each shown marker was put off the overlay (kept while the view pans).</summary>
    private readonly Dictionary<int, Vector2> offOverlay = new();
    /// <summary>
    /// The wait started by SetUpChapter, or null when none is running.
    /// </summary>
    private Coroutine? pending;

    public override void OnAwake()
    {
        base.OnAwake();
        while (lsStageUI.Count < markerCount && markerTemplate is not null && parentStage is not null) lsStageUI.Add(markerTemplate(parentStage));
        foreach (var m in lsStageUI) m.gameObject.SetActive(false);
    }

    private static DataAPIController Api => DataAPIController.instance ?? throw new InvalidOperationException("the map needs the player data");

    /// <summary>The chapter to show: the current stage's, or the one before it while its stars are short.</summary>
    public static ConfigChapterRecord? ChapterToShow(DataAPIController api)
    {
        ArgumentNullException.ThrowIfNull(api);
        var chapters = api.Tables.configChapter;
        // Without a current stage, or a chapter record for it, there is nothing to show and
        // OnStart leaves the map as it is.
        if (api.GetCurrentStage() is not { } s || chapters?.GetRecordByKey(s.chapter_id) is not { } c) return null;
        // With 40 stars and a price of 45 the chapter before is shown. If there is none before it,
        // the chapter itself is kept.
        if (api.GetTotalStar(out _) < c.unlock_stars) c = chapters.GetOldChapter(c.chapter_id) ?? c;
        return c;
    }

    public void OnStart()
    {
        if (ChapterToShow(Api) is { } c) SetUpChapter(c);
    }

    public void SetUpChapter(ConfigChapterRecord c)
    {
        ArgumentNullException.ThrowIfNull(c);
        effectShow?.SetActive(true);
        cf_chapter_Cur_Show = c;
        // A newer choice cancels the wait of the older one, so only the last chapter asked for
        // reaches Decide.
        if (pending is not null) StopCoroutine(pending);
        // The wait runs only on an active, enabled object; otherwise pending is null and the
        // decision is made at once.
        pending = isActiveAndEnabled ? StartCoroutine(AfterASecond(c)) : null;
        if (pending is null) Decide(c);
    }

    public void SetUpChapterCheckExit(ConfigChapterRecord c)
    {
        ArgumentNullException.ThrowIfNull(c);
        // Asking again for the chapter already chosen does nothing, which avoids a new wait and
        // new random spots for markers off the overlay.
        if (cf_chapter_Cur_Show?.chapter_id == c.chapter_id) return;
        SetUpChapter(c);
    }

    private IEnumerator AfterASecond(ConfigChapterRecord c)
    {
        yield return new WaitForSecondsRealtime(1f);
        // Cleared before Decide, so a SetUpChapter that follows does not try to stop a wait that
        // is already over.
        pending = null;
        Decide(c);
    }

    // A reward that is due is offered first; a chapter still being played just shows its stages.
    private void Decide(ConfigChapterRecord c)
    {
        // When the dialog opens, the stages wait for its callback. With no dialog manager, or a
        // dialog that does not open, they are shown directly, so the player is not left with an
        // empty map.
        if (RewardDue(Api, c) && DialogManager.instance is { } d
            && d.ShowDialog(DialogIndex.UnlockLocationDialog, new UnlockLocationDialogparam { cfChapter = c, callback = () => ShowStage(c) }))
            return;
        ShowStage(c);
    }

    /// <summary>Every stage of the chapter won and its chest not yet opened.</summary>
    public static bool RewardDue(DataAPIController api, ConfigChapterRecord c)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(c);
        if (api.CheckChapterReward(c)) return false;
        var stages = FightDoor.StagesOf(api.Tables, c.chapter_id);
        // TrueForAll is true for an empty list, so the count test keeps a chapter without stages
        // from being due a reward.
        return stages.Count > 0 && stages.TrueForAll(s => api.GetStageData(s) is not null);
    }

    /// <summary>
    /// Redraws the markers for the chapter: it hides them all, selects the area, then places one
    /// per stage. The area has to be selected before PointOf is called, because the projection uses
    /// both its transform and the camera.
    /// </summary>
    public void ShowStage(ConfigChapterRecord c)
    {
        ArgumentNullException.ThrowIfNull(c);
        var api = Api;
        var stages = FightDoor.StagesOf(api.Tables, c.chapter_id);
        while (lsStageUI.Count < Math.Max(markerCount, stages.Count) && markerTemplate is not null && parentStage is not null) lsStageUI.Add(markerTemplate(parentStage));
        for (int i = 0; i < lsStageUI.Count; i++)
        {
            lsStageUI[i].gameObject.name = "Stage_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            lsStageUI[i].gameObject.SetActive(false);
        }
        if (homeView?.stageLB is { } stageLB) stageLB.text = c.chapter_name;
        if (locationLB is not null) locationLB.text = c.chapter_name;
        miniMapChapter = MiniMapControl.instance?.GetMiniMapChapter(c.chapter_id);
        currentCFStage = api.GetCurrentStage();
        // The keys are marker indexes, so spots left from the last chapter would otherwise be used
        // for this chapter's markers.
        offOverlay.Clear();
        for (int i = 0; i < stages.Count && i < lsStageUI.Count; i++)
        {
            var point = PointOf(i, out bool off);
            if (off)
            {
                // The random spot is drawn once per showing and stored; drawn anew in LateUpdate,
                // the marker would jump about each frame.
                point = new Vector2(GameRandom.Range(-(int)OffOverlayRange, (int)OffOverlayRange), GameRandom.Range(-(int)OffOverlayRange, (int)OffOverlayRange));
                offOverlay[i] = point;
            }
            lsStageUI[i].gameObject.SetActive(true);
            lsStageUI[i].Setup(point, stages[i], api.GetStageData(stages[i]), currentCFStage);
        }
        effectShow?.SetActive(false);
    }

    /// <summary>The overlay point under the area's stage <paramref name="i"/>; off when it falls outside the overlay.</summary>
    private Vector2 PointOf(int i, out bool off)
    {
        // Stays true through the early returns, so a missing camera, overlay, area or position, or
        // a point behind the camera, counts as off.
        off = true;
        var camera = cam ?? Camera.main;
        if (camera is null || parentStage is null || miniMapChapter is null || i >= miniMapChapter.stages_Pos.Count) return Vector2.Zero;
        var world = miniMapChapter.transform.TransformPoint(miniMapChapter.stages_Pos[i]);
        var s = camera.WorldToScreenPoint(world);
        if (s.Z <= 0f || !parentStage.ScreenPointToLocal(new Vector2(s.X, s.Y), out var local)) return Vector2.Zero;
        var r = parentStage.rect;
        // The local point is measured from the pivot, so adding pivot times size measures it from
        // the rect's lower corner. In a 1000 by 600 overlay with a centred pivot, (-450, 100)
        // becomes (50, 400) and is inside, while (-520, 0) becomes (-20, 300) and is off.
        var inside = local + parentStage.pivot * new Vector2(r.width, r.height);
        off = inside.X < 0f || inside.Y < 0f || inside.X > r.width || inside.Y > r.height;
        return local;
    }

    // The markers stay on their posts while the player pans the base.
    protected override void LateUpdate()
    {
        if (miniMapChapter is null) return;
        for (int i = 0; i < lsStageUI.Count; i++)
        {
            var m = lsStageUI[i];
            if (!m.gameObject.activeSelf || m.rectTrans is null) continue;
            var p = PointOf(i, out bool off);
            // A marker that began off the overlay goes back to its stored spot whenever its post
            // is out of view. One that began on it has no entry and stays where it last stood.
            m.rectTrans.anchoredPosition = off ? offOverlay.GetValueOrDefault(i, m.rectTrans.anchoredPosition) : p;
        }
    }
}

/// <summary>A stage marker over the 3D map.</summary>
public sealed class MiniMapStageUI : Behaviour, ITooltipSource
{
    public ConfigStageRecord? cf;
    private Tip? tip;

    public Tip? Tooltip() => tip;
    public RectTransform? rectTrans;
    public Text? number;
    public Image? imageStage;
    public List<GameObject> stars = new();
    public GameObject? starGroup, normal, bossObject, currentHilight, lockBGObject, lockObject;
    public Button? btnPlay;

    /// <summary>
    /// Fills the marker and its tooltip for one stage. The null passed to StageMarks.Show means
    /// there is no background to tint, so the first colour goes unused.
    /// </summary>
    public void Setup(Vector2 point, ConfigStageRecord stage, StageData? data, ConfigStageRecord? current)
    {
        ArgumentNullException.ThrowIfNull(stage);
        cf = stage;
        if (rectTrans is not null) rectTrans.anchoredPosition = point;
        StageMarks.Show(stage, data, current, number, stars, starGroup, null, Color.white, UITheme.TextAccent, Color.white);
        bool playable = FightDoor.IsPlayable(stage, current);
        lockBGObject?.SetActive(!playable);
        lockObject?.SetActive(!playable);
        if (btnPlay is not null) btnPlay.interactable = playable;
        bool boss = stage.image.Length > 0;
        bool isCurrent = current?.stage_id == stage.stage_id;
        // A result with 0 stars gets the plain "Click to fight it." text, since the won text needs
        // at least one.
        string what = !playable ? "Locked: win the stages before it first."
            : data is { star: > 0 } won ? $"Won with {won.star} of 3 stars. Click to fight it again."
            : "Click to fight it.";
        // Drops the first two characters of the id and then the leading zeros, so an id ending in
        // 007 after its two-character prefix reads "Stage 7". An id shorter than two characters
        // would throw.
        tip = new Tip("Stage " + stage.stage_id[2..].TrimStart('0'), boss ? what + "\nA boss waits here." : what);
        // Exactly one of the three frames is on: a boss stage keeps the boss frame even when it is
        // the current one.
        bossObject?.SetActive(boss);
        currentHilight?.SetActive(!boss && isCurrent);
        normal?.SetActive(!boss && !isCurrent);
        if (imageStage is not null)
        {
            imageStage.gameObject.SetActive(boss);
            if (boss) imageStage.sprite = UITheme.Icon(stage.image);
        }
    }

    public void OnFight()
    {
        if (cf is null) return;
        // No list dialog is open over this map, so there is none to name for closing; leaveView
        // clears the view once the ready dialog is up.
        FightDoor.Fight(cf, null, leaveView: true);
    }

    public void OnFinal() => ScreenDoor.Open(DialogIndex.FinalDialog);
}
