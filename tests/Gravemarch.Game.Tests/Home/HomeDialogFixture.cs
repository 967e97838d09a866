using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Dialogs;
using Gravemarch.Game.Content.Templates.Views;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.Ads;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.Tests.UI;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.Tests.Home;

/// <summary>
/// A host with the interface roots and the management dialogs over a small economy (the tables of
/// <see cref="EconomyTables"/> at a chosen stage, with a clock the test moves). Dialogs not built
/// here are probes, so a dialog that sends the player elsewhere can be seen doing it.
/// </summary>
internal sealed class HomeDialogFixture
{
    public const float Frame = 1f / 60f;
    public const string Root = "CanvasDialog/";

    public readonly Economy.Economy economy;
    public readonly GameHost host;
    public readonly ViewManager views;
    public readonly DialogManager dialogs;

    public HomeDialogFixture(ConfigTables? tables = null, string stage = "ST0003", IConfigRandom? random = null)
    {
        Platform.services = new TestPlatformServices();
        PlayerPrefs.store = PreferenceStore.InMemory();
        UISoundHook.Reset();
        economy = new Economy.Economy(tables, random, stage);
        host = new GameHost(new HostOptions { strict = true });
        ViewTemplates.Register();
        CommonDialogTemplates.Register();
        HomeDialogTemplates.Register();
        Resources.Register(ViewConfig.TemplatePath(ViewIndex.HomeView), () => UIKit.ViewShell<ProbeView>("HomeView", ViewIndex.HomeView).gameObject);
        foreach (var index in DialogConfig.keys)
        {
            if (Mine.Contains(index)) continue;
            Resources.Register(DialogConfig.TemplatePath(index), () =>
            {
                var shell = UIKit.DialogShell<ProbeDialog>(index.ToString(), index.ToString(), new Vector2(400, 300));
                shell.dialog.animationDialog!.rect = null;
                return shell.root;
            });
        }
        (views, dialogs) = InterfaceRoot.Create(ViewIndex.HomeView);
        host.Tick(Frame);
        Run(0.6f);
    }

    /// <summary>The dialogs these tests are about; every other one is a probe.</summary>
    public static readonly HashSet<DialogIndex> Mine =
    [
        DialogIndex.ArmyDialog, DialogIndex.ItemDialog, DialogIndex.StoreDialog, DialogIndex.FactoryDialog,
        DialogIndex.HouseDialog, DialogIndex.MainHouseDialog, DialogIndex.ArchivementDialog, DialogIndex.DailyQuestDialog,
    ];

    public ProbeDialog Probe(DialogIndex index) => (ProbeDialog)dialogs.GetDialog(index)!;

    /// <summary>Rewarded videos that are watched to the end (or closed early); counts the shows.</summary>
    public VideoStandIn Videos(bool watch = true)
    {
        var ads = new VideoStandIn { watch = watch };
        new GameObject("Video").AddComponent<VideoAdsManager>().adsService = ads;
        VideoAdsManager.instance!.adUnitId_Rewarded = "rewardedVideo";
        new GameObject("Ads").AddComponent<AdsManager>();
        host.Tick(Frame);
        return ads;
    }

    public DataAPIController api => economy.api;

    public UserData data => economy.data;

    public void Run(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < n; i++) host.Tick(Frame);
    }

    /// <summary>Opens a dialog and waits for its show to end.</summary>
    public T Open<T>(DialogIndex index, DialogParam? param = null) where T : BaseDialog
    {
        Assert.True(dialogs.ShowFullScreenDialog(index, param), index + " is not registered");
        Run(0.7f);
        return (T)dialogs.GetDialog(index)!;
    }

    /// <summary>Clicks the object at the path under the dialog canvas, through the event system.</summary>
    public void Click(string path)
    {
        Assert.True(EventSystem.current.SimulateClick(Root + path), "no clickable object at " + path);
        host.Tick(Frame);
    }

    public GameObject? Find(string path) => GameObject.Find(Root + path.TrimEnd('/'));

    public bool Shown(string path) => Find(path) is { activeInHierarchy: true };

    public string TextAt(string path) => Find(path)?.GetComponent<Text>()?.text ?? throw new InvalidOperationException("no text at " + path);

    public bool IsOpen(DialogIndex index) => dialogs.listCurrentDialog.Contains(index) && dialogs.GetCurrentDialog(index, out _);
}

internal sealed class VideoStandIn : IAdsService
{
    public bool watch = true;
    public int shows;
    public bool isSupported => true;
    public bool isInitialized => true;
    public void Initialize(string gameId, bool testMode, IAdsListener listener) { }
    public void Load(string adUnitId, IAdsListener listener) { }

    public void Show(string adUnitId, IAdsListener listener)
    {
        shows++;
        if (watch) listener.OnShowComplete(adUnitId, ShowCompletionState.COMPLETED);
        else listener.OnShowComplete(adUnitId, ShowCompletionState.SKIPPED);
    }
}
