using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Common;

/// <summary>Asks before leaving the game: resume closes, yes (and the back key) quits.</summary>
public sealed class QuitDialog : BaseDialog
{
    public Button? btnResume;
    public Button? btnYes;

    public void OnResume() => Close();

    public void OnYes() => Platform.services.Quit();

    public override void OnBackAndroid() => OnYes();
}
