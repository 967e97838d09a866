using System.Collections;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Core;
using Gravemarch.Game.Services.GameServices;

namespace Gravemarch.Game.UI.Framework;

/// <summary>
/// Owns the dialogs: creates those of <see cref="DialogConfig.keys"/> once when it starts, shows
/// and hides them with their fades, keeps the open ones in the order they were shown, announces
/// closings and offers them the back key.
/// </summary>
public sealed class DialogManager : ManualSingletonMono<DialogManager>
{
    public Canvas? canvas;
    public GraphicRaycaster? raycaster;

    /// <summary>The canvas's sorting order when the manager started.</summary>
    public int sortOder;

    /// <summary>Show requests minus hide requests.</summary>
    public int numberDialogShow;

    /// <summary>Parent of the dialogs.</summary>
    public Transform? rootObject;

    public readonly Dictionary<DialogIndex, BaseDialog> dicDialog = new();

    /// <summary>The dialog shown last.</summary>
    public BaseDialog? currentDialog;

    /// <summary>The open dialogs in the order they were shown (one entry per show).</summary>
    public readonly List<DialogIndex> listCurrentDialog = new();

    /// <summary>Raised by <see cref="HideDialog"/> as the closing starts, before the fade.</summary>
    public event Action<DialogIndex>? OnDialgonClose;

    private bool created;

    public bool isCreated => created;

    protected override void Start()
    {
        CreateDialogs();
        ConnectServices();
    }

    /// <summary>Creates the registered dialogs; a missing template is logged and the dialog stays unregistered.</summary>
    public void CreateDialogs()
    {
        if (created) return;
        created = true;
        canvas ??= GetComponent<Canvas>() ?? gameObject.GetComponentInParent<Canvas>();
        raycaster ??= canvas?.GetComponent<GraphicRaycaster>();
        sortOder = canvas?.sortingOrder ?? 0;
        var parent = rootObject ?? transform;
        foreach (var key in DialogConfig.keys)
        {
            var path = DialogConfig.TemplatePath(key);
            var template = Resources.Load(path);
            if (template is null)
            {
                Debug.Log("dialog template missing: " + path);
                continue;
            }
            var go = Instantiate(template, parent);
            var dialog = go.GetComponent<BaseDialog>();
            if (dialog is null)
            {
                Debug.LogError("dialog template has no dialog: " + path);
                Destroy(go);
                continue;
            }
            if (!dicDialog.TryAdd(key, dialog))
            {
                Debug.LogError("dialog registered twice: " + key);
                Destroy(go);
                continue;
            }
            dialog.index = key;
            if (go.transform is RectTransform rt) rt.Stretch();
            go.transform.localScale = Vector3.One;
            go.SetActive(false);
        }
    }

    /// <summary>Lets the sign-in watchdog open the sign-in error dialog.</summary>
    public void ConnectServices()
    {
        if (GameServiceManager.instance is { } gs && gs.showSigninErrorDialog is null && IsRegistered(DialogIndex.SigninErrorDialog))
            gs.showSigninErrorDialog = cb => ShowDialog(DialogIndex.SigninErrorDialog, new SigninErrorDialogparam { callback = cb });
    }

    public bool IsRegistered(DialogIndex index) => dicDialog.TryGetValue(index, out var d) && d.IsAlive();

    public BaseDialog? GetDialog(DialogIndex index) => dicDialog.TryGetValue(index, out var d) && d.IsAlive() ? d : null;

    public bool ShowDialog(DialogIndex index) => DoShowDialog(index, null, null);

    public bool ShowDialog(DialogIndex index, DialogParam? param) => DoShowDialog(index, param, null);

    public bool ShowDialog(DialogIndex index, Action? callback) => DoShowDialog(index, null, callback);

    public bool ShowDialog(DialogIndex index, DialogParam? param, Action? callback) => DoShowDialog(index, param, callback);

    /// <summary>
    /// Shows a dialog; the callback runs when its show has ended. Returns false, showing and
    /// counting nothing, when the dialog is not registered, so the caller can stay where it is.
    /// </summary>
    public bool DoShowDialog(DialogIndex index, DialogParam? param, Action? callback)
    {
        if (!created) CreateDialogs();
        var dialog = GetDialog(index);
        if (dialog is null)
        {
            Debug.Log("dialog not available: " + index);
            return false;
        }
        numberDialogShow++;
        closing.Remove(dialog);
        currentDialog = dialog;
        listCurrentDialog.Add(index);
        dialog.Show(param, callback);
        return true;
    }

    /// <summary>
    /// Shows a dialog that covers the whole screen and switches to the empty view behind it; when
    /// the dialog cannot be shown the current view stays.
    /// </summary>
    public bool ShowFullScreenDialog(DialogIndex index, DialogParam? param = null, Action? callback = null)
    {
        if (!DoShowDialog(index, param, callback)) return false;
        ViewManager.instance?.OnSwitchView(ViewIndex.EmptyView);
        return true;
    }

    /// <summary>Closes a dialog; <paramref name="callBack"/> runs when its fade has ended.</summary>
    public void HideDialog(DialogIndex index, Action? callBack = null)
    {
        var dialog = GetDialog(index);
        if (dialog is null)
        {
            Debug.LogError("hide of a dialog that is not registered: " + index);
            return;
        }
        // A stray second close must not make the count negative and hide the back key from open dialogs.
        if (numberDialogShow > 0) numberDialogShow--;
        closing.Add(dialog);
        dialog.Hide(() =>
        {
            closing.Remove(dialog);
            listCurrentDialog.Remove(index);
            callBack?.Invoke();
        });
        OnDialgonClose?.Invoke(index);
    }

    /// <summary>Closes every shown dialog without callbacks or close events; the count becomes 0.</summary>
    public void HideAllDialog()
    {
        foreach (var d in dicDialog.Values)
        {
            if (d.IsAlive() && d.isActive) d.Hide(null);
        }
        numberDialogShow = 0;
    }

    /// <summary>Whether the dialog's object is active; <paramref name="dialog"/> is it when it is.</summary>
    public bool GetCurrentDialog(DialogIndex index, out BaseDialog? dialog)
    {
        dialog = GetDialog(index);
        if (dialog is not null && dialog.gameObject.activeSelf) return true;
        dialog = null;
        return false;
    }

    /// <summary>Offers the back key to the top open dialog; false when none is open.</summary>
    public bool BackAndroidSuport()
    {
        if (numberDialogShow <= 0) return false;
        TopDialog()?.OnBackAndroid();
        return true;
    }

    /// <summary>
    /// The open dialog the player sees on top: the last shown that is not closing. Several can be
    /// open (a message over a dialog), and a desktop player expects the nearest one to answer.
    /// </summary>
    public BaseDialog? TopDialog()
    {
        for (int i = listCurrentDialog.Count - 1; i >= 0; i--)
        {
            if (GetDialog(listCurrentDialog[i]) is { } d && d.gameObject.activeSelf && !IsClosing(d)) return d;
        }
        return null;
    }

    private readonly HashSet<BaseDialog> closing = new();

    private bool IsClosing(BaseDialog d) => closing.Contains(d);

    public int CurrentSortOder => sortOder + numberDialogShow;

    public BaseDialog? CurrentHighestOrderDialog => numberDialogShow > 0 ? currentDialog : null;

    /// <summary>True draws the dialogs over the screen; false in the camera's space.</summary>
    public bool SetOverlayDialog
    {
        set
        {
            if (canvas.IsAlive()) canvas.renderMode = value ? RenderMode.ScreenSpaceOverlay : RenderMode.ScreenSpaceCamera;
        }
    }

    /// <summary>Waits until the dialog has finished showing or hiding.</summary>
    public static IEnumerator WaitIdle(BaseDialog dialog)
    {
        while (dialog.IsAlive() && dialog.isAnimating) yield return null;
    }
}
