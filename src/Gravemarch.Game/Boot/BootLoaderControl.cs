using System.Collections;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Online;
using Gravemarch.Game.Services.Analytics;
using Gravemarch.Game.Services.GameServices;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Boot;

/// <summary>
/// Drives the start-up from the first frame to the home view in the base scene, and for the rest
/// of the run routes the back key, notes when the game goes to the background and pushes the
/// record at quit.
/// </summary>
public sealed class BootLoaderControl : ManualSingletonMono<BootLoaderControl>, IApplicationFocusHandler, IApplicationQuitHandler
{
    public const string BootSceneName = "Boot";
    public const string BufferSceneName = GameConfig.BufferSceneName;
    public const string DamagedSaveTitle = "DAMAGED SAVE";

    /// <summary>Local mode: the record never goes through the cloud service (copied to the data facade at start).</summary>
    public bool isLocal;

    public DataAPIController? dataModel;

    /// <summary>The boot screen; hidden once the base scene is ready.</summary>
    public GameObject? initUI;

    /// <summary>The tutorial is finished or was never needed; until then the back key is ignored.</summary>
    public bool isDoneTut;

    /// <summary>The base scene's tactical overview exists (made once per run).</summary>
    public bool isCreatedMiniMap;

    /// <summary>The view and dialog managers of the boot scene.</summary>
    public IBootScreens? screens;

    /// <summary>
    /// Starts the tutorial for a new record and answers whether it is done (the tutorial manager's,
    /// when the boot scene has one). A run without the tutorial answers done and records that in
    /// the record, as its last step would: otherwise the back key would never work, and the next
    /// start would throw the record away as one that never finished the tutorial.
    /// </summary>
    public Action<bool, Action<bool>> initTutorial;

    public BootLoaderControl() => initTutorial = RecordTutorialState;

    /// <summary>Shows what the start-up is doing on the boot screen.</summary>
    public Action<string>? showStatus;

    /// <summary>Where the chain has got to.</summary>
    public BootStage stage { get; private set; } = BootStage.Waiting;

    /// <summary>Counts the data steps run (a reload after a connection error runs it again).</summary>
    public int dataStepRuns { get; private set; }

    private DataAPIController Data =>
        dataModel ?? DataAPIController.instance ?? throw new InvalidOperationException("no player-data facade in the boot scene");

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        yield return new WaitForSeconds(0.1f);
        Data.isLocal = isLocal;
        Data.rerunDataStep ??= LoadData;
        stage = BootStage.LoadingTables;
        showStatus?.Invoke("Loading the tables");
        var config = ConfigManager.instance ?? throw new InvalidOperationException("no config manager in the boot scene");
        config.Init(OnConfigLoaded, error =>
        {
            stage = BootStage.Failed;
            showStatus?.Invoke("The game data could not be loaded: " + error);
        });
    }

    private void OnConfigLoaded()
    {
        Debug.Log("init config done !!!!");
        LoadData();
    }

    /// <summary>The data step: the device's record, or a sign-in first when there is none.</summary>
    public void LoadData()
    {
        dataStepRuns++;
        stage = BootStage.ChoosingData;
        showStatus?.Invoke("Checking your save");
        var data = Data;
        if (data.CheckHasData(out var uuid, out var gameService))
        {
            Debug.Log("load data map local !!!!");
            if (gameService) GameServiceManager.instance?.InitNormal();
            data.InitData(uuid, LoadBufer, false);
            return;
        }
        var services = GameServiceManager.instance ?? throw new InvalidOperationException("no game-service manager in the boot scene");
        services.InitLogin((isLogin, id) =>
        {
            Debug.Log("init GameServiceManager done !!!!");
            // A player id taken from a recovery code outlives a lost record on this install.
            if (!isLogin && CloudIdentity.uuid is { } recovered) id = recovered;
            data.InitData(id, LoadBufer, isLogin);
        });
    }

    /// <summary>Loads the base scene behind the loading screen and finishes the start-up there.</summary>
    public void LoadBufer(bool isNew)
    {
        stage = BootStage.LoadingBase;
        var loader = LoadSceneManager.instance ?? throw new InvalidOperationException("no scene loader in the boot scene");
        loader.LoadScence(BufferSceneName, () => OnBufferLoaded(isNew), true);
        LogDailylogin();
    }

    private void OnBufferLoaded(bool isNew)
    {
        initUI?.SetActive(false);
        if (Data.dataModel.userData?.info?.uuid is { Length: > 0 } owner) CloudIdentity.Bind(owner);
        initTutorial(isNew, done => isDoneTut = done);
        ArchivementManager.instance?.OnStart();
        if (screens is null)
        {
            Debug.LogError("no screens to show the home view on");
            stage = BootStage.Failed;
            return;
        }
        screens.ShowHomeView(() =>
        {
            stage = BootStage.HomeShown;
            ProgressCheckManager.instance?.InitProcess();
            // A damaged save is never replaced in silence.
            if (Data.DamageNotice() is { } notice) screens.ShowMessage(DamagedSaveTitle, notice);
        });
    }

    /// <summary>Counts this start towards the distinct login days and reports the counts that matter.</summary>
    public void LogDailylogin()
    {
        var now = GameTimestampManager.instance?.GetCurrentTime() ?? DateTime.UtcNow;
        if (DailyLoginCounter.Count(now) is { } n) AnalyticsManager.instance?.LOG_DAILY_LOGIN(n);
    }

    protected override void Update() => UI.Framework.KeyRouter.Route(this);

    /// <summary>The back key, once the key router has let it through.</summary>
    public void OnBackKey()
    {
        // While the tutorial leads, the key does nothing at all.
        if (!isDoneTut) return;
        // A sponsored video on screen takes the back key first, like its own close button.
        if (GameHost.Current.FindSystem<Services.Ads.DesktopAdsService>() is { visible: true } video)
        {
            video.Close();
            return;
        }
        // An item being dragged onto the field takes it next: the drag is called off.
        if (UI.Formation.ItemDeployUI.CancelActiveDrag()) return;
        if (screens is null) return;
        // A pause opened under the loading screen would stop the load it hides behind.
        if (LoadSceneManager.instance is { isLoading: true } || GameHost.Current.scenes.isLoading) return;
        if (screens.OfferBackKey()) return;
        switch (SceneManager.GetActiveScene().name)
        {
            case BufferSceneName:
                screens.ShowQuitDialog();
                break;
            case BootSceneName:
                break;
            default:
                // Once the battle has ended there is nothing left to pause.
                if (Battle.MissionControl.instance is { isEndMission: true }) break;
                screens.ShowPauseDialog();
                break;
        }
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        // The player may never come back: what a battle has marked goes to disk now.
        (dataModel ?? DataAPIController.instance)?.dataModel.Flush();
        var clock = GameTimestampManager.instance;
        if (clock is null) return;
        SaveFiles.SetDateTime(DataPath.LOCAL_OFF_TIME, clock.GetCurrentTime());
    }

    public void OnApplicationQuit()
    {
        var data = dataModel ?? DataAPIController.instance;
        if (data?.dataModel.userData is null) return;
        data.SaveDataWhenOff();
    }

    // Without the tutorial every record counts as past it, and says so like its last step would: saved and pushed.
    private void RecordTutorialState(bool isNew, Action<bool> callback)
    {
        _ = isNew;
        var data = dataModel ?? DataAPIController.instance;
        if (data?.dataModel.userData is { doneTut: false }) data.DoneTutorial();
        callback(true);
    }
}

public enum BootStage
{
    Waiting,
    LoadingTables,
    ChoosingData,
    LoadingBase,
    HomeShown,
    Failed,
}
