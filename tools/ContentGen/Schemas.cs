/*
 * Describes each config table as an ordered list of typed columns, which TableText uses for both
 * directions. Parse pairs the cell at position f with Fields[f] and checks it by its Kind, while
 * Write prints the names as the header and formats the values in the same order. Parse compares
 * only the number of header columns, not their names, so the order of each array has to match the
 * files.
 */
namespace Gravemarch.ContentGen;

/// <summary>Cell kinds as the importer writes them into the record's JSON.</summary>
public enum Cell { Int, Float, Bool, Text }

public sealed record Field(string Name, Cell Kind);

/// <summary>One table: its file name, its record fields in declaration order, and its key fields.</summary>
public sealed record TableSchema(string Name, Field[] Fields, string[] Keys)
{
    /// <summary>
    /// Exact, case-sensitive search: "level" in WallLevel gives 2.
    /// </summary>
    public int IndexOf(string field)
    {
        for (int i = 0; i < Fields.Length; i++)
            if (Fields[i].Name == field) return i;
        // Throwing stops a misspelled column name at once, where a -1 could travel on as an index.
        throw new ArgumentException($"{Name} has no field {field}");
    }
}

/// <summary>
/// Static initialisers run from top to bottom, so All has to stay below the tables it collects, or
/// it would hold nulls.
/// </summary>
public static class Schemas
{
    /// <summary>
    /// An empty cell of this kind is read as 0.
    /// </summary>
    static Field I(string n) => new(n, Cell.Int);
    /// <summary>
    /// The cell needs a decimal point with something on both sides: "1.0" passes, "1" and ".5" are
    /// reported.
    /// </summary>
    static Field F(string n) => new(n, Cell.Float);
    /// <summary>
    /// Only lower-case "true" and "false" pass.
    /// </summary>
    static Field B(string n) => new(n, Cell.Bool);
    /// <summary>
    /// The only kind that may contain quotes, or be missing at the end of a row.
    /// </summary>
    static Field T(string n) => new(n, Cell.Text);

    /// <summary>
    /// The names mix cases, as in min_Resource beside max_resource, and row lookups are
    /// case-sensitive, so copy them exactly. Each min, max, lv_max and factor group feeds one curve
    /// in Report.Stat.
    /// </summary>
    public static readonly TableSchema Army = new("ConfigArmy", [
        I("id"), T("army_id"), T("army_name"), T("description"), T("effect_description"), T("army_type"),
        I("stars"), I("power"), T("area_atk"), I("damage_type"), F("atk_speed"), F("atk_range"), F("aoe_range"),
        F("change_target_time"), I("clip_size"), T("unlock_stage"), T("unlock_location"), T("price"),
        T("resource_create"), I("time_create"), I("min_Resource"), I("max_resource"), I("lv_max_resource"),
        F("factor_resource"), I("min_dmg"), I("max_dmg"), I("lv_max_dmg"), F("factor_dmg"), I("min_dmg_buf"),
        I("max_dmg_buf"), I("lv_max_dmg_buf"), F("factor_dmg_buf"), I("min_dollar"), I("max_dollar"),
        I("lv_max_dollar"), F("factor_dollar"), I("wall_power"), B("skip_ads"), I("max_level")], ["army_id"]);

    /// <summary>
    /// Report builds a dictionary on enemy_id, so a duplicate id would make it throw.
    /// </summary>
    public static readonly TableSchema Enemy = new("ConfigEnemy", [
        I("id"), T("enemy_id"), T("enemy_name"), T("description"), I("enemy_type"), I("area_atk"), I("hp"),
        I("damage"), F("atk_speed"), I("damage_resist"), F("detect_range"), F("atk_range"),
        T("enemy_target_type_list"), I("resource")], ["enemy_id"]);

    public static readonly TableSchema Item = new("ConfigItem", [
        I("id"), T("item_id"), T("item_name"), T("description"), I("item_type"), B("time_show_ui"),
        I("damage_type"), F("atk_speed"), F("atk_range"), B("is_circle"), I("width"), I("length"),
        T("unlock_stage"), T("unlock_location"), I("unlock_price"), T("resource"), I("damage"), I("hp"),
        I("time_create")], ["item_id"]);

    public static readonly TableSchema Wall = new("ConfigWall", [
        I("id"), T("wall_id"), I("wall_type"), I("num_slot"), I("wall_power")], ["wall_id"]);

    /// <summary>
    /// A wall has one row per level, so wall_id alone does not identify a row and the key takes
    /// both fields.
    /// </summary>
    public static readonly TableSchema WallLevel = new("ConfigWallLevel", [
        I("id"), T("wall_id"), I("level"), I("price_upgrade"), I("wall_power"), T("unlock_stage")], ["wall_id", "level"]);

    public static readonly TableSchema Shop = new("ConfigShop", [
        I("id"), T("package_name"), T("description"), I("cost"), I("video_time"), T("sale_of"), T("image_name"),
        T("purchase_id"), I("store_type")], ["id"]);

    public static readonly TableSchema Chest = new("ConfigChest", [
        I("id"), T("chest_id"), I("resouce_type"), T("resouce_id_list"), I("low_number"), I("medium_numer"),
        I("high_number"), I("random_percent")], ["id"]);

    /// <summary>
    /// Rows sharing a drop_id form one weighted group in Report, which is why the key is id.
    /// </summary>
    public static readonly TableSchema DropReward = new("ConfigDropReward", [
        I("id"), T("drop_id"), I("resouce_type"), I("min_number"), I("max_number"), I("random_percent")], ["id"]);

    public static readonly TableSchema Dropitem = new("ConfigDropitem", [
        I("id"), T("id_drop_item"), T("wheel_name"), B("ad_video"), T("item_list")], ["id_drop_item"]);

    /// <summary>
    /// Report parses unlock_stage on every row, so it cannot be left empty here.
    /// </summary>
    public static readonly TableSchema Material = new("ConfigMaterial", [
        I("id"), T("material_id"), T("material_name"), T("description"), T("unlock_stage")], ["material_id"]);

    public static readonly TableSchema Factory = new("ConfigFactory", [
        I("id"), I("resource_type"), T("resource_id"), I("num_min"), I("num_max"), T("unlock_stage")], ["id"]);

    public static readonly TableSchema House = new("ConfigHouse", [
        I("id"), T("house_id"), T("house_name"), T("description"), I("speed"), I("max_value"), T("unlock_stage")], ["house_id"]);

    /// <summary>
    /// The last three fields are text, so Write may shorten a row back to num_kill. An empty
    /// reward_list before a filled service_id keeps its place, because trimming starts at the end.
    /// </summary>
    public static readonly TableSchema Achievement = new("ConfigAchievement", [
        I("id"), T("achievement_id"), T("Achievement_name"), T("description"), T("enemy_id"), I("num_kill"),
        T("unlock_stage"), T("reward_list"), T("service_id")], ["achievement_id"]);

    public static readonly TableSchema RandomSkill = new("ConfigRandomSkill", [
        I("id"), T("random_skill_id"), T("item_list"), I("random_percent")], ["id"]);

    public static readonly TableSchema Chapter = new("ConfigChapter", [
        I("id"), T("chapter_name"), T("description"), T("chapter_id"), I("unlock_stars"), T("image_enemy")], ["chapter_id"]);

    /// <summary>
    /// Report plays the stages by id and compares that number with the digits in unlock_stage, so
    /// both must follow the same numbering.
    /// </summary>
    public static readonly TableSchema Stage = new("ConfigStage", [
        I("id"), T("stage_name"), T("description"), T("stage_id"), I("max_resource"), T("reward_list"),
        I("mission_dif"), T("random_skill_id"), T("chapter_id"), T("image"), T("scene_name"), T("drop_id")], ["stage_id"]);

    /// <summary>
    /// A stage may have several rows. The list separates entries with semicolons, and Report reads
    /// the part before a colon as a wave_detail_id.
    /// </summary>
    public static readonly TableSchema Wave = new("ConfigWave", [
        I("id"), T("stage_id"), T("wave_detial_id_list"), I("remain"), F("wait_time"), T("id_drop_item")], ["id"]);

    /// <summary>
    /// Several rows may share a wave_detail_id; Report counts each as an enemy of its own.
    /// </summary>
    public static readonly TableSchema WaveDetail = new("ConfigWaveDetail", [
        I("id"), T("wave_detail_id"), T("enemy_id_list"), F("wait_time"), T("position_id_list")], ["id"]);

    /// <summary>
    /// The last column is a number, so Write never shortens these rows and Parse reports any that
    /// are short.
    /// </summary>
    public static readonly TableSchema Tutorial = new("ConfigTutorial", [
        I("id"), I("index"), T("path"), T("desciption"), F("delay"), T("desPosition"), T("sceneName"),
        I("sideContentDes")], ["id"]);

    /// <summary>Every table shipped under assets/Config.</summary>
    public static readonly TableSchema[] All = [
        Army, Achievement, Enemy, Item, Shop, Stage, Wall, Wave, WaveDetail, Chest, Tutorial, DropReward,
        RandomSkill, Material, Dropitem, Chapter, Factory, House, WallLevel];
}
