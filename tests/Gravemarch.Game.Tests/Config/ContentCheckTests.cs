using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Config;

public class ContentCheckTests
{
    private static readonly ContentCheckOptions Scenes = new()
    {
        sceneNames = new HashSet<string> { "Field_A", "Field_B" },
        spawnPointsByScene = new Dictionary<string, int> { ["Field_A"] = 3, ["Field_B"] = 2 },
    };

    [Fact]
    public void The_fixture_content_is_sound()
    {
        Assert.Empty(ContentCheck.Run(Fixtures.Load(), Scenes));
    }

    /// <summary>Replaces one cell text in one fixture table; the replaced text must be there.</summary>
    private static IReadOnlyList<string> Broken(string table, string from, string to, ContentCheckOptions? options = null)
    {
        var texts = Fixtures.Texts();
        var path = "Config/" + table;
        Assert.Contains(from, texts[path], StringComparison.Ordinal);
        texts[path] = texts[path].Replace(from, to, StringComparison.Ordinal);
        return ContentCheck.Run(Fixtures.Load(texts), options ?? Scenes);
    }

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
    public void A_broken_reference_in_one_table_is_reported(string table, string from, string to, string expected)
    {
        var problems = Broken(table, from, to);
        if (expected.Length == 0)
        {
            Assert.Empty(problems);
            return;
        }
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_tables_are_reported_by_name_and_stop_the_check()
    {
        var texts = Fixtures.Texts();
        texts.Remove("Config/ConfigWave");
        var errors = new List<string>();
        var tables = ConfigTables.LoadAll(p => texts.GetValueOrDefault(p), errors);
        Assert.Equal(["missing table Config/ConfigWave"], errors);
        Assert.Equal(["ConfigWave: table not loaded"], ContentCheck.Run(tables));
    }

    [Fact]
    public void Scenes_and_spawn_points_are_only_checked_when_the_caller_knows_them()
    {
        Assert.Empty(Broken("ConfigStage", "Field_B\tDROP_2", "Field_C\tDROP_2", new ContentCheckOptions()));
        Assert.Empty(Broken("ConfigWaveDetail", "1;2;3", "1;2;9", new ContentCheckOptions()));
    }
}

public class ConfigFolderTests
{
    [Fact]
    public void Tables_load_from_an_assets_folder_and_a_missing_file_names_its_path()
    {
        var root = Path.Combine(Path.GetTempPath(), "gravemarch-config-" + Guid.NewGuid().ToString("N"));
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
            Assert.Equal(40, tables.configDefault!.buylegendaryChest);

            File.Delete(Path.Combine(config, "ConfigFactory.txt"));
            errors.Clear();
            ConfigTables.LoadFromFolder(root, errors);
            Assert.Equal(["missing table Config/ConfigFactory"], errors);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
