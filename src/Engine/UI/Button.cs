namespace Engine.UI;

/// <summary>A control that raises <see cref="onClick"/> when pressed and released on it, or pressed from code.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EngineEvent onClick = new();

    /// <summary>Clicks the button from code, as a player would (nothing happens when it cannot be used).</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }
}
