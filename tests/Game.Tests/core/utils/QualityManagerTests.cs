/*
 * Checks when QualityManager switches the engine's quality level and when it writes that level to
 * Prefs. The level is applied on creation, taken from the saved value or else 2, and is stored
 * when the component is disabled or destroyed or its scene unloads. Saving depends on a
 * SaveManager being present, so Start creates both on one object.
 */
using Engine;
using Keldra.Runner;

namespace Game.Tests.Core.Utils;

public class QualityManagerTests : GameFixture
{
    readonly List<int> switches = new();

    /// <summary>
    /// xUnit builds a new instance per test, so the list starts empty, and subscribing here catches
    /// the switch made while the manager is being created.
    /// </summary>
    public QualityManagerTests() => QualitySettings.levelChanged += (level, _) => switches.Add(level);

    static QualityManager Start()
    {
        var go = new GameObject("settings");
        go.AddComponent<SaveManager>();
        return go.AddComponent<QualityManager>();
    }

    [Fact]
    public void First_start_applies_level_two_and_saves_it_when_disabled()
    {
        var qm = Start();

        Assert.Equal(2, qm.QualityLevel);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(new[] { 2 }, switches);
        Assert.False(Prefs.HasKey("QualityLevel"));

        // Nothing is in Prefs until this point; disabling is what triggers the write. The -1
        // fallback below keeps a missing key from passing as a level.
        qm.enabled = false;
        Assert.Equal(2, Prefs.GetInt("QualityLevel", -1));
    }

    [Fact]
    public void Saved_level_is_applied_and_a_level_already_in_force_causes_no_switch()
    {
        // Storing the level already in force means that applying it must raise no levelChanged
        // event.
        Prefs.SetInt("QualityLevel", QualitySettings.GetQualityLevel());
        var qm = Start();
        Assert.Empty(switches);

        qm.QualityLevel = 1;
        qm.QualityLevel = 1;
        Assert.Equal(new[] { 1 }, switches);

        EngineObject.DestroyImmediate(qm.gameObject);
        Assert.Equal(1, Prefs.GetInt("QualityLevel"));
    }

    [Fact]
    public void Without_a_save_manager_it_applies_the_default_and_saves_nothing()
    {
        var qm = new GameObject("q").AddComponent<QualityManager>();
        Assert.Equal(2, qm.QualityLevel);
        qm.enabled = false;
        Assert.False(Prefs.HasKey("QualityLevel"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_is_saved_when_its_scene_unloads_whichever_manager_goes_first(bool saveManagerFirst)
    {
        // Filled in by the scene's build callback, so it is usable after the first scene has
        // loaded.
        QualityManager? qm = null;
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("Settings", _ =>
            {
                if (saveManagerFirst) new GameObject("save").AddComponent<SaveManager>();
                qm = new GameObject("quality").AddComponent<QualityManager>();
                if (!saveManagerFirst) new GameObject("save").AddComponent<SaveManager>();
            }),
            new SceneDefinition("Next", _ => { }),
        });
        SceneManager.LoadScene(0);
        Runtime.Frame();
        qm!.QualityLevel = 1;

        // No frame runs after this load, so the assertions need the old scene's teardown and the
        // save to be complete when LoadScene returns, in both creation orders.
        SceneManager.LoadScene(1);

        Assert.False(EngineObject.IsAlive(qm));
        Assert.Equal(1, Prefs.GetInt("QualityLevel", -1));
    }
}
