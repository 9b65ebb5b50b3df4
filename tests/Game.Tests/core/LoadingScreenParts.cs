/*
 * Builds the loading screen and start-up objects in code, so that tests can use them without a
 * shipped scene. BuildManager wires a SceneTransitionManager to a hidden screen, BuildBootstrap
 * supplies a mixer and a listener, and RecordingText keeps the history of what a label was told to
 * show.
 */
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Game.Tests.Core;

/// <summary>Text that remembers every value it was given.</summary>
public sealed class RecordingText : Text
{
    public readonly List<string> values = new();

    public override string text
    {
        get => base.text;
        // Repeated values are recorded too, so the list shows each assignment and not just each
        // change.
        set { values.Add(value); base.text = value; }
    }
}

/// <summary>A loading screen wired into a <see cref="SceneTransitionManager"/>, plus the first scene's start-up objects.</summary>
public static class LoadingScreenParts
{
    public static SceneTransitionManager BuildManager(bool withTexts = true)
    {
        var go = new GameObject("SceneTransitionManager");
        var manager = go.AddComponent<SceneTransitionManager>();
        var screen = new GameObject("LoadingScreen");
        screen.transform.SetParent(go.transform, false);
        screen.SetActive(false);
        manager.loadingScreen = screen;
        manager.progressBar = Child(screen, "Progress").AddComponent<Slider>();
        manager.versionText = Child(screen, "Version").AddComponent<RecordingText>();
        // Without texts, progressText and loadingText stay unassigned, which exercises a manager
        // with missing labels; the version label is present either way.
        if (withTexts)
        {
            manager.progressText = Child(screen, "Percent").AddComponent<RecordingText>();
            manager.loadingText = Child(screen, "Tip").AddComponent<RecordingText>();
        }
        return manager;
    }

    public static Bootstrap BuildBootstrap(ReadyController? gate = null)
    {
        var go = new GameObject("Bootstrap");
        var bootstrap = go.AddComponent<Bootstrap>();
        bootstrap.audioMixer = Mixer();
        bootstrap.listener = go.AddComponent<AudioListener>();
        bootstrap.readyController = gate;
        return bootstrap;
    }

    public static AudioMixer Mixer()
    {
        var mixer = DataAsset.CreateInstance<AudioMixer>();
        mixer.AddGroup("Master");
        // The default of 5 dB differs from the 0 and -80 dB that the music switch sets, so a
        // reading of 5 means that nothing has been applied yet.
        mixer.ExposeVolume("MusicVolume", mixer.AddGroup("Music"), defaultDecibels: 5f);
        mixer.ExposeVolume("SoundVolume", mixer.AddGroup("Sound"), defaultDecibels: 5f);
        return mixer;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
