/*
 * Checks the volume model of the mixer: groups in a tree, and exposed parameters that set a
 * group's volume in decibels. A mixer comes either from JSON, where groups and parents are given
 * by name and Link is called after reading, or from code through AddGroup and ExposeVolume. The
 * tests set parameters by name and then read the linear gain of the groups, which includes the
 * gain of their parents.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioMixerTests : EngineFixture
{
    const string MixerJson = """
        {
          "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Master" }, { "name": "Voice", "parent": "Music" }, { "name": "Sound", "parent": "Master" } ],
          "exposedParameters": [
            { "name": "MusicVolume", "group": "Music" },
            { "name": "SoundVolume", "group": "Sound" },
            { "name": "FadeVolume", "group": "Music" }
          ]
        }
        """;

    static AudioMixer Load()
    {
        var m = JsonUtil.FromJson<AudioMixer>(MixerJson)!;
        // Parents and parameter targets are plain names in the JSON, so Link has to run before a
        // test looks up groups or sets volumes.
        m.Link();
        return m;
    }

    [Fact]
    public void Exposed_parameters_set_and_read_in_decibels()
    {
        var m = Load();
        Assert.True(m.SetFloat("MusicVolume", -80f));
        Assert.True(m.GetFloat("MusicVolume", out var v));
        Assert.Equal(-80f, v);

        Assert.False(m.SetFloat("NoSuchVolume", 0f));
        Assert.False(m.GetFloat("NoSuchVolume", out _));

        // Values below -80 dB are held at -80, and the call still reports success. Clearing the
        // parameter brings it back to 0 dB.
        Assert.True(m.SetFloat("SoundVolume", -500f));
        m.GetFloat("SoundVolume", out v);
        Assert.Equal(-80f, v);
        Assert.True(m.ClearFloat("SoundVolume"));
        m.GetFloat("SoundVolume", out v);
        Assert.Equal(0f, v);
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -20 dB gives 0.1. MusicVolume and FadeVolume both act on Music, and
    /// two times -20 dB multiply to 0.01. Voice has no parameter of its own and takes over the gain
    /// of its parent, while Sound sits on another branch and stays at 1.
    /// </summary>
    [Theory]
    // music dB, fade dB, gain of Music, gain of Voice (under Music), gain of Sound
    [InlineData(0f, 0f, 1f, 1f, 1f)]
    [InlineData(-80f, 0f, 0f, 0f, 1f)]
    [InlineData(-20f, 0f, 0.1f, 0.1f, 1f)]
    [InlineData(0f, -20f, 0.1f, 0.1f, 1f)]
    [InlineData(-20f, -20f, 0.01f, 0.01f, 1f)]
    [InlineData(6f, 0f, 1.9953f, 1.9953f, 1f)]
    public void Group_gain_is_the_product_of_its_chain(float music, float fade, float musicGain, float voiceGain, float soundGain)
    {
        var m = Load();
        m.SetFloat("MusicVolume", music);
        m.SetFloat("FadeVolume", fade);
        Assert.Equal(musicGain, m.FindGroup("Music")!.Gain, 3);
        Assert.Equal(voiceGain, m.FindGroup("Voice")!.Gain, 3);
        Assert.Equal(soundGain, m.FindGroup("Sound")!.Gain, 3);
    }

    [Fact]
    public void Groups_are_found_by_path_and_made_in_code()
    {
        var m = DataAsset.CreateInstance<AudioMixer>();
        var master = m.AddGroup("Master");
        // No parent is given, yet the group is found under Master/Music below, so a later group
        // becomes a child of the first.
        var music = m.AddGroup("Music");
        m.ExposeVolume("MusicVolume", music);
        Assert.Same(master, m.masterGroup);
        Assert.Equal(new[] { music }, m.FindMatchingGroups("Master/Music"));
        Assert.Equal(2, m.FindMatchingGroups("").Length);
        Assert.True(m.SetFloat("MusicVolume", -80f));
        // Exactly zero: -80 dB counts as silence, where the plain formula would leave 0.0001.
        Assert.Equal(0f, music.Gain);
        Assert.Equal(1f, master.Gain);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-100f, 0f)]
    public void Decibels_map_to_linear_gain(float db, float linear)
    {
        Assert.Equal(linear, AudioMixer.DecibelsToLinear(db), 4);
        // Silence can't be turned back into the value it came from. A gain of 0 answers -80 even
        // when the input was -100.
        if (linear > 0) Assert.Equal(db, AudioMixer.LinearToDecibels(linear), 3);
        else Assert.Equal(-80f, AudioMixer.LinearToDecibels(linear));
    }

    [Fact]
    public void A_parent_cycle_is_cut_instead_of_hanging()
    {
        // The two groups name each other as parent, so a gain that followed the chain without a
        // check would never finish. No volume is set, hence the expected gain of 1.
        var m = JsonUtil.FromJson<AudioMixer>("""{ "groups": [ { "name": "A", "parent": "B" }, { "name": "B", "parent": "A" } ] }""")!;
        m.Link();
        Assert.Equal(1f, m.FindGroup("A")!.Gain);
        Assert.Equal(1f, m.FindGroup("B")!.Gain);
    }
}
