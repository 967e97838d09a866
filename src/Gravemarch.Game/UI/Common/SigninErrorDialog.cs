using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Common;

/// <summary>The sign-in did not answer: try again, or go on without game services.</summary>
public sealed class SigninErrorDialog : BaseDialog
{
    public Button? btnReSign;
    public Button? btnNotSign;

    private SigninErrorDialogparam? param;

    public override void Setup(DialogParam? dialogParam) => param = dialogParam as SigninErrorDialogparam;

    public void OnConfirm(bool isReSign)
    {
        var cb = param?.callback;
        param = null;
        cb?.Invoke(isReSign);
        Close();
    }
}
