using Engine;

namespace Quabo.Scenes.BuildingControls;

/// <summary>The building menu's content: its categories in display order and the fast-access bar's slot count.</summary>
public sealed class BuildingMenuSettings : DataAsset
{
    public const string ResourcePath = "BuildingMenu/Settings";

    public int fastAccessSlots = 6;
    public int defaultCategory;
    public List<CategoryEntry> categories = new();

    [Serializable]
    public sealed class CategoryEntry
    {
        public string categoryName = "";
        public string analyticsKey = "";
        /// <summary>The part whose picture stands for the category.</summary>
        public string icon = "";
        public List<string> filters = new();
    }
}
