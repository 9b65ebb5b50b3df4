/*
 * Checks that a scene without a sound player gets one when a sound is wanted, and that its output
 * goes to the mixer's sound group. One test destroys the players of each scene in the build list
 * and asks for the shared instance itself; the other runs a scripted session in the building demo,
 * where removing a table calls for the sound. Both start capturing the log before the new player
 * exists, so an error logged while it is made fails the test.
 */
using Engine;
using Engine.Audio;
using Keldra.Core;

namespace Quabo.Scenes.Tests;

public class SoundPlayerOnDemandTests : ScenesFixture
{
    public static TheoryData<string> ShippedScenes()
    {
        var data = new TheoryData<string>();
        foreach (var scene in BuildList.Scenes) data.Add(scene.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void A_sound_player_made_on_demand_plays_on_the_shared_mixers_sound_group(string sceneName)
    {
        // The start-up scene awaits its steps on the engine's main thread.
        using var _ = TestSupport.MainThread.Use();
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene(sceneName);
        Runtime.Frames(2);
        // Whatever player the scene laid out goes, so the next lookup makes one as a bare scene would.
        foreach (var existing in EngineObject.FindObjectsByType<SFXPlayer>()) EngineObject.DestroyImmediate(existing.gameObject);
        var log = CaptureLog();

        var player = SFXPlayer.Instance!;
        Runtime.Frames(2);
        var handle = player.Play(AudioClip.Create("click", 48000, 1, 48000));

        Assert.DoesNotContain(log, e => e.Level is LogLevel.Exception or LogLevel.Error);
        // Same compares references, so a player holding its own copy of the mixer fails here.
        Assert.Same(MainMixer.Load(), player.audioMixer);
        Assert.Equal(CoreShellSetup.SoundGroup, handle.player!.outputAudioMixerGroup!.name);
        Assert.True(handle.IsPlaying);
        // The parameter has to be found as well as read; 0 dB means the group's level is left
        // unchanged.
        Assert.True(player.audioMixer!.GetFloat("SoundVolume", out var decibels));
        Assert.Equal(0f, decibels);
    }

    [Fact]
    public void Removing_a_part_in_the_building_demo_plays_its_sound_on_a_player_made_for_it()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        var script = Path.Combine(AppContext.BaseDirectory, "BuildingDemo", "building-demo-session.txt");
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Load(script)));
        var log = CaptureLog();
        // The session places parts, then removes a table at frame 150.
        Runtime.Frames(145);
        Assert.Null(EngineObject.FindFirstObjectByType<SFXPlayer>());
        // The clip is read while the table still exists, five frames before the session removes
        // it.
        var tableSound = EngineObject.FindObjectsByType<_Game.Scripts.Sounds.DestroyBuildingPartSound>()
            .First(s => s.gameObject.name == "table(Clone)").clip;
        // 145 + 15 = 160 frames, ten past the removal.
        Runtime.Frames(15);

        Assert.DoesNotContain(log, e => e.Level is LogLevel.Exception or LogLevel.Error);
        var player = EngineObject.FindFirstObjectByType<SFXPlayer>()!;
        var source = Assert.Single(player.GetComponents<AudioSource>());
        Assert.Same(tableSound, source.clip);
        Assert.Equal(CoreShellSetup.SoundGroup, source.outputAudioMixerGroup!.name);
    }
}
