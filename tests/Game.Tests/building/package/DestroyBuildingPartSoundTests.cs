/*
 * Checks that a building part plays its break clip when it is hidden or destroyed, and stays
 * silent while quitting or when it is a preview. PartWithSound makes such a part, and Playing
 * counts the sources on the shared sound player that are running the clip. The shipped break
 * sounds are loaded and measured as well.
 */
using _Game.Scripts.Sounds;
using Engine;
using Engine.Audio;
using Keldra.Core;

namespace Game.Tests.Building.Package;

public class DestroyBuildingPartSoundTests : GameFixture
{
    /// <summary>
    /// 22050 samples at 22050 per second last one second, long enough to still be running when
    /// counted.
    /// </summary>
    readonly AudioClip clip = AudioClip.Create("break", 22050, 1, 22050);

    static int Playing(AudioClip clip)
    {
        var sfx = EngineObject.FindFirstObjectByType<SFXPlayer>();
        // The player may not exist until something is played, which counts as zero.
        if (sfx == null) return 0;
        int n = 0;
        foreach (var s in sfx.GetComponents<AudioSource>()) if (s.isPlaying && ReferenceEquals(s.clip, clip)) n++;
        return n;
    }

    GameObject PartWithSound()
    {
        var part = new GameObject("crate");
        part.AddComponent<DestroyBuildingPartSound>().clip = clip;
        return part;
    }

    [Fact]
    public void Hiding_a_part_plays_its_clip_once_and_destroying_it_plays_it_again()
    {
        var part = PartWithSound();
        Runtime.Frame();
        Assert.Equal(0, Playing(clip));

        part.SetActive(false);
        Assert.Equal(1, Playing(clip));

        // Reactivated so that destroying the part disables it a second time. The first sound is
        // still running, hence the total of 2.
        part.SetActive(true);
        EngineObject.Destroy(part);
        Runtime.Frame();
        Assert.Equal(2, Playing(clip));
    }

    [Fact]
    public void Nothing_plays_and_no_sound_player_is_made_while_quitting()
    {
        var part = PartWithSound();
        Runtime.Frame();
        QuitingManager.quiting = true;

        EngineObject.Destroy(part);
        Runtime.Frame();

        // Stricter than counting sounds: even creating the player is ruled out during shutdown.
        Assert.Null(EngineObject.FindFirstObjectByType<SFXPlayer>());
    }

    [Fact]
    public void A_ghost_that_goes_makes_no_sound()
    {
        var ghost = PartWithSound();
        // The preview state alone silences the part; the clip is still assigned.
        ghost.AddComponent<BuildingPart>().ChangeState(BuildingPart.StateType.PREVIEW);
        Runtime.Frame();

        EngineObject.Destroy(ghost);
        Runtime.Frame();

        Assert.Equal(0, Playing(clip));
    }

    [Theory]
    [InlineData("part_break_wood")]
    [InlineData("part_break_cardboard")]
    [InlineData("part_break_metal")]
    [InlineData("part_break_stone")]
    public void The_shipped_break_sounds_are_short_readable_clips(string name)
    {
        var loaded = AudioClip.LoadContent(Path.Combine("Audio", "Building", name + ".wav"));
        Assert.NotNull(loaded);
        Assert.InRange(loaded!.length, 0.2f, 1f);
    }
}
