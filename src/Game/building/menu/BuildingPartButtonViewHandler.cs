using Engine;
using Engine.UI;

/// <summary>One image of a catalogue button and its tint per state.</summary>
[Serializable]
public sealed class BuildingPartButtonViewHandler
{
    public Image? image;
    public Color activeColor = Color.white;
    public Color blockedColor = new(1f, 0.45f, 0.45f, 1f);
    public Color defaultColor = Color.white;
    public Color ExperimentItemOver = new(0.6f, 0.9f, 1f, 1f);
}
