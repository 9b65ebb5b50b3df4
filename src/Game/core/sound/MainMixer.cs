using Engine;
using Engine.Audio;
using Keldra.Core;

namespace Quabo;

/// <summary>
/// The game's one audio mixer, read from the content folder. When that file is missing or can't be read, a
/// default mixer of the same shape serves (Master with Music and Sound under it, "MusicVolume" and "SoundVolume"
/// at 0 dB), so one damaged file costs the mixer's settings, not the start.
/// </summary>
public static class MainMixer
{
    public static AudioMixer Load()
    {
        var mixer = Resources.Load<AudioMixer>(CoreShellSetup.MixerPath);
        if (mixer is not null) return mixer;

        var file = "Resources/" + CoreShellSetup.MixerPath + ".json";
        bool exists = File.Exists(Path.Combine(AppPaths.ResourcesPath, CoreShellSetup.MixerPath + ".json"));
        EngineLog.LogError($"The audio mixer {file} in the content folder is {(exists ? "unreadable" : "missing")}; using a default mixer");
        mixer = CreateDefault();
        // Later loads (the play scene's sound player) get the same mixer.
        Resources.RegisterAsset(CoreShellSetup.MixerPath, mixer);
        return mixer;
    }

    public static AudioMixer CreateDefault()
    {
        var mixer = DataAsset.CreateInstance<AudioMixer>();
        mixer.name = "MainMixer";
        mixer.AddGroup("Master");
        mixer.ExposeVolume("MusicVolume", mixer.AddGroup("Music", "Master"));
        mixer.ExposeVolume("SoundVolume", mixer.AddGroup(CoreShellSetup.SoundGroup, "Master"));
        return mixer;
    }
}
