/*
 * Tests how the package's services start themselves. SelfInstancingMono.CreateInstances finds or
 * makes an instance of each service, initialises it at once and launches it one frame later. Test
 * services, steered by flags on TestServiceSwitch, write their steps to its Events list, and the
 * tests compare that list. Some tests call CreateInstances directly; others restart the engine
 * with load hooks on, so that it runs before the first scene wakes. The last tests cover how
 * settings objects are looked up.
 */
using Engine;
using Hollin;
using Hollin.Analytics.Performance;
using Hollin.AutoReferences;
using Hollin.Tooltips;
using Hollin.TutorialSystem;
using VH = Hollin.VersionHandler.VersionHandler;

namespace Hollin.Tests;

public class SelfInstancingTests : HollinFixture
{
    /// <summary>
    /// The switch is static and outlives a test, so it is reset here and again in Dispose; a flag
    /// or event left over would change the next test's start.
    /// </summary>
    public SelfInstancingTests() => TestServiceSwitch.Reset();

    public override void Dispose()
    {
        TestServiceSwitch.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Null means that no failure was shown, as the overlay object is made when a service fails to
    /// start.
    /// </summary>
    static GUILogs? Overlay() => GameObject.Find(SelfInstancingMono.LogsOutputName)?.GetComponent<GUILogs>();

    [Fact]
    public void Every_service_of_the_package_is_created_kept_across_loads_and_launched()
    {
        SelfInstancingMono.CreateInstances();

        Assert.NotNull(VH.Instance);
        Assert.NotNull(ObjectPool.Instance);
        Assert.NotNull(TutorialController.Instance);
        Assert.NotNull(PerformanceAnalytics.Instance);
        Assert.NotNull(Hollin.Tooltips.Tooltips.Instance);
        var injector = EngineObject.FindFirstObjectByType<AutoReferencesManager>();
        Assert.NotNull(injector);
        Assert.Null(Overlay());

        SceneManager.SetBuildList(new[] { new SceneDefinition("Next", _ => { }) });
        // Loading an empty scene clears ordinary objects, so whatever is alive afterwards was
        // marked to be kept.
        SceneManager.LoadScene(0);
        Runtime.Frames(2);

        Assert.NotNull(VH.Instance);
        Assert.NotNull(ObjectPool.Instance);
        Assert.NotNull(PerformanceAnalytics.Instance);
        Assert.True(EngineObject.IsAlive(injector));
    }

    [Fact]
    public void A_service_wakes_is_initialised_at_once_and_launches_one_frame_later()
    {
        // Must be set before the services are created, because the awake and initialize events are
        // written during that call.
        TestServiceSwitch.Recording = true;

        SelfInstancingMono.CreateInstances();
        var service = EngineObject.FindFirstObjectByType<RecordingService>()!;
        int id = service.GetInstanceID();
        Assert.Equal(new[] { $"awake {id} frame 0", $"initialize {id} frame 0" }, TestServiceSwitch.Events);

        Runtime.Frame();
        Assert.Contains($"launch {id} frame 1", TestServiceSwitch.Events);
        Runtime.Frames(3);
        Assert.Single(TestServiceSwitch.Events, e => e.StartsWith("launch"));
        // Awake, initialize and launch make three. TestSingleton writes to the same list, so its
        // lines are filtered out.
        Assert.Equal(3, TestServiceSwitch.Events.Count(e => !e.StartsWith("singleton")));
        Assert.Equal("RecordingService", service.gameObject.name);
    }

    [Fact]
    public void An_instance_already_in_the_scene_is_reused_instead_of_made()
    {
        TestServiceSwitch.Recording = true;
        var placed = new GameObject("Placed").AddComponent<RecordingService>();
        // Drops the awake event written when the component was added, leaving only what the
        // start-up itself causes.
        TestServiceSwitch.Events.Clear();

        SelfInstancingMono.CreateInstances();
        Runtime.Frame();

        Assert.Single(EngineObject.FindObjectsByType<RecordingService>());
        int id = placed.GetInstanceID();
        Assert.Equal(new[] { $"initialize {id} frame 0", $"launch {id} frame 1" }, TestServiceSwitch.Events.Where(e => !e.StartsWith("singleton")));
    }

    [Fact]
    public void A_service_placed_in_the_first_scene_is_launched_in_the_same_frame_as_a_made_one()
    {
        Runtime.Shutdown();
        // Starts the engine again with load hooks on for the package's assembly, so that
        // StartFirstScene triggers the creation of services and the test doesn't call it.
        Runtime.Initialize(new EngineOptions { ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, Headless = true, DataDir = DataDir, RunLoadHooks = true, HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly } });
        EngineLog.ConsoleOutput = false;
        var log = CaptureLog();
        TestServiceSwitch.Recording = true;
        TestServiceSwitch.Events.Clear();
        // The scene holds its own RecordingService, so the hook must find and adopt this one,
        // while TestSingleton is not placed and has to be made.
        SceneManager.SetBuildList(new[] { new SceneDefinition("First", _ => new GameObject("Placed").AddComponent<RecordingService>()) });

        Runtime.StartFirstScene();
        var placed = Assert.Single(EngineObject.FindObjectsByType<RecordingService>());
        int id = placed.GetInstanceID();
        var made = TestSingleton.Instance!;
        // Matches both "launch" and "singleton launch" lines, so neither the placed service nor
        // the made one may have launched before the first frame.
        Assert.DoesNotContain(TestServiceSwitch.Events, e => e.Contains("launch"));

        Runtime.Frame();

        Assert.Equal("Placed", placed.gameObject.name);
        Assert.Contains($"initialize {id} frame 0", TestServiceSwitch.Events);
        Assert.Contains($"launch {id} frame 1", TestServiceSwitch.Events);
        Assert.Contains($"singleton launch {made.GetInstanceID()}", TestServiceSwitch.Events);
        Runtime.Frames(3);
        Assert.Single(TestServiceSwitch.Events, e => e.StartsWith("launch"));
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_placed_sampler_runs_its_longest_frame_routine_like_a_made_one()
    {
        Runtime.Shutdown();
        Runtime.Initialize(new EngineOptions { ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, Headless = true, DataDir = DataDir, RunLoadHooks = true, HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly } });
        EngineLog.ConsoleOutput = false;
        SceneManager.SetBuildList(new[] { new SceneDefinition("First", _ => new GameObject("Placed").AddComponent<PerformanceAnalytics>()) });

        Runtime.StartFirstScene();
        // 90 frames at 60 a second are 1.5 seconds, enough for exactly one full one-second window.
        Runtime.Frames(90);

        var sampler = PerformanceAnalytics.Instance!;
        Assert.Equal("Placed", sampler.gameObject.name);
        Assert.Single(sampler.FPSMetrics.MaxDeltaTimes!);
    }

    [Fact]
    public void A_launch_started_before_the_first_scene_wakes_ends_if_the_object_is_deactivated_first()
    {
        Runtime.Shutdown();
        // The test assembly is listed as well, so that DeactivatingHook runs between the creation
        // of services and the waking of the scene.
        Runtime.Initialize(new EngineOptions { ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, Headless = true, DataDir = DataDir, RunLoadHooks = true, HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly, typeof(DeactivatingHook).Assembly } });
        EngineLog.ConsoleOutput = false;
        TestServiceSwitch.Recording = true;
        TestServiceSwitch.Events.Clear();
        DeactivatingHook.armed = true;
        SceneManager.SetBuildList(new[] { new SceneDefinition("First", _ => new GameObject("Placed").AddComponent<RecordingService>()) });

        try
        {
            Runtime.StartFirstScene();
            Runtime.Frames(3);
        }
        finally { DeactivatingHook.armed = false; }

        // The object was deactivated, so an ordinary search would not find it.
        var placed = Assert.Single(EngineObject.FindObjectsByType<RecordingService>(includeInactive: true));
        Assert.Contains($"initialize {placed.GetInstanceID()} frame 0", TestServiceSwitch.Events);
        // Initialisation had already happened in frame 0, but deactivating the object ended the
        // routine that was waiting to launch it.
        Assert.DoesNotContain(TestServiceSwitch.Events, e => e.StartsWith("launch"));
    }

    [Fact]
    public void A_failing_service_is_skipped_and_shown_in_the_overlay_while_the_others_start()
    {
        // Makes two test services throw during start-up, each with a different exception type, so
        // that their messages can be told apart.
        TestServiceSwitch.Failing = true;
        TestServiceSwitch.Recording = true;
        var log = CaptureLog();

        SelfInstancingMono.CreateInstances();
        Runtime.Frames(2);

        // The engine log has each failure at exception level too, so a log view lists them.
        var failures = log.Where(l => l.Level == LogLevel.Exception).Select(l => l.Message).ToList();
        Assert.Contains(failures, m => m.Contains("InvalidOperationException: failing service broke"));
        Assert.Contains(failures, m => m.Contains("FormatException: second service broke"));
        var overlay = Overlay();
        Assert.NotNull(overlay);
        // One message for each failing service, in the order of failure. The second shows that the
        // start carried on after the first exception.
        Assert.Equal(2, overlay!.Messages!.Count);
        Assert.Contains("InvalidOperationException: failing service broke", overlay.Messages[0]);
        Assert.Contains("FormatException: second service broke", overlay.Messages[1]);
        Assert.Contains(nameof(FailingService), overlay.Messages[0]);
        // A service that failed to initialise must not be launched, while the next line shows that
        // a working one still is.
        Assert.DoesNotContain("failing launched", TestServiceSwitch.Events);
        Assert.Contains(TestServiceSwitch.Events, e => e.StartsWith("launch"));
        Assert.NotNull(VH.Instance);

        overlay.CopyAllToClipboard();
        // Each message is followed by an empty line, the last one included.
        Assert.Equal(overlay.Messages[0] + "\n\n" + overlay.Messages[1] + "\n\n", Application.clipboard);

        SceneManager.SetBuildList(new[] { new SceneDefinition("Next", _ => { }) });
        SceneManager.LoadScene(0);
        // The overlay outlives a scene load, so failures at start-up stay readable after the first
        // scene change.
        Assert.NotNull(Overlay());

        overlay.Close();
        Runtime.Frame();
        Assert.Null(Overlay());
    }

    [Fact]
    public void A_service_that_refuses_self_creation_leaves_nothing_behind()
    {
        var log = CaptureLog();

        SelfInstancingMono.CreateInstances();
        Runtime.Frames(2);

        Assert.Null(GameObject.Find(nameof(RefusingService)));
        // Recording is left off, so any line in the list would have to come from a service that
        // writes regardless of it, as the refusing one does when initialised.
        Assert.Empty(TestServiceSwitch.Events);
        Assert.DoesNotContain(log, l => l.Message.Contains(nameof(RefusingService)) || l.Level >= LogLevel.Warning);
        Assert.Null(Overlay());
    }

    [Fact]
    public void A_refusing_service_placed_in_the_scene_still_runs()
    {
        // The refusal applies to being made and not to being found, so an instance already in the
        // scene is initialised like any other.
        var placed = new GameObject("Placed").AddComponent<RefusingService>();

        SelfInstancingMono.CreateInstances();

        Assert.True(EngineObject.IsAlive(placed));
        Assert.Equal(new[] { "refusing initialized" }, TestServiceSwitch.Events);
    }

    [Fact]
    public void A_service_asking_for_a_template_is_made_from_the_listed_one()
    {
        TestServiceSwitch.FromTemplate = true;
        // The template differs from a plain object in three ways that can be checked: the value 7,
        // its root name and a child.
        Resources.RegisterTemplate("Tests/TemplatedService", () =>
        {
            var go = new GameObject("Templated root");
            go.AddComponent<TemplatedService>().fromTemplate = 7;
            new GameObject("Child").transform.SetParent(go.transform);
            return go;
        });
        var prefabs = DataAsset.CreateInstance<SelfInstancingPrefabs>();
        // Entries map a service's full type name to the path of its template.
        prefabs.Add(typeof(TemplatedService).FullName!, "Tests/TemplatedService");
        Resources.RegisterAsset(nameof(SelfInstancingPrefabs), prefabs);

        SelfInstancingMono.CreateInstances();
        Runtime.Frame();

        var all = EngineObject.FindObjectsByType<TemplatedService>();
        Assert.Single(all);
        Assert.Equal(1, all[0].transform.childCount);
        // The value 7 and the "(Clone)" name show that the service runs on a copy of the template
        // and not on a new, empty object.
        Assert.Equal(new[] { "templated initialize 7 on Templated root(Clone)", "templated launch" }, TestServiceSwitch.Events);
    }

    [Fact]
    public void A_template_without_a_service_component_yields_no_service()
    {
        TestServiceSwitch.FromTemplate = true;
        Resources.RegisterTemplate("Tests/Bare", () => new GameObject("Bare"));
        var prefabs = DataAsset.CreateInstance<SelfInstancingPrefabs>();
        prefabs.Set(typeof(TemplatedService).FullName!, "Tests/Bare");
        Resources.RegisterAsset(nameof(SelfInstancingPrefabs), prefabs);

        SelfInstancingMono.CreateInstances();
        Runtime.Frames(2);

        // A listed template without the component gives no service at all; the plain object is
        // used only when nothing is listed.
        Assert.Empty(EngineObject.FindObjectsByType<TemplatedService>());
        Assert.Empty(TestServiceSwitch.Events);
    }

    [Fact]
    public void A_service_with_no_listed_template_falls_back_to_a_plain_object()
    {
        TestServiceSwitch.FromTemplate = true;
        // Registers an empty list, so that the lookup finds the asset but no entry for the
        // service.
        Resources.RegisterAsset(nameof(SelfInstancingPrefabs), DataAsset.CreateInstance<SelfInstancingPrefabs>());

        SelfInstancingMono.CreateInstances();

        // The value is the default 0 and the object is named after the class, so it was built
        // without a template.
        Assert.Equal(new[] { "templated initialize 0 on TemplatedService" }, TestServiceSwitch.Events);
    }

    [Fact]
    public void A_second_singleton_instance_logs_and_destroys_itself_without_launching()
    {
        TestServiceSwitch.Recording = true;
        SelfInstancingMono.CreateInstances();
        var first = TestSingleton.Instance!;
        var log = CaptureLog();

        var second = new GameObject("Second").AddComponent<TestSingleton>();
        // The second instance is added after start-up, so the test itself has to take it through
        // initialising and launching.
        second.StartRoutine(InitializeAndLaunch(second));
        Runtime.Frames(2);

        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "Singleton Hollin.Tests.TestSingleton already exists!");
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(first, TestSingleton.Instance);
        // Launch is called on the second instance as well, yet it must write no launch event; the
        // first one's event from normal start-up is expected.
        Assert.DoesNotContain($"singleton launch {second.GetInstanceID()}", TestServiceSwitch.Events);
        Assert.Contains($"singleton launch {first.GetInstanceID()}", TestServiceSwitch.Events);
    }

    // Drives the second instance through the same steps the start-up runner uses.
    static System.Collections.IEnumerator InitializeAndLaunch(TestSingleton s)
    {
        // Initialize is not public, so it is called by reflection; renaming it would make
        // GetMethod return null and break this test.
        typeof(SelfInstancingMono).GetMethod("Initialize", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(s, null);
        s.Launch();
        // Makes the method an iterator, so its body runs when the routine is stepped and not when
        // the method is called.
        yield break;
    }

    [Fact]
    public void The_load_hook_creates_the_services_before_the_first_scene_wakes()
    {
        Runtime.Shutdown();
        Runtime.Initialize(new EngineOptions
        {
            ProductName = TestSupport.TestProduct.Name,
            SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker,
            Headless = true,
            DataDir = DataDir,
            RunLoadHooks = true,
            HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly },
        });
        EngineLog.ConsoleOutput = false;
        // The flag is static, so it is cleared to make sure that a true value comes from this
        // start.
        WakeProbe.sawHandler = false;
        SceneManager.SetBuildList(new[] { new SceneDefinition("First", _ => new GameObject("probe").AddComponent<WakeProbe>()) });

        Runtime.StartFirstScene();

        Assert.True(WakeProbe.sawHandler);
        // No frame has been run yet, so the version was stored during start-up itself and not by a
        // later launch.
        Assert.Equal(Application.version, Prefs.GetString("Quabo_VERSION"));
    }

    [Fact]
    public void A_missing_settings_asset_gives_one_default_object()
    {
        // No asset is registered under this class name, so the first access makes an object with
        // its field defaults, hence 5, and later accesses return the same one.
        var a = TestSettings.Instance;
        var b = TestSettings.Instance;

        Assert.Same(a, b);
        Assert.Equal(5, a.value);
    }

    [Fact]
    public void Settings_are_read_from_the_content_file_named_after_the_class()
    {
        // The templates must be registered first, so that the entry read from the content file can
        // be turned into an object.
        ModuleTemplates.Register();

        Assert.True(SelfInstancingPrefabs.Instance.TryGetValue(typeof(AutoReferencesManager).FullName!, out var template));
        Assert.NotNull(template!.GetComponent<AutoReferencesManager>());
    }

    [Fact]
    public void A_resource_of_the_settings_name_but_another_class_is_ignored()
    {
        // The name matches but the type doesn't, so the lookup must pass over this asset and fall
        // back to a default TestSettings.
        Resources.RegisterAsset(nameof(TestSettings), DataAsset.CreateInstance<OtherSettings>());

        Assert.IsType<TestSettings>(TestSettings.Instance);
    }
}

public class TestSettings : ScriptableSingleton<TestSettings>
{
    public int value = 5;
}

public class OtherSettings : DataAsset;

public class WakeProbe : Behaviour
{
    public static bool sawHandler;

    /// <summary>
    /// Awake runs while the first scene wakes, so this records whether the version handler existed
    /// by then; the result is static so that the test can read it without finding the object.
    /// </summary>
    protected override void Awake() => sawHandler = VH.Instance is not null;
}

/// <summary>Deactivates the placed recording service after the package's hook, before the first scene wakes.</summary>
public static class DeactivatingHook
{
    /// <summary>
    /// Off by default, so that the hook does nothing in starts that scan this assembly for other
    /// reasons.
    /// </summary>
    public static bool armed;

    [LoadHook(LoadHookTime.BeforeFirstScene)]
    public static void Deactivate()
    {
        if (!armed) return;
        // The search works on a placed service that has not woken yet, and does nothing when there
        // is none.
        EngineObject.FindFirstObjectByType<RecordingService>()?.gameObject.SetActive(false);
    }
}
