/*
 * Holds a list of reference maps, whose entries may be null.
 */
namespace Hollin.AutoReferences;

public class ReferencesMapContainer : ScriptableSingleton<ReferencesMapContainer>
{
    public const string DEFAULT_NAME = "DefaultReferencesMap";

    public ScriptableList<ReferencesMap?> maps = new();
}
