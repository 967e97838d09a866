/*
 * Builds a headless interface for tests and records what the framework does to it. The UiFixture
 * constructor puts test services and an in-memory preference store into static fields, starts a
 * strict host, registers the templates, creates the interface root and ticks one frame. Tests then
 * move time on with Run and read what ProbeDialog and ProbeView noted. Platform.services and
 * PlayerPrefs.store are static, so the newest fixture's values are the ones in force.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Content.Templates.Dialogs;
using Gravemarch.Game.Content.Templates.Views;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.Tests.UI;

/// <summary>Records what the framework calls on a dialog.</summary>
public sealed class ProbeDialog : BaseDialog
{
    public readonly List<string> calls = new();
    public DialogParam? lastParam;

    public override void Setup(DialogParam? param)
    {
        lastParam = param;
        calls.Add("Setup");
    }

    public override void ShowDone()
    {
        // The base runs first, so an entry in calls means its own work has already returned.
        base.ShowDone();
        calls.Add("ShowDone");
    }

    public override void HideDone()
    {
        base.HideDone();
        calls.Add("HideDone");
    }

    /// <summary>
    /// The base is not called here: a back press is only noted, and the dialog does not act on it.
    /// </summary>
    public override void OnBackAndroid() => calls.Add("Back");
}

public sealed class ProbeView : BaseView
{
    public int shown, hidden;
    public ViewParam? lastParam;

    /// <summary>
    /// Keeps the reference itself, so a test can check with Assert.Same that its own parameter
    /// arrived.
    /// </summary>
    public override void Setup(ViewParam? param) => lastParam = param;
    public override void OnShowView() => shown++;
    public override void OnHideView() => hidden++;
}

/// <summary>
/// A host with the interface roots: the real empty view and common dialogs, a probe home view,
/// and probe dialogs under indexes whose own screens are built elsewhere: PauseDialog and WinDialog
/// pause the game, ArmyDialog has no animation rectangle.
/// </summary>
public sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    public readonly GameHost host;
    public readonly ViewManager views;
    public readonly DialogManager dialogs;
    public readonly TestPlatformServices platform = new();

    public UiFixture(ViewIndex initView = ViewIndex.HomeView, bool probes = true)
    {
        // Set before the host and the interface root exist, so anything they read while starting
        // comes from the test's values.
        Platform.services = platform;
        PlayerPrefs.store = PreferenceStore.InMemory();
        UISoundHook.Reset();
        host = new GameHost(new HostOptions { strict = true });
        ViewTemplates.Register();
        CommonDialogTemplates.Register();
        Resources.Register(ViewConfig.TemplatePath(ViewIndex.HomeView), () => UIKit.ViewShell<ProbeView>("HomeView", ViewIndex.HomeView).gameObject);
        if (probes)
        {
            RegisterProbe(DialogIndex.PauseDialog, pause: true, animated: true);
            RegisterProbe(DialogIndex.WinDialog, pause: true, animated: true);
            RegisterProbe(DialogIndex.ArmyDialog, pause: false, animated: false);
        }
        (views, dialogs) = InterfaceRoot.Create(initView);
        host.Tick(Frame);
    }

    private static void RegisterProbe(DialogIndex index, bool pause, bool animated) =>
        Resources.Register(DialogConfig.TemplatePath(index), () =>
        {
            var shell = UIKit.DialogShell<ProbeDialog>(index.ToString(), index.ToString(), new Vector2(400, 300));
            shell.dialog.pauseGame = pause;
            if (!animated)
            {
                shell.dialog.animationDialog!.rect = null;
                // With no rectangle left to animate, the group is made opaque by hand.
                shell.root.GetComponent<CanvasGroup>()!.alpha = 1f;
            }
            return shell.root;
        });

    /// <summary>Runs frames of real time (whatever the time scale).</summary>
    public void Run(float seconds)
    {
        // Rounds up, so a part of a frame still gets a whole tick: 0.31 s is 18.6 frames and runs
        // 19. Zero runs none.
        int n = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < n; i++) host.Tick(Frame);
    }

    /// <summary>
    /// A dialog of another type fails the cast at once; a null result passes through it and only
    /// fails where the test uses it.
    /// </summary>
    public T Dialog<T>(DialogIndex index) where T : BaseDialog => (T)dialogs.GetDialog(index)!;

    public ProbeDialog Probe(DialogIndex index) => Dialog<ProbeDialog>(index);

    public ProbeView Home => (ProbeView)views.GetView(ViewIndex.HomeView)!;

    public BaseView Empty => views.GetView(ViewIndex.EmptyView)!;

    public void Click(string path) => Assert.True(EventSystem.current.SimulateClick(path), "no clickable object at " + path);

    /// <summary>
    /// Reads each view's own active flag, whatever the state of its parents.
    /// </summary>
    public int ActiveViews() => views.dicView.Values.Count(v => v.gameObject.activeSelf);
}
