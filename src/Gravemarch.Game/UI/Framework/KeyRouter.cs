using Gravemarch.Engine.UI;
using Gravemarch.Game.Boot;
using Gravemarch.Game.UI.Battle;

namespace Gravemarch.Game.UI.Framework;

/// <summary>
/// Every key the game answers, in one place, read once a frame by the boot controller: the back
/// key, Enter for the top dialog's main button, Space and 1/2 in battle, F11 or Alt+Enter for
/// full screen, F12 for a screenshot. While a text field or a holder (the tutorial) wants the
/// keyboard, no key reaches the game; the window keys still work, they type nothing.
/// </summary>
public static class KeyRouter
{
    public const string ScreenshotFolder = "screenshots";

    private static readonly HashSet<object> holders = new();
    private static bool typingAtLastRoute;

    /// <summary>Takes the keyboard for <paramref name="owner"/> until it lets go.</summary>
    public static void Hold(object owner) => holders.Add(owner ?? throw new ArgumentNullException(nameof(owner)));

    public static void Release(object owner) => holders.Remove(owner);

    public static bool isHeld => holders.Count > 0;

    /// <summary>The text field being typed into, if any.</summary>
    public static InputField? FocusedField() =>
        EventSystem.current.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true } f ? f : null;

    /// <summary>What the last routed frame did with a key, for tests and the run report.</summary>
    public static string lastAction { get; private set; } = "";

    public static void Reset()
    {
        holders.Clear();
        typingAtLastRoute = false;
        lastAction = "";
    }

    public static void Route(BootLoaderControl boot)
    {
        ArgumentNullException.ThrowIfNull(boot);
        RouteWindowKeys();
        var field = FocusedField();
        // Return ends an edit in the field's own update, which may run first: the frame after typing is still the field's.
        bool typing = field is not null || typingAtLastRoute;
        typingAtLastRoute = field is not null;
        if (typing)
        {
            if (field is not null && Input.GetKeyDown(KeyCode.Escape)) field.DeactivateInputField();
            return;
        }
        if (isHeld) return;

        if (Input.backKeyDown)
        {
            lastAction = "back";
            boot.OnBackKey();
            return;
        }
        // The tutorial leads a new player by the hand; keys would skip its steps.
        if (!boot.isDoneTut) return;
        var dialogs = DialogManager.instance;
        var top = dialogs?.TopDialog();
        if (Input.GetKeyDown(KeyCode.Return) && !AltHeld())
        {
            if (top is not null && top.OnEnterKey()) lastAction = "enter:" + top.index;
            return;
        }
        var battle = ViewManager.instance is { currentViewIndex: ViewIndex.IngameView } views ? views.GetView(ViewIndex.IngameView) as IngameView : null;
        if (battle is null || !battle.takesKeys) return;
        bool noDialog = dialogs is null || dialogs.numberDialogShow <= 0;
        if (Input.GetKeyDown(KeyCode.Space))
        {
            if (top is PauseDialog { isActive: true, isAskingToQuit: false } pause)
            {
                lastAction = "resume";
                pause.OnResume();
            }
            else if (noDialog)
            {
                lastAction = "pause";
                battle.OnPause();
            }
        }
        else if (noDialog && Input.GetKeyDown(KeyCode.Alpha1))
        {
            lastAction = "speed:1";
            battle.SetSpeed(1);
        }
        else if (noDialog && Input.GetKeyDown(KeyCode.Alpha2))
        {
            lastAction = "speed:2";
            battle.SetSpeed(2);
        }
    }

    private static bool AltHeld() => Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);

    private static void RouteWindowKeys()
    {
        if (Input.GetKeyDown(KeyCode.F11) || (Input.GetKeyDown(KeyCode.Return) && AltHeld()))
        {
            lastAction = "fullscreen";
            PlayerSettings.fullscreen = !PlayerSettings.fullscreen;
        }
        if (Input.GetKeyDown(KeyCode.F12))
        {
            lastAction = "screenshot";
            ScreenCapture.Request(ScreenshotPath(DataFolder.path, DateTime.Now));
        }
    }

    /// <summary>A new file under "screenshots/" in the data folder, named by the time so none is overwritten.</summary>
    public static string ScreenshotPath(string dataFolder, DateTime now)
    {
        var dir = Path.Combine(dataFolder, ScreenshotFolder);
        var name = "gravemarch-" + now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, name + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"{name}-{i}.png");
        return path;
    }
}
