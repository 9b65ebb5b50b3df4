namespace Engine.UI;

/// <summary>Lets the event system hit the graphics of this canvas and the canvases nested in it.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class GraphicRaycaster : Behaviour
{
    protected override void OnEnable() => UiSystem.MarkChanged();
    protected override void OnDisable() => UiSystem.MarkChanged();
}
