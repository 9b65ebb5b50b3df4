using Engine;
using Engine.UI;

/// <summary>A category button placed in the scene, with the same fields as a menu category.</summary>
public class CategoryButton : Behaviour
{
    public string categoryName = "";
    public Sprite? icon;
    public Image? image;
    public Button? button;
    public List<string> filters = new();
    public GameObject? selectedFrame;

    public RectTransform? rectTransform => GetComponent<RectTransform>();
}
