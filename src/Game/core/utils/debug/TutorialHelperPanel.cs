using Engine;

namespace Tullin.TutorialSystem;

/// <summary>
/// The tutorial helper panel. This file holds the step that creates its button; the panel itself
/// (its base class and fields) is declared with the tutorial screens.
/// </summary>
public partial class TutorialHelperPanel
{
    /// <summary>A new instance of the template under the parent, or none (with an error line) when either is missing.</summary>
    public static T? CreateInstanceFromPrefab<T>(T? template, Transform? parent) where T : EngineObject
    {
        if (!template || !parent)
        {
            EngineLog.LogError("Tutorial button template or its parent is missing");
            return null;
        }
        return EngineObject.Instantiate(template!, parent, false);
    }
}
