using Gravemarch.Game.Core;

namespace Gravemarch.Game.UI.Framework;

/// <summary>
/// Owns the full-screen views and switches between them with a fade. Views are created once,
/// from the templates "View/" + name, when the manager starts.
/// </summary>
public sealed class ViewManager : ManualSingletonMono<ViewManager>
{
    /// <summary>Parent of the views.</summary>
    public Transform? anchorView;

    public readonly Dictionary<ViewIndex, BaseView> dicView = new();

    public BaseView? currentView;

    /// <summary>The view shown when the manager starts.</summary>
    public ViewIndex initViewIndex = ViewIndex.EmptyView;

    /// <summary>Raised right after the new view's show has started: (previous view, new view).</summary>
    public event Action<ViewIndex, BaseView>? OnSwitchViewEvent;

    private bool created;
    private int switchSerial;

    public bool isCreated => created;

    /// <summary>The current view's index, None before the first switch.</summary>
    public ViewIndex currentViewIndex => currentView.IsAlive() ? currentView.viewIndex : ViewIndex.None;

    protected override void Start()
    {
        CreateViews();
        OnSwitchView(initViewIndex, null, null);
    }

    /// <summary>Creates the views of <see cref="ViewConfig.keys"/>; a missing template is logged and skipped.</summary>
    public void CreateViews()
    {
        if (created) return;
        created = true;
        var parent = anchorView ?? transform;
        foreach (var key in ViewConfig.keys)
        {
            var path = ViewConfig.TemplatePath(key);
            var template = Resources.Load(path);
            if (template is null)
            {
                Debug.Log("view template missing: " + path);
                continue;
            }
            var go = Instantiate(template, parent);
            var view = go.GetComponent<BaseView>();
            if (view is null)
            {
                Debug.LogError("view template has no view: " + path);
                Destroy(go);
                continue;
            }
            if (!dicView.TryAdd(view.viewIndex, view))
            {
                Debug.LogError("view registered twice: " + view.viewIndex);
                Destroy(go);
                continue;
            }
            go.SetActive(false);
        }
    }

    public BaseView? GetView(ViewIndex index) => dicView.TryGetValue(index, out var v) && v.IsAlive() ? v : null;

    public bool HasView(ViewIndex index) => GetView(index) is not null;

    /// <summary>
    /// Switches to a view: the current one fades out, then the new one fades in; the callback runs
    /// when the new view's fade has ended. An index with no view keeps the current view.
    /// </summary>
    public bool OnSwitchView(ViewIndex index, ViewParam? param = null, Action<BaseView>? callback = null)
    {
        if (index == ViewIndex.None) return false;
        if (!created) CreateViews();
        var next = GetView(index);
        if (next is null)
        {
            Debug.Log("no view for " + index + "; staying on " + currentViewIndex);
            return false;
        }
        int serial = ++switchSerial;
        if (!currentView.IsAlive())
        {
            Activate(next, ViewIndex.None, param, callback);
            return true;
        }
        var previous = currentView;
        previous.HideView(() =>
        {
            // A later switch during this fade runs its own hide and decides the view.
            if (serial != switchSerial) return;
            // Every other view goes dark so exactly one stays current.
            foreach (var v in dicView.Values)
            {
                if (v != next && v.IsAlive() && v.gameObject.activeSelf)
                {
                    v.viewAnimation?.StopFade();
                    v.gameObject.SetActive(false);
                }
            }
            Activate(next, previous.viewIndex, param, callback);
        });
        return true;
    }

    private void Activate(BaseView view, ViewIndex previous, ViewParam? param, Action<BaseView>? callback)
    {
        currentView = view;
        view.viewAnimation?.StopFade();
        view.gameObject.SetActive(true);
        view.ShowView(param, callback is null ? null : () => callback(view));
        OnSwitchViewEvent?.Invoke(previous, view);
    }
}
