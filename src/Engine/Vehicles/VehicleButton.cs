using Engine.UI;

namespace Engine.Vehicles;

/// <summary>An on-screen pedal: held while any pointer that went down on it is still down, several fingers at once.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class VehicleButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Color idleColor = new(0.12f, 0.13f, 0.16f, 0.72f);
    public Color pressedColor = new(0.95f, 0.62f, 0.16f, 0.92f);

    readonly List<int> pointers = new();

    public bool isPressed => pointers.Count > 0;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!pointers.Contains(eventData.pointerId)) pointers.Add(eventData.pointerId);
        Paint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pointers.Remove(eventData.pointerId);
        Paint();
    }

    /// <summary>Lets go of every pointer (hidden buttons hold nothing).</summary>
    public void Release()
    {
        pointers.Clear();
        Paint();
    }

    protected override void OnDisable() => Release();

    void Paint()
    {
        if (GetComponent<Image>() is { } image) image.color = isPressed ? pressedColor : idleColor;
    }
}
