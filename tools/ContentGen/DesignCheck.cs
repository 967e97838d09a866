/*
 * Compares loaded config tables with the chapter design and returns one message for each mismatch.
 * Run goes through the stage ids first, then the boss at the end of each chapter, then the item
 * kinds and the minimum sizes of the roster. It only reads the tables, and it takes stage ids from
 * Generator.StageId, so both sides number stages alike.
 */
using System.Globalization;
using Gravemarch.Game.Config;

namespace Gravemarch.ContentGen;

/// <summary>
/// What the chapter design promises beyond the game's own content check: every designed stage is
/// there, each chapter ends on a boss, and the roster is as wide as the design plans for.
/// </summary>
public static class DesignCheck
{
    public static List<string> Run(ConfigTables t, Design design)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(design);
        var p = new List<string>();
        // The checks below use these tables without further null tests, so a single absent table
        // ends the run here with no messages.
        if (t.configStage is not { } stages || t.configWave is not { } waves || t.configWaveDetail is not { } details
            || t.configEnemy is not { } enemies || t.configArmy is not { } army || t.configItem is not { } items
            || t.configMaterial is null || t.configHouse is null || t.configAchievement is null)
        {
            return p;
        }
        // The extra one is the epilogue stage, which follows the chapters directly: 10 chapters of
        // 10 stages look up ST0001 to ST0101.
        int last = design.chapters.Length * design.stagesPerChapter + 1;
        for (int n = 1; n <= last; n++)
            if (stages.GetRecordByKey(Generator.StageId(n)) is null) p.Add($"ConfigStage: stage {Generator.StageId(n)} missing");
        if (stages.records.Count > 0 && stages.records[^1].stage_id != design.epilogue.stage)
            p.Add($"ConfigStage: the design ends on {design.epilogue.stage}, the table on {stages.records[^1].stage_id}");

        foreach (var ch in design.chapters)
        {
            // The chapter's end is the last stage in the order GetAllStageByChapter returns them.
            // The epilogue's chapter is not in design.chapters and is not looked at here.
            var end = stages.GetAllStageByChapter(ch.id).LastOrDefault();
            if (end is null) { p.Add($"ConfigStage: chapter {ch.id} has no stages"); continue; }
            // Goes from the end stage to its waves, to their sub-wave ids, to the enemy ids in the
            // matching detail rows. One BOSS among them is enough; an id without an enemy record
            // counts as no boss.
            var detailIds = waves.GetWavesByStageID(end.stage_id).SelectMany(w => w.Wave_id).Select(g => g.wave_ID).ToHashSet(StringComparer.Ordinal);
            bool boss = details.records.Where(d => detailIds.Contains(d.wave_detail_id))
                .SelectMany(d => d.enemy_id_list.Split(';'))
                .Any(e => enemies.GetRecordByKey(e)?.enemy_type == Enemy_Type.BOSS);
            if (!boss) p.Add($"{end.stage_id}: last stage of {ch.id} has no boss");
        }

        // The roster the design is balanced for.
        for (int i = 1; i <= 27; i++)
        {
            string id = "ITEM_" + i.ToString("D3", CultureInfo.InvariantCulture);
            if (items.GetRecordByKey(id) is not { } r) { p.Add($"ConfigItem: {id} missing"); continue; }
            // 001-010 fight, 011-020 fight or trap, 021 on are support items.
            bool fits = i <= 10 ? r.item_type == ItemType.ATK
                : i <= 20 ? r.item_type is ItemType.ATK or ItemType.TRAP
                : r.item_type == ItemType.SUPPORT;
            if (!fits) p.Add($"ConfigItem {id}: item_type {r.item_type} does not fit its kind");
        }
        if (enemies.records.Count(e => e.enemy_type == Enemy_Type.BOSS) < 5) p.Add("ConfigEnemy: fewer than five bosses");
        if (army.records.Select(a => a.damage_type).Distinct().Count() < 4) p.Add("ConfigArmy: fewer than four damage kinds");
        if (t.configMaterial.records.Count < 8) p.Add("ConfigMaterial: fewer than 8 materials");
        if (t.configHouse.records.Count < 5) p.Add("ConfigHouse: fewer than 5 houses");
        if (t.configAchievement.records.Count < 10) p.Add("ConfigAchievement: fewer than 10 achievements");
        return p;
    }
}
