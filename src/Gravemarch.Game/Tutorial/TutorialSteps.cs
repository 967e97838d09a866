using System.Collections;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Tutorial;

/// <summary>One kind of tutorial step; the manager keeps one object per kind and reuses it.</summary>
public class TutorialBaseStep : Behaviour
{
    public TutorialIndex index;

    public virtual void Setup(ConfigTutorialRecord cf2, Action doneStep) { }

    public virtual void OnDoneStep() { }

    /// <summary>The step's confirm control: the message button or the highlight.</summary>
    public virtual void Confirm() { }
}

/// <summary>A message with a confirm button, shown after the step's delay.</summary>
public abstract class TutorialMessageStep : TutorialBaseStep
{
    public GameObject? parentTut;
    public Text? messLB;
    public Button? btnConfirm;
    public Action? doneStep;

    /// <summary>The message stops the game while it is up.</summary>
    protected abstract bool pauses { get; }

    /// <summary>The message is up and waits for its confirm.</summary>
    public bool isShowing => parentTut is { activeSelf: true } && isActiveAndEnabled;

    public override void Setup(ConfigTutorialRecord cf2, Action doneStep)
    {
        ArgumentNullException.ThrowIfNull(cf2);
        this.doneStep = doneStep;
        parentTut?.SetActive(false);
        StartCoroutine(Show(cf2));
    }

    private IEnumerator Show(ConfigTutorialRecord cf)
    {
        // Scaled time: a message behind a paused dialog waits for the game to run again.
        if (cf.delay > 0f) yield return new WaitForSeconds(cf.delay);
        if (pauses) Time.timeScale = 0f;
        if (messLB is not null) messLB.text = cf.desciption;
        parentTut?.SetActive(true);
        SoundManager.instance?.DialogShowSFX();
    }

    public override void Confirm()
    {
        if (!isShowing) return;
        parentTut?.SetActive(false);
        if (pauses) Time.timeScale = 1f;
        doneStep?.Invoke();
    }

    public override void OnDoneStep() => parentTut?.SetActive(false);
}

/// <summary>A message that stops the game until the player confirms it.</summary>
public sealed class TutorialMess : TutorialMessageStep
{
    protected override bool pauses => true;
}

/// <summary>A message over a running game.</summary>
public sealed class TutorialStart : TutorialMessageStep
{
    protected override bool pauses => false;
}

/// <summary>
/// A highlight over one interface control: the rest of the screen is dimmed and blocked, a tap on
/// the highlight goes on to the control under it, and a drag from it drags that control.
/// </summary>
public abstract class TutorialHighlightStep : TutorialBaseStep
{
    /// <summary>Frames the control must hold still (a dialog still opening) before it is pointed at.</summary>
    public const int SettleFrames = 8;

    public RectTransform? parent;
    public RectTransform? desTransFrom;
    public RectTransform? desTransFromContent;
    public Text? desLB;
    public RectTransform? markTran;
    public RectTransform? markHold;
    public Transform? blackBG;
    public RectTransform? tempPos;
    public Button? button;
    public Action? doneStep;
    public GameObject? lockObject;
    /// <summary>The raycaster of the tutorial's own canvas, left out when looking at what lies under the highlight.</summary>
    public GraphicRaycaster? ownRaycaster;
    /// <summary>The pointing hand beside the hole.</summary>
    public TutorialHand? hand;

    /// <summary>The object pointed at (the button's, or a drag control without a button).</summary>
    public GameObject? target;
    public string path = "";

    protected bool pointing;
    /// <summary>A drag from the highlight is under way.</summary>
    public bool holding;
    private Rect lastRect;
    private int still;

    /// <summary>The highlight is on screen, over the control it points at.</summary>
    public bool isShowing => pointing && markTran is { gameObject.activeSelf: true } && isActiveAndEnabled;

    /// <summary>The control pointed at is dragged rather than tapped.</summary>
    public bool isDragTarget => target is not null && target.GetComponent<Button>() is null && target.GetComponent<IDragHandler>() is not null;

    protected void HideMark()
    {
        pointing = false;
        markTran?.gameObject.SetActive(false);
        desTransFrom?.gameObject.SetActive(false);
    }

    /// <summary>Waits for the control at the path, then points at it.</summary>
    protected IEnumerator PointAt(string path, string description, Vector2 desPosition, int side, bool anyLength)
    {
        this.path = path;
        ownRaycaster ??= GetComponentInParent<Canvas>()?.GetComponent<GraphicRaycaster>();
        target = null;
        button = null;
        still = 0;
        while (true)
        {
            var go = GameObject.Find(path);
            if (go is not null && go.activeInHierarchy && Reachable(go) && Settled(go)) break;
            yield return null;
        }
        target = GameObject.Find(path);
        button = target!.GetComponent<Button>();
        pointing = true;
        markTran?.gameObject.SetActive(true);
        Place();
        if (desTransFrom is not null && (anyLength || description.Length > 5))
        {
            desTransFrom.gameObject.SetActive(true);
            desTransFrom.anchoredPosition = desPosition;
            if (desTransFromContent is not null)
            {
                desTransFromContent.pivot = new Vector2(side, 0.5f);
                desTransFromContent.anchoredPosition = Vector2.Zero;
            }
            if (desLB is not null) desLB.text = description;
        }
    }

    private bool Settled(GameObject go)
    {
        if (go.transform is not RectTransform rt) return true;
        var r = rt.screenRect;
        if (r.Equals(lastRect)) still++;
        else still = 0;
        lastRect = r;
        return still >= SettleFrames;
    }

    /// <summary>Nothing but the tutorial itself lies over the control's centre.</summary>
    public bool Reachable(GameObject go)
    {
        if (go.transform is not RectTransform rt) return true;
        bool was = ownRaycaster is { enabled: true };
        if (ownRaycaster is not null) ownRaycaster.enabled = false;
        try
        {
            if (!EventSystem.current.Raycast(rt.screenRect.center, out var hit) || hit.gameObject is null) return false;
            return hit.gameObject == go || hit.gameObject.transform.IsChildOf(go.transform);
        }
        finally
        {
            if (ownRaycaster is not null) ownRaycaster.enabled = was;
        }
    }

    /// <summary>Puts the hole of the mark over the control and sizes the dimming around it.</summary>
    public void Place()
    {
        if (target?.transform is not RectTransform rt || parent is null || markTran is null) return;
        var screen = rt.screenRect;
        float scale = MathF.Max(1e-6f, parent.canvasScaleFactor);
        if (!parent.ScreenPointToLocal(screen.center, out var local)) return;
        if (tempPos is not null)
        {
            tempPos.SetParent(parent, false);
            tempPos.anchoredPosition = local;
        }
        markTran.anchoredPosition = local;
        var size = new Vector2(screen.width, screen.height) / scale;
        if (markHold is not null) markHold.sizeDelta = size;
        // The hand points up from below, or down from above near the bottom edge.
        hand?.PointFrom(below: local.Y - size.Y / 2f > -parent.rect.height / 2f + 110f);
        if (blackBG is not null) blackBG.localScale = new Vector3(size.X / 100f, size.Y / 100f, 1f);
    }

    protected override void Update()
    {
        if (!pointing || target is null) return;
        // Something came over the control (a prize wheel): step aside until it has gone.
        // A drag started on the highlight keeps it until let go: the release must reach the control.
        if (holding) return;
        bool clear = target.activeInHierarchy && Reachable(target);
        if (markTran is not null && markTran.gameObject.activeSelf != clear) markTran.gameObject.SetActive(clear);
        if (clear) Place();
    }

    public override void Confirm()
    {
        if (!isShowing) return;
        doneStep?.Invoke();
    }

    /// <summary>The highlight is done: the control under it gets the player's tap.</summary>
    public override void OnDoneStep()
    {
        var go = target;
        HideMark();
        lockObject?.SetActive(false);
        StopAllCoroutines();
        target = null;
        if (go is not null && go.activeInHierarchy && button is not null) EventSystem.current.SimulateClick(go);
        button = null;
    }

    /// <summary>A drag from the highlight was let go; placed controls hide themselves, which ends the step.</summary>
    public void DragReleased()
    {
        holding = false;
        if (isShowing && target is not null && !target.activeInHierarchy) doneStep?.Invoke();
    }
}

/// <summary>Points at a control once its scene is active and the step's delay has run.</summary>
public sealed class TutorialUIStep : TutorialHighlightStep
{
    public override void Setup(ConfigTutorialRecord cf2, Action doneStep)
    {
        ArgumentNullException.ThrowIfNull(cf2);
        this.doneStep = doneStep;
        HideMark();
        lockObject?.SetActive(false);
        StartCoroutine(Run(cf2));
    }

    private IEnumerator Run(ConfigTutorialRecord cf)
    {
        desTransFrom?.gameObject.SetActive(false);
        while (SceneManager.GetActiveScene().name != cf.sceneName) yield return null;
        if (cf.delay > 0f) yield return new WaitForSeconds(cf.delay);
        yield return PointAt(cf.path, cf.desciption, Position(cf), cf.sideContentDes, anyLength: false);
    }

    internal static Vector2 Position(ConfigTutorialRecord cf) => cf.desPosition.Length > 0 ? cf.DesPosition : Vector2.Zero;
}

/// <summary>Points at a control of the battle's end screen once the battle is over.</summary>
public sealed class TutorialUIEventShow : TutorialHighlightStep
{
    public ConfigTutorialRecord? cf;
    /// <summary>The lock overlay's entrance; it calls <see cref="WaitDelay"/> when it has played.</summary>
    public TutorialLockOverlay? animator;

    private MissionControl? mission;

    public override void Setup(ConfigTutorialRecord cf2, Action doneStep)
    {
        ArgumentNullException.ThrowIfNull(cf2);
        HideMark();
        lockObject?.SetActive(false);
        cf = cf2;
        this.doneStep = doneStep;
        StartCoroutine(Listen());
    }

    // The step may be set up before the stage scene holds its mission.
    private IEnumerator Listen()
    {
        while (MissionControl.instance is null) yield return null;
        mission = MissionControl.instance;
        if (mission.isEndMission)
        {
            OnEndMission(true);
            yield break;
        }
        mission.OnEndMission += OnEndMission;
    }

    private void OnEndMission(bool won)
    {
        _ = won;
        Unsubscribe();
        lockObject?.SetActive(true);
        if (animator is not null) animator.Play(WaitDelay);
        else WaitDelay();
    }

    public void WaitDelay()
    {
        if (!isActiveAndEnabled || cf is null) return;
        StartCoroutine(ShowAfterLock(cf));
    }

    private IEnumerator ShowAfterLock(ConfigTutorialRecord record)
    {
        yield return PointAt(record.path, record.desciption, TutorialUIStep.Position(record), record.sideContentDes, anyLength: true);
        lockObject?.SetActive(false);
    }

    private void Unsubscribe()
    {
        if (mission is not null) mission.OnEndMission -= OnEndMission;
        mission = null;
    }

    public override void OnDoneStep()
    {
        Unsubscribe();
        base.OnDoneStep();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }
}

/// <summary>Fades the lock overlay in on real time, then hands over.</summary>
public sealed class TutorialLockOverlay : Behaviour
{
    public CanvasGroup? group;
    public float seconds = 0.8f;

    public void Play(Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        StopAllCoroutines();
        StartCoroutine(Fade(done));
    }

    private IEnumerator Fade(Action done)
    {
        float t = 0f;
        while (t < seconds)
        {
            if (group is not null) group.alpha = t / seconds;
            t += Time.unscaledDeltaTime;
            yield return null;
        }
        if (group is not null) group.alpha = 1f;
        done();
    }
}

/// <summary>
/// The hole of the highlight: a tap confirms the step, a drag is handed to the control under it
/// (an item dragged onto the field), and the dimming steps aside while the drag lasts.
/// </summary>
public sealed class TutorialMarkInput : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public TutorialHighlightStep? step;
    public GameObject? dimming;

    private GameObject? Target => step is { isDragTarget: true } s ? s.target : null;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Target is not { } target || step is null) return;
        step.holding = true;
        ExecuteEvents.Execute<IPointerDownHandler>(target, h => h.OnPointerDown(eventData));
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) =>
        ExecuteEvents.Execute<IInitializePotentialDragHandler>(Target, h => h.OnInitializePotentialDrag(eventData));

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Target is null) return;
        dimming?.SetActive(false);
        ExecuteEvents.Execute<IBeginDragHandler>(Target, h => h.OnBeginDrag(eventData));
    }

    public void OnDrag(PointerEventData eventData) => ExecuteEvents.Execute<IDragHandler>(Target, h => h.OnDrag(eventData));

    public void OnEndDrag(PointerEventData eventData) => ExecuteEvents.Execute<IEndDragHandler>(Target, h => h.OnEndDrag(eventData));

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Target is not { } target)
        {
            if (step is not null) step.holding = false;
            return;
        }
        ExecuteEvents.Execute<IPointerUpHandler>(target, h => h.OnPointerUp(eventData));
        dimming?.SetActive(true);
        step?.DragReleased();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (step is null || step.isDragTarget) return;
        step.Confirm();
    }
}

/// <summary>The hand that points at the highlight, from below or, near the bottom edge, from above.</summary>
public sealed class TutorialHand : Behaviour
{
    public Image? image;
    public Sprite? up, down;
    public float gap = 58f;

    private bool below = true;
    private Vector2 rest = new(0f, -58f);

    public void PointFrom(bool below)
    {
        this.below = below;
        if (transform is not RectTransform rt) return;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, below ? 0f : 1f);
        rest = new Vector2(0f, below ? -gap : gap);
        if (image is not null) image.sprite = below ? up : down;
    }

    protected override void Update()
    {
        // Real time: a paused battle still shows the hand tapping.
        if (transform is not RectTransform rt) return;
        float bob = 8f * MathF.Abs(MathF.Sin(Time.unscaledTime * 3f));
        rt.anchoredPosition = rest + new Vector2(0f, below ? bob : -bob);
    }
}
