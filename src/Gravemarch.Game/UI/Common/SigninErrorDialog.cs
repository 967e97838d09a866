/*
 * Asks how to go on after a failed sign-in and hands the choice to the caller's callback once,
 * before closing.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Common;

/// <summary>The sign-in did not answer: try again, or go on without game services.</summary>
public sealed class SigninErrorDialog : BaseDialog
{
    public Button? btnReSign;
    public Button? btnNotSign;
    public Text? messageLB;

    private SigninErrorDialogparam? param;
    private string? defaultMessage;

    public override void Setup(DialogParam? dialogParam)
    {
        param = dialogParam as SigninErrorDialogparam;
        if (!messageLB.IsAlive()) return;
        // Keeps the label's first text, which the next line overwrites, for openings that bring no
        // message.
        defaultMessage ??= messageLB.text;
        messageLB.text = param?.message ?? defaultMessage;
    }

    public void OnConfirm(bool isReSign)
    {
        var cb = param?.callback;
        param = null;
        cb?.Invoke(isReSign);
        Close();
    }
}
