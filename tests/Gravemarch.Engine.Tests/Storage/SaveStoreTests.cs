/*
 * Tests SaveStore, which keeps each key's text in its own file under a save folder, with
 * FileNameOf turning the key into a file name. Values are usually written by one instance and read
 * by another, so that the disk is tested rather than memory. Crashes are simulated through
 * AtomicFile.beforeRename and torn files by cutting the file short. The remaining tests guard the
 * key encoding: it must keep files inside the save folder, give different keys different names,
 * and refuse keys it cannot express.
 */
namespace Gravemarch.Engine.Tests.Storage;

public class SaveStoreTests
{
    /// <summary>
    /// Covers the three kinds, both ends of the range and odd tick counts; 1234567 ticks are
    /// 0.1234567 seconds, which a format limited to milliseconds would cut.
    /// </summary>
    public static TheoryData<DateTime> DateTimes => new()
    {
        new DateTime(2024, 3, 31, 1, 59, 59, DateTimeKind.Utc).AddTicks(1234567),
        new DateTime(2025, 7, 14, 18, 30, 5, DateTimeKind.Local).AddTicks(9),
        new DateTime(2023, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddTicks(5),
        DateTime.MinValue,
        DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc),
    };

    [Theory]
    [MemberData(nameof(DateTimes))]
    public void Date_times_round_trip_with_their_kind(DateTime value)
    {
        using var tmp = new TempFolder();
        Assert.True(new SaveStore(tmp.path).SetDateTime("LOCAL_OFF_TIME", value));

        // The fallback differs from the tested values, so a failed read shows up as wrong ticks.
        var read = new SaveStore(tmp.path).GetDateTime("LOCAL_OFF_TIME", new DateTime(1999, 1, 1));
        Assert.Equal(value.Ticks, read.Ticks);
        // DateTime equality ignores Kind, so it needs a check of its own.
        Assert.Equal(value.Kind, read.Kind);
    }

    [Fact]
    public void A_missing_or_non_date_value_gives_the_default_date()
    {
        var fallback = new DateTime(2000, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var store = SaveStore.InMemory();
        Assert.Equal(fallback, store.GetDateTime("LOCAL_OFF_TIME", fallback));
        store.SetString("LOCAL_OFF_TIME", "yesterday");
        Assert.Equal(fallback, store.GetDateTime("LOCAL_OFF_TIME", fallback));
        // With no fallback given, the unreadable text "yesterday" yields default(DateTime).
        Assert.Equal(default, store.GetDateTime("LOCAL_OFF_TIME"));
    }

    public static TheoryData<bool> OnDisk => new() { false, true };

    [Theory]
    [MemberData(nameof(OnDisk))]
    public void Text_values_by_key(bool onDisk)
    {
        using var tmp = new TempFolder();
        var store = onDisk ? new SaveStore(tmp.path) : SaveStore.InMemory();
        // The value is itself JSON with quotes and backslashes, and must come back character for
        // character, not reparsed or reformatted.
        var record = "{\"info\":{\"uuid\":\"QD_0_abc\"},\"gold\":12,\"note\":\"ü \\\" \\n\"}";

        Assert.False(store.HasKey("DATA_S_21"));
        // A missing key gives null here, whereas PreferenceStore.GetString gives an empty string.
        Assert.Null(store.GetString("DATA_S_21"));
        Assert.Equal("dflt", store.GetString("DATA_S_21", "dflt"));

        Assert.True(store.SetString("DATA_S_21", record));
        Assert.True(store.SetString("EMPTY", ""));
        Assert.True(store.HasKey("EMPTY"));
        // An empty string is a stored value, so the fallback must not replace it.
        Assert.Equal("", store.GetString("EMPTY", "dflt"));
        Assert.Equal(record, store.GetString("DATA_S_21"));

        Assert.True(store.Delete("DATA_S_21"));
        Assert.False(store.HasKey("DATA_S_21"));
        // Deleting a key that was never set still reports success.
        Assert.True(store.Delete("NEVER_SET"));
    }

    [Fact]
    public void Values_persist_across_instances_and_delete_removes_the_previous_version()
    {
        using var tmp = new TempFolder();
        var store = new SaveStore(tmp.path);
        store.SetString("DATA_S_21", "first");
        store.SetString("DATA_S_21", "second");
        Assert.Equal("second", new SaveStore(tmp.path).GetString("DATA_S_21"));

        store.Delete("DATA_S_21");
        // Were the previous version left, the fallback would bring the deleted value back.
        Assert.False(new SaveStore(tmp.path).HasKey("DATA_S_21"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_record()
    {
        using var tmp = new TempFolder();
        new SaveStore(tmp.path).SetString("DATA_S_21", "{\"gold\":1}");

        var store = new SaveStore(tmp.path);
        AtomicFile.beforeRename = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.SetString("DATA_S_21", "{\"gold\":2}"));
        AtomicFile.beforeRename = null;

        Assert.Equal("{\"gold\":1}", new SaveStore(tmp.path).GetString("DATA_S_21"));
    }

    [Fact]
    public void A_torn_file_falls_back_to_the_previous_version()
    {
        using var tmp = new TempFolder();
        var store = new SaveStore(tmp.path);
        store.SetString("DATA_S_21", "{\"gold\":1}");
        store.SetString("DATA_S_21", "{\"gold\":2}");
        var file = Path.Combine(tmp.path, SaveStore.FolderName, SaveStore.FileNameOf("DATA_S_21"));
        // Keeps only the first ten characters, like a write cut off midway. The previous version,
        // left by the second SetString, still holds gold 1.
        File.WriteAllText(file, File.ReadAllText(file)[..10]);

        Assert.Equal("{\"gold\":1}", new SaveStore(tmp.path).GetString("DATA_S_21"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("../../escape")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("sub/dir")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\back")]
    [InlineData("C:\\x")]
    [InlineData("~")]
    [InlineData("nul\0byte")]
    public void A_key_cannot_name_a_file_outside_the_save_folder(string key)
    {
        using var tmp = new TempFolder();
        // The data folder sits one level inside the temp folder, so a key that climbed one or two
        // levels out of the save folder would still land where the recursive search below finds
        // it.
        var data = tmp.Combine("data");
        var store = new SaveStore(data);
        Assert.True(store.SetString(key, "v"));

        var saveFolder = Path.Combine(data, SaveStore.FolderName);
        var files = Directory.GetFiles(tmp.path, "*", SearchOption.AllDirectories);
        var file = Assert.Single(files);
        Assert.Equal(saveFolder, Path.GetDirectoryName(file));
        Assert.Equal("v", new SaveStore(data).GetString(key));
    }

    [Fact]
    public void Encoded_keys_never_share_a_file()
    {
        using var tmp = new TempFolder();
        // Pairs a key with text that looks like its own escaped form, such as "a/b" and "a%2Fb".
        // They stay apart only if a percent sign in a key is escaped as well.
        var keys = new[] { "A", "%41", "a/b", "a%2Fb", "a_b", "ü", "%C3%BC", "..", "...", "💀" };
        var store = new SaveStore(tmp.path);
        foreach (var key in keys) store.SetString(key, "value of " + key);

        Assert.Equal(keys.Length, keys.Select(SaveStore.FileNameOf).Distinct().Count());
        var again = new SaveStore(tmp.path);
        foreach (var key in keys) Assert.Equal("value of " + key, again.GetString(key));
    }

    /// <summary>
    /// Letters, digits, underscore, dot and hyphen are kept; other characters become
    /// percent-escaped UTF-8 bytes. "ü" is the two bytes C3 BC, hence "%C3%BC".
    /// </summary>
    [Theory]
    [InlineData("DATA_S_21", "DATA_S_21.json")]
    [InlineData("LOCAL_OFF_TIME", "LOCAL_OFF_TIME.json")]
    [InlineData("a.b-c", "a.b-c.json")]
    [InlineData("../x", "..%2Fx.json")]
    [InlineData("ü", "%C3%BC.json")]
    public void Game_keys_keep_their_names_and_others_are_escaped(string key, string fileName) =>
        Assert.Equal(fileName, SaveStore.FileNameOf(key));

    /// <summary>
    /// A lone surrogate has no valid UTF-8 form, so there are no bytes to escape. The in-memory
    /// store refuses such keys too, which keeps the key rules the same with and without a disk.
    /// </summary>
    [Fact]
    public void Keys_that_cannot_be_a_file_name_are_refused()
    {
        // Built here: the test runner would replace lone surrogates in inline data.
        foreach (var key in new[] { "", "\ud800", "a\udc00b", "x\ud83d" })
            Assert.Throws<ArgumentException>(() => SaveStore.InMemory().SetString(key, "v"));
    }

    /// <summary>
    /// The limit applies to the encoded name, not the key: 40 characters of two bytes each, at
    /// three characters per escaped byte, make 240 before the extension.
    /// </summary>
    [Fact]
    public void Over_long_keys_are_refused() =>
        Assert.Throws<ArgumentException>(() => SaveStore.FileNameOf(new string('ü', 40)));
}
