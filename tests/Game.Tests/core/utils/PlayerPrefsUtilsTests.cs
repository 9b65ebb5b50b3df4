/*
 * Checks how settings get into and out of Prefs, through the generic JSON helper PlayerPrefsUtils
 * and through SaveManager. A record is stored as one JSON string under its key, and a missing key,
 * absent fields or unreadable text all fall back to the record's defaults. The tests therefore
 * write or inspect raw Prefs entries as well as calling the helpers, which pins the stored format
 * along with the values read back.
 */
using Engine;
using Keldra.Core;
using Keldra.Runner;

namespace Game.Tests.Core.Utils;

public class PlayerPrefsUtilsTests : GameFixture
{
    [Fact]
    public void Missing_key_reads_as_the_record_defaults()
    {
        var s = PlayerPrefsUtils.Read<AudioSettings>("AudioSettings");

        Assert.True(s.EnableMusic);
        Assert.True(s.EnableSfx);
        Assert.Equal(0.25f, s.MasterVolume);
    }

    [Fact]
    public void Write_then_read_round_trips_as_compact_json_and_clear_restores_defaults()
    {
        PlayerPrefsUtils.Write("AudioSettings", new AudioSettings { EnableMusic = false, EnableSfx = true, MasterVolume = 0.7f });

        // The exact text pins the field order, the lack of whitespace and the short float form:
        // 0.7f is stored as 0.7.
        Assert.Equal("{\"EnableMusic\":false,\"EnableSfx\":true,\"MasterVolume\":0.7}", Prefs.GetString("AudioSettings"));
        var back = PlayerPrefsUtils.Read<AudioSettings>("AudioSettings");
        Assert.False(back.EnableMusic);
        Assert.Equal(0.7f, back.MasterVolume);

        PlayerPrefsUtils.Clear("AudioSettings");
        Assert.False(Prefs.HasKey("AudioSettings"));
        Assert.True(PlayerPrefsUtils.Read<AudioSettings>("AudioSettings").EnableMusic);
    }

    [Fact]
    public void Stored_text_lacking_fields_keeps_their_defaults()
    {
        Prefs.SetString("AudioSettings", "{\"EnableSfx\":false}");

        var s = PlayerPrefsUtils.Read<AudioSettings>("AudioSettings");

        Assert.True(s.EnableMusic);
        Assert.False(s.EnableSfx);
        Assert.Equal(0.25f, s.MasterVolume);
    }

    [Fact]
    public void Damaged_text_reads_as_defaults_with_a_warning()
    {
        // Capture starts before the read, because the warning is raised during it. The message has
        // to contain the key.
        var log = CaptureLog();
        Prefs.SetString("AudioSettings", "{not json");

        var s = PlayerPrefsUtils.Read<AudioSettings>("AudioSettings");

        Assert.Equal(0.25f, s.MasterVolume);
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains("AudioSettings"));
    }

    [Fact]
    public void Save_manager_maps_its_properties_to_the_runner_keys()
    {
        var sm = new GameObject("save").AddComponent<SaveManager>();
        Assert.Same(sm, SaveManager.Instance);
        // The level reads as 0 when nothing is stored, so this flag is what tells a missing level
        // from a saved 0.
        Assert.False(sm.IsQualityLevelSaved);
        Assert.Equal(0, sm.QualityLevel);

        sm.LevelProgress = 3;
        sm.Currency = 40;
        sm.XP = 1.5f;
        sm.QualityLevel = 1;
        sm.SaveAudioSettings(new AudioSettings { MasterVolume = 1f });

        Assert.Equal(3, Prefs.GetInt("LevelProgress"));
        Assert.Equal(40, Prefs.GetInt("Currency"));
        // The stored key is Xp although the property is XP; changing either the key or its case
        // would lose existing progress.
        Assert.Equal(1.5f, Prefs.GetFloat("Xp"));
        Assert.Equal(1, Prefs.GetInt("QualityLevel"));
        Assert.True(sm.IsQualityLevelSaved);
        Assert.Equal(1f, sm.LoadAudioSettings().MasterVolume);

        // The newest manager takes over Instance, even while the earlier one is still alive.
        var second = new GameObject("save2").AddComponent<SaveManager>();
        Assert.Same(second, SaveManager.Instance);
    }
}
