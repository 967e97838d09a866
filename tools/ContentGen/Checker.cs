/*
 * Checks the table files and ConfigDefault.json in a config folder and returns the problems as
 * text; an empty list means none were found. Run parses each table that Schemas.All names and
 * stops there if a file is missing or fails to import. Only then does it check keys, references
 * through Refs, and the defaults, because those steps look up tables and parse numbers without
 * testing them again. One list of problems is passed through all the steps, and each adds to it.
 */
using System.Globalization;
using System.Text.Json;

namespace Gravemarch.ContentGen;

/// <summary>A quick self-check of the shipped tables: parses them by the import rules and
/// follows every id from the table that names it to the table it points to.</summary>
public static class Checker
{
    public static readonly string[] Battlefields = ["Battle_Field_01", "Battle_Field_02", "Battle_Field_03", "Battle_Field_04"];

    public static List<string> Run(string configDir, Design design)
    {
        var p = new List<string>();
        var t = new Dictionary<string, Table>();
        foreach (var schema in Schemas.All)
        {
            string path = Path.Combine(configDir, schema.Name + ".txt");
            // A missing file does not end the loop, so one run reports the missing files together
            // with the parse problems of the others.
            if (!File.Exists(path)) { p.Add($"{schema.Name}: missing file {path}"); continue; }
            t[schema.Name] = TableText.Parse(schema, File.ReadAllText(path), p);
        }
        // References are only followed in tables that import cleanly.
        if (t.Count != Schemas.All.Length || p.Count > 0) return p;
        // From here on each schema has its table in t, and p is still empty.
        foreach (var table in t.Values) CheckKeys(table, p);
        new Refs(t, p, design).All();
        CheckDefault(Path.Combine(configDir, "ConfigDefault.json"), t, p);
        return p;
    }

    static void CheckKeys(Table table, List<string> p)
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < table.Rows.Count; i++)
        {
            // A key of several columns is joined into one string, so A and B become A|B and rows
            // count as duplicates only when all key columns match.
            string key = string.Join("|", table.Schema.Keys.Select(k => table.Rows[i][k]));
            // The parts are tested one by one because a joined key such as |B is not empty even
            // though its first column is.
            if (key.Length == 0 || table.Schema.Keys.Any(k => table.Rows[i][k].Length == 0))
                p.Add($"{table.Schema.Name} line {table.Lines[i]}: empty key");
            if (!seen.Add(key)) p.Add($"{table.Schema.Name} line {table.Lines[i]}: duplicate key {key}");
        }
    }

    /// <summary>
    /// Compares by the rules of the invariant culture, so the order does not change with the
    /// machine. Stage ids sort by number only because they are padded: ST0010 follows ST0009, but
    /// ST10 would come before ST9.
    /// </summary>
    public static int Cmp(string a, string b) => string.Compare(a, b, CultureInfo.InvariantCulture, CompareOptions.None);

    /// <summary>Resource entries "type:id:number" (or "type:id" when <paramref name="withNumber"/> is false).</summary>
    public static List<(int type, string id, int number)> Resources(string text, bool withNumber, string where, List<string> p)
    {
        // Empty text is a valid empty list. A bad entry is reported and skipped while the good
        // ones are kept, so "5:a:20;5:b" with numbers yields only (5, a, 20) and one problem.
        var list = new List<(int, string, int)>();
        if (text.Length == 0) return list;
        foreach (var piece in text.Split(';'))
        {
            var f = piece.Split(':');
            // NumberStyles.None accepts digits only, so signs and spaces are refused. A trailing
            // semicolon leaves an empty piece, which is reported as well.
            if (piece.Length == 0 || f.Any(x => x.Length == 0) || f.Length != (withNumber ? 3 : 2)
                || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int type)
                || (withNumber && !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            {
                p.Add($"{where}: bad resource entry '{piece}' in '{text}'");
                continue;
            }
            // The parse cannot fail here, since the same text passed TryParse above. Entries
            // without a number get 0.
            list.Add((type, f[1], withNumber ? int.Parse(f[2], CultureInfo.InvariantCulture) : 0));
        }
        return list;
    }

    /// <summary>
    /// Expects t to hold the army, wall, material and item tables already imported cleanly, as Run
    /// sees to by returning early otherwise.
    /// </summary>
    static void CheckDefault(string path, Dictionary<string, Table> t, List<string> p)
    {
        if (!File.Exists(path)) { p.Add($"ConfigDefault: missing {path}"); return; }
        string[] order = ["buylegendaryChest", "buyEnergy", "maxEnergy", "fightEnergy", "timeRecoverEnergy", "timeFactor",
            "numberEnergyFactory", "Min_damge_percent_A", "Max_damage_percent_A", "step_damage_percent_A",
            "damage_grow_factor_A", "Min_damge_percent_I", "Max_damage_percent_I", "step_damage_percent_I",
            "damage_grow_factor_I", "item_power_factor_ui", "dollar", "gold", "timeCountDollar", "maxDollar", "army",
            "wall", "wallInit", "materials", "numberEnemyStage", "numberEnemy2Star", "items"];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path)); }
        catch (JsonException e) { p.Add($"ConfigDefault: {e.Message}"); return; }
        var rootEl = doc.RootElement;
        var names = rootEl.EnumerateObject().Select(o => o.Name).ToArray();
        // SequenceEqual compares name by name in place, so two swapped fields are reported just
        // like a missing or extra one.
        if (!names.SequenceEqual(order)) p.Add("ConfigDefault: fields differ from the declared fields or their order");
        var armies = t["ConfigArmy"].Values("army_id").ToHashSet();
        var walls = t["ConfigWall"];
        // Shared by the army list and the units on the starting walls, so a unit that stands in
        // both is reported as listed twice.
        var owned = new HashSet<string>();
        foreach (var a in rootEl.GetProperty("army").EnumerateArray())
        {
            string id = a.GetString() ?? "";
            if (!armies.Contains(id)) p.Add($"ConfigDefault.army: unknown unit {id}");
            if (!owned.Add(id)) p.Add($"ConfigDefault: unit {id} listed twice");
        }
        // Collected before wallInit is read, because a wall may only be manned there if it is
        // listed here.
        var wallIds = new HashSet<string>();
        foreach (var w in rootEl.GetProperty("wall").EnumerateArray())
        {
            string id = w.GetString() ?? "";
            if (walls.Find("wall_id", id) == null) p.Add($"ConfigDefault.wall: unknown wall {id}");
            if (!wallIds.Add(id)) p.Add($"ConfigDefault.wall: {id} listed twice");
        }
        var initWalls = new HashSet<string>();
        foreach (var wi in rootEl.GetProperty("wallInit").EnumerateArray())
        {
            string wid = wi.GetProperty("idWall").GetString() ?? "";
            var wall = walls.Find("wall_id", wid);
            // Without a wall record there are no slots or budget to check against, so the units of
            // this entry are skipped.
            if (wall == null || !wallIds.Contains(wid)) { p.Add($"ConfigDefault.wallInit: wall {wid} is not a starting wall"); continue; }
            if (!initWalls.Add(wid)) p.Add($"ConfigDefault.wallInit: wall {wid} twice");
            int slots = int.Parse(wall["num_slot"], CultureInfo.InvariantCulture), budget = int.Parse(wall["wall_power"], CultureInfo.InvariantCulture);
            int used = 0;
            var slotSet = new HashSet<int>();
            foreach (var d in wi.GetProperty("army").EnumerateArray())
            {
                string aid = d.GetProperty("army_id").GetString() ?? "";
                int slot = d.GetProperty("index_Slot").GetInt32();
                var rec = t["ConfigArmy"].Find("army_id", aid);
                if (rec == null) { p.Add($"ConfigDefault.wallInit: unknown unit {aid}"); continue; }
                if (!owned.Add(aid)) p.Add($"ConfigDefault: unit {aid} listed twice");
                // Slots count from 0, so a wall with 3 slots takes 0, 1 and 2, each once.
                if (slot < 0 || slot >= slots || !slotSet.Add(slot)) p.Add($"ConfigDefault.wallInit: bad slot {slot} on {wid}");
                used += int.Parse(rec["wall_power"], CultureInfo.InvariantCulture);
                if (Cmp(rec["unlock_stage"], "ST0001") > 0) p.Add($"ConfigDefault: starting unit {aid} unlocks later");
            }
            // The units' wall_power is summed over the whole wall, and a sum equal to the budget
            // is allowed. Unknown units were skipped and add nothing.
            if (used > budget) p.Add($"ConfigDefault.wallInit: {wid} starts over its power budget ({used}/{budget})");
        }
        CheckStacks(rootEl.GetProperty("materials"), 5, t["ConfigMaterial"], "material_id", "materials", p);
        CheckStacks(rootEl.GetProperty("items"), 3, t["ConfigItem"], "item_id", "items", p);
        // The two must differ: equal numbers are reported too.
        if (rootEl.GetProperty("numberEnemy2Star").GetInt32() >= rootEl.GetProperty("numberEnemyStage").GetInt32())
            p.Add("ConfigDefault: numberEnemy2Star must be below numberEnemyStage");
        // A full store of energy must pay for at least one fight; exactly one is enough.
        if (rootEl.GetProperty("maxEnergy").GetInt32() < rootEl.GetProperty("fightEnergy").GetInt32())
            p.Add("ConfigDefault: maxEnergy below one fight");
    }

    /// <summary>
    /// The tests are independent, so a single entry can add up to three problems: an unknown id, a
    /// wrong type and a count of zero or less.
    /// </summary>
    static void CheckStacks(JsonElement list, int type, Table table, string key, string name, List<string> p)
    {
        foreach (var e in list.EnumerateArray())
        {
            string id = e.GetProperty("id").GetString() ?? "";
            if (table.Find(key, id) == null) p.Add($"ConfigDefault.{name}: unknown id {id}");
            if (e.GetProperty("type").GetInt32() != type) p.Add($"ConfigDefault.{name}: {id} has type {e.GetProperty("type").GetInt32()}, expected {type}");
            if (e.GetProperty("number").GetInt32() <= 0) p.Add($"ConfigDefault.{name}: {id} has no count");
        }
    }
}
