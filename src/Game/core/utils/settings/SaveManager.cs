/*
 * Passes typed reads and writes straight to Prefs and keeps no copy of a value, so a getter looks
 * its key up on each call. Numbers have a key each with zero as the default, while the audio
 * settings travel as one record through PlayerPrefsUtils. Instance is null until an Awake has run,
 * so callers have to allow for that.
 */
using Engine;
using Keldra.Core;

namespace Keldra.Runner;

/// <summary>Typed properties over the runner's preference keys; the last one created is the instance.</summary>
public class SaveManager : Behaviour
{
    public const string k_LevelProgress = "LevelProgress";
    public const string k_Currency = "Currency";
    public const string k_Xp = "Xp";
    public const string k_AudioSettings = "AudioSettings";
    public const string k_QualityLevel = "QualityLevel";

    static SaveManager? s_Instance;

    static SaveManager() => Runtime.RegisterReset(static () => s_Instance = null);

    public static SaveManager? Instance => s_Instance;

    protected override void Awake() => s_Instance = this;

    public int LevelProgress
    {
        get => Prefs.GetInt(k_LevelProgress, 0);
        set => Prefs.SetInt(k_LevelProgress, value);
    }

    public int Currency
    {
        get => Prefs.GetInt(k_Currency, 0);
        set => Prefs.SetInt(k_Currency, value);
    }

    public float XP
    {
        get => Prefs.GetFloat(k_Xp, 0f);
        set => Prefs.SetFloat(k_Xp, value);
    }

    /// <summary>
    /// Tells a stored level 0 from no stored level, which QualityLevel alone cannot, as it returns
    /// 0 for both.
    /// </summary>
    public bool IsQualityLevelSaved => Prefs.HasKey(k_QualityLevel);

    public int QualityLevel
    {
        get => Prefs.GetInt(k_QualityLevel, 0);
        set => Prefs.SetInt(k_QualityLevel, value);
    }

    public AudioSettings LoadAudioSettings() => PlayerPrefsUtils.Read<AudioSettings>(k_AudioSettings);

    public void SaveAudioSettings(AudioSettings settings) => PlayerPrefsUtils.Write(k_AudioSettings, settings);
}
