using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Common;

/// <summary>The record fetch got no reply: reload runs the start-up data step again, close quits.</summary>
public sealed class ConnectionErrorDialog : BaseDialog
{
    /// <summary>The start-up data step; the boot controller sets it when it starts.</summary>
    public static Action? reloadData;

    public Button? btnReload;
    public Button? btnClose;

    public void OnReload()
    {
        Close();
        if (reloadData is { } reload) reload();
        else Debug.Log("ConnectionErrorDialog: no data step to run again");
    }

    public void OnClose() => Platform.services.Quit();
}
