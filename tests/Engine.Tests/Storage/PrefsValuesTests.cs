/*
 * Checks which JSON values the preferences accept, how they convert, and when a whole file is
 * rejected. A single value of an unsupported kind costs that key and a warning, while text that
 * isn't one JSON object, or a file over the size limit, is moved to a prefs.json.corrupt-* copy
 * and the store starts empty. Tests place their text with Seed, which writes it while the engine
 * is stopped so that the next start loads it.
 */
namespace Engine.Tests.Storage;

public class PrefsValuesTests : EngineFixture
{
    void Seed(string json) => Restart(() => File.WriteAllText(Path.Combine(DataDir, Prefs.FileName), json));

    /// <summary>
    /// The long integers exceed the 64-bit range of about 9.2e18, and 1e300 is a valid double but
    /// lies past float's limit of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("123456789012345678901234567890", "an integer beyond 64 bits")]
    [InlineData("-123456789012345678901234567890", "an integer beyond 64 bits")]
    [InlineData("1e300", "beyond the float range")]
    [InlineData("{\"nested\": {\"deeper\": [1, 2]}}", "an object")]
    [InlineData("[1, [2, 3], {\"x\": 4}]", "an array")]
    [InlineData("null", "null")]
    public void A_value_of_no_supported_kind_is_skipped_by_name_and_the_others_are_kept(string odd, string said)
    {
        var log = CaptureLog();
        Seed($"{{\"before\": \"b\", \"odd\": {odd}, \"keep\": 1, \"f\": 0.5}}");

        Assert.False(Prefs.HasKey("odd"));
        Assert.Equal("b", Prefs.GetString("before"));
        Assert.Equal(1, Prefs.GetInt("keep"));
        Assert.Equal(0.5f, Prefs.GetFloat("f"));
        var warning = Assert.Single(log, l => l.Level == LogLevel.Warning && l.Message.Contains("'odd'"));
        Assert.Contains(said, warning.Message);
        // One odd value doesn't make the file corrupt, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"));
        Assert.True(File.Exists(Prefs.FilePath));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    [InlineData(float.MaxValue)]
    [InlineData(1e-30f)]
    public void Every_float_comes_back_as_a_float(float value)
    {
        Prefs.SetFloat("f", value);
        // JSON has no number for infinity or NaN, so those floats need another stored form. This
        // string checks that ordinary text spelled the same way isn't taken for a float.
        Prefs.SetString("s", "Infinity");
        Restart();

        // The default of 123 would show up if the value were lost. NaN passes as well, because
        // Assert.Equal treats two NaNs as equal.
        Assert.Equal(value, Prefs.GetFloat("f", 123f));
        Assert.Equal("", Prefs.GetString("f"));
        Assert.Equal("Infinity", Prefs.GetString("s"));
    }

    [Fact]
    public void Booleans_read_as_integers_and_big_64_bit_integers_as_floats()
    {
        // 5000000000 is above int's maximum of 2147483647 but fits 64 bits, and a float holds it
        // exactly.
        Seed("{\"on\": true, \"off\": false, \"wide\": 5000000000}");
        Assert.Equal(1, Prefs.GetInt("on"));
        Assert.Equal(0, Prefs.GetInt("off", 9));
        Assert.Equal(5e9f, Prefs.GetFloat("wide"));
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\": 1} {\"b\": 2}")]
    [InlineData("{\"a\": 1, \"b\": ")]
    [InlineData("")]
    public void A_file_that_is_not_one_json_object_is_kept_aside_whole(string text)
    {
        var log = CaptureLog();
        Seed(text);
        Assert.Empty(Prefs.Keys);
        var aside = Assert.Single(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("corrupt"));
    }

    [Fact]
    public void Damaged_files_kept_aside_in_quick_succession_each_keep_their_own_copy()
    {
        for (int i = 0; i < 5; i++) Seed($"{{\"run\": {i}, broken");

        // Directory order isn't guaranteed, so the texts are sorted. With single-digit runs, text
        // order equals 0 to 4.
        var kept = Directory.GetFiles(DataDir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"{{\"run\": {i}, broken").ToArray(), kept);
    }

    [Fact]
    public void A_preferences_file_beyond_the_size_limit_is_kept_aside_unread()
    {
        var log = CaptureLog();
        Restart(() =>
        {
            using var f = new FileStream(Path.Combine(DataDir, Prefs.FileName), FileMode.Create);
            f.Write("{\"keep\": 1, \"pad\": \""u8);
            // One byte over the limit. The text starts with a plausible "keep" key, which must not
            // turn up in the store.
            f.SetLength(Prefs.MaxFileBytes + 1);
        });
        Assert.False(Prefs.HasKey("keep"));
        var aside = Assert.Single(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"));
        Assert.Equal(Prefs.MaxFileBytes + 1, new FileInfo(aside).Length);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains($"more than the {Prefs.MaxFileBytes}"));
    }
}
