using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Gravemarch.Cloud;
using Gravemarch.Game.Content.Scenes;
using Gravemarch.Game.Core;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Data;
using Gravemarch.Game.Online;

namespace Gravemarch.Game.Tests.Boot;

/// <summary>Stands in for the view and dialog managers and records what the start-up asked of them.</summary>
internal sealed class ScriptedScreens : IBootScreens
{
    public readonly List<string> calls = new();
    public UserData? confirmShownWith;
    public ConfirmDataText? confirmText;
    public readonly List<string> messages = new();
    public Action<bool>? pendingConfirm;
    public Action<bool>? pendingSignin;

    /// <summary>The answer given to the confirm-data question at once; null leaves it pending.</summary>
    public bool? confirmAnswer;

    /// <summary>What the dialog layer answers to the back key.</summary>
    public bool dialogsTakeBackKey;

    public string currentView { get; private set; } = "None";

    public IReadOnlyList<string> openDialogs => dialogs;

    private readonly List<string> dialogs = new();

    public int Count(string call) => calls.Count(c => c == call);

    public void ShowHomeView(Action shown)
    {
        calls.Add("HomeView");
        currentView = "HomeView";
        shown();
    }

    public bool OfferBackKey()
    {
        calls.Add("OfferBackKey");
        return dialogsTakeBackKey;
    }

    public void ShowQuitDialog()
    {
        calls.Add("QuitDialog");
        dialogs.Add("QuitDialog");
    }

    public void ShowPauseDialog()
    {
        calls.Add("PauseDialog");
        dialogs.Add("PauseDialog");
    }

    public void ShowConfirmData(UserData serverData, Action<bool> answer, ConfirmDataText? text = null)
    {
        calls.Add("ConfirmDataDialog");
        confirmShownWith = serverData;
        confirmText = text;
        if (confirmAnswer is { } a) answer(a);
        else pendingConfirm = answer;
    }

    public void ShowMessage(string title, string message)
    {
        calls.Add("MessageDialog");
        messages.Add(title + ": " + message);
    }

    public void ShowSecretRefused(Action<bool> answer) => ShowSigninError(answer);

    public void ShowConnectionError()
    {
        calls.Add("ConnectionErrorDialog");
        dialogs.Add("ConnectionErrorDialog");
    }

    public void ShowSigninError(Action<bool> answer)
    {
        calls.Add("SigninErrorDialog");
        pendingSignin = answer;
    }

    /// <summary>The connection error dialog's reload button: close it and run the data step again.</summary>
    public void Reload()
    {
        dialogs.Remove("ConnectionErrorDialog");
        BootLoaderControl.instance!.LoadData();
    }
}

/// <summary>
/// The real boot scene on a host, with folder stores in a temp directory and the real cloud
/// service on loopback. Frames tick in real time so network replies get to arrive.
/// </summary>
internal sealed class BootHarness : IDisposable
{
    /// <summary>One press and release of the back key, a frame each.</summary>
    public static void PressBack(GameHost host)
    {
        var input = host.GetSystem<InputSystem>();
        var down = new InputState();
        down.keys.Add(KeyCode.Escape);
        input.Feed(down);
        host.Tick(0.02f);
        input.Feed(new InputState());
        host.Tick(0.02f);
    }

    public const string DeviceId = "0123456789abcdef0123456789abcdef";
    public const string FallbackUuid = "QD_0_" + DeviceId;
    /// <summary>An address on which nothing listens.</summary>
    public const string DeadUrl = "http://127.0.0.1:9";

    public readonly string folder = Path.Combine(Path.GetTempPath(), "gravemarch-boot-" + Guid.NewGuid().ToString("N"));
    public readonly ScriptedScreens screens = new();
    public readonly List<string> log = new();
    public readonly TestPlatformServices platform = new() { deviceUniqueIdentifier = DeviceId };
    public GameHost host = null!;
    public CloudServer? server;
    private readonly HttpClient client = new();

    public BootHarness(bool withServer = true)
    {
        DataFolder.Configure(folder);
        EngineStorage.Open(folder);
        Platform.services = platform;
        HttpManager.UseHandlerForTests(null);
        LaunchOptions.offline = false;
        Debug.lineLogged += OnLog;
        if (withServer)
        {
            server = CloudServer.StartAsync(Path.Combine(folder, "cloud.db")).GetAwaiter().GetResult();
            URLConfig.ROOT_CLOUD_URL = server.BaseUrl;
        }
        else
        {
            URLConfig.ROOT_CLOUD_URL = DeadUrl;
        }
    }

    private void OnLog(string line)
    {
        lock (log) log.Add(line);
    }

    public string secret => CloudIdentity.GetOrCreateSecret();

    public string backupFolder => Path.Combine(folder, DataAPIController.BackupFolderName);

    public BootLoaderControl boot => BootLoaderControl.instance ?? throw new InvalidOperationException("the boot scene is not up");

    public DataAPIController data => DataAPIController.instance ?? throw new InvalidOperationException("no data facade");

    public CloudRecordUploader uploader => (CloudRecordUploader)data.dataModel.uploader!;

    public string activeScene => host.scenes.activeScene.name;

    /// <summary>A finished-tutorial record of <paramref name="uuid"/> with the given gold.</summary>
    public static UserData Record(string uuid, int gold, bool doneTut = true, string stage = "ST0003") => new()
    {
        info = new InfoData { uuid = uuid, name = "Hero", level = 1, platform = "Test" },
        gold = gold,
        dollar = 7,
        doneTut = doneTut,
        current_Stage = stage,
    };

    public void PutDeviceRecord(UserData record) => SaveFiles.SetString(DataPath.SAVE_KEY, UserDataJson.Serialize(record));

    public UserData? DeviceRecord() => UserDataJson.Deserialize(SaveFiles.GetString(DataPath.SAVE_KEY) ?? "");

    /// <summary>Stores a record on the service as the given credential (this device's when null).</summary>
    public HttpStatusCode PutServerRecord(UserData record, string? credential = null)
    {
        using var req = Request("data/createNewData", record.info.uuid!, credential ?? secret, UserDataJson.Serialize(record));
        using var resp = client.Send(req);
        return resp.StatusCode;
    }

    public UserData? ServerRecord(string uuid)
    {
        using var req = Request("data/getData", uuid, secret, null);
        using var resp = client.Send(req);
        if (resp.StatusCode != HttpStatusCode.OK) return null;
        return UserDataJson.Deserialize(resp.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    private HttpRequestMessage Request(string path, string uuid, string credential, string? body)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, server!.BaseUrl + "/" + path);
        req.Headers.TryAddWithoutValidation("uuid", uuid);
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", credential);
        req.Content = new StringContent(body ?? "", Encoding.UTF8, "application/json");
        return req;
    }

    /// <summary>Makes the host, registers the scenes and starts "Boot".</summary>
    /// <param name="realScreens">Use the boot scene's own view and dialog managers instead of <see cref="screens"/>.</param>
    public void Start(Action<GameHost>? beforeBoot = null, bool realScreens = false)
    {
        host = new GameHost(new HostOptions { strict = true, seed = 3 });
        Screen.width = 1280;
        Screen.height = 720;
        GameScenes.RegisterAll();
        if (!realScreens) SceneManager.RegisterScene(BootScene.Name, () => BootScene.Build(screens), BootScene.BuildIndex);
        SceneManager.RegisterScene("ST_Test", static () => new GameObject("Stage Ground"));
        beforeBoot?.Invoke(host);
        host.scenes.LoadAsync(BootScene.Name);
    }

    /// <summary>Ticks frames of <paramref name="dt"/> in real time until <paramref name="done"/> holds.</summary>
    public bool Until(Func<bool> done, float seconds = 20f, float dt = 0.05f)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            host.Tick(dt);
            Thread.Sleep(1);
        }
        return true;
    }

    public void BootToHome()
    {
        Assert.True(Until(() => BootLoaderControl.instance is { stage: BootStage.HomeShown }),
            "the start-up did not reach the home view; calls: " + string.Join(",", screens.calls) + "\n" + string.Join("\n", log.TakeLast(20)));
    }

    /// <summary>Runs until the start-up waits on the player or fails (a dialog is up).</summary>
    public void BootUntil(string call)
    {
        Assert.True(Until(() => screens.calls.Contains(call)), $"no {call}; calls: " + string.Join(",", screens.calls));
    }

    /// <summary>Quits as the backends do and waits for the quit push to be answered.</summary>
    public void Quit()
    {
        host.NotifyQuit();
        Assert.True(Until(() => HttpManager.instance is null || HttpManager.instance.inFlight == 0, 10f), "the quit push got no answer");
    }

    public bool Logged(string line)
    {
        lock (log) return log.Contains(line);
    }

    public void Dispose()
    {
        Debug.lineLogged -= OnLog;
        if (host is not null)
        {
            // Let replies still in flight land before the service goes.
            Until(() => HttpManager.instance is null || HttpManager.instance.inFlight == 0, 5f);
        }
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        client.Dispose();
        EngineStorage.UseInMemory();
        DataFolder.Configure(null);
        LaunchOptions.offline = false;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
