/*
 * Checks ContentCheck, which looks for broken references and rule violations across the config
 * tables. The sound fixture must give no problems; each theory row then breaks one spot in one
 * table and names the problem expected. Broken loads the edited texts into tables first, while
 * BrokenText hands the raw texts over so that their written form is checked too. The remaining
 * tests cover options that switch extra checks on, missing tables, and loading from a folder on
 * disk.
 */
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Config;

public class ContentCheckTests
{
    /// <summary>
    /// Stands in for what the caller knows about the scenes. Spawn points are numbered from 1, so
    /// Field_A accepts 1 to 3 and Field_B accepts 1 and 2; the same point 3 is therefore fine in a
    /// wave of one scene and a problem in the other. Changing these counts changes what the spawn
    /// point rows below expect.
    /// </summary>
    private static readonly ContentCheckOptions Scenes = new()
    {
        sceneNames = new HashSet<string> { "Field_A", "Field_B" },
        spawnPointsByScene = new Dictionary<string, int> { ["Field_A"] = 3, ["Field_B"] = 2 },
    };

    /// <summary>
    /// Every broken row relies on this one: if the untouched fixture already had a problem, a row
    /// could pass because of it and not because of its own edit.
    /// </summary>
    [Fact]
    public void The_fixture_content_is_sound()
    {
        Assert.Empty(ContentCheck.Run(Fixtures.Load(), Scenes));
    }

    /// <summary>Replaces one cell text in one fixture table; the replaced text must be there.</summary>
    private static IReadOnlyList<string> Broken(string table, string from, string to, ContentCheckOptions? options = null) =>
        ContentCheck.Run(Fixtures.Load(Edited(table, from, to)), options ?? Scenes);

    /// <summary>
    /// Replaces every occurrence of the text, not just the first, so a search text should carry
    /// enough neighbouring cells to hit only the intended row. The assertion before the replacement
    /// matters because Replace does nothing when the text is absent; a row that went stale after a
    /// fixture change would then test the sound content. The dictionary is freshly read on each
    /// call, so edits never leak into another row.
    /// </summary>
    private static Dictionary<string, string> Edited(string table, string from, string to)
    {
        var texts = Fixtures.Texts();
        var path = "Config/" + table;
        Assert.Contains(from, texts[path], StringComparison.Ordinal);
        texts[path] = texts[path].Replace(from, to, StringComparison.Ordinal);
        return texts;
    }

    /// <summary>
    /// Each row gives the table, the text to find, its replacement and the start of the expected
    /// message. The message often names another table than the edited one, since rules run across
    /// tables: lowering the wall's power from 10 to 1 is reported under ConfigDefault, because the
    /// starting layout needs 2. Limits are tried just past their edge where possible, such as a
    /// level maximum of 1 against a minimum of 2. Edits here must still import cleanly, because
    /// Fixtures.Load fails on any import error before ContentCheck runs.
    /// </summary>
    [Theory]
    [InlineData("ConfigStage", "CHAPTER_002\tst3", "CHAPTER_009\tst3", "ConfigStage ST0003: chapter_id \"CHAPTER_009\"")]
    [InlineData("ConfigStage", "Field_B\tDROP_2", "Field_C\tDROP_2", "ConfigStage ST0003: scene \"Field_C\"")]
    [InlineData("ConfigStage", "st1\tField_A\tDROP_1", "st1\tField_A\tDROP_9", "ConfigStage ST0001: drop_id \"DROP_9\"")]
    [InlineData("ConfigStage", "2:GOLD:150;5:MAT_001:2", "2:GOLD:150;5:MAT_404:2", "ConfigStage ST0002: reward_list names Material \"MAT_404\"")]
    [InlineData("ConfigStage", "2:GOLD:150;5:MAT_001:2", "2:GOLD:150;", "ConfigStage ST0002: reward_list \"2:GOLD:150;\" has an empty piece")]
    [InlineData("ConfigStage", "2:GOLD:100", "2:GOLD::100", "ConfigStage ST0001: reward_list \"2:GOLD::100\" has an empty piece")]
    [InlineData("ConfigChapter", "ST0003\tCHAPTER_002", "ST0033\tCHAPTER_002", "ConfigChapter CHAPTER_002: description \"ST0033\"")]
    [InlineData("ConfigWave", "3\tST0003", "3\tST0303", "ConfigWave 3: stage_id \"ST0303\"")]
    [InlineData("ConfigWave", "3\tST0003", "3\tST0002", "ConfigStage ST0003: the stage has no waves")]
    [InlineData("ConfigWave", "WD_02:4.5", "WD_07:4.5", "ConfigWave 1: wave detail \"WD_07\"")]
    [InlineData("ConfigWave", "WHEEL_1:WHEEL_2", "WHEEL_1:WHEEL_3", "ConfigWave 3: wheel \"WHEEL_3\"")]
    [InlineData("ConfigWave", "WD_02:4.5", "WD_02:soon", "ConfigWave 1: wave_detial_id_list")]
    [InlineData("ConfigWaveDetail", "Z001;Z001", "Z001;Z404", "ConfigWaveDetail 3: enemy \"Z404\"")]
    [InlineData("ConfigWaveDetail", "Z001;Z001", "Z001;", "ConfigWaveDetail 3: enemy_id_list \"Z001;\" has an empty piece")]
    [InlineData("ConfigWaveDetail", "1;2;3", "1;2;4", "ConfigWaveDetail 3: spawn point 4 does not exist in scene \"Field_A\"")]
    [InlineData("ConfigWaveDetail", "B001\t1.0\t1", "B001\t1.0\t3", "ConfigWaveDetail 4: spawn point 3 does not exist in scene \"Field_B\"")]
    [InlineData("ConfigWaveDetail", "1;2;3", "0;2", "ConfigWaveDetail 3: spawn point 0 is below 1")]
    [InlineData("ConfigArmy", "5:MAT_001;5:MAT_002", "5:MAT_001;5:MAT_202", "ConfigArmy ARMY_001: resource_create names Material \"MAT_202\"")]
    [InlineData("ConfigArmy", "2:GOLD:100", "2:GOLD", "ConfigArmy ARMY_001: price")]
    [InlineData("ConfigArmy", "10\t1.0\t10\t100\t10", "10\t1.0\t10\t100\t1", "ConfigArmy ARMY_001: lv_max_dmg 1 is below 2")]
    [InlineData("ConfigArmy", "5\t200\t10\t1.2\t2", "5\t200\t0\t1.2\t2", "ConfigArmy ARMY_001: lv_max_dollar 0 is below 2")]
    [InlineData("ConfigArmy", "Splash\t2:1", "Splash\t2:", "ConfigArmy ARMY_002: army_type")]
    [InlineData("ConfigArmy", "ST0002\t\t1:DOLLAR", "ST0202\t\t1:DOLLAR", "ConfigArmy ARMY_002: unlock_stage \"ST0202\"")]
    [InlineData("ConfigItem", "5:MAT_002:3;5:MAT_001:1", "5:MAT_002:3;4:ARMY_009:1", "ConfigItem ITEM_011: resource names ArmyUnit \"ARMY_009\"")]
    [InlineData("ConfigItem", "5:MAT_002:3;5:MAT_001:1", "9:MAT_002:3", "ConfigItem ITEM_011: resource has resource type 9")]
    [InlineData("ConfigAchievement", "\tB001\t5", "\tB002\t5", "ConfigAchievement ACH_002: enemy_id \"B002\"")]
    [InlineData("ConfigAchievement", "1:DOLLAR:20", "1:GOLD:20", "ConfigAchievement ACH_002: reward_list names DOLLAR \"GOLD\"")]
    [InlineData("ConfigChest", "MAT_001:MAT_002", "MAT_001:MAT_X", "ConfigChest 2: resouce_id_list names Material \"MAT_X\"")]
    [InlineData("ConfigTutorial", "2\t1\tCanvas", "3\t1\tCanvas", "ConfigTutorial: step 2 is missing")]
    [InlineData("ConfigChest", "ITEM_001:ITEM_011", "", "ConfigChest 3: resouce_id_list is empty")]
    [InlineData("ConfigChest", "4\t3\t1\t\t5\t10\t20\t50\n5\t3\t", "4\t4\t1\t\t5\t10\t20\t50\n5\t4\t", "ConfigChest: chest \"3\" has no rows")]
    [InlineData("ConfigChest", "5\t10\t20\t50\n5\t3\t4\tARMY_001\t1\t1\t1\t50", "5\t10\t20\t0\n5\t3\t4\tARMY_001\t1\t1\t1\t0", "ConfigChest: group \"3\" has no weight")]
    [InlineData("ConfigDropReward", "3\t1\t1\t40", "3\t1\t1\t0", "")]
    [InlineData("ConfigDropReward", "4\tDROP_2\t3\t1\t1\t40\n5\tDROP_2\t1\t1\t3\t60", "4\tDROP_2\t3\t1\t1\t0\n5\tDROP_2\t1\t1\t3\t0", "ConfigDropReward: group \"DROP_2\" has no weight")]
    [InlineData("ConfigDropReward", "2\t1\t5\t50", "2\t6\t5\t50", "ConfigDropReward 1: amount range 6..5")]
    [InlineData("ConfigDropitem", "3:ITEM_011:1", "3:ITEM_099:1", "ConfigDropitem WHEEL_1: item_list names Item \"ITEM_099\"")]
    [InlineData("ConfigRandomSkill", "ITEM_021;ITEM_001", "ITEM_021;ITEM_004", "ConfigRandomSkill 2: item \"ITEM_004\"")]
    [InlineData("ConfigFactory", "MAT_003", "MAT_033", "ConfigFactory 3: resource_id names Material \"MAT_033\"")]
    [InlineData("ConfigMaterial", "Powder\t\tST0002", "Powder\t\tST2002", "ConfigMaterial MAT_003: unlock_stage \"ST2002\"")]
    [InlineData("ConfigWallLevel", "3\tWALL_002", "3\tWALL_005", "ConfigWallLevel WALL_005 1: wall_id is not in ConfigWall")]
    [InlineData("ConfigMaterial", "2\tMAT_002", "2\tMAT_001", "ConfigMaterial: key MAT_001 is used twice")]
    [InlineData("ConfigDefault", "\"army\": [\"ARMY_002\"]", "\"army\": [\"ARMY_003\"]", "ConfigDefault army: army names ArmyUnit \"ARMY_003\"")]
    [InlineData("ConfigDefault", "\"index_Slot\": 0", "\"index_Slot\": 4", "ConfigDefault wallInit WALL_001: slot 4 is not on the wall")]
    [InlineData("ConfigDefault", "\"wall\": [\"WALL_001\"]", "\"wall\": [\"WALL_007\"]", "ConfigDefault wall: \"WALL_007\" is not in ConfigWall")]
    [InlineData("ConfigDefault", "\"id\": \"ITEM_001\"", "\"id\": \"ITEM_111\"", "ConfigDefault items: items names Item \"ITEM_111\"")]
    // The offers the rules look up by id must be there and of the kind the rules take them for.
    [InlineData("ConfigShop", "gold_video\t2", "gold_video\t5", "ConfigShop 8: store_type Dollar, but the rules use it as the Ads offer")]
    [InlineData("ConfigShop", "4\tFree dollars", "9\tFree dollars", "ConfigShop 4: missing")]
    // A flying B001 that shrugs off fire: the rifle cannot reach it, the rocket's fire does nothing.
    [InlineData("ConfigEnemy", "\t2\t1\t900\t30\t2.0\t2\t", "\t2\t2\t900\t30\t2.0\t4\t", "ConfigStage ST0003: enemy \"B001\" cannot be hurt")]
    [InlineData("ConfigStage", "2:GOLD:100\t1\t\tCHAPTER_001", "2:GOLD:100\t1\tRS_9\tCHAPTER_001", "ConfigStage ST0001: random_skill_id \"RS_9\"")]
    [InlineData("ConfigStage", "3\tYard", "4\tYard", "ConfigStage ST0003: id 4 is not the stage number")]
    [InlineData("ConfigStage", "2:GOLD:150;5:MAT_001:2\t2", "2:GOLD:150;5:MAT_001:2\t0", "ConfigStage ST0002: mission_dif 0 falls")]
    [InlineData("ConfigStage", "101\tEnd\t\tST0101", "0\tEnd\t\tST0000", "ConfigStage: the end-of-content marker is not the last stage")]
    [InlineData("ConfigChapter", "ST0001\tCHAPTER_001\t0", "ST0001\tCHAPTER_001\t3", "ConfigChapter CHAPTER_001: the first chapter needs 3 stars")]
    // The first play of ST0002 would show a wheel segment for an item that opens only after it.
    [InlineData("ConfigWave", "2\tST0002\tWD_02:0\t0\t2.0", "2\tST0002\tWD_02:0\t0\t2.0\tWHEEL_1", "ConfigWave 2: wheel \"WHEEL_1\" offers \"ITEM_011\", still locked in ST0002")]
    [InlineData("ConfigWave", "WD_01:0;WD_03:3", "WD_01:0", "ConfigWaveDetail: sub-wave \"WD_03\" is used by no wave")]
    [InlineData("ConfigArmy", "2:GOLD:100\t5:MAT_001", "5:MAT_001:1\t5:MAT_001", "ConfigArmy ARMY_001: price must be paid in dollars or gold")]
    [InlineData("ConfigArmy", "5:MAT_001;5:MAT_002", "5:MAT_001;3:ITEM_001", "ConfigArmy ARMY_001: resource_create names Item \"ITEM_001\"; upgrades take materials")]
    [InlineData("ConfigArmy", "10\t1.0\t10\t100\t10", "10\t1.0\t100\t100\t10", "ConfigArmy ARMY_001: damage does not grow")]
    // A buff that changes with the level needs a curve; the fixture's flat 0..0 buffs need none.
    [InlineData("ConfigArmy", "\t0\t0\t0\t0.0\t5\t200", "\t1\t5\t0\t0.0\t5\t200", "ConfigArmy ARMY_001: lv_max_dmg_buf 0 is below 2")]
    [InlineData("ConfigItem", "5:MAT_003:1\t0\t0\t30", "5:MAT_003:1\t0\t0\t0", "ConfigItem ITEM_021: time_create 0")]
    [InlineData("ConfigHouse", "60\t100\tST0001", "60\t0\tST0001", "ConfigHouse HOUSE_001: max_value 0")]
    [InlineData("ConfigShop", "gold_pile\t1", "gold_pile\t5", "ConfigShop 1: a dollar offer needs its gold price as purchase_id")]
    [InlineData("ConfigShop", "free_gold\t2", "gold_pile\t2", "ConfigShop: purchase_id \"gold_pile\" is used by 2 offers")]
    [InlineData("ConfigChest", "1\t1\t2\t\t50", "1\t1\t2\tMAT_001\t50", "ConfigChest 1: a GOLD line takes no resouce_id_list")]
    [InlineData("ConfigChest", "ITEM_001:ITEM_011", "ITEM_011", "ConfigChest 3: no item of the line is owned from the start")]
    [InlineData("ConfigChest", "4\t3\t1\t\t5", "4\t3\t5\tMAT_001\t5", "ConfigChest 4: material lines only in the chapter chest")]
    [InlineData("ConfigChest", "1\t2\t3\t30", "3\t2\t1\t30", "ConfigChest 2: amounts must rise")]
    [InlineData("ConfigDropReward", "4\tDROP_2\t3\t1", "4\tDROP_2\t4\t1", "ConfigDropReward 4: an army unit is never dropped as loot")]
    [InlineData("ConfigFactory", "1\t2\tGOLD\t100", "1\t3\tITEM_011\t100", "ConfigFactory 1: item \"ITEM_011\" unlocks only at ST0002")]
    [InlineData("ConfigMaterial", "3\tMAT_003", "3\t", "ConfigMaterial: a row has an empty key")]
    [InlineData("ConfigDefault", "\"army\": [\"ARMY_002\"]", "\"army\": [\"ARMY_001\"]", "ConfigDefault: unit \"ARMY_001\" is listed twice")]
    [InlineData("ConfigWall", "4\t10", "4\t1", "ConfigDefault wallInit WALL_001: starts over its power budget (2/1)")]
    [InlineData("ConfigArmy", "8\tST0001\t\t2:GOLD:100", "8\tST0002\t\t2:GOLD:100", "ConfigDefault wallInit WALL_001: starting unit \"ARMY_001\" unlocks only at ST0002")]
    [InlineData("ConfigDefault", "\"type\": 5, \"number\": 10", "\"type\": 3, \"number\": 10", "ConfigDefault materials: \"MAT_001\" has type 3, expected 5")]
    [InlineData("ConfigDefault", "\"type\": 3, \"number\": 3", "\"type\": 3, \"number\": 0", "ConfigDefault items: \"ITEM_001\" has no count")]
    [InlineData("ConfigDefault", "\"maxEnergy\": 30", "\"maxEnergy\": 30, \"numberEnemyStage\": 2", "ConfigDefault: numberEnemy2Star 2 must be below numberEnemyStage 2")]
    [InlineData("ConfigDefault", "\"maxEnergy\": 30", "\"maxEnergy\": 3", "ConfigDefault: maxEnergy 3 is below one fight (5)")]
    public void A_broken_reference_in_one_table_is_reported(string table, string from, string to, string expected)
    {
        var problems = Broken(table, from, to);
        // An empty expectation means the edit is allowed. Setting the weight 40 in DROP_2 to 0
        // still leaves 60 for its other line, so the group can be drawn from; the next row sets
        // both to 0 and must be reported.
        if (expected.Length == 0)
        {
            Assert.Empty(problems);
            return;
        }
        // Looks for one matching problem among possibly several, because a single edit can break
        // more than one rule: pointing the only wave of a stage elsewhere gives a bad reference
        // and also leaves the stage without waves. Comparing only the start leaves the rest of the
        // message free to change.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>Replaces one text in one fixture table and checks the texts themselves as well as the tables they load into.</summary>
    private static IReadOnlyList<string> BrokenText(string table, string from, string to)
    {
        var texts = Edited(table, from, to);
        // Passes a reader instead of loaded tables, so line ends, tabs and number formats can
        // still be seen; they are gone once a table is imported. It also means a cell that cannot
        // be parsed comes back as a problem, where Fixtures.Load would fail the test.
        return ContentCheck.Run(p => texts.GetValueOrDefault(p), Scenes);
    }

    [Theory]
    [InlineData("ConfigMaterial", "unlock_stage\n", "unlock_stage\r\n", "ConfigMaterial line 1: carriage return")]
    [InlineData("ConfigWave", "\t0\t2.0\n", "\t0\t2.0\t\n", "ConfigWave line 3: trailing tab")]
    [InlineData("ConfigHouse", "unlock_stage\n", "unlock_stage\textra\n", "ConfigHouse: header has 8 columns, the record has 7 fields")]
    [InlineData("ConfigHouse", "60\t100\tST0001", "60\t100\tST0001\tX", "ConfigHouse line 2: 8 cells, the record has 7 fields")]
    // The importer would read the missing remain and wait_time as 0.
    [InlineData("ConfigWave", "2\tST0002\tWD_02:0\t0\t2.0", "2\tST0002\tWD_02:0", "ConfigWave line 3: number column remain missing")]
    [InlineData("ConfigWave", "4.5\t2\t1.0", "4.5\t2\t1", "ConfigWave line 2 column wait_time: \"1\" is not written as a float")]
    [InlineData("ConfigDropitem", "Supply\tfalse", "Supply\t0", "ConfigDropitem line 2 column ad_video: \"0\" is not written as a bool")]
    [InlineData("ConfigHouse", "60\t100\tST0001", "6x\t100\tST0001", "ConfigHouse: line 2, column 5 (speed)")]
    public void A_table_not_in_the_written_form_is_reported_by_line(string table, string from, string to, string expected)
    {
        // The untouched texts must pass the stricter text check first, so the problem found next
        // can only come from the edit. The fixture folder is read again for each table asked for,
        // which keeps this check apart from the edited copy.
        Assert.Empty(ContentCheck.Run(p => Fixtures.Texts().GetValueOrDefault(p), Scenes));
        Assert.Contains(BrokenText(table, from, to), p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>What the built game asks of the tables, which the small fixture does not meet: each applies only when given.</summary>
    [Theory]
    [InlineData("wheelSegments", "ConfigDropitem WHEEL_2: a wheel has 3 segments, item_list has 2")]
    [InlineData("storeTypes", "ConfigShop: no offer of store type Chest")]
    [InlineData("standsByWall", "ConfigWall WALL_002: num_slot 6, but the battlefields give the wall 4 stands")]
    [InlineData("maxSlotsPerWall", "ConfigWall WALL_002: num_slot 6 is above the 5 units a wall holds")]
    [InlineData("completeDefault", "ConfigDefault: fields differ from the declared fields or their order")]
    [InlineData("chestIds", "ConfigChest: chest \"2\" has no rows")]
    public void A_demand_of_the_built_game_is_checked_only_when_given(string option, string expected)
    {
        // Sets exactly one option per row and leaves the others unset. The last arm takes any name
        // it does not know as chestIds, so a new row needs its own arm or it will silently test
        // the chest demand. The values are chosen so that part of the fixture meets them: WHEEL_1
        // has the three segments asked for and WHEEL_2 only two, and chest "1" has rows while
        // chest "2" has none.
        var asked = option switch
        {
            "wheelSegments" => new ContentCheckOptions { wheelSegments = 3 },
            "storeTypes" => new ContentCheckOptions { storeTypes = [StoreType.Normal, StoreType.Chest] },
            "standsByWall" => new ContentCheckOptions { standsByWall = new Dictionary<string, int> { ["WALL_001"] = 4, ["WALL_002"] = 4 } },
            "maxSlotsPerWall" => new ContentCheckOptions { maxSlotsPerWall = 5 },
            "completeDefault" => new ContentCheckOptions { completeDefault = true },
            _ => new ContentCheckOptions { chestIds = ["1", "2"] },
        };
        var texts = Fixtures.Texts();
        // Without options the same texts give no problems, which shows that the demand is off by
        // default and not merely met by the fixture.
        Assert.Empty(ContentCheck.Run(p => texts.GetValueOrDefault(p)));
        var problems = ContentCheck.Run(p => texts.GetValueOrDefault(p), asked);
        // Stricter than the theories above: the whole message must match and it must be the only
        // problem, so an option that also set off another check would fail here.
        Assert.Equal(expected, Assert.Single(problems));
    }

    [Fact]
    public void Missing_tables_are_reported_by_name_and_stop_the_check()
    {
        var texts = Fixtures.Texts();
        texts.Remove("Config/ConfigWave");
        var errors = new List<string>();
        // LoadAll still returns a tables object when a text is missing; the failure is only
        // visible in the errors list.
        var tables = ConfigTables.LoadAll(p => texts.GetValueOrDefault(p), errors);
        Assert.Equal(["missing table Config/ConfigWave"], errors);
        // One message is expected although stages without their waves would break other rules too.
        // The check has to stop at the missing table, or a single lost file would bury its cause
        // under follow-up problems.
        Assert.Equal(["ConfigWave: table not loaded"], ContentCheck.Run(tables));
    }

    [Fact]
    public void Scenes_and_spawn_points_are_only_checked_when_the_caller_knows_them()
    {
        // The same edit is reported in the large theory, where Scenes lists the known names. With
        // empty options there is no list to compare with, so an unknown scene must pass instead of
        // being treated as missing.
        Assert.Empty(Broken("ConfigStage", "Field_B\tDROP_2", "Field_C\tDROP_2", new ContentCheckOptions()));
        // Point 9 is beyond both scenes in Scenes, but no counts are given here, so no upper limit
        // applies.
        Assert.Empty(Broken("ConfigWaveDetail", "1;2;3", "1;2;9", new ContentCheckOptions()));
    }
}

/// <summary>
/// Covers the route from real files on disk, which the other tests bypass by handing over texts
/// from memory. It works on a temporary copy of the fixtures, because it deletes a table halfway
/// through and the shared folder has to stay whole for the other tests.
/// </summary>
public class ConfigFolderTests
{
    [Fact]
    public void Tables_load_from_an_assets_folder_and_a_missing_file_names_its_path()
    {
        // The random part of the name keeps test runs that happen at the same time out of each
        // other's folders.
        var root = Path.Combine(Path.GetTempPath(), "gravemarch-config-" + Guid.NewGuid().ToString("N"));
        // Creates the root along with it. The loader is given the root, not this folder, because
        // table paths already start with "Config/".
        var config = Directory.CreateDirectory(Path.Combine(root, "Config")).FullName;
        try
        {
            foreach (var file in Directory.GetFiles(Fixtures.Folder()))
            {
                File.Copy(file, Path.Combine(config, Path.GetFileName(file)));
            }
            var errors = new List<string>();
            var tables = ConfigTables.LoadFromFolder(root, errors);
            Assert.Empty(errors);
            Assert.Empty(ContentCheck.Run(tables));
            // RunFolder reads the files itself, so this covers the text form of the copied tables
            // as well as the loaded tables checked just before.
            Assert.Empty(ContentCheck.RunFolder(root));
            // Compares a real value from the fixture, since an empty errors list alone would not
            // show that the cells were filled.
            Assert.Equal(40, tables.configDefault!.buylegendaryChest);

            File.Delete(Path.Combine(config, "ConfigFactory.txt"));
            errors.Clear();
            ConfigTables.LoadFromFolder(root, errors);
            // The error gives the resource path without the .txt ending, the same form as when
            // texts come from memory.
            Assert.Equal(["missing table Config/ConfigFactory"], errors);
        }
        finally
        {
            // Runs after a failed assertion too, and deletes recursively because the copied tables
            // are still inside.
            Directory.Delete(root, true);
        }
    }
}
