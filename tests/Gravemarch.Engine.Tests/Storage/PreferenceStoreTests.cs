/*
 * Tests PreferenceStore, a typed key-value store kept in one JSON file, and the static PlayerPrefs
 * facade over it. Most tests set values through one instance and read them through a second one
 * opened on the same TempFolder, which proves that the data reached the disk and not just memory.
 * Others damage or block the file to check the fallback, the skipping of bad entries and the retry
 * by Save. Tests that change static state (the beforeRename hook, Debug, the facade's store) put
 * it back before they end.
 */
namespace Gravemarch.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    public enum Kind { Int, Float, String }

    /// <summary>
    /// Stores one sample value per kind; the reading test expects exactly 42, 2.5 and "text", so
    /// change both together.
    /// </summary>
    private static void Set(PreferenceStore s, string key, Kind kind)
    {
        switch (kind)
        {
            case Kind.Int: s.SetInt(key, 42); break;
            case Kind.Float: s.SetFloat(key, 2.5f); break;
            default: s.SetString(key, "text"); break;
        }
    }

    // Reading a key as another type than it was stored gives the caller's default.
    [Theory]
    [InlineData(Kind.Int)]
    [InlineData(Kind.Float)]
    [InlineData(Kind.String)]
    public void Reads_are_typed_in_memory_and_after_reopening(Kind stored)
    {
        using var tmp = new TempFolder();
        var first = new PreferenceStore(tmp.path);
        Set(first, "k", stored);

        // The array is built after Set, so the second store loads what the write left on disk,
        // while the first is the instance that made it.
        foreach (var store in new[] { first, new PreferenceStore(tmp.path) })
        {
            Assert.True(store.HasKey("k"));
            // Numbers are not converted between types: with 42 stored as an int, GetFloat gives -1
            // and GetString gives "none".
            Assert.Equal(stored == Kind.Int ? 42 : -1, store.GetInt("k", -1));
            Assert.Equal(stored == Kind.Float ? 2.5f : -1f, store.GetFloat("k", -1f));
            Assert.Equal(stored == Kind.String ? "text" : "none", store.GetString("k", "none"));
        }
    }

    [Fact]
    public void Missing_keys_give_the_defaults()
    {
        var store = PreferenceStore.InMemory();
        Assert.False(store.HasKey("Acceleration"));
        Assert.Equal(0, store.GetInt("Acceleration"));
        Assert.Equal(0f, store.GetFloat("Acceleration"));
        Assert.Equal("", store.GetString("Acceleration"));
        Assert.Equal(15f, store.GetFloat("Acceleration", 15f));
    }

    /// <summary>
    /// Edge values for a text format: negative zero, the smallest and largest magnitudes, and NaN
    /// and the infinities, which have no JSON number form.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 0.025f, -0f, float.Epsilon, float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_survive_reopening_bit_for_bit(float value)
    {
        using var tmp = new TempFolder();
        new PreferenceStore(tmp.path).SetFloat("f", value);
        var read = new PreferenceStore(tmp.path).GetFloat("f", 123f);
        // Bits are compared because an ordinary float comparison treats -0f and 0f as equal and
        // would miss a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    public void Ints_survive_reopening(int value)
    {
        using var tmp = new TempFolder();
        new PreferenceStore(tmp.path).SetInt("i", value);
        // The fallback 7 is none of the tested values, so a lost 0 cannot pass as a stored one.
        Assert.Equal(value, new PreferenceStore(tmp.path).GetInt("i", 7));
    }

    [Theory]
    [InlineData("")]
    [InlineData("quote \" backslash \\ newline \n tab \t")]
    [InlineData("Ünïcødé 💀 zombies")]
    public void Strings_and_odd_keys_survive_reopening(string value)
    {
        using var tmp = new TempFolder();
        var store = new PreferenceStore(tmp.path);
        // The same text serves as key and value, so the empty string and escaped characters are
        // tried in both roles. The "Swipe" pair shows that keys are not trimmed.
        store.SetString(value, value);
        store.SetString("Swipe ", "with space");
        store.SetString("Swipe", "without");

        var again = new PreferenceStore(tmp.path);
        Assert.Equal(value, again.GetString(value, "missing"));
        Assert.Equal("with space", again.GetString("Swipe "));
        Assert.Equal("without", again.GetString("Swipe"));
    }

    [Fact]
    public void Setting_another_type_replaces_the_value()
    {
        using var tmp = new TempFolder();
        var store = new PreferenceStore(tmp.path);
        store.SetInt("SOUND", 1);
        store.SetFloat("SOUND", 0.5f);

        var again = new PreferenceStore(tmp.path);
        // A key holds one value of one type: the float replaced the int 1, so GetInt falls back to
        // its default 0.
        Assert.Equal(0, again.GetInt("SOUND"));
        Assert.Equal(0.5f, again.GetFloat("SOUND"));
    }

    [Fact]
    public void Deletes_persist()
    {
        using var tmp = new TempFolder();
        var store = new PreferenceStore(tmp.path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.DeleteKey("a");

        var again = new PreferenceStore(tmp.path);
        Assert.False(again.HasKey("a"));
        Assert.Equal(2, again.GetInt("b"));

        // Called on the reopened store, so a third instance is needed to show that the clearing
        // was written too.
        again.DeleteAll();
        var third = new PreferenceStore(tmp.path);
        Assert.Empty(third.keys);
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_value()
    {
        using var tmp = new TempFolder();
        var store = new PreferenceStore(tmp.path);
        store.SetInt("DAILY_LOGIN_NUM", 3);

        AtomicFile.beforeRename = _ => throw new SimulatedCrash();
        // SetInt writes to disk at once, so the hook fires inside it and the exception reaches the
        // caller. A new instance is then needed to see what the disk holds.
        Assert.Throws<SimulatedCrash>(() => store.SetInt("DAILY_LOGIN_NUM", 4));
        AtomicFile.beforeRename = null;

        Assert.Equal(3, new PreferenceStore(tmp.path).GetInt("DAILY_LOGIN_NUM"));
    }

    [Fact]
    public void A_corrupt_file_falls_back_to_the_previous_version()
    {
        using var tmp = new TempFolder();
        var store = new PreferenceStore(tmp.path);
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        File.WriteAllText(tmp.Combine(PreferenceStore.FileName), "{\"a\": {\"int\": 3");

        // The second SetInt made the file with a=1 the previous version, so the torn main file
        // yields 1, neither the lost 2 nor the unfinished 3.
        Assert.Equal(1, new PreferenceStore(tmp.path).GetInt("a"));
    }

    [Fact]
    public void Entries_of_unknown_form_are_skipped_and_the_rest_kept()
    {
        using var tmp = new TempFolder();
        // One entry per case: "b" has an unknown type name, "c" is not an object and "d" has a
        // fraction where an int is due, so all three are dropped. "e" is kept, because a whole
        // number is a valid float.
        File.WriteAllText(tmp.Combine(PreferenceStore.FileName),
            "{\"a\": {\"int\": 1}, \"b\": {\"weird\": 2}, \"c\": 5, \"d\": {\"int\": 1.5}, \"e\": {\"float\": 2}}");

        var store = new PreferenceStore(tmp.path);
        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.False(store.HasKey("d"));
        Assert.Equal(2f, store.GetFloat("e"));
    }

    [Fact]
    public void A_failed_write_keeps_the_value_and_Save_retries_it()
    {
        using var tmp = new TempFolder();
        var store = new PreferenceStore(tmp.path);
        var errors = new List<string>();
        void Capture(string line) => errors.Add(line);
        Debug.lineLogged += Capture;
        var wasWriting = Debug.writeToConsole;
        // Console output is turned off because the error is expected; the captured lines are
        // checked instead. Both Debug settings are static, hence the finally block.
        Debug.writeToConsole = false;
        try
        {
            // A folder where the temp file should go makes every write fail, even for root.
            var blocker = tmp.Combine(PreferenceStore.FileName + AtomicFile.TempSuffix);
            Directory.CreateDirectory(blocker);
            store.SetInt("a", 5);

            // The failed write does not throw out of SetInt: the value stays in memory, the store
            // is marked unsaved and an error line is logged, while a fresh store finds nothing on
            // disk.
            Assert.Equal(5, store.GetInt("a"));
            Assert.True(store.hasUnsavedChanges);
            Assert.Contains(errors, l => l.StartsWith("error:", StringComparison.Ordinal));
            Assert.False(new PreferenceStore(tmp.path).HasKey("a"));

            Directory.Delete(blocker);
            // Save writes the pending value without another SetInt, now that the temp path is
            // free.
            store.Save();
            Assert.False(store.hasUnsavedChanges);
            Assert.Equal(5, new PreferenceStore(tmp.path).GetInt("a"));
        }
        finally
        {
            Debug.lineLogged -= Capture;
            Debug.writeToConsole = wasWriting;
        }
    }

    [Fact]
    public void The_facade_uses_the_store_the_host_opened()
    {
        using var tmp = new TempFolder();
        try
        {
            // Open sets the data folder and also installs the store that PlayerPrefs works on, so
            // both must be undone below.
            var folder = EngineStorage.Open(tmp.Combine("data"));
            Assert.Equal(tmp.Combine("data"), folder);
            PlayerPrefs.SetFloat("Sensitive", 0.07f);
            PlayerPrefs.Save();
            Assert.Equal(0.07f, new PreferenceStore(folder).GetFloat("Sensitive"));
        }
        finally
        {
            EngineStorage.UseInMemory();
            DataFolder.Configure(null);
        }
        // A null filePath marks a store with no file behind it; the key set above must not carry
        // over into it.
        Assert.Null(PlayerPrefs.store.filePath);
        Assert.False(PlayerPrefs.HasKey("Sensitive"));
    }
}
