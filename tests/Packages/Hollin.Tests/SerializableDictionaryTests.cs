/*
 * Checks a dictionary that keeps its pairs in an ordered list, the form in which JSON saves and
 * loads it. Tests fill a table through the indexer or Add, or load it from handwritten JSON, then
 * compare its lookups with the order and count of its records. The two must agree after removals,
 * after a copy of the owning object, and when loaded data repeats a key or holds a null one.
 * Refused operations are read back from the captured log, since they don't throw.
 */
using Engine;
using Hollin;

namespace Hollin.Tests;

/// <summary>
/// Carries a table in a public field, so that copying a component has a table to copy.
/// </summary>
public class TableHolder : Behaviour
{
    public SerializableDictionary<string, int> table = new();
}

public class SerializableDictionaryTests : HollinFixture
{
    /// <summary>
    /// Builds the stored form by hand because Add refuses a present key, so a list with repeated
    /// keys has to come in through loading.
    /// </summary>
    static SerializableDictionary<string, int> Load(string listJson)
        => JsonUtil.FromJson<SerializableDictionary<string, int>>("{\"IsSingleLineView\":false,\"list\":" + listJson + "}")!;

    [Fact]
    public void A_new_table_is_empty_and_answers_defaults()
    {
        var t = new SerializableDictionary<string, int>();

        Assert.Empty(t);
        Assert.True(t.IsSingleLineView);
        Assert.False(t.TryGetValue("a", out int v));
        Assert.Equal(0, v);
        Assert.Throws<KeyNotFoundException>(() => t["a"]);
    }

    [Fact]
    public void The_stored_form_is_the_flag_and_an_ordered_list_of_pairs()
    {
        // The initializer goes through the indexer's setter, which appends missing keys. "b" comes
        // first to show that the order is that of insertion, not of sorting.
        var t = new SerializableDictionary<string, int> { ["b"] = 2, ["a"] = 1 };

        Assert.Equal("{\"IsSingleLineView\":true,\"list\":[{\"Key\":\"b\",\"Value\":2},{\"Key\":\"a\",\"Value\":1}]}", JsonUtil.ToJson(t));
        var back = JsonUtil.FromJson<SerializableDictionary<string, int>>(JsonUtil.ToJson(t))!;
        Assert.Equal(1, back["a"]);
        Assert.Equal(new[] { "b", "a" }, back.Keys);
    }

    [Fact]
    public void Setting_keeps_the_position_of_a_present_key_and_appends_a_new_one()
    {
        var t = new SerializableDictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };

        t["a"] = 10;
        // Removing "b" moves "c" from index 2 to 1, and "d" then lands at 2. The lookups of "c"
        // and "d" below fail if stored positions aren't updated after the removal.
        t.Remove("b");
        t["d"] = 4;

        Assert.Equal(new[] { "a", "c", "d" }, t.Keys);
        Assert.Equal(new[] { 10, 3, 4 }, t.Values);
        Assert.Equal(new[] { "a", "c", "d" }, t.Select(p => p.Key));
        Assert.Equal(3, t["c"]);
        Assert.Equal(4, t["d"]);
    }

    [Fact]
    public void Adding_a_present_key_logs_and_changes_nothing()
    {
        var t = new SerializableDictionary<string, int>();
        t.Add("a", 1);
        var log = CaptureLog();

        t.Add("a", 2);
        t.Add(new KeyValuePair<string, int>("a", 3));

        Assert.Equal(1, t["a"]);
        Assert.Single(t);
        // One error for each Add overload: both report through the log and leave the value at 1.
        Assert.Equal(2, log.Count(e => e.Level == LogLevel.Error && e.Message == "ArgumentException: An element with the same key already exists in the dictionary."));
    }

    [Fact]
    public void A_key_repeated_in_loaded_data_answers_for_its_last_occurrence_until_all_are_removed()
    {
        var t = Load("[{\"Key\":\"A\",\"Value\":1},{\"Key\":\"B\",\"Value\":2},{\"Key\":\"A\",\"Value\":3}]");

        Assert.Equal(3, t.Count);
        Assert.Equal(new[] { "A", "B", "A" }, t.Keys);
        Assert.Equal(3, t["A"]);
        // Maps a record's index to a number shared by records with equal keys: both "A" records
        // get 0, "B" gets 1.
        Assert.Equal(new Dictionary<int, int> { [0] = 0, [1] = 1, [2] = 0 }, t.GetKeysFirstIndexes());

        // Takes away the last "A", the record with value 3, so the lookup falls back to the
        // earlier one with value 1.
        Assert.True(t.Remove("A"));
        Assert.Equal(new[] { "A", "B" }, t.Keys);
        Assert.Equal(1, t["A"]);
        Assert.True(t.Remove("A"));
        Assert.Equal(new[] { "B" }, t.Keys);
        Assert.False(t.Remove("A"));
    }

    [Fact]
    public void Null_keys_in_loaded_data_are_counted_but_cannot_be_looked_up()
    {
        var t = Load("[{\"Key\":\"A\",\"Value\":1},{\"Key\":null,\"Value\":2},{\"Key\":\"B\",\"Value\":3},{\"Key\":\"A\",\"Value\":4}]");

        Assert.Equal(4, t.Count);
        Assert.Equal(4, t["A"]);
        Assert.Equal(3, t["B"]);
        Assert.Contains(null, t.Keys);
        // The numbers aren't always list positions: "B" sits at index 2 but gets 1, as does the
        // null record at index 1.
        Assert.Equal(new Dictionary<int, int> { [0] = 0, [1] = 1, [2] = 1, [3] = 0 }, t.GetKeysFirstIndexes());
    }

    [Fact]
    public void Pair_operations_compare_keys_only()
    {
        var t = new SerializableDictionary<string, int> { ["a"] = 1, ["b"] = 2 };

        // The table's own Contains, not a walk comparing whole pairs.
        bool present = t.Contains(new KeyValuePair<string, int>("a", 99));
        Assert.True(present);
        // The stored value is 1, not 99, yet the pair is removed because its key matches.
        Assert.True(((ICollection<KeyValuePair<string, int>>)t).Remove(new KeyValuePair<string, int>("a", 99)));
        Assert.False(t.ContainsKey("a"));
    }

    [Fact]
    public void CopyTo_needs_room_for_every_record()
    {
        var t = new SerializableDictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        var log = CaptureLog();

        var fits = new KeyValuePair<string, int>[3];
        // Two records from index 1 need 1 + 2 = 3 slots, an exact fit.
        t.CopyTo(fits, 1);
        var tooSmall = new KeyValuePair<string, int>[2];
        t.CopyTo(tooSmall, 1);

        Assert.Equal("b", fits[2].Key);
        // Slot 1 had room for "a" but keeps its default, so a copy that doesn't fit writes nothing
        // instead of stopping halfway.
        Assert.Null(tooSmall[1].Key);
        Assert.Single(log, e => e.Message == "ArgumentException: arrayIndex");
    }

    [Fact]
    public void A_copied_object_gets_its_own_table_with_working_lookups()
    {
        var holder = new GameObject("holder").AddComponent<TableHolder>();
        holder.table["x"] = 1;

        // The source table has already been written to, so the copy must not go on using the
        // source's records or lookups.
        var copy = EngineObject.Instantiate(holder);
        copy.table["y"] = 2;
        copy.table["x"] = 5;

        Assert.Equal(1, holder.table["x"]);
        Assert.False(holder.table.ContainsKey("y"));
        Assert.Equal(5, copy.table["x"]);
    }

    [Fact]
    public void Integer_keys_group_first_sightings_by_value()
    {
        // The flag is left out here, and the list still loads without it.
        var t = JsonUtil.FromJson<SerializableDictionary<int, string>>("{\"list\":[{\"Key\":3,\"Value\":\"a\"},{\"Key\":5,\"Value\":\"b\"},{\"Key\":3,\"Value\":\"c\"}]}")!;

        Assert.Equal("c", t[3]);
        Assert.Equal(new Dictionary<int, int> { [0] = 0, [1] = 1, [2] = 0 }, t.GetKeysFirstIndexes());
    }
}
