/*
 * Shows one title and message, blank where the parameter lacks them, and sends the back key
 * through OnClose so that it runs the callback too.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Common;

/// <summary>A title and a message; closing calls the caller back first.</summary>
public sealed class MessageDialog : BaseDialog
{
    public Text? titleLB;
    public Text? messageLB;
    public Button? btnClose;

    private Action? callBack;

    public override void Setup(DialogParam? param)
    {
        var p = param as MessageDialogparam;
        callBack = p?.callBack;
        if (titleLB.IsAlive()) titleLB.text = p?.title ?? "";
        if (messageLB.IsAlive()) messageLB.text = p?.message ?? "";
    }

    public void OnClose()
    {
        // Taken and cleared before the call, so a repeated close can't run it again.
        var cb = callBack;
        callBack = null;
        cb?.Invoke();
        Close();
    }

    public override void OnBackAndroid() => OnClose();
}
