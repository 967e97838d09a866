using Gravemarch.Engine.UI;
using Gravemarch.Game.Core;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.UI.Framework;

/// <summary>
/// Builds the interface roots kept for the whole run: "Canvas" holding the views and the view
/// manager, and "CanvasDialog" above it holding the dialogs and the dialog manager. Register the
/// view and dialog templates first; the managers create them when they start.
/// </summary>
public static class InterfaceRoot
{
    public const string ViewCanvasName = "Canvas";
    public const string DialogCanvasName = "CanvasDialog";
    public const int ViewSortOrder = 0;
    public const int DialogSortOrder = 20;

    public static (ViewManager views, DialogManager dialogs) Create(ViewIndex initView = ViewIndex.EmptyView)
    {
        var viewCanvas = EUI.CreateCanvas(ViewCanvasName, ViewSortOrder);
        // The views fill the screen edge to edge; a larger interface grows the dialogs and tips instead.
        viewCanvas.GetComponent<CanvasScaler>()!.maxInterfaceScale = 1f;
        var views = viewCanvas.gameObject.AddComponent<ViewManager>();
        views.anchorView = viewCanvas.transform;
        views.initViewIndex = initView;

        var dialogCanvas = EUI.CreateCanvas(DialogCanvasName, DialogSortOrder);
        var dialogs = dialogCanvas.gameObject.AddComponent<DialogManager>();
        dialogs.canvas = dialogCanvas;
        dialogs.raycaster = dialogCanvas.GetComponent<GraphicRaycaster>();
        dialogs.rootObject = dialogCanvas.transform;

        var scale = viewCanvas.gameObject.AddComponent<UIRootChangeScale>();
        scale.canvasScalers = [viewCanvas.GetComponent<CanvasScaler>()!, dialogCanvas.GetComponent<CanvasScaler>()!];
        scale.Apply(Screen.width, Screen.height);

        TooltipLayer.Create();
        EngineObject.DontDestroyOnLoad(viewCanvas.gameObject);
        EngineObject.DontDestroyOnLoad(dialogCanvas.gameObject);
        return (views, dialogs);
    }
}
