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

    // A failure ends the sequence: it is logged, and the loading screen shows why the game can't start
    // instead of waiting for ever.
    protected override async void Start()
    {
        try { await StartUp(); }
        catch (Exception e)
        {
            EngineLog.LogException(e, this);
            ShowFailure("The game can't start: " + e.Message);
        }
    }

    async Task StartUp()
    {
        DontDestroyOnLoad(gameObject);
        if (!Directory.Exists(Application.contentPath))
            throw new DirectoryNotFoundException($"its content folder is missing (looked for {Application.contentPath})");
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

    static void ShowFailure(string text)
    {
        var screen = EngineObject.FindFirstObjectByType<SceneTransitionManager>();
        if (screen != null) screen.ShowFailure(text);
    }

    public void SetMusicState(bool state)
    {
        EngineLog.Log(string.Format("OnChangeState music: {0}", state));
        if (audioMixer == null) throw new InvalidOperationException($"Bootstrap on {name}: audioMixer is not set");
        audioMixer.SetFloat("MusicVolume", state ? 0f : -80f);
    }
}
