/*
 * Holds a list of contexts kept as assets, whose entries may be null, together with some name
 * constants.
 */
namespace Hollin.AutoReferences;

public class ScriptableObjectReferencesContextContainer : ScriptableSingleton<ScriptableObjectReferencesContextContainer>
{
    public const string DEFAULT_NAME = "DefaultScriptableObjectContext";
    public const string MAP_FIELD = "map";
    public const string DEFAULT_REFERENCES_MAP_NAME = "DefaultReferencesMap";

    public ScriptableList<ScriptableObjectReferencesContext?> contexts = new();
}
