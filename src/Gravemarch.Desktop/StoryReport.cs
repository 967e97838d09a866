/*
 * Turns a battle's running totals and its coming wave into two named members of a JSON report.
 * Both methods write a property name first, so the caller must have an object open on the writer
 * and close it afterwards. A null argument still produces the member, with a JSON null as its
 * value, so a reader can tell "no battle" from a missing key. The two methods share no state and
 * can be called in either order.
 */
using System.Text.Json;
using Gravemarch.Game.Battle;

namespace Gravemarch.Desktop;

/// <summary>The battle's story and the coming wave as the run report shows them.</summary>
internal static class StoryReport
{
    public static void Write(Utf8JsonWriter json, BattleStory? s)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (s is null)
        {
            json.WriteNull("story");
            return;
        }
        json.WriteStartObject("story");
        json.WriteNumber("kills", s.kills);
        json.WriteNumber("through", s.through);
        json.WriteNumber("damage", s.damage);
        json.WriteNumber("shots", s.shots);
        json.WriteNumber("appeared", s.appeared);
        json.WriteNumber("peak_alive", s.peakAlive);
        json.WriteNumber("duration", Math.Round(s.duration, 2));
        json.WriteStartArray("dealers");
        // The catch-all dealer is appended, so its row comes last, after the named ones.
        foreach (var d in s.dealers.Append(s.other))
        {
            // The catch-all row is dropped when it has neither damage nor kills, even if it counts
            // shots; a named dealer with zeros is still listed.
            if (d.kind == Game.Units.Enemy.DamageDealer.Other && d.damage == 0 && d.kills == 0) continue;
            json.WriteStartObject();
            json.WriteString("kind", d.kind);
            json.WriteString("id", d.id);
            json.WriteString("name", d.name);
            // The keys wall, slot and uses are left out when they do not apply, so readers must
            // accept their absence. Slot 0 is a real slot, hence the test against zero with >=
            // where uses has >.
            if (d.wall.Length > 0) json.WriteString("wall", d.wall);
            if (d.slot >= 0) json.WriteNumber("slot", d.slot);
            json.WriteNumber("shots", d.shots);
            json.WriteNumber("damage", d.damage);
            json.WriteNumber("kills", d.kills);
            if (d.uses > 0) json.WriteNumber("uses", d.uses);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("items_used");
        foreach (var id in s.itemsUsed) json.WriteStringValue(id);
        json.WriteEndArray();
        json.WriteStartArray("through_by_lane");
        foreach (var n in s.throughByLane) json.WriteNumberValue(n);
        json.WriteEndArray();
        json.WriteStartArray("wave_seconds");
        for (int i = 0; i < s.wavesReached; i++) json.WriteNumberValue(Math.Round(s.WaveSeconds(i), 2));
        json.WriteEndArray();
        json.WriteNumber("sample_interval", s.sampleInterval);
        json.WriteStartArray("alive");
        // The sample count bounds the loop, not the length of the sample buffer.
        for (int i = 0; i < s.sampleCount; i++) json.WriteNumberValue(s.aliveSamples[i]);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>The running battle's coming group, or null.</summary>
    public static void WriteNextWave(Utf8JsonWriter json, WavePreview? p)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (p is null)
        {
            json.WriteNull("next_wave");
            return;
        }
        json.WriteStartObject("next_wave");
        // Written as one string, such as "3/10", not as two numbers.
        json.WriteString("wave", $"{p.wave}/{p.waves}");
        json.WriteNumber("enemies", p.enemies);
        json.WriteBoolean("boss", p.boss);
        json.WriteStartObject("kinds");
        // Ids become property names here, and the writer does not reject repeats, so they need to
        // be distinct within a wave.
        foreach (var k in p.kinds) json.WriteNumber(k.id, k.count);
        json.WriteEndObject();
        json.WriteStartArray("lanes");
        foreach (var n in p.lanes) json.WriteNumberValue(n);
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
