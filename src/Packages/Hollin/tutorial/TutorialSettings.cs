using Newtonsoft.Json;

namespace Hollin.TutorialSystem;

/// <summary>The tutorials the controller knows, stored as resource paths of tutorial assets.</summary>
public class TutorialSettings : ScriptableSingleton<TutorialSettings>
{
    [JsonProperty(ItemConverterType = typeof(AssetPathConverter))]
    List<TutorialBehavior?> behaviors = new();

    public List<TutorialBehavior?> Behaviors => behaviors;
}
