/*
 * Checks the preferences file and the JSON helpers. The Prefs tests write values, restart the
 * engine and read them back, or put their own text in the file while the engine is stopped. The
 * JsonUtil tests pin down which members of a plain record are written and how they look. The
 * TypedJson tests show that a stored $type is resolved by the class's full name and accepted
 * within the declared base type's family, whatever assembly the text names.
 */
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Storage;

public class PrefsTests : EngineFixture
{
    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        Prefs.SetInt("MUSIC_STATE", 0);
        Prefs.SetFloat("volume", 0.25f);
        // A float without a fraction is the hard case: written as a bare 2 it would look like an
        // integer on the next load.
        Prefs.SetFloat("whole", 2f);
        Prefs.SetString("language_key", "Russian");
        Restart();
        Assert.True(Prefs.HasKey("MUSIC_STATE"));
        Assert.Equal(0, Prefs.GetInt("MUSIC_STATE", 1));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal(2f, Prefs.GetFloat("whole"));
        Assert.Equal(0, Prefs.GetInt("whole", 0)); // a float is not an int
        Assert.Equal("Russian", Prefs.GetString("language_key"));
        Assert.Equal("dflt", Prefs.GetString("missing", "dflt"));
    }

    [Fact]
    public void Store_is_one_flat_json_object_a_test_can_seed()
    {
        Restart(() => File.WriteAllText(Path.Combine(DataDir, "prefs.json"), "{\"IsTutorialDone\": 1, \"name\": \"x\", \"f\": 1.5}"));
        Assert.Equal(1, Prefs.GetInt("IsTutorialDone"));
        Assert.Equal(1.5f, Prefs.GetFloat("f"));
        Prefs.DeleteKey("name");
        Prefs.Save();
        var obj = JObject.Parse(File.ReadAllText(Prefs.FilePath));
        // Compares names in order too, so the remaining keys must keep the order they had in the
        // seeded file.
        Assert.Equal(new[] { "IsTutorialDone", "f" }, obj.Properties().Select(p => p.Name));
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));
    }

    [Fact]
    public void Corrupt_store_is_kept_aside_and_logged()
    {
        // The engine is stopped before the file is damaged, since a stop saves the preferences and
        // would overwrite the broken text. The capture then has to begin before Initialize, which
        // is where the load logs its error.
        Runtime.Shutdown();
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), "{\"a\": 1, broken");
        var log = CaptureLog();
        Runtime.Initialize(new EngineOptions { ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, DataDir = DataDir, RunLoadHooks = false });
        EngineLog.ConsoleOutput = false;
        Assert.False(Prefs.HasKey("a"));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("corrupt"));
        var aside = Directory.GetFiles(DataDir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{\"a\": 1, broken", File.ReadAllText(aside[0]));
        // Setting the damaged file aside must leave a working store: the next save writes a fresh
        // file that parses as a whole.
        Prefs.SetInt("b", 2);
        Prefs.Save();
        Assert.Equal(2, (int)JObject.Parse(File.ReadAllText(Prefs.FilePath))["b"]!);
    }

    [Fact]
    public void Delete_all_clears_the_store()
    {
        Prefs.SetInt("x", 1);
        Prefs.DeleteAll();
        Restart();
        Assert.Empty(Prefs.Keys);
    }
}

public class JsonTests : EngineFixture
{
    /// <summary>
    /// The field initialisers serve as the defaults a missing member falls back to. Of the two
    /// private fields, hidden carries the Serialized attribute and is written, while skipped has
    /// none and is left out.
    /// </summary>
    public class Record
    {
        public string name = "";
        public System.Numerics.Vector3 pos;
        public byte[] png = Array.Empty<byte>();
        public float f;
        public List<int> list = new();
        [Serialized] int hidden = 3;
        int skipped = 4;
        public int Hidden => hidden;
        public int Skipped { get => skipped; set => skipped = value; }
    }

    [Fact]
    public void Plain_records_round_trip_with_lower_case_vectors_and_byte_arrays()
    {
        var r = new Record { name = "n", pos = new(1.1f, 2, 3), png = new byte[] { 1, 255 }, f = 0.1f, list = { 1, 2 }, Skipped = 9 };
        var json = JsonUtil.ToJson(r);
        Assert.Contains("\"pos\":{\"x\":1.1,\"y\":2.0,\"z\":3.0}", json);
        // Json.NET by itself writes a byte array as base64 text; here it has to be a list of
        // numbers.
        Assert.Contains("\"png\":[1,255]", json);
        Assert.Contains("\"hidden\":3", json);
        Assert.DoesNotContain("skipped", json);
        var back = JsonUtil.FromJson<Record>(json)!;
        Assert.Equal(r.pos, back.pos);
        Assert.Equal(r.f, back.f);
        Assert.Equal(r.png, back.png);
        // The record was written with Skipped at 9. Reading back 4, the initialiser's value,
        // proves that neither the field nor its property went through the text.
        Assert.Equal(4, back.Skipped);
        Assert.Equal(new[] { 1, 2 }, back.list);
    }

    [Fact]
    public void Missing_members_keep_defaults_and_unknown_ones_are_ignored()
    {
        var back = JsonUtil.FromJson<Record>("{\"name\":\"a\",\"extra\":5}")!;
        Assert.Equal("a", back.name);
        // The text has no list or png, so both must keep their initialisers instead of becoming
        // null.
        Assert.NotNull(back.list);
        Assert.Empty(back.png);
    }

    public class Base { public int a; }
    public class Derived : Base { public string b = ""; }

    [Fact]
    public void Typed_json_reads_only_the_declared_family()
    {
        var json = TypedJson.ToJson(new Derived { a = 1, b = "x" });
        Assert.StartsWith("{\"$type\":", json);
        // Asked for a Base, the reader must build the Derived named by $type, otherwise b would be
        // lost.
        var back = Assert.IsType<Derived>(TypedJson.FromJson<Base>(json));
        Assert.Equal("x", back.b);
        // FileInfo is a real framework class outside Base's family, so the refusal is due to its
        // type and not to an unknown name.
        var foreign = "{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"x\"}";
        Assert.Throws<Newtonsoft.Json.JsonSerializationException>(() => TypedJson.FromJson<Base>(foreign));
    }

    public class Shelf : Base { public Dictionary<string, Derived> items = new(); }

    /// <summary>
    /// The same class under an assembly name that isn't its own, one that can't be loaded, a real
    /// framework assembly, and none at all. The plus sign is .NET's separator for a nested class.
    /// </summary>
    [Theory]
    [InlineData("Engine.Tests.Storage.JsonTests+Derived, Game")]
    [InlineData("Engine.Tests.Storage.JsonTests+Derived, Assembly.Never.Loaded")]
    [InlineData("Engine.Tests.Storage.JsonTests+Derived, System.Private.CoreLib")]
    [InlineData("Engine.Tests.Storage.JsonTests+Derived")]
    public void Typed_json_finds_our_own_class_by_its_full_name_whatever_assembly_the_text_names(string stored)
    {
        var back = TypedJson.FromJson<Base>("{\"$type\":\"" + stored + "\",\"a\":3,\"b\":\"kept\"}");
        Assert.Equal("kept", Assert.IsType<Derived>(back).b);
    }

    [Fact]
    public void Typed_json_finds_our_own_class_as_a_collections_element_under_an_old_assembly_name()
    {
        var json = TypedJson.ToJson(new Shelf { items = { ["x"] = new Derived { b = "inside" } } });
        var moved = json.Replace(", Engine.Tests", ", Game");
        // Guards the test itself: if the replacement matched nothing, the text would still name
        // the current assembly and the read would prove nothing.
        Assert.NotEqual(json, moved);
        var back = Assert.IsType<Shelf>(TypedJson.FromJson<Base>(moved));
        Assert.Equal("inside", back.items["x"].b);
    }

    /// <summary>
    /// Covers framework classes, an engine class that doesn't derive from Base, and a name that
    /// matches no class. Lookup by full name must not widen what is accepted, so they all end in
    /// the same exception.
    /// </summary>
    [Theory]
    [InlineData("System.IO.FileInfo, Engine.Tests")]
    [InlineData("System.IO.FileInfo, Game")]
    [InlineData("System.IO.FileInfo")]
    [InlineData("System.Diagnostics.Process, Engine")]
    [InlineData("Engine.GameObject, Game")]
    [InlineData("Nowhere.Missing, Game")]
    public void Typed_json_still_refuses_a_foreign_class_under_any_assembly_name(string stored)
    {
        var json = "{\"$type\":\"" + stored + "\",\"a\":1}";
        Assert.Throws<Newtonsoft.Json.JsonSerializationException>(() => TypedJson.FromJson<Base>(json));
    }
}
