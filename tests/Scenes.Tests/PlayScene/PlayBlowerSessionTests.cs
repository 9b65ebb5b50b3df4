/*
 * Replays a recorded session that places an air blower and switches it on, then checks its exhaust
 * and particles shortly after the switch and again once its life time has run out.
 */
using Engine;
using Engine.Effects;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlayBlowerSessionTests : ScenesFixture
{

    /// <summary>The frame of the session's F on the placed blower.</summary>
    const int SwitchFrame = 800;

    [Fact]
    public void The_scripted_session_places_the_air_blower_and_switches_it_on_for_its_life_time()
    {
        int shift = PlaySession.Replay("play-blower-session.txt");
        // Turns a target frame into frames still to run: with a shift of 5 and the count at 810,
        // 800 + 5 - 810 + 60 leaves 55.
        Runtime.Frames(SwitchFrame + shift - Time.frameCount + 60);

        Assert.Contains("activate_button_player_mode", File.ReadAllText(Analytics.LogPath));
        var blower = EngineObject.FindObjectsByType<Device>().Single(d => d.name == "air_blower(Clone)");
        Assert.True(blower.exhausts[0].activeSelf);
        Assert.Contains(blower.GetComponentsInChildren<ParticleSystem>(), p => p.isPlaying && p.particleCount > 0);

        // This lands 450 frames after the switch. The search below includes inactive children, so
        // the hierarchy check decides which systems count.
        Runtime.Frames(390);
        Assert.False(blower.exhausts[0].activeSelf);
        Assert.DoesNotContain(blower.GetComponentsInChildren<ParticleSystem>(true), p => p.isPlaying && p.gameObject.activeInHierarchy);
    }
}
