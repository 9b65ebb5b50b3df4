namespace Engine;

/// <summary>Graphics quality levels: a stand-in list the renderer reads; switching raises <see cref="levelChanged"/>.</summary>
public static class QualitySettings
{
    static readonly string[] levelNames = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };
    const int DefaultLevel = 5;
    static int current = DefaultLevel;

    static QualitySettings() => Runtime.RegisterReset(() => { current = DefaultLevel; levelChanged = null; shadowDistance = 30f; });

    /// <summary>Side in texels of the sun's shadow map at the current level: none at the two lowest, larger higher up.</summary>
    public static int shadowMapSize => current switch
    {
        <= 1 => 0,
        2 or 3 => 1024,
        _ => 2048,
    };

    /// <summary>How far from the camera the sun's shadows reach, in metres.</summary>
    public static float shadowDistance { get; set; } = 30f;

    public static IReadOnlyList<string> names => levelNames;

    /// <summary>The new level and whether costly settings were applied at once.</summary>
    public static event Action<int, bool>? levelChanged;

    public static int GetQualityLevel() => current;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        index = Math.Clamp(index, 0, levelNames.Length - 1);
        current = index;
        levelChanged?.Invoke(index, applyExpensiveChanges);
    }
}
