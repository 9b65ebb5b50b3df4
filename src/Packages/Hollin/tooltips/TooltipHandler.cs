using Engine;
using Engine.UI;

namespace Hollin.Tooltips;

/// <summary>Tells the tooltip service where this scene's tooltips go.</summary>
public class TooltipHandler : Behaviour
{
    [Serialized] RectTransform? tooltipParentContainer = null;
    [Serialized] Camera? customUICamera = null;

    protected override void Awake()
    {
        Tooltips.SetParent(tooltipParentContainer);
        Tooltips.SetUICamera(customUICamera);
    }
}
