using System.Text.Json;
using System.Text.RegularExpressions;
using Gravemarch.Game.Battle;
using Gravemarch.Game.UI.Battle;

namespace Gravemarch.Desktop;

/// <summary>
/// The battle side of the command line: --stage starts a stage straight from the base, --autoplay
/// lets it play out and answer its end dialog, and the report gains the battle's result.
/// </summary>
internal static partial class BattleOptions
{
    public const string Usage =
        """
          --stage ST0001      after the start-up, go straight into that stage's battle
          --autoplay          play the battle with the pointer (fight, drag items, spin wheels); the run ends once its result is recorded
        """;

    /// <summary>Headless frames allowed for an autoplayed battle (at 1/60 s: 30 minutes of play).</summary>
    public const int AutoplayFrames = 60 * 60 * 30;

    [GeneratedRegex("^ST[0-9]{4}$")]
    private static partial Regex StageId();

    public static bool IsStageId(string? value) => value is not null && StageId().IsMatch(value);

    public static int? DefaultFrames(DesktopOptions options) => options.stage is not null && options.autoplay ? AutoplayFrames : null;

    public static void Install(DesktopOptions options)
    {
        BattleSession.Install();
        if (options.stage is null)
        {
            // Autoplay alone waits for the player to start a battle, then plays it out.
            if (options.autoplay) BattleDirector.Install("", autoplay: true, quitWhenDone: true);
            return;
        }
        BattleDirector.Install(options.stage, options.autoplay, quitWhenDone: options.autoplay);
    }

    /// <summary>What a battle spends besides its items: the record's energy.</summary>
    public static void WriteStock(Utf8JsonWriter json, Gravemarch.Game.Data.UserData? record)
    {
        ArgumentNullException.ThrowIfNull(json);
        // The item stock is reported with the rest of the record's goods.
        if (record is null) json.WriteNull("energy");
        else json.WriteNumber("energy", record.numEnergy);
    }

    /// <summary>The "battle" member of the report: the last battle of the run, or null.</summary>
    public static void WriteReport(Utf8JsonWriter json)
    {
        ArgumentNullException.ThrowIfNull(json);
        BattleSession.Refresh();
        var r = BattleSession.current;
        if (r is null)
        {
            json.WriteNull("battle");
            return;
        }
        json.WriteStartObject("battle");
        json.WriteString("stage", r.stage);
        json.WriteString("result", r.result);
        json.WriteNumber("stars", r.stars);
        json.WriteNumber("kills", r.kills);
        json.WriteNumber("enemies_through", r.enemiesThrough);
        json.WriteStartArray("loot");
        foreach (var l in r.loot) json.WriteStringValue($"{l.type}:{l.id}:{l.number}");
        json.WriteEndArray();
        json.WriteNumber("duration", Math.Round(r.duration, 2));
        json.WriteBoolean("recorded", r.recorded);
        json.WriteBoolean("first_clear", r.firstClear);
        json.WriteStartArray("items_used");
        foreach (var id in r.itemsUsed) json.WriteStringValue(id);
        json.WriteEndArray();
        json.WriteStartArray("prizes");
        foreach (var p in r.prizes) json.WriteStringValue($"{p.type}:{p.id}:{p.number}");
        json.WriteEndArray();
        json.WriteString("wave", $"{r.wave}/{r.waves}");
        json.WriteNumber("enemies_left", r.enemiesLeft);
        StoryReport.Write(json, r.story);
        StoryReport.WriteNextWave(json, r.result == "running" ? MissionControl.instance?.nextWave : null);
        json.WriteEndObject();
    }
}
