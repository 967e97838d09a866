/*
 * Sets up the boot scene's interface and carries out the start-up's requests on it. Create
 * registers the view and dialog templates, then has InterfaceRoot build the two managers, adds the
 * home overlay and wraps the managers in an InterfaceScreens. From then on each request is
 * forwarded to one of those managers: home goes through the view manager, while messages,
 * questions and the back key go through the dialog manager. Answers come back through the
 * callbacks passed in with the request.
 */
using Gravemarch.Game.Content.Templates.Dialogs;
using Gravemarch.Game.Content.Templates.Views;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Common;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Boot;

/// <summary>Builds the view and dialog managers of the boot scene and the seam the start-up talks to.</summary>
public static class BootScreens
{
    public static IBootScreens Create(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ViewTemplates.Register();
        CommonDialogTemplates.Register();
        HomeDialogTemplates.Register();
        var home = ViewConfig.TemplatePath(ViewIndex.HomeView);
        // Registers the home view only when its path has no template yet, so one already present
        // is kept.
        if (!GameHost.Current.resources.HasTemplate(home))
        {
            HomeViewTemplate.Register();
        }
        NoticeDialogTemplates.Register();
        // The loader is looked up when a reload is requested, not here, so the current instance is
        // used; with none, the request does nothing.
        ConnectionErrorDialog.reloadData = static () => BootLoaderControl.instance?.LoadData();
        var (views, dialogs) = InterfaceRoot.Create(ViewIndex.EmptyView);
        HomeOverlay.Create(views);
        return new InterfaceScreens(views, dialogs);
    }
}

/// <summary>The start-up's requests carried out by the boot scene's view and dialog managers.</summary>
public sealed class InterfaceScreens(ViewManager views, DialogManager dialogs) : IBootScreens
{
    public ViewManager viewManager => views;

    public DialogManager dialogManager => dialogs;

    public void ShowHomeView(Action shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        // A false result means the switch was refused: it is logged, not thrown, so the caller
        // gets no failure signal.
        if (!views.OnSwitchView(ViewIndex.HomeView, null, _ => shown())) Debug.LogError("the home view could not be shown");
    }

    public bool OfferBackKey() => dialogs.BackAndroidSuport();

    public void ShowQuitDialog() => dialogs.ShowDialog(DialogIndex.QuitDialog);

    // The back key pauses a battle at whatever speed it runs; resuming returns to it.
    public void ShowPauseDialog() => dialogs.ShowDialog(DialogIndex.PauseDialog, new PauseDialogParam { timescale = Time.timeScale });

    public void ShowConfirmData(UserData serverData, Action<bool> answer, ConfirmDataText? text = null) =>
        dialogs.ShowDialog(DialogIndex.ConfirmDataDialog, new ConfirmDataDialogParam { callBack = answer, data = serverData, text = text });

    public void ShowMessage(string title, string message) =>
        dialogs.ShowDialog(DialogIndex.MessageDialog, new MessageDialogparam { title = title, message = message });

    public void ShowConnectionError() => dialogs.ShowDialog(DialogIndex.ConnectionErrorDialog);

    public void ShowSigninError(Action<bool> answer) =>
        dialogs.ShowDialog(DialogIndex.SigninErrorDialog, new SigninErrorDialogparam { callback = answer });

    /// <summary>
    /// Shares the sign-in error dialog and its answer callback with ShowSigninError, which leaves
    /// the message unset.
    /// </summary>
    public void ShowSecretRefused(Action<bool> answer) =>
        dialogs.ShowDialog(DialogIndex.SigninErrorDialog, new SigninErrorDialogparam { callback = answer, message = SecretRefusedMessage });

    public const string SecretRefusedMessage =
        "The server does not know this computer for your player id.\nEnter your recovery code in Settings, or play on this computer for now.";

    public string currentView => views.currentViewIndex.ToString();

    /// <summary>
    /// ConvertAll builds a new list on each read, so a held result does not follow later changes.
    /// </summary>
    public IReadOnlyList<string> openDialogs => dialogs.listCurrentDialog.ConvertAll(static d => d.ToString());
}
