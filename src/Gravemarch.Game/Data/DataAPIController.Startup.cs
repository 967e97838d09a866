using System.Globalization;
using Gravemarch.Game.Core.Boot;
using Gravemarch.Game.Online;

namespace Gravemarch.Game.Data;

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

    /// <summary>Whether the device holds a record; loads it into memory when it does.</summary>
    public bool CheckHasData(out string uuid, out bool gameService)
    {
        if (dataModel.GetData() && dataModel.userData is { } d)
        {
            uuid = d.info?.uuid ?? "";
            gameService = d.info?.gameService ?? false;
            return true;
        }
        uuid = "";
        gameService = false;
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
        if (isLocal)
        {
            LoadDataLocal(callBack);
            return;
        }
        var http = HttpManager.instance;
        if (http is null)
        {
            Debug.Log("InitData: no HTTP client");
            ShowConnectionError();
            return;
        }
        http.OnPost(this.uuid, URLConfig.POST_GET_DATA, false, res => OnFetched(res, callBack, isLoginGameService));
    }

    private void OnFetched(ResponseData? res, Action<bool> callBack, bool isLoginGameService)
    {
        if (res is null)
        {
            ShowConnectionError();
            return;
        }
        if (res.responseCode == 200)
        {
            var server = ReadRecord(res.text);
            if (server is null)
            {
                Debug.Log("getData: the reply is not a record");
                ShowConnectionError();
                return;
            }
            if (dataModel.GetData())
            {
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
                    var again = ReadRecord(res.text) ?? server;
                    UpdateDataServerToLocal(again, callBack, isLoginGameService);
                    return;
                }
                Debug.Log("chose new data : " + isLoginGameService);
                var fresh = CreateNewData(isLoginGameService);
                fresh.info.gameService = isLoginGameService;
                dataModel.CreateNewData(fresh);
                callBack(true);
            });
            return;
        }

        Debug.Log(" 1 error or new user  : " + res.responseCode);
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

    // A record names its player; a reply without one is not a record, whatever it parses to.
    private static UserData? ReadRecord(string text) =>
        UserDataJson.Deserialize(text) is { info.uuid: { Length: > 0 } } record ? record : null;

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
            callBack(false);
            return;
        }
        if (has)
        {
            Debug.Log("Chua hoan tanh tut");
            BackupDeviceRecord();
        }
        dataModel.CreateNewData(CreateNewData(false));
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
        callBack(isNew);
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
