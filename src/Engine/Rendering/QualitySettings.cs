namespace Engine;

/// <summary>Graphics quality levels: a stand-in list the renderer reads; switching raises <see cref="levelChanged"/>.</summary>
public static class QualitySettings
{
    static readonly string[] levelNames = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };
    const int DefaultLevel = 5;
    static int current = DefaultLevel;

    static QualitySettings() => Runtime.RegisterReset(() => { current = DefaultLevel; levelChanged = null; });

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
