using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Common;

/// <summary>
/// Asks before leaving the game: resume (and the back key) closes, yes quits. The back key
/// opened it, so a second press must not be the one that ends the game.
/// </summary>
public sealed class QuitDialog : BaseDialog
{
    public Button? btnResume;
    public Button? btnYes;

    public void OnResume() => Close();

    public void OnYes() => Platform.services.Quit();

    public override void OnBackAndroid() => OnResume();
}
