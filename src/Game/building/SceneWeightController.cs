/// <summary>The scene-capacity shop item, in its least form: whether a further level is on sale.</summary>
public class SceneWeightController
{
    public int level;
    public int maxLevel;

    public bool HasNextLevelUpgrade() => level < maxLevel;
}
