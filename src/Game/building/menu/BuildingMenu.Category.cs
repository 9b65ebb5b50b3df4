using Engine;
using Engine.UI;

public sealed partial class BuildingMenu
{
    /// <summary>One catalogue category: its button, title and the part types and tags it admits.</summary>
    [Serializable]
    public sealed class Category
    {
        public string categoryName = "";
        public string analyticsKey = "";
        public Sprite? icon;
        public Image? image;
        public Button? button;
        public Text? name;
        public GameObject? selectedFrame;
        public List<string> filters = new();

        public RectTransform? rectTransform { get; internal set; }
    }
}
