using Gravemarch.Game.Data;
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

    /// <summary>Stages that mark the end of the content and have no waves.</summary>
    public IReadOnlySet<string> markerStages { get; init; } = new HashSet<string>(StringComparer.Ordinal) { "ST0101" };
}

/// <summary>Proves that the tables hang together: every id they name exists where it points.</summary>
public static class ContentCheck
{
    /// <summary>One line per problem; empty when the content is sound.</summary>
    public static IReadOnlyList<string> Run(ConfigTables tables, ContentCheckOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(tables);
        var run = new Checker(tables, options ?? new ContentCheckOptions());
        run.All();
        return run.problems;
    }

    private sealed class Checker(ConfigTables t, ContentCheckOptions o)
    {
        public readonly List<string> problems = [];

        private void Problem(string line) => problems.Add(line);

        public void All()
        {
            if (!Present(t.configDefault, "ConfigDefault") | !Present(t.configArmy, "ConfigArmy")
                | !Present(t.configAchievement, "ConfigAchievement") | !Present(t.configEnemy, "ConfigEnemy")
                | !Present(t.configItem, "ConfigItem") | !Present(t.configShop, "ConfigShop")
                | !Present(t.configStage, "ConfigStage") | !Present(t.configWall, "ConfigWall")
                | !Present(t.configWave, "ConfigWave") | !Present(t.configWaveDetail, "ConfigWaveDetail")
                | !Present(t.configHouse, "ConfigHouse") | !Present(t.configChest, "ConfigChest")
                | !Present(t.configTutorial, "ConfigTutorial") | !Present(t.configDropReward, "ConfigDropReward")
                | !Present(t.configRandomSkill, "ConfigRandomSkill") | !Present(t.configMaterial, "ConfigMaterial")
                | !Present(t.configDropitem, "ConfigDropitem") | !Present(t.configChapter, "ConfigChapter")
                | !Present(t.configFactory, "ConfigFactory"))
            {
                return;
            }
            UniqueKeys(t.configArmy!);
            UniqueKeys(t.configAchievement!);
            UniqueKeys(t.configEnemy!);
            UniqueKeys(t.configItem!);
            UniqueKeys(t.configShop!);
            UniqueKeys(t.configStage!);
            UniqueKeys(t.configWall!);
            UniqueKeys(t.configWave!);
            UniqueKeys(t.configWaveDetail!);
            UniqueKeys(t.configHouse!);
            UniqueKeys(t.configChest!);
            UniqueKeys(t.configTutorial!);
            UniqueKeys(t.configDropReward!);
            UniqueKeys(t.configRandomSkill!);
            UniqueKeys(t.configMaterial!);
            UniqueKeys(t.configDropitem!);
            UniqueKeys(t.configChapter!);
            UniqueKeys(t.configFactory!);
            if (t.configWallLevel is not null)
            {
                UniqueKeys(t.configWallLevel);
            }
            Chapters();
            Stages();
            Waves();
            WaveDetails();
            Hurtable();
            Armies();
            Enemies();
            Items();
            Walls();
            Chests();
            Drops();
            Wheels();
            Economy();
            Defaults();
        }

        private bool Present(object? table, string name)
        {
            if (table is null)
            {
                Problem($"{name}: table not loaded");
                return false;
            }
            return true;
        }

        private void UniqueKeys<T>(QDDataConfig<T> table) where T : class, IConfigRecord<T>, new()
        {
            var records = table.records;
            for (var i = 1; i < records.Count; i++)
            {
                if (table.configCompare!.Compare(records[i - 1], records[i]) == 0)
                {
                    var key = string.Join(", ", table.configCompare.KeyInfos.Select(k => k.Write(records[i])));
                    Problem($"{table.TableName}: key {key} is used twice");
                }
            }
        }

        private bool StageExists(string id) => t.configStage!.GetRecordByKey(id) is not null;

        private void UnlockStage(string where, string stage)
        {
            if (!StageExists(stage))
            {
                Problem($"{where}: unlock_stage \"{stage}\" is not a stage of ConfigStage");
            }
        }

        private void Chapters()
        {
            foreach (var c in t.configChapter!.records)
            {
                var where = $"ConfigChapter {c.chapter_id}";
                if (c.description.Length > 0 && !StageExists(c.description))
                {
                    Problem($"{where}: description \"{c.description}\" is not a stage of ConfigStage");
                }
                if (t.configStage!.GetAllStageByChapter(c.chapter_id).Count == 0)
                {
                    Problem($"{where}: the chapter has no stages");
                }
            }
        }

        private void Stages()
        {
            foreach (var s in t.configStage!.records)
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
                Resources(where, "reward_list", s.reward_list);
                if (!o.markerStages.Contains(s.stage_id) && t.configWave!.GetWavesByStageID(s.stage_id).Count == 0)
                {
                    Problem($"{where}: the stage has no waves");
                }
            }
        }

        /// <summary>
        /// Every enemy of a stage can be hurt by a unit a player can own by then: one of the
        /// starting units, or one unlocked by an earlier stage, that reaches it (ground or air) and
        /// deals a kind of damage it does not shrug off.
        /// </summary>
        private void Hurtable()
        {
            var starting = t.configDefault!.army.Concat(t.configDefault.wallInit.SelectMany(w => w.army).Select(d => d.army_id)).ToHashSet(StringComparer.Ordinal);
            var details = t.configWaveDetail!;
            foreach (var s in t.configStage!.records)
            {
                var owned = t.configArmy!.records
                    .Where(a => starting.Contains(a.army_id) || ConfigText.Compare(a.unlock_stage, s.stage_id) < 0)
                    .Select(a => (a.damage_type, areas: SafeAreas(a)))
                    .ToList();
                var enemies = t.configWave!.GetWavesByStageID(s.stage_id)
                    .SelectMany(w => SafeBatches(w))
                    .SelectMany(b => details.GetWaveDetailsByWaveID(b.wave_ID))
                    .SelectMany(d => d.enemy_id_list.Split(';'))
                    .Distinct(StringComparer.Ordinal);
                foreach (var id in enemies)
                {
                    if (t.configEnemy!.GetRecordByKey(id) is not { } e) continue;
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
                return [];
            }
        }

        private void Waves()
        {
            foreach (var w in t.configWave!.records)
            {
                var where = $"ConfigWave {w.id}";
                if (!StageExists(w.stage_id))
                {
                    Problem($"{where}: stage_id \"{w.stage_id}\" is not in ConfigStage");
                }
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
                    if (g.time_Wait < 0)
                    {
                        Problem($"{where}: sub-wave \"{g.wave_ID}\" waits a negative time");
                    }
                }
                if (w.id_drop_item.Length > 0 && !EmptyPieces(where, "id_drop_item", w.id_drop_item, ':'))
                {
                    foreach (var wheel in w.Id_drop_item)
                    {
                        if (t.configDropitem!.GetRecordByKey(wheel) is null)
                        {
                            Problem($"{where}: wheel \"{wheel}\" is not in ConfigDropitem");
                        }
                    }
                }
            }
        }

        private void WaveDetails()
        {
            // Spawn numbers are checked against the scenes of the stages that play each detail.
            var scenesByDetail = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            foreach (var w in t.configWave!.records)
            {
                var scene = t.configStage!.GetRecordByKey(w.stage_id)?.scene_name;
                if (scene is null)
                {
                    continue;
                }
                foreach (var entry in w.wave_detial_id_list.Split(';'))
                {
                    var detail = entry.Split(':')[0];
                    if (!scenesByDetail.TryGetValue(detail, out var set))
                    {
                        scenesByDetail[detail] = set = new HashSet<string>(StringComparer.Ordinal);
                    }
                    set.Add(scene);
                }
            }
            foreach (var d in t.configWaveDetail!.records)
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
                    if (p < 1)
                    {
                        Problem($"{where}: spawn point {p} is below 1");
                        continue;
                    }
                    if (o.spawnPointsByScene is null || !scenesByDetail.TryGetValue(d.wave_detail_id, out var scenes))
                    {
                        continue;
                    }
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

        private void Armies()
        {
            foreach (var a in t.configArmy!.records)
            {
                var where = $"ConfigArmy {a.army_id}";
                UnlockStage(where, a.unlock_stage);
                Parse(where, "army_type", () => a.Army_types.ForEach(v => EnumValue(where, "army_type", v)));
                Parse(where, "area_atk", () => a.Area_atks.ForEach(v => EnumValue(where, "area_atk", v)));
                EnumValue(where, "damage_type", a.damage_type);
                Parse(where, "price", () =>
                {
                    if (a.price.Contains(';', StringComparison.Ordinal))
                    {
                        Problem($"{where}: price holds more than one entry");
                    }
                    Resource(where, "price", a.Price);
                });
                if (!EmptyPieces(where, "resource_create", a.resource_create, ';'))
                {
                    Parse(where, "resource_create", () => a.Resource_create(1).ForEach(r => ResourceId(where, "resource_create", r)));
                }
                Curve(where, "lv_max_resource", a.lv_max_resource);
                Curve(where, "lv_max_dmg", a.lv_max_dmg);
                Curve(where, "lv_max_dollar", a.lv_max_dollar);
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

        private void Enemies()
        {
            foreach (var e in t.configEnemy!.records)
            {
                var where = $"ConfigEnemy {e.enemy_id}";
                EnumValue(where, "enemy_type", e.enemy_type);
                EnumValue(where, "area_atk", e.area_atk);
                EnumValue(where, "damage_resist", e.damage_resist);
                if (e.enemy_target_type_list.Length > 0 && !EmptyPieces(where, "enemy_target_type_list", e.enemy_target_type_list, ';'))
                {
                    Parse(where, "enemy_target_type_list", () => e.Enemy_target_type_list.ForEach(v => EnumValue(where, "enemy_target_type_list", v)));
                }
                if (e.hp < 1)
                {
                    Problem($"{where}: hp {e.hp} is below 1");
                }
            }
            foreach (var a in t.configAchievement!.records)
            {
                var where = $"ConfigAchievement {a.achievement_id}";
                if (t.configEnemy.GetRecordByKey(a.enemy_id) is null)
                {
                    Problem($"{where}: enemy_id \"{a.enemy_id}\" is not in ConfigEnemy");
                }
                if (a.num_kill < 1)
                {
                    Problem($"{where}: num_kill {a.num_kill} is below 1");
                }
                UnlockStage(where, a.unlock_stage);
                Resources(where, "reward_list", a.reward_list);
            }
        }

        private void Items()
        {
            foreach (var i in t.configItem!.records)
            {
                var where = $"ConfigItem {i.item_id}";
                EnumValue(where, "item_type", i.item_type);
                EnumValue(where, "damage_type", i.damage_type);
                UnlockStage(where, i.unlock_stage);
                Resources(where, "resource", i.resource);
            }
            foreach (var s in t.configRandomSkill!.records)
            {
                var where = $"ConfigRandomSkill {s.id}";
                if (!EmptyPieces(where, "item_list", s.item_list, ';'))
                {
                    foreach (var item in s.Item_list)
                    {
                        if (t.configItem.GetRecordByKey(item) is null)
                        {
                            Problem($"{where}: item \"{item}\" is not in ConfigItem");
                        }
                    }
                }
            }
            WeightGroups("ConfigRandomSkill", t.configRandomSkill.records, r => r.random_skill_id, r => r.random_percent);
        }

        private void Walls()
        {
            foreach (var w in t.configWall!.records)
            {
                var where = $"ConfigWall {w.wall_id}";
                if (w.num_slot < 1)
                {
                    Problem($"{where}: num_slot {w.num_slot} is below 1");
                }
                if (w.wall_power < 1)
                {
                    Problem($"{where}: wall_power {w.wall_power} is below 1");
                }
            }
            foreach (var l in t.configWallLevel?.records ?? [])
            {
                if (t.configWall.GetRecordByKey(l.wall_id) is null)
                {
                    Problem($"ConfigWallLevel {l.wall_id} {l.level}: wall_id is not in ConfigWall");
                }
                if (l.unlock_stage.Length > 0)
                {
                    UnlockStage($"ConfigWallLevel {l.wall_id} {l.level}", l.unlock_stage);
                }
            }
        }

        private void Chests()
        {
            foreach (var c in t.configChest!.records)
            {
                var where = $"ConfigChest {c.id}";
                EnumValue(where, "resouce_type", c.resouce_type);
                if (c.resouce_type is ResourceType.Item or ResourceType.Material)
                {
                    if (c.resouce_id_list.Length == 0)
                    {
                        Problem($"{where}: resouce_id_list is empty for a {c.resouce_type} line");
                    }
                    else if (!EmptyPieces(where, "resouce_id_list", c.resouce_id_list, ':'))
                    {
                        foreach (var id in c.Resouce_id_list)
                        {
                            ResourceId(where, "resouce_id_list", new ResourceObjectData(c.resouce_type, id, 1));
                        }
                    }
                }
                if (c.low_number < 0 || c.medium_numer < 0 || c.high_number < 0)
                {
                    Problem($"{where}: a chest amount is negative");
                }
            }
            WeightGroups("ConfigChest", t.configChest.records, r => r.chest_id, r => r.random_percent);
            foreach (var id in o.chestIds)
            {
                if (t.configChest.GetGroup(id).Count == 0)
                {
                    Problem($"ConfigChest: chest \"{id}\" has no rows");
                }
            }
        }

        private void Drops()
        {
            foreach (var d in t.configDropReward!.records)
            {
                var where = $"ConfigDropReward {d.id}";
                EnumValue(where, "resouce_type", d.resouce_type);
                if (d.min_number < 0 || d.max_number < d.min_number)
                {
                    Problem($"{where}: amount range {d.min_number}..{d.max_number} is not valid");
                }
            }
            WeightGroups("ConfigDropReward", t.configDropReward.records, r => r.drop_id, r => r.random_percent);
        }

        private void Wheels()
        {
            foreach (var w in t.configDropitem!.records)
            {
                var where = $"ConfigDropitem {w.id_drop_item}";
                if (w.item_list.Length == 0)
                {
                    Problem($"{where}: item_list is empty");
                }
                Resources(where, "item_list", w.item_list);
            }
        }

        private void Economy()
        {
            foreach (var m in t.configMaterial!.records)
            {
                UnlockStage($"ConfigMaterial {m.material_id}", m.unlock_stage);
            }
            foreach (var f in t.configFactory!.records)
            {
                var where = $"ConfigFactory {f.id}";
                UnlockStage(where, f.unlock_stage);
                ResourceId(where, "resource_id", new ResourceObjectData(f.resource_type, f.resource_id, 1));
                if (f.num_min < 0 || f.num_max < f.num_min)
                {
                    Problem($"{where}: amount range {f.num_min}..{f.num_max} is not valid");
                }
            }
            var produced = t.configFactory.records.GroupBy(f => f.resource_id, StringComparer.Ordinal).Where(g => g.Count() > 1);
            foreach (var g in produced)
            {
                Problem($"ConfigFactory: resource \"{g.Key}\" is produced by more than one row");
            }
            foreach (var h in t.configHouse!.records)
            {
                var where = $"ConfigHouse {h.house_id}";
                UnlockStage(where, h.unlock_stage);
                if (h.speed < 1)
                {
                    Problem($"{where}: speed {h.speed} is below 1");
                }
            }
            foreach (var s in t.configShop!.records)
            {
                EnumValue($"ConfigShop {s.id}", "store_type", s.store_type);
            }
            foreach (var (id, kind) in ConfigShop.FixedOffers)
            {
                var offer = t.configShop.GetRecordByKey(id);
                if (offer is null) Problem($"ConfigShop {id}: missing; the rules look up the {kind} offer by this id");
                else if (offer.store_type != kind) Problem($"ConfigShop {id}: store_type {offer.store_type}, but the rules use it as the {kind} offer");
            }
            foreach (var s in t.configTutorial!.records)
            {
                var where = $"ConfigTutorial {s.id}";
                EnumValue(where, "index", s.index);
                if (s.desPosition.Length > 0)
                {
                    Parse(where, "desPosition", () => _ = s.DesPosition);
                }
            }
        }

        private void Defaults()
        {
            var d = t.configDefault!;
            foreach (var army in d.army)
            {
                ResourceId("ConfigDefault army", "army", new ResourceObjectData(ResourceType.ArmyUnit, army, 1));
            }
            foreach (var wall in d.wall)
            {
                if (t.configWall!.GetRecordByKey(wall) is null)
                {
                    Problem($"ConfigDefault wall: \"{wall}\" is not in ConfigWall");
                }
            }
            foreach (var init in d.wallInit)
            {
                var wall = t.configWall!.GetRecordByKey(init.idWall);
                if (wall is null)
                {
                    Problem($"ConfigDefault wallInit: \"{init.idWall}\" is not in ConfigWall");
                }
                else if (!d.wall.Contains(init.idWall))
                {
                    Problem($"ConfigDefault wallInit: \"{init.idWall}\" is not one of the starting walls");
                }
                var slots = new HashSet<int>();
                foreach (var unit in init.army)
                {
                    ResourceId($"ConfigDefault wallInit {init.idWall}", "army", new ResourceObjectData(ResourceType.ArmyUnit, unit.army_id, 1));
                    if (unit.index_Slot < 0 || (wall is not null && unit.index_Slot >= wall.num_slot))
                    {
                        Problem($"ConfigDefault wallInit {init.idWall}: slot {unit.index_Slot} is not on the wall");
                    }
                    if (!slots.Add(unit.index_Slot))
                    {
                        Problem($"ConfigDefault wallInit {init.idWall}: slot {unit.index_Slot} is used twice");
                    }
                }
            }
            foreach (var m in d.materials)
            {
                ResourceId("ConfigDefault materials", "materials", new ResourceObjectData(ResourceType.Material, m.id, 1));
            }
            foreach (var i in d.items)
            {
                ResourceId("ConfigDefault items", "items", new ResourceObjectData(ResourceType.Item, i.id, 1));
            }
        }

        private void WeightGroups<T>(string table, List<T> records, Func<T, string> group, Func<T, int> weight)
        {
            foreach (var g in records.GroupBy(group, StringComparer.Ordinal))
            {
                if (g.Any(r => weight(r) < 0))
                {
                    Problem($"{table}: group \"{g.Key}\" has a negative weight");
                }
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
            if (text.Split(separator).Any(p => p.Length == 0))
            {
                Problem($"{where}: {column} \"{text}\" has an empty piece");
                return true;
            }
            return false;
        }

        private void Resources(string where, string column, string text)
        {
            if (text.Length == 0)
            {
                return;
            }
            if (text.Split(';').Any(e => e.Length == 0 || e.Split(':').Any(p => p.Length == 0)))
            {
                Problem($"{where}: {column} \"{text}\" has an empty piece");
                return;
            }
            Parse(where, column, () => ConfigLists.ParseResources(text).ForEach(r => Resource(where, column, r)));
        }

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
                Problem(Enum.IsDefined((ResourceType)r.type)
                    ? $"{where}: {column} names {(ResourceType)r.type} \"{r.id}\", which does not exist"
                    : $"{where}: {column} has resource type {r.type}, which does not exist");
            }
        }

        private void EnumValue<TEnum>(string where, string column, TEnum value) where TEnum : struct, Enum
        {
            if (!Enum.IsDefined(value))
            {
                Problem($"{where}: {column} value {Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)} is not a {typeof(TEnum).Name}");
            }
        }
    }
}
