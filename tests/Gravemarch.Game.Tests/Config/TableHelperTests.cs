/*
 * Checks the lookups, parsed lists and formulas that sit on top of the imported tables. Lookups
 * run against the fixture tables in T, so the stage, chapter and wave ids expected here come from
 * that data and move with it. Sorting, ties and formulas use small tables or bare records built
 * inside the test, where the awkward case is visible in the row itself.
 */
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Config;

public class TableHelperTests
{
    /// <summary>
    /// Static because xunit creates a new instance of the class for each test case, which would
    /// load the tables again each time. The tests share these objects, so none may change them.
    /// </summary>
    private static readonly ConfigTables T = Fixtures.Load();

    /// <summary>
    /// The next stage is the next row, so ST0003 steps over the gap to ST0101. ST0050 would sort
    /// into that gap but is no row, and gives null instead of its neighbour.
    /// </summary>
    [Theory]
    [InlineData("ST0001", "ST0002")]
    [InlineData("ST0002", "ST0003")]
    [InlineData("ST0003", "ST0101")]
    [InlineData("ST0101", null)]
    [InlineData("ST0050", null)]
    public void The_next_stage_follows_key_order_and_ends_at_the_last(string stage, string? next)
    {
        Assert.Equal(next, T.configStage!.GetNextStage(stage)?.stage_id);
    }

    [Fact]
    public void Only_the_last_stage_is_the_max_stage_and_it_comes_with_the_one_before()
    {
        Assert.True(T.configStage!.CheckMaxStage("ST0101", out var last));
        // On success the out list holds the last two stages, the earlier one first; on failure it
        // is null.
        Assert.Equal(["ST0003", "ST0101"], last!.Select(s => s.stage_id));
        Assert.False(T.configStage.CheckMaxStage("ST0001", out var none));
        Assert.Null(none);
        // ST9999 sorts after the last stage but is not in the table, so it does not count as the
        // maximum.
        Assert.False(T.configStage.CheckMaxStage("ST9999", out _));
        Assert.Equal("ST0101", T.configStage.GetFinalStage()!.stage_id);

        // With one row there is no stage before the last, and the list shrinks to a single entry.
        var single = Fixtures.Table<ConfigStage>("h\n1\t\t\tST0001\n");
        Assert.True(single.CheckMaxStage("ST0001", out var alone));
        Assert.Equal(["ST0001"], alone!.Select(s => s.stage_id));
    }

    [Fact]
    public void Stages_are_found_by_number_and_by_chapter()
    {
        Assert.Equal("ST0003", T.configStage!.GetStage(3)!.stage_id);
        Assert.Null(T.configStage.GetStage(42));
        Assert.Equal(["ST0001", "ST0002"], T.configStage.GetAllStageByChapter("CHAPTER_001").Select(s => s.stage_id));
        Assert.Equal([(2, "GOLD", 150), (5, "MAT_001", 2)], T.configStage.GetRecordByKey("ST0002")!.Reward_list.Select(r => (r.type, r.id, r.number)));
    }

    /// <summary>
    /// An unknown id gets 2, the same answer as the last chapter, so the position alone cannot tell
    /// a caller that the id was not found.
    /// </summary>
    [Theory]
    [InlineData("CHAPTER_001", 1)]
    [InlineData("CHAPTER_002", 2)]
    [InlineData("CHAPTER_404", 2)]
    public void Chapter_positions_are_one_based_and_an_unknown_id_gives_the_total(string chapter, int index)
    {
        Assert.Equal(index, T.configChapter!.GetIndexChapter(chapter, out var total));
        Assert.Equal(2, total);
    }

    /// <summary>
    /// The first chapter has nothing before it and returns itself. An unknown id is treated as if
    /// it came after the last chapter, which makes CHAPTER_002 the one before.
    /// </summary>
    [Theory]
    [InlineData("CHAPTER_002", "CHAPTER_001")]
    [InlineData("CHAPTER_001", "CHAPTER_001")]
    [InlineData("CHAPTER_404", "CHAPTER_002")]
    public void The_old_chapter_is_the_one_before(string chapter, string old)
    {
        Assert.Equal(old, T.configChapter!.GetOldChapter(chapter)!.chapter_id);
    }

    [Fact]
    public void Waves_parse_their_sub_waves_and_wheels()
    {
        Assert.Equal([1], T.configWave!.GetWavesByStageID("ST0001").Select(w => w.id));
        var wave = T.configWave.GetRecordByKey(1)!;
        Assert.Equal([("WD_01", 0f), ("WD_02", 4.5f)], wave.Wave_id.Select(g => (g.wave_ID, g.time_Wait)));
        // A wave without wheels gives an empty list, not a list holding one empty id.
        Assert.Empty(wave.Id_drop_item);
        Assert.Equal(["WHEEL_1", "WHEEL_2"], T.configWave.GetRecordByKey(3)!.Id_drop_item);
        Assert.Equal([1, 2], T.configWaveDetail!.GetWaveDetailsByWaveID("WD_01").Select(d => d.id));
    }

    [Fact]
    public void Wave_details_pick_enemies_and_spawn_points_at_random()
    {
        var single = T.configWaveDetail!.GetRecordByKey(4)!;
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("B001", single.PickEnemy_id(new SeededRandom(i))));
        // Semicolons separate the entries, and the random integer is a zero-based index: 2 picks
        // Z3, and 1 picks the second position, 2.
        var detail = Fixtures.Table<ConfigWaveDetail>("h\n1\tW\tZ1;Z2;Z3\t0\t1;2;3\n").records[0];
        Assert.Equal("Z3", detail.PickEnemy_id(new ScriptedRandom(ints: [2])));
        Assert.Equal(2, detail.PickPosition_id(new ScriptedRandom(ints: [1])));
        var random = new SeededRandom(5);
        // Over 100 draws all three enemies must appear, which fails if the random range stops
        // short of the last entry.
        Assert.Equal(3, Enumerable.Range(0, 100).Select(_ => detail.PickEnemy_id(random)).Distinct().Count());
    }

    [Fact]
    public void Tutorial_steps_count_and_read_their_positions()
    {
        Assert.Equal(2, T.configTutorial!.GetNumStep());
        var step = T.configTutorial.GetRecordByKey(2)!;
        Assert.Equal(new System.Numerics.Vector2(-0.5f, 0.75f), step.DesPosition);
        Assert.Equal((TutorialIndex.TutorialUIStep, 1), (step.Index, step.SideContentDes));
        Assert.Equal("Welcome \"commander\"", T.configTutorial.GetRecordByKey(1)!.Desciption);
    }

    [Fact]
    public void Army_price_and_lists_parse()
    {
        var rocket = T.configArmy!.GetRecordByKey("ARMY_002")!;
        Assert.Equal([Army_Type.AOE, Army_Type.NORMAL], rocket.Army_types);
        Assert.Equal([Attack_Area.Ground, Attack_Area.Air], rocket.Area_atks);
        var price = T.configArmy.GetRecordByKey("ARMY_001")!.Price;
        Assert.Equal((2, "GOLD", 100), (price.type, price.id, price.number));
        var upgrade = T.configArmy.GetRecordByKey("ARMY_001")!.Resource_create(10);
        Assert.Equal([("MAT_001", 20), ("MAT_002", 20)], upgrade.Select(r => (r.id, r.number)));
        // An empty resource cell means no cost and gives an empty list, whereas the empty area
        // cell below is an error.
        Assert.Empty(new ConfigArmyRecord { resource_create = "" }.Resource_create(3));
        var empty = new ConfigArmyRecord { area_atk = "" };
        // The text is parsed when the property is read, so a row without an area still imports and
        // the exception surfaces only at the first use.
        Assert.Throws<FormatException>(() => empty.Area_atks);
        Assert.Empty(new ConfigEnemyRecord().Enemy_target_type_list);
    }

    /// <summary>
    /// The results follow min + (max - min) * ((lv - 1) / (lvMax - 1)) ^ factor. At level 5 of 10
    /// the fraction is 4/9, giving 10 + 90 * 0.444 = 50; with factor 2 it is squared to 0.198,
    /// giving 27.8, which comes out as 28.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 10, 1, 1f, 10)]
    [InlineData(10, 100, 10, 10, 1f, 100)]
    [InlineData(10, 100, 10, 5, 1f, 50)]
    [InlineData(10, 100, 10, 5, 2f, 28)]
    public void The_level_curve_runs_from_min_to_max(int min, int max, int lvMax, int lv, float factor, int expected)
    {
        var unit = new ConfigArmyRecord { min_dmg = min, max_dmg = max, lv_max_dmg = lvMax, factor_dmg = factor };
        Assert.Equal(expected, unit.Damage(lv));
    }

    /// <summary>
    /// On a base of 100, each point of power above the difficulty adds 20, times the grow factor: 3
    /// against 1 gives 140, or 180 with factor 2. Each point below takes off 20 and ignores the
    /// factor, as the last case shows. The result is held between 50 and 250, so 1 against 4 gives
    /// 50 and not 40.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1, 140)]
    [InlineData(1, 4, 1, 50)]
    [InlineData(1, 1, 1, 100)]
    [InlineData(20, 1, 1, 250)]
    [InlineData(3, 1, 2, 180)]
    [InlineData(1, 2, 2, 80)]
    public void Battle_damage_scales_with_power_above_the_stage_difficulty(int power, int missionDif, float grow, int expected)
    {
        // Level 1 curve damage is 100; power at level 1 is the unit's power.
        var unit = new ConfigArmyRecord { power = power, min_dmg = 100, max_dmg = 200, lv_max_dmg = 10, factor_dmg = 1f };
        var d = new ConfigDefault { damage_grow_factor_A = grow };
        Assert.Equal(expected, unit.GetRealDamage(1, missionDif, d));
    }

    /// <summary>
    /// Level 1 adds nothing, so level 5 shows 12 + 3 * 4 = 24. A unit whose minimum is 0 stays at 0
    /// at higher levels too.
    /// </summary>
    [Theory]
    [InlineData(12, 1, 12)]
    [InlineData(12, 2, 15)]
    [InlineData(12, 5, 24)]
    [InlineData(0, 3, 0)]
    public void Shown_damage_is_min_plus_three_per_level(int minDmg, int lv, int expected)
    {
        Assert.Equal(expected, new ConfigArmyRecord { min_dmg = minDmg }.DamageShowUI(lv));
    }

    [Fact]
    public void Sorted_views_order_by_unlock_stage_and_keep_support_items_last()
    {
        var items = Fixtures.Table<ConfigItem>("h\n" +
            "1\tI_A\t\t\t3\t\t\t\t\t\t\t\tST0001\n" +
            "2\tI_B\t\t\t1\t\t\t\t\t\t\t\tST0010\n" +
            "3\tI_C\t\t\t2\t\t\t\t\t\t\t\tST0002\n" +
            "4\tI_D\t\t\t1\t\t\t\t\t\t\t\tST0002\n" +
            "5\tI_E\t\t\t3\t\t\t\t\t\t\t\tST0000\n");
        // I_C and I_D share a stage and keep key order. The support items I_A and I_E come last in
        // key order, although I_E has the earliest stage of all.
        Assert.Equal(["I_C", "I_D", "I_B", "I_A", "I_E"], items.GetAllItemSortByUnlockStage().Select(i => i.item_id));
        Assert.Equal(["I_D", "I_B"], items.GetAllItemSortByUnlockStageAndType(ItemType.ATK).Select(i => i.item_id));
        // This view only filters; it keeps table order and does not sort by stage.
        Assert.Equal(["I_B", "I_C", "I_D"], items.GetAllItemNotSupport().Select(i => i.item_id));

        var armies = Fixtures.Table<ConfigArmy>("h\n1\tA_Z\t\t\t\t\t\t\t\t\t\t\t\t\t\tST0003\n2\tA_B\t\t\t\t\t\t\t\t\t\t\t\t\t\tST0001\n3\tA_A\t\t\t\t\t\t\t\t\t\t\t\t\t\tST0003\n");
        // A_A and A_Z tie on ST0003 and fall back to key order, although A_Z stands first in the
        // text.
        Assert.Equal(["A_B", "A_A", "A_Z"], armies.GetAllArmySortByUnlockStage().Select(a => a.army_id));
    }

    [Fact]
    public void Config_default_keeps_declared_values_it_does_not_set_and_rejects_unknown_fields()
    {
        Assert.Equal(40, T.configDefault!.buylegendaryChest);
        Assert.Equal(50, T.configDefault.buyEnergy);
        Assert.Equal(0, T.configDefault.wallInit[0].army[0].index_Slot);
        Assert.Equal(10, T.configDefault.materials[0].number);
        // A misspelt field is refused and named in the error; ignoring it would leave the default
        // in force with no sign of the typo.
        Assert.False(ConfigDefault.TryParse("{\"maxEnergi\": 3}", out _, out var error));
        Assert.Contains("maxEnergi", error, StringComparison.Ordinal);
        Assert.False(ConfigDefault.TryParse("{\"maxEnergy\": \"lots\"}", out _, out _));
        // An explicit null is turned into an empty list, so code looping over army needs no null
        // check.
        Assert.True(ConfigDefault.TryParse("{\"army\": null}", out var d, out _));
        Assert.Empty(d!.army);
    }
}
