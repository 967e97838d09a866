using Gravemarch.Engine.UI;

namespace Gravemarch.Game.UI.Framework;

/// <summary>A full-screen view. Created once by the view manager, then only shown and hidden.</summary>
public class BaseView : Behaviour
{
    /// <summary>The key the view is registered under; set on the template.</summary>
    public ViewIndex viewIndex = ViewIndex.None;

    public BaseViewAnimation? viewAnimation;

    protected override void Awake()
    {
        viewAnimation ??= GetComponent<BaseViewAnimation>();
    }

    /// <summary>When the show fade has ended.</summary>
    public virtual void OnShowView() { }

    /// <summary>Before the show fade.</summary>
    public virtual void Setup(ViewParam? param) { }

    /// <summary>When the hide fade has ended.</summary>
    public virtual void OnHideView() { }

    internal void ShowView(ViewParam? param, Action? callback)
    {
        Setup(param);
        void Done()
        {
            OnShowView();
            callback?.Invoke();
        }
        if (viewAnimation.IsAlive()) viewAnimation.OnShowAnim(Done);
        else Done();
    }

    internal void HideView(Action? callback)
    {
        void Done()
        {
            OnHideView();
            callback?.Invoke();
        }
        if (viewAnimation.IsAlive()) viewAnimation.OnHideAnim(Done);
        else Done();
    }
}

/// <summary>The view shown while a full-screen dialog covers everything: no content.</summary>
public sealed class EmptyView : BaseView
{
    public override void Setup(ViewParam? param) { }
}

/// <summary>Fades a view's group opacity in and out on real time, so it also runs while the game is paused.</summary>
public class BaseViewAnimation : Behaviour
{
    public const float FadeSeconds = 0.5f;

    public CanvasGroup? canvasGroup;

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
    }

    public virtual void OnShowAnim(Action callback) => Fade(1f, true, callback);

    public virtual void OnHideAnim(Action callback) => Fade(0f, false, callback);

    private void Fade(float alpha, bool interactive, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!canvasGroup.IsAlive())
        {
            callback();
            return;
        }
        var group = canvasGroup;
        // A fading-out view no longer takes taps.
        group.interactable = interactive;
        group.blocksRaycasts = interactive;
        group.TweenFade(alpha, FadeSeconds).SetUpdate(true).SetEase(Ease.Linear).OnComplete(callback);
    }

    /// <summary>Stops a running fade without its callback.</summary>
    public void StopFade()
    {
        if (canvasGroup.IsAlive()) Tweens.Kill(canvasGroup);
    }
}
