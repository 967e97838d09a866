/*
 * Holds the unit table and the formulas that turn a unit's columns into figures for a given level.
 * Cells land in plain fields through the column list; type lists, materials and the price stay as
 * text until a member parses them, so a malformed price or material throws at that read. Damage,
 * money and material figures go through one shared stat function, and battle damage then scales
 * its result by the gap between unit power and stage difficulty, within limits from ConfigDefault.
 * The table class finds units by army_id and can list them by unlock stage.
 */
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Config;

public sealed class ConfigArmyRecord : IConfigRecord<ConfigArmyRecord>
{
    public int id;
    public string army_id = "";
    public string army_name = "";
    public string description = "";
    public string effect_description = "";
    public string army_type = "";
    public int stars;
    public int power;
    public string area_atk = "";
    public DamageType damage_type;
    public float atk_speed;
    public float atk_range;
    public float aoe_range;
    public float change_target_time;
    public int clip_size;
    public string unlock_stage = "";
    public string unlock_location = "";
    public string price = "";
    public string resource_create = "";
    public int time_create;
    public int min_Resource;
    public int max_resource;
    public int lv_max_resource;
    public float factor_resource;
    public int min_dmg;
    public int max_dmg;
    public int lv_max_dmg;
    public float factor_dmg;
    public int min_dmg_buf;
    public int max_dmg_buf;
    public int lv_max_dmg_buf;
    public float factor_dmg_buf;
    public int min_dollar;
    public int max_dollar;
    public int lv_max_dollar;
    public float factor_dollar;
    public int wall_power;
    public bool skip_ads;
    public int max_level;

    /// <summary>
    /// Each entry ties a column name to a getter and a setter. The name is a separate string, so
    /// renaming a field leaves the column name as it was, including mixed-case ones such as
    /// min_Resource.
    /// </summary>
    public static ConfigColumns<ConfigArmyRecord> Columns { get; } = new ConfigColumns<ConfigArmyRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("army_id", r => r.army_id, (r, v) => r.army_id = v)
        .Text("army_name", r => r.army_name, (r, v) => r.army_name = v)
        .Text("description", r => r.description, (r, v) => r.description = v)
        .Text("effect_description", r => r.effect_description, (r, v) => r.effect_description = v)
        .Text("army_type", r => r.army_type, (r, v) => r.army_type = v)
        .Int("stars", r => r.stars, (r, v) => r.stars = v)
        .Int("power", r => r.power, (r, v) => r.power = v)
        .Text("area_atk", r => r.area_atk, (r, v) => r.area_atk = v)
        .Enum<DamageType>("damage_type", r => r.damage_type, (r, v) => r.damage_type = v)
        .Float("atk_speed", r => r.atk_speed, (r, v) => r.atk_speed = v)
        .Float("atk_range", r => r.atk_range, (r, v) => r.atk_range = v)
        .Float("aoe_range", r => r.aoe_range, (r, v) => r.aoe_range = v)
        .Float("change_target_time", r => r.change_target_time, (r, v) => r.change_target_time = v)
        .Int("clip_size", r => r.clip_size, (r, v) => r.clip_size = v)
        .Text("unlock_stage", r => r.unlock_stage, (r, v) => r.unlock_stage = v)
        .Text("unlock_location", r => r.unlock_location, (r, v) => r.unlock_location = v)
        .Text("price", r => r.price, (r, v) => r.price = v)
        .Text("resource_create", r => r.resource_create, (r, v) => r.resource_create = v)
        .Int("time_create", r => r.time_create, (r, v) => r.time_create = v)
        .Int("min_Resource", r => r.min_Resource, (r, v) => r.min_Resource = v)
        .Int("max_resource", r => r.max_resource, (r, v) => r.max_resource = v)
        .Int("lv_max_resource", r => r.lv_max_resource, (r, v) => r.lv_max_resource = v)
        .Float("factor_resource", r => r.factor_resource, (r, v) => r.factor_resource = v)
        .Int("min_dmg", r => r.min_dmg, (r, v) => r.min_dmg = v)
        .Int("max_dmg", r => r.max_dmg, (r, v) => r.max_dmg = v)
        .Int("lv_max_dmg", r => r.lv_max_dmg, (r, v) => r.lv_max_dmg = v)
        .Float("factor_dmg", r => r.factor_dmg, (r, v) => r.factor_dmg = v)
        .Int("min_dmg_buf", r => r.min_dmg_buf, (r, v) => r.min_dmg_buf = v)
        .Int("max_dmg_buf", r => r.max_dmg_buf, (r, v) => r.max_dmg_buf = v)
        .Int("lv_max_dmg_buf", r => r.lv_max_dmg_buf, (r, v) => r.lv_max_dmg_buf = v)
        .Float("factor_dmg_buf", r => r.factor_dmg_buf, (r, v) => r.factor_dmg_buf = v)
        .Int("min_dollar", r => r.min_dollar, (r, v) => r.min_dollar = v)
        .Int("max_dollar", r => r.max_dollar, (r, v) => r.max_dollar = v)
        .Int("lv_max_dollar", r => r.lv_max_dollar, (r, v) => r.lv_max_dollar = v)
        .Float("factor_dollar", r => r.factor_dollar, (r, v) => r.factor_dollar = v)
        .Int("wall_power", r => r.wall_power, (r, v) => r.wall_power = v)
        .Bool("skip_ads", r => r.skip_ads, (r, v) => r.skip_ads = v)
        .Int("max_level", r => r.max_level, (r, v) => r.max_level = v);

    public string Army_id => army_id;
    public string Army_name => army_name;
    public string Effect_description => effect_description;
    public int Star => stars;
    public DamageType Damage_type => damage_type;
    public float Atk_speed => atk_speed;
    public float Atk_range => atk_range;
    public float Aoe_range => aoe_range;
    public float Change_target_time => change_target_time;
    public int Clip_size => clip_size;
    public string Unlock_stage => unlock_stage;
    public int Time_create => time_create;
    public int Wall_power => wall_power;
    public bool Skip_ads => skip_ads;
    public int Max_level => max_level;

    /// <summary><c>army_type</c> split at ":"; an empty piece does not parse.</summary>
    public List<Army_Type> Army_types => ConfigLists.ParseInts(army_type, ':').Select(v => (Army_Type)v).ToList();

    /// <summary>What the unit can hit: <c>area_atk</c> split at ";".</summary>
    public List<Attack_Area> Area_atks => ConfigLists.ParseInts(area_atk, ';').Select(v => (Attack_Area)v).ToList();

    /// <summary>
    /// Level 1 gives the power column itself and each further level adds one: power 5 at level 4
    /// gives 4 + 5 - 1 = 8.
    /// </summary>
    public int Power(int level) => level + power - 1;

    /// <summary>
    /// Damage, Dollar and NumberResource differ only in the set of columns they pass. The first
    /// four arguments are ints, so a swapped pair would still compile; keep the order min, max,
    /// lv_max, lv, factor.
    /// </summary>
    public int Damage(int lv) => Utilities.CalculatorStat(min_dmg, max_dmg, lv_max_dmg, lv, factor_dmg);

    /// <summary>The damage figure of the upgrade screens: min_dmg + 3 × (lv − 1) for any non-zero min_dmg.</summary>
    public int DamageShowUI(int lv)
    {
        // 0/0 has no value; a unit without damage shows none.
        if (min_dmg == 0)
        {
            return 0;
        }
        // The cast makes this a float division, and rounding brings the quotient back to an int.
        // With min_dmg 10 and lv 4, 10 × 27 = 270 over 30 gives 9, shown as 19. The max_dmg,
        // lv_max_dmg and factor_dmg columns play no part, so this figure can differ from Damage.
        return min_dmg + (int)MathF.Round((float)(min_dmg * (9 * lv - 9)) / (3 * min_dmg), MidpointRounding.ToEven);
    }

    /// <summary>The damage dealt in battle on a stage of difficulty <paramref name="mission_dif"/>.</summary>
    public int GetRealDamage(int level, int mission_dif, ConfigDefault d)
    {
        ArgumentNullException.ThrowIfNull(d);
        float a = d.step_damage_percent_A * (Power(level) - mission_dif);
        // Math.Clamp throws when the minimum is above the maximum, so the two ConfigDefault limits
        // must be in order.
        a = Math.Clamp(a, d.Min_damge_percent_A, d.Max_damage_percent_A);
        if (a > 0)
        {
            // Growth applies after the clamp and only to a bonus, so a factor above 1 can carry
            // the result past Max_damage_percent_A; a penalty stays as clamped.
            a *= d.damage_grow_factor_A;
        }
        // The percentage becomes a multiplier and the cast drops the fraction. A clamped 25 with
        // growth factor 2 gives 50, so a Damage of 7 becomes 1.5 × 7 = 10.5 and then 10.
        return (int)((a / 100f + 1f) * Damage(level));
    }

    /// <summary>The battle damage with the loaded <see cref="ConfigDefault"/>.</summary>
    public int GetRealDamage(int level, int mission_dif) =>
        GetRealDamage(level, mission_dif, ConfigManager.Current.configDefault ?? throw new InvalidOperationException("ConfigDefault is not loaded."));

    public int Dollar(int lv) => Utilities.CalculatorStat(min_dollar, max_dollar, lv_max_dollar, lv, factor_dollar);

    public int NumberResource(int lv) => Utilities.CalculatorStat(min_Resource, max_resource, lv_max_resource, lv, factor_resource);

    /// <summary>The materials of an upgrade from <paramref name="level"/>: entries type:id, each with <see cref="NumberResource"/> of that level.</summary>
    public List<ResourceObjectData> Resource_create(int level)
    {
        // Computed once, since each entry gets this same number; the cell holds no amounts of its
        // own.
        var number = NumberResource(level);
        var result = new List<ResourceObjectData>();
        // A unit with no upgrade materials costs only its price.
        if (string.IsNullOrWhiteSpace(resource_create)) return result;
        // With a NumberResource of 5, "3:a;3:b" gives two stacks of 5. A trailing ";" leaves an
        // empty last entry, which has one piece and throws below.
        foreach (var entry in resource_create.Split(';'))
        {
            var pieces = entry.Split(':');
            // Only a short entry is rejected; pieces after the second are ignored.
            if (pieces.Length < 2)
            {
                throw new FormatException($"\"{entry}\" is not a resource entry type:id");
            }
            result.Add(new ResourceObjectData { type = ConfigLists.ParseInt(pieces[0]), id = pieces[1], number = number });
        }
        return result;
    }

    /// <summary>The unlock price, one entry type:id:number.</summary>
    public ResourceObjectData Price
    {
        get
        {
            // Unlike the materials, an empty cell is an error here: splitting it gives one empty
            // piece, fewer than the three needed. "2:x:500" reads as type 2, id x, number 500.
            var pieces = price.Split(':');
            if (pieces.Length < 3)
            {
                throw new FormatException($"\"{price}\" is not a price type:id:number");
            }
            return new ResourceObjectData { type = ConfigLists.ParseInt(pieces[0]), id = pieces[1], number = ConfigLists.ParseInt(pieces[2]) };
        }
    }
}

public sealed class ConfigArmy : QDDataConfig<ConfigArmyRecord>
{
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigArmyRecord>("army_id");

    /// <summary>
    /// Narrows the base lookup to string keys. The result is nullable, so callers have to handle an
    /// id with no unit.
    /// </summary>
    public ConfigArmyRecord? GetRecordByKey(string army_id) => base.GetRecordByKey(army_id);

    /// <summary>All units by unlock stage; equal stages keep table order.</summary>
    public List<ConfigArmyRecord> GetAllArmySortByUnlockStage() =>
        records.OrderBy(r => r.unlock_stage, ConfigText.Comparer).ToList();
}
