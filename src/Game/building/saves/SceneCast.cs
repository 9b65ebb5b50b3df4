using Engine;

/// <summary>The preset scenes; the first marked default and the first marked tutorial are the ones used.</summary>
public class SceneCast : DataAsset
{
    public const string ResourcePath = "SceneCast";

    public SceneCastData[] sceneCopyData = Array.Empty<SceneCastData>();

    public SceneCastData[] SceneCopyData => sceneCopyData;

    public SceneCastData? Default => First(static c => c.isDefaultSceneCast);

    public SceneCastData? Tutorial => First(static c => c.isTutorialSceneCast);

    SceneCastData? First(Func<SceneCastData, bool> match)
    {
        foreach (var c in sceneCopyData) if (c != null && match(c)) return c;
        return null;
    }
}
