/*
 * Runs the game's start-up from the Boot scene to an initialised Play scene and checks order,
 * timing and failure. SetUp registers both scenes, hands the fixture its bootstrap, transition and
 * gate while Boot is being built, and starts the first scene; the tests then step frames until
 * PlayBootstrap reports that it is initialised. LateBootstrapSpawner stands in the Play scene when
 * its bootstrap has to appear late. Two smaller classes check the shipped mixer asset and the
 * lighter FirstScene route, which opens Play without initialising its managers.
 */
using TestSupport;
using Engine;
using Engine.Audio;

namespace Game.Tests.Core;

/// <summary>Brings the play scene's bootstrap in only after a delay, as a slow scene would.</summary>
public sealed class LateBootstrapSpawner : Behaviour
{
    public float delay;
    public SceneBootstrap? spawned;
    /// <summary>
    /// Frame of the spawn, from which a test measures how long the start-up took to notice the
    /// bootstrap.
    /// </summary>
    public int spawnedFrame;
    float startedAt;

    protected override void Start() => startedAt = Time.time;

    protected override void Update()
    {
        // The first condition makes the spawn happen once; the second counts the delay from Start,
        // not from the beginning of the run.
        if (spawned != null || Time.time - startedAt < delay) return;
        spawned = ShippedScenes.Play();
        spawnedFrame = Time.frameCount;
    }
}

public class BootstrapTests : GameFixture
{
    Bootstrap bootstrap = null!;
    SceneTransitionManager transition = null!;
    ReadyController gate = null!;
    LateBootstrapSpawner? spawner;

    /// <summary>
    /// A negative bootstrapDelay builds the Play scene complete; zero or more leaves only a spawner
    /// in it. The adjust callback runs while Boot is still being put together, so a change such as
    /// removing the mixer is in place before the start-up begins.
    /// </summary>
    void SetUp(Action<Bootstrap>? adjust = null, float bootstrapDelay = -1f)
    {
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("Boot", scene =>
            {
                transition = ShippedScenes.Boot(scene);
                bootstrap = EngineObject.FindFirstObjectByType<Bootstrap>()!;
                gate = bootstrap.readyController!;
                adjust?.Invoke(bootstrap);
            }),
            new SceneDefinition("Play", scene =>
            {
                if (bootstrapDelay < 0f) { ShippedScenes.Play(scene); return; }
                spawner = new GameObject("spawner").AddComponent<LateBootstrapSpawner>();
                spawner.delay = bootstrapDelay;
            }),
        });
        Runtime.StartFirstScene();
    }

    /// <summary>
    /// Searches anew on each access, because the object does not exist until the Play scene has
    /// been built or the spawner has fired.
    /// </summary>
    static SceneBootstrap? PlayBootstrap => EngineObject.FindFirstObjectByType<SceneBootstrap>();

    static float MusicVolume(AudioMixer mixer)
    {
        Assert.True(mixer.GetFloat("MusicVolume", out var v));
        return v;
    }

    /// <summary>
    /// A missing setting counts as on. Of the stored values tried, only 1 means on: 2 gives False
    /// and -80 dB just as 0 does, so the switch is not a test for non-zero.
    /// </summary>
    [Theory]
    [InlineData(null, "True", 0f)]
    [InlineData(1, "True", 0f)]
    [InlineData(0, "False", -80f)]
    [InlineData(2, "False", -80f)]
    public void Music_switch_is_applied_at_start(int? stored, string logged, float decibels)
    {
        using var _ = MainThread.Use();
        if (stored is { } v) Prefs.SetInt(Bootstrap.MUSIC_KEY, v);
        var log = CaptureLog();
        SetUp();
        Runtime.Frame();

        Assert.Contains(log, e => e.Level == LogLevel.Log && e.Message == "OnChangeState music: " + logged);
        Assert.Equal(decibels, MusicVolume(bootstrap.audioMixer!));
    }

    [Fact]
    public void Start_up_opens_the_play_scene_and_initialises_its_managers_once()
    {
        using var _ = MainThread.Use();
        var log = CaptureLog();
        SetUp();

        // The property pattern is false for null, so polling can begin before the Play scene
        // exists.
        Runtime.FramesUntil(() => PlayBootstrap is { IsInitialized: true }, 1000);
        Runtime.Frames(30);

        Assert.Equal("Play", SceneManager.GetActiveScene().name);
        Assert.True(bootstrap, "the start-up object survives the scene load");
        Assert.True(transition, "the loading screen survives the scene load");
        Assert.False(transition.loadingScreen!.activeSelf);
        Assert.False(bootstrap.listener!.enabled);
        Assert.True(Time.time >= 5.2f, "simulated progress and the 0.2 s hold come first");

        int music = log.FindIndex(e => e.Message == "OnChangeState music: True");
        int init = log.FindIndex(e => e.Message == "Initializing Scene Bootstrap");
        // FindIndex gives -1 for a missing line. A missing music line falls below 0, and a missing
        // init line makes the upper bound -2, so either one fails here as well as a wrong order.
        Assert.InRange(music, 0, init - 1);
        Assert.Single(log, e => e.Message == "Initializing Scene Bootstrap");
        // The first start loads the tutorial preset inside the save controller's start; the end of that load does not
        // start the chill manager ahead of its turn.
        Assert.Equal(ShippedScenes.BindingOrder, ShippedScenes.InitialisedInOrder(log));
    }

    [Fact]
    public void Late_scene_bootstrap_is_found_within_about_100_ms_of_its_creation()
    {
        using var _ = MainThread.Use();
        SetUp(bootstrapDelay: 0.35f);

        Runtime.FramesUntil(() => PlayBootstrap is { IsInitialized: true }, 1000);

        Assert.NotNull(spawner!.spawned);
        // Counting from the spawn frame leaves the loading time and the 0.35 s delay out of the
        // measurement.
        int waited = Time.frameCount - spawner.spawnedFrame;
        Assert.InRange(waited, 0, 7);
        Assert.False(bootstrap.listener!.enabled);
    }

    [Fact]
    public void Gate_on_the_start_up_holds_the_play_scene_back()
    {
        using var _ = MainThread.Use();
        SetUp();
        var go = new GameObject("provider");
        // The provider has to outlive a scene load, or the gate would be left holding a destroyed
        // object.
        EngineObject.DontDestroyOnLoad(go);
        var ready = go.AddComponent<SwitchableReady>();
        gate.iReadyObjects.Add(ready);

        // Ten seconds is well past the 5.2 s that an ungated start needs at least, so a missing
        // play bootstrap is down to the gate.
        Runtime.FramesUntil(() => Time.time > 10f, 2000);
        Assert.Null(PlayBootstrap);

        ready.ready = true;
        Runtime.FramesUntil(() => PlayBootstrap is { IsInitialized: true }, 100);
    }

    [Fact]
    public void Missing_mixer_ends_the_start_up_before_the_load()
    {
        using var _ = MainThread.Use();
        var log = CaptureLog();
        SetUp(b => b.audioMixer = null);

        Runtime.Frames(600);

        Assert.Contains(log, e => e.Level == LogLevel.Exception && e.Message.Contains("audioMixer"));
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        Assert.Null(PlayBootstrap);
    }
}

public class MainMixerAssetTests : GameFixture
{
    [Fact]
    public void Shipped_mixer_exposes_the_music_and_sound_volumes()
    {
        var mixer = Resources.Load<AudioMixer>("Audio/MainMixer");
        Assert.NotNull(mixer);
        Assert.True(mixer!.SetFloat("MusicVolume", -80f));
        Assert.True(mixer.SetFloat("SoundVolume", -80f));
        // Plain decibel arithmetic makes -80 dB a gain of 0.0001, so an exact 0 shows that the
        // mixer treats that level as silence. The Master check shows that the music parameter acts
        // on its own group and does not mute everything.
        Assert.Equal(0f, mixer.FindGroup("Music")!.Gain);
        Assert.NotEqual(0f, mixer.FindGroup("Master")!.Gain);
    }
}

public class FirstSceneTests : GameFixture
{
    [Fact]
    public void Lighter_first_scene_opens_the_play_scene_without_initialising_its_managers()
    {
        using var _ = MainThread.Use();
        var log = CaptureLog();
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("Boot", scene =>
            {
                ShippedScenes.LoadingScreenOnly(scene);
                new GameObject("FirstScene").AddComponent<FirstScene>();
            }),
            new SceneDefinition("Play", scene => ShippedScenes.Play(scene)),
        });
        Runtime.StartFirstScene();

        Runtime.FramesUntil(() => SceneManager.GetActiveScene().name == "Play", 1000);
        // The extra frames give the play bootstrap time to initialise by itself, which would make
        // the next check fail.
        Runtime.Frames(30);

        Assert.False(EngineObject.FindFirstObjectByType<SceneBootstrap>()!.IsInitialized);
        Assert.Empty(ShippedScenes.InitialisedInOrder(log));
    }
}
