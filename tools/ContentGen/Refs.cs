/*
 * Checks the text rows of the config tables against each other and against the design, adding a
 * message to the shared list p for each mismatch. All runs the groups of checks, which share the
 * id sets taken from the tables at construction. Most checks carry on after a mismatch, so one run
 * can show many. Missing tables, missing columns and numbers that do not parse throw instead, so
 * the tables' form must be right before this class is used.
 */
using System.Globalization;

namespace Gravemarch.ContentGen;

/// <summary>
/// The caller owns p and reads the messages from it; here it is only added to, so earlier messages
/// stay.
/// </summary>
sealed class Refs(Dictionary<string, Table> t, List<string> p, Design design)
{
    /// <summary>
    /// These sets are filled once, when the object is made, so rows added to a table later would
    /// not be known here.
    /// </summary>
    readonly HashSet<string> stages = t["ConfigStage"].Values("stage_id").ToHashSet();
    readonly HashSet<string> enemies = t["ConfigEnemy"].Values("enemy_id").ToHashSet();
    readonly HashSet<string> materials = t["ConfigMaterial"].Values("material_id").ToHashSet();
    readonly HashSet<string> armies = t["ConfigArmy"].Values("army_id").ToHashSet();
    /// <summary>
    /// Grouping first keeps a duplicate item_id from throwing in ToDictionary; the first row then
    /// stands for the id in all item checks.
    /// </summary>
    readonly Dictionary<string, Dictionary<string, string>> items =
        t["ConfigItem"].Rows.GroupBy(r => r["item_id"]).ToDictionary(g => g.Key, g => g.First());

    /// <summary>
    /// For columns that must hold a whole number; other text throws a FormatException rather than
    /// adding a message.
    /// </summary>
    static int Int(Dictionary<string, string> r, string f) => int.Parse(r[f], CultureInfo.InvariantCulture);

    void Stage(string table, string field, string value)
    {
        if (!stages.Contains(value)) p.Add($"{table}.{field}: unknown stage '{value}'");
    }

    /// <summary>Every id of a type:id[:number] list exists in the table of its type.</summary>
    List<(int type, string id, int number)> ResList(string where, string text, bool withNumber, bool allowEmpty = false)
    {
        // Empty text is reported unless the caller allows it.
        if (text.Length == 0 && !allowEmpty) p.Add($"{where}: empty resource list");
        var list = Checker.Resources(text, withNumber, where, p);
        foreach (var (type, id, number) in list)
        {
            // Currencies have one fixed name each, the other types are looked up in their tables:
            // 2:GOLD:30 passes, 1:GOLD:30 is reported, and so is a type outside 1 to 5.
            bool ok = type switch
            {
                1 => id == "DOLLAR",
                2 => id == "GOLD",
                3 => items.ContainsKey(id),
                4 => armies.Contains(id),
                5 => materials.Contains(id),
                _ => false,
            };
            if (!ok) p.Add($"{where}: entry {type}:{id} names nothing");
            if (withNumber && number <= 0) p.Add($"{where}: entry {type}:{id} has amount {number}");
        }
        // Entries that name nothing stay in the list, so callers can still check the count and the
        // types.
        return list;
    }

    /// <summary>
    /// The groups do not depend on each other; their order only sets the order of the messages.
    /// </summary>
    public void All()
    {
        StagesAndChapters();
        WavesAndDetails();
        Army();
        Enemies();
        Items();
        Economy();
    }

    void StagesAndChapters()
    {
        var chapters = t["ConfigChapter"];
        var chapterIds = chapters.Values("chapter_id").ToHashSet();
        var drops = t["ConfigDropReward"].Values("drop_id").ToHashSet();
        var skills = t["ConfigRandomSkill"].Values("random_skill_id").ToHashSet();
        var st = t["ConfigStage"];
        // count leaves out the epilogue, so the loop and the last-stage test below use count + 1.
        int per = design.stagesPerChapter, count = design.chapters.Length * per;
        for (int n = 1; n <= count + 1; n++)
            if (!stages.Contains(Generator.StageId(n))) p.Add($"ConfigStage: stage {Generator.StageId(n)} missing");
        // Sorted by stage id, because the rows may stand in another order and both the end marker
        // and the mission_dif test need the true sequence.
        var sorted = st.Rows.OrderBy(r => r["stage_id"], Comparer<string>.Create(Checker.Cmp)).ToList();
        if (sorted.Count > 0 && sorted[^1]["stage_id"] != Generator.StageId(count + 1))
            p.Add("ConfigStage: the end-of-content marker is not the last stage");
        // Starting at the lowest int lets the first stage have whatever difficulty it likes.
        int lastDif = int.MinValue;
        foreach (var r in sorted)
        {
            string id = r["stage_id"];
            if (!chapterIds.Contains(r["chapter_id"])) p.Add($"ConfigStage {id}: unknown chapter {r["chapter_id"]}");
            if (!drops.Contains(r["drop_id"])) p.Add($"ConfigStage {id}: unknown drop group {r["drop_id"]}");
            if (!Checker.Battlefields.Contains(r["scene_name"])) p.Add($"ConfigStage {id}: unknown battlefield {r["scene_name"]}");
            // An empty random_skill_id is allowed; only a filled one must exist.
            if (r["random_skill_id"].Length > 0 && !skills.Contains(r["random_skill_id"])) p.Add($"ConfigStage {id}: unknown random skill group");
            // Cuts off the two-letter prefix: the row of ST0007 must have id 7, which is padded to
            // 0007 for the comparison.
            if (Int(r, "id").ToString("D4", CultureInfo.InvariantCulture) != id[2..]) p.Add($"ConfigStage {id}: id column does not match the stage number");
            int dif = Int(r, "mission_dif");
            // Equal values pass, as the generated difficulty stays the same for several stages in
            // a row.
            if (dif < lastDif) p.Add($"ConfigStage {id}: mission_dif falls");
            lastDif = dif;
            ResList($"ConfigStage {id}.reward_list", r["reward_list"], true);
        }
        foreach (var c in chapters.Rows)
        {
            // A chapter's description column holds the id of its first stage, as Generator.Chapter
            // writes it, so it is checked as a reference and not as prose.
            Stage("ConfigChapter", "description", c["description"]);
            if (!st.Rows.Any(s => s["chapter_id"] == c["chapter_id"])) p.Add($"ConfigChapter {c["chapter_id"]}: no stages");
        }
        var firstChapter = chapters.Rows.OrderBy(r => r["chapter_id"], Comparer<string>.Create(Checker.Cmp)).FirstOrDefault();
        if (firstChapter != null && Int(firstChapter, "unlock_stars") != 0) p.Add("ConfigChapter: the first chapter must need no stars");
        // Each chapter of ten ends in a boss stage.
        foreach (var ch in design.chapters)
        {
            var last = st.Rows.Where(s => s["chapter_id"] == ch.id).OrderBy(s => s["stage_id"], Comparer<string>.Create(Checker.Cmp)).LastOrDefault();
            if (last == null) continue;
            // Follows the chapter's last stage through its waves and detail rows to the enemy ids.
            // enemy_type is compared as text, where "2" marks a boss.
            var ids = t["ConfigWave"].Rows.Where(w => w["stage_id"] == last["stage_id"]).SelectMany(w => DetailIds(w["wave_detial_id_list"]));
            var bosses = t["ConfigWaveDetail"].Rows.Where(d => ids.Contains(d["wave_detail_id"]))
                .SelectMany(d => d["enemy_id_list"].Split(';'))
                .Where(e => t["ConfigEnemy"].Find("enemy_id", e)?["enemy_type"] == "2");
            if (!bosses.Any()) p.Add($"{last["stage_id"]}: last stage of {ch.id} has no boss");
        }
    }

    /// <summary>
    /// Keeps the id and drops the wait: "ST0001_G1_B1:0.5" gives ST0001_G1_B1. Badly formed entries
    /// are reported in WavesAndDetails.
    /// </summary>
    static IEnumerable<string> DetailIds(string list) => list.Split(';').Select(e => e.Split(':')[0]);

    void WavesAndDetails()
    {
        var details = t["ConfigWaveDetail"];
        var detailIds = details.Values("wave_detail_id").ToHashSet();
        var wheels = t["ConfigDropitem"];
        // Collects the sub-waves that waves refer to, so that the ones left over can be reported
        // after the loop.
        var used = new HashSet<string>();
        foreach (var w in t["ConfigWave"].Rows)
        {
            string where = $"ConfigWave {w["id"]}";
            Stage(where, "stage_id", w["stage_id"]);
            foreach (var piece in w["wave_detial_id_list"].Split(';'))
            {
                var f = piece.Split(':');
                // An entry must be an id and a number. A bad one is skipped before it counts as
                // used, so its sub-wave may be reported as unused too.
                if (f.Length != 2 || f[0].Length == 0 || !float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                { p.Add($"{where}: bad sub-wave entry '{piece}'"); continue; }
                if (!detailIds.Contains(f[0])) p.Add($"{where}: unknown sub-wave {f[0]}");
                used.Add(f[0]);
            }
            // Without this, splitting the empty text would give one empty piece and a wave without
            // wheels would be reported.
            if (w["id_drop_item"].Length == 0) continue;
            foreach (var wheelId in w["id_drop_item"].Split(':'))
            {
                // An item that unlocks with the very stage being played still counts as locked:
                // one with unlock_stage ST0005 is reported in ST0005 and passes in ST0006. The
                // parser gets a throwaway list below, since Economy checks the wheel lists
                // themselves and would otherwise repeat the messages for each wave.
                var wheel = wheels.Find("id_drop_item", wheelId);
                if (wheel == null) { p.Add($"{where}: unknown wheel '{wheelId}'"); continue; }
                // All four segments must show when the stage is played for the first time.
                foreach (var (type, id, _) in Checker.Resources(wheel["item_list"], true, wheelId, []))
                    if (type == 3 && items.TryGetValue(id, out var it) && Checker.Cmp(it["unlock_stage"], w["stage_id"]) >= 0)
                        p.Add($"{where}: wheel {wheelId} offers {id}, still locked in {w["stage_id"]}");
            }
        }
        foreach (var id in detailIds.Where(d => !used.Contains(d))) p.Add($"ConfigWaveDetail: sub-wave {id} is used by no wave");
        foreach (var d in details.Rows)
        {
            string where = $"ConfigWaveDetail {d["id"]}";
            foreach (var e in d["enemy_id_list"].Split(';'))
                if (!enemies.Contains(e)) p.Add($"{where}: unknown enemy '{e}'");
            // Points count from 1 up to design.spawnPoints. NumberStyles.None also turns away
            // signs and spaces, so "+1" is reported.
            foreach (var pos in d["position_id_list"].Split(';'))
                if (!int.TryParse(pos, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > design.spawnPoints)
                    p.Add($"{where}: bad spawn point '{pos}'");
        }
        foreach (var s in stages)
            if (!t["ConfigWave"].Rows.Any(w => w["stage_id"] == s)) p.Add($"ConfigStage {s}: no waves");
    }

    /// <summary>
    /// lv is the name of the column to read; a value of 1 is reported, 2 passes.
    /// </summary>
    void Curve(string where, Dictionary<string, string> r, string lv)
    {
        if (Int(r, lv) < 2) p.Add($"{where}: {lv} must be at least 2");
    }

    void Army()
    {
        var kinds = new HashSet<string>();
        foreach (var r in t["ConfigArmy"].Rows)
        {
            string where = $"ConfigArmy {r["army_id"]}";
            Stage(where, "unlock_stage", r["unlock_stage"]);
            var price = ResList(where + ".price", r["price"], true);
            // The count is tested first, so price[0] is read only when there is exactly one entry.
            if (price.Count != 1 || price[0].type is not (1 or 2)) p.Add($"{where}: price must be one dollar or gold entry");
            foreach (var (type, _, _) in ResList(where + ".resource_create", r["resource_create"], false))
                if (type != 5) p.Add($"{where}: upgrade resources should be materials");
            foreach (var lv in new[] { "lv_max_resource", "lv_max_dmg", "lv_max_dollar", "lv_max_dmg_buf", "max_level" }) Curve(where, r, lv);
            // army_type is split at ':' but area_atk at ';'. In both, empty text gives one empty
            // piece and is reported.
            foreach (var piece in r["army_type"].Split(':'))
                if (piece is not ("1" or "2" or "3" or "4")) p.Add($"{where}: bad army_type '{r["army_type"]}'");
            foreach (var piece in r["area_atk"].Split(';'))
                if (piece is not ("1" or "2")) p.Add($"{where}: bad area_atk '{r["area_atk"]}'");
            if (Int(r, "damage_type") is < 1 or > 4) p.Add($"{where}: damage_type must be a real damage kind");
            // Equal values are reported as well: the top damage must be above the lowest.
            if (Int(r, "min_dmg") >= Int(r, "max_dmg")) p.Add($"{where}: damage does not grow");
            if (Int(r, "clip_size") < 1) p.Add($"{where}: empty clip");
            // Gathered over all units for the test after the loop, which wants at least four
            // different values.
            kinds.Add($"{r["damage_type"]}");
        }
        if (!t["ConfigArmy"].Rows.Any(r => r["area_atk"].Split(';').Contains("2"))) p.Add("ConfigArmy: no unit can hit air");
        if (kinds.Count < 4) p.Add("ConfigArmy: fewer than four damage kinds");
    }

    void Enemies()
    {
        foreach (var r in t["ConfigEnemy"].Rows)
        {
            string where = $"ConfigEnemy {r["enemy_id"]}";
            // An empty target list is valid, and the guard keeps its single empty piece from being
            // reported.
            if (r["enemy_target_type_list"].Length > 0)
                foreach (var piece in r["enemy_target_type_list"].Split(';'))
                    if (piece is not ("1" or "2" or "3" or "4")) p.Add($"{where}: bad target type '{piece}'");
            if (Int(r, "hp") <= 0) p.Add($"{where}: no hit points");
            if (Int(r, "enemy_type") is not (1 or 2) || Int(r, "area_atk") is not (1 or 2)) p.Add($"{where}: bad type or area");
        }
        if (t["ConfigEnemy"].Rows.Count(r => r["enemy_type"] == "2") < 5) p.Add("ConfigEnemy: fewer than five bosses");
    }

    void Items()
    {
        for (int i = 1; i <= 27; i++)
        {
            string id = "ITEM_" + i.ToString("D3", CultureInfo.InvariantCulture);
            if (!items.TryGetValue(id, out var r)) { p.Add($"ConfigItem: {id} missing"); continue; }
            int type = Int(r, "item_type");
            // Items 11 to 20 may be type 1 or 2. Type 1 is accepted as it is, and otherwise 2 is
            // expected, so a type 3 there is reported.
            int expected = i <= 10 ? 1 : i <= 20 ? (type == 1 ? 1 : 2) : 3;
            if (type != expected) p.Add($"ConfigItem {id}: item_type {type} does not fit its kind");
        }
        // Goes over the whole table, so items past ITEM_027 are checked here too.
        foreach (var r in items.Values)
        {
            string where = $"ConfigItem {r["item_id"]}";
            Stage(where, "unlock_stage", r["unlock_stage"]);
            ResList(where + ".resource", r["resource"], true);
            if (Int(r, "time_create") <= 0) p.Add($"{where}: no craft time");
        }
    }

    void Economy()
    {
        var m = t["ConfigMaterial"];
        foreach (var r in m.Rows) Stage($"ConfigMaterial {r["material_id"]}", "unlock_stage", r["unlock_stage"]);
        if (m.Rows.Count < 8) p.Add("ConfigMaterial: fewer than 8 materials");
        foreach (var r in t["ConfigHouse"].Rows)
        {
            Stage($"ConfigHouse {r["house_id"]}", "unlock_stage", r["unlock_stage"]);
            if (Int(r, "speed") <= 0 || Int(r, "max_value") <= 0) p.Add($"ConfigHouse {r["house_id"]}: no production");
        }
        if (t["ConfigHouse"].Rows.Count < 5) p.Add("ConfigHouse: fewer than 5 houses");

        var fac = t["ConfigFactory"];
        // A resource may come from one factory row only.
        foreach (var g in fac.Rows.GroupBy(r => r["resource_id"]).Where(g => g.Count() > 1)) p.Add($"ConfigFactory: {g.Key} produced twice");
        foreach (var r in fac.Rows)
        {
            string where = $"ConfigFactory {r["id"]}";
            Stage(where, "unlock_stage", r["unlock_stage"]);
            // Builds a one-entry list so that ResList can check the type and id together; the
            // amount of 1 is only there to pass its test.
            ResList(where, $"{r["resource_type"]}:{r["resource_id"]}:1", true);
            if (Int(r, "num_min") <= 0 || Int(r, "num_max") <= Int(r, "num_min")) p.Add($"{where}: bad amount range");
            if (r["resource_type"] == "3" && Checker.Cmp(items[r["resource_id"]]["unlock_stage"], "ST0001") > 0)
                p.Add($"{where}: factory items must be owned from the start");
        }

        var shop = t["ConfigShop"];
        for (int type = 1; type <= 6; type++)
            if (!shop.Rows.Any(r => Int(r, "store_type") == type)) p.Add($"ConfigShop: no offer of store type {type}");
        // For store type 5 the purchase_id is itself the price in gold, so it must be a plain
        // whole number. As purchase ids must also be unique, two such offers cannot share a price.
        foreach (var r in shop.Rows.Where(r => r["store_type"] == "5"))
            if (!int.TryParse(r["purchase_id"], NumberStyles.None, CultureInfo.InvariantCulture, out _)) p.Add($"ConfigShop {r["id"]}: dollar offer needs a gold price as purchase_id");
        foreach (var g in shop.Rows.GroupBy(r => r["purchase_id"]).Where(g => g.Count() > 1)) p.Add($"ConfigShop: purchase_id {g.Key} used twice");

        var chest = t["ConfigChest"];
        // Owned from the start means unlocked at the first stage and free. The price is compared
        // as text, so it has to be written exactly "0".
        var startItems = items.Values.Where(r => r["unlock_stage"] == "ST0001" && r["unlock_price"] == "0").Select(r => r["item_id"]).ToHashSet();
        foreach (var kind in new[] { "1", "2", "3", "4" })
            if (!chest.Rows.Any(r => r["chest_id"] == kind)) p.Add($"ConfigChest: chest kind {kind} has no lines");
        foreach (var r in chest.Rows)
        {
            string where = $"ConfigChest {r["id"]}";
            int type = Int(r, "resouce_type");
            // Splitting empty text would give one empty id, so that case becomes an empty array
            // and the length tests below mean what they say.
            var ids = r["resouce_id_list"].Length == 0 ? [] : r["resouce_id_list"].Split(':');
            if (type is 1 or 2 && ids.Length > 0) p.Add($"{where}: currencies take no id list");
            if (type is 3 or 5 && (ids.Length == 0 || ids.Any(x => x.Length == 0))) p.Add($"{where}: empty id list");
            foreach (var id in ids)
                if (!(type == 3 ? items.ContainsKey(id) : materials.Contains(id))) p.Add($"{where}: unknown id {id}");
            // Chests can be opened before anything is won: only owned-from-start items are sure to be unlocked.
            if (type == 3 && !ids.Any(startItems.Contains)) p.Add($"{where}: no item of the line is owned from the start");
            if (type == 5 && r["chest_id"] != "1") p.Add($"{where}: material lines only in the chapter chest (none is unlocked before the first win)");
            if (Int(r, "random_percent") <= 0) p.Add($"{where}: no weight");
            // Equal neighbours pass: 1, 1, 2 is accepted, while 2, 1, 3 is reported. The low
            // amount must be at least 1.
            if (Int(r, "low_number") <= 0 || Int(r, "low_number") > Int(r, "medium_numer") || Int(r, "medium_numer") > Int(r, "high_number")) p.Add($"{where}: amounts must rise");
        }
        foreach (var r in t["ConfigDropReward"].Rows)
        {
            if (Int(r, "random_percent") <= 0) p.Add($"ConfigDropReward {r["id"]}: no weight");
            if (Int(r, "min_number") > Int(r, "max_number")) p.Add($"ConfigDropReward {r["id"]}: min above max");
            // The pattern lets 1, 2, 3 and 5 through, so units (type 4) cannot be dropped.
            if (Int(r, "resouce_type") is < 1 or > 5 or 4) p.Add($"ConfigDropReward {r["id"]}: bad type");
        }
        foreach (var r in t["ConfigDropitem"].Rows)
        {
            var list = ResList($"ConfigDropitem {r["id_drop_item"]}", r["item_list"], true);
            // Entries already reported by ResList for naming nothing still count as segments.
            if (list.Count != 4) p.Add($"ConfigDropitem {r["id_drop_item"]}: a wheel has 4 segments, found {list.Count}");
        }
        foreach (var r in t["ConfigRandomSkill"].Rows)
            foreach (var id in r["item_list"].Split(';'))
                if (!items.ContainsKey(id)) p.Add($"ConfigRandomSkill {r["id"]}: unknown item '{id}'");
        var ach = t["ConfigAchievement"];
        if (ach.Rows.Count < 10) p.Add("ConfigAchievement: fewer than 10 achievements");
        foreach (var r in ach.Rows)
        {
            string where = $"ConfigAchievement {r["achievement_id"]}";
            // An achievement must refer to an enemy in ConfigEnemy.
            if (!enemies.Contains(r["enemy_id"])) p.Add($"{where}: unknown enemy {r["enemy_id"]}");
            Stage(where, "unlock_stage", r["unlock_stage"]);
            ResList(where + ".reward_list", r["reward_list"], true);
        }
        foreach (var r in t["ConfigWallLevel"].Rows)
        {
            if (t["ConfigWall"].Find("wall_id", r["wall_id"]) == null) p.Add($"ConfigWallLevel {r["id"]}: unknown wall");
            Stage($"ConfigWallLevel {r["id"]}", "unlock_stage", r["unlock_stage"]);
        }
        foreach (var r in t["ConfigWall"].Rows)
            if (Int(r, "num_slot") is < 1 or > 6) p.Add($"ConfigWall {r["wall_id"]}: 1 to 6 slots");
        // Sums the slots over all walls, on top of the limit for each one: walls of 6 and 3 pass,
        // 6 and 4 are reported although each is within its own limit.
        if (t["ConfigWall"].Rows.Sum(r => Int(r, "num_slot")) > 9) p.Add("ConfigWall: the base labels at most 9 units");
    }
}
