/*
 * Takes a snapshot of the game's state as indented JSON and saves it to a file. Write is the entry
 * point: it prepares the folder, has Build produce the whole text in memory, and only then touches
 * the report file. Build reads the host and the static manager instances, and passes one JSON
 * writer to the helper methods. The helpers add properties to the root object that Build has open,
 * so they must be called between its start and its end. Managers may be missing, in which case
 * null, "None" or an empty list is written.
 */
using System.Text.Json;
using Gravemarch.Engine;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Desktop;

/// <summary>What the run ended on, written as JSON for scripted runs and tests (--report FILE).</summary>
internal static class Report
{
    public static string Build(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var screens = BootLoaderControl.instance?.screens;
        // Null when there is no data controller or it holds no user record; the code below handles
        // both cases alike.
        var record = DataAPIController.instance?.dataModel.userData;
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer, which must happen before the buffer is read.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("scene", host.scenes.activeScene.name);
            // Scenes without the start-up (the galleries and labs) still have the managers.
            json.WriteString("view", screens?.currentView ?? ViewManager.instance?.currentViewIndex.ToString() ?? "None");
            json.WriteStartArray("dialogs");
            // The start-up screens are asked first, then the dialog manager; with neither, the
            // array is empty but still present.
            var dialogs = screens?.openDialogs ?? DialogManager.instance?.listCurrentDialog.ConvertAll(static d => d.ToString()) ?? [];
            foreach (var d in dialogs) json.WriteStringValue(d);
            json.WriteEndArray();
            json.WriteString("boot", BootLoaderControl.instance?.stage.ToString() ?? "None");
            // Without a record these three keys stay in the report as null, while the keys from
            // WriteGoods, such as army and items, are absent.
            if (record is null)
            {
                json.WriteNull("current_Stage");
                json.WriteNull("gold");
                json.WriteNull("dollar");
            }
            else
            {
                json.WriteString("current_Stage", record.current_Stage);
                json.WriteNumber("gold", record.gold);
                json.WriteNumber("dollar", record.dollar);
                WriteGoods(json, record);
            }
            BattleOptions.WriteReport(json);
            BattleOptions.WriteStock(json, record);
            TutorialOptions.WriteReport(json, record);
            WriteButtons(json);
            WriteHome(json);
            WritePrefs(json);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Unit levels, stocks and running jobs: what the management screens change.</summary>
    private static void WriteGoods(Utf8JsonWriter json, UserData record)
    {
        json.WriteStartObject("army");
        foreach (var (id, unit) in record.dic_army) json.WriteNumber(id, unit.level);
        json.WriteEndObject();
        json.WriteStartObject("items");
        foreach (var (id, item) in record.items) json.WriteNumber(id, item.number);
        json.WriteEndObject();
        json.WriteStartObject("materials");
        foreach (var (id, m) in record.materials) json.WriteNumber(id, m.number);
        json.WriteEndObject();
        // Running jobs are listed by id alone, unlike the stocks above, which pair each id with a
        // number.
        json.WriteStartArray("army_crafting");
        foreach (var id in record.dic_army_Crafting.Keys) json.WriteStringValue(id);
        json.WriteEndArray();
        json.WriteStartArray("item_crafting");
        foreach (var id in record.items_Crafting.Keys) json.WriteStringValue(id);
        json.WriteEndArray();
    }

    /// <summary>The current view's buttons: object path and whether each is enabled.</summary>
    private static void WriteButtons(Utf8JsonWriter json)
    {
        json.WriteStartArray("buttons");
        foreach (var b in ViewButtons.OfCurrentView())
        {
            json.WriteStartObject();
            json.WriteString("path", b.path);
            json.WriteBoolean("enabled", b.enabled);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>What the home view's counters read, or null before it exists.</summary>
    private static void WriteHome(Utf8JsonWriter json)
    {
        // The pattern fails alike for a missing view manager, a missing view and a view of another
        // type, so each gives a null home.
        if (ViewManager.instance?.GetView(ViewIndex.HomeView) is not Gravemarch.Game.UI.Home.HomeView home)
        {
            json.WriteNull("home");
            return;
        }
        json.WriteStartObject("home");
        // A missing label gives a null string, which the writer stores as JSON null, so the key is
        // there either way.
        json.WriteString("stage", home.stageLB?.text);
        json.WriteString("location", home.locationLB?.text);
        json.WriteString("energy", home.energyLB?.text);
        json.WriteString("gold", home.goldLB?.text);
        json.WriteString("dollar", home.dollarLB?.text);
        json.WriteNumber("pushes", home.pushes);
        json.WriteEndObject();
    }

    /// <summary>The player's settings in force, the drawing area they gave, and the last screenshot asked for.</summary>
    private static void WritePrefs(Utf8JsonWriter json)
    {
        json.WriteStartObject("prefs");
        foreach (var (key, value) in PlayerSettings.InForce()) json.WriteString(key, value);
        json.WriteEndObject();
        json.WriteString("screen", $"{Screen.width}x{Screen.height}");
        json.WriteString("screenshot", ScreenCapture.lastSaved);
        // Three decimals keep the value short and steady to compare: 0.33333 is written as 0.333.
        json.WriteNumber("time_scale", Math.Round(Time.timeScale, 3));
        json.WriteString("last_key", KeyRouter.lastAction);
        json.WriteString("cursor", Cursor.shape.ToString());
        if (TooltipLayer.instance?.shown is { } tip)
        {
            json.WriteStartObject("tooltip");
            json.WriteString("title", tip.title);
            json.WriteString("body", tip.body);
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull("tooltip");
        }
        var over = Gravemarch.Engine.UI.EventSystem.current.pointerData.pointerEnter;
        // The path is built for a live object only; otherwise the key is written as null.
        json.WriteString("pointer_over", over.IsAlive() ? PathOf(over.transform) : null);
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        // Names are gathered from the object up to its root and then reversed, so a Button in a
        // Panel under a Canvas gives "Canvas/Panel/Button".
        for (var x = t; x is not null; x = x.parent) names.Add(x.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Writes the report; a path that cannot be written is reported, not thrown.</summary>
    public static bool Write(GameHost host, string path, TextWriter log)
    {
        // Checked outside the try because the catch block needs the log to report anything.
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            // Making the path absolute first gives a bare name like "report.json" the current
            // directory as its folder. A root path has no parent, so nothing is created for it.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Build runs before AtomicFile is called, so a failure while building leaves an
            // earlier report untouched. A null host is logged rather than thrown, because
            // ArgumentNullException is an ArgumentException.
            AtomicFile.WriteAllText(path, Build(host) + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.WriteLine($"could not write the report {path}: {e.Message}");
            return false;
        }
    }
}
