using System.Text.Json;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tutorial;
using Gravemarch.Game.UI.Formation;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Desktop;

/// <summary>
/// Whether this run leads a new player through the tutorial, and what the report shows of it and
/// of the formation. The tutorial comes with the plain start; a run that goes straight somewhere
/// (a stage, a scene, a script, a soak) starts a new player past it, unless --tutorial asks for it.
/// </summary>
internal static class TutorialOptions
{
    public static bool Runs(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.tutorial ?? (options.stage is null && options.inputScriptPath is null && options.soakMinutes is null
            && options.replayPath is null && options.scene == DesktopOptions.DefaultScene);
    }

    public static void Install(DesktopOptions options) => LaunchOptions.tutorial = Runs(options);

    /// <summary>The "tutorial" and "formation" members of the report.</summary>
    public static void WriteReport(Utf8JsonWriter json, UserData? record)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.WriteStartObject("tutorial");
        json.WriteBoolean("enabled", LaunchOptions.tutorial);
        if (record is null) json.WriteNull("doneTut");
        else json.WriteBoolean("doneTut", record.doneTut);
        var t = TutorialManager.instance;
        json.WriteBoolean("running", t is { isRunning: true });
        json.WriteNumber("step", t?.step ?? 0);
        json.WriteNumber("steps", Gravemarch.Game.Config.ConfigManager.instance?.configTutorial?.GetNumStep() ?? 0);
        if (t?.currentRecord is { } cf)
        {
            json.WriteString("kind", cf.index.ToString());
            json.WriteString("path", cf.path);
            json.WriteBoolean("showing", t.currentStep switch
            {
                TutorialHighlightStep h => h.isShowing,
                TutorialMessageStep m => m.isShowing,
                _ => false,
            });
        }
        json.WriteEndObject();

        json.WriteStartObject("formation");
        json.WriteBoolean("open", DialogManager.instance?.GetCurrentDialog(DialogIndex.FormationDialog, out _) == true);
        json.WriteString("wall", FormationDialog.EditedWall);
        json.WriteStartObject("slots");
        if (DataAPIController.instance is { } api && record is not null)
        {
            foreach (var entry in api.GetUnitDeployedWall(FormationDialog.EditedWall).Values.OrderBy(static e => e.index_Slot))
                json.WriteString(entry.index_Slot.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.army_id);
        }
        json.WriteEndObject();
        json.WriteStartArray("reserve");
        if (DataAPIController.instance is { } api2 && record is not null)
        {
            foreach (var id in api2.GetAllUnitNotEmpty().Keys) json.WriteStringValue(id);
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
