/*
 * Checks DataSaveHolder, which keeps one record as typed JSON under a key in Prefs. Creating a
 * holder reads the stored text, or takes defaults when there is none or it cannot be used, and
 * writes the result back at once. The small holders here supply the key and expose the record;
 * later changes reach Prefs through SaveData. Restart stands between writing and reading, so that
 * a second holder has to work from what was stored.
 */
using Engine;
using Hollin;

namespace Hollin.Tests;

/// <summary>
/// The initial values are the defaults that the tests expect when stored text is missing,
/// incomplete or refused.
/// </summary>
public class ProfileRecord : DataSaveHolderData
{
    public int level = 1;
    public string title = "rookie";
    public List<string> badges = new();
    public ProfileDetail detail = new();
}

public class ProfileDetail
{
    public float volume = 0.5f;
}

/// <summary>
/// Can be stored where a ProfileRecord is expected; the "$type" entry decides which of the two is
/// created.
/// </summary>
public class RareProfileRecord : ProfileRecord
{
    public int rarity = 3;
}

public class ProfileHolder : DataSaveHolder<ProfileRecord>
{
    public const string Key = "ProfileHolder";

    protected override string PrefsKey => Key;

    /// <summary>
    /// Hands out the live record, so changes made through it are not stored until something calls
    /// SaveData.
    /// </summary>
    public ProfileRecord Record => data;

    public int Level
    {
        get => data.level;
        set { data.level = value; SaveData(); }
    }
}

/// <summary>
/// Mixes a field with properties of different access: Derived has no setter and Hidden has a
/// private one, so neither is stored.
/// </summary>
public class WidgetRecord : DataSaveHolderData
{
    public bool shown = true;
    public float X { get; set; } = 10f;
    public string Title { get; set; } = "chart";
    public WidgetAnchor Anchor { get; set; } = new();
    public int Derived => (int)X * 2;
    public int Hidden { get; private set; } = 4;

    /// <summary>
    /// The way to change Hidden from outside, used to prove that the change is lost on a restart.
    /// </summary>
    public void Hide(int value) => Hidden = value;
}

public class WidgetAnchor
{
    public int Corner { get; set; } = 1;
}

public class WidgetHolder : DataSaveHolder<WidgetRecord>
{
    public const string Key = "WidgetHolder";

    protected override string PrefsKey => Key;

    public WidgetRecord Record => data;

    public void Save() => SaveData();
}

public class DataSaveHolderTests : HollinFixture
{
    [Fact]
    public void A_record_keeps_its_properties_and_fields_across_a_restart()
    {
        var holder = new WidgetHolder();
        holder.Record.shown = false;
        holder.Record.X = 250.5f;
        holder.Record.Title = "frames";
        holder.Record.Anchor.Corner = 3;
        holder.Record.Hide(9);
        holder.Save();

        Restart();
        var again = new WidgetHolder().Record;

        Assert.False(again.shown);
        Assert.Equal(250.5f, again.X);
        Assert.Equal("frames", again.Title);
        Assert.Equal(3, again.Anchor.Corner);
        // Only properties a caller can both read and write belong to the stored form.
        Assert.Equal(4, again.Hidden);
        var text = Prefs.GetString(WidgetHolder.Key);
        // The type name comes first, for the record and for the nested object alike, so that
        // loading knows what to create.
        Assert.StartsWith("{\"$type\":\"Hollin.Tests.WidgetRecord, Hollin.Tests\"", text);
        Assert.Contains("\"Anchor\":{\"$type\":\"Hollin.Tests.WidgetAnchor, Hollin.Tests\",\"Corner\":3}", text);
        Assert.DoesNotContain("Derived", text);
        Assert.DoesNotContain("Hidden", text);
    }

    [Fact]
    public void A_stored_property_is_read_into_a_fresh_record()
    {
        // Holds a value for Hidden and none for Title. The first is ignored, leaving 4, and the
        // second keeps its default.
        Prefs.SetString(WidgetHolder.Key, "{\"$type\":\"Hollin.Tests.WidgetRecord, Hollin.Tests\",\"X\":-3.5,\"Hidden\":77}");

        var record = new WidgetHolder().Record;

        Assert.Equal(-3.5f, record.X);
        Assert.Equal("chart", record.Title);
        Assert.Equal(4, record.Hidden);
    }

    [Fact]
    public void An_unreadable_text_is_logged_by_its_first_200_characters_before_the_defaults_replace_it()
    {
        // The text is 307 characters long, so a log message holding all of it would fail the check
        // on 201 characters.
        var stored = "{broken" + new string('x', 300);
        Prefs.SetString(WidgetHolder.Key, stored);
        var log = CaptureLog();

        // Creating the holder is enough to load, log the error and write the defaults over the bad
        // text.
        new WidgetHolder();

        var error = Assert.Single(log, e => e.Level == LogLevel.Error);
        Assert.Contains(stored[..200], error.Message);
        Assert.DoesNotContain(stored[..201], error.Message);
        Assert.DoesNotContain("{broken", Prefs.GetString(WidgetHolder.Key));
    }

    [Fact]
    public void A_first_holder_stores_the_defaults_at_once_as_typed_compact_json()
    {
        var holder = new ProfileHolder();

        var text = Prefs.GetString(ProfileHolder.Key);
        Assert.StartsWith("{\"$type\":\"Hollin.Tests.ProfileRecord, Hollin.Tests\"", text);
        Assert.Contains("\"detail\":{\"$type\":\"Hollin.Tests.ProfileDetail, Hollin.Tests\"", text);
        Assert.Contains("\"badges\":[]", text);
        Assert.DoesNotContain("\n", text);
        // Creating the holder stored the text above; nothing was set or saved by hand.
        Assert.Equal(1, holder.Level);
    }

    [Fact]
    public void A_setter_saves_at_once_and_the_record_survives_a_restart()
    {
        var holder = new ProfileHolder();
        holder.Level = 7;
        // Adding to the list does not save. The badge is stored by the next Level setter, which
        // writes the whole record.
        holder.Record.badges.Add("first");
        holder.Level = 8;

        Restart();
        var again = new ProfileHolder();

        Assert.Equal(8, again.Level);
        Assert.Equal(new[] { "first" }, again.Record.badges);
    }

    /// <summary>
    /// The write that follows loading must give the same text again, or the stored value would
    /// change on every start.
    /// </summary>
    [Fact]
    public void Two_holders_in_a_row_read_the_same_record_and_leave_the_text_unchanged()
    {
        new ProfileHolder().Level = 4;
        var before = Prefs.GetString(ProfileHolder.Key);

        var second = new ProfileHolder();

        Assert.Equal(4, second.Level);
        Assert.Equal(before, Prefs.GetString(ProfileHolder.Key));
    }

    [Fact]
    public void A_member_missing_from_the_stored_text_takes_its_default_and_is_written_back()
    {
        // Only level is stored, so title comes from the initial value of ProfileRecord and appears
        // in the text after loading.
        Prefs.SetString(ProfileHolder.Key, "{\"$type\":\"Hollin.Tests.ProfileRecord, Hollin.Tests\",\"level\":9}");

        var holder = new ProfileHolder();

        Assert.Equal(9, holder.Level);
        Assert.Equal("rookie", holder.Record.title);
        Assert.Contains("\"title\":\"rookie\"", Prefs.GetString(ProfileHolder.Key));
    }

    [Fact]
    public void A_stored_subclass_of_the_record_loads_as_that_subclass()
    {
        Prefs.SetString(ProfileHolder.Key, "{\"$type\":\"Hollin.Tests.RareProfileRecord, Hollin.Tests\",\"level\":2,\"rarity\":9}");

        var holder = new ProfileHolder();

        // IsType demands the exact class, so a plain ProfileRecord would fail here.
        Assert.Equal(9, Assert.IsType<RareProfileRecord>(holder.Record).rarity);
    }

    /// <summary>
    /// The stored name gives Game as the assembly, while the class is found in Hollin. The plus
    /// sign marks Data as nested in ExampleData.
    /// </summary>
    [Fact]
    public void A_record_written_while_the_package_lived_in_the_game_assembly_still_reads()
    {
        Prefs.SetString("TestKey", "{\"$type\":\"Hollin.ExampleData+Data, Game\",\"health\":42,\"name\":\"Ada\",\"listStrings\":[\"a\",\"b\"]}");
        var log = CaptureLog();

        var holder = new ExampleData();

        Assert.Equal(42, holder.Health);
        Assert.Equal("Ada", holder.Name);
        Assert.Equal(new[] { "a", "b" }, holder.ListStr);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
        // Written back under the assembly the class lives in now.
        Assert.StartsWith("{\"$type\":\"Hollin.ExampleData+Data, Hollin\"", Prefs.GetString("TestKey"));
    }

    /// <summary>
    /// The rows cover broken JSON, system classes, a known class that is not a ProfileRecord, a
    /// foreign class nested in a proper record, a missing class, and system classes written under
    /// the game's own assembly names. A bad nested type discards the whole record.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"x\"}")]
    [InlineData("{\"$type\":\"Hollin.Tests.ProfileDetail, Hollin.Tests\",\"volume\":1}")]
    [InlineData("{\"$type\":\"Hollin.Tests.ProfileRecord, Hollin.Tests\",\"detail\":{\"$type\":\"System.Diagnostics.Process, System.Diagnostics.Process\"}}")]
    [InlineData("{\"$type\":\"Nowhere.Missing, Nowhere\"}")]
    [InlineData("{\"$type\":\"System.IO.FileInfo, Game\",\"fileName\":\"x\"}")]
    [InlineData("{\"$type\":\"Hollin.Tests.ProfileRecord, Game\",\"detail\":{\"$type\":\"System.Diagnostics.Process, Hollin\"}}")]
    public void A_corrupt_or_foreign_stored_value_falls_back_to_defaults_with_an_error(string stored)
    {
        Prefs.SetString(ProfileHolder.Key, stored);
        var log = CaptureLog();

        var holder = new ProfileHolder();

        Assert.Equal(1, holder.Level);
        Assert.IsType<ProfileRecord>(holder.Record);
        // The error names the key, which tells the reader of the log which record was reset.
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains(ProfileHolder.Key));
        Assert.StartsWith("{\"$type\":\"Hollin.Tests.ProfileRecord, Hollin.Tests\"", Prefs.GetString(ProfileHolder.Key));
    }

    [Fact]
    public void A_stored_null_gives_a_fresh_record()
    {
        // This is valid JSON that yields no object, so it has to be caught apart from parse
        // errors.
        Prefs.SetString(ProfileHolder.Key, "null");

        Assert.Equal(1, new ProfileHolder().Level);
    }

    [Fact]
    public void The_example_record_migrates_the_older_separate_preferences()
    {
        // No record is stored yet, so the example record takes its first values from these two
        // keys.
        Prefs.SetInt("Health", 42);
        Prefs.SetString("Name", "Old");

        var example = new ExampleData();
        Assert.Equal(42, example.Health);
        Assert.Equal("Old", example.Name);

        example.Name = "New Name";
        Restart();
        // After the restart the record's own value counts, not the one first set under "Name".
        Assert.Equal("New Name", new ExampleData().Name);
    }
}
