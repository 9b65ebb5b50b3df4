/*
 * Draws one slot and passes its taps on through onClicked. SetPart decides the content and the
 * normal colours, SetWeightState overrides those colours when the part is too heavy, and
 * SetSelectedState handles the frame, the weight tint and the icon size. Selection and weight
 * touch different properties, so either can be refreshed without undoing the other.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>One slot of the fast-access bar: the part it holds, its weight and its look when chosen or short of room.</summary>
public class FastAccessCard : Behaviour
{
    public Image? icon;
    public Image? background;
    public Image? outline;
    public Text? lblWeight;
    public Image? icnWeight;
    public BuildMenuButton? linkToPart;
    public GameObject? selectedFrame;
    public GameObject? weightPanel;
    public Color emptyColorBG = new(0.15f, 0.15f, 0.18f, 0.6f);
    public Color filledColorBG = new(0.22f, 0.24f, 0.3f, 0.9f);
    public Color emptyColorOutline = new(1, 1, 1, 0.25f);
    public Color filledColorOutline = new(1, 1, 1, 0.8f);
    public Color selectedColor = new(1f, 0.85f, 0.3f, 1f);
    public Color unselectedColor = Color.white;
    public float selectedScale = 1.2f;
    public float unselectedScale = 1f;
    public Color lowRoomColorBG = new(0.55f, 0.12f, 0.12f, 0.9f);
    public Color lowRoomColorOutline = new(1f, 0.3f, 0.3f, 1f);
    public Action<FastAccessCard>? onClicked;

    public BuildingPart? Part => linkToPart != null ? linkToPart!.buildingPart : null;

    /// <summary>
    /// Null empties the slot. The old weight text is then left in place, because the panel around
    /// it is hidden.
    /// </summary>
    public void SetPart(BuildMenuButton? button)
    {
        bool has = button != null;
        if (icon != null)
        {
            icon!.sprite = has ? button!.IconSprite : null;
            icon.gameObject.SetActive(has);
        }
        if (lblWeight != null && has) lblWeight!.text = button!.weightValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        weightPanel?.SetActive(has);
        if (background != null) background!.color = has ? filledColorBG : emptyColorBG;
        if (outline != null) outline!.color = has ? filledColorOutline : emptyColorOutline;
        linkToPart = button;
    }

    public void SetSelectedState(bool selected)
    {
        selectedFrame?.SetActive(selected);
        var colour = selected ? selectedColor : unselectedColor;
        if (lblWeight != null) lblWeight!.color = colour;
        if (icnWeight != null) icnWeight!.color = colour;
        float scale = selected ? selectedScale : unselectedScale;
        if (icon != null) icon!.transform.localScale = new Vector3(scale, scale, scale);
    }

    /// <summary>
    /// Compares the part's weight with the free capacity; an empty slot keeps its look. With 5
    /// free, a part of weight 8 turns red, while with 8 free it still fits.
    /// </summary>
    public void SetWeightState(int freeSpace)
    {
        if (linkToPart == null) return;
        if (freeSpace < linkToPart!.weightValue)
        {
            if (background != null) background!.color = lowRoomColorBG;
            if (outline != null) outline!.color = lowRoomColorOutline;
        }
        else SetPart(linkToPart);
    }

    /// <summary>The slot's tap; the tutorial calls it too.</summary>
    public void Clicked() => onClicked?.Invoke(this);
}
