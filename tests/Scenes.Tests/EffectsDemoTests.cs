/*
 * Runs the effects-demo scene for fixed numbers of frames and checks what its particle systems,
 * rope line, comet trail and timer label hold at those moments. StartDemo loads the scene for both
 * tests. The first reads state out of the JSON from EffectsDump and UiDump, while the second keeps
 * the live ParticleSystem and steers it with key states set through InputFeed. The frame counts
 * are part of the checks, because the expected values hold only at those times.
 */
using Engine;
using Engine.Effects;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Tests;

public class EffectsDemoTests : ScenesFixture
{
    static void StartDemo()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("effects-demo");
    }

    /// <summary>
    /// Single throws when no system or more than one has the path, so each lookup also proves that
    /// the path is unique in the dump.
    /// </summary>
    static JObject System(JObject dump, string path) =>
        dump["particleSystems"]!.Cast<JObject>().Single(r => (string)r["path"]! == path);

    [Fact]
    public void After_four_and_a_half_seconds_each_effect_holds_what_it_is_built_to_hold()
    {
        StartDemo();
        // At 60 frames a second this is 4.5 s, which the timer label below shows cut down to whole
        // seconds, "00:04".
        Runtime.Frames(270);

        var dump = EffectsDump.Build();

        var fountain = System(dump, "Fountain");
        Assert.True((bool)fountain["isPlaying"]!);
        Assert.InRange((int)fountain["particleCount"]!, 390, 410);
        Assert.Equal(40, (int)System(dump, "Burst")["particleCount"]!);
        // The carrier slid on: the world plume is a streak behind it, the local one a column over it.
        Assert.True((double)System(dump, "Carrier/Smoke World")["bounds"]!["size"]![0]! >= 1.5);
        Assert.True((double)System(dump, "Carrier/Smoke Local")["bounds"]!["size"]![0]! <= 0.8);
        var rope = dump["lineRenderers"]!.Cast<JObject>().Single(r => (string)r["path"]! == "Rope");
        Assert.Equal(8, rope["positions"]!.Count());
        var trail = dump["trailRenderers"]!.Cast<JObject>().Single(r => (string)r["path"]! == "Comet");
        Assert.True((bool)trail["emitting"]!);
        Assert.True((int)trail["positionCount"]! >= 10);
        var timer = JArray.Parse(Engine.UI.UiDump.ToJson()).Cast<JObject>().Single(r => (string)r["path"]! == "Timer/Label");
        Assert.True((bool)timer["worldSpace"]!);
        Assert.Equal("00:04", (string)timer["text"]!);

        Runtime.Frames(60);
        var burst = System(EffectsDump.Build(), "Burst");
        Assert.Equal(0, (int)burst["particleCount"]!);
        // An empty system still counts as playing, so a particle count of zero is no sign that it
        // has stopped.
        Assert.True((bool)burst["isPlaying"]!);
    }

    [Fact]
    public void K_stops_the_fountain_whose_sparks_fall_out_and_plays_it_again_and_L_toggles_quality_level_0()
    {
        StartDemo();
        Runtime.Frames(60);
        var fountain = GameObject.Find("Fountain")!.GetComponent<ParticleSystem>()!;
        // Kept before any key is pressed, since the second L press has to bring back this level
        // and not a fixed one.
        int level = QualitySettings.GetQualityLevel();

        InputFeed.SetKey(Key.K, true);
        Runtime.Frames(1);
        InputFeed.SetKey(Key.K, false);
        // Stopping ends emission only: isPlaying stays true while sparks already in the air live
        // on, and the 125 frames below let them run out.
        Assert.False(fountain.isEmitting);
        Assert.True(fountain.isPlaying);
        Runtime.Frames(125);
        Assert.Equal(0, fountain.particleCount);

        InputFeed.SetKey(Key.K, true);
        InputFeed.SetKey(Key.L, true);
        Runtime.Frames(1);
        InputFeed.SetKey(Key.K, false);
        InputFeed.SetKey(Key.L, false);
        Assert.True(fountain.isEmitting);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0, QualitySettings.shadowMapSize);
        // One frame with both keys up separates the two L presses, so that the next one counts as
        // a new press.
        Runtime.Frames(1);

        InputFeed.SetKey(Key.L, true);
        Runtime.Frames(1);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
    }
}
