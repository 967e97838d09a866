/*
 * Checks the game's config tables and returns one text line per problem found. The Run overloads
 * build a Checker, which holds the tables, the options and the one problem list that its passes
 * append to. Checker.All first checks the form of the raw texts when a reader is given, then stops
 * if a required table is absent, and only then runs the row checks in list order. That stop is
 * what lets the row methods look into other tables without null tests. The small helpers at the
 * end of Checker do the lookups and cell checks that the passes share, and report what they find
 * themselves.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
namespace Gravemarch.Game.Config;

/// <summary>What the content check compares the tables with, beyond the tables themselves.</summary>
public sealed class ContentCheckOptions
{
    /// <summary>Scene names a stage may name; null leaves scene names unchecked.</summary>
    public IReadOnlySet<string>? sceneNames { get; init; }

    /// <summary>Spawn points per scene name; a scene missing here leaves its spawn numbers unchecked beyond being at least 1.</summary>
    public IReadOnlyDictionary<string, int>? spawnPointsByScene { get; init; }

    /// <summary>Chest kinds the game opens by id (the chapter chest and the comeback gift, plus any chest dialog entries).</summary>
    public IReadOnlyCollection<string> chestIds { get; init; } = ["1", "3"];

    /// <summary>The chest opened for a chapter's stars, the only one that comes after a win.</summary>
    public string chapterChestId { get; init; } = "1";

    /// <summary>Slots a wall may have at most; null leaves the slot count unchecked beyond being at least 1.</summary>
    public int? maxSlotsPerWall { get; init; }

    /// <summary>Stages that mark the end of the content and have no waves.</summary>
    public IReadOnlySet<string> markerStages { get; init; } = new HashSet<string>(StringComparer.Ordinal) { "ST0101" };

    /// <summary>Segments the support wheel shows; null leaves the length of a wheel's list unchecked.</summary>
    public int? wheelSegments { get; init; }

    /// <summary>Stands each wall has on the battlefields (the fewest over all of them); a wall missing here is left unchecked.</summary>
    public IReadOnlyDictionary<string, int>? standsByWall { get; init; }

    /// <summary>Store kinds that each need at least one offer (the store shows a shelf per kind).</summary>
    public IReadOnlyCollection<StoreType> storeTypes { get; init; } = [];

    /// <summary>When set, the defaults text must name every field of <see cref="ConfigDefault"/> in its declared order.</summary>
    public bool completeDefault { get; init; }
}

/// <summary>
/// Proves that the tables hang together: every table is in the form the importer reads, and every id
/// they name exists where it points. One pass per table, run in the order of <see cref="Passes"/>.
/// </summary>
public static class ContentCheck
{
    /// <summary>One line per problem; empty when the content is sound.</summary>
    public static IReadOnlyList<string> Run(ConfigTables tables, ContentCheckOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(tables);
        // With a null reader, All skips the layout checks, so faults of form such as a trailing
        // tab are not reported by this overload.
        var run = new Checker(tables, options ?? new ContentCheckOptions(), null);
        run.All();
        return run.problems;
    }

    /// <summary>
    /// Loads every table through <paramref name="readText"/> (resource path to text, null when missing) and
    /// checks the texts' form as well as their content. Load errors come first.
    /// </summary>
    public static IReadOnlyList<string> Run(Func<string, string?> readText, ContentCheckOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(readText);
        var errors = new List<string>();
        var tables = ConfigTables.LoadAll(readText, errors);
        // The reader is handed on because All fetches the texts again for the layout checks, so it
        // must give the same text when asked twice for one path.
        var run = new Checker(tables, options ?? new ContentCheckOptions(), readText);
        run.All();
        return [.. errors, .. run.problems];
    }

    /// <summary>The check of an assets folder ("Config/ConfigArmy" is Config/ConfigArmy.txt under it).</summary>
    public static IReadOnlyList<string> RunFolder(string assetsRoot, ContentCheckOptions? options = null) =>
        Run(path => ConfigTables.ReadFromFolder(assetsRoot, path), options);

    /// <summary>The tables in the order their passes run.</summary>
    public static IReadOnlyList<string> Passes { get; } = AllPasses().Select(p => p.table).ToList();

    /// <summary>
    /// Ties a table to its checks. The delegates take the Checker as an argument and hold no state
    /// of a run, which is why one static list can serve all runs.
    /// </summary>
    private sealed record Pass(string table, string path, Func<ConfigTables, bool> present, bool optional,
        Action<Checker, string> layout, Action<Checker> rows);

    /// <summary>
    /// Builds the pass of a table whose records are of type T. Fixing T here lets Layout and Keys
    /// work from the record's own column and key descriptions, so the caller supplies only the
    /// check of the rows.
    /// </summary>
    private static Pass Table<T>(string name, Func<ConfigTables, QDDataConfig<T>?> table, Action<Checker> rows, bool optional = false)
        where T : class, IConfigRecord<T>, new() =>
        new(name, "Config/" + name, t => table(t) is not null, optional,
            (c, text) => c.Layout<T>(name, text),
            c =>
            {
                // The null-forgiving access relies on All, which runs a rows delegate only after
                // present has returned true. Keys come first, so a doubled key is listed ahead of
                // the table's other problems.
                c.Keys(table(c.t)!);
                rows(c);
            });

    /// <summary>
    /// The order here is the order of the problems in the result. A new table needs an entry in
    /// this list and a row method in Checker; without the entry none of its checks run.
    /// </summary>
    private static IEnumerable<Pass> AllPasses() =>
    [
        new("ConfigDefault", "Config/ConfigDefault", t => t.configDefault is not null, false, (c, text) => c.DefaultLayout(text), c => c.Default()),
        Table("ConfigArmy", t => t.configArmy, c => c.Army()),
        Table("ConfigAchievement", t => t.configAchievement, c => c.Achievement()),
        Table("ConfigEnemy", t => t.configEnemy, c => c.Enemy()),
        Table("ConfigItem", t => t.configItem, c => c.Item()),
        Table("ConfigShop", t => t.configShop, c => c.Shop()),
        Table("ConfigStage", t => t.configStage, c => c.Stage()),
        Table("ConfigWall", t => t.configWall, c => c.Wall()),
        Table("ConfigWave", t => t.configWave, c => c.Wave()),
        Table("ConfigWaveDetail", t => t.configWaveDetail, c => c.WaveDetail()),
        Table("ConfigHouse", t => t.configHouse, c => c.House()),
        Table("ConfigChest", t => t.configChest, c => c.Chest()),
        Table("ConfigTutorial", t => t.configTutorial, c => c.Tutorial()),
        Table("ConfigDropReward", t => t.configDropReward, c => c.DropReward()),
        Table("ConfigRandomSkill", t => t.configRandomSkill, c => c.RandomSkill()),
        Table("ConfigMaterial", t => t.configMaterial, c => c.Material()),
        Table("ConfigDropitem", t => t.configDropitem, c => c.Dropitem()),
        Table("ConfigChapter", t => t.configChapter, c => c.Chapter()),
        Table("ConfigFactory", t => t.configFactory, c => c.Factory()),
        // Only the content check loads the wall levels; a game-loaded set of tables has none.
        Table("ConfigWallLevel", t => t.configWallLevel, c => c.WallLevel(), optional: true),
    ];

    /// <summary>
    /// Static initialisers run from top to bottom, so Passes above is filled before this array
    /// exists. That is why Passes calls AllPasses itself; reading PassList there would meet null.
    /// </summary>
    private static readonly Pass[] PassList = AllPasses().ToArray();

    /// <summary>
    /// Carries the state of one run. It is built anew by each Run call, since problems only grows
    /// and is never cleared.
    /// </summary>
    private sealed class Checker(ConfigTables tables, ContentCheckOptions o, Func<string, string?>? readText)
    {
        public readonly List<string> problems = [];
        /// <summary>
        /// Public so that the delegates built outside this class can pick their table from it.
        /// </summary>
        public readonly ConfigTables t = tables;

        private void Problem(string line) => problems.Add(line);

        public void All()
        {
            // Form is checked before the test for missing tables, so a text that can be read but
            // did not become a table still gets its layout lines.
            if (readText is not null)
            {
                foreach (var pass in PassList)
                {
                    // A null text is passed over without a line here; if its table is required and
                    // absent, the loop below names it.
                    if (readText(pass.path) is { } text)
                    {
                        pass.layout(this, text);
                    }
                }
            }
            var missing = false;
            // An absent optional table is neither reported nor allowed to stop the run; its row
            // check is simply left out further down.
            foreach (var pass in PassList.Where(p => !p.optional && !p.present(t)))
            {
                Problem($"{pass.table}: table not loaded");
                missing = true;
            }
            // References are only followed when every table is there to point at.
            if (missing)
            {
                return;
            }
            // Past the return above, this filter can drop only optional tables, because the
            // required ones are known to be there.
            foreach (var pass in PassList.Where(p => p.present(t)))
            {
                pass.rows(this);
            }
        }

        // ---- The form of the texts --------------------------------------------------------------

        /// <summary>
        /// The text as the importer splits it, held to the form the tables are written in: bare line
        /// feeds, no trailing tabs, one cell per column, numbers where the column reads a number.
        /// </summary>
        public void Layout<T>(string table, string text) where T : IConfigRecord<T>, new()
        {
            var columns = T.Columns.All;
            // The raw text is split here as well as by the importer's splitter below, so that line
            // endings and trailing tabs are judged exactly as they stand in the text.
            var lines = text.Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                // The carriage return is tested first and hides a tab before it: a line ending in
                // tab and carriage return gives one line now, and the tab is reported once the
                // carriage return is gone.
                if (lines[i].EndsWith('\r'))
                {
                    Problem($"{table} line {i + 1}: carriage return (tables use bare line feeds)");
                }
                else if (lines[i].EndsWith('\t'))
                {
                    Problem($"{table} line {i + 1}: trailing tab");
                }
            }
            var rows = ConfigTableText.SplitCSVFile(text);
            if (rows.Count == 0)
            {
                Problem($"{table}: no header row");
                return;
            }
            // Only the number of header cells is compared, not their names. A mismatch does not
            // end the check; the rows are still held to the record's columns.
            if (rows[0].cells.Count != columns.Count)
            {
                Problem($"{table}: header has {rows[0].cells.Count} columns, the record has {columns.Count} fields");
            }
            foreach (var (line, cells) in rows.Skip(1))
            {
                // A row with at most one cell is passed over, so a blank line in the text is not
                // reported as a row with its numbers missing.
                if (cells.Count <= 1)
                {
                    continue;
                }
                // Surplus cells are reported once per row. The loop below runs over the record's
                // columns, so it never reads them.
                if (cells.Count > columns.Count)
                {
                    Problem($"{table} line {line}: {cells.Count} cells, the record has {columns.Count} fields");
                }
                // Running over columns instead of cells is what finds a short row: with 5 columns
                // and 3 cells, indexes 3 and 4 are still visited and reported if they are number
                // columns.
                for (var c = 0; c < columns.Count; c++)
                {
                    var column = columns[c];
                    if (column.Kind == ConfigColumnKind.Text)
                    {
                        continue;
                    }
                    // A short row is fine only where the missing cells are text; a missing number would silently be 0.
                    if (c >= cells.Count)
                    {
                        Problem($"{table} line {line}: number column {column.Name} missing");
                        continue;
                    }
                    // A float needs a decimal point that is neither first nor last: "1.0" and
                    // "-0.5" pass, while "1", ".5" and "1." are reported. A bool must be exactly
                    // "true" or "false" in lower case. The remaining kinds must parse as an int,
                    // with a sign allowed but no spaces.
                    if (!WrittenForm(column.Kind, cells[c]))
                    {
                        Problem($"{table} line {line} column {column.Name}: \"{cells[c]}\" is not written as a {column.Kind.ToString().ToLowerInvariant()}");
                    }
                }
            }
        }

        // Stricter than the import: the form the tables are written in, so a cell means the same to every reader.
        private static bool WrittenForm(ConfigColumnKind kind, string cell) => kind switch
        {
            ConfigColumnKind.Float => cell.Length > 0 && cell.Contains('.', StringComparison.Ordinal) && !cell.StartsWith('.') && !cell.EndsWith('.')
                && float.TryParse(cell, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _),
            ConfigColumnKind.Bool => cell is "true" or "false",
            _ => cell.Length > 0 && int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
        };

        /// <summary>
        /// Compares the property names of the defaults JSON with the public fields of
        /// ConfigDefault, and does so only when the options ask for it.
        /// </summary>
        public void DefaultLayout(string text)
        {
            if (!o.completeDefault)
            {
                return;
            }
            try
            {
                using var doc = JsonDocument.Parse(text);
                // This query is lazy and reads from doc, so it has to be used up before doc is
                // disposed at the end of the try block; SequenceEqual below does that.
                var names = doc.RootElement.EnumerateObject().Select(p => p.Name);
                // Reflection promises no order for the fields it returns. Sorting by metadata
                // token puts them in the order they are declared.
                var declared = typeof(ConfigDefault).GetFields(BindingFlags.Public | BindingFlags.Instance)
                    .OrderBy(f => f.MetadataToken).Select(f => f.Name);
                // A missing, extra, renamed or moved field each makes the sequences differ, and
                // the result is one line for the whole text. Case counts, because the comparison
                // is ordinal.
                if (!names.SequenceEqual(declared, StringComparer.Ordinal))
                {
                    Problem("ConfigDefault: fields differ from the declared fields or their order");
                }
            }
            catch (JsonException)
            {
                // The import reports the broken text.
            }
        }

        // ---- One pass per table -----------------------------------------------------------------

        public void Keys<T>(QDDataConfig<T> table) where T : class, IConfigRecord<T>, new()
        {
            var records = table.records;
            var keys = table.configCompare!.KeyInfos;
            // Only neighbours are compared, so this depends on equal keys standing side by side,
            // as they do in a list sorted by this comparer. Three rows with one key give two
            // lines.
            for (var i = 0; i < records.Count; i++)
            {
                // Only text keys can be empty, as a number key has a written value whatever it
                // holds. One empty part is enough to report a key made of several columns.
                if (keys.Any(k => k.Kind == ConfigColumnKind.Text && k.Write(records[i]).Length == 0))
                {
                    Problem($"{table.TableName}: a row has an empty key");
                }
                if (i > 0 && table.configCompare.Compare(records[i - 1], records[i]) == 0)
                {
                    var key = string.Join(", ", keys.Select(k => k.Write(records[i])));
                    Problem($"{table.TableName}: key {key} is used twice");
                }
            }
        }

        /// <summary>
        /// Checks the state a new player starts with: the units, the walls, the units placed on
        /// those walls, and the stacks of materials and items.
        /// </summary>
        public void Default()
        {
            var d = t.configDefault!;
            // Shared by the loose units and the units placed on walls, so a unit listed in both
            // places is reported as listed twice.
            var owned = new HashSet<string>(StringComparer.Ordinal);
            foreach (var army in d.army)
            {
                // The id is wrapped as a resource so that ResourceId can look it up. The count of
                // 1 only fills the constructor, as ResourceId does not read the number.
                ResourceId("ConfigDefault army", "army", new ResourceObjectData(ResourceType.ArmyUnit, army, 1));
                if (!owned.Add(army))
                {
                    Problem($"ConfigDefault: unit \"{army}\" is listed twice");
                }
            }
            foreach (var wall in d.wall)
            {
                if (t.configWall!.GetRecordByKey(wall) is null)
                {
                    Problem($"ConfigDefault wall: \"{wall}\" is not in ConfigWall");
                }
            }
            var initWalls = new HashSet<string>(StringComparer.Ordinal);
            foreach (var init in d.wallInit)
            {
                var where = $"ConfigDefault wallInit {init.idWall}";
                var wall = t.configWall!.GetRecordByKey(init.idWall);
                if (wall is null)
                {
                    Problem($"ConfigDefault wallInit: \"{init.idWall}\" is not in ConfigWall");
                }
                else if (!d.wall.Contains(init.idWall))
                {
                    Problem($"ConfigDefault wallInit: \"{init.idWall}\" is not one of the starting walls");
                }
                if (!initWalls.Add(init.idWall))
                {
                    Problem($"ConfigDefault wallInit: \"{init.idWall}\" is listed twice");
                }
                // Slots and power start afresh for each wall: the same slot number may be used on
                // two walls, and each wall has its own budget.
                var slots = new HashSet<int>();
                var power = 0;
                foreach (var unit in init.army)
                {
                    ResourceId(where, "army", new ResourceObjectData(ResourceType.ArmyUnit, unit.army_id, 1));
                    if (!owned.Add(unit.army_id))
                    {
                        Problem($"ConfigDefault: unit \"{unit.army_id}\" is listed twice");
                    }
                    // Slots count from 0, so a wall with num_slot 3 takes 0, 1 and 2, and slot 3
                    // is reported. When the wall is unknown only a negative slot can be judged.
                    if (unit.index_Slot < 0 || (wall is not null && unit.index_Slot >= wall.num_slot))
                    {
                        Problem($"{where}: slot {unit.index_Slot} is not on the wall");
                    }
                    if (!slots.Add(unit.index_Slot))
                    {
                        Problem($"{where}: slot {unit.index_Slot} is used twice");
                    }
                    // An unknown unit was already reported by ResourceId above. Here it is left
                    // out, so it adds nothing to the power sum.
                    if (t.configArmy!.GetRecordByKey(unit.army_id) is { } a)
                    {
                        power += a.wall_power;
                        // The first stage record stands for the start of the game: a starting unit
                        // may unlock at that stage but not after it. Without any stage there is
                        // nothing to compare with.
                        if (t.configStage!.records.Count > 0 && ConfigText.Compare(a.unlock_stage, t.configStage.records[0].stage_id) > 0)
                        {
                            Problem($"{where}: starting unit \"{a.army_id}\" unlocks only at {a.unlock_stage}");
                        }
                    }
                }
                // Using up the budget exactly is allowed: units of 3 and 4 fit a wall_power of 7,
                // while a further unit of 1 makes it 8 and is reported.
                if (wall is not null && power > wall.wall_power)
                {
                    Problem($"{where}: starts over its power budget ({power}/{wall.wall_power})");
                }
            }
            Stacks("materials", d.materials, ResourceType.Material);
            Stacks("items", d.items, ResourceType.Item);
            // Equal values are reported too, so the two-star number has to be strictly the smaller
            // one.
            if (d.numberEnemy2Star >= d.numberEnemyStage)
            {
                Problem($"ConfigDefault: numberEnemy2Star {d.numberEnemy2Star} must be below numberEnemyStage {d.numberEnemyStage}");
            }
            // A maximum equal to the cost of one fight passes, since a full store then still pays
            // for that fight.
            if (d.maxEnergy < d.fightEnergy)
            {
                Problem($"ConfigDefault: maxEnergy {d.maxEnergy} is below one fight ({d.fightEnergy})");
            }
        }

        /// <summary>
        /// Checks one starting list whose entries must be of a single resource type.
        /// </summary>
        private void Stacks(string name, List<ResourceObjectData> stacks, ResourceType type)
        {
            foreach (var s in stacks)
            {
                // The id is looked up under the expected type, not the type written in the entry.
                // A valid id with the wrong type therefore gives only the type line below, and a
                // wrong id is reported apart from it.
                ResourceId($"ConfigDefault {name}", name, new ResourceObjectData(type, s.id, 1));
                if ((ResourceType)s.type != type)
                {
                    Problem($"ConfigDefault {name}: \"{s.id}\" has type {s.type}, expected {(int)type}");
                }
                if (s.number < 1)
                {
                    Problem($"ConfigDefault {name}: \"{s.id}\" has no count");
                }
            }
        }

        /// <summary>
        /// Checks each unit's references, its list cells, and the numbers its level curves and
        /// attacks are built on.
        /// </summary>
        public void Army()
        {
            foreach (var a in t.configArmy!.records)
            {
                var where = $"ConfigArmy {a.army_id}";
                UnlockStage(where, a.unlock_stage);
                // The list is parsed when the property is read, so the read sits inside the
                // delegate, where Parse can turn a FormatException into a problem line. The other
                // list cells follow the same pattern.
                Parse(where, "army_type", () => a.Army_types.ForEach(v => EnumValue(where, "army_type", v)));
                Parse(where, "area_atk", () => a.Area_atks.ForEach(v => EnumValue(where, "area_atk", v)));
                EnumValue(where, "damage_type", a.damage_type);
                Parse(where, "price", () =>
                {
                    // Looks at the raw cell, because the Price property yields a single resource
                    // and could not show that a second entry is there.
                    if (a.price.Contains(';', StringComparison.Ordinal))
                    {
                        Problem($"{where}: price holds more than one entry");
                    }
                    var price = a.Price;
                    Resource(where, "price", price);
                    if ((ResourceType)price.type is not (ResourceType.DOLLAR or ResourceType.GOLD))
                    {
                        Problem($"{where}: price must be paid in dollars or gold");
                    }
                });
                // A cell with an empty piece is reported by EmptyPieces and then not parsed, which
                // avoids a second line for the same fault. An empty cell counts as such a piece,
                // so this column must be filled.
                if (!EmptyPieces(where, "resource_create", a.resource_create, ';'))
                {
                    Parse(where, "resource_create", () => a.Resource_create(1).ForEach(r =>
                    {
                        // Uses ResourceId and not Resource: the id must exist, but the amount is
                        // not judged here.
                        ResourceId(where, "resource_create", r);
                        if ((ResourceType)r.type != ResourceType.Material)
                        {
                            Problem($"{where}: resource_create names {(ResourceType)r.type} \"{r.id}\"; upgrades take materials");
                        }
                    }));
                }
                Curve(where, "lv_max_resource", a.lv_max_resource);
                Curve(where, "lv_max_dmg", a.lv_max_dmg);
                Curve(where, "lv_max_dollar", a.lv_max_dollar);
                // A buff that stays the same at every level needs no curve.
                if (a.min_dmg_buf != a.max_dmg_buf)
                {
                    Curve(where, "lv_max_dmg_buf", a.lv_max_dmg_buf);
                }
                // Damage must grow strictly, unlike the damage buff above, which may stay flat.
                if (a.min_dmg >= a.max_dmg)
                {
                    Problem($"{where}: damage does not grow with the level ({a.min_dmg}..{a.max_dmg})");
                }
                if (a.max_level < 1)
                {
                    Problem($"{where}: max_level {a.max_level} is below 1");
                }
                if (a.atk_speed <= 0)
                {
                    Problem($"{where}: atk_speed must be above 0");
                }
                if (a.clip_size < 1)
                {
                    Problem($"{where}: clip_size {a.clip_size} is below 1");
                }
            }
        }

        /// <summary>
        /// Checks that each achievement counts kills of a known enemy, needs at least one, and
        /// names a real stage and real rewards.
        /// </summary>
        public void Achievement()
        {
            foreach (var a in t.configAchievement!.records)
            {
                var where = $"ConfigAchievement {a.achievement_id}";
                if (t.configEnemy!.GetRecordByKey(a.enemy_id) is null)
                {
                    Problem($"{where}: enemy_id \"{a.enemy_id}\" is not in ConfigEnemy");
                }
                if (a.num_kill < 1)
                {
                    Problem($"{where}: num_kill {a.num_kill} is below 1");
                }
                UnlockStage(where, a.unlock_stage);
                // An empty reward_list passes, because Resources returns at once on an empty cell.
                Resources(where, "reward_list", a.reward_list);
            }
        }

        public void Enemy()
        {
            foreach (var e in t.configEnemy!.records)
            {
                var where = $"ConfigEnemy {e.enemy_id}";
                EnumValue(where, "enemy_type", e.enemy_type);
                EnumValue(where, "area_atk", e.area_atk);
                EnumValue(where, "damage_resist", e.damage_resist);
                // The length is tested first because an empty list is allowed here, while
                // EmptyPieces would report an empty cell.
                if (e.enemy_target_type_list.Length > 0 && !EmptyPieces(where, "enemy_target_type_list", e.enemy_target_type_list, ';'))
                {
                    Parse(where, "enemy_target_type_list", () => e.Enemy_target_type_list.ForEach(v => EnumValue(where, "enemy_target_type_list", v)));
                }
                if (e.hp < 1)
                {
                    Problem($"{where}: hp {e.hp} is below 1");
                }
            }
        }

        /// <summary>
        /// Checks an item's enum cells, its unlock stage, the resources it names and its craft
        /// time.
        /// </summary>
        public void Item()
        {
            foreach (var i in t.configItem!.records)
            {
                var where = $"ConfigItem {i.item_id}";
                EnumValue(where, "item_type", i.item_type);
                EnumValue(where, "damage_type", i.damage_type);
                UnlockStage(where, i.unlock_stage);
                Resources(where, "resource", i.resource);
                if (i.time_create < 1)
                {
                    Problem($"{where}: time_create {i.time_create} leaves no craft time");
                }
            }
        }

        /// <summary>
        /// Checks each offer by itself first, then the rules that concern the offers together:
        /// unique purchase ids, the fixed offers and a filled shelf per store type.
        /// </summary>
        public void Shop()
        {
            var shop = t.configShop!;
            foreach (var s in shop.records)
            {
                var where = $"ConfigShop {s.id}";
                EnumValue(where, "store_type", s.store_type);
                // A dollar offer is paid in gold; its price stands in purchase_id.
                if (s.store_type == StoreType.Dollar && !int.TryParse(s.purchase_id, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                {
                    // Only plain digits that fit an int avoid this line: "500" passes, while
                    // "-500", "5.00" and an empty cell are reported.
                    Problem($"{where}: a dollar offer needs its gold price as purchase_id, not \"{s.purchase_id}\"");
                }
            }
            // The groups run across the store types, so two dollar offers with the same gold price
            // in purchase_id clash as well.
            foreach (var g in shop.records.GroupBy(s => s.purchase_id, StringComparer.Ordinal).Where(g => g.Count() > 1))
            {
                Problem($"ConfigShop: purchase_id \"{g.Key}\" is used by {g.Count()} offers");
            }
            foreach (var (id, kind) in ConfigShop.FixedOffers)
            {
                // An offer can go wrong in one of two ways, missing or of another kind, and gets
                // at most one line for it.
                var offer = shop.GetRecordByKey(id);
                if (offer is null) Problem($"ConfigShop {id}: missing; the rules look up the {kind} offer by this id");
                else if (offer.store_type != kind) Problem($"ConfigShop {id}: store_type {offer.store_type}, but the rules use it as the {kind} offer");
            }
            // With the default options storeTypes is empty and this loop checks nothing; the
            // caller has to name the shelves it wants filled.
            foreach (var kind in o.storeTypes)
            {
                if (!shop.records.Any(s => s.store_type == kind))
                {
                    Problem($"ConfigShop: no offer of store type {kind}");
                }
            }
        }

        /// <summary>
        /// Checks each stage's references, then the order of the whole list, and finally through
        /// Hurtable whether its fights can be won with the units at hand.
        /// </summary>
        public void Stage()
        {
            var stages = t.configStage!.records;
            foreach (var s in stages)
            {
                var where = $"ConfigStage {s.stage_id}";
                if (t.configChapter!.GetRecordByKey(s.chapter_id) is null)
                {
                    Problem($"{where}: chapter_id \"{s.chapter_id}\" is not in ConfigChapter");
                }
                if (s.scene_name.Length == 0)
                {
                    Problem($"{where}: scene_name is empty");
                }
                else if (o.sceneNames is not null && !o.sceneNames.Contains(s.scene_name))
                {
                    Problem($"{where}: scene \"{s.scene_name}\" does not exist");
                }
                if (t.configDropReward!.GetGroup(s.drop_id).Count == 0)
                {
                    Problem($"{where}: drop_id \"{s.drop_id}\" has no rows in ConfigDropReward");
                }
                // An empty random_skill_id means the stage has none, so only a filled cell has to
                // lead to rows.
                if (s.random_skill_id.Length > 0 && !t.configRandomSkill!.records.Any(r => r.random_skill_id == s.random_skill_id))
                {
                    Problem($"{where}: random_skill_id \"{s.random_skill_id}\" has no rows in ConfigRandomSkill");
                }
                // The digits after the two-character prefix must equal the id: "ST0101" gives
                // "0101", which parses to 101. Ids of two characters or fewer, or with anything
                // but digits after the prefix, are left unchecked.
                if (s.stage_id.Length > 2 && int.TryParse(s.stage_id[2..], NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number != s.id)
                {
                    Problem($"{where}: id {s.id} is not the stage number");
                }
                Resources(where, "reward_list", s.reward_list);
                // Marker stages are let off because they have no fight; any other stage without
                // waves is reported.
                if (!o.markerStages.Contains(s.stage_id) && t.configWave!.GetWavesByStageID(s.stage_id).Count == 0)
                {
                    Problem($"{where}: the stage has no waves");
                }
            }
            // Records are in play order; the end markers carry no fight to rate.
            var lastDif = int.MinValue;
            foreach (var s in stages.Where(s => !o.markerStages.Contains(s.stage_id)))
            {
                // Equal difficulty is fine, only a drop is reported. For 3, 5, 4, 4 the first 4 is
                // reported against 5, and the second passes against 4.
                if (s.mission_dif < lastDif)
                {
                    Problem($"ConfigStage {s.stage_id}: mission_dif {s.mission_dif} falls below the stage before ({lastDif})");
                }
                // Taken over even after a drop, so one dip gives one line and not one for each
                // stage until the old height is reached again.
                lastDif = s.mission_dif;
            }
            // Only the last record is tested, and being any one of the markers is enough. An empty
            // marker set switches the check off.
            if (stages.Count > 0 && o.markerStages.Count > 0 && !o.markerStages.Contains(stages[^1].stage_id))
            {
                Problem($"ConfigStage: the end-of-content marker is not the last stage ({stages[^1].stage_id} is)");
            }
            Hurtable();
        }

        /// <summary>
        /// Every enemy of a stage can be hurt by a unit a player can own by then: one of the
        /// starting units, or one unlocked by an earlier stage, that reaches it (ground or air) and
        /// deals a kind of damage it does not shrug off.
        /// </summary>
        private void Hurtable()
        {
            // Joins the loose starting units with those placed on walls, because a player owns
            // both from the beginning.
            var starting = t.configDefault!.army.Concat(t.configDefault.wallInit.SelectMany(w => w.army).Select(d => d.army_id)).ToHashSet(StringComparer.Ordinal);
            var details = t.configWaveDetail!;
            foreach (var s in t.configStage!.records)
            {
                // The comparison is strict: a unit whose unlock_stage is the stage itself does not
                // count there, only in the stages after it.
                var owned = t.configArmy!.records
                    .Where(a => starting.Contains(a.army_id) || ConfigText.Compare(a.unlock_stage, s.stage_id) < 0)
                    .Select(a => (a.damage_type, areas: SafeAreas(a)))
                    .ToList();
                // Follows a stage to its waves, their sub-waves, the detail rows of those and the
                // enemy ids in them. Distinct keeps an enemy that comes in several waves to one
                // line per stage.
                var enemies = t.configWave!.GetWavesByStageID(s.stage_id)
                    .SelectMany(w => SafeBatches(w))
                    .SelectMany(b => details.GetWaveDetailsByWaveID(b.wave_ID))
                    .SelectMany(d => d.enemy_id_list.Split(';'))
                    .Distinct(StringComparer.Ordinal);
                foreach (var id in enemies)
                {
                    // Ids that lead to no enemy are left to the WaveDetail pass, which reports
                    // them with their row.
                    if (t.configEnemy!.GetRecordByKey(id) is not { } e) continue;
                    // One unit has to meet both conditions. If one unit deals the right damage but
                    // only reaches ground, and another reaches air with the damage the enemy
                    // resists, a flying enemy is still reported.
                    if (!owned.Any(a => a.damage_type != e.damage_resist && a.areas.Contains(e.area_atk)))
                    {
                        Problem($"ConfigStage {s.stage_id}: enemy \"{id}\" cannot be hurt by any unit a player can own by then");
                    }
                }
            }
        }

        // Broken cells are reported by their own passes; here they only count as nothing.
        private static List<Attack_Area> SafeAreas(ConfigArmyRecord a)
        {
            try
            {
                return a.Area_atks;
            }
            catch (FormatException)
            {
                // With no areas the unit reaches nothing, so it cannot count as the one that hurts
                // an enemy.
                return [];
            }
        }

        private static List<WaveGroupData> SafeBatches(ConfigWaveRecord w)
        {
            try
            {
                return w.Wave_id;
            }
            catch (FormatException)
            {
                // With no sub-waves, the enemies of this wave are left out of the search and the
                // rest of the stage is still checked.
                return [];
            }
        }

        /// <summary>
        /// Checks the slots and the power budget of each wall, the latter being what the starting
        /// units are added up against in Default.
        /// </summary>
        public void Wall()
        {
            foreach (var w in t.configWall!.records)
            {
                var where = $"ConfigWall {w.wall_id}";
                if (w.num_slot < 1)
                {
                    Problem($"{where}: num_slot {w.num_slot} is below 1");
                }
                else if (o.maxSlotsPerWall is { } most && w.num_slot > most)
                {
                    Problem($"{where}: num_slot {w.num_slot} is above the {most} units a wall holds");
                }
                // Stands apart from the slot tests above, so a wall with too many slots can be
                // reported both against the general limit and against its stands.
                if (o.standsByWall is not null && o.standsByWall.TryGetValue(w.wall_id, out var stands) && w.num_slot > stands)
                {
                    Problem($"{where}: num_slot {w.num_slot}, but the battlefields give the wall {stands} stands");
                }
                if (w.wall_power < 1)
                {
                    Problem($"{where}: wall_power {w.wall_power} is below 1");
                }
            }
        }

        /// <summary>
        /// Checks a wave's links: to its stage, to the sub-waves it plays and to the wheels it can
        /// drop.
        /// </summary>
        public void Wave()
        {
            foreach (var w in t.configWave!.records)
            {
                var where = $"ConfigWave {w.id}";
                if (!StageExists(w.stage_id))
                {
                    Problem($"{where}: stage_id \"{w.stage_id}\" is not in ConfigStage");
                }
                // Written out instead of going through Parse because the parsed list is needed
                // afterwards. Both failures leave an empty list, so the loop below is skipped and
                // the wheels are still checked.
                List<WaveGroupData> groups;
                try
                {
                    groups = EmptyPieces(where, "wave_detial_id_list", w.wave_detial_id_list, ';') ? [] : w.Wave_id;
                }
                catch (FormatException e)
                {
                    Problem($"{where}: wave_detial_id_list: {e.Message}");
                    groups = [];
                }
                foreach (var g in groups)
                {
                    if (t.configWaveDetail!.GetWaveDetailsByWaveID(g.wave_ID).Count == 0)
                    {
                        Problem($"{where}: wave detail \"{g.wave_ID}\" has no rows in ConfigWaveDetail");
                    }
                    // A wait of 0 is allowed; the sub-wave then follows without delay.
                    if (g.time_Wait < 0)
                    {
                        Problem($"{where}: sub-wave \"{g.wave_ID}\" waits a negative time");
                    }
                }
                // This list is split at colons, unlike the sub-wave list above with its
                // semicolons. An empty cell means that the wave drops no wheel.
                if (w.id_drop_item.Length > 0 && !EmptyPieces(where, "id_drop_item", w.id_drop_item, ':'))
                {
                    foreach (var id in w.Id_drop_item)
                    {
                        if (t.configDropitem!.GetRecordByKey(id) is not { } wheel)
                        {
                            Problem($"{where}: wheel \"{id}\" is not in ConfigDropitem");
                            continue;
                        }
                        LockedOnWheel(where, w.stage_id, wheel);
                    }
                }
            }
        }

        /// <summary>The first time a stage is played, every item of its wheels must already be open to the player.</summary>
        private void LockedOnWheel(string where, string stage, ConfigDropitemRecord wheel)
        {
            List<ResourceObjectData> segments;
            try
            {
                segments = ConfigLists.ParseResources(wheel.item_list);
            }
            catch (FormatException)
            {
                // A broken item_list belongs to the wheel, and the Dropitem pass reports it there.
                // A line here would repeat it for each wave that uses the wheel.
                return;
            }
            foreach (var s in segments.Where(s => (ResourceType)s.type == ResourceType.Item))
            {
                // An item that unlocks at this very stage counts as locked, because the first play
                // comes before the win that opens it. Unknown items are skipped here, as Dropitem
                // reports them.
                if (t.configItem!.GetRecordByKey(s.id) is { } item && ConfigText.Compare(item.unlock_stage, stage) >= 0)
                {
                    Problem($"{where}: wheel \"{wheel.id_drop_item}\" offers \"{s.id}\", still locked in {stage}");
                }
            }
        }

        public void WaveDetail()
        {
            // Spawn numbers are checked against the scenes of the stages that play each detail.
            var scenesByDetail = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            // Splits the raw cell instead of using the parsed list, so a malformed entry cannot
            // throw here and its sub-wave still counts as used.
            foreach (var w in t.configWave!.records)
            {
                var scene = t.configStage!.GetRecordByKey(w.stage_id)?.scene_name;
                foreach (var entry in w.wave_detial_id_list.Split(';'))
                {
                    // The part before the first colon is the sub-wave's id; an entry without a
                    // colon is taken whole.
                    var detail = entry.Split(':')[0];
                    if (!scenesByDetail.TryGetValue(detail, out var set))
                    {
                        scenesByDetail[detail] = set = new HashSet<string>(StringComparer.Ordinal);
                    }
                    // A wave whose stage is unknown still marks its sub-waves as used but adds no
                    // scene, so their spawn points are then held only to the lower limit.
                    if (scene is not null)
                    {
                        set.Add(scene);
                    }
                }
            }
            // Distinct gives one line per unused sub-wave, however many rows it has.
            foreach (var id in t.configWaveDetail!.records.Select(d => d.wave_detail_id).Distinct(StringComparer.Ordinal).Where(id => !scenesByDetail.ContainsKey(id)))
            {
                Problem($"ConfigWaveDetail: sub-wave \"{id}\" is used by no wave");
            }
            foreach (var d in t.configWaveDetail.records)
            {
                var where = $"ConfigWaveDetail {d.id}";
                if (!EmptyPieces(where, "enemy_id_list", d.enemy_id_list, ';'))
                {
                    foreach (var enemy in d.enemy_id_list.Split(';'))
                    {
                        if (t.configEnemy!.GetRecordByKey(enemy) is null)
                        {
                            Problem($"{where}: enemy \"{enemy}\" is not in ConfigEnemy");
                        }
                    }
                }
                // Checked on its own after the enemies, so a fault in one list does not hide
                // faults in the other.
                if (EmptyPieces(where, "position_id_list", d.position_id_list, ';'))
                {
                    continue;
                }
                List<int> positions;
                try
                {
                    positions = ConfigLists.ParseInts(d.position_id_list, ';');
                }
                catch (FormatException e)
                {
                    Problem($"{where}: position_id_list: {e.Message}");
                    continue;
                }
                foreach (var p in positions)
                {
                    // Spawn points count from 1, so a point equal to the scene's count is the last
                    // valid one.
                    if (p < 1)
                    {
                        Problem($"{where}: spawn point {p} is below 1");
                        continue;
                    }
                    if (o.spawnPointsByScene is null || !scenesByDetail.TryGetValue(d.wave_detail_id, out var scenes))
                    {
                        continue;
                    }
                    // The point must exist in each scene that plays the sub-wave: point 6 used in
                    // scenes of 8 and 5 points gives one line, for the scene with 5.
                    foreach (var scene in scenes)
                    {
                        if (o.spawnPointsByScene.TryGetValue(scene, out var count) && p > count)
                        {
                            Problem($"{where}: spawn point {p} does not exist in scene \"{scene}\" ({count} points)");
                        }
                    }
                }
            }
        }

        /// <summary>
        /// Checks that each house opens at a real stage and that both its speed and its limit are
        /// at least 1.
        /// </summary>
        public void House()
        {
            foreach (var h in t.configHouse!.records)
            {
                var where = $"ConfigHouse {h.house_id}";
                UnlockStage(where, h.unlock_stage);
                if (h.speed < 1)
                {
                    Problem($"{where}: speed {h.speed} is below 1");
                }
                if (h.max_value < 1)
                {
                    Problem($"{where}: max_value {h.max_value} is below 1");
                }
            }
        }

        public void Chest()
        {
            var chests = t.configChest!;
            // A chest other than the chapter chest can be opened before any win: only what is owned from the start is sure to be open.
            var startItems = t.configItem!.records
                .Where(i => i.unlock_price == 0 && t.configStage!.records.Count > 0 && ConfigText.Compare(i.unlock_stage, t.configStage.records[0].stage_id) <= 0)
                .Select(i => i.item_id).ToHashSet(StringComparer.Ordinal);
            foreach (var c in chests.records)
            {
                var where = $"ConfigChest {c.id}";
                EnumValue(where, "resouce_type", c.resouce_type);
                // For the two currencies the type alone says what is given, so a list of ids would
                // have no meaning; the other types need one.
                if (c.resouce_type is ResourceType.DOLLAR or ResourceType.GOLD)
                {
                    if (c.resouce_id_list.Length > 0)
                    {
                        Problem($"{where}: a {c.resouce_type} line takes no resouce_id_list");
                    }
                }
                else if (c.resouce_id_list.Length == 0)
                {
                    Problem($"{where}: resouce_id_list is empty for a {c.resouce_type} line");
                }
                else if (!EmptyPieces(where, "resouce_id_list", c.resouce_id_list, ':'))
                {
                    foreach (var id in c.Resouce_id_list)
                    {
                        ResourceId(where, "resouce_id_list", new ResourceObjectData(c.resouce_type, id, 1));
                    }
                    // startItems holds the items with an unlock_price of 0 that unlock no later
                    // than the first stage. One of them in the line is enough, the rest may still
                    // be locked.
                    if (c.resouce_type == ResourceType.Item && !c.Resouce_id_list.Any(startItems.Contains))
                    {
                        Problem($"{where}: no item of the line is owned from the start");
                    }
                }
                if (c.resouce_type == ResourceType.Material && c.chest_id != o.chapterChestId)
                {
                    Problem($"{where}: material lines only in the chapter chest (no material is open before the first win)");
                }
                // Negative amounts get their own line. The branch below handles the rest: equal
                // amounts such as 1, 1, 1 pass, while 0, 2, 4 and 5, 3, 9 are reported.
                if (c.low_number < 0 || c.medium_numer < 0 || c.high_number < 0)
                {
                    Problem($"{where}: a chest amount is negative");
                }
                else if (c.low_number < 1 || c.low_number > c.medium_numer || c.medium_numer > c.high_number)
                {
                    Problem($"{where}: amounts must rise from low to high ({c.low_number}, {c.medium_numer}, {c.high_number})");
                }
            }
            WeightGroups("ConfigChest", chests.records, r => r.chest_id, r => r.random_percent);
            // Looks from the game's side: an id that is opened by the game but has no rows would
            // never show up in the loop over the records.
            foreach (var id in o.chestIds)
            {
                if (chests.GetGroup(id).Count == 0)
                {
                    Problem($"ConfigChest: chest \"{id}\" has no rows");
                }
            }
        }

        public void Tutorial()
        {
            // The tutorial looks its steps up by number, 1, 2, 3, ...: a gap ends it there.
            for (int i = 0; i < t.configTutorial!.records.Count; i++)
            {
                // With ids 1, 2, 4 the record at index 2 holds 4 instead of 3, so step 3 is
                // reported. The loop then stops, since each later record would be out of step as
                // well. This needs the records in ascending order of id.
                if (t.configTutorial.records[i].id == i + 1) continue;
                Problem($"ConfigTutorial: step {i + 1} is missing (ids must run 1, 2, 3, ... without gaps)");
                break;
            }
            foreach (var s in t.configTutorial!.records)
            {
                var where = $"ConfigTutorial {s.id}";
                EnumValue(where, "index", s.index);
                if (s.desPosition.Length > 0)
                {
                    // The value is thrown away; reading the property is only meant to show whether
                    // the cell parses.
                    Parse(where, "desPosition", () => _ = s.DesPosition);
                }
            }
        }

        public void DropReward()
        {
            foreach (var d in t.configDropReward!.records)
            {
                var where = $"ConfigDropReward {d.id}";
                EnumValue(where, "resouce_type", d.resouce_type);
                if (d.resouce_type == ResourceType.ArmyUnit)
                {
                    Problem($"{where}: an army unit is never dropped as loot");
                }
                // A minimum of 0 and a range of a single value both pass; only a negative minimum
                // or a reversed range is reported.
                if (d.min_number < 0 || d.max_number < d.min_number)
                {
                    Problem($"{where}: amount range {d.min_number}..{d.max_number} is not valid");
                }
            }
            WeightGroups("ConfigDropReward", t.configDropReward.records, r => r.drop_id, r => r.random_percent);
        }

        /// <summary>
        /// Checks that the items of each random skill row exist and that each group can be chosen
        /// from by weight.
        /// </summary>
        public void RandomSkill()
        {
            foreach (var s in t.configRandomSkill!.records)
            {
                var where = $"ConfigRandomSkill {s.id}";
                if (!EmptyPieces(where, "item_list", s.item_list, ';'))
                {
                    foreach (var item in s.Item_list)
                    {
                        if (t.configItem!.GetRecordByKey(item) is null)
                        {
                            Problem($"{where}: item \"{item}\" is not in ConfigItem");
                        }
                    }
                }
            }
            WeightGroups("ConfigRandomSkill", t.configRandomSkill.records, r => r.random_skill_id, r => r.random_percent);
        }

        public void Material()
        {
            foreach (var m in t.configMaterial!.records)
            {
                UnlockStage($"ConfigMaterial {m.material_id}", m.unlock_stage);
            }
        }

        /// <summary>
        /// Checks the contents of each wheel; whether its items are open in time depends on the
        /// stage and is checked in the Wave pass.
        /// </summary>
        public void Dropitem()
        {
            foreach (var w in t.configDropitem!.records)
            {
                var where = $"ConfigDropitem {w.id_drop_item}";
                // Tested here because Resources lets an empty cell pass, while a wheel without
                // items has nothing to offer.
                if (w.item_list.Length == 0)
                {
                    Problem($"{where}: item_list is empty");
                    continue;
                }
                Resources(where, "item_list", w.item_list);
                // Counts the raw pieces, so the number is compared even if Resources has just
                // reported one of them.
                if (o.wheelSegments is { } segments && w.item_list.Split(';').Length != segments)
                {
                    Problem($"{where}: a wheel has {segments} segments, item_list has {w.item_list.Split(';').Length}");
                }
            }
        }

        public void Chapter()
        {
            foreach (var c in t.configChapter!.records)
            {
                var where = $"ConfigChapter {c.chapter_id}";
                // The description cell is read as a stage id here, and may be empty.
                if (c.description.Length > 0 && !StageExists(c.description))
                {
                    Problem($"{where}: description \"{c.description}\" is not a stage of ConfigStage");
                }
                if (t.configStage!.GetAllStageByChapter(c.chapter_id).Count == 0)
                {
                    Problem($"{where}: the chapter has no stages");
                }
            }
            // The first record is taken as the opening chapter. Any need for stars there is
            // reported, because none can be earned before the first stage is open.
            if (t.configChapter.records.Count > 0 && t.configChapter.records[0] is { unlock_stars: > 0 } first)
            {
                Problem($"ConfigChapter {first.chapter_id}: the first chapter needs {first.unlock_stars} stars; it must be open from the start");
            }
        }

        public void Factory()
        {
            var first = t.configStage!.records.Count > 0 ? t.configStage.records[0].stage_id : "";
            foreach (var f in t.configFactory!.records)
            {
                var where = $"ConfigFactory {f.id}";
                UnlockStage(where, f.unlock_stage);
                // The amounts have their own range test below, so only the existence of the
                // resource is asked for here.
                ResourceId(where, "resource_id", new ResourceObjectData(f.resource_type, f.resource_id, 1));
                if (f.num_min < 0 || f.num_max < f.num_min)
                {
                    Problem($"{where}: amount range {f.num_min}..{f.num_max} is not valid");
                }
                // The factory hands items out without asking whether they are open.
                if (f.resource_type == ResourceType.Item && t.configItem!.GetRecordByKey(f.resource_id) is { } item && ConfigText.Compare(item.unlock_stage, first) > 0)
                {
                    Problem($"{where}: item \"{f.resource_id}\" unlocks only at {item.unlock_stage}; factory items must be owned from the start");
                }
            }
            // Groups by id alone, whatever the resource type, so two rows with one id are reported
            // even if their types differ.
            foreach (var g in t.configFactory.records.GroupBy(f => f.resource_id, StringComparer.Ordinal).Where(g => g.Count() > 1))
            {
                Problem($"ConfigFactory: resource \"{g.Key}\" is produced by more than one row");
            }
        }

        public void WallLevel()
        {
            foreach (var l in t.configWallLevel!.records)
            {
                if (t.configWall!.GetRecordByKey(l.wall_id) is null)
                {
                    Problem($"ConfigWallLevel {l.wall_id} {l.level}: wall_id is not in ConfigWall");
                }
                // An empty unlock_stage is allowed for a wall level, and it has to be caught here
                // because UnlockStage would report it.
                if (l.unlock_stage.Length > 0)
                {
                    UnlockStage($"ConfigWallLevel {l.wall_id} {l.level}", l.unlock_stage);
                }
            }
        }

        // ---- Shared cell checks -----------------------------------------------------------------

        private bool StageExists(string id) => t.configStage!.GetRecordByKey(id) is not null;

        /// <summary>
        /// An empty stage is looked up like any other id and is not let through, so a caller whose
        /// column may be empty must test that first.
        /// </summary>
        private void UnlockStage(string where, string stage)
        {
            if (!StageExists(stage))
            {
                Problem($"{where}: unlock_stage \"{stage}\" is not a stage of ConfigStage");
            }
        }

        /// <summary>
        /// Guards the groups that ConfigWeights.Choose draws from. Single weights of 0 are fine as
        /// long as the group has some weight; Choose then passes those records over.
        /// </summary>
        private void WeightGroups<T>(string table, List<T> records, Func<T, string> group, Func<T, int> weight)
        {
            foreach (var g in records.GroupBy(group, StringComparer.Ordinal))
            {
                // Choose subtracts each weight from its running number. A negative one would raise
                // that number instead and shift the chances of the records after it.
                if (g.Any(r => weight(r) < 0))
                {
                    Problem($"{table}: group \"{g.Key}\" has a negative weight");
                }
                // With a total of 0 the running number is 0 and is never below a weight of 0, so
                // Choose would fall off the end and return the last record each time.
                if (g.Sum(weight) <= 0)
                {
                    Problem($"{table}: group \"{g.Key}\" has no weight to choose by");
                }
            }
        }

        private void Curve(string where, string column, int lvMax)
        {
            if (lvMax < 2)
            {
                Problem($"{where}: {column} {lvMax} is below 2 (the level curve needs two levels)");
            }
        }

        /// <summary>
        /// Runs a check that may meet a broken cell and turns a FormatException into a problem
        /// line. Problems added before the throw stay in the list. Other exceptions are not caught
        /// here and end the run.
        /// </summary>
        private void Parse(string where, string column, Action parse)
        {
            try
            {
                parse();
            }
            catch (FormatException e)
            {
                Problem($"{where}: {column}: {e.Message}");
            }
        }

        /// <summary>True (and reported) when a list cell has an empty piece; an empty cell counts as one.</summary>
        private bool EmptyPieces(string where, string column, string text, char separator)
        {
            // "a;b;" splits into "a", "b" and an empty piece and is reported, as is "a;;b". The
            // true result tells the caller not to parse the cell any further.
            if (text.Split(separator).Any(p => p.Length == 0))
            {
                Problem($"{where}: {column} \"{text}\" has an empty piece");
                return true;
            }
            return false;
        }

        /// <summary>
        /// Checks a cell that holds a list of resources: its pieces first, then each entry's id and
        /// amount. An empty cell passes, so a column that must be filled needs its own test.
        /// </summary>
        private void Resources(string where, string column, string text)
        {
            if (text.Length == 0)
            {
                return;
            }
            // Looks at both levels, the entries between semicolons and the parts between colons,
            // so "a:b;;c:d" and "a::b" are both caught before parsing.
            if (text.Split(';').Any(e => e.Length == 0 || e.Split(':').Any(p => p.Length == 0)))
            {
                Problem($"{where}: {column} \"{text}\" has an empty piece");
                return;
            }
            Parse(where, column, () => ConfigLists.ParseResources(text).ForEach(r => Resource(where, column, r)));
        }

        /// <summary>
        /// For resources that are given or paid: the id must exist and the amount be at least 1.
        /// Callers with no amount to judge use ResourceId directly.
        /// </summary>
        private void Resource(string where, string column, ResourceObjectData r)
        {
            ResourceId(where, column, r);
            if (r.number < 1)
            {
                Problem($"{where}: {column} gives {r.number} of \"{r.id}\"");
            }
        }

        private void ResourceId(string where, string column, ResourceObjectData r)
        {
            // The currencies have no table, so their id must be the fixed word. The other listed
            // types are looked up in their tables, and a type without a case counts as unknown.
            var known = (ResourceType)r.type switch
            {
                ResourceType.DOLLAR => r.id == "DOLLAR",
                ResourceType.GOLD => r.id == "GOLD",
                ResourceType.Item => t.configItem!.GetRecordByKey(r.id) is not null,
                ResourceType.ArmyUnit => t.configArmy!.GetRecordByKey(r.id) is not null,
                ResourceType.Material => t.configMaterial!.GetRecordByKey(r.id) is not null,
                _ => false,
            };
            if (!known)
            {
                // Separates two faults: a defined type whose id leads nowhere, and a number that
                // is no resource type at all.
                Problem(Enum.IsDefined((ResourceType)r.type)
                    ? $"{where}: {column} names {(ResourceType)r.type} \"{r.id}\", which does not exist"
                    : $"{where}: {column} has resource type {r.type}, which does not exist");
            }
        }

        /// <summary>
        /// An enum variable can hold any number of its underlying type, so a value read from a cell
        /// may have no name. The number itself is printed, as it is what stands in the table.
        /// </summary>
        private void EnumValue<TEnum>(string where, string column, TEnum value) where TEnum : struct, Enum
        {
            if (!Enum.IsDefined(value))
            {
                Problem($"{where}: {column} value {Convert.ToInt32(value, CultureInfo.InvariantCulture)} is not a {typeof(TEnum).Name}");
            }
        }
    }
}
