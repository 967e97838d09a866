using System.Text.Json;
using Gravemarch.Engine;

namespace Gravemarch.Desktop;

/// <summary>
/// A recorded run (--record FILE, --replay FILE): the seed, the options that shape the run, the
/// data folder as it was before the first frame (the player's record and preferences), every
/// frame's input and the cloud service's replies. Played back in a fresh folder it gives the same
/// battles, kills and loot; the player's own folder and cloud record are never touched.
/// </summary>
internal sealed class Replay
{
    public const int FormatVersion = 1;

    public int seed;
    public string scene = DesktopOptions.DefaultScene;
    public string? stage;
    public bool autoplay;
    /// <summary>The run was in local mode.</summary>
    public bool offline;
    /// <summary>A new player was led through the tutorial.</summary>
    public bool tutorial;
    /// <summary>Data-folder files by path relative to the folder, as bytes.</summary>
    public SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    public InputTape tape = new();
    public ReplayNetwork network = new();

    // Replays are shared, so only the record and the preferences go in: never the cloud secret,
    // the device id or the service's database (the replay answers from the recorded replies).
    private static bool IsStartingData(string relative) =>
        relative.StartsWith(PreferenceStore.FileName, StringComparison.Ordinal)
        || (relative.StartsWith(SaveStore.FolderName + "/", StringComparison.Ordinal)
            && !relative.StartsWith(SaveStore.FolderName + "/" + SaveStore.FileNameOf(Gravemarch.Game.Online.CloudIdentity.SecretKey), StringComparison.Ordinal)
            && !relative.EndsWith(".tmp", StringComparison.Ordinal));

    public static Replay Begin(DesktopOptions options, int seed, string dataFolder)
    {
        var r = new Replay
        {
            seed = seed,
            scene = options.scene,
            stage = options.stage,
            autoplay = options.autoplay,
            offline = options.offline,
            tutorial = TutorialOptions.Runs(options),
        };
        foreach (var path in Directory.EnumerateFiles(dataFolder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(dataFolder, path).Replace('\\', '/');
            if (IsStartingData(relative)) r.files[relative] = File.ReadAllBytes(path);
        }
        return r;
    }

    /// <summary>The options of the recorded run, playing in <paramref name="folder"/>, on top of the replay's own.</summary>
    public DesktopOptions Options(DesktopOptions replayOptions, string folder) => replayOptions with
    {
        seed = seed,
        scene = scene,
        stage = stage,
        autoplay = autoplay,
        offline = offline,
        tutorial = tutorial,
        dataDir = folder,
    };

    /// <summary>Lays the starting data out in an empty folder.</summary>
    public void Unpack(string folder)
    {
        var root = Path.GetFullPath(folder);
        foreach (var (relative, bytes) in files)
        {
            var path = Path.GetFullPath(Path.Combine(root, relative));
            // A crafted file must not write outside its folder.
            if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new FormatException($"replay file '{relative}' points outside the data folder");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    public void Save(string path)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            json.WriteNumber("gravemarch_replay", FormatVersion);
            json.WriteNumber("seed", seed);
            json.WriteString("scene", scene);
            if (stage is null) json.WriteNull("stage");
            else json.WriteString("stage", stage);
            json.WriteBoolean("autoplay", autoplay);
            json.WriteBoolean("offline", offline);
            json.WriteBoolean("tutorial", tutorial);
            json.WriteStartObject("files");
            foreach (var (relative, bytes) in files) json.WriteBase64String(relative, bytes);
            json.WriteEndObject();
            json.WritePropertyName("input");
            tape.Write(json);
            json.WritePropertyName("network");
            network.Write(json);
            json.WriteEndObject();
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllText(path, System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
    }

    /// <summary>Reads a replay; null with <paramref name="error"/> when the file is missing or not one.</summary>
    public static Replay? Load(string path, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var j = doc.RootElement;
            if (!j.TryGetProperty("gravemarch_replay", out var v) || v.GetInt32() != FormatVersion)
                throw new FormatException("not a replay of this version");
            var r = new Replay
            {
                seed = j.GetProperty("seed").GetInt32(),
                scene = j.GetProperty("scene").GetString() ?? throw new FormatException("no scene"),
                stage = j.GetProperty("stage").GetString(),
                autoplay = j.GetProperty("autoplay").GetBoolean(),
                offline = j.GetProperty("offline").GetBoolean(),
                // Older replays ran before the tutorial was there.
                tutorial = j.TryGetProperty("tutorial", out var tut) && tut.GetBoolean(),
                tape = InputTape.Read(j.GetProperty("input")),
                network = ReplayNetwork.Read(j.GetProperty("network")),
            };
            if (r.stage is not null && !BattleOptions.IsStageId(r.stage)) throw new FormatException($"bad stage '{r.stage}'");
            foreach (var f in j.GetProperty("files").EnumerateObject()) r.files[f.Name] = f.Value.GetBytesFromBase64();
            return r;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
            or KeyNotFoundException or InvalidOperationException)
        {
            error = $"could not read the replay {path}: {e.Message}";
            return null;
        }
    }
}

/// <summary>
/// Settles each frame before the host runs it: its input (the window's or none, edited by a
/// script, or the replay's), its length and focus changes; a recording takes what was fed.
/// </summary>
internal sealed class FrameFeed(InputScript? script, Replay? recording, Replay? replay, TextWriter log)
{
    private readonly InputState blank = new();

    /// <summary>The replay has no frames left: the recorded run ended here.</summary>
    public bool finished => replay is { tape.atEnd: true };

    public bool quitRequested => script is { quitRequested: true };

    /// <summary>Prepares <paramref name="state"/> for the coming frame and returns the frame's length.</summary>
    public float Next(GameHost host, InputState state, float seconds, bool? focusChange)
    {
        if (replay is not null)
        {
            if (!replay.tape.Play(state, out var f)) return seconds;
            Screen.width = f.width;
            Screen.height = f.height;
            if (f.focus is { } played) host.NotifyFocus(played);
            return f.seconds;
        }
        if (focusChange is { } changed) host.NotifyFocus(changed);
        script?.Apply(state, seconds, host, log);
        recording?.tape.Add(new TapeFrame(seconds, Screen.width, Screen.height, focusChange), state);
        return seconds;
    }

    /// <summary>A fresh state for a frame without a window.</summary>
    public InputState Blank()
    {
        blank.mousePosition = default;
        blank.scrollDelta = default;
        Array.Clear(blank.buttons);
        blank.keys.Clear();
        blank.typed = "";
        blank.backPressed = false;
        return blank;
    }
}
