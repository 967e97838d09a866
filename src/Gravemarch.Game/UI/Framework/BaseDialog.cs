using System.Collections;
using Gravemarch.Engine.UI;

namespace Gravemarch.Game.UI.Framework;

/// <summary>
/// A dialog above the views. Created once by the dialog manager, then shown and hidden. Subclasses
/// override the hooks; each closes itself through <see cref="DialogManager.HideDialog"/> with its
/// own <see cref="index"/>.
/// </summary>
public class BaseDialog : Behaviour
{
    /// <summary>True from the end of the show fade to the end of the hide fade.</summary>
    public bool isActive;

    /// <summary>The dialog's own index; set on the template.</summary>
    public DialogIndex index;

    public BaseDialogAnimation? animationDialog;

    public RectTransform? rect;

    /// <summary>Stops the game (time scale 0) while open and gives the time scale back when closed.</summary>
    public bool pauseGame;

    // Bumped by every show and hide; a sequence overtaken by a newer one keeps its
    // bookkeeping but leaves the dialog's visible state to the newer one.
    private int generation;
    private bool holdsPause;

    protected override void Awake()
    {
        rect ??= transform as RectTransform;
        animationDialog ??= gameObject.GetComponentInChildren<BaseDialogAnimation>(true);
    }

    /// <summary>Receives the parameter before the dialog shows.</summary>
    public virtual void Setup(DialogParam? param) { }

    public virtual void PreShow() { }

    public virtual void OnShow() { }

    public virtual void ShowDone() => isActive = true;

    public virtual void PreHide() { }

    public virtual void OnHide() { }

    public virtual void HideDone() => isActive = false;

    /// <summary>The back key while this dialog is the top open one.</summary>
    public virtual void OnBackAndroid() { }

    /// <summary>
    /// The buttons Enter presses, best first: the first one shown and clickable answers. Without
    /// one, the last button of the dialog's button row does, else its close button.
    /// </summary>
    public readonly List<Button> mainButtons = new();

    /// <summary>The button Enter would press now, or null.</summary>
    public Button? MainButton()
    {
        foreach (var b in mainButtons)
        {
            if (Usable(b)) return b;
        }
        Button? last = null;
        foreach (var b in gameObject.GetComponentsInChildren<Button>())
        {
            if (b.transform.parent?.name == "Buttons" && Usable(b)) last = b;
        }
        if (last is not null) return last;
        foreach (var b in gameObject.GetComponentsInChildren<Button>())
        {
            if (b.name == "btnClose" && Usable(b)) return b;
        }
        return null;
    }

    private static bool Usable(Button? b) => b.IsAlive() && b.gameObject.activeInHierarchy && b.IsInteractable();

    /// <summary>Enter while this dialog is on top: clicks its main button as the pointer would; false when it has none.</summary>
    public virtual bool OnEnterKey()
    {
        if (!isActive || MainButton() is not { } b) return false;
        return EventSystem.current.SimulateClick(b.gameObject);
    }

    /// <summary>Closes this dialog through the manager.</summary>
    public void Close(Action? callBack = null)
    {
        if (DialogManager.instance is { } m) m.HideDialog(index, callBack);
        else Hide(callBack);
    }

    /// <summary>Whether a show or hide sequence is still running.</summary>
    public bool isAnimating { get; private set; }

    internal void Show(DialogParam? param, Action? callback)
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        SetInteractive(true);
        if (pauseGame && !holdsPause)
        {
            holdsPause = true;
            GamePause.Push();
        }
        Setup(param);
        int gen = ++generation;
        Runner().StartCoroutine(ShowSequence(gen, callback));
    }

    internal void Hide(Action? callback)
    {
        int gen = ++generation;
        // A closing dialog takes no second tap.
        SetInteractive(false);
        Runner().StartCoroutine(HideSequence(gen, callback));
    }

    private IEnumerator ShowSequence(int gen, Action? callback)
    {
        isAnimating = true;
        PreShow();
        UISoundHook.DialogShow();
        animationDialog?.ShowAnimation();
        while (animationDialog.IsAlive() && !animationDialog.isDoneAnimation) yield return null;
        if (gen != generation) yield break;
        OnShow();
        yield return null;
        if (gen != generation) yield break;
        ShowDone();
        isAnimating = false;
        callback?.Invoke();
    }

    private IEnumerator HideSequence(int gen, Action? callback)
    {
        isAnimating = true;
        PreHide();
        yield return null;
        bool current = gen == generation;
        if (current)
        {
            OnHide();
            animationDialog?.HideAnimation();
            while (animationDialog.IsAlive() && !animationDialog.isDoneAnimation) yield return null;
            current = gen == generation;
        }
        if (current)
        {
            HideDone();
            ReleasePause();
        }
        callback?.Invoke();
        if (current && gen == generation)
        {
            isAnimating = false;
            gameObject.SetActive(false);
        }
    }

    private void ReleasePause()
    {
        if (!holdsPause) return;
        holdsPause = false;
        GamePause.Pop();
    }

    private void SetInteractive(bool on)
    {
        var group = animationDialog?.canvasGroup ?? GetComponent<CanvasGroup>();
        if (!group.IsAlive()) return;
        group.interactable = on;
        group.blocksRaycasts = on;
    }

    // Sequences run on the manager, which stays active, so deactivating a dialog from
    // elsewhere cannot strand its bookkeeping.
    private Behaviour Runner() => DialogManager.instance is { } m && m.isActiveAndEnabled ? m : this;

    protected override void OnDestroy() => ReleasePause();
}

/// <summary>
/// The show and hide animation of a dialog: its group fades in or out over 0.5 s on real time
/// while <see cref="rect"/> (the panel) pops in or shrinks away. Without a rect the dialog
/// shows and hides at once.
/// </summary>
public class BaseDialogAnimation : Behaviour
{
    public const float FadeSeconds = 0.5f;
    public const float PopSeconds = 0.35f;
    public const float PopFromScale = 0.86f;
    public const float HideToScale = 0.92f;

    public RectTransform? rect;
    public CanvasGroup? canvasGroup;
    public bool isDoneAnimation = true;

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
    }

    public virtual void ShowAnimation()
    {
        if (!rect.IsAlive()) return;
        isDoneAnimation = false;
        Stop();
        float k = FitScale();
        rect.localScale = new Vector3(PopFromScale * k, PopFromScale * k, 1f);
        rect.TweenScale(new Vector3(k, k, 1f), PopSeconds).SetEase(Ease.OutBack).SetUpdate(true);
        Fade(1f);
    }

    public virtual void HideAnimation()
    {
        if (!rect.IsAlive()) return;
        isDoneAnimation = false;
        Stop();
        float k = FitScale();
        rect.TweenScale(new Vector3(HideToScale * k, HideToScale * k, 1f), FadeSeconds).SetEase(Ease.InQuad).SetUpdate(true);
        Fade(0f);
    }

    private void Fade(float alpha)
    {
        if (canvasGroup.IsAlive())
            canvasGroup.TweenFade(alpha, FadeSeconds).SetEase(Ease.OutQuad).SetUpdate(true).OnComplete(() => isDoneAnimation = true);
        else
            Tweens.DelayedCall(FadeSeconds, () => isDoneAnimation = true, unscaled: true).SetTarget(this);
    }

    /// <summary>Room kept free around a panel shrunk to fit, in canvas units.</summary>
    public const float FitMargin = 16f;

    /// <summary>
    /// Below 1 when the panel would not fit the canvas (a large interface scale on a small
    /// window): the whole panel shrinks rather than losing its edges and buttons.
    /// </summary>
    public float FitScale()
    {
        if (!rect.IsAlive() || rect.parent is not RectTransform area) return 1f;
        var size = rect.rect;
        var room = area.rect;
        if (size.width <= 0f || size.height <= 0f) return 1f;
        // A panel that fits, edge to edge included, stays as laid out.
        if (size.width <= room.width + 0.5f && size.height <= room.height + 0.5f) return 1f;
        float k = MathF.Min((room.width - 2f * FitMargin) / size.width, (room.height - 2f * FitMargin) / size.height);
        return k >= 1f || !float.IsFinite(k) ? 1f : MathF.Max(0.1f, k);
    }

    private void Stop()
    {
        if (rect.IsAlive()) Tweens.Kill(rect);
        if (canvasGroup.IsAlive()) Tweens.Kill(canvasGroup);
        Tweens.Kill(this);
    }
}
