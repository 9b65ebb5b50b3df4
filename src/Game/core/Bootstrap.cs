using Engine;
using Engine.Audio;
using Utility;

/// <summary>
/// The first scene's start-up: applies the music switch, opens the play scene behind the loading screen,
/// then lets the play scene's <see cref="SceneBootstrap"/> initialise its managers.
/// </summary>
public sealed class Bootstrap : Behaviour
{
    public const string MUSIC_KEY = "MUSIC_STATE";

    public ReadyController? readyController;
    public AudioMixer? audioMixer;
    public AudioListener? listener;

    // Failures end the sequence and reach the engine log through the main-thread context.
    protected override async void Start()
    {
        DontDestroyOnLoad(gameObject);
        SetMusicState(Prefs.GetInt(MUSIC_KEY, 1) == 1);

        var promise = new Promise();
        SceneTransitionManager.Instance!.LoadScene(1, promise, readyController);
        await promise.Task;

        var sceneBootstrap = await WaitGameObject.FindComponentAsync<SceneBootstrap>();

        if (listener == null) throw new InvalidOperationException($"Bootstrap on {name}: listener is not set");
        // The play scene brings its own listener.
        listener.enabled = false;
        sceneBootstrap.InitSceneComponents();
    }

    public void SetMusicState(bool state)
    {
        EngineLog.Log(string.Format("OnChangeState music: {0}", state));
        if (audioMixer == null) throw new InvalidOperationException($"Bootstrap on {name}: audioMixer is not set");
        audioMixer.SetFloat("MusicVolume", state ? 0f : -80f);
    }
}
