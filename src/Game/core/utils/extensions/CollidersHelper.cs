using Engine;

/// <summary>Switches every collider of the active objects of its tree; meant to be bound to events by the designer.</summary>
public class CollidersHelper : Behaviour
{
    public void DisableColliders() => SetEnabled(false);

    public void EnableColliders() => SetEnabled(true);

    void SetEnabled(bool value)
    {
        foreach (var c in gameObject.GetComponentsInChildren<Collider>(false)) c.enabled = value;
    }
}
