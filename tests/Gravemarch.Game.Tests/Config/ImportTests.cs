/*
 * Feeds small inline texts to the tab-separated import behind the config tables and checks the
 * records that come out. The first line of a text is its header, and the rows below it are matched
 * to fields by position. Tests of good input build a table through Fixtures.Table, while tests of
 * bad input call TryImport themselves to see the returned flag, the error text and the records
 * left in the table. A reflection test then runs over the record types found in the game assembly
 * and ties their column lists to their fields.
 */
using System.Reflection;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Config;

public class ImportTests
{
    [Fact]
    public void Columns_go_by_position_whatever_the_header_says()
    {
        // The header names a to e match no field, so the values can only arrive by cell position:
        // the second cell becomes material_id, the fifth unlock_stage.
        var table = Fixtures.Table<ConfigMaterial>("a\tb\tc\td\te\n7\tMAT_009\tGlass\tshiny\tST0004\n");
        var m = Assert.Single(table.records);
        Assert.Equal((7, "MAT_009", "Glass", "shiny", "ST0004"), (m.id, m.material_id, m.material_name, m.description, m.unlock_stage));
    }

    [Fact]
    public void Missing_cells_read_as_empty_text_and_zero_and_extra_cells_are_ignored()
    {
        // Row 5 stops after its third cell, so the fields read below have no cell at all. Row 6
        // has its 2 in the fifth cell, which is item_type and reads as TRAP, and its last two
        // cells lie past the final column.
        var table = Fixtures.Table<ConfigItem>("h\n5\tITEM_005\tShort\n6\tITEM_006\t\t\t2\t\t\t\t\t\t\t\t\t\t\t\t\t\t\t\textra\tmore\n");
        var shortRow = table.GetRecordByKey("ITEM_005")!;
        Assert.Equal("", shortRow.description);
        Assert.Equal("", shortRow.unlock_stage);
        Assert.Equal((ItemType)0, shortRow.item_type);
        Assert.Equal(0f, shortRow.atk_speed);
        Assert.False(shortRow.is_circle);
        Assert.Equal(0, shortRow.time_create);
        Assert.Equal(ItemType.TRAP, table.GetRecordByKey("ITEM_006")!.item_type);
    }

    /// <summary>
    /// A line needs at least two cells to become a record, which is why "lonely" is skipped instead
    /// of failing as a bad id. A line holding a single tab has two empty cells, so it does count
    /// and gives one record.
    /// </summary>
    [Theory]
    [InlineData("h\n1\tMAT_001\n\n2\tMAT_002\n", 2)]
    [InlineData("h\r\n1\tMAT_001\r\n\r\n2\tMAT_002\r\n", 2)]
    [InlineData("h\nlonely\n1\tMAT_001\n", 1)]
    [InlineData("h\n\t\n", 1)]
    [InlineData("h\n", 0)]
    [InlineData("", 0)]
    public void Rows_of_one_cell_blank_lines_and_carriage_returns_give_no_record(string text, int expected)
    {
        Assert.Equal(expected, Fixtures.Table<ConfigMaterial>(text).records.Count);
    }

    [Fact]
    public void Line_breaks_are_cleaned_out_of_cells_and_quotes_are_kept()
    {
        // The carriage return ends up at the tail of the last cell, so without the cleaning
        // unlock_stage would not equal "ST0001".
        var table = Fixtures.Table<ConfigMaterial>("h\r\n1\tMAT_001\tSay \"hi\"\t\"quoted\"\tST0001\r\n");
        var m = Assert.Single(table.records);
        Assert.Equal("Say \"hi\"", m.material_name);
        Assert.Equal("\"quoted\"", m.description);
        Assert.Equal("ST0001", m.unlock_stage);
    }

    [Fact]
    public void Text_keys_sort_culture_aware_and_lookups_find_them()
    {
        // The rows are shuffled so that neither file order nor id order matches the key order
        // expected below.
        var table = Fixtures.Table<ConfigStage>("h\n3\t\t\tST0201\n1\t\t\tST0101\n9\t\t\tST0010\n2\t\t\tST0102\n8\t\t\tST0009\n");
        Assert.Equal(["ST0009", "ST0010", "ST0101", "ST0102", "ST0201"], table.records.Select(r => r.stage_id));
        Assert.Equal(2, table.GetRecordByKey("ST0102")!.id);
        // ST0103 would fall between ST0102 and ST0201, so this is a miss inside the key range, not
        // past its end.
        Assert.Null(table.GetRecordByKey("ST0103"));
        // Digits compare one by one, not as whole numbers: '1' sorts before '9', so A10 comes
        // before A9. Keys need zero padding to sort by number.
        Assert.True(ConfigText.Compare("A10", "A9") < 0);
    }

    [Fact]
    public void Wall_levels_sort_by_wall_then_level_and_are_found_by_the_pair()
    {
        var table = Fixtures.Table<ConfigWallLevel>("h\n1\tW1\t2\t200\n2\tW1\t1\t100\n3\tW2\t1\t300\n");
        Assert.Equal([("W1", 1), ("W1", 2), ("W2", 1)], table.records.Select(r => (r.wall_id, r.level)));
        Assert.Equal(200, table.GetRecordByKey("W1", 2)!.price_upgrade);
        // W2 exists, but only at level 1; both halves of the key have to match.
        Assert.Null(table.GetRecordByKey("W2", 2));
        // W1 has rows for levels 1 and 2, so only level 2 is its maximum.
        Assert.False(table.CheckMaxLevel("W1", 1));
        Assert.True(table.CheckMaxLevel("W1", 2));
    }

    /// <summary>
    /// Columns are numbered from 1. The long run of nines is past the int range, and "1,5" must
    /// fail whatever the machine's culture, since a decimal comma could otherwise be read as 1.5 or
    /// 15.
    /// </summary>
    [Theory]
    [InlineData("x1", 1, "id")]
    [InlineData("1.5", 1, "id")]
    [InlineData("99999999999", 1, "id")]
    [InlineData("1,5", 8, "atk_speed")]
    [InlineData("fast", 9, "atk_range")]
    [InlineData("yes", 6, "time_show_ui")]
    [InlineData("two", 5, "item_type")]
    public void A_bad_number_cell_fails_the_import_naming_table_line_and_column_and_loads_nothing(string cell, int column, string name)
    {
        // Empty cells read as zero or empty text, so the one cell filled in by the case is the
        // only one that can fail.
        var cells = Enumerable.Repeat("", 19).ToArray();
        cells[1] = "ITEM_002";
        cells[column - 1] = cell;
        var text = "h\n1\tITEM_001\n" + string.Join('\t', cells) + "\n";
        var table = new ConfigItem();
        Assert.False(table.TryImport(text, out var error));
        Assert.Contains("ConfigItem", error, StringComparison.Ordinal);
        Assert.Contains("line 3", error, StringComparison.Ordinal);
        Assert.Contains($"column {column} ({name})", error, StringComparison.Ordinal);
        Assert.Empty(table.records);
        // OnParsejson reports the same bad text by throwing, where TryImport returns false.
        Assert.Throws<ConfigImportException>(() => table.OnParsejson(text));
    }

    [Fact]
    public void A_failed_import_keeps_the_records_of_the_last_good_one()
    {
        var table = Fixtures.Table<ConfigMaterial>("h\n1\tMAT_001\n");
        // The failure comes on the last row, after MAT_002 has been read without trouble. Neither
        // replacing the old records nor adding to them is allowed until the whole text has passed.
        Assert.False(table.TryImport("h\n2\tMAT_002\nbad\tMAT_003\n", out _));
        Assert.Equal("MAT_001", Assert.Single(table.records).material_id);
    }

    [Fact]
    public void Flags_read_true_false_and_empty()
    {
        var table = Fixtures.Table<ConfigDropitem>("h\n1\tA\t\ttrue\n2\tB\t\tfalse\n3\tC\t\t\n4\tD\t\tTRUE\n");
        Assert.Equal([true, false, false, true], table.records.Select(r => r.ad_video));
    }

    /// <summary>
    /// Picks types by the generic interface they implement, so a record type added to that assembly
    /// joins the theory below with no change here.
    /// </summary>
    public static TheoryData<Type> RecordTypes() => new(typeof(QDDataConfig<>).Assembly.GetTypes()
        .Where(t => t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IConfigRecord<>))));

    [Theory]
    [MemberData(nameof(RecordTypes))]
    public void Every_record_reads_its_columns_into_its_fields_in_declaration_order(Type recordType)
    {
        // Reflection does not promise an order for GetFields; sorting by metadata token restores
        // the order of declaration.
        var fields = recordType.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToList();
        // The record type is known only at run time, so its static Columns property and the list
        // inside it are reached by reflection; the null target is what a static property takes.
        var columns = (System.Collections.IEnumerable)recordType.GetProperty("Columns")!.GetValue(null)!
            .GetType().GetProperty("All")!.GetValue(recordType.GetProperty("Columns")!.GetValue(null))!;
        var names = columns.Cast<object>().Select(c => (string)c.GetType().GetProperty("Name")!.GetValue(c)!).ToList();
        // Comparing whole lists pins the count as well as the order, which is what makes fields[i
        // - 1] the right partner for a column further down.
        Assert.Equal(fields.Select(f => f.Name), names);

        // Each column must write the field of its own name: fill distinct values through the columns and read them back by reflection.
        var record = Activator.CreateInstance(recordType)!;
        var i = 0;
        foreach (var column in columns.Cast<object>())
        {
            // Counting from 1 keeps the values away from the defaults: the third column gets "t3",
            // "3.5" or 3 depending on its kind, so a column that writes nothing is noticed.
            i++;
            var kind = (ConfigColumnKind)column.GetType().GetProperty("Kind")!.GetValue(column)!;
            var cell = kind switch
            {
                ConfigColumnKind.Text => "t" + i,
                ConfigColumnKind.Bool => "true",
                ConfigColumnKind.Float => i + ".5",
                _ => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            Assert.True((bool)column.GetType().GetMethod("TryRead")!.Invoke(column, [record, cell])!);
            var field = fields[i - 1];
            var value = field.GetValue(record)!;
            // The cast to object gives the switch one common type and leaves the boxed values as
            // they are, so an int stays an int and an enum an enum when compared with the field.
            var expected = kind switch
            {
                ConfigColumnKind.Text => (object)("t" + i),
                ConfigColumnKind.Bool => true,
                ConfigColumnKind.Float => i + 0.5f,
                ConfigColumnKind.Enum => Enum.ToObject(field.FieldType, i),
                _ => i,
            };
            Assert.Equal(expected, value);
        }
    }

    [Fact]
    public void The_text_export_imports_back_to_the_same_records()
    {
        var source = Fixtures.Texts()["Config/ConfigArmy"];
        var table = Fixtures.Table<ConfigArmy>(source);
        var again = Fixtures.Table<ConfigArmy>(table.GetTxtData());
        // Comparing the two exports covers the exported fields at once, so a value lost or changed
        // on the way back in shows up without naming the field.
        Assert.Equal(table.GetTxtData(), again.GetTxtData());
        Assert.Equal(table.records.Count, again.records.Count);
        Assert.StartsWith("id,army_id,army_name,", table.GetCsvData(), StringComparison.Ordinal);
        Assert.Contains("\"army_id\":\"ARMY_002\"", table.GetJsonData(), StringComparison.Ordinal);
    }
}
