using Keldra.Interactions;

/// <summary>A drivable car, in its least form: it can be put back on its wheels.</summary>
public class Car : Interactable
{
    /// <summary>Raised by every quick reset.</summary>
    public event Action? OnQuickReset;

    /// <summary>The car physics' quick reset: upright on the spot.</summary>
    public virtual void QuickReset() => OnQuickReset?.Invoke();
}
