/*
 * Checks how AssetsReferences loads, caches, copies and unloads assets by record name. The first
 * request for a record answers through its callback after frames have run, so tests step the
 * runtime by two frames; once the record holds its asset, a request is answered before the call
 * returns. The cache lives in the records themselves, so each test builds its own list with
 * MakeRefs.
 */
using Engine;
using Game.Core.Utils;

namespace Game.Tests.Core.Utils;

public class AssetsReferencesTests : GameFixture
{
    sealed class Table : DataAsset { public int rows = 3; }

    /// <summary>
    /// Order matters here, as tests read assets[0] as the first crate and assets[2] as the broken
    /// record.
    /// </summary>
    AssetsReferences MakeRefs()
    {
        Resources.RegisterTemplate("Props/Crate", () => new GameObject("Crate"));
        Resources.RegisterAsset("Tables/Main", DataAsset.CreateInstance<Table>());
        var refs = DataAsset.CreateInstance<AssetsReferences>();
        refs.assets.Add(new AssetsReferences.Asset { name = "crate", asset = new AssetReference("Props/Crate") });
        refs.assets.Add(new AssetsReferences.Asset { name = "table", asset = new AssetReference("Tables/Main") });
        // Nothing is registered under this path, so the record exists but its load fails.
        refs.assets.Add(new AssetsReferences.Asset { name = "broken", asset = new AssetReference("Props/Missing") });
        // A second "crate" pointing at a table. Crate requests still yield the game object, so the
        // first record of a name wins.
        refs.assets.Add(new AssetsReferences.Asset { name = "crate", asset = new AssetReference("Tables/Main") });
        return refs;
    }

    [Fact]
    public void Load_delivers_later_then_from_the_cache_at_once()
    {
        var refs = MakeRefs();
        Table? first = null;
        refs.Load<Table>("table", t => first = t);
        // The callback has not run yet; callers cannot use the asset right after a first request.
        Assert.Null(first);

        Runtime.Frames(2);
        Assert.NotNull(first);
        Assert.Equal(3, first!.rows);

        Table? second = null;
        refs.Load<Table>("table", t => second = t);
        // No frame passes between request and check, so the answer must come from the cache, and
        // as the same instance.
        Assert.Same(first, second);
    }

    [Fact]
    public void Cached_asset_of_another_kind_is_delivered_as_none()
    {
        var refs = MakeRefs();
        refs.Load<Table>("table", _ => { });
        Runtime.Frames(2);

        // The flag proves that the callback ran. Without it, the null check inside would pass
        // unnoticed if it were never called.
        bool called = false;
        refs.Load<AssetsReferences>("table", a => { called = true; Assert.Null(a); });
        Assert.True(called);
    }

    [Fact]
    public void Unknown_name_delivers_none_at_once_and_a_failed_load_logs_and_caches_nothing()
    {
        var log = CaptureLog();
        var refs = MakeRefs();
        bool unknownCalled = false;
        refs.Load<GameObject>("nothing", g => { unknownCalled = true; Assert.Null(g); });
        Assert.True(unknownCalled);
        Assert.False(refs.IsAssetExist("nothing"));
        // IsAssetExist tells whether a record has the name, not whether its asset can be loaded.
        Assert.True(refs.IsAssetExist("broken"));

        bool brokenCalled = false;
        refs.Load<GameObject>("broken", g => { brokenCalled = true; Assert.Null(g); });
        Runtime.Frames(2);
        Assert.True(brokenCalled);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "Load error");
        // With nothing cached, the record is left as it was before the attempt.
        Assert.Null(refs.assets[2].obj);
    }

    [Fact]
    public void Instantiate_names_the_copy_after_the_record_only_once_cached()
    {
        var refs = MakeRefs();
        GameObject? fresh = null, cached = null;
        refs.Instantiate<GameObject>("crate", g => fresh = g);
        Runtime.Frames(2);
        refs.Instantiate<GameObject>("crate", g => cached = g);

        Assert.NotNull(fresh);
        // The first call loads and then copies, which leaves the engine's clone name. The second
        // finds the asset cached and names the copy after the record, "crate".
        Assert.Equal("Crate(Clone)", fresh!.name);
        Assert.Equal("crate", cached!.name);
        Assert.NotSame(fresh, cached);
        Assert.True(cached.activeInHierarchy);
    }

    [Fact]
    public void Instantiate_as_the_wrong_kind_of_a_cached_asset_is_a_cast_error()
    {
        var refs = MakeRefs();
        refs.Load<GameObject>("crate", _ => { });
        Runtime.Frames(2);

        // Load hands over null for a cached asset of the wrong kind, whereas Instantiate casts it
        // and throws during the call.
        Assert.Throws<InvalidCastException>(() => refs.Instantiate<Transform>("crate", _ => { }));
    }

    [Fact]
    public void Unload_releases_the_handle_and_forgets_the_asset()
    {
        var refs = MakeRefs();
        GameObject? template = null;
        refs.Load<GameObject>("crate", g => template = g);
        Runtime.Frames(2);
        // Held in a local so that its validity can still be checked after the unload.
        var handle = refs.assets[0].handle!;
        Assert.True(handle.IsValid());

        // Unload finds the record by the asset it holds, so an object that no record holds changes
        // nothing.
        refs.Unload(new object());
        Assert.Same(template, refs.assets[0].obj);

        refs.Unload(template);
        Assert.Null(refs.assets[0].obj);
        Assert.False(handle.IsValid());
    }
}
