using Engine;
using Engine.Audio;
using Utility.EventBusSystem.EventBus;
using Utility.EventBusSystem.Subscription;

namespace Keldra.Core;

/// <summary>
/// Plays short sounds on a pool of sources that grows on demand and never shrinks, and applies the
/// sound and music switches to the mixer. Sounds started while a scene is saved or loaded stay silent.
/// </summary>
public sealed class SFXPlayer : AbstractSingleton<SFXPlayer>
{
    public const string SOUND_KEY = "SOUNDS_STATE";
    const float OnDecibels = 0f;
    const float OffDecibels = -80f;

    public AudioMixer? audioMixer;
    public AudioMixerGroup? group;

    readonly List<AudioSource> players = new();
    readonly Dictionary<AudioSource, int> playIds = new();
    int lastPlayId;
    readonly Subscriptions subscriptions = new();

    // A player made on demand (a scene without the play scene's shell) has no designer-set mixer: it takes the
    // shared one, so its first switch and its sounds work in every scene.
    protected override void Initialize()
    {
        audioMixer ??= Quabo.MainMixer.Load();
        group ??= audioMixer.FindGroup(Quabo.CoreShellSetup.SoundGroup);
    }

    protected override void Start()
    {
        subscriptions
            .Add(EventBus.Subscribe<OnSoundsStatusChangeEvent>(e => OnSoundChangeState(e.State)))
            .Add(EventBus.Subscribe<OnMusicStatusChangeEvent>(e => OnMusicChangeState(e.State)));
        OnSoundChangeState(Prefs.GetInt(SOUND_KEY, 1) == 1);
    }

    protected override void OnDestroy() => subscriptions.UnsubscribeAll();

    public SFXHandle Play(AudioClip? clip, float volume = 1f, bool loop = false, Transform? source = null, float startTime = 0f)
    {
        var player = FreeSource();
        player.clip = clip;
        player.loop = loop;
        // Silent for good, not only while the save runs: the sound belongs to the scene being rebuilt.
        float effective = SaveController.IsSaving || SaveController.IsLoading ? 0f : volume;
        player.volume = effective;
        player.outputAudioMixerGroup = group;

        var fade = GetComponent<SFX_3D>();
        if (source != null)
        {
            fade ??= gameObject.AddComponent<SFX_3D>();
            fade.audioSource = player;
            fade.sourceTransform = source;
            fade.vol = effective;
        }
        else if (fade != null)
        {
            fade.sourceTransform = null;
            fade.vol = effective;
        }

        if (clip != null) player.time = startTime > 0f && startTime < clip.length ? startTime : 0f;
        player.Play();
        lastPlayId++;
        playIds[player] = lastPlayId;
        return new SFXHandle(player, lastPlayId);
    }

    /// <summary>True while <paramref name="player"/> plays the play numbered <paramref name="playId"/>.</summary>
    public bool IsAlive(AudioSource? player, int playId)
        => player != null && player.isPlaying && playIds.TryGetValue(player, out var id) && id == playId;

    public void StopPlayer(AudioSource? player, int playId)
    {
        if (IsAlive(player, playId)) player!.Stop();
    }

    public void OnSoundChangeState(bool state)
    {
        EngineLog.Log(string.Format("OnChangeState sound: {0}", state));
        Mixer().SetFloat("SoundVolume", state ? OnDecibels : OffDecibels);
    }

    public void OnMusicChangeState(bool state)
    {
        EngineLog.Log(string.Format("OnChangeState music: {0}", state));
        Mixer().SetFloat("MusicVolume", state ? OnDecibels : OffDecibels);
    }

    AudioMixer Mixer() => audioMixer ?? throw new InvalidOperationException("SFXPlayer on " + name + " has no audio mixer");

    AudioSource FreeSource()
    {
        foreach (var p in players)
            if (p != null && !p.isPlaying) return p;
        var created = gameObject.AddComponent<AudioSource>();
        created.playOnAwake = false;
        players.Add(created);
        return created;
    }
}
