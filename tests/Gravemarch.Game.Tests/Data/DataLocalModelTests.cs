/*
 * Tests how DataLocalModel changes the player record by path, saves it as JSON and announces the
 * change through DataTrigger. An update alters the record in memory, writes the text to the store
 * and then runs the listeners of the paths touched; a batch holds back both the write and the
 * announcements until its body has finished. MemoryTextStore keeps the text in a dictionary and
 * counts writes, and the tests collect what listeners hear in one ordered list, so the order of
 * saving and announcing can be compared.
 */
using Gravemarch.Game.Data;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Data;

internal sealed class MemoryTextStore : IRecordTextStore
{
    public readonly Dictionary<string, string> values = new();
    /// <summary>
    /// Goes up on every SetString, even for the same key and text, so one save can be told from
    /// two.
    /// </summary>
    public int writes;
    public bool HasKey(string key) => values.ContainsKey(key);
    public string? GetString(string key) => values.GetValueOrDefault(key);
    public void SetString(string key, string value)
    {
        values[key] = value;
        writes++;
    }
}

public class DataLocalModelTests
{
    private readonly MemoryTextStore store = new();
    private readonly DataLocalModel model;
    private readonly List<string> heard = new();

    public DataLocalModelTests()
    {
        // Registrations are static while xUnit builds a new instance for each case, so listeners
        // left by an earlier test would otherwise still run.
        DataTrigger.Reset();
        // The record is set directly, without GetData, so the store starts empty and the write
        // count at 0.
        model = new DataLocalModel(store) { userData = new UserData() };
    }

    private void Listen(string path) => DataTrigger.RegisterValueChange(path, v => heard.Add($"{path}={Describe(v)}"));

    /// <summary>
    /// Turns an announced value into short text that can be compared: a dictionary shows only its
    /// count and a stack only its id, while numbers and strings print as themselves.
    /// </summary>
    private static string Describe(object? v) => v switch
    {
        null => "null",
        System.Collections.IDictionary d => $"dict({d.Count})",
        InfoData => "info",
        ResourceObjectData r => $"stack({r.id})",
        _ => v.ToString()!,
    };

    /// <summary>
    /// Nine characters still count as no data, while the ten of {"gold":7} are read. A missing key
    /// leaves the record in memory alone, but a text that is too short replaces it with null.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("{}", false, true)]
    [InlineData("123456789", false, true)]
    [InlineData("{\"gold\":7}", true, false)]
    public void Short_or_missing_texts_count_as_no_data(string? stored, bool expected, bool clearsRecord)
    {
        if (stored is not null) store.values[DataPath.SAVE_KEY] = stored;
        var before = model.userData;
        Assert.Equal(expected, model.GetData());
        if (expected) Assert.Equal(7, model.userData!.gold);
        else if (clearsRecord) Assert.Null(model.userData);
        else Assert.Same(before, model.userData);
    }

    [Fact]
    public void A_plain_update_saves_then_announces_once()
    {
        // The write count is read while the listener runs, so "saved=1" proves that the save came
        // before the announcement.
        DataTrigger.RegisterValueChange("gold", v => heard.Add($"saved={store.writes} gold={v}"));
        model.UpdateData("gold", 120);
        Assert.Equal(new[] { "saved=1 gold=120" }, heard);
        Assert.Contains("\"gold\":120", store.values[DataPath.SAVE_KEY], StringComparison.Ordinal);
    }

    /// <summary>
    /// Both levels of the path are announced, the outer one first, so a listener on the whole
    /// record also hears of a change to one of its members.
    /// </summary>
    [Fact]
    public void A_two_segment_path_announces_the_record_then_the_value()
    {
        Listen("info");
        Listen("info/uuid");
        model.UpdateData(DataPath.UUID, "QD_0_z");
        Assert.Equal(new[] { "info=info", "info/uuid=QD_0_z" }, heard);
        Assert.Equal("QD_0_z", model.Read<string>(DataPath.UUID));
    }

    [Fact]
    public void A_keyed_update_runs_the_callback_first_then_dictionary_then_entry()
    {
        Listen("dic_army");
        Listen("dic_army/A1");
        Listen("dic_army/A2");
        // The callback sees 0 writes, so it runs before the save. A2 has a listener too but stays
        // silent, because only the entry that changed is announced.
        model.UpdateData("dic_army", "A1", new ResourceObjectData("A1", 4, 1, 1, true), () => heard.Add($"callback saved={store.writes}"));
        Assert.Equal(new[] { "callback saved=0", "dic_army=dict(1)", "dic_army/A1=stack(A1)" }, heard);
    }

    /// <summary>
    /// A missing entry reads as the default of the requested type: 0, null or the zero date.
    /// Callers need not test for the key first.
    /// </summary>
    [Fact]
    public void Reads_of_unknown_keys_give_empty_values()
    {
        Assert.Equal(0, model.ReadData<int>(DataPath.DIC_WALL, "WALL_999"));
        Assert.Null(model.ReadData<ResourceObjectData>(DataPath.ARMY, "nobody"));
        Assert.Equal(default, model.ReadData<DateTime>(DataPath.ITEM_CRAFTING, "ITEM_001"));
    }

    [Fact]
    public void Same_listener_twice_runs_twice_and_listeners_may_update_again()
    {
        Action<object?> l = _ => heard.Add("x");
        DataTrigger.RegisterValueChange("dollar", l);
        DataTrigger.RegisterValueChange("dollar", l);
        DataTrigger.RegisterValueChange("dollar", v =>
        {
            // The guard ends the recursion. Setting 5 runs l twice and then sets 15, which runs l
            // twice more and stops here: four calls and two writes.
            if ((int)v! < 10) model.UpdateData("dollar", (int)v! + 10);
        });
        model.UpdateData("dollar", 5);
        Assert.Equal(4, heard.Count);
        Assert.Equal(15, model.userData!.dollar);
        Assert.Equal(2, store.writes);
    }

    /// <summary>
    /// The cases are an unknown field, a value of the wrong type and an unknown member below a
    /// known one. They must fail before anything is written or announced.
    /// </summary>
    [Theory]
    [InlineData("nofield", 1)]
    [InlineData("gold", "text")]
    [InlineData("info/none", 1)]
    public void Bad_paths_or_types_fail_and_save_nothing(string path, object value)
    {
        Listen(path);
        Assert.Throws<InvalidOperationException>(() => model.UpdateData(path, value));
        Assert.Equal(0, store.writes);
        Assert.Empty(heard);
    }

    /// <summary>
    /// Null is a legal value for this dictionary and is written out as null, but a keyed write does
    /// not create the missing dictionary.
    /// </summary>
    [Fact]
    public void The_factory_dictionary_may_be_null_and_keyed_writes_into_null_fail()
    {
        model.UpdateData(DataPath.DIC_FACTORY, null);
        Assert.Null(model.Read<Dictionary<string, ResourceObjectData>?>(DataPath.DIC_FACTORY));
        Assert.Throws<InvalidOperationException>(() => model.UpdateData(DataPath.DIC_FACTORY, "x", new ResourceObjectData()));
        Assert.Contains("\"dic_Factory\":null", store.values[DataPath.SAVE_KEY], StringComparison.Ordinal);
    }

    [Fact]
    public void A_batch_writes_once_then_announces_every_change_in_order()
    {
        DataTrigger.RegisterValueChange("gold", v => heard.Add($"saved={store.writes} gold={v}"));
        Listen("dic_army");
        Listen("dic_army/A1");
        // Inside the batch nothing is written or heard yet. Afterwards gold is announced as 120
        // and then 100: each announcement carries the value of its own update, although the single
        // saved text holds only the final 100.
        var result = model.Batch(() =>
        {
            model.UpdateData("gold", 120);
            model.UpdateData("dic_army", "A1", new ResourceObjectData("A1", 4, 1, 1, true));
            model.UpdateData("gold", 100);
            Assert.Empty(heard);
            Assert.Equal(0, store.writes);
            return 7;
        });
        Assert.Equal(7, result);
        Assert.Equal(1, store.writes);
        Assert.Equal(new[] { "saved=1 gold=120", "dic_army=dict(1)", "dic_army/A1=stack(A1)", "saved=1 gold=100" }, heard);
        Assert.Contains("\"gold\":100", store.values[DataPath.SAVE_KEY], StringComparison.Ordinal);
    }

    [Fact]
    public void A_batch_that_fails_leaves_the_record_as_it_was_unsaved_and_unannounced()
    {
        // Set on the object itself, past UpdateData, so it causes no write or announcement that
        // would blur the counts below.
        model.userData!.gold = 50;
        Listen("gold");
        // The first update succeeds and the second throws, so gold has to go back from 120 to 50.
        // The exception still reaches the caller.
        Assert.Throws<InvalidOperationException>(() => model.Batch(() =>
        {
            model.UpdateData("gold", 120);
            model.UpdateData("nofield", 1);
        }));
        Assert.Equal(50, model.userData!.gold);
        Assert.Equal(0, store.writes);
        Assert.Empty(heard);
        // The next change is an ordinary one again.
        model.UpdateData("gold", 60);
        Assert.Equal(new[] { "gold=60" }, heard);
        Assert.Equal(1, store.writes);
    }

    /// <summary>
    /// The count goes 9, still 9 after SaveData, 10 after the single update and 11 after the batch,
    /// whose two updates count as one save.
    /// </summary>
    [Fact]
    public void Only_changes_count_as_saves_of_the_record_not_taking_one_from_the_service()
    {
        model.LoadDataFromeServer(new UserData { saveCount = 9 });
        model.SaveData();
        Assert.Equal(9, UserDataJson.Deserialize(store.values[DataPath.SAVE_KEY])!.saveCount);
        model.UpdateData("gold", 1);
        model.Batch(() =>
        {
            model.UpdateData("gold", 2);
            model.UpdateData("dollar", 3);
        });
        Assert.Equal(11, UserDataJson.Deserialize(store.values[DataPath.SAVE_KEY])!.saveCount);
    }
}
