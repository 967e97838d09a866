namespace Gravemarch.Game.Data;

/// <summary>
/// The screens that the start-up, the back key and the desktop report talk to: the view manager
/// and the dialog manager of the boot scene. Kept behind this seam so the start-up can be driven
/// without the interface in tests.
/// </summary>
public interface IBootScreens
{
    /// <summary>Switches to the home view; <paramref name="shown"/> runs when its show has ended.</summary>
    void ShowHomeView(Action shown);

    /// <summary>Offers the back key to the open dialogs; true when the dialog layer took it.</summary>
    bool OfferBackKey();

    void ShowQuitDialog();

    void ShowPauseDialog();

    /// <summary>
    /// Asks a player on a new device whether to go on with the server's record (true) or start
    /// over (false); with <paramref name="text"/>, another question about the record shown.
    /// </summary>
    void ShowConfirmData(UserData serverData, Action<bool> answer, ConfirmDataText? text = null);

    /// <summary>A title and a message with an OK button.</summary>
    void ShowMessage(string title, string message);

    /// <summary>The record fetch got no usable reply. Reload closes the dialog and runs the data step again; close quits.</summary>
    void ShowConnectionError();

    /// <summary>The sign-in got no answer in time; either button answers.</summary>
    void ShowSigninError(Action<bool> answer);

    /// <summary>The service refused this install's secret for the player id: try again (true) or play on this machine (false).</summary>
    void ShowSecretRefused(Action<bool> answer);

    /// <summary>Name of the current view, or "None".</summary>
    string currentView { get; }

    /// <summary>Names of the open dialogs, in the order they were shown.</summary>
    IReadOnlyList<string> openDialogs { get; }
}

/// <summary>The words of the confirm-data dialog when it asks something else than "continue or start over".</summary>
public sealed record ConfirmDataText(string title, string message, string keepLabel, string otherLabel)
{
    /// <summary>The device's record is shown; keeping answers true.</summary>
    public static readonly ConfirmDataText NewerOnDevice = new(
        "NEWER SAVE HERE",
        "This computer's save is newer than the copy on the server.\nKeep it, or load the server's copy?",
        "KEEP THIS SAVE",
        "LOAD SERVER COPY");
}
