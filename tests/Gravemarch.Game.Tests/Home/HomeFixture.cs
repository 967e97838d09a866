using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Dialogs;
using Gravemarch.Game.Content.Templates.Views;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.Tests.UI;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Tests.Home;

/// <summary>
/// The interface roots with the real home view and its dialogs over a small record; probe dialogs
/// stand in for the screens other parts build, listed in <c>probes</c>.
/// </summary>
internal sealed class HomeFixture
{
    public const float Frame = 1f / 60f;

    public readonly GameHost host;
    public readonly Economy.Economy economy;
    public readonly ViewManager views;
    public readonly DialogManager dialogs;
    public readonly BootLoaderControl boot;

    public HomeFixture(IEnumerable<DialogIndex>? probes = null, ConfigTables? tables = null, Action<Economy.Economy>? before = null)
    {
        Platform.services = new TestPlatformServices();
        PlayerPrefs.store = PreferenceStore.InMemory();
        SaveFiles.store = SaveStore.InMemory();
        UISoundHook.Reset();
        host = new GameHost(new HostOptions { strict = true, seed = 5 });
        economy = new Economy.Economy(tables ?? HomeTables());
        before?.Invoke(economy);
        var bootGo = new GameObject("Boot");
        bootGo.SetActive(false);
        boot = bootGo.AddComponent<BootLoaderControl>();
        // Only its tutorial flag is read here; the start-up itself does not run.
        boot.enabled = false;
        bootGo.SetActive(true);
        boot.isDoneTut = true;
        ViewTemplates.Register();
        CommonDialogTemplates.Register();
        HomeViewTemplate.Register();
        NoticeDialogTemplates.Register();
        foreach (var p in probes ?? []) RegisterProbe(p);
        (views, dialogs) = InterfaceRoot.Create(ViewIndex.EmptyView);
        HomeOverlay.Create(views);
        host.Tick(Frame);
    }

    /// <summary>The economy's tables with two chapters of the given stars to unlock, and the 7-day pack.</summary>
    public static ConfigTables HomeTables(int chapter2Stars = 4)
    {
        var t = EconomyTables.Make();
        t.configChapter!.GetRecordByKey("CH2")!.unlock_stars = chapter2Stars;
        t.configShop!.GetRecordByKey(5)!.cost = 53;
        // Chests "1" (chapters), "2" (normal), "3" (comeback) and "4" (legendary): gold, lowest amount first.
        t.configChest!.records.AddRange([
            EconomyTables.Chest(10, "1", ResourceType.GOLD, "", 100, 11, 12, 13),
            EconomyTables.Chest(11, "2", ResourceType.GOLD, "", 100, 21, 22, 23),
            EconomyTables.Chest(12, "3", ResourceType.GOLD, "", 100, 31, 32, 33),
            EconomyTables.Chest(13, "4", ResourceType.GOLD, "", 100, 41, 42, 43),
        ]);
        t.configChest.records.Sort(t.configChest.configCompare);
        return t;
    }

    private static void RegisterProbe(DialogIndex index) =>
        Resources.Register(DialogConfig.TemplatePath(index), () =>
        {
            var shell = UIKit.DialogShell<ProbeDialog>(index.ToString(), index.ToString(), new Vector2(400, 300));
            shell.dialog.animationDialog!.rect = null;
            shell.root.GetComponent<CanvasGroup>()!.alpha = 1f;
            return shell.root;
        });

    public HomeView Home => (HomeView)views.GetView(ViewIndex.HomeView)!;

    public DataAPIController api => economy.api;

    public void ShowHome(HomeViewParam? param = null)
    {
        views.OnSwitchView(ViewIndex.HomeView, param);
        Run(1.2f);
    }

    /// <summary>Runs frames of real time (whatever the time scale).</summary>
    public void Run(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < n; i++) host.Tick(Frame);
    }

    public bool IsOpen(DialogIndex index) => dialogs.GetCurrentDialog(index, out _);

    public T Dialog<T>(DialogIndex index) where T : BaseDialog => (T)dialogs.GetDialog(index)!;

    public void Click(string path) => Assert.True(EventSystem.current.SimulateClick(path), "no clickable object at " + path);
}
