using System.Globalization;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Online;

namespace Gravemarch.Game.Data;

/// <summary>Where the start-up's record came from.</summary>
public enum RecordSource
{
    None,
    Device,
    Server,
    New,
}

public sealed partial class DataAPIController
{
    public const string BackupFolderName = "backup";

    /// <summary>Device records kept in the backup folder before the start-up replaces one.</summary>
    public const int BackupsKept = 5;

    /// <summary>The dialogs of the start-up; the boot controller's screens when null.</summary>
    public IBootScreens? screens;

    /// <summary>Where replaced device records are kept; "backup" in the data folder when null.</summary>
    public string? backupFolder;

    /// <summary>The backup files written in this run, oldest first.</summary>
    public List<string> backupsWritten { get; } = new();

    private IBootScreens? Screens => screens ?? BootLoaderControl.instance?.screens;

    /// <summary>Retries of a failed record fetch before the connection error dialog.</summary>
    public const int FetchRetries = 3;

    /// <summary>Wait before the first retry; each further one waits twice as long.</summary>
    public static float retryBaseSeconds = 1f;

    /// <summary>Longest wait between two tries, whatever the service asks.</summary>
    public const float RetryMaxSeconds = 30f;

    /// <summary>Where the record of this run came from, once the start-up has settled it.</summary>
    public RecordSource recordSource { get; private set; } = RecordSource.None;

    /// <summary>The backup file a damaged device record was restored from, if any.</summary>
    public string? restoredFromBackup { get; private set; }

    /// <summary>Fetch tries of the current data step that failed.</summary>
    public int fetchFailures { get; private set; }

    /// <summary>The sign-in error's "try again": the boot controller's data step.</summary>
    public Action? rerunDataStep;

    /// <summary>Whether the device holds a record; loads it into memory when it does.</summary>
    public bool CheckHasData(out string uuid, out bool gameService)
    {
        if ((dataModel.GetData() || RestoreFromBackup()) && dataModel.userData is { } d)
        {
            uuid = d.info?.uuid ?? "";
            gameService = d.info?.gameService ?? false;
            return true;
        }
        uuid = "";
        gameService = false;
        return false;
    }

    // Every kept version of the device record was damaged: the newest good copy in the backup
    // folder is the last good record there is, so it comes back before anything new is made.
    private bool RestoreFromBackup()
    {
        if (dataModel.damagedLoad is null || restoredFromBackup is not null) return false;
        var folder = backupFolder ?? Path.Combine(DataFolder.path, BackupFolderName);
        var backups = ListBackups(folder);
        for (int i = backups.Count - 1; i >= 0; i--)
        {
            if (!AtomicFile.TryReadLimited(backups[i], SaveStore.MaxFileBytes, out var text, out _)) continue;
            if (UserDataJson.ReadWholeRecord(text) is null) continue;
            dataModel.store.SetString(DataPath.SAVE_KEY, text);
            if (!dataModel.GetData()) continue;
            restoredFromBackup = backups[i];
            Debug.Log("device record restored from " + backups[i]);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Settles the record of this run: the device's, the server's or a new one, then calls
    /// <paramref name="callBack"/> with whether it is new.
    /// </summary>
    public void InitData(string uuid, Action<bool> callBack, bool isLoginGameService)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        this.uuid = uuid ?? "";
        fetchFailures = 0;
        if (isLocal)
        {
            LoadDataLocal(callBack);
            return;
        }
        Fetch(callBack, isLoginGameService);
    }

    private void Fetch(Action<bool> callBack, bool isLoginGameService)
    {
        var http = HttpManager.instance;
        if (http is null)
        {
            Debug.Log("InitData: no HTTP client");
            ShowConnectionError();
            return;
        }
        http.OnPost(this.uuid, URLConfig.POST_GET_DATA, false, res => OnFetched(res, callBack, isLoginGameService));
    }

    private enum Fetched { Record, NoRecord, Refused, Failed }

    private Fetched Classify(ResponseData? res, out UserData? server)
    {
        server = null;
        if (res is null)
        {
            Debug.Log("getData: no reply");
            return Fetched.Failed;
        }
        switch (res.responseCode)
        {
            case 200:
                server = ReadRecord(res.text);
                if (server is null)
                {
                    Debug.Log("getData: the reply is not a record");
                    return Fetched.Failed;
                }
                // A record filed under another id is nobody's to adopt here.
                if (!string.Equals(server.info.uuid, this.uuid, StringComparison.Ordinal))
                {
                    Debug.Log("getData: the reply is another player's record");
                    server = null;
                    return Fetched.Failed;
                }
                return Fetched.Record;
            case 404:
                return Fetched.NoRecord;
            case 401 or 403:
                return Fetched.Refused;
            default:
                Debug.Log("getData: error " + res.responseCode.ToString(CultureInfo.InvariantCulture));
                return Fetched.Failed;
        }
    }

    private void OnFetched(ResponseData? res, Action<bool> callBack, bool isLoginGameService)
    {
        switch (Classify(res, out var server))
        {
            case Fetched.Record:
                OnServerRecord(server!, res!.text, callBack, isLoginGameService);
                return;
            case Fetched.NoRecord:
                OnNoServerRecord(callBack, isLoginGameService);
                return;
            case Fetched.Refused:
                OnRefused(callBack);
                return;
            default:
                RetryOrGiveUp(res, callBack, isLoginGameService);
                return;
        }
    }

    /// <summary>The wait before retry number <paramref name="failures"/> (1 for the first), honouring the service's Retry-After.</summary>
    public static float RetryDelay(int failures, TimeSpan? retryAfter)
    {
        float backoff = retryBaseSeconds * MathF.Pow(2f, Math.Max(0, failures - 1));
        float asked = retryAfter is { } r ? (float)r.TotalSeconds : 0f;
        return Math.Min(RetryMaxSeconds, Math.Max(backoff, asked));
    }

    // A failed fetch says nothing about the player's record: the device keeps its own, and only
    // after a few patient tries does the player hear of it.
    private void RetryOrGiveUp(ResponseData? res, Action<bool> callBack, bool isLoginGameService)
    {
        fetchFailures++;
        if (fetchFailures > FetchRetries || !GameHost.HasCurrent)
        {
            ShowConnectionError();
            return;
        }
        var wait = RetryDelay(fetchFailures, res?.retryAfter);
        Debug.Log("getData: trying again in " + wait.ToString("0.##", CultureInfo.InvariantCulture) + " s");
        GameHost.Current.DelayCall(wait, () => Fetch(callBack, isLoginGameService), unscaled: true);
    }

    private void OnServerRecord(UserData server, string text, Action<bool> callBack, bool isLoginGameService)
    {
        if (dataModel.GetData() && dataModel.userData is { } device)
        {
            if (server.saveCount < device.saveCount)
            {
                // The service's copy is behind this device (a push that never arrived): the player decides.
                Debug.Log("the device record is newer than the server's");
                AskNewerDevice(device, server, callBack, isLoginGameService);
                return;
            }
            // The server's record wins without asking; the device's is kept aside first.
            BackupDeviceRecord();
            UpdateDataServerToLocal(server, callBack, isLoginGameService);
            return;
        }
        Debug.Log("new data on device");
        var dialogs = Screens;
        if (dialogs is null)
        {
            Debug.LogError("no dialog to ask which record to keep");
            return;
        }
        dialogs.ShowConfirmData(server, isOld =>
        {
            if (isOld)
            {
                Debug.Log("chose old data : ");
                var again = ReadRecord(text) ?? server;
                UpdateDataServerToLocal(again, callBack, isLoginGameService);
                return;
            }
            Debug.Log("chose new data : " + isLoginGameService);
            var fresh = CreateNewData(isLoginGameService);
            fresh.info.gameService = isLoginGameService;
            dataModel.CreateNewData(fresh);
            recordSource = RecordSource.New;
            callBack(true);
        });
    }

    private void AskNewerDevice(UserData device, UserData server, Action<bool> callBack, bool isLoginGameService)
    {
        var dialogs = Screens;
        if (dialogs is null)
        {
            Debug.LogError("no dialog to ask which record to keep");
            return;
        }
        dialogs.ShowConfirmData(device, keepDevice =>
        {
            if (keepDevice)
            {
                Debug.Log("chose the device record");
                LoadDataLocal(callBack);
                // The service gets the newer record now rather than at the next push.
                SaveDataToServer();
                return;
            }
            Debug.Log("chose the server record");
            BackupDeviceRecord();
            UpdateDataServerToLocal(server, callBack, isLoginGameService);
        }, ConfirmDataText.NewerOnDevice);
    }

    private void OnNoServerRecord(Action<bool> callBack, bool isLoginGameService)
    {
        Debug.Log(" 1 error or new user  : 404");
        Debug.Log(" new data : " + isLoginGameService);
        if (dataModel.GetData())
        {
            LoadDataLocal(callBack);
            return;
        }
        var created = CreateNewData(isLoginGameService);
        var http = HttpManager.instance;
        if (http is null)
        {
            StoreFailed(null, callBack);
            return;
        }
        http.OnPost(this.uuid, URLConfig.POST_CREATE_DATA, created, false, stored =>
        {
            if (stored is { responseCode: 200 })
            {
                Debug.Log("CreateNewData: " + stored.text);
                UpdateDataServerToLocal(created, callBack, isLoginGameService);
                return;
            }
            StoreFailed(stored, callBack);
        });
    }

    // The service knows this id under another secret: nothing is made there, the device keeps
    // its record, and the player may try again or play on this machine alone.
    private void OnRefused(Action<bool> callBack)
    {
        Debug.Log("getData: refused, the secret does not match this player id");
        var dialogs = Screens;
        if (dialogs is null)
        {
            Debug.LogError("no dialog to report the refused sign-in");
            return;
        }
        dialogs.ShowSecretRefused(tryAgain =>
        {
            if (tryAgain && rerunDataStep is { } rerun)
            {
                rerun();
                return;
            }
            isLocal = true;
            LoadDataLocal(callBack);
        });
    }

    // A record names its player; a reply without one is not a record, whatever it parses to.
    private static UserData? ReadRecord(string text) =>
        UserDataJson.ReadWholeRecord(text) is { info.uuid: { Length: > 0 } } record ? record : null;

    private void StoreFailed(ResponseData? reply, Action<bool> callBack)
    {
        Debug.Log(" CreateNewData error : " + (reply?.responseCode.ToString(CultureInfo.InvariantCulture) ?? "no reply"));
        // No more pushes in this run, except the one at quit.
        isLocal = true;
        LoadDataLocal(callBack);
    }

    private void ShowConnectionError()
    {
        var dialogs = Screens;
        if (dialogs is null)
        {
            Debug.LogError("no dialog to report the connection error");
            return;
        }
        dialogs.ShowConnectionError();
    }

    /// <summary>Goes on with the device's record when its tutorial is done; otherwise starts a new one.</summary>
    public void LoadDataLocal(Action<bool> callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        bool has = dataModel.GetData();
        if (has && dataModel.Read<bool>(DataPath.DONE_TUT))
        {
            recordSource = RecordSource.Device;
            callBack(false);
            return;
        }
        if (has)
        {
            Debug.Log("Chua hoan tanh tut");
            BackupDeviceRecord();
        }
        dataModel.CreateNewData(CreateNewData(false));
        recordSource = RecordSource.New;
        callBack(true);
    }

    /// <summary>Takes a record from the server, unless its tutorial was not finished: then a new one.</summary>
    public void UpdateDataServerToLocal(UserData data, Action<bool> callBack, bool isGameSerice)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(callBack);
        bool isNew = false;
        if (!data.doneTut)
        {
            Debug.Log("Chua hoan tanh tut server");
            data = CreateNewData(isGameSerice);
            isNew = true;
        }
        dataModel.LoadDataFromeServer(data);
        recordSource = isNew ? RecordSource.New : RecordSource.Server;
        callBack(isNew);
    }

    /// <summary>
    /// What to tell the player when the device's record was damaged at start-up: what was set
    /// aside and which record the game goes on with. Null when nothing was damaged.
    /// </summary>
    public string? DamageNotice()
    {
        if (dataModel.damagedLoad is not { } damage) return null;
        var text = new System.Text.StringBuilder("Your last save could not be read");
        if (damage.movedAside.Count > 0) text.Append(" and was set aside as ").Append(Path.GetFileName(damage.movedAside[0]));
        text.Append(".\n");
        switch (recordSource)
        {
            case RecordSource.Device when restoredFromBackup is not null:
                text.Append("The game goes on from the copy kept in the backup folder");
                break;
            case RecordSource.Device when damage.generation > 0:
                text.Append("The game goes on from the save before it");
                if (damage.savedAtUtc is { } at) text.Append(", made ").Append(at.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)).Append(" UTC");
                break;
            case RecordSource.Device:
                text.Append("The game goes on from this computer's save");
                break;
            case RecordSource.Server:
                text.Append("The game goes on from your record on the server");
                break;
            default:
                text.Append("No good save was left, so a new game begins");
                break;
        }
        if (dataModel.userData is { } d && recordSource != RecordSource.New)
        {
            text.Append(":\nstage ").Append(d.current_Stage ?? "?")
                .Append(", gold ").Append(d.gold.ToString(CultureInfo.InvariantCulture))
                .Append(", cash ").Append(d.dollar.ToString(CultureInfo.InvariantCulture));
        }
        return text.Append('.').ToString();
    }

    /// <summary>
    /// Copies the device's record as stored into the backup folder, keeping the newest few.
    /// Returns the file written, or null when there was nothing to keep or it could not be written.
    /// </summary>
    public string? BackupDeviceRecord()
    {
        var text = dataModel.store.GetString(DataPath.SAVE_KEY);
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var folder = DataFolder.Ensure(backupFolder ?? Path.Combine(DataFolder.path, BackupFolderName));
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
            // A fixed-width counter keeps names sorting by age within the same millisecond.
            string path;
            int n = 0;
            do
            {
                path = Path.Combine(folder, DataPath.SAVE_KEY + "-" + stamp + "-" + n.ToString("D3", CultureInfo.InvariantCulture) + ".json");
                n++;
            }
            while (File.Exists(path));
            AtomicFile.WriteAllText(path, text);
            backupsWritten.Add(path);
            PruneBackups(folder);
            Debug.Log("device record kept in " + path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The start-up goes on; losing the copy is better than losing the run.
            Debug.LogWarning("could not keep a copy of the device record: " + e.Message);
            return null;
        }
    }

    /// <summary>The backup files in <paramref name="folder"/>, oldest first.</summary>
    public static List<string> ListBackups(string folder)
    {
        if (!Directory.Exists(folder)) return new List<string>();
        var files = Directory.GetFiles(folder, DataPath.SAVE_KEY + "-*.json").ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static void PruneBackups(string folder)
    {
        var files = ListBackups(folder);
        for (int i = 0; i < files.Count - BackupsKept; i++) AtomicFile.Delete(files[i]);
    }
}
