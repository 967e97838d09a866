using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Common;

/// <summary>Tells the player no video is ready; close and the back key close it.</summary>
public sealed class NotAvailableAdsDialog : BaseDialog
{
    public Button? btnClose;

    public void OnClose() => Close();

    public override void OnBackAndroid() => OnClose();
}
